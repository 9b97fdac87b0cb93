namespace Quillmere.Game;

/// <summary>A loading tip; SCRIPT is a local text code.</summary>
public class LoadingData
{
    public int INDEX;
    public int SCRIPT;
}
