/*
 * Turns raw samples or frames into finished media by running the ffmpeg program as a child
 * process. The two public encoders choose the arguments, Encode adds a temporary output file and
 * reads it back, and Run starts the process, feeds its standard input and collects its text. The
 * one thing kept between calls is whether libvorbis was found.
 */
using System.Diagnostics;

namespace Quillmere.Tools.Content.Audio;

/// <summary>
/// Encodes through Debian's ffmpeg with bit-exact flags (fixed stream serials, no
/// encoder tags) so the same samples or frames always give the same file.
/// </summary>
internal static class Ffmpeg
{
    /// <summary>
    /// Null until the first check; after that the answer stands for the life of the process, even
    /// when it is false.
    /// </summary>
    static bool? _hasVorbis;

    public static string Exe => Environment.GetEnvironmentVariable("QUILLMERE_FFMPEG") is { Length: > 0 } e ? e : "ffmpeg";

    public static void RequireVorbis()
    {
        // With no input to send, Run answers -1 for a missing program instead of throwing, so a
        // missing ffmpeg and a missing encoder both end in the message below.
        _hasVorbis ??= Run(["-hide_banner", "-encoders"], null, out var output) == 0 && output.Contains("libvorbis", StringComparison.Ordinal);
        if (_hasVorbis != true)
            throw new ContentBuildException("music needs ffmpeg with the libvorbis encoder (apt-get install ffmpeg); it was not found");
    }

    /// <summary>Interleaved 16-bit stereo PCM at <paramref name="rate"/> Hz to OGG Vorbis.</summary>
    public static byte[] EncodeOgg(byte[] pcm, int rate, int channels, double quality)
    {
        RequireVorbis();
        return Encode(pcm, ".ogg",
            ["-v", "error", "-f", "s16le", "-ar", rate.ToString(), "-ac", channels.ToString(), "-i", "pipe:0",
             "-c:a", "libvorbis", "-q:a", quality.ToString(System.Globalization.CultureInfo.InvariantCulture),
             "-fflags", "+bitexact", "-flags:a", "+bitexact", "-map_metadata", "-1", "-f", "ogg"]);
    }

    /// <summary>Raw RGBA frames to an H.264 baseline mp4.</summary>
    public static byte[] EncodeMp4(byte[] rgbaFrames, int width, int height, int fps)
    {
        return Encode(rgbaFrames, ".mp4",
            ["-v", "error", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{width}x{height}", "-r", fps.ToString(), "-i", "pipe:0",
             "-c:v", "libx264", "-profile:v", "baseline", "-pix_fmt", "yuv420p", "-preset", "medium", "-crf", "23", "-threads", "1",
             "-fflags", "+bitexact", "-flags:v", "+bitexact", "-map_metadata", "-1", "-movflags", "+faststart", "-f", "mp4"]);
    }

    static byte[] Encode(byte[] input, string ext, string[] args)
    {
        // The GUID keeps encodes that run side by side from writing to the same file.
        var tmp = Path.Combine(Path.GetTempPath(), "quillmere-" + Guid.NewGuid().ToString("N") + ext);
        try
        {
            var rc = Run([.. args, "-y", tmp], input, out var err);
            if (rc != 0 || !File.Exists(tmp))
                throw new ContentBuildException($"ffmpeg failed ({rc}): {err.Trim()}");
            return File.ReadAllBytes(tmp);
        }
        finally
        {
            try { File.Delete(tmp); } catch (IOException) { }
        }
    }

    static int Run(string[] args, byte[]? stdin, out string output)
    {
        var psi = new ProcessStartInfo(Exe)
        {
            RedirectStandardInput = stdin != null, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception)
        {
            output = "";
            if (stdin == null) return -1;
            throw new ContentBuildException("ffmpeg is not installed (apt-get install ffmpeg)");
        }
        using (p)
        {
            // Both pipes are drained while input is still being written; if one filled up unread,
            // ffmpeg would stall and the write below would never finish.
            var outTask = p.StandardOutput.ReadToEndAsync();
            var errTask = p.StandardError.ReadToEndAsync();
            if (stdin != null)
            {
                try
                {
                    p.StandardInput.BaseStream.Write(stdin);
                    // Closing the pipe marks the end of the input; without it ffmpeg would go on
                    // waiting for more and WaitForExit would not return.
                    p.StandardInput.Close();
                }
                catch (IOException) { /* ffmpeg quit early; its error text says why */ }
            }
            p.WaitForExit();
            output = outTask.Result + errTask.Result;
            return p.ExitCode;
        }
    }
}
