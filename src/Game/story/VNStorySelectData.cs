namespace Quillmere.Game;

/// <summary>The choice group a row offers after its line (0: none) and its time limit (0: untimed).</summary>
public class VNStorySelectData
{
    public int GROUP_CODE;
    public float TIME_LIMIT;
}
