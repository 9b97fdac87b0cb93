namespace Quillmere.Game;

/// <summary>A row's tap-region part: read and carried, shown by no layer.</summary>
public class VNStoryInferenceData
{
    public int GROUP_CODE;
    public string? IMAGE_NAME;
    public float TIME_LIMIT;
}
