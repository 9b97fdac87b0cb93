using System.Numerics;

namespace Quillmere.Engine.Overlay;

/// <summary>
/// Full-screen pages of the outside services (video ads, offerwall, consent form, login dialog) and the
/// bottom banner, drawn above every layer of the game. Blocking pages take every touch while open.
/// </summary>
public sealed class OverlaySystem : ITopmostDrawSystem
{
    private readonly List<OverlayScreen> _screens = new();

    /// <summary>The overlay of a world, added on first use.</summary>
    public static OverlaySystem For(World world)
    {
        var s = world.GetDrawSystem<OverlaySystem>();
        if (s == null)
        {
            s = new OverlaySystem();
            world.AddDrawSystem(s);
        }
        return s;
    }

    /// <summary>The overlay of the current world, or none without a world.</summary>
    public static OverlaySystem? Current => World.Current == null ? null : For(World.Current);

    public IReadOnlyList<OverlayScreen> Screens => _screens;

    /// <summary>A blocking page is open: the game beneath must ignore touches and the back key.</summary>
    public bool IsBlocking => _screens.Any(s => s.BlocksInput);

    public T? Find<T>() where T : OverlayScreen => _screens.OfType<T>().LastOrDefault();

    public void Open(OverlayScreen screen)
    {
        if (_screens.Contains(screen)) return;
        screen.Host = this;
        screen.Age = 0;
        _screens.Add(screen);
        screen.Opened();
    }

    private readonly System.Collections.Concurrent.ConcurrentQueue<OverlayScreen> _incoming = new();

    /// <summary>Opens a page from any thread (a service's worker): it opens on the game thread at the next frame.</summary>
    public void OpenSoon(OverlayScreen screen) => _incoming.Enqueue(screen);

    public void Close(OverlayScreen screen)
    {
        if (!_screens.Remove(screen)) return;
        screen.Host = null;
        screen.Closed();
    }

    public void Layout()
    {
        while (_incoming.TryDequeue(out var arrived)) Open(arrived);
        var dt = Time.UnscaledDeltaTime;
        foreach (var s in _screens.ToArray())
        {
            if (s.Host != this) continue;
            s.Age += dt;
            s.Step(dt);
        }
        var height = ScreenHeight();
        foreach (var t in Input.Touches)
        {
            if (t.Phase != TouchPhase.Ended) continue;
            var top = _screens.LastOrDefault(s => s.BlocksInput);
            if (top != null) { top.Tap(ToPage(top, t.Position, height)); continue; }
            foreach (var s in _screens.ToArray().Reverse())
                if (s.HitTest(ToPage(s, t.Position, height))) { s.Tap(ToPage(s, t.Position, height)); break; }
        }
        if (Input.GetKeyDown(Key.Escape)) _screens.LastOrDefault(s => s.BlocksInput)?.Back();
    }

    public void Draw(DrawList list)
    {
        var height = ScreenHeight();
        foreach (var s in _screens) if (!s.BlocksInput) s.Draw(new OverlayCanvas(list, PageTop(s, height), height));
        foreach (var s in _screens) if (s.BlocksInput) s.Draw(new OverlayCanvas(list, PageTop(s, height), height));
    }

    // Pages are laid out on the design page; the game screen may be taller (the widget root's).
    private static float ScreenHeight() => WidgetRoot.Current?.ScreenHeight ?? OverlayCanvas.Height;

    /// <summary>Where a page's top sits on the screen: centred, or at the bottom edge for a bottom strip.</summary>
    public static float PageTop(OverlayScreen s, float screenHeight)
    {
        var spare = MathF.Max(0, screenHeight - OverlayCanvas.Height);
        return s.AnchorsToBottom ? spare : spare / 2;
    }

    private static Vector2 ToPage(OverlayScreen s, Vector2 screen, float height) => screen - new Vector2(0, PageTop(s, height));
}

/// <summary>A named touch area of an overlay page.</summary>
public sealed record OverlayButton(string Name, RectF Rect);

/// <summary>One page of the overlay.</summary>
public abstract class OverlayScreen
{
    private readonly List<OverlayButton> _buttons = new();

    internal OverlaySystem? Host;

    public bool IsOpen => Host != null;
    public float Age { get; internal set; }
    public virtual bool BlocksInput => true;
    /// <summary>The page keeps to the screen's bottom edge on a taller screen (a banner), instead of its middle.</summary>
    public virtual bool AnchorsToBottom => false;
    public IReadOnlyList<OverlayButton> Buttons => _buttons;

    public RectF? ButtonRect(string name) => _buttons.FirstOrDefault(b => b.Name == name)?.Rect;

    protected void SetButtons(params OverlayButton[] buttons)
    {
        _buttons.Clear();
        _buttons.AddRange(buttons);
    }

    public void Close() => Host?.Close(this);

    public virtual void Opened() { }
    public virtual void Closed() { }
    public virtual void Step(float dt) { }
    public abstract void Draw(OverlayCanvas canvas);
    public virtual void Back() { }

    public virtual bool HitTest(Vector2 p) => _buttons.Any(b => b.Rect.Contains(p));

    public virtual void Tap(Vector2 p)
    {
        var hit = _buttons.LastOrDefault(b => b.Rect.Contains(p));
        if (hit != null) Pressed(hit.Name);
    }

    protected virtual void Pressed(string button) { }
}
