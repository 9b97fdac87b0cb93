/*
 * Works out playing time by scanning the encoded bytes, without decoding any sound. LengthOf picks
 * the scan by format, and either scan answers 0 when it does not find what it needs, which
 * AudioSource treats as an unknown length.
 */
using System.Buffers.Binary;

namespace Quillmere.Engine;

/// <summary>Reads a clip's length from its WAV or OGG Vorbis headers, without a sound device.</summary>
public static class AudioClipInfo
{
    public static float LengthOf(byte[] data, AudioFormat format) => format == AudioFormat.Wav ? WavLength(data) : OggLength(data);

    public static float WavLength(byte[] d)
    {
        if (d.Length < 12 || d[0] != 'R' || d[1] != 'I' || d[2] != 'F' || d[3] != 'F') return 0;
        int pos = 12, byteRate = 0;
        while (pos + 8 <= d.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(d, pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(pos + 4));
            if (size < 0) return 0;
            if (id == "fmt " && pos + 16 <= d.Length) byteRate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(pos + 16));
            // Limited to the bytes present, since a cut-off file can announce more. With 352800
            // bytes at 176400 per second the result is 2 s.
            if (id == "data") return byteRate > 0 ? Math.Min(size, d.Length - pos - 8) / (float)byteRate : 0;
            // Chunks are padded to an even length that size leaves out: a size of 5 advances 8 + 5
            // + 1 = 14 bytes.
            pos += 8 + size + (size & 1);
        }
        return 0;
    }

    public static float OggLength(byte[] d)
    {
        // Sample rate from the Vorbis identification header; samples from the last page's granule position.
        var rate = 0;
        for (var i = 0; i + 16 < d.Length && i < 4096; i++)
        {
            if (d[i] == 1 && d[i + 1] == 'v' && d[i + 2] == 'o' && d[i + 3] == 'r' && d[i + 4] == 'b' && d[i + 5] == 'i' && d[i + 6] == 's')
            {
                // The rate follows the type byte, six letters, a 4-byte version and the channel
                // byte, hence offset 12.
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(i + 12));
                break;
            }
        }
        if (rate <= 0) return 0;
        // An Ogg page header takes at least 27 bytes. Searching backwards meets the last page
        // first, and its granule position is the running sample total: 441000 at a rate of 44100
        // is 10 s.
        for (var i = d.Length - 27; i >= 0; i--)
        {
            if (d[i] == 'O' && d[i + 1] == 'g' && d[i + 2] == 'g' && d[i + 3] == 'S')
            {
                var granule = BinaryPrimitives.ReadInt64LittleEndian(d.AsSpan(i + 6));
                return granule > 0 ? granule / (float)rate : 0;
            }
        }
        return 0;
    }
}
