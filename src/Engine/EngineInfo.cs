namespace Quillmere.Engine;

/// <summary>Design screen of the game: portrait 720 × 1280 units.</summary>
public static class EngineInfo
{
    public const int DesignWidth = 720;
    public const int DesignHeight = 1280;
}
