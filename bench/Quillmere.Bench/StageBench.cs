/*
 * Builds a story stage with a looping video and measures it under two benchmarks, one headless and
 * one in a raylib window. StageBenchScene builds the scene and prints the result for both. Each
 * loop steps the world by the wall-clock time since the previous frame, drops the first two
 * seconds as warm-up and samples until twelve. The audio and video switches are static and are set
 * before Build, which also needs a current world.
 */
using System.Diagnostics;
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game;
using Quillmere.Game.Gallery;

namespace Quillmere.Bench;

/// <summary>
/// The story stage under load: the snowy mere (about 500 particles), two illustrations and the
/// 720 × 1280 rain clip playing and looping, with the clock following the wall clock. Reports the
/// CPU time of a frame and the video frames put on screen per second against the clip's own rate.
/// </summary>
internal static class StageBenchScene
{
    /// <summary>
    /// Takes the first argument if that folder exists, then the environment variable, then a search
    /// upwards from the program's folder. A mistyped argument is passed over silently, while the
    /// variable's value is returned without a check that it exists.
    /// </summary>
    public static string ContentFolder(string[] args)
    {
        if (args.Length > 0 && Directory.Exists(args[0])) return args[0];
        if (Environment.GetEnvironmentVariable("QUILLMERE_TEST_CONTENT") is { Length: > 0 } c) return c;
        // The AOS folder marks the right place, but its parent, build/content, is what gets
        // returned.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "build", "content", "AOS"))) return Path.Combine(dir.FullName, "build", "content");
        throw new DirectoryNotFoundException("no built content: run scripts/build-content.sh or pass its folder");
    }

    private sealed class Surface : Behaviour
    {
        public VideoPlayer? Player;
        public TextureWidget? Widget;
        protected override void LateUpdate()
        {
            // Assigns only when the player holds a different texture object, so an unchanged one
            // is not set again each frame. The null checks cover the time before Build has filled
            // both fields.
            if (Widget != null && Player != null && !ReferenceEquals(Widget.Texture, Player.Texture)) Widget.Texture = Player.Texture;
        }
    }

    /// <summary>
    /// Snow is null when the background has no particle object or no emitter inside it; Report then
    /// prints 0 particles.
    /// </summary>
    public static (StageViewer Viewer, VideoPlayer Video, ParticleEmitter? Snow) Build(string content)
    {
        var viewer = StageViewer.Build(content, row: 58);
        viewer.Enabled = false; // hold the stage as built
        viewer.Background!.UpdateUI(new VNBackgroundData { IMAGE_NAME = "Mere_Night" }, null);
        viewer.Illust!.UpdateUI(
        [
            new VNIllustData { IMAGE_NAME = "Brass_Key", POS_X = -100, POS_Y = 380 },
            new VNIllustData { IMAGE_NAME = "Old_Press", POS_X = 150, POS_Y = -250 },
        ], null);
        var holder = new SceneObject("BenchVideo");
        holder.Transform.SetParent(viewer.Illust.CacheTransform, false);
        // Ten above the illustrations' base depth, to bring the video in front of them.
        holder.AddComponent<Panel>().Depth = UIBaseIllust.kPANEL_DEPTH + 10;
        var surface = holder.AddComponent<Surface>();
        surface.Widget = UIWidgets_Child(holder);
        surface.Widget.Transform.LocalPosition = new Vector3(-170, -300, 0);
        // The 720 × 1280 widget covers 324 × 576 units at this scale.
        surface.Widget.Transform.LocalScale = new Vector3(0.45f, 0.45f, 1);
        var clip = ResourceManager.Instance.LoadResource<VideoClip>("Textures/Illust/Mere_Rain") ?? throw new InvalidOperationException("no rain clip in the content");
        var player = holder.AddComponent<VideoPlayer>();
        // Playback is started by hand below, once looping and the clip are set.
        player.PlayOnEnable = false;
        player.IsLooping = true;
        player.Clip = clip;
        player.Play();
        surface.Player = player;
        var snow = viewer.Background.m_EnableParticle?.CacheGameObject.GetComponentInChildren<ParticleEmitter>();
        return (viewer, player, snow);
    }

    private static TextureWidget UIWidgets_Child(SceneObject parent)
    {
        var o = new SceneObject("Frame");
        o.Transform.SetParent(parent.Transform, false);
        var t = o.AddComponent<TextureWidget>();
        // With the pivot in the middle, the position Build sets is the centre of the picture.
        t.Width = 720; t.Height = 1280; t.Pivot = new Vector2(0.5f, 0.5f);
        return t;
    }

    /// <summary>
    /// Sorts the caller's lists in place and needs at least one sample in each list given. A null
    /// frame list leaves out the frame time, as in the headless run, where frames are paced by
    /// sleeping.
    /// </summary>
    public static void Report(string what, List<double> step, List<double>? frame, VideoPlayer video, int framesAtStart, double seconds, ParticleEmitter? snow)
    {
        step.Sort();
        // FramesShown also counts the warm-up, so its value at the start of the measured span is
        // taken off.
        var shown = video.FramesShown - framesAtStart;
        // With 600 samples the median is the one at index 300 and the p95 the one at index 570.
        var line = $"{what}: CPU per frame median {step[step.Count / 2]:F2} ms, p95 {step[(int)(step.Count * 0.95)]:F2} ms";
        if (frame != null)
        {
            frame.Sort();
            line += $"; frame time median {frame[frame.Count / 2]:F1} ms ({1000 / frame[frame.Count / 2]:F0} frames/s)";
        }
        line += $"; video {shown / seconds:F1} frames shown/s against the clip's {video.Clip!.FrameRate:F0} ({video.Clip.Width}x{video.Clip.Height}, {(video.IsDecoding ? "ffmpeg" : "still")}); {snow?.ParticleCount ?? 0} particles";
        Console.WriteLine(line);
    }
}

