/*
 * Records the costume and accessory of one character, with a timestamp.
 */
namespace Quillmere.Game;

public class CostumeCharacterData
{
    /// <summary>Character code.</summary>
    public int INDEX;
    public int COSTUME;
    public int ACC;
    public long DT;
}
