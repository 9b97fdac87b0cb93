/*
 * Plays one fixed 90-frame scene in two windows, first with still frames left undrawn and partial
 * drawing allowed, then with every frame redrawn, and compares the results pixel by pixel. Each
 * run leaves two pictures: the host's own screenshot, and one the scene reads from the window on
 * the last frame. The scene changes by frame number and not by time, so both runs go through the
 * same states. The host's count of partly drawn frames shows that the first run really took the
 * path under test.
 */
using System.Numerics;
using Quillmere.Engine;
using Raylib_cs;
using Color = Quillmere.Engine.Color;
using Transform = Quillmere.Engine.Transform;
using Texture2D = Quillmere.Engine.Texture2D;

namespace Quillmere.EndToEnd.Tests;

/// <summary>
/// The window draws a frame that changed in one part again only there, and shows only that part anew: what it
/// ends up showing must be what drawing every frame whole shows.
/// </summary>
public class WindowFrameTests
{
    /// <summary>
    /// Serves both as the host's run length and as the frame on which the scene takes its window
    /// picture, so the two stay in step.
    /// </summary>
    private const int Frames = 90;

    /// <summary>A gradient backdrop, a row of tiles and two labels; from frame 20 to 60 a tile moves out of a panel's clip and a label counts.</summary>
    private sealed class Scene : Behaviour
    {
        public Label? Counter;
        public Transform? Tile;
        /// <summary>
        /// Set by the caller after Build; while it is null no window picture is taken.
        /// </summary>
        public string? WindowShot;
        private int _frame;

        public static Scene Build()
        {
            var root = WidgetRoot.Create();
            // Four bytes a pixel, in the order red, green, blue, alpha.
            var pixels = new byte[64 * 64 * 4];
            for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
            {
                var i = (y * 64 + x) * 4;
                // The largest coordinate, 63, gives 252 and still fits a byte. Red follows x and
                // green follows y, so no two texels share a colour and a part drawn at the wrong
                // offset shows up in the comparison.
                pixels[i] = (byte)(x * 4); pixels[i + 1] = (byte)(y * 4); pixels[i + 2] = 160; pixels[i + 3] = 255;
            }
            var texture = new Texture2D(64, 64, pixels, "gradient");
            // The moving tile and the counter sit in a clipped panel: the tile starts cut by its edge.
            var clipped = new SceneObject("clipped");
            clipped.Transform.SetParent(root.Transform, false);
            var panel = clipped.AddComponent<Panel>();
            panel.Depth = 1;
            panel.SetClip(500, 700, 0, -150, PanelClipping.Hard);
            // Without a parent the widget hangs under the root, outside the panel's clip; the
            // still and moving tiles pass the clipped panel instead.
            TextureWidget Add(string name, Vector2 at, Vector2 size, Color color, Transform? parent = null)
            {
                var o = new SceneObject(name);
                o.Transform.SetParent(parent ?? root.Transform, false);
                o.Transform.LocalPosition = new Vector3(at, 0);
                var w = o.AddComponent<TextureWidget>();
                w.Texture = texture; w.Size = size; w.Color = color;
                return w;
            }
            Add("backdrop", Vector2.Zero, new Vector2(720, 1280), Color.White);
            for (var i = 0; i < 6; i++) Add($"tile{i}", new Vector2(-250 + i * 100, 300), new Vector2(80, 80), Color.White.WithAlpha(0.7f));
            // Translucent and away from every change: drawn twice over, it would show.
            Add("still", new Vector2(150, -450), new Vector2(90, 90), Color.White.WithAlpha(0.5f), clipped.Transform);
            var moving = Add("moving", new Vector2(-260, -100), new Vector2(60, 60), new Color(1, 0.6f, 0.3f, 0.8f), clipped.Transform);
            Label Text(string name, Vector2 at, string text, Transform? parent = null)
            {
                var o = new SceneObject(name);
                o.Transform.SetParent(parent ?? root.Transform, false);
                o.Transform.LocalPosition = new Vector3(at, 0);
                var l = o.AddComponent<Label>();
                l.Width = 400; l.Height = 60; l.FontSize = 40; l.Text = text; l.Depth = 5;
                l.Effect = LabelEffect.Outline;
                return l;
            }
            Text("title", new Vector2(0, 500), "The Quill & Mere");
            var counter = Text("counter", new Vector2(0, -400), "0", clipped.Transform);
            // The component that drives the changes sits on an object of its own, outside the
            // widget tree.
            var scene = new SceneObject("scene").AddComponent<Scene>();
            scene.Counter = counter;
            scene.Tile = moving.Transform;
            return scene;
        }

