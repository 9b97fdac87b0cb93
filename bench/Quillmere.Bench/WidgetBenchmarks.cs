/*
 * Builds two widget screens and times their frames in two ways. WidgetFrameBenchmark steps a
 * headless world and so shows the processor work alone, while WidgetWindowBenchmark also draws
 * through raylib and separates stepping from drawing. Both take their screens from WidgetScreens,
 * whose builders put objects into the current world, so a world must be in place before they are
 * called.
 */
using System.Diagnostics;
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Gallery;

namespace Quillmere.Bench;

/// <summary>Screens the widget benchmarks measure: the gallery, and 2,000 sprites with 100 labels.</summary>
internal static class WidgetScreens
{
    public static void Gallery() => WidgetGallery.Build();

    public static void Synthetic()
    {
        var root = WidgetRoot.Create();
        var atlas = GalleryArt.BuildAtlas();
        string[] names = { "frame", "button", "dot", "check", "quill", "window" };
        // The fixed seed puts the objects at the same positions on each start, which keeps figures
        // comparable.
        var rnd = new Random(5);
        for (var p = 0; p < 4; p++)
        {
            var panelObj = new SceneObject($"Panel{p}");
            panelObj.Transform.SetParent(root.Transform, false);
            panelObj.AddComponent<Panel>().Depth = p;
            for (var i = 0; i < 500; i++)
            {
                var o = new SceneObject($"s{i}");
                o.Transform.SetParent(panelObj.Transform, false);
                o.Transform.LocalPosition = new Vector3(rnd.Next(-340, 340), rnd.Next(-620, 620), 0);
                var s = o.AddComponent<Sprite>();
                // The remainders mix the cases evenly over the 500 sprites of a panel: one in five
                // is sliced, depths run from 0 to 6 and alpha from 0.6 to 0.9.
                s.Atlas = atlas; s.SpriteName = names[i % names.Length];
                s.Type = i % 5 == 0 ? SpriteType.Sliced : SpriteType.Simple;
                s.Width = 40 + i % 30; s.Height = 40 + i % 20; s.Depth = i % 7;
                s.Color = Color.White.WithAlpha(0.6f + (i % 4) * 0.1f);
                // That is 167 sprites in each panel, 668 over the four.
                if (i % 3 == 0) o.AddComponent<Spin>();
            }
            for (var i = 0; i < 25; i++)
            {
                var o = new SceneObject($"l{i}");
                o.Transform.SetParent(panelObj.Transform, false);
                o.Transform.LocalPosition = new Vector3(rnd.Next(-200, 200), rnd.Next(-600, 600), 0);
                var l = o.AddComponent<Label>();
                // Depth 10 lies beyond the sprites' highest depth of 6 in the same panel.
                l.Width = 320; l.Height = 40; l.FontSize = 24 + (i % 3) * 4; l.Depth = 10;
                // Even labels mix Hangul, Latin and a colour tag, odd ones have bold markup; every
                // fourth is also outlined.
                l.Text = i % 2 == 0 ? $"[ffd27a]{i}[-] 호숫가의 책방 — page {p}" : $"The Quill & Mere [b]{i}[/b]";
                l.Effect = i % 4 == 0 ? LabelEffect.Outline : LabelEffect.None;
                l.Overflow = LabelOverflow.ResizeHeight;
            }
        }
    }

    /// <summary>Keeps a third of the sprites turning, so transforms change every frame.</summary>
    private sealed class Spin : Behaviour
    {
        /// <summary>
        /// The angle comes from the clock, 40 degrees a second, so a turn takes 9 seconds: at 12
        /// seconds 480 wraps to 120.
        /// </summary>
        protected override void Update() => Transform.LocalEulerAngles = new Vector3(0, 0, (float)(Time.TimeSinceStart * 40 % 360));
    }
}

/// <summary>CPU time per frame to update and build the draw list, headless.</summary>
public sealed class WidgetFrameBenchmark : IBenchmark
{
    public string Name => "widgets";

    public void Run(string[] args)
    {
        Measure("gallery", WidgetScreens.Gallery);
        Measure("2000 sprites + 100 labels", WidgetScreens.Synthetic);
    }

