/*
 * Draws one widget as textured quads in its local rectangle, where y runs up while texture v runs
 * down. Fill looks up the sprite, turns its pixel rectangle into UVs, applies the flip and hands
 * both to the routine for the chosen type. Those routines emit through MeshBuilder, which applies
 * the transform and clipping. MeshBuilder.FillKept may replay earlier quads instead of calling
 * Fill, so state that Fill reads is set through properties that call MarkChanged.
 */
using System.Numerics;

namespace Quillmere.Engine;

public enum SpriteType { Simple, Sliced, Tiled, Filled }
public enum FillDirection { Horizontal, Vertical, Radial360 }
public enum SpriteFlip { Nothing, Horizontally, Vertically, Both }

/// <summary>A sprite of an atlas (or a plain colour block without one): simple, nine-sliced, tiled or filled.</summary>
public class Sprite : Widget
{
    private Atlas? _atlas;
    private string _spriteName = "";
    private float _fillAmount = 1;
    private SpriteType _type;
    private FillDirection _fillDirection;
    private bool _invertFill, _fillCenter = true;
    private SpriteFlip _flip;

    public Atlas? Atlas { get => _atlas; set { _atlas = value; MarkChanged(); } }
    public string SpriteName { get => _spriteName; set { _spriteName = value ?? ""; MarkChanged(); } }
    public SpriteType Type { get => _type; set { _type = value; MarkChanged(); } }
    public FillDirection FillDirection { get => _fillDirection; set { _fillDirection = value; MarkChanged(); } }
    /// <summary>0..1 of the sprite shown by a filled sprite.</summary>
    public float FillAmount { get => _fillAmount; set { _fillAmount = Math.Clamp(value, 0, 1); MarkChanged(); } }
    /// <summary>Fills from the right, from the top, or anticlockwise.</summary>
    public bool InvertFill { get => _invertFill; set { _invertFill = value; MarkChanged(); } }
    public SpriteFlip Flip { get => _flip; set { _flip = value; MarkChanged(); } }
    /// <summary>Draws the sliced sprite's centre (off for frames).</summary>
    public bool FillCenter { get => _fillCenter; set { _fillCenter = value; MarkChanged(); } }

    /// <summary>
    /// While the version, matrix, tint, clip and softness match, FillKept replays the stored quads
    /// and Fill does not run. Fill should therefore do nothing but emit quads.
    /// </summary>
    protected internal override bool KeepsQuads => true;

    /// <summary>
    /// Looked up again on each read, and null without an atlas; Fill reads it once and passes the
    /// result on.
    /// </summary>
    public SpriteData? Data => _atlas?.GetSprite(_spriteName);

    /// <summary>A 4 × 4 white texture: sprites without an atlas draw their colour with it.</summary>
    public static Texture2D White { get; } = MakeWhite();

    private static Texture2D MakeWhite()
    {
        var t = new Texture2D(4, 4, "white");
        t.Fill(Color.White);
        return t;
    }

    public override void MakePixelPerfect()
    {
        var d = Data;
        if (d == null) return;
        // Padding is counted in, so Fill's trimmed case draws the art at its own size: 80 wide
        // with 10 of padding each side gives 100, and the quad spans 10 to 90.
        Width = d.Width + d.PaddingLeft + d.PaddingRight;
        Height = d.Height + d.PaddingTop + d.PaddingBottom;
    }

