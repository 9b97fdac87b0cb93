namespace Quillmere.Game;

/// <summary>A character's appearance in a script row; only the code is read outside the story player.</summary>
public class VNCharacterData
{
    public int CODE;
}
