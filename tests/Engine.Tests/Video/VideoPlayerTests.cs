/*
 * Runs the video player on a host that advances 1/60 second per step, so timing is checked in
 * engine time and not real time. NewPlayer puts a player on its own scene object and records its
 * events as text with their times. The tests then step the host and look at the texture, the
 * events and the player's state. The log sink and the ffmpeg search path are static, so each test
 * sets them and Dispose clears them.
 */
using Quillmere.Engine;

namespace Quillmere.Engine.Tests.Video;

/// <summary>The clip player on the headless clock: frame pacing, loop points, the still fallback and broken clips.</summary>
public sealed class VideoPlayerTests : IDisposable
{
    readonly HeadlessHost _host = new(1f / 60f);
    readonly List<string> _log = new();

    public VideoPlayerTests()
    {
        // The lock keeps the list intact if lines arrive from more than one thread.
        Log.Sink = (_, m) => { lock (_log) _log.Add(m); };
        VideoPlayer.SearchPath = null;
    }

    public void Dispose()
    {
        _host.Dispose();
        Log.Sink = null;
        VideoPlayer.SearchPath = null;
    }

    (VideoPlayer Player, List<string> Events) NewPlayer(VideoClip? clip, bool loop = false)
    {
        var go = new SceneObject("video");
        var p = go.AddComponent<VideoPlayer>();
        // Playback must wait for Play(), after the clip is set and the handlers are attached.
        // Prepared is raised inside Play, so a later handler would miss it.
        p.PlayOnEnable = false;
        p.IsLooping = loop;
        p.Clip = clip;
        var events = new List<string>();
        // The two events use different clocks: this one notes the position in the clip, the loop
        // event notes the host's time.
        p.Prepared += _ => events.Add($"prepared@{p.PlaybackTime:0.###}");
        p.LoopPointReached += _ => events.Add($"loop@{Time.TimeSinceStart:0.###}");
        return (p, events);
    }

    [Fact]
    public void FfmpegFramesFollowTheClipRateAndTheLoopPointComesAtTheEndOfANonLoopingClip()
    {
        Assert.True(TestClips.HasFfmpeg, "ffmpeg is not on PATH");
        var clip = TestClips.Make(frames: 12, fps: 12);
        Assert.Equal(12, clip.FrameCount);
        Assert.Equal(1f, clip.Length, 2);
        var (p, events) = NewPlayer(clip);
        p.Play();
        Assert.True(p.IsDecoding);
        var seen = new List<int>();
        var start = Time.TimeSinceStart;
        // The limit of 3 seconds in engine time ends the loop if the loop point never comes, and
        // the checks below then fail.
        while (!p.ReachedLoopPoint && Time.TimeSinceStart - start < 3)
        {
            _host.Step();
            if (p.Texture != null) seen.Add(TestClips.FrameOf(p.Texture));
        }
        Assert.Contains("prepared@0", events);
        Assert.Single(events, e => e.StartsWith("loop@"));
        // At 60 steps a second each of the 12 frames stands for 5 steps, in order.
        Assert.Equal(Enumerable.Range(0, 12), seen.Distinct());
        // Allows one step either side of the expected 5, since adding up float time can move a
        // frame border by a step.
        Assert.InRange(seen.Count(f => f == 5), 4, 6);
        // 12 frames at 12 a second last 1 second; the range allows about one step early and three
        // late.
        Assert.InRange(Time.TimeSinceStart - start, 0.98, 1.05);
        Assert.False(p.IsPlaying);
        Assert.False(p.IsDecoding);
        // Half a second more must neither raise the event again nor clear the picture: the last
        // frame, 11, stays on show.
        _host.StepFrames(30);
        Assert.Single(events, e => e.StartsWith("loop@"));
        Assert.Equal(11, TestClips.FrameOf(p.Texture!));
    }