    protected internal override void Fill(MeshBuilder mb)
    {
        var r = LocalRect;
        var tex = _atlas?.Texture ?? White;
        var d = Data;
        float tw = tex.Width, th = tex.Height;
        // UVs of the sprite: left, top, right, bottom.
        float uL, vT, uR, vB;
        if (d != null) { uL = d.X / tw; vT = d.Y / th; uR = (d.X + d.Width) / tw; vB = (d.Y + d.Height) / th; }
        else { uL = 0.375f; vT = 0.375f; uR = 0.625f; vB = 0.625f; }
        // A flip swaps only UVs, never positions, so the quad keeps its place and the routines
        // below need no flip case of their own.
        if (Flip is SpriteFlip.Horizontally or SpriteFlip.Both) (uL, uR) = (uR, uL);
        if (Flip is SpriteFlip.Vertically or SpriteFlip.Both) (vT, vB) = (vB, vT);
        var col = mb.Tint;
        switch (Type)
        {
            // The guards matter: a sliced sprite without borders, or a tiled one without data or
            // with an empty size, falls through to the default case and is drawn as one stretched
            // quad.
            case SpriteType.Sliced when d != null && d.HasBorder:
                Sliced(mb, tex, r, d, uL, vT, uR, vB, col);
                break;
            case SpriteType.Tiled when d != null && d.Width > 0 && d.Height > 0:
                Tiled(mb, tex, r, d, uL, vT, uR, vB, col);
                break;
            case SpriteType.Filled:
                Filled(mb, tex, r, uL, vT, uR, vB, col);
                break;
            default:
                if (d != null && (d.PaddingLeft | d.PaddingRight | d.PaddingTop | d.PaddingBottom) != 0)
                {
                    // Trimmed sprite: the drawn part sits inside its padding, in proportion.
                    float fw = d.Width + d.PaddingLeft + d.PaddingRight, fh = d.Height + d.PaddingTop + d.PaddingBottom;
                    var x0 = r.X + r.Width * d.PaddingLeft / fw; var x1 = r.Right - r.Width * d.PaddingRight / fw;
                    // With y up, r.Bottom is the larger y and so the upper edge on screen; that is
                    // why the top padding comes off it.
                    var y0 = r.Y + r.Height * d.PaddingBottom / fh; var y1 = r.Bottom - r.Height * d.PaddingTop / fh;
                    mb.Quad(tex, x0, y0, x1, y1, uL, vB, uR, vT, col);
                }
                else mb.Quad(tex, r.X, r.Y, r.Right, r.Bottom, uL, vB, uR, vT, col);
                break;
        }
    }

