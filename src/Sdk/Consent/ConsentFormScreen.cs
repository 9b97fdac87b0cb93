/*
 * Draws a consent card on the overlay and reports the player's choice through a callback. The
 * constructor registers two button areas, Draw paints panels over the same areas, and Pressed
 * closes the screen and passes on true or false. Nothing is stored here: ConsentService keeps the
 * choice in the callback it supplies.
 */
using Quillmere.Sdk.Platform;
using Quillmere.Engine;
using Quillmere.Engine.Overlay;
using P = Quillmere.Engine.Palette;

namespace Quillmere.Sdk.Consent;

/// <summary>The consent form: a card with two choices, accept (personalised ads) or decline. The back key cannot skip it.</summary>
public sealed class ConsentFormScreen : OverlayScreen
{
    public const string AcceptButton = "accept";
    public const string DeclineButton = "decline";

    private readonly Action<bool> _chosen;
    private bool _done;

    public ConsentFormScreen(Action<bool> chosen)
    {
        _chosen = chosen;
        // Draw repeats these rectangles as numbers; move both together, or the press areas no
        // longer match the painted buttons.
        SetButtons(new OverlayButton(AcceptButton, new RectF(110, 820, 500, 110)), new OverlayButton(DeclineButton, new RectF(110, 960, 500, 110)));
    }

    protected override void Pressed(string button)
    {
        // The flag is set before Close and the callback, so a second press, even one made during
        // them, cannot report another choice. Any button but accept counts as a decline.
        if (_done) return;
        _done = true;
        Close();
        _chosen(button == AcceptButton);
    }

    public override void Draw(OverlayCanvas c)
    {
        c.Rect(c.Screen, P.Dim);
        var card = new RectF(70, 240, 580, 880);
        c.Panel(card, P.Paper, 26);
        // the seal: a quill over the mere
        c.Rect(card.X + 190, card.Y + 60, 200, 200, P.Dusk);
        for (var i = 0; i < 4; i++) c.Rect(card.X + 190, card.Y + 200 + i * 15, 200, 8, P.Mist);
        for (var i = 0; i < 9; i++) c.Rect(card.X + 230 + i * 14, card.Y + 180 - i * 13, 18, 10, P.Paper);
        // the notice: its first line is the title
        var notice = ServiceTexts.Get(ServiceTexts.kCONSENT_TEXT);
        // Without a line break the whole notice is the title and the body is empty.
        var br = notice.IndexOf('\n');
        var title = br < 0 ? notice : notice[..br];
        // A result of 0 from Text selects plain shapes instead: bars here, a tick and a cross on
        // the buttons below.
        if (c.Text(title, 360, card.Y + 290, 40, P.Ink, OverlayCanvas.Align.Center) > 0)
        {
            // Lines start at y 600 and step by 38: the sixth is at 790, and a seventh would be at
            // 828, inside the accept panel that begins at 820.
            var lines = OverlayCanvas.Wrap(br < 0 ? "" : notice[(br + 1)..], 27, card.Width - 100);
            for (var i = 0; i < lines.Count; i++) c.Text(lines[i], card.X + 50, card.Y + 360 + i * 38, 27, P.Ink);
        }
        else
            for (var i = 0; i < 6; i++) c.Rect(card.X + 60, card.Y + 320 + i * 36, i == 5 ? 260 : 460, 14, P.PaperShade);
        c.Panel(new RectF(110, 820, 500, 110), P.Moss, 20);
        if (c.Text(ServiceTexts.Get(ServiceTexts.kCONSENT_ALLOW), 360, 855, 32, P.Paper, OverlayCanvas.Align.Center) == 0) c.Tick(360, 875, 56, 11, P.Paper);
        c.Panel(new RectF(110, 960, 500, 110), P.PaperShade, 20);
        if (c.Text(ServiceTexts.Get(ServiceTexts.kCONSENT_DECLINE), 360, 995, 32, P.Ink, OverlayCanvas.Align.Center) == 0) c.Cross(360, 1015, 50, 10, P.Ink);
    }
}
