/*
 * Draws the banner strip at the bottom of the overlay and hands a press on it to a callback. It
 * keeps no ad state: readiness and background are asked for through functions at each hit test or
 * draw, so a screen opened before its ad has loaded fills in by itself.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Overlay;
using P = Quillmere.Engine.Palette;

using Quillmere.Sdk.Platform;

namespace Quillmere.Sdk.Ads;

/// <summary>The bottom banner: a strip of our own house ad; it does not block the game.</summary>
public sealed class BannerScreen : OverlayScreen
{
    public static readonly RectF Area = new(0, OverlayCanvas.Height - 112, OverlayCanvas.Width, 112);

    private readonly Func<bool> _loaded;
    private readonly Func<Color> _background;
    private readonly Action _clicked;

    public BannerScreen(Func<bool> loaded, Func<Color> background, Action clicked)
    {
        _loaded = loaded;
        _background = background;
        _clicked = clicked;
        SetButtons(new OverlayButton("banner", Area));
    }

    public override bool BlocksInput => false;

    public override bool AnchorsToBottom => true;

    /// <summary>
    /// Until an ad is loaded nothing is drawn, so the empty strip must not catch presses either.
    /// </summary>
    public override bool HitTest(Vector2 p) => _loaded() && Area.Contains(p);

    protected override void Pressed(string button) => _clicked();

    public override void Draw(OverlayCanvas c)
    {
        if (!_loaded()) return;
        c.Rect(Area, _background());
        var inner = new RectF(Area.X + 8, Area.Y + 8, Area.Width - 16, Area.Height - 16);
        // The light between the caption and the button, where the strip shows it.
        HouseAdArt.Mere(c, inner, Age, 0.68f);
        c.Rect(inner.X, inner.Y + 14, 430, 40, new Color(0.04f, 0.06f, 0.12f, 0.55f));
        c.Text(ServiceTexts.Get(ServiceTexts.kBANNER_CAPTION), inner.X + 14, inner.Y + 20, 28, P.Paper);
        // Inner is 96 high, so the button is 60 high and its middle lies 95 from the right edge
        // (170 - 150 / 2), where the caption is centred.
        c.Panel(new RectF(inner.Right - 170, inner.Y + 18, 150, inner.Height - 36), P.Amber, 12);
        // When Text returns 0, a tick is drawn in the caption's place.
        if (c.Text(ServiceTexts.Get(ServiceTexts.kBANNER_BUTTON), inner.Right - 95, inner.Y + inner.Height / 2 - 16, 30, P.Ink, OverlayCanvas.Align.Center) == 0)
            c.Tick(inner.Right - 95, inner.Y + inner.Height / 2, 30, 6, P.Ink);
    }
}
