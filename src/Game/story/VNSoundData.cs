namespace Quillmere.Game;

/// <summary>Music and story sound a row starts; the marker "1" fades the current one out.</summary>
public class VNSoundData
{
    public string? BGM;
    public string? SFX;
}
