/*
 * Shows the offers as cards and turns presses back into offer ids. The constructor and Draw both
 * place cards through Card, so press areas and pictures agree. Pressed records the id in _done,
 * which makes the next Draw paint that card as finished, and leaves the crediting to the complete
 * callback.
 */
using Quillmere.Engine;
using Quillmere.Engine.Overlay;
using P = Quillmere.Engine.Palette;

using Quillmere.Sdk.Platform;

namespace Quillmere.Sdk.Offerwall;

/// <summary>The offerwall page: one card per offer with its amount; a card's button completes it, the cross closes the page.</summary>
public sealed class OfferwallScreen : OverlayScreen
{
    public const string CloseButton = "close";

    private readonly IReadOnlyList<Offer> _offers;
    private readonly HashSet<string> _done = new();
    private readonly Action<string> _complete;
    private readonly Action _dismissed;

    public OfferwallScreen(IReadOnlyList<Offer> offers, Action<string> complete, Action dismissed)
    {
        _offers = offers;
        _complete = complete;
        _dismissed = dismissed;
        // The same rectangle is written out again in Draw for the cross panel, so the two must be
        // changed together.
        var buttons = new List<OverlayButton> { new(CloseButton, new RectF(600, 60, 90, 90)) };
        // The whole card is the press area, not just the button painted at its right. The prefix
        // lets Pressed cut the id back out.
        for (var i = 0; i < offers.Count; i++) buttons.Add(new OverlayButton("offer:" + offers[i].Id, Card(i)));
        SetButtons(buttons.ToArray());
    }

    /// <summary>
    /// Cards are 170 high and step by 200, leaving a gap of 30: card 0 starts at y 220, card 2 at
    /// 620.
    /// </summary>
    private static RectF Card(int i) => new(60, 220 + i * 200, 600, 170);

    protected override void Pressed(string button)
    {
        // Must come first: "close" has five characters and the cut below skips six, so it would
        // throw.
        if (button == CloseButton) { Close(); _dismissed(); return; }
        var id = button["offer:".Length..];
        // Add answers false for an id already in the set, so a second press does not complete the
        // offer again.
        if (_done.Add(id)) _complete(id);
    }

    public override void Back() => Pressed(CloseButton);

    public override void Draw(OverlayCanvas c)
    {
        c.Rect(c.Screen, P.Dim);
        c.Panel(new RectF(30, 40, 660, 1200), P.Paper, 24);
        c.Rect(30, 40 + 24, 660, 110, P.Dusk);
        for (var i = 0; i < 5; i++) c.Rect(70 + i * 34, 90, 22, 60 - i * 8, P.Amber);
        c.Text(ServiceTexts.Get(ServiceTexts.kOFFERWALL_TITLE), 260, 90, 44, P.Paper);
        c.Panel(new RectF(600, 60, 90, 90), P.Paper, 14);
        c.Cross(645, 105, 44, 9, P.Ink);
        for (var i = 0; i < _offers.Count; i++)
        {
            var r = Card(i);
            var done = _done.Contains(_offers[i].Id);
            c.Panel(r, done ? P.PaperShade : P.Mist, 16);
            HouseIcon(c, new RectF(r.X + 20, r.Y + 20, 130, 130), i);
            // When Text returns 0 for the title, the amount is painted with Digits instead, so the
            // card still shows its worth.
            if (c.Text(Title(_offers[i].Id), r.X + 170, r.Y + 28, 26, P.Ink) > 0)
                c.Text("+" + _offers[i].Amount, r.X + 170, r.Y + 80, 48, P.AmberDeep);
            else c.Digits(_offers[i].Amount, r.X + 200, r.Y + 50, 70, P.Ink);
            c.Panel(new RectF(r.Right - 170, r.Y + 45, 140, 80), done ? P.Moss : P.Amber, 14);
            if (done) c.Tick(r.Right - 100, r.Y + 85, 40, 8, P.Paper);
            else if (c.Text(ServiceTexts.Get(ServiceTexts.kOFFERWALL_GO), r.Right - 100, r.Y + 66, 32, P.Ink, OverlayCanvas.Align.Center) == 0) c.Rect(r.Right - 120, r.Y + 80, 40, 10, P.Ink);
        }
    }

    private static string Title(string id) => id switch
    {
        "sample-chapter" => ServiceTexts.Get(ServiceTexts.kOFFER_SAMPLE_CHAPTER),
        "tide-quiz" => ServiceTexts.Get(ServiceTexts.kOFFER_MERE_QUIZ),
        "lamp-poll" => ServiceTexts.Get(ServiceTexts.kOFFER_LAMP_POLL),
        _ => id,
    };

    private static void HouseIcon(OverlayCanvas c, RectF r, int i)
    {
        c.Rect(r, P.Night);
        // The icon follows the card's position, not its offer: cards 0 and 3 both get the book.
        switch (i % 3)
        {
            case 0: // an open book
                c.Rect(r.X + 15, r.Y + 40, 48, 60, P.Paper);
                c.Rect(r.X + 67, r.Y + 40, 48, 60, P.Paper);
                break;
            case 1: // a wave on the mere
                for (var k = 0; k < 5; k++) c.Rect(r.X + 10 + k * 22, r.Y + 60 + (k % 2) * 12, 24, 12, P.Mist);
                break;
            default: // the lamp
                c.Rect(r.X + 50, r.Y + 30, 30, 30, P.Amber);
                c.Rect(r.X + 60, r.Y + 60, 10, 50, P.Paper);
                break;
        }
    }
}
