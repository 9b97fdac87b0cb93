/*
 * Scans the box tree of an mp4 held in memory and picks up four numbers on the way. ReadAll starts
 * Walk at the top level, and Walk calls itself for container boxes, passing the same ref variables
 * down so that a find at any depth lands in ReadAll's result. A value whose box is absent or too
 * short stays 0, and a box with an impossible size ends only the level it is in.
 */
using System.Buffers.Binary;

namespace Quillmere.Engine.Assets;

/// <summary>Length, picture size and frame count of an mp4, read from its movie, track and sample headers.</summary>
internal static class Mp4Info
{
    public static (float Seconds, int Width, int Height) Read(ReadOnlySpan<byte> mp4)
    {
        var (s, w, h, _) = ReadAll(mp4);
        return (s, w, h);
    }

    public static (float Seconds, int Width, int Height, int Frames) ReadAll(ReadOnlySpan<byte> mp4)
    {
        float seconds = 0; int w = 0, h = 0, frames = 0;
        Walk(mp4, ref seconds, ref w, ref h, ref frames, 0);
        return (seconds, w, h, frames);
    }

    static void Walk(ReadOnlySpan<byte> data, ref float seconds, ref int w, ref int h, ref int frames, int depth)
    {
        var pos = 0;
        while (pos + 8 <= data.Length && depth < 8)
        {
            long size = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            var type = System.Text.Encoding.ASCII.GetString(data.Slice(pos + 4, 4));
            var header = 8;
            // A 32-bit size of 1 means the real size follows as 64 bits, which makes the header 16
            // bytes; 0 means the box runs to the end of the data.
            if (size == 1 && pos + 16 <= data.Length) { size = (long)BinaryPrimitives.ReadUInt64BigEndian(data[(pos + 8)..]); header = 16; }
            else if (size == 0) size = data.Length - pos;
            // The size includes the header, so a smaller one would give the slice below a negative
            // length.
            if (size < header || pos + size > data.Length) return;
            var body = data.Slice(pos + header, (int)size - header);
            switch (type)
            {
                case "moov": case "trak": case "mdia": case "minf": case "stbl": Walk(body, ref seconds, ref w, ref h, ref frames, depth + 1); break;
                // The first track's sample count; our clips carry one video track.
                case "stsz" when body.Length >= 12 && frames == 0:
                    frames = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(body[8..]));
                    break;
                case "mvhd" when body.Length >= 32:
                    // Version 1 stores 64-bit times, which moves the timescale from byte 12 to 20.
                    // The duration counts timescale units: 90000 at 30000 per second is 3 s.
                    if (body[0] == 1) { var ts = BinaryPrimitives.ReadUInt32BigEndian(body[20..]); var du = BinaryPrimitives.ReadUInt64BigEndian(body[24..]); if (ts > 0) seconds = (float)((double)du / ts); }
                    else { var ts = BinaryPrimitives.ReadUInt32BigEndian(body[12..]); var du = BinaryPrimitives.ReadUInt32BigEndian(body[16..]); if (ts > 0) seconds = (float)((double)du / ts); }
                    break;
                case "tkhd" when body.Length >= 84:
                    var off = body[0] == 1 ? 88 : 76;
                    if (body.Length >= off + 8)
                    {
                        // Width and height are 16.16 fixed point, so the shift keeps the whole
                        // pixels: 0x07800000 becomes 1920.
                        var tw = (int)(BinaryPrimitives.ReadUInt32BigEndian(body[off..]) >> 16);
                        var th = (int)(BinaryPrimitives.ReadUInt32BigEndian(body[(off + 4)..]) >> 16);
                        // An audio track has no picture size and must not clear one found earlier.
                        if (tw > 0 && th > 0) { w = tw; h = th; }
                    }
                    break;
            }
            pos += (int)size;
        }
    }
}
