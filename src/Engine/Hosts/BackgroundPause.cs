namespace Quillmere.Engine;

/// <summary>
/// The window's focus as the world sees it: like a phone app in the background, the world does
/// not step while the window has no focus, and on return the time away reaches its real-time
/// clock in one piece (stepping on as well would count that time twice).
/// </summary>
public sealed class BackgroundPause
{
    private double _lostAt;

    public bool Focused { get; private set; } = true;

    /// <summary>Feeds this frame's focus at wall-clock seconds <paramref name="now"/>; true when the world should step.</summary>
    public bool Frame(World world, bool focused, double now)
    {
        if (focused == Focused) return Focused;
        Focused = focused;
        if (focused) world.AddRealtime(Math.Max(0, now - _lostAt));
        else _lostAt = now;
        world.SetFocus(focused);
        return Focused;
    }
}
