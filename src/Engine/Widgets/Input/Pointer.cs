using System.Numerics;

namespace Quillmere.Engine;

/// <summary>Touch notifications a component on a collider's object receives; implement the ones needed.</summary>
public interface IPointerHandler
{
    void OnPress(bool pressed) { }
    /// <summary>Released over the same collider it was pressed on, without having dragged.</summary>
    void OnClick() { }
    /// <summary>The held touch left the collider.</summary>
    void OnDragOut() { }
    /// <summary>The held touch came back over the collider.</summary>
    void OnDragOver() { }
    void OnHover(bool over) { }
}

/// <summary>Receives the drag of a touch pressed on its object or on any object below it (scroll views, sliders).</summary>
public interface IDragHandler
{
    void OnDragStart();
    /// <summary>Movement of this frame in design-screen units (y down).</summary>
    void OnDrag(Vector2 screenDelta);
    void OnDragEnd();
}

/// <summary>Arranges its children in the layout pass (grids, tables).</summary>
public interface ILayoutGroup
{
    void DoLayout();
}

/// <summary>
/// Makes its object touchable: the widget's rectangle on the same object (or its own size when
/// there is none). The topmost collider under a touch gets it; one without handlers swallows it
/// (a full-screen blocker).
/// </summary>
public sealed class WidgetCollider : Behaviour
{
    /// <summary>Size and centre (local units) used when the object has no widget.</summary>
    public Vector2 Size { get; set; } = new(100, 100);
    public Vector2 Center { get; set; }
    /// <summary>Depth used when the object has no widget.</summary>
    public int Depth { get; set; }

    internal int SortDepth, SortOrder;
    // Local to design screen as the last hit test's walk found it (through the scene camera for the stage).
    internal System.Numerics.Matrix4x4 ScreenMatrix;

    public RectF LocalRect
    {
        get
        {
            var w = SceneObject.GetComponent<Widget>();
            return w != null ? w.LocalRect : new RectF(Center.X - Size.X / 2, Center.Y - Size.Y / 2, Size.X, Size.Y);
        }
    }

    internal bool Contains(WidgetRoot root, Vector2 screen)
    {
        if (!System.Numerics.Matrix4x4.Invert(ScreenMatrix, out var toLocal)) return false;
        var p = Vector2.Transform(screen, toLocal);
        var r = LocalRect;
        return p.X >= r.X && p.X <= r.Right && p.Y >= r.Y && p.Y <= r.Bottom;
    }

    /// <summary>Adds a collider sized to the widget of <paramref name="o"/>.</summary>
    public static WidgetCollider AddTo(SceneObject o) => o.GetComponent<WidgetCollider>() ?? o.AddComponent<WidgetCollider>();
}
