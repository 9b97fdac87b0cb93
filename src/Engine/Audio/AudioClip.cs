namespace Quillmere.Engine;

public enum AudioFormat { Wav, Ogg }

/// <summary>An encoded sound (WAV or OGG) ready for an audio source to play.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, byte[] data, AudioFormat format, float lengthSeconds = 0)
    {
        Name = name;
        Data = data;
        Format = format;
        Length = lengthSeconds > 0 ? lengthSeconds : AudioClipInfo.LengthOf(data, format);
    }

    public string Name { get; }
    public byte[] Data { get; }
    public AudioFormat Format { get; }
    /// <summary>Length in seconds when known (0 when not yet measured).</summary>
    public float Length { get; set; }
    /// <summary>Audio-backend handle.</summary>
    public object? Handle { get; set; }

    public static AudioFormat? FormatOf(string fileName) =>
        Path.GetExtension(fileName).ToLowerInvariant() switch
        {
            ".wav" => AudioFormat.Wav,
            ".ogg" => AudioFormat.Ogg,
            _ => null,
        };
}
