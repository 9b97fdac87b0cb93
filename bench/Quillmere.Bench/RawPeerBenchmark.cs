/*
 * Times two ways of drawing one scene and prints the ratio of their median frame times. For each
 * scene variant, Run builds an EngineScene and then a RawScene, which reads its items from the
 * engine's widgets, so widgets must be switched off before it is built. Both draw into one shared
 * render target and end each frame in Show, so the copy to the window is part of both timings. The
 * window has to be open before either scene is built, and closes only after both are disposed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Quillmere.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Quillmere.Bench;

/// <summary>
/// The engine's whole window frame against a raw Raylib-cs loop drawing the same scene in the same window, in one
/// run and in alternating rounds: the 2,000 sprites and 100 labels of the widget benchmark, its labels alone and its
/// sprites alone. The raw loop draws the same sprites (the same atlas, sliced ones as nine-patches, a third of them
/// turning) and the same labels (raylib fonts of the same face at the same pixel sizes, the coloured and bold runs,
/// the outlines) straight with raylib's own calls into the same 720 × 1280 target, shown scaled in the window.
/// Frames run without a cap. Needs a display (Xvfb). Args: [rounds] (5) [frames a round] (120) [a scene's name, or part of it].
/// </summary>
public sealed class RawPeerBenchmark : IBenchmark
{
    public string Name => "widgets-raw";

    public void Run(string[] args)
    {
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("no display: run under xvfb-run");
            return;
        }
        // A missing or non-numeric argument falls back to its default, so "x 60" gives 5 rounds of
        // 60 frames.
        var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
        var frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 120;
        Console.WriteLine($"load average at the start: {File.ReadAllText("/proc/loadavg").Trim()}");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "widgets-raw");
        // With a frame cap EndDrawing would wait out the rest of the frame, and both sides would
        // report the cap instead of their cost.
        Raylib.SetTargetFPS(0);
        RaylibRenderer.NewContext();
        var target = Raylib.LoadRenderTexture(720, 1280);
        // The target is shown at 540 / 720 = 0.75 of its size, so it is sampled between texels.
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        try
        {
            var only = args.Length > 2 ? args[2] : null;
            foreach (var (what, sprites, labels) in new[] { ("2000 sprites + 100 labels", true, true), ("100 labels", false, true), ("2000 sprites", true, false) })
            {
                // A case-sensitive substring match: "100 labels" picks the first two scenes, "+"
                // just the first.
                if (only != null && !what.Contains(only, StringComparison.Ordinal)) continue;
                using var engine = new EngineScene(sprites, labels, target);
                // Reads engine.World in its constructor, so it comes second; the two are disposed
                // in reverse order at the end of each pass.
                using var raw = new RawScene(engine.World, target);
                List<double> e = new(), w = new();
                // The times of these 30 frames are dropped, which keeps first-use costs such as
                // JIT compilation out of the medians.
                engine.Frames(30); raw.Frames(30);
                for (var i = 0; i < rounds; i++)
                {
                    // Alternate which goes first, so a change in the machine's load falls on both alike.
                    if (i % 2 == 0) { e.AddRange(engine.Frames(frames)); w.AddRange(raw.Frames(frames)); }
                    else { w.AddRange(raw.Frames(frames)); e.AddRange(engine.Frames(frames)); }
                }
                // Sorts a copy and takes the upper middle: 5 rounds of 120 frames give 600 times,
                // and the result is a[300]. An empty list would fail at the index.
                double Med(List<double> l) { var a = l.OrderBy(x => x).ToArray(); return a[a.Length / 2]; }
                // The quad, command and draw call counts describe the last frame drawn, not a sum
                // over the run.
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "{0}: engine frame median {1:F2} ms, raw Raylib-cs {2:F2} ms: {3:F2} × (goal at most 1.1 ×); engine {4} quads in {5} commands, raw {6} draw calls",
                    what, Med(e), Med(w), Med(e) / Med(w), engine.Quads, engine.Commands, raw.DrawCalls));
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
            Raylib.CloseWindow();
        }
        Console.WriteLine($"load average at the end: {File.ReadAllText("/proc/loadavg").Trim()}");
    }

    /// <summary>
    /// Render textures are stored bottom row first in OpenGL, so the negative source height turns
    /// the picture upright. EndDrawing swaps the buffers, and the callers' stopwatches include it.
    /// </summary>
    private static void Show(RenderTexture2D target)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, 720, -1280), new Rectangle(0, 0, 540, 960), Vector2.Zero, 0, new RlColor(255, 255, 255, 255));
        Raylib.EndDrawing();
    }

    /// <summary>The scene as the engine draws it: the world's step and its draw list through the renderer.</summary>
    private sealed class EngineScene : IDisposable
    {
        private readonly RaylibRenderer _renderer;
        private readonly RenderTexture2D _target;

        public EngineScene(bool sprites, bool labels, RenderTexture2D target)
        {
            World = new World();
            // Synthetic is given no world, yet its objects are looked up under World.Roots
            // afterwards, so this world must be current first.
            World.MakeCurrent();
            WidgetScreens.Synthetic();
            // ToList finishes the walk before any widget is changed. RawScene takes only enabled
            // sprites and labels, so this switch decides what both sides draw.
            foreach (var w in World.Roots.SelectMany(o => o.GetComponentsInChildren<Widget>()).ToList())
                if ((w is Label && !labels) || (w is Sprite && !sprites)) w.Enabled = false;
            _renderer = new RaylibRenderer { DesignTarget = target };
            _target = target;
        }

        public World World { get; }
        /// <summary>
        /// Summed anew from the current draw list at each read; commands other than meshes count in
        /// Commands but add nothing here.
        /// </summary>
        public int Quads => World.DrawList.Commands.OfType<MeshCommand>().Sum(m => m.QuadCount);
        public int Commands => World.DrawList.Commands.Count;

        /// <summary>
        /// Returns one time per frame in milliseconds, from the start of the world's step to the
        /// buffer swap.
        /// </summary>
        public double[] Frames(int n)
        {
            World.MakeCurrent();
            var times = new double[n];
            var sw = new Stopwatch();
            for (var i = 0; i < n; i++)
            {
                sw.Restart();
                // A fixed step, whatever the real frame time, so the simulated time per frame does
                // not depend on the machine's speed. It must come before Render, which reads the
                // draw list.
                World.Step(1f / 60);
                Raylib.BeginTextureMode(_target);
                _renderer.Render(World.DrawList);
                Raylib.EndTextureMode();
                Show(_target);
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            return times;
        }

        public void Dispose()
        {
            World.MakeCurrent();
            // The roots are copied first, so that destroying them cannot disturb the walk.
            foreach (var r in World.Roots.ToArray()) SceneObject.DestroyImmediate(r);
        }
    }

    /// <summary>
    /// The same scene drawn straight with raylib: read once from the engine's widgets (their place, size, sprite,
    /// colour, text and effect), then every frame turned and drawn with raylib's texture and text calls.
    /// </summary>
    private sealed class RawScene : IDisposable
    {
        /// <summary>
        /// Panel, Depth and Order are the sort keys. At is the item's centre in target pixels with
        /// y down. Text is null for a sprite, and that is how Frames tells the two kinds apart.
        /// </summary>
        private sealed record Item(int Panel, int Depth, int Order, Vector2 At, Vector2 Size, SpriteData? Sprite, bool Sliced, float Alpha, bool Spins, TextItem? Text);
        /// <summary>
        /// Utf8 ends in a zero byte. Width stays 0 until the constructor has loaded the fonts and
        /// measured the run.
        /// </summary>
        private sealed record Run(byte[] Utf8, bool Bold, RlColor Color, float Width);
        /// <summary>
        /// PixelSize is the size the font was rasterised at and part of its key in _fonts; Size is
        /// the size it is drawn at.
        /// </summary>
        private sealed record TextItem(int PixelSize, float Size, List<Run> Runs, float Width, bool Outline, float Distance);

        private readonly List<Item> _items = new();
        private readonly RlTexture _atlas;
        private readonly Dictionary<(int, bool), Raylib_cs.Font> _fonts = new();
        private readonly RenderTexture2D _target;
        /// <summary>
        /// Runs on while the engine has its turn, so the turning sprites follow wall time and not
        /// the number of raw frames.
        /// </summary>
        private readonly Stopwatch _clock = Stopwatch.StartNew();

        public int DrawCalls { get; private set; }

        /// <summary>
        /// Collects the items and the characters they use, sorts them into drawing order, then
        /// uploads the atlas, loads the fonts and measures the text. The fonts need the complete
        /// character set, and the measuring needs the fonts.
        /// </summary>
        public RawScene(World world, RenderTexture2D target)
        {
            _target = target;
            // Keeps the texture of the last sprite met, and DrawSprite uses it for every sprite,
            // so the scene's sprites must share one atlas.
            Engine.Texture2D? atlasTexture = null;
            // Breaks ties in the sort below: List.Sort is not stable, so without it items of equal
            // panel and depth could swap places.
            var order = 0;
            var codepoints = new HashSet<int>();
            // Looks for panels among the direct children of the roots and for widgets among the
            // direct children of the panels; anything nested deeper is not drawn by the raw loop.
            foreach (var panelObj in world.Roots.SelectMany(o => o.Transform.Children).Select(t => t.SceneObject).Where(o => o.GetComponent<Panel>() != null))
            {
                var panel = panelObj.GetComponent<Panel>()!.Depth;
                foreach (var t in panelObj.Transform.Children)
                {
                    var o = t.SceneObject;
                    // Moves the origin from the centre of the 720 × 1280 screen to its top left
                    // corner and turns y down: (-100, 200) becomes (260, 440). The panel's own
                    // position is not added.
                    var at = new Vector2(t.LocalPosition.X + 360, 640 - t.LocalPosition.Y);
                    if (o.GetComponent<Sprite>() is { Enabled: true } s)
                    {
                        atlasTexture = s.Atlas!.Texture;
                        // Turning sprites are recognised by a component type named exactly "Spin";
                        // renaming that class would silently leave the raw sprites still. Of the
                        // colour only the alpha is kept.
                        _items.Add(new Item(panel, s.Depth, order++, at, s.Size, s.Atlas.GetSprite(s.SpriteName), s.Type == SpriteType.Sliced,
                            s.Color.A, o.Components.Any(c => c.GetType().Name == "Spin"), null));
                    }
                    else if (o.GetComponent<Label>() is { Enabled: true } l)
                    {
                        var runs = Markup(l.Text);
                        // Runes rather than chars, so a surrogate pair counts as one code point,
                        // as the font loader expects.
                        foreach (var (text, _, _) in runs) foreach (var rune in text.EnumerateRunes()) codepoints.Add(rune.Value);
                        // Sizes up to 24 use the 24 pixel font and larger ones the 32 pixel font,
                        // so 20 is scaled down from 24 and 40 up from 32.
                        _items.Add(new Item(panel, l.Depth, order++, at, l.Size, null, false, 1, false,
                            new TextItem(l.FontSize <= 24 ? 24 : 32, l.FontSize, runs.Select(x => new Run(Utf8(x.Text), x.Bold, x.Color, 0)).ToList(), l.Width,
                                l.Effect == LabelEffect.Outline, l.EffectDistance.X)));
                    }
                }
            }
            // The engine's order: panel by panel, by depth, then as the tree has them.
            _items.Sort((a, b) => a.Panel != b.Panel ? a.Panel.CompareTo(b.Panel) : a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order));
            _atlas = atlasTexture != null ? RaylibRenderer.Upload(atlasTexture) : default;
            var cps = codepoints.ToArray();
            var regular = Engine.FontLibrary.Find("NanumGothic");
            // Falling back to the regular face means the bold key exists whenever the regular one
            // does.
            var bold = Engine.FontLibrary.Find("NanumGothic:bold") ?? regular;
            // These must be the same sizes the text items choose between, or the lookup in _fonts
            // fails.
            foreach (var px in new[] { 24, 32 })
            {
                if (regular != null) _fonts[(px, false)] = Raylib.LoadFontEx(regular, px, cps, cps.Length);
                if (bold != null) _fonts[(px, true)] = Raylib.LoadFontEx(bold, px, cps, cps.Length);
            }
            foreach (var f in _fonts.Values) Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            // Run widths, measured once as a label measures its text once.
            for (var i = 0; i < _items.Count; i++)
            {
                if (_items[i].Text is not { } t) continue;
                // Records are immutable, so the measured runs go into a new list and a new item
                // replaces the old one at the same index.
                var runs = t.Runs.Select(run => run with { Width = Measure(run, t) }).ToList();
                _items[i] = _items[i] with { Text = t with { Runs = runs } };
            }
        }

        /// <summary>
        /// Raylib reads C strings up to a zero byte, so one is appended: "ab" becomes 97, 98, 0.
        /// </summary>
        private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s + "\0");

        /// <summary>
        /// Splits a text into runs of one style, so "a[b]c[/b]" gives "a" regular and "c" bold,
        /// both white. Styles do not nest: [-] goes back to white, not to an earlier colour.
        /// </summary>
        private static List<(string Text, bool Bold, RlColor Color)> Markup(string text)
        {
            // The two forms the scene uses: a coloured run ([rrggbb]…[-]) and a bold run ([b]…[/b]).
            var runs = new List<(string, bool, RlColor)>();
            var white = new RlColor(255, 255, 255, 255);
            var colour = white;
            var bold = false;
            var sb = new StringBuilder();
            for (var i = 0; i < text.Length; i++)
            {
                if (text[i] == '[')
                {
                    // Each '[' needs a closing ']' after it; without one the slice below throws.
                    var end = text.IndexOf(']', i);
                    var tag = text[(i + 1)..end];
                    // The text so far is stored before the tag changes the style it belongs to.
                    if (sb.Length > 0) { runs.Add((sb.ToString(), bold, colour)); sb.Clear(); }
                    // Any tag but the three named is read as six hex digits: ff8000 gives 255,
                    // 128, 0.
                    if (tag == "b") bold = true;
                    else if (tag == "/b") bold = false;
                    else if (tag == "-") colour = white;
                    else colour = new RlColor(Convert.ToByte(tag[..2], 16), Convert.ToByte(tag[2..4], 16), Convert.ToByte(tag[4..6], 16), (byte)255);
                    i = end;
                    continue;
                }
                sb.Append(text[i]);
            }
            if (sb.Length > 0) runs.Add((sb.ToString(), bold, colour));
            return runs;
        }

        private unsafe float Measure(Run run, TextItem t)
        {
            // The array is pinned while native code reads it. The spacing of 0 must match
            // DrawRuns, where the measured width places the next run.
            fixed (byte* p = run.Utf8) return Raylib.MeasureTextEx(_fonts[(t.PixelSize, run.Bold)], (sbyte*)p, t.Size, 0).X;
        }

        public double[] Frames(int n)
        {
            var times = new double[n];
            var sw = new Stopwatch();
            for (var i = 0; i < n; i++)
            {
                sw.Restart();
                Raylib.BeginTextureMode(_target);
                Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
                // Reset per frame, so after a round it holds the count of one frame.
                DrawCalls = 0;
                // 40 degrees a second, a full turn in 9 s: at 10 s the angle is 400 % 360 = 40.
                // The turning sprites share this one angle.
                var angle = (float)(_clock.Elapsed.TotalSeconds * 40 % 360);
                foreach (var item in _items)
                {
                    if (item.Text is { } t) DrawText(item, t);
                    else DrawSprite(item, item.Spins ? angle : 0);
                }
                Raylib.EndTextureMode();
                Show(_target);
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            return times;
        }

        private void DrawSprite(Item s, float angle)
        {
            // A name the atlas did not resolve draws nothing and is not counted.
            if (s.Sprite is not { } d) return;
            var tint = new RlColor((byte)255, (byte)255, (byte)255, (byte)MathF.Round(s.Alpha * 255));
            var dest = new Rectangle(s.At.X, s.At.Y, s.Size.X, s.Size.Y);
            // Raylib puts this point of the sprite on dest's position and turns around it, so At
            // stays the centre: a 100 wide sprite at 360 spans 310 to 410.
            var origin = s.Size / 2;
            var source = new Rectangle(d.X, d.Y, d.Width, d.Height);
            // The engine turns its widgets the other way round on a y-down screen; the cost is the same.
            if (s.Sliced && d.HasBorder)
                Raylib.DrawTextureNPatch(_atlas, new NPatchInfo { Source = source, Left = d.BorderLeft, Top = d.BorderTop, Right = d.BorderRight, Bottom = d.BorderBottom, Layout = NPatchLayout.NinePatch },
                    dest, origin, -angle, tint);
            else Raylib.DrawTexturePro(_atlas, source, dest, origin, -angle, tint);
            DrawCalls++;
        }

        private unsafe void DrawText(Item item, TextItem t)
        {
            var width = t.Runs.Sum(r => r.Width);
            // Centres the whole line, not each run: runs of 50 and 30 around x 360 start at 320.
            var x0 = item.At.X - width / 2;
            var y = item.At.Y - t.Size / 2;
            // The four shifted black copies go first so that the coloured text covers their
            // middle. An outlined label of two runs thus costs 10 draw calls instead of 2.
            if (t.Outline)
            {
                var black = new RlColor(0, 0, 0, 255);
                foreach (var (dx, dy) in new[] { (t.Distance, 0f), (-t.Distance, 0f), (0f, t.Distance), (0f, -t.Distance) })
                    DrawRuns(t, x0 + dx, y + dy, black);
            }
            DrawRuns(t, x0, y, null);
        }

        /// <summary>
        /// A given colour overrides that of each run, as the outline needs; null keeps the runs'
        /// own.
        /// </summary>
        private unsafe void DrawRuns(TextItem t, float x, float y, RlColor? colour)
        {
            foreach (var run in t.Runs)
            {
                fixed (byte* p = run.Utf8) Raylib.DrawTextEx(_fonts[(t.PixelSize, run.Bold)], (sbyte*)p, new Vector2(x, y), t.Size, 0, colour ?? run.Color);
                x += run.Width;
                DrawCalls++;
            }
        }

        public void Dispose()
        {
            // Frees GPU textures, so it has to happen while the window is still open.
            foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
        }
    }
}
