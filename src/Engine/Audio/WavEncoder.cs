namespace Quillmere.Engine;

/// <summary>Writes 16-bit PCM WAV files (the clips <see cref="AudioClipInfo"/> reads).</summary>
public static class WavEncoder
{
    /// <summary>Float samples (-1..1, interleaved) to 16-bit PCM bytes.</summary>
    public static byte[] ToPcm16(float[] samples)
    {
        var b = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            var v = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            b[2 * i] = (byte)v; b[2 * i + 1] = (byte)(v >> 8);
        }
        return b;
    }

    /// <summary>A whole WAV file of the samples.</summary>
    public static byte[] Write(float[] samples, int rate, int channels)
    {
        var pcm = ToPcm16(samples);
        using var ms = new MemoryStream(44 + pcm.Length);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + pcm.Length); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(pcm.Length); w.Write(pcm);
        w.Flush();
        return ms.ToArray();
    }
}
