/*
 * Holds three numbers, basic, gift and favour, as an entry of CharacterData.MAP_SCRIPT.
 */
namespace Quillmere.Game;

public class MapScriptData
{
    public int BASIC;
    public int GIFT;
    public int FAVOR;
}