    [Fact]
    public void ALoopingClipRaisesItsLoopPointEveryPassAndStartsOverFromItsFirstFrame()
    {
        Assert.True(TestClips.HasFfmpeg, "ffmpeg is not on PATH");
        var (p, events) = NewPlayer(TestClips.Make(frames: 6, fps: 12), loop: true);
        p.Play();
        // A pass is 6 / 12 = 0.5 seconds, or 30 steps, so the second loop point is due near step
        // 60, well within 200.
        Assert.True(_host.StepUntil(() => events.Count(e => e.StartsWith("loop@")) == 2, 200), "the second loop point never came");
        Assert.True(p.IsPlaying);
        // Two steps after the loop point are still inside the 5 steps of the first frame.
        _host.StepFrames(2);
        Assert.Equal(0, TestClips.FrameOf(p.Texture!));
    }

    [Fact]
    public void WithoutFfmpegTheFirstStillStandsForTheClipLength()
    {
        // The clip has to be made before the search path is changed below, as making it needs
        // ffmpeg too.
        var clip = TestClips.HasFfmpeg ? TestClips.Make(frames: 12, fps: 12) : throw new InvalidOperationException("ffmpeg is needed to make the clip");
        VideoPlayer.SearchPath = Path.Combine(Path.GetTempPath(), "no-ffmpeg-here");
        var (p, events) = NewPlayer(clip);
        p.Play();
        Assert.False(p.IsDecoding);
        Assert.Same(clip.FirstStill, p.Texture);
        Assert.Equal(["prepared@0"], events);
        // 0.9 seconds falls short of the clip's 1 second. The 20 steps allowed next add about 0.33
        // seconds, enough to cross the end.
        _host.StepSeconds(0.9);
        Assert.DoesNotContain(events, e => e.StartsWith("loop@"));
        Assert.True(_host.StepUntil(() => p.ReachedLoopPoint, 20));
        Assert.Single(events, e => e.StartsWith("loop@"));
    }

    public static TheoryData<string> BrokenClips => ["missing", "garbage", "headers only"];

    [Theory]
    [MemberData(nameof(BrokenClips))]
    public void AMissingOrBrokenClipCountsAsEndedWithOneLogLine(string kind)
    {
        VideoClip? clip = kind switch
        {
            "missing" => null,
            "garbage" => new VideoClip("garbage", [1, 2, 3, 4, 5, 6, 7, 8], null, 0, 0, 0),
            _ => HeadersOnly(),
        };
        var (p, events) = NewPlayer(clip);
        p.Play();
        // 600 steps are 10 seconds of engine time, a bound for clips that may have no usable
        // length.
        Assert.True(_host.StepUntil(() => p.ReachedLoopPoint, 600), $"a {kind} clip never ended");
        // The extra steps would bring out an end event or a log line that repeats on each update.
        _host.StepFrames(5);
        Assert.Single(events, e => e.StartsWith("loop@"));
        Assert.False(p.IsPlaying);
        Assert.Single(_log, l => l.StartsWith("video:"));
    }

    // A clip whose headers promise frames that are not there: the decoder gives none.
    static VideoClip HeadersOnly()
    {
        var good = TestClips.Make(frames: 12, fps: 12);
        // The clip is written with +faststart, which puts the headers ahead of the media data.
        // Cutting just after the 4-letter box name therefore keeps the headers and drops the
        // frames.
        var mdat = good.Data.AsSpan().IndexOf("mdat"u8);
        Assert.True(mdat > 0, "the test clip has no media box");
        var cut = good.Data.AsSpan(0, mdat + 4).ToArray();
        var broken = VideoClip.FromMp4("cut", cut, null);
        // Without a length the clip would not test headers that promise frames.
        Assert.True(broken.Length > 0, "the cut clip should still read its length");
        return broken;
    }

    [Fact]
    public void DestroyingThePlayerStopsTheDecoder()
    {
        Assert.True(TestClips.HasFfmpeg, "ffmpeg is not on PATH");
        var (p, _) = NewPlayer(TestClips.Make(frames: 12, fps: 12), loop: true);
        // The clip loops, so it cannot stop by reaching its end; only the destruction below
        // explains the change.
        p.Play();
        _host.StepFrames(3);
        Assert.True(p.IsDecoding);
        SceneObject.DestroyImmediate(p.SceneObject);
        Assert.False(p.IsDecoding);
        Assert.False(p.IsPlaying);
    }
}
