using Quillmere.Engine.Assets;

namespace Quillmere.Engine;

/// <summary>An encoded video (mp4) with its first still, shown where frames cannot be decoded.</summary>
public sealed class VideoClip
{
    public VideoClip(string name, byte[] data, Texture2D? firstStill, float lengthSeconds, int width, int height, int frameCount = 0)
    {
        Name = name;
        Data = data;
        FirstStill = firstStill;
        Length = lengthSeconds;
        Width = width;
        Height = height;
        FrameCount = frameCount;
    }

    /// <summary>A clip from mp4 bytes: length, size and frame count come from its headers.</summary>
    public static VideoClip FromMp4(string name, byte[] data, Texture2D? firstStill)
    {
        var (len, w, h, frames) = Mp4Info.ReadAll(data);
        return new VideoClip(name, data, firstStill, len, w > 0 ? w : firstStill?.Width ?? 0, h > 0 ? h : firstStill?.Height ?? 0, frames);
    }

    public string Name { get; }
    public byte[] Data { get; }
    public Texture2D? FirstStill { get; }
    public float Length { get; }
    public int Width { get; }
    public int Height { get; }
    public int FrameCount { get; }

    /// <summary>Frames per second; 30 when the headers do not say.</summary>
    public float FrameRate => FrameCount > 0 && Length > 0 ? FrameCount / Length : 30f;
}
