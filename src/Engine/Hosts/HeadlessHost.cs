using System.Numerics;

namespace Quillmere.Engine;

/// <summary>
/// Runs a world without a window: a virtual clock stepped frame by frame by the caller,
/// scripted touches and keys, and a renderer that records each frame's draw list.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly HashSet<Key> _keysHeld = new();
    private readonly HashSet<Key> _keysOnce = new();
    private readonly HashSet<Key> _keysFrame = new();
    private string _typed = "";
    private bool _pointerDown;
    private Vector2 _pointer;
    private bool _releaseNext;

    public HeadlessHost(float frameSeconds = 1f / 60f)
    {
        FrameSeconds = frameSeconds;
        World = new World { ThrowOnError = true };
        World.MakeCurrent();
        // The virtual clock outruns the decoder: wait for each frame so runs repeat exactly.
        VideoPlayer.WaitForFrames = true;
    }

    public World World { get; }
    public float FrameSeconds { get; set; }
    public RecordingRenderer Renderer { get; } = new();

    /// <summary>Runs one frame of <see cref="FrameSeconds"/> (or the given seconds).</summary>
    public void Step(float? seconds = null)
    {
        if (World.Current != World) World.Current = World;
        var keys = _keysFrame;
        keys.Clear();
        keys.UnionWith(_keysHeld);
        keys.UnionWith(_keysOnce);
        _keysOnce.Clear();
        Input.BeginFrame(_pointerDown, _pointer, keys, _typed);
        _typed = "";
        if (_releaseNext) { _pointerDown = false; _releaseNext = false; }
        World.Step(seconds ?? FrameSeconds);
        Renderer.Render(World.DrawList);
    }

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until the virtual clock has advanced by at least <paramref name="seconds"/>.</summary>
    public void StepSeconds(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameSeconds - 1e-9);
        StepFrames(Math.Max(1, frames));
    }

    /// <summary>Steps until the condition holds; false when it never did within the frame budget.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    // ---- scripted input (design units, origin top-left) ----

    public void TouchDown(Vector2 position) { _pointer = position; _pointerDown = true; }
    public void TouchMove(Vector2 position) => _pointer = position;
    public void TouchUp() => _pointerDown = false;

    /// <summary>A press this frame and its release on the next (each frame sees one phase).</summary>
    public void Tap(Vector2 position)
    {
        TouchDown(position);
        Step();
        TouchUp();
        Step();
    }

    public void PressKey(Key key) => _keysOnce.Add(key);
    public void HoldKey(Key key, bool held) { if (held) _keysHeld.Add(key); else _keysHeld.Remove(key); }
    public void Type(string text) => _typed += text;

    /// <summary>The window losing or regaining focus, with the seconds spent away.</summary>
    public void SetFocus(bool focus, double secondsAway = 0)
    {
        if (focus && secondsAway > 0) World.AddRealtime(secondsAway);
        World.SetFocus(focus);
    }

    public void Dispose()
    {
        World.LoadScene();
        foreach (var r in World.Roots.ToArray()) SceneObject.DestroyImmediate(r);
        if (World.Current == World) World.Current = null;
    }
}

/// <summary>Keeps the last frame's draw commands for tests to read.</summary>
public sealed class RecordingRenderer : IRenderer
{
    public List<DrawCommand> LastFrame { get; } = new();
    public Color LastClearColor { get; private set; }
    public int FramesRendered { get; private set; }

    public void Render(DrawList list)
    {
        LastFrame.Clear();
        LastFrame.AddRange(list.Commands);
        LastClearColor = list.ClearColor;
        FramesRendered++;
    }
}