    private void Sliced(MeshBuilder mb, Texture2D tex, RectF r, SpriteData d, float uL, float vT, float uR, float vB, Color col)
    {
        float bl = d.BorderLeft, br = d.BorderRight, bt = d.BorderTop, bb = d.BorderBottom;
        // Borders shrink together when the widget is smaller than they are.
        if (bl + br > r.Width && bl + br > 0) { var k = r.Width / (bl + br); bl *= k; br *= k; }
        // Borders of 30 and 30 in a height of 40 give k = 2/3, so each becomes 20 and the middle
        // row has no height left.
        if (bt + bb > r.Height && bt + bb > 0) { var k = r.Height / (bt + bb); bt *= k; bb *= k; }
        Span<float> xs = stackalloc float[] { r.X, r.X + bl, r.Right - br, r.Right };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + bb, r.Bottom - bt, r.Bottom };
        var du = (uR - uL) / d.Width; var dv = (vB - vT) / d.Height;
        // UV cuts use the unshrunk borders, so a shrunken border shows its whole art squeezed, not
        // cropped.
        Span<float> us = stackalloc float[] { uL, uL + d.BorderLeft * du, uR - d.BorderRight * du, uR };
        // Listed from the bottom up to pair with ys.
        Span<float> vs = stackalloc float[] { vB, vB - d.BorderBottom * dv, vT + d.BorderTop * dv, vT };
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !FillCenter) continue;
                // Cells of zero width or height, as from a missing border, are dropped by Quad.
                mb.Quad(tex, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1], col);
            }
    }

    private static void Tiled(MeshBuilder mb, Texture2D tex, RectF r, SpriteData d, float uL, float vT, float uR, float vB, Color col)
    {
        float tw = d.Width, th = d.Height;
        var count = Math.Ceiling(r.Width / tw) * Math.Ceiling(r.Height / th);
        // Caps the quad count: a 1 × 1 sprite over 100 × 100 would need 10000 tiles, so the tiles
        // grow to 1.5625 units, a 64 by 64 grid.
        if (count > 4096) { tw = r.Width / 64; th = r.Height / 64; }
        // The small tolerance stops float rounding from adding a sliver row at the end.
        for (var y = r.Y; y < r.Bottom - 0.001f; y += th)
        {
            var y1 = MathF.Min(y + th, r.Bottom);
            // Tiling starts at the bottom left, so the last row and column are cut. Height 50 with
            // tiles of 20 gives rows of 20, 20 and 10; the last has fv = 0.5 and shows the
            // sprite's lower half.
            var fv = (y1 - y) / th;
            for (var x = r.X; x < r.Right - 0.001f; x += tw)
            {
                var x1 = MathF.Min(x + tw, r.Right);
                var fu = (x1 - x) / tw;
                mb.Quad(tex, x, y, x1, y1, uL, vB, uL + (uR - uL) * fu, vB + (vT - vB) * fv, col);
            }
        }
    }

    private void Filled(MeshBuilder mb, Texture2D tex, RectF r, float uL, float vT, float uR, float vB, Color col)
    {
        var a = FillAmount;
        if (a <= 0) return;
        switch (FillDirection)
        {
            case FillDirection.Horizontal:
            {
                // Size and UV span are cut by the same share, so the picture is uncovered rather
                // than squeezed.
                var w = r.Width * a; var du = (uR - uL) * a;
                if (InvertFill) mb.Quad(tex, r.Right - w, r.Y, r.Right, r.Bottom, uR - du, vB, uR, vT, col);
                else mb.Quad(tex, r.X, r.Y, r.X + w, r.Bottom, uL, vB, uL + du, vT, col);
                break;
            }
            case FillDirection.Vertical:
            {
                // Measured from vB towards vT, hence added at the bottom edge and subtracted from
                // the top one.
                var h = r.Height * a; var dv = (vT - vB) * a;
                if (InvertFill) mb.Quad(tex, r.X, r.Bottom - h, r.Right, r.Bottom, uL, vT - dv, uR, vT, col);
                else mb.Quad(tex, r.X, r.Y, r.Right, r.Y + h, uL, vB, uR, vB + dv, col);
                break;
            }
            default:
                Radial(mb, tex, r, uL, vT, uR, vB, col, a);
                break;
        }
    }

    /// <summary>
    /// A clockwise sweep from twelve o'clock, one quadrant at a time; each quadrant is one quad
    /// (a triangle while the sweep is under 45 degrees of it).
    /// </summary>
    private void Radial(MeshBuilder mb, Texture2D tex, RectF r, float uL, float vT, float uR, float vB, Color col, float amount)
    {
        var c = new Vector2(0.5f, 0.5f);
        for (var q = 0; q < 4; q++)
        {
            // Share of this quadrant that is swept: an amount of 0.375 gives 1, then 0.5, then
            // stops at the third.
            var f = Math.Clamp(amount * 4 - q, 0, 1);
            if (f <= 0) break;
            // Quadrant 0 in unit space (x right, y up), relative to the centre.
            var e0 = new Vector2(0, 0.5f); var k = new Vector2(0.5f, 0.5f);
            var th = f * MathF.PI / 2;
            var dir = new Vector2(MathF.Sin(th), MathF.Cos(th));
            // Pushes the sweep direction out to the edge of the unit square: f = 0.25 gives about
            // (0.207, 0.5), f = 0.5 the corner itself. Angles are measured in this square, so in
            // an oblong widget the sweep still meets the corners at odd eighths.
            var rr = dir * (0.5f / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y)));
            Vector2 p1 = e0, p2, p3;
            // Up to the corner two points coincide and make a triangle; past it the corner k must
            // be included or the shape would cut across it.
            if (f <= 0.5f) { p2 = rr; p3 = rr; } else { p2 = k; p3 = rr; }
            Vector2 Map(Vector2 v)
            {
                // Each pass is a clockwise quarter turn about the origin, (0, 0.5) to (0.5, 0), so
                // it has to come before the shift to the centre.
                for (var i = 0; i < q; i++) v = new Vector2(v.Y, -v.X);
                v += c;
                if (InvertFill) v.X = 1 - v.X;
                return v;
            }
            var a0 = Map(Vector2.Zero); var a1 = Map(p1); var a2 = Map(p2); var a3 = Map(p3);
            Vector2 P(Vector2 u) => new(r.X + u.X * r.Width, r.Y + u.Y * r.Height);
            // Uses the same unit point as P, so each part of the picture stays where the full
            // sprite would show it.
            Vector2 T(Vector2 u) => new(uL + (uR - uL) * u.X, vB + (vT - vB) * u.Y);
            mb.Quad4(tex, P(a0), P(a1), P(a2), P(a3), T(a0), T(a1), T(a2), T(a3), col);
        }
    }
}
