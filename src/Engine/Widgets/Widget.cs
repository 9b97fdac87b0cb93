using System.Numerics;

namespace Quillmere.Engine;

/// <summary>One edge of a widget tied to its parent's rectangle: a fraction of the parent (0 = left or bottom, 1 = right or top) plus units.</summary>
public readonly record struct AnchorPoint(float Relative, float Absolute);

/// <summary>
/// Base of everything drawn in the widget tree: a rectangle of <see cref="Width"/> × <see cref="Height"/>
/// units around its pivot, with depth, colour and alpha. Widget coordinates: origin at the
/// screen centre, y up, one unit per design pixel.
/// </summary>
public abstract class Widget : Behaviour
{
    private float _width = 100, _height = 100;
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Color _color = Color.White;
    private int _depth;

    /// <summary>Bumped by every change that alters this widget's geometry.</summary>
    public int ChangeCount { get; private set; }

    public float Width { get => _width; set { value = MathF.Max(0, value); if (_width != value) { _width = value; MarkChanged(); } } }
    public float Height { get => _height; set { value = MathF.Max(0, value); if (_height != value) { _height = value; MarkChanged(); } } }
    public Vector2 Size { get => new(_width, _height); set { Width = value.X; Height = value.Y; } }

    /// <summary>Where the position sits in the rectangle: (0, 0) bottom-left, (0.5, 0.5) centre, (1, 1) top-right.</summary>
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; MarkChanged(); } } }

    /// <summary>Draw order inside its panel (higher on top); equal depths keep tree order.</summary>
    public int Depth { get => _depth; set => _depth = value; }

    public Color Color { get => _color; set { if (_color != value) { _color = value; MarkChanged(); } } }
    public float Alpha { get => _color.A; set => Color = _color with { A = Math.Clamp(value, 0, 1) }; }

    public AnchorPoint? LeftAnchor { get; set; }
    public AnchorPoint? RightAnchor { get; set; }
    public AnchorPoint? BottomAnchor { get; set; }
    public AnchorPoint? TopAnchor { get; set; }

    /// <summary>Ties all four edges to the parent's rectangle with the given insets (units, positive inwards).</summary>
    public void AnchorToParent(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        LeftAnchor = new AnchorPoint(0, left);
        BottomAnchor = new AnchorPoint(0, bottom);
        RightAnchor = new AnchorPoint(1, -right);
        TopAnchor = new AnchorPoint(1, -top);
    }

    /// <summary>The alpha that reaches the screen: own alpha times every widget and panel above.</summary>
    public float FinalAlpha { get; internal set; } = 1f;

    /// <summary>The panel this widget is drawn in (the nearest above it).</summary>
    public Panel? Panel => SceneObject.GetComponentInParent<Panel>();

    public void MarkChanged() => ChangeCount++;

    /// <summary>
    /// Widgets whose quads follow only from their own state (all of it bumping <see cref="QuadsVersion"/>), their
    /// matrix to the screen, tint and clip: they keep their quads from frame to frame while those stay the same.
    /// </summary>
    protected internal virtual bool KeepsQuads => false;

    /// <summary>Changes whenever the widget's own quads would change.</summary>
    protected internal virtual int QuadsVersion => ChangeCount;

    internal KeptQuads? KeptQuads;

    /// <summary>False for widgets that draw outside their rectangle (particles), so panels never cull them.</summary>
    protected internal virtual bool CullByRect => true;

    internal int TreeOrder;
    /// <summary>Local to design screen, as of the last draw.</summary>
    internal Matrix4x4 ScreenMatrix;

    /// <summary>Local rectangle (x, y bottom-left; y up) around the pivot.</summary>
    public RectF LocalRect => new(-_pivot.X * _width, -_pivot.Y * _height, _width, _height);

    /// <summary>Corners in root (world) coordinates: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] WorldCorners
    {
        get
        {
            var r = LocalRect;
            var m = Transform.WorldMatrix;
            return new[]
            {
                Vector3.Transform(new Vector3(r.X, r.Y, 0), m), Vector3.Transform(new Vector3(r.X, r.Bottom, 0), m),
                Vector3.Transform(new Vector3(r.Right, r.Bottom, 0), m), Vector3.Transform(new Vector3(r.Right, r.Y, 0), m),
            };
        }
    }

    /// <summary>Sets the size to the content's natural size (sprites: the sprite's pixels; labels: the text).</summary>
    public virtual void MakePixelPerfect() { }

    /// <summary>Called in the layout phase before drawing (labels measure, anchors apply).</summary>
    protected internal virtual void OnLayout() { }

    /// <summary>Adds this widget's quads; coordinates given in local units.</summary>
    protected internal abstract void Fill(MeshBuilder mb);

    internal void ApplyAnchors()
    {
        if (LeftAnchor == null && RightAnchor == null && BottomAnchor == null && TopAnchor == null) return;
        var parent = Transform.Parent;
        if (parent == null) return;
        // The parent's rectangle in the parent's own space: its widget's, or the screen's.
        RectF pr;
        var pw = parent.SceneObject.GetComponent<Widget>();
        if (pw != null) pr = pw.LocalRect;
        else
        {
            var root = WidgetRoot.Find(this);
            if (root == null) return;
            var sr = root.RootRect;
            var a = parent.InverseTransformPoint(new Vector3(sr.X, sr.Y, 0));
            var b = parent.InverseTransformPoint(new Vector3(sr.Right, sr.Bottom, 0));
            pr = new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
        var pos = Transform.LocalPosition;
        static float Edge(AnchorPoint p, float lo, float size) => lo + p.Relative * size + p.Absolute;
        if (LeftAnchor is { } l && RightAnchor is { } r)
        {
            var x0 = Edge(l, pr.X, pr.Width); var x1 = Edge(r, pr.X, pr.Width);
            Width = x1 - x0;
            pos.X = x0 + _pivot.X * Width;
        }
        else if (LeftAnchor is { } l2) pos.X = Edge(l2, pr.X, pr.Width) + _pivot.X * _width;
        else if (RightAnchor is { } r2) pos.X = Edge(r2, pr.X, pr.Width) - (1 - _pivot.X) * _width;
        if (BottomAnchor is { } b0 && TopAnchor is { } t0)
        {
            var y0 = Edge(b0, pr.Y, pr.Height); var y1 = Edge(t0, pr.Y, pr.Height);
            Height = y1 - y0;
            pos.Y = y0 + _pivot.Y * Height;
        }
        else if (BottomAnchor is { } b2) pos.Y = Edge(b2, pr.Y, pr.Height) + _pivot.Y * _height;
        else if (TopAnchor is { } t2) pos.Y = Edge(t2, pr.Y, pr.Height) - (1 - _pivot.Y) * _height;
        Transform.LocalPosition = pos;
    }
}
