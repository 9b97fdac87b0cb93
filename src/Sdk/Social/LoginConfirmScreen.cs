/*
 * Draws a login question and reports the player's answer through a callback. A button press and
 * the back action both end in Decide, which closes the screen and then hands over true or false.
 * SocialService opens it with a local Decide of its own as that callback.
 */
using Quillmere.Engine;
using Quillmere.Engine.Overlay;
using P = Quillmere.Engine.Palette;

using Quillmere.Sdk.Platform;

namespace Quillmere.Sdk.Social;

/// <summary>The social login dialog: allow reading the public profile and address, or cancel.</summary>
public sealed class LoginConfirmScreen : OverlayScreen
{
    public const string ContinueButton = "continue";
    public const string CancelButton = "cancel";

    private readonly Action<bool> _decided;
    /// <summary>
    /// Set by the first decision; a later press or back is ignored, so the callback runs at most
    /// once.
    /// </summary>
    private bool _done;

    public LoginConfirmScreen(Action<bool> decided)
    {
        _decided = decided;
        // Draw paints its panels with the same numbers; change both together or presses miss the
        // visible buttons.
        SetButtons(new OverlayButton(ContinueButton, new RectF(110, 700, 500, 100)), new OverlayButton(CancelButton, new RectF(110, 830, 500, 100)));
    }

    /// <summary>
    /// A button other than continue counts as a refusal.
    /// </summary>
    protected override void Pressed(string button) => Decide(button == ContinueButton);

    public override void Back() => Decide(false);

    private void Decide(bool ok)
    {
        if (_done) return;
        _done = true;
        Close();
        _decided(ok);
    }

    public override void Draw(OverlayCanvas c)
    {
        c.Rect(c.Screen, P.Dim);
        c.Panel(new RectF(80, 380, 560, 600), P.Paper, 24);
        c.Rect(80, 404, 560, 90, P.Dusk);
        c.Rect(320, 520, 80, 80, P.Mist);
        c.Rect(300, 590, 120, 36, P.Mist);
        c.Text(ServiceTexts.Get(ServiceTexts.kLOGIN_TITLE), 360, 430, 32, P.Paper, OverlayCanvas.Align.Center);
        c.Text(ServiceTexts.Get(ServiceTexts.kLOGIN_ASKS_1), 360, 640, 24, P.Ink, OverlayCanvas.Align.Center);
        c.Text(ServiceTexts.Get(ServiceTexts.kLOGIN_ASKS_2), 360, 668, 24, P.Ink, OverlayCanvas.Align.Center);
        c.Panel(new RectF(110, 700, 500, 100), P.Dusk, 18);
        // When Text returns 0 the tick stands in for the words, so the button still shows its
        // meaning.
        if (c.Text(ServiceTexts.Get(ServiceTexts.kLOGIN_CONTINUE), 360, 732, 32, P.Paper, OverlayCanvas.Align.Center) == 0) c.Tick(360, 750, 50, 10, P.Paper);
        c.Panel(new RectF(110, 830, 500, 100), P.PaperShade, 18);
        if (c.Text(ServiceTexts.Get(ServiceTexts.kCANCEL), 360, 862, 32, P.Ink, OverlayCanvas.Align.Center) == 0) c.Cross(360, 880, 44, 9, P.Ink);
    }
}
