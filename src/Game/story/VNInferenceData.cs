namespace Quillmere.Game;

/// <summary>A tap region in game-screen units, origin top left (for a layer the story player never creates).</summary>
public class VNInferenceData
{
    public int GROUP_CODE;
    public int INDEX;
    public int X;
    public int Y;
    public int WIDTH;
    public int HEIGHT;
}
