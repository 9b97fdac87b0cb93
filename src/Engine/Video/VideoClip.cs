namespace Quillmere.Engine;

/// <summary>An encoded video (mp4) with its first still, shown where frames cannot be decoded.</summary>
public sealed class VideoClip
{
    public VideoClip(string name, byte[] data, Texture2D? firstStill, float lengthSeconds, int width, int height)
    {
        Name = name;
        Data = data;
        FirstStill = firstStill;
        Length = lengthSeconds;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public byte[] Data { get; }
    public Texture2D? FirstStill { get; }
    public float Length { get; }
    public int Width { get; }
    public int Height { get; }
}
