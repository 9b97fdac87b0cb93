using System.Numerics;

namespace Quillmere.Engine;

public enum ScrollMovement { Horizontal, Vertical, Both }

/// <summary>
/// Drags the content of its clipping panel (this object's panel): the panel moves and its clip
/// offset moves back, so the window stays and the content slides. Momentum after release, a
/// spring back into bounds, and optional horizontal pages that snap.
/// </summary>
public class ScrollView : Behaviour, IDragHandler
{
    private Vector2 _velocity;
    private bool _dragging;
    private Vector3 _origin;
    private bool _hasOrigin;
    private float? _pageTarget;

    public ScrollMovement Movement { get; set; } = ScrollMovement.Vertical;
    /// <summary>Keep moving after release, slowing down.</summary>
    public bool Momentum { get; set; } = true;
    /// <summary>How fast momentum dies (per second).</summary>
    public float Deceleration { get; set; } = 6f;
    /// <summary>How fast content springs back into bounds or to a page (per second).</summary>
    public float SpringStrength { get; set; } = 13f;
    /// <summary>Dragging past the bounds moves the content this much of the finger's travel.</summary>
    public float OverDrag { get; set; } = 0.5f;
    /// <summary>Content is kept inside the clip region (shorter content sits at the top or left).</summary>
    public bool RestrictWithinPanel { get; set; } = true;

    /// <summary>Width of a page when the view pages horizontally (0: free scrolling).</summary>
    public float PageWidth { get; set; }
    public int PageCount { get; set; }
    public int CurrentPage { get; private set; }
    public event Action<int>? PageChanged;
    public event Action? DragStarted, DragFinished;

    public bool IsDragging => _dragging;
    public Vector2 Velocity => _velocity;
    public Panel Panel => GetComponent<Panel>() ?? throw new InvalidOperationException("a scroll view needs a panel on its object");

    /// <summary>How far the content has moved from where it started (units, x right, y up).</summary>
    public Vector2 ScrollOffset
    {
        get { EnsureOrigin(); var d = Transform.LocalPosition - _origin; return new Vector2(d.X, d.Y); }
    }

    private void EnsureOrigin()
    {
        if (_hasOrigin) return;
        _origin = Transform.LocalPosition - new Vector3(-Panel.ClipOffset.X, -Panel.ClipOffset.Y, 0);
        _hasOrigin = true;
    }

    protected internal override void Awake() => EnsureOrigin();

    /// <summary>Moves the content by a local amount.</summary>
    public void MoveRelative(Vector2 d)
    {
        if (Movement == ScrollMovement.Horizontal) d.Y = 0;
        else if (Movement == ScrollMovement.Vertical) d.X = 0;
        if (d == Vector2.Zero) return;
        EnsureOrigin();
        Transform.LocalPosition += new Vector3(d, 0);
        Panel.ClipOffset -= d;
    }

    /// <summary>Puts the content back at its start.</summary>
    public void ResetPosition()
    {
        EnsureOrigin();
        MoveRelative(-ScrollOffset);
        _velocity = Vector2.Zero;
        _pageTarget = null;
        CurrentPage = 0;
    }

    /// <summary>Bounds of the widgets below this panel, in its local space (x, y bottom-left; y up).</summary>
    public RectF ContentBounds()
    {
        var b = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        // Walked by index with the matrices carried down: the spring asks every frame, and allocates nothing.
        for (var i = 0; i < Transform.ChildCount; i++) AddContent(Transform.GetChild(i), Matrix4x4.Identity, ref b);
        return b.X > b.Z ? default : new RectF(b.X, b.Y, b.Z - b.X, b.W - b.Y);
    }

