using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Quillmere.Engine;

public sealed class WindowOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public string Title { get; set; } = "The Quill & Mere";
    /// <summary>Stop after this many frames (0 = run until closed).</summary>
    public int Frames { get; set; }
    /// <summary>Save the last frame's design screen here as PNG.</summary>
    public string? ScreenshotPath { get; set; }
    public int TargetFps { get; set; } = 60;
    /// <summary>Draw every frame even when it looks like the last one (to compare what showing it again saves).</summary>
    public bool RedrawStillFrames { get; set; }
    /// <summary>The smallest window the player can shrink it to, in pixels.</summary>
    public int MinWidth { get; set; } = 270;
    public int MinHeight { get; set; } = 480;
    /// <summary>A PNG for the window's icon; none leaves the system's.</summary>
    public string? IconPath { get; set; }
}

/// <summary>
/// Runs a world in a raylib window: the game screen (720 units wide, 1280 to 1560 high as the widget root
/// fits it) drawn into a render texture and letterboxed into the window; the mouse is touch 0, Escape is
/// the back key.
/// </summary>
public sealed class WindowHost
{
    private static readonly (KeyboardKey rl, Key key)[] KeyMap =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4),
        (KeyboardKey.F5, Key.F5), (KeyboardKey.F6, Key.F6), (KeyboardKey.F7, Key.F7), (KeyboardKey.F8, Key.F8),
        (KeyboardKey.F9, Key.F9), (KeyboardKey.F10, Key.F10), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.A, Key.A), (KeyboardKey.C, Key.C), (KeyboardKey.V, Key.V), (KeyboardKey.X, Key.X), (KeyboardKey.Z, Key.Z),
    };

    public WindowHost(World world, WindowOptions options)
    {
        World = world;
        Options = options;
    }

    public World World { get; }
    public WindowOptions Options { get; }
    public RaylibRenderer Renderer { get; } = new();
    public int FramesRun { get; private set; }
    /// <summary>Frames that looked like the one before and were shown again instead of drawn.</summary>
    public int StillFrames { get; private set; }
    /// <summary>Frames drawn again only where they changed.</summary>
    public int PartFrames { get; private set; }
    /// <summary>Stands in for the window system's focus when set (a display server without a window manager never takes it).</summary>
    public bool? FocusOverride { get; set; }

    // How often a window that draws nothing new shows its last frame again (in front and in the background),
    // and how often a window in the background looks for events.
    private const double RepresentSeconds = 1;
    private const double BackgroundRepresentSeconds = 2;
    private const int BackgroundPollMs = 50;

    /// <summary>Called once after the window exists, before the first frame (GPU set-up of the game).</summary>
    public event Action? WindowOpened;

    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Letterbox of the design screen in a window: scale and top-left offset.</summary>
    public static (float scale, float offsetX, float offsetY) Letterbox(int windowWidth, int windowHeight, int designWidth, int designHeight)
    {
        var scale = MathF.Min(windowWidth / (float)designWidth, windowHeight / (float)designHeight);
        var ox = (windowWidth - designWidth * scale) / 2f;
        var oy = (windowHeight - designHeight * scale) / 2f;
        return (scale, ox, oy);
    }

    /// <summary>Window pixels to design units.</summary>
    public static Vector2 WindowToDesign(Vector2 p, int windowWidth, int windowHeight, int designWidth, int designHeight)
    {
        var (s, ox, oy) = Letterbox(windowWidth, windowHeight, designWidth, designHeight);
        return new Vector2((p.X - ox) / s, (p.Y - oy) / s);
    }

    /// <summary>Runs until the window closes, the game quits or the frame budget ends. Returns the exit code.</summary>
    public int Run()
    {
        if (!HasDisplay())
        {
            Console.Error.WriteLine("No display: set DISPLAY or WAYLAND_DISPLAY (or run under xvfb-run) to open the game window.");
            return 3;
        }
        var librariesBefore = MappedLibraries();
        World.MakeCurrent();
        VideoPlayer.WaitForFrames = false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        RaylibRenderer.NewContext();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The game window could not be opened.");
            return 4;
        }
        PinLibrariesLoadedSince(librariesBefore);
        Raylib.SetWindowMinSize(Options.MinWidth, Options.MinHeight);
        if (Raylib.GetScreenWidth() < Options.MinWidth || Raylib.GetScreenHeight() < Options.MinHeight)
            Raylib.SetWindowSize(Math.Max(Options.MinWidth, Raylib.GetScreenWidth()), Math.Max(Options.MinHeight, Raylib.GetScreenHeight()));
        SetIcon(Options.IconPath);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Options.TargetFps);
        var (dw, dh) = ScreenSize(World);
        var target = LoadTarget(dw, dh);
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        Renderer.DesignTarget = target;
        Device.DeviceServices.ScreenCapture = () => Device.RenderTextureCapture.Read(target);
        var presenter = new Presenter(Options.RedrawStillFrames);
        WindowOpened?.Invoke();
        var quit = false;
        var pause = new BackgroundPause();
        var sampler = new InputSampler();
        var queued = new QueuedInput();
        var keysDown = new List<Key>();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var damage = new FrameDamage();
        var lastFrame = 0.0;
        var frameLength = 1.0 / (Options.TargetFps > 0 ? Options.TargetFps : 60);
        World.QuitRequested += () => quit = true;
        try
        {
            while (!Raylib.WindowShouldClose() && !quit)
            {
                var frameStart = wall.Elapsed.TotalSeconds;
                // Our own clock: a frame shown again never reaches raylib's frame timer.
                var dt = FramesRun == 0 ? (float)frameLength : (float)Math.Min(frameStart - lastFrame, 0.1);
                lastFrame = frameStart;
                // Scripted runs (a frame budget) are not interactive and never pause.
                var focused = pause.Frame(World, (FocusOverride ?? Raylib.IsWindowFocused()) || Options.Frames > 0, wall.Elapsed.TotalSeconds);

                var ww = Raylib.GetScreenWidth();
                var wh = Raylib.GetScreenHeight();
                Screen.Width = ww;
                Screen.Height = wh;
                if (!focused)
                {
                    // The world waits: look for window events a few times a second and draw nothing, but for the
                    // last frame shown again now and then (a window uncovered without a compositor needs it) and
                    // at once when the window's size changed; nothing at all while it is minimised.
                    var minimised = Raylib.IsWindowMinimized();
                    if (!minimised && (presenter.Size != (ww, wh) || frameStart - presenter.Last > presenter.RepresentEvery(inFront: false)))
                        presenter.Show(target, ww, wh, dw, dh, FrameChange.Same, default, frameStart);
                    else Raylib.PollInputEvents();
                    Thread.Sleep(BackgroundPollMs);
                    continue;
                }
                // The start sequence fits the root to the window: the target, the mouse and the screenshot follow it.
                if (ScreenSize(World) is var size && size != (dw, dh))
                {
                    Raylib.UnloadRenderTexture(target);
                    (dw, dh) = size;
                    target = LoadTarget(dw, dh);
                    Renderer.DesignTarget = target;
                    damage.Reset();
                }
                var mouse = WindowToDesign(Raylib.GetMousePosition(), ww, wh, dw, dh);
                var keys = keysDown;
                keys.Clear();
                foreach (var (rl, key) in KeyMap) if (Raylib.IsKeyDown(rl)) keys.Add(key);
                queued.Take();
                var (pointerDown, frameKeys) = sampler.Frame(Raylib.IsMouseButtonDown(MouseButton.Left), queued.Clicked, keys, queued.Keys);
                Input.BeginFrame(pointerDown, mouse, frameKeys, queued.Typed.ToString());
                queued.Clear();

                World.Step(dt);
                // A second look at the input between the step and the drawing: a click pressed and let go within
                // one look is invisible to raylib, so looking twice a frame halves the time in which it can hide.
                queued.Take();
                Raylib.PollInputEvents();
                queued.Take();

                var change = damage.Compare(World.DrawList, dw, dh, out var region);
                if (Options.RedrawStillFrames) change = FrameChange.Whole;
                if (change == FrameChange.Same && presenter.Size == (ww, wh))
                {
                    // Nothing on the game screen changed: the window still shows this frame. Wait out the
                    // frame instead of drawing it again, showing it afresh only now and then.
                    if (frameStart - presenter.Last > presenter.RepresentEvery(inFront: true)) presenter.Show(target, ww, wh, dw, dh, FrameChange.Same, default, frameStart);
                    else
                    {
                        var rest = frameLength - (wall.Elapsed.TotalSeconds - frameStart);
                        if (rest > 0.001) Thread.Sleep(TimeSpan.FromSeconds(rest));
                    }
                    StillFrames++;
                }
                else
                {
                    if (change != FrameChange.Same)
                    {
                        // The target keeps the last frame: a change in one part is drawn again there only.
                        Raylib.BeginTextureMode(target);
                        Renderer.Render(World.DrawList, change == FrameChange.Part ? region : null);
                        Raylib.EndTextureMode();
                        damage.Commit();
                        if (change == FrameChange.Part) PartFrames++;
                    }
                    presenter.Show(target, ww, wh, dw, dh, change, region, wall.Elapsed.TotalSeconds);
                }
                FramesRun++;

                if (Options.Frames > 0 && FramesRun >= Options.Frames) break;
            }
            if (!string.IsNullOrEmpty(Options.ScreenshotPath)) SaveScreenshot(target, Options.ScreenshotPath!);
        }
        finally
        {
            Device.DeviceServices.ScreenCapture = null;
            // The managers of this run live on its scene: end them while the window's context is
            // still there, so nothing of this run stays behind for whatever runs next in the process.
            TearDownScene(World);
            Raylib.UnloadRenderTexture(target);
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static void SetIcon(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return;
        var icon = Raylib.LoadImage(path);
        if (icon.Width <= 0) return;
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    // What raylib reports only until its next poll: queued key presses, typed characters and a fresh click.
    private sealed class QueuedInput
    {
        public readonly List<Key> Keys = new();
        public readonly System.Text.StringBuilder Typed = new();
        public bool Clicked;

        public void Take()
        {
            for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
                foreach (var (rl, key) in KeyMap) if ((int)rl == k) Keys.Add(key);
            for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed()) Typed.Append(char.ConvertFromUtf32(ch));
            Clicked |= Raylib.IsMouseButtonPressed(MouseButton.Left);
        }

        public void Clear()
        {
            Keys.Clear();
            Typed.Clear();
            Clicked = false;
        }
    }

    /// <summary>The game screen in units: the widget root's, the design screen while there is none.</summary>
    public static (int Width, int Height) ScreenSize(World world) =>
        WidgetRoot.Of(world) is { } root
            ? ((int)MathF.Round(root.ScreenWidth), (int)MathF.Round(root.ScreenHeight))
            : (EngineInfo.DesignWidth, EngineInfo.DesignHeight);

    private static RenderTexture2D LoadTarget(int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return target;
    }

    // GLFW and the GL driver load their libraries when a window opens and unload them when it
    // closes, while the driver can leave thread-exit hooks behind that then jump into unmapped code
    // (a test host crashed that way). Our own reference keeps them mapped for the life of the process.
    private static readonly HashSet<string> s_Pinned = new();

    private static HashSet<string> MappedLibraries()
    {
        var found = new HashSet<string>();
        if (!OperatingSystem.IsLinux()) return found;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var i = line.IndexOf('/');
            if (i >= 0 && line.Contains(".so") && !line.EndsWith(" (deleted)")) found.Add(line[i..]);
        }
        return found;
    }

    private static void PinLibrariesLoadedSince(HashSet<string> before)
    {
        lock (s_Pinned)
            foreach (var lib in MappedLibraries())
                if (!before.Contains(lib) && s_Pinned.Add(lib))
                    System.Runtime.InteropServices.NativeLibrary.TryLoad(lib, out _);
    }

    private static void TearDownScene(World world)
    {
        World.Current = world;
        world.LoadScene();
        foreach (var r in world.Roots.ToArray()) SceneObject.DestroyImmediate(r);
        World.Current = null;
    }

    /// <summary>
    /// Puts the design target into the window. Where the driver keeps the window's back buffer from one swap to the
    /// next (the software renderer copies it to the window), a frame that changed in one part is put there only, and
    /// showing the last frame again is a swap alone; elsewhere every showing draws the whole window.
    /// </summary>
    private sealed class Presenter(bool always)
    {
        private bool? _keepsBackBuffer;

        public (int W, int H) Size { get; private set; }
        public double Last { get; private set; }

        public double RepresentEvery(bool inFront) =>
            _keepsBackBuffer == true ? RepresentSeconds / 4 : inFront ? RepresentSeconds : BackgroundRepresentSeconds;

        /// <summary>Shows the target after a frame of <paramref name="change"/> (<see cref="FrameChange.Same"/>: the last frame again).</summary>
        public void Show(RenderTexture2D target, int ww, int wh, int dw, int dh, FrameChange change, RectF region, double now)
        {
            _keepsBackBuffer ??= !always && ProbeBackBuffer();
            if (Size != (ww, wh)) _resizedAt = now;
            // A resized window gets new buffers when the driver next looks, not when we do: draw it whole for a while.
            var settled = now - _resizedAt > SettleSeconds;
            Raylib.BeginDrawing();
            if (!settled || _keepsBackBuffer != true || change == FrameChange.Whole) Draw(target, ww, wh, dw, dh, null);
            else if (change == FrameChange.Part) Draw(target, ww, wh, dw, dh, region);
            Raylib.EndDrawing();
            Size = (ww, wh);
            Last = now;
        }

        private const double SettleSeconds = 1;
        private double _resizedAt = double.NegativeInfinity;

        private static void Draw(RenderTexture2D target, int ww, int wh, int dw, int dh, RectF? region)
        {
            var (s, ox, oy) = Letterbox(ww, wh, dw, dh);
            if (region is { } r)
            {
                // The window's pixels under the region, a pixel more each way for the filtering.
                var x0 = (int)MathF.Floor(ox + r.X * s) - 1; var y0 = (int)MathF.Floor(oy + r.Y * s) - 1;
                var x1 = (int)MathF.Ceiling(ox + r.Right * s) + 1; var y1 = (int)MathF.Ceiling(oy + r.Bottom * s) + 1;
                Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
            }
            else Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            // Render textures are stored upside down: flip the source rectangle.
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, dw, -dh), new Rectangle(ox, oy, dw * s, dh * s),
                Vector2.Zero, 0, new RlColor(255, 255, 255, 255));
            if (region != null) Raylib.EndScissorMode();
        }

        // One swap of a known colour, then a look at the back buffer: the same colour means swaps copy.
        private static bool ProbeBackBuffer()
        {
            var probe = new RlColor(3, 5, 7, 255);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(probe);
            Raylib.EndDrawing();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (image.Width <= 0 || image.Height <= 0) return false;
                var c = Raylib.GetImageColor(image, image.Width / 2, image.Height / 2);
                return c.R == probe.R && c.G == probe.G && c.B == probe.B;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    private static void SaveScreenshot(RenderTexture2D target, string path)
    {
        var img = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref img);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
    }
}
