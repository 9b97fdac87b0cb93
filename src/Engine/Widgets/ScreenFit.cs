using System.Numerics;

namespace Quillmere.Engine;

/// <summary>
/// How the design screen fits a device screen, worked out in this one place for the layer stack, the widget
/// root and the window: on a relatively taller device the long axis stretches (at most
/// <see cref="MaxStretch"/>, letterboxed beyond), on a relatively wider one the design is kept.
/// </summary>
public readonly record struct ScreenFit(Vector2 Ratio, Vector2 FixPixel, Vector2 Size)
{
    /// <summary>The largest stretch along the long axis: 1280 × 1.21875 = 1560 units.</summary>
    public const float MaxStretch = 1.21875f;

    public static ScreenFit Of(float deviceWidth, float deviceHeight, float designWidth, float designHeight, bool portrait)
    {
        var wr = deviceWidth / designWidth;
        var hr = deviceHeight / designHeight;
        var ratio = Vector2.One;
        var fix = Vector2.Zero;
        if (portrait)
        {
            if (wr < hr)
            {
                var b = MathF.Min(hr / wr, MaxStretch);
                fix = new Vector2(0, designHeight * (b - 1) * 0.5f);
                ratio = new Vector2(1, b);
            }
            // A wider device keeps the design height; the ratio says how much wider, unclamped.
            else if (wr > hr) ratio = new Vector2(wr / hr, 1);
        }
        else if (wr > hr)
        {
            var a = MathF.Min(wr / hr, MaxStretch);
            fix = new Vector2(designWidth * (a - 1) * 0.5f, 0);
            ratio = new Vector2(a, 1);
        }
        return new ScreenFit(ratio, fix, new Vector2(designWidth, designHeight) + 2 * fix);
    }
}