        protected override void LateUpdate()
        {
            _frame++;
            // Changes fall on frames 20, 24 and so on up to 60, eleven in all, with still frames
            // between them. Nothing changes from 61 to 90, so the final pictures rest on what the
            // earlier partial draws left behind.
            if (_frame is >= 20 and <= 60 && _frame % 4 == 0)
            {
                // The text goes from "0" to "740" and gains a fourth digit at frame 28 (1036), so
                // the area to redraw changes size as well as content.
                Counter!.Text = (_frame * 37).ToString();
                // Eleven moves of (30, 7) take the tile from (-260, -100) to (70, -23); each one
                // must also clean up the place it left.
                Tile!.LocalPosition += new Vector3(30, 7, 0);
            }
            // The window as last shown: its back buffer before this frame draws (a still frame draws nothing).
            if (_frame == Frames && WindowShot != null)
            {
                // The image lives in native memory and must be unloaded by hand.
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, WindowShot);
                Raylib.UnloadImage(image);
            }
        }
    }

    /// <summary>
    /// Both runs write into the same folder, so the tag keeps their files apart.
    /// </summary>
    private static (string target, string window, int parts) Run(string dir, bool redrawEveryFrame)
    {
        var tag = redrawEveryFrame ? "whole" : "parts";
        var target = Path.Combine(dir, $"target-{tag}.png");
        var window = Path.Combine(dir, $"window-{tag}.png");
        var world = new World();
        var host = new WindowHost(world, new WindowOptions { Frames = Frames, ScreenshotPath = target, RedrawStillFrames = redrawEveryFrame });
        // The scene is built only once the window is open, with World.Current set before any
        // object is made.
        host.WindowOpened += () =>
        {
            World.Current = world;
            Scene.Build().WindowShot = window;
        };
        Assert.Equal(0, host.Run());
        return (target, window, host.PartFrames);
    }

    [Fact]
    public void Frames_drawn_again_only_where_they_changed_end_as_frames_drawn_whole()
    {
        // Fails with a hint when there is no display, so the test cannot pass without having drawn
        // anything.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "this test opens a window: run it under xvfb-run (./test.sh does)");
        var dir = Directory.CreateTempSubdirectory("quillmere-frames-").FullName;
        try
        {
            var parts = Run(dir, redrawEveryFrame: false);
            var whole = Run(dir, redrawEveryFrame: true);
            // Without this lower bound the comparison would also pass if the host had drawn every
            // frame whole. Five leaves room below the eleven changes.
            Assert.True(parts.parts >= 5, $"only {parts.parts} frames were drawn in part");
            // The reference run must contain no partial frame, or it would prove nothing about the
            // other.
            Assert.Equal(0, whole.parts);
            AssertSame(whole.target, parts.target, "the game screen");
            AssertSame(whole.window, parts.window, "the window");
        }
        finally
        {
            // The pictures go even when the test fails, which leaves the assertion message as the
            // only record of a difference.
            Directory.Delete(dir, true);
        }
    }

    private static void AssertSame(string expected, string actual, string what)
    {
        var a = Raylib.LoadImage(expected);
        var b = Raylib.LoadImage(actual);
        try
        {
            // Sizes are compared first because the loops take their bounds from the first image
            // alone.
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            var differ = 0;
            var first = "";
            for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var ca = Raylib.GetImageColor(a, x, y);
                var cb = Raylib.GetImageColor(b, x, y);
                // Alpha is left out; only the visible colour has to match, exactly and without
                // tolerance.
                if (ca.R == cb.R && ca.G == cb.G && ca.B == cb.B) continue;
                // The increment comes after the test for zero, so only the first differing pixel
                // is described while all of them are counted.
                if (differ++ == 0) first = $"({x}, {y}): {ca.R},{ca.G},{ca.B} against {cb.R},{cb.G},{cb.B}";
            }
            Assert.True(differ == 0, $"{what}: {differ} pixels differ, first at {first}");
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }
}
