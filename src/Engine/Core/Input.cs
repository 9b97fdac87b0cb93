using System.Numerics;

namespace Quillmere.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public enum Key
{
    None, Escape, Enter, Backspace, Delete, Tab, Space, Left, Right, Up, Down, Home, End,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, A, C, V, X, Z,
}

/// <summary>One touch this frame, in design-screen units (origin top-left, y down).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Touches, keys and typed text of the current frame.</summary>
public static class Input
{
    private static readonly List<Touch> _touches = new();
    private static readonly HashSet<Key> _down = new();
    private static readonly HashSet<Key> _pressed = new();
    private static readonly HashSet<Key> _released = new();
    private static bool _pointerDown;
    private static Vector2 _pointer;

    public static IReadOnlyList<Touch> Touches => _touches;
    public static int TouchCount => _touches.Count;
    public static Touch GetTouch(int index) => _touches[index];

    /// <summary>Pointer position in design units, pressed or not.</summary>
    public static Vector2 PointerPosition => _pointer;
    public static bool PointerDown => _pointerDown;

    /// <summary>Characters typed this frame (text input widgets read it).</summary>
    public static string InputString { get; private set; } = "";

    public static bool GetKeyDown(Key key) => _pressed.Contains(key);
    public static bool GetKey(Key key) => _down.Contains(key);
    public static bool GetKeyUp(Key key) => _released.Contains(key);

    /// <summary>Feeds one frame's raw input. Hosts call this once per frame before anything else runs.</summary>
    private static readonly HashSet<Key> _now = new();

    public static void BeginFrame(bool pointerDown, Vector2 pointer, IEnumerable<Key> keysDown, string typed)
    {
        _touches.Clear();
        var delta = pointer - _pointer;
        if (pointerDown && !_pointerDown) _touches.Add(new Touch(0, pointer, Vector2.Zero, TouchPhase.Began));
        else if (pointerDown) _touches.Add(new Touch(0, pointer, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        else if (_pointerDown) _touches.Add(new Touch(0, pointer, delta, TouchPhase.Ended));
        _pointerDown = pointerDown;
        _pointer = pointer;

        _pressed.Clear();
        _released.Clear();
        var now = _now;
        now.Clear();
        now.UnionWith(keysDown);
        foreach (var k in now) if (!_down.Contains(k)) _pressed.Add(k);
        foreach (var k in _down) if (!now.Contains(k)) _released.Add(k);
        _down.Clear();
        _down.UnionWith(now);
        InputString = typed;
    }

    /// <summary>Drops this frame's touches, so whatever reads input later in the frame sees none.</summary>
    public static void ResetInputAxes() => _touches.Clear();

    internal static void Reset()
    {
        _touches.Clear(); _down.Clear(); _pressed.Clear(); _released.Clear();
        _pointerDown = false; _pointer = Vector2.Zero; InputString = "";
    }
}
