/*
 * Holds a character's favour maximum, map script entries and replay numbers.
 */
namespace Quillmere.Game;

public class CharacterData
{
    public int INDEX;
    public int MAX_FAVOR;
    public List<MapScriptData> MAP_SCRIPT = new();
    public List<int> REPLAY = new();
}
