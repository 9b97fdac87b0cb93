using System.Numerics;

namespace Quillmere.Engine;

/// <summary>
/// The top of the widget tree: the design screen (720 × 1280 units, its height stretched up
/// to 1560 on taller screens), the conversions between screen, world and widget coordinates,
/// touch routing to colliders, and the layout and draw passes of the frame.
/// </summary>
public sealed class WidgetRoot : Behaviour, IDrawSystem
{
    public const float MaxStretch = ScreenFit.MaxStretch;

    private readonly MeshBuilder _builder = new();
    private readonly List<PanelEntry> _panels = new();
    private readonly List<PanelEntry> _panelPool = new();
    private readonly Dictionary<int, TouchState> _touches = new();
    private int _order;
    private SceneCamera? _camera;
    private SceneObject? _hovered;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);

    public float DesignWidth { get; private set; } = EngineInfo.DesignWidth;
    public float DesignHeight { get; private set; } = EngineInfo.DesignHeight;
    /// <summary>Height of the game screen in units (1280 on the design screen, up to 1560 when stretched).</summary>
    public float ScreenHeight { get; private set; } = EngineInfo.DesignHeight;
    public float ScreenWidth { get; private set; } = EngineInfo.DesignWidth;
    /// <summary>Stretch of the game screen along the device's longer axis.</summary>
    public Vector2 Ratio { get; private set; } = Vector2.One;
    /// <summary>Letterbox offset: half the extra length along the stretched axis, in units.</summary>
    public Vector2 FixPixel { get; private set; }
    public bool IsPortrait { get; private set; } = true;

    /// <summary>Off: every widget makes its quads anew each frame (to compare with keeping them).</summary>
    public static bool KeepQuads { get; set; } = true;

    /// <summary>Units the pointer must travel from its press before it counts as a drag (no click then).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The screen rectangle in root space (centred, y up).</summary>
    public RectF RootRect => new(-ScreenWidth / 2, -ScreenHeight / 2, ScreenWidth, ScreenHeight);

    /// <summary>The last root made in the current world.</summary>
    public static WidgetRoot? Current => World.Current is { } w ? Of(w) : null;

    private World? _registeredIn;

    /// <summary>The live root of a world (the last one made).</summary>
    public static WidgetRoot? Of(World world)
    {
        var live = world.Registry<WidgetRoot>();
        for (var i = live.Count - 1; i >= 0; i--)
        {
            var r = live[i];
            if (!IsAlive(r)) { live.RemoveAt(i); continue; }
            if (r.SceneObject.World == world) return r;
        }
        return null;
    }

    /// <summary>Makes the widget root of the current world unless it has one (kept across scenes).</summary>
    public static WidgetRoot Create(string name = "UIRoot")
    {
        var existing = Current;
        if (existing != null) return existing;
        var obj = new SceneObject(name) { KeepAcrossScenes = true };
        return obj.AddComponent<WidgetRoot>();
    }

    /// <summary>The root above a component, else its world's.</summary>
    public static WidgetRoot? Find(Component c)
    {
        if (!c.IsAttached) return null;
        return c.SceneObject.GetComponentInParent<WidgetRoot>() ?? (c.SceneObject.World is { } w ? Of(w) : null);
    }

    // Any object can become the root: adding the component registers it with its world.
    protected internal override void Awake()
    {
        SceneObject.World?.AddDrawSystem(this);
        _registeredIn = SceneObject.World;
        _registeredIn?.Enlist(this);
    }

    protected internal override void OnDestroy() => _registeredIn?.Registry<WidgetRoot>().Remove(this);

    /// <summary>
    /// Fits the design screen to a device screen of the given pixels (<see cref="ScreenFit"/>). The game's
    /// orientation decides the axis; without one, the device's own shape does.
    /// </summary>
    public void SetDeviceScreen(int width, int height, bool? portrait = null)
    {
        IsPortrait = portrait ?? height >= width;
        var fit = ScreenFit.Of(width, height, DesignWidth, DesignHeight, IsPortrait);
        Ratio = fit.Ratio;
        FixPixel = fit.FixPixel;
        ScreenWidth = fit.Size.X;
        ScreenHeight = fit.Size.Y;
    }

    /// <summary>Uniform scale of the root (world units per widget unit).</summary>
    public float Scale
    {
        get => Transform.LocalScale.X;
        set => Transform.LocalScale = new Vector3(value, value, 1);
    }

    // ---- coordinates ----

    /// <summary>Design-screen point (origin top-left, y down) to world.</summary>
    public Vector3 ScreenToWorld(Vector2 screen) =>
        Transform.TransformPoint(new Vector3(screen.X - ScreenWidth / 2, ScreenHeight / 2 - screen.Y, 0));

    public Vector2 WorldToScreen(Vector3 world)
    {
        var p = Transform.InverseTransformPoint(world);
        return new Vector2(p.X + ScreenWidth / 2, ScreenHeight / 2 - p.Y);
    }

    /// <summary>Design-screen point to root (widget) coordinates, clamped to the largest screen (720 × 1560).</summary>
    public Vector2 ScreenToRoot(Vector2 screen, bool clamp = false) =>
        ScreenToRoot(screen, new Vector2(ScreenWidth, ScreenHeight), new Vector2(DesignWidth, DesignHeight), clamp);

    /// <summary>The one screen-to-root conversion: a point of a screen of the given size to root units (centred,
    /// y up), optionally clamped to the largest screen of the design.</summary>
    public static Vector2 ScreenToRoot(Vector2 screen, Vector2 screenSize, Vector2 design, bool clamp)
    {
        var p = new Vector2(screen.X - screenSize.X / 2, screenSize.Y / 2 - screen.Y);
        if (clamp) p = new Vector2(Math.Clamp(p.X, -design.X / 2, design.X / 2), Math.Clamp(p.Y, -design.Y * MaxStretch / 2, design.Y * MaxStretch / 2));
        return p;
    }

    /// <summary>Design-screen point into a transform's local space.</summary>
    public Vector2 ScreenToLocal(Transform t, Vector2 screen)
    {
        var p = t.InverseTransformPoint(ScreenToWorld(screen));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Matrix from a transform's local space to the design screen.</summary>
    public Matrix4x4 LocalToScreen(Transform t)
    {
        if (_frameDepth == 0) UpdateWorldToScreen();
        return t.WorldMatrix * _worldToScreen;
    }

    private Matrix4x4 _worldToScreen;
    private int _frameDepth;

    private void UpdateWorldToScreen()
    {
        Matrix4x4.Invert(Transform.WorldMatrix, out var inv);
        _worldToScreen = inv * new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, ScreenWidth / 2, ScreenHeight / 2, 0, 1);
    }

    /// <summary>The widget's rectangle on the design screen (bounds of its corners).</summary>
    public RectF ScreenRect(Widget w) => Bounds(LocalToScreen(w.Transform), w.LocalRect);

    /// <summary>A panel's own clip region on the design screen (not cut by panels above it).</summary>
    public RectF ScreenClip(Panel p) => Bounds(LocalToScreen(p.Transform), p.LocalClipRect);

    // ---- frame ----

    protected internal override void Update() => RouteTouches();

    public void Layout()
    {
        if (!IsActiveAndEnabled) return;
        LayoutWalk(Transform);
    }

    private static void LayoutWalk(Transform t)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return;
        var cs = o.Components;
        for (var i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c is Widget w && w.Enabled) { w.ApplyAnchors(); w.OnLayout(); }
            else if (c is ILayoutGroup g && c is Behaviour b && b.Enabled) g.DoLayout();
        }
        for (var i = 0; i < t.ChildCount; i++) LayoutWalk(t.GetChild(i));
    }

    public void Draw(DrawList list)
    {
        if (!IsActiveAndEnabled) return;
        UpdateWorldToScreen();
        _frameDepth++;
        try { DrawPanels(list); }
        finally { _frameDepth--; }
    }

    private void DrawPanels(DrawList list)
    {
        Collect(forHits: false);
        _builder.BeginFrame(list);
        foreach (var p in _panels)
        {
            if (p.Clip is { Width: <= 0 } or { Height: <= 0 }) continue;
            _builder.BeginPanel(p.Clip, p.Softness, p.Depth);
            foreach (var w in p.Widgets)
            {
                var m = w.ScreenMatrix;
                if (w.CullByRect && p.Clip is { } c && !Bounds(m, w.LocalRect).Overlaps(c)) continue;
                _builder.BeginWidget(w, m);
                if (KeepQuads && w.KeepsQuads) _builder.FillKept(w);
                else w.Fill(_builder);
            }
        }
    }

    // ---- collecting the tree ----

    private sealed class PanelEntry
    {
        public Panel? Panel;
        public int Depth, Order;
        public RectF? Clip;
        public Vector2 Softness;
        public readonly List<Widget> Widgets = new();
        public readonly List<int> WidgetOrder = new();
        public readonly List<WidgetCollider> Colliders = new();
    }

    private void Collect(bool forHits)
    {
        foreach (var p in _panels) { p.Widgets.Clear(); p.Colliders.Clear(); _panelPool.Add(p); }
        _panels.Clear();
        _order = 0;
        _camera = SceneObject.World is { } world ? SceneCamera.Of(world) : null;
        // The root's own space maps to the screen by the flip alone; children chain their local matrices on it.
        Walk(Transform, null, 1f, forHits, new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, ScreenWidth / 2, ScreenHeight / 2, 0, 1), true);
        _panels.Sort((a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order));
        foreach (var p in _panels)
        {
            if (!forHits) SortWidgets(p.Widgets);
            else p.Colliders.Sort((a, b) => a.SortDepth != b.SortDepth ? a.SortDepth.CompareTo(b.SortDepth) : a.SortOrder.CompareTo(b.SortOrder));
        }
    }

    private static void SortWidgets(List<Widget> ws)
    {
        // Insertion sort: stable, and the list is nearly sorted from frame to frame.
        for (var i = 1; i < ws.Count; i++)
        {
            var w = ws[i];
            var j = i - 1;
            while (j >= 0 && (ws[j].Depth > w.Depth || (ws[j].Depth == w.Depth && ws[j].TreeOrder > w.TreeOrder))) { ws[j + 1] = ws[j]; j--; }
            ws[j + 1] = w;
        }
    }

    private void Walk(Transform t, PanelEntry? panel, float alpha, bool forHits, Matrix4x4 toScreen, bool isRoot = false)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return;
        Widget? widget = null;
        Panel? p = null;
        WidgetCollider? col = null;
        var seenThroughCamera = false;
        var cs = o.Components;
        for (var i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c is Widget w) widget ??= w;
            else if (c is Panel pp) p ??= pp;
            else if (c is WidgetCollider cc) col ??= cc;
            else if (c is SceneCameraSpace) seenThroughCamera = true;
        }
        if (!isRoot)
        {
            // The stage's subtree is seen through the scene camera, in its parent's space.
            if (seenThroughCamera && _camera != null) toScreen = _camera.ViewMatrix * toScreen;
            toScreen = t.LocalMatrix * toScreen;
        }
        if ((p != null && p.Enabled) || (isRoot && panel == null))
        {
            var e = _panelPool.Count > 0 ? _panelPool[^1] : new PanelEntry();
            if (_panelPool.Count > 0) _panelPool.RemoveAt(_panelPool.Count - 1);
            // Widgets outside every panel draw with the root, at depth 0.
            e.Panel = p; e.Depth = p?.Depth ?? 0; e.Order = _order++;
            alpha *= p?.Alpha ?? 1;
            e.Clip = panel?.Clip;
            e.Softness = panel?.Softness ?? Vector2.Zero;
            if (p != null && p.Clipping != PanelClipping.None)
            {
                var r = Bounds(toScreen, p.LocalClipRect);
                e.Clip = e.Clip is { } outer ? outer.Intersect(r) : r;
                if (p.Clipping == PanelClipping.Soft)
                {
                    var s = toScreen;
                    e.Softness = new Vector2(MathF.Abs(p.Softness.X * s.M11), MathF.Abs(p.Softness.Y * s.M22));
                }
                else e.Softness = Vector2.Zero;
            }
            _panels.Add(e);
            panel = e;
        }
        if (panel == null) return;
        var order = _order++;
        if (widget != null)
        {
            widget.FinalAlpha = alpha * widget.Alpha;
            widget.TreeOrder = order;
            widget.ScreenMatrix = toScreen;
            if (widget.Enabled && !forHits) panel.Widgets.Add(widget);
            alpha = widget.FinalAlpha;
        }
        if (forHits && col != null && col.Enabled)
        {
            col.SortDepth = widget?.Depth ?? col.Depth;
            col.SortOrder = order;
            col.ScreenMatrix = toScreen;
            panel.Colliders.Add(col);
        }
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), panel, alpha, forHits, toScreen);
    }

    internal static RectF Bounds(Matrix4x4 m, RectF r)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.Right, r.Bottom), m);
        var c = Vector2.Transform(new Vector2(r.X, r.Bottom), m);
        var d = Vector2.Transform(new Vector2(r.Right, r.Y), m);
        var x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    // ---- touches ----

    /// <summary>The topmost enabled collider under a design-screen point: by panel depth, then widget depth, then tree order.</summary>
    public WidgetCollider? Raycast(Vector2 screen)
    {
        Collect(forHits: true);
        for (var i = _panels.Count - 1; i >= 0; i--)
        {
            var p = _panels[i];
            if (p.Clip is { } c && !c.Contains(screen)) continue;
            for (var k = p.Colliders.Count - 1; k >= 0; k--)
                if (p.Colliders[k].Contains(this, screen)) return p.Colliders[k];
        }
        return null;
    }

    private sealed class TouchState
    {
        public SceneObject? Pressed;
        public Vector2 Start;
        public bool Dragging;
        public bool Inside = true;
        public IDragHandler? DragTarget;
    }

    /// <summary>The object a touch pressed, while it is held (tests and screens ask).</summary>
    public SceneObject? PressedObject => _touches.TryGetValue(0, out var s) ? s.Pressed : null;

    /// <summary>Held touches forget what they pressed and dragged: no click or drag follows until they are lifted.</summary>
    public void ForgetTouches()
    {
        foreach (var s in _touches.Values)
        {
            if (s.Dragging) s.DragTarget?.OnDragEnd();
            if (s.Pressed is { } pressed) Send(pressed, h => h.OnPress(false));
            s.Pressed = null;
            s.Dragging = false;
            s.DragTarget = null;
        }
    }

    private void RouteTouches()
    {
        // A full-screen service page (video ad, consent form) takes every touch while it is open.
        var blocked = World.Current?.GetDrawSystem<Quillmere.Engine.Overlay.OverlaySystem>()?.IsBlocking == true;
        // A click may reset the input (a story starting does): walk a copy of this frame's touches.
        foreach (var t in Input.Touches.ToArray())
        {
            switch (t.Phase)
            {
                case TouchPhase.Began:
                {
                    var hit = blocked ? null : Raycast(t.Position);
                    var s = new TouchState { Pressed = hit?.SceneObject, Start = t.Position };
                    _touches[t.FingerId] = s;
                    if (s.Pressed != null) Send(s.Pressed, h => h.OnPress(true));
                    break;
                }
                case TouchPhase.Moved:
                {
                    if (!_touches.TryGetValue(t.FingerId, out var s) || s.Pressed == null) break;
                    if (!s.Dragging && Vector2.Distance(t.Position, s.Start) >= DragThreshold)
                    {
                        s.Dragging = true;
                        s.DragTarget = FindDragTarget(s.Pressed);
                        s.DragTarget?.OnDragStart();
                    }
                    if (s.Dragging) s.DragTarget?.OnDrag(t.DeltaPosition);
                    var inside = Raycast(t.Position)?.SceneObject == s.Pressed;
                    if (inside != s.Inside)
                    {
                        s.Inside = inside;
                        Send(s.Pressed, h => { if (inside) h.OnDragOver(); else h.OnDragOut(); });
                    }
                    break;
                }
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                {
                    if (!_touches.Remove(t.FingerId, out var s) || s.Pressed == null) break;
                    if (s.Dragging) s.DragTarget?.OnDragEnd();
                    var pressed = s.Pressed;
                    Send(pressed, h => h.OnPress(false));
                    var clicked = !blocked && t.Phase == TouchPhase.Ended && !s.Dragging && Raycast(t.Position)?.SceneObject == pressed;
                    if (clicked && !pressed.IsDestroyed && pressed.ActiveInHierarchy) Send(pressed, h => h.OnClick());
                    break;
                }
            }
        }
        var ptr = Input.PointerPosition;
        if (!Input.PointerDown && ptr != _lastPointer)
        {
            _lastPointer = ptr;
            var over = Raycast(ptr)?.SceneObject;
            if (over != _hovered)
            {
                var old = _hovered;
                _hovered = over;
                if (old != null && !old.IsDestroyed) Send(old, h => h.OnHover(false));
                if (over != null) Send(over, h => h.OnHover(true));
            }
        }
    }

    private static IDragHandler? FindDragTarget(SceneObject pressed)
    {
        for (var t = pressed.Transform; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is IDragHandler d && c is Behaviour b && b.IsActiveAndEnabled) return d;
        return null;
    }

    private static readonly List<IPointerHandler> SendList = new();

    private static void Send(SceneObject o, Action<IPointerHandler> a)
    {
        if (o.IsDestroyed) return;
        SendList.Clear();
        foreach (var c in o.Components)
            if (c is IPointerHandler h && c is Behaviour b && b.IsActiveAndEnabled) SendList.Add(h);
        foreach (var h in SendList.ToArray()) a(h);
    }
}