    /// <summary>
    /// Each screen gets its own host, made before build and disposed on return, so the first screen
    /// does not weigh on the second.
    /// </summary>
    private static void Measure(string what, Action build)
    {
        using var host = new HeadlessHost();
        host.World.ThrowOnError = false;
        build();
        host.StepFrames(120);   // glyphs loaded, caches warm
        const int frames = 600;
        var times = new double[frames];
        var sw = new Stopwatch();
        var gc0 = GC.CollectionCount(0);
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            // The step is a fixed 1/60 s whatever the real time taken, so animations advance
            // equally in every run.
            host.World.Step(1f / 60);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        // Sorting turns positions into ranks: of 600 frames, index 300 is the median and 570 the
        // 95th percentile.
        Array.Sort(times);
        // The draw list is read after the loop, so quads and commands describe the last frame
        // only, not a sum.
        var quads = host.World.DrawList.Commands.OfType<MeshCommand>().Sum(m => m.QuadCount);
        var batches = host.World.DrawList.Commands.Count;
        Console.WriteLine($"{what}: mean {times.Average():F3} ms, median {times[frames / 2]:F3} ms, p95 {times[(int)(frames * 0.95)]:F3} ms per frame; {quads} quads in {batches} commands; gen0 GCs {GC.CollectionCount(0) - gc0}");
    }
}

/// <summary>
/// Frame time of the same screens drawn in a raylib window (run under Xvfb): the host's loop
/// without vsync or a frame cap, so the figure is the work of a frame, split into the world's
/// step and the drawing (render texture, scale into the window, swap).
/// </summary>
public sealed class WidgetWindowBenchmark : IBenchmark
{
    public string Name => "widgets-window";

    public void Run(string[] args)
    {
        // Checked before raylib is touched, because InitWindow needs a display.
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("no display: run under xvfb-run");
            return;
        }
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(540, 960, "widgets");
        Raylib_cs.Raylib.SetTargetFPS(0);
        // Loaded after InitWindow, since it needs the window's graphics context, and unloaded
        // before CloseWindow for the same reason. Its 720 x 1280 scales to the 540 x 960 window by
        // exactly 3/4.
        var target = Raylib_cs.Raylib.LoadRenderTexture(720, 1280);
        try
        {
            Measure("gallery", WidgetScreens.Gallery, target);
            Measure("2000 sprites + 100 labels", WidgetScreens.Synthetic, target);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
            Raylib_cs.Raylib.CloseWindow();
        }
    }

    private static void Measure(string what, Action build, Raylib_cs.RenderTexture2D target)
    {
        var world = new World();
        world.MakeCurrent();
        build();
        var renderer = new RaylibRenderer { DesignTarget = target };
        const int warm = 30, frames = 300;
        var step = new List<double>(); var draw = new List<double>(); var total = new List<double>();
        var sw = new Stopwatch();
        for (var i = 0; i < warm + frames; i++)
        {
            sw.Restart();
            world.Step(1f / 60);
            // One stopwatch covers the frame: if the step ends at 2 ms and EndDrawing at 5 ms,
            // step is 2, draw 3 and the frame 5.
            var t1 = sw.Elapsed.TotalMilliseconds;
            Raylib_cs.Raylib.BeginTextureMode(target);
            renderer.Render(world.DrawList);
            Raylib_cs.Raylib.EndTextureMode();
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            // The negative source height flips the picture, because OpenGL keeps render textures
            // bottom row first.
            Raylib_cs.Raylib.DrawTexturePro(target.Texture, new Raylib_cs.Rectangle(0, 0, 720, -1280), new Raylib_cs.Rectangle(0, 0, 540, 960),
                Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 255));
            Raylib_cs.Raylib.EndDrawing();
            var t2 = sw.Elapsed.TotalMilliseconds;
            if (i < warm) continue;
            step.Add(t1); draw.Add(t2 - t1); total.Add(t2);
        }
        // Sorts a copy and picks by rank; for 300 frames p95 is index 285. Frame, step and draw
        // are ranked separately, so their medians need not add up.
        static string F(List<double> l) { var a = l.OrderBy(x => x).ToArray(); return $"mean {a.Average():F2}, median {a[a.Length / 2]:F2}, p95 {a[(int)(a.Length * 0.95)]:F2}"; }
        Console.WriteLine($"{what} (window): frame {F(total)} ms; step {F(step)} ms; draw {F(draw)} ms");
        // Destroying a root can change Roots, so the loop goes over a copy. No host owns this
        // world, so its objects are removed by hand, while the window is still open.
        foreach (var r in world.Roots.ToArray()) SceneObject.DestroyImmediate(r);
    }
}