    private static void AddContent(Transform t, Matrix4x4 parentToHere, ref Vector4 b)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return;
        var m = t.LocalMatrix * parentToHere;
        var cs = o.Components;
        for (var i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not Widget w || w.IsDestroyed || !w.Enabled) continue;
            var r = w.LocalRect;
            Add(ref b, Vector2.Transform(new Vector2(r.X, r.Y), m));
            Add(ref b, Vector2.Transform(new Vector2(r.X, r.Bottom), m));
            Add(ref b, Vector2.Transform(new Vector2(r.Right, r.Bottom), m));
            Add(ref b, Vector2.Transform(new Vector2(r.Right, r.Y), m));
        }
        for (var i = 0; i < t.ChildCount; i++) AddContent(t.GetChild(i), m, ref b);

        static void Add(ref Vector4 b, Vector2 p)
        {
            b.X = MathF.Min(b.X, p.X); b.Y = MathF.Min(b.Y, p.Y); b.Z = MathF.Max(b.Z, p.X); b.W = MathF.Max(b.W, p.Y);
        }
    }

    /// <summary>The move that would bring the content back inside the clip region (zero when inside).</summary>
    public Vector2 ConstrainOffset()
    {
        if (!RestrictWithinPanel) return Vector2.Zero;
        var b = ContentBounds();
        if (b.Width <= 0 && b.Height <= 0) return Vector2.Zero;
        var c = Panel.LocalClipRect;
        var d = Vector2.Zero;
        if (Movement != ScrollMovement.Vertical)
        {
            if (b.Width <= c.Width || b.X > c.X) d.X = c.X - b.X;
            else if (b.Right < c.Right) d.X = c.Right - b.Right;
        }
        if (Movement != ScrollMovement.Horizontal)
        {
            // y up: Bottom is the top edge.
            if (b.Height <= c.Height || b.Bottom < c.Bottom) d.Y = c.Bottom - b.Bottom;
            else if (b.Y > c.Y) d.Y = c.Y - b.Y;
        }
        return d;
    }

    void IDragHandler.OnDragStart()
    {
        _dragging = true;
        _velocity = Vector2.Zero;
        _pageTarget = null;
        DragStarted?.Invoke();
    }

    void IDragHandler.OnDrag(Vector2 screenDelta)
    {
        var root = WidgetRoot.Find(this);
        var scale = root?.Scale ?? 1;
        var d = new Vector2(screenDelta.X, -screenDelta.Y) / (scale == 0 ? 1 : scale);
        if (Movement == ScrollMovement.Horizontal) d.Y = 0;
        else if (Movement == ScrollMovement.Vertical) d.X = 0;
        var out0 = ConstrainOffset();
        // Past the bounds the content follows the finger only partly.
        if (out0.X != 0 && MathF.Sign(out0.X) != MathF.Sign(d.X)) d.X *= OverDrag;
        if (out0.Y != 0 && MathF.Sign(out0.Y) != MathF.Sign(d.Y)) d.Y *= OverDrag;
        MoveRelative(d);
        var dt = MathF.Max(Time.UnscaledDeltaTime, 1e-4f);
        _velocity = Vector2.Lerp(_velocity, d / dt, 0.5f);
    }

    void IDragHandler.OnDragEnd()
    {
        _dragging = false;
        if (!Momentum) _velocity = Vector2.Zero;
        if (PageWidth > 0 && PageCount > 0) SnapToPage();
        DragFinished?.Invoke();
    }

    private void SnapToPage()
    {
        var at = -ScrollOffset.X / PageWidth;
        int page;
        if (_velocity.X < -PageWidth * 0.5f) page = (int)MathF.Floor(at) + 1;
        else if (_velocity.X > PageWidth * 0.5f) page = (int)MathF.Ceiling(at) - 1;
        else page = (int)MathF.Round(at);
        MoveToPage(page, false);
    }

    /// <summary>Goes to a page (clamped), at once or with the spring.</summary>
    public void MoveToPage(int page, bool instant)
    {
        page = Math.Clamp(page, 0, Math.Max(0, PageCount - 1));
        _velocity = Vector2.Zero;
        var target = -page * PageWidth;
        if (instant) { MoveRelative(new Vector2(target - ScrollOffset.X, 0)); _pageTarget = null; }
        else _pageTarget = target;
        if (page != CurrentPage) { CurrentPage = page; PageChanged?.Invoke(page); }
    }

    protected internal override void LateUpdate()
    {
        if (_dragging) return;
        var dt = Time.UnscaledDeltaTime;
        var k = 1 - MathF.Exp(-SpringStrength * dt);
        if (_pageTarget is { } target)
        {
            var dx = target - ScrollOffset.X;
            if (MathF.Abs(dx) < 0.5f) { MoveRelative(new Vector2(dx, 0)); _pageTarget = null; }
            else MoveRelative(new Vector2(dx * k, 0));
            return;
        }
        var fix = ConstrainOffset();
        if (fix != Vector2.Zero)
        {
            _velocity = Vector2.Zero;
            MoveRelative(fix.LengthSquared() < 0.25f ? fix : fix * k);
            return;
        }
        if (_velocity.LengthSquared() > 1f)
        {
            MoveRelative(_velocity * dt);
            _velocity *= MathF.Exp(-Deceleration * dt);
        }
        else _velocity = Vector2.Zero;
    }
}
