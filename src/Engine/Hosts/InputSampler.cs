using System.Numerics;

namespace Quillmere.Engine;

/// <summary>
/// Turns what the window saw since the last frame into the frame's input, so that a press released before
/// the frame was sampled still counts: such a key or click is held down for one frame and let go the next.
/// The window reports the state at sampling time plus the presses it queued meanwhile.
/// </summary>
public sealed class InputSampler
{
    private readonly HashSet<Key> m_HeldForOneFrame = new();
    private readonly HashSet<Key> m_Keys = new();
    private readonly List<Key> m_Result = new();
    private bool m_ClickHeld;
    private bool m_ClickWaiting;
    private bool m_WasDown;

    /// <summary>One frame of input.</summary>
    /// <param name="pointerDown">The button is down now.</param>
    /// <param name="pointerPressed">The button went down since the last frame (it may be up again already).</param>
    /// <param name="keysDown">Keys down now.</param>
    /// <param name="keysPressed">Keys that went down since the last frame (they may be up again already).</param>
    public (bool PointerDown, List<Key> Keys) Frame(bool pointerDown, bool pointerPressed, IEnumerable<Key> keysDown, IEnumerable<Key> keysPressed)
    {
        // Reused from frame to frame: a frame of input makes no garbage.
        var keys = m_Keys;
        keys.Clear();
        keys.UnionWith(keysDown);
        // A key held for one frame by us is let go now, unless it is really down.
        m_HeldForOneFrame.Clear();
        foreach (var k in keysPressed)
            if (keys.Add(k)) m_HeldForOneFrame.Add(k);

        bool down;
        if (m_ClickHeld)
        {
            // The quick click's frame is over: let it go; a click that came meanwhile waits for the next frame.
            m_ClickHeld = false;
            m_ClickWaiting |= pointerPressed;
            down = false;
        }
        else if (!pointerDown && (pointerPressed || m_ClickWaiting) && !m_WasDown)
        {
            m_ClickHeld = true;
            m_ClickWaiting = false;
            down = true;
        }
        else
        {
            m_ClickWaiting = false;
            down = pointerDown;
        }
        m_WasDown = down;
        m_Result.Clear();
        m_Result.AddRange(keys);
        return (down, m_Result);
    }
}
