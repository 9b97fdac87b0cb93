/*
 * Checks that a video row keeps the illustration layer busy until its clip has played once, that a
 * tap cannot shorten it, and that a clip which fails to load ends at once instead of blocking. The
 * constructor captures log messages and encodes a one-second clip with ffmpeg, which must
 * therefore be installed even for the case that plays without it. That case only redirects the
 * player's search path afterwards, and Dispose restores both static settings.
 */
using System.Diagnostics;
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Stage;

/// <summary>A video row holds the illustration layer until the clip's loop point, with ffmpeg or without it.</summary>
public sealed class StageVideoTests : IDisposable
{
    private readonly StageRig s = new();
    private readonly List<string> _log = new();

    public StageVideoTests()
    {
        // The lock keeps the list intact should messages arrive from more than one thread.
        Log.Sink = (_, m) => { lock (_log) _log.Add(m); };
        MakeClip(s, "Clip", frames: 12, fps: 12);
    }

    public void Dispose()
    {
        Log.Sink = null;
        VideoPlayer.SearchPath = null;
        s.Dispose();
    }

    // A clip of 64 × 64 grey frames, and its still beside it.
    internal static void MakeClip(StageRig s, string name, int frames, int fps)
    {
        var ffmpeg = VideoPlayer.FindFfmpeg();
        Assert.True(ffmpeg != null, "ffmpeg is not on PATH");
        // The name depends on the process, frame count and rate, so tests in one run share a
        // single encoding per kind of clip.
        var file = Path.Combine(Path.GetTempPath(), $"quillmere-stage-clip-{Environment.ProcessId}-{frames}-{fps}.mp4");
        if (!File.Exists(file))
        {
            var psi = new ProcessStartInfo(ffmpeg!) { RedirectStandardError = true, UseShellExecute = false };
            // The cast avoids integer division, which would turn 6 frames at 12 fps into a length
            // of 0 instead of 0.5.
            foreach (var a in new[] { "-v", "error", "-f", "lavfi", "-i", $"color=c=gray:s=64x64:r={fps}:d={frames / (double)fps}",
                         "-c:v", "libx264", "-pix_fmt", "yuv420p", "-movflags", "+faststart", "-y", file + ".tmp.mp4" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Errors are read before waiting, because ffmpeg could stall on a full pipe while this
            // process waits for it to exit.
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, err);
            // Encoding goes to a temporary name first, so an interrupted run leaves nothing that
            // the existence check would accept as finished.
            File.Move(file + ".tmp.mp4", file, overwrite: true);
        }
        s.CopyFile($"Textures/Illust/{name}.mp4", File.ReadAllBytes(file));
        s.MakePicture($"Textures/Illust/{name}", 64, 64, Palette.Amber);
    }

    public static TheoryData<bool> WithFfmpeg => [true, false];

    [Theory]
    [MemberData(nameof(WithFfmpeg))]
    public void AVideoHoldsTheLayerUntilItsLoopPointAndATapCannotCutItShort(bool withFfmpeg)
    {
        if (!withFfmpeg) VideoPlayer.SearchPath = Path.Combine(Path.GetTempPath(), "nothing-here");
        s.Show(StageRig.Ill("Brass_Key", VNIllustData.kEFFECT.FadeIn, 1));
        // Replaces the fade while it is still running. The fade's callback is not counted, so the
        // single one expected later is the video's.
        s.Show(StageRig.Ill("Clip", type: VNIllustData.kTYPE.Video));
        var slot = s.Slot("Clip");
        Assert.Equal(withFfmpeg, slot.m_VideoPlayer!.IsDecoding);
        Assert.True(slot.m_RootOfVideo!.ActiveSelf);
        Assert.False(slot.m_Texture!.Enabled);

        s.Host.Step();
        s.Illust.FinishDirection();
        Assert.True(s.Illust.EnableDirection, "a tap cut the video short");
        Assert.Equal(0, s.Callbacks);
        Assert.NotNull(slot.m_VideoTexture!.Texture);
        // Without a decoder the still picture of the same name stands in for the moving frames.
        if (!withFfmpeg) Assert.Equal("Clip", slot.m_VideoTexture.Texture!.Name);

        // 1 s of clip at 0.25 s a frame: the loop point comes on the fourth frame of play.
        var frames = s.FramesUntilIdle(s.Illust, 40);
        // One frame of play has already gone by above, and the range leaves one frame of slack
        // either way.
        Assert.InRange(frames, 2, 4);
        Assert.Equal(1, s.Callbacks);
        Assert.Empty(s.Illust.m_List); // the picture shown before the video goes with it
        Assert.False(s.Illust.CacheGameObject.ActiveSelf);
        Assert.False(slot.m_VideoPlayer.IsDecoding);
        Assert.DoesNotContain(_log, l => l.StartsWith("video:"));
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("Broken")]
    public void AClipThatCannotBeLoadedCountsAsEndedWithOneLogLine(string name)
    {
        if (name == "Broken") s.CopyFile("Textures/Illust/Broken.mp4", [0, 0, 0, 8, 0x66, 0x74, 0x79, 0x70, 1, 2, 3]);
        s.Show(StageRig.Ill(name, type: VNIllustData.kTYPE.Video));
        // No frame is stepped after Show, so the failed clip has to end inside that very call.
        Assert.False(s.Illust.EnableDirection, "the row would never go on");
        Assert.Equal(1, s.Callbacks);
        Assert.Single(_log, l => l.StartsWith("video:"));
        Assert.Empty(s.Illust.m_List);
    }
}
