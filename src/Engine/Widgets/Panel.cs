using System.Numerics;

namespace Quillmere.Engine;

public enum PanelClipping { None, Hard, Soft }

/// <summary>
/// A layer of widgets: every widget below it (down to the next panel) is drawn with it, in
/// widget depth order; panels draw in <see cref="Depth"/> order. It can clip its widgets to a
/// rectangle, with soft edges that fade over <see cref="Softness"/> units.
/// </summary>
public class Panel : Behaviour
{
    public int Depth { get; set; }
    public float Alpha { get; set; } = 1f;

    public PanelClipping Clipping { get; set; }
    /// <summary>Clip region in the panel's own space: centre x, centre y, width, height.</summary>
    public Vector4 BaseClipRegion { get; set; } = new(0, 0, 720, 1280);
    /// <summary>Moves the clip region with scrolled content (a scroll view shifts it against its panel's position).</summary>
    public Vector2 ClipOffset { get; set; }
    public Vector2 Softness { get; set; } = new(8, 8);

    /// <summary>The effective clip region: the base region moved by the clip offset.</summary>
    public Vector4 ClipRegion => new(BaseClipRegion.X + ClipOffset.X, BaseClipRegion.Y + ClipOffset.Y, BaseClipRegion.Z, BaseClipRegion.W);

    /// <summary>The clip region's rectangle in local units (y up).</summary>
    public RectF LocalClipRect
    {
        get
        {
            var c = ClipRegion;
            return new RectF(c.X - c.Z / 2, c.Y - c.W / 2, c.Z, c.W);
        }
    }

    public void SetClip(float width, float height, float centerX = 0, float centerY = 0, PanelClipping mode = PanelClipping.Soft)
    {
        Clipping = mode;
        BaseClipRegion = new Vector4(centerX, centerY, width, height);
    }
}
