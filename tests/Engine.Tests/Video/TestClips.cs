/*
 * Makes MP4 clips by piping raw RGBA frames into ffmpeg, and reads frame numbers back from decoded
 * pictures. Level and FrameOf are inverses, which lets a test tell which frame is on show. Files
 * are kept in a folder for this process and reused by name, frame count and rate.
 */
using System.Diagnostics;
using Quillmere.Engine;

namespace Quillmere.Engine.Tests.Video;

/// <summary>Small clips made with ffmpeg for the player tests: frame i is a flat grey of level 16 + 16 i.</summary>
internal static class TestClips
{
    public const int Size = 64;

    public static bool HasFfmpeg => VideoPlayer.FindFfmpeg() != null;

    public static VideoClip Make(int frames, int fps, string name = "clip")
    {
        var raw = new byte[Size * Size * 4 * frames];
        for (var i = 0; i < frames; i++)
        {
            // The byte holds levels up to frame 14, which is 240; frame 15 would give 256 and wrap
            // to 0. Clips must therefore stay within 15 frames.
            var level = (byte)Level(i);
            var span = raw.AsSpan(i * Size * Size * 4, Size * Size * 4);
            for (var p = 0; p < span.Length; p += 4) { span[p] = level; span[p + 1] = level; span[p + 2] = level; span[p + 3] = 255; }
        }
        var dir = Path.Combine(Path.GetTempPath(), "quillmere-video-tests-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, $"{name}-{frames}-{fps}.mp4");
        if (!File.Exists(file))
        {
            var psi = new ProcessStartInfo(VideoPlayer.FindFfmpeg()!) { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-v", "error", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{Size}x{Size}", "-r", fps.ToString(), "-i", "pipe:0",
                         "-c:v", "libx264", "-pix_fmt", "yuv420p", "-crf", "10", "-movflags", "+faststart", "-y", file + ".tmp.mp4" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Reading starts before the frames are written, so ffmpeg cannot stall on a full error
            // pipe while this side is blocked writing its input.
            var err = p.StandardError.ReadToEndAsync();
            p.StandardInput.BaseStream.Write(raw);
            // Closing the input marks the end of the frames; without it ffmpeg would keep waiting
            // and WaitForExit would not return.
            p.StandardInput.Close();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, "ffmpeg could not make the test clip: " + err.Result);
            // The file gets its final name only after a successful exit, so the existence check
            // above never accepts a partial clip.
            File.Move(file + ".tmp.mp4", file, overwrite: true);
        }
        var still = new Texture2D(Size, Size, name + "_still");
        // Red 250 reads as frame 15 in FrameOf, so the still cannot pass for a frame of a 12-frame
        // clip.
        still.Fill(Color.FromRgba(250, 0, 0));
        return VideoClip.FromMp4(name, File.ReadAllBytes(file), still);
    }

    /// <summary>
    /// Steps of 16 leave room for encoding loss: frame 5 is 96, and even 103 gives 87 / 16 = 5.4,
    /// which rounds back to 5.
    /// </summary>
    public static int Level(int frame) => 16 + 16 * frame;

    /// <summary>Which frame a decoded picture shows, from its grey level.</summary>
    public static int FrameOf(Texture2D t) => (int)MathF.Round((t.GetPixel(Size / 2, Size / 2).R * 255 - 16) / 16f);
}