public sealed class StageBenchmark : IBenchmark
{
    public string Name => "stage";

    public void Run(string[] args)
    {
        AudioDevice.Disabled = true;
        using var host = new HeadlessHost();
        host.World.ThrowOnError = false;
        // Real time: a slow decoder drops frames here, as it would on screen.
        VideoPlayer.WaitForFrames = false;
        var (_, video, snow) = StageBenchScene.Build(StageBenchScene.ContentFolder(args));
        var sw = Stopwatch.StartNew();
        var last = sw.Elapsed.TotalSeconds;
        // Warm up, then measure 10 s paced at 60 frames a second.
        var steps = new List<double>();
        int framesAtStart = 0;
        double startAt = 0;
        while (sw.Elapsed.TotalSeconds < 12)
        {
            var now = sw.Elapsed.TotalSeconds;
            var t0 = Stopwatch.GetTimestamp();
            // Real elapsed time, so after a slow frame the clock moves on by more and the video
            // has to keep up.
            host.Step((float)(now - last));
            // Taken before the pacing sleep, so it holds the step alone.
            var cpu = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            last = now;
            if (now >= 2)
            {
                // Zero means not started yet; now is at least 2 here, so the start is recorded
                // once.
                if (startAt == 0) { startAt = now; framesAtStart = video.FramesShown; }
                steps.Add(cpu);
            }
            // Counted from the frame's start, so a 5 ms step leaves about 11.7 ms to wait. A step
            // longer than the interval is followed by no wait, and the lost time is not caught up.
            var next = now + 1.0 / 60;
            while (sw.Elapsed.TotalSeconds < next) Thread.Sleep(1);
        }
        StageBenchScene.Report("headless", steps, null, video, framesAtStart, sw.Elapsed.TotalSeconds - startAt, snow);
    }
}

/// <summary>The same stage drawn in a raylib window (run under Xvfb), with the frame's step and drawing timed apart.</summary>
public sealed class StageWindowBenchmark : IBenchmark
{
    public string Name => "stage-window";

    public void Run(string[] args)
    {
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("no display: run under xvfb-run");
            return;
        }
        AudioDevice.Disabled = true;
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(540, 960, "stage");
        // EndDrawing waits to hold 60 frames a second, so the frame time settles near 16.7 ms even
        // when the work is short; the step's own time shows the load.
        Raylib_cs.Raylib.SetTargetFPS(60);
        var target = Raylib_cs.Raylib.LoadRenderTexture(720, 1280);
        try
        {
            var world = new World();
            world.MakeCurrent();
            VideoPlayer.WaitForFrames = false;
            var (_, video, snow) = StageBenchScene.Build(StageBenchScene.ContentFolder(args));
            var renderer = new RaylibRenderer { DesignTarget = target };
            var steps = new List<double>(); var frames = new List<double>();
            var sw = Stopwatch.StartNew();
            var last = 0.0; double startAt = 0; var framesAtStart = 0;
            while (sw.Elapsed.TotalSeconds < 12 && !Raylib_cs.Raylib.WindowShouldClose())
            {
                var now = sw.Elapsed.TotalSeconds;
                var t0 = Stopwatch.GetTimestamp();
                world.Step((float)(now - last));
                // Stops before the drawing, whose cost shows only in the frame time.
                var cpu = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                Raylib_cs.Raylib.BeginTextureMode(target);
                renderer.Render(world.DrawList);
                Raylib_cs.Raylib.EndTextureMode();
                Raylib_cs.Raylib.BeginDrawing();
                // The negative height turns the bottom-up render texture upright; 720 × 1280 is
                // shown at 0.75.
                Raylib_cs.Raylib.DrawTexturePro(target.Texture, new Raylib_cs.Rectangle(0, 0, 720, -1280), new Raylib_cs.Rectangle(0, 0, 540, 960), Vector2.Zero, 0, Raylib_cs.Color.White);
                Raylib_cs.Raylib.EndDrawing();
                if (now >= 2)
                {
                    if (startAt == 0) { startAt = now; framesAtStart = video.FramesShown; }
                    steps.Add(cpu);
                    // From the start of the previous frame to the start of this one, so it
                    // includes that frame's drawing and waiting. It relies on last being updated
                    // only afterwards.
                    frames.Add((now - last) * 1000);
                }
                last = now;
            }
            StageBenchScene.Report("window", steps, frames, video, framesAtStart, sw.Elapsed.TotalSeconds - startAt, snow);
            // Done while the window is still open, on a copy of the roots because destroying them
            // may change the list.
            foreach (var r in world.Roots.ToArray()) SceneObject.DestroyImmediate(r);
        }
        finally
        {
            // The texture belongs to the window's GL context, so it goes before CloseWindow.
            Raylib_cs.Raylib.UnloadRenderTexture(target);
            Raylib_cs.Raylib.CloseWindow();
        }
    }
}
