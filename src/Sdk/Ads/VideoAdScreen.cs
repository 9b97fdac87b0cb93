/*
 * Plays a house-ad animation as an overlay and reports through a callback whether it earned a
 * reward. Age, inherited from the overlay base, is compared with Seconds, and the countdown, the
 * progress bar and the look of the close button all follow from that comparison. Button presses
 * and Back meet in Pressed, which decides whether the ad may close; Finish then closes the screen
 * and passes the result to the owner. Draw only reads this state.
 */
using Quillmere.Engine;
using Quillmere.Engine.Overlay;
using P = Quillmere.Engine.Palette;

using Quillmere.Sdk.Platform;

namespace Quillmere.Sdk.Ads;

/// <summary>
/// A full-screen video ad: the house-ad animation with a countdown and a close button. A rewarded video
/// earns its reward when the countdown ends; closing before that earns nothing.
/// </summary>
public sealed class VideoAdScreen : OverlayScreen
{
    public const string CloseButton = "close";
    public const string AdButton = "ad";

    private readonly Action<bool> _closed;
    private readonly Action _clicked;
    private bool _done;

    public VideoAdScreen(bool rewarded, float seconds, Action<bool> closed, Action clicked)
    {
        IsRewarded = rewarded;
        // The floor of 0.1 keeps Seconds above zero, because Draw divides Age by it.
        Seconds = Math.Max(0.1f, seconds);
        _closed = closed;
        _clicked = clicked;
        SetButtons(new OverlayButton(AdButton, new RectF(40, 200, 640, 760)), new OverlayButton(CloseButton, new RectF(610, 40, 80, 80)));
    }

    public bool IsRewarded { get; }
    public float Seconds { get; }
    /// <summary>
    /// Rounds up, so with Seconds 5 and Age 4.2 it gives 1, and it reaches 0 only when Finished
    /// turns true.
    /// </summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(0, Seconds - Age));
    public bool Finished => Age >= Seconds;

    protected override void Pressed(string button)
    {
        // A click on the ad is reported but leaves the screen open, so it neither ends the
        // countdown nor affects the reward.
        if (button == AdButton) { _clicked(); return; }
        // An interstitial can be closed only once its countdown ends.
        if (button == CloseButton && (IsRewarded || Finished)) Finish();
    }

    public override void Back() => Pressed(CloseButton);

    private void Finish()
    {
        // Close can be pressed again or arrive through Back as well; the flag lets _closed run at
        // most once.
        if (_done) return;
        _done = true;
        var earned = IsRewarded && Finished;
        Close();
        _closed(earned);
    }

    public override void Draw(OverlayCanvas c)
    {
        c.Rect(c.Screen, Color.Black);
        var art = new RectF(40, 200, 640, 760);
        if (IsRewarded) HouseAdArt.Mere(c, art, Age);
        else HouseAdArt.Shop(c, art, Age);
        c.Frame(art, 6, P.Paper);
        // caption and call to action of the house ad
        c.Text(ServiceTexts.Get(IsRewarded ? ServiceTexts.kVIDEO_REWARDED_CAPTION : ServiceTexts.kVIDEO_CAPTION), 360, 150, 34, P.Paper, OverlayCanvas.Align.Center);
        c.Panel(new RectF(160, 1010, 400, 96), P.Amber, 18);
        // When Text returns 0, a tick is drawn where the label would be.
        if (c.Text(ServiceTexts.Get(IsRewarded ? ServiceTexts.kVIDEO_REWARDED_BUTTON : ServiceTexts.kVIDEO_BUTTON), 360, 1040, 32, P.Ink, OverlayCanvas.Align.Center) == 0)
            c.Tick(360, 1058, 44, 9, P.Ink);
        var note = IsRewarded
            ? (Finished ? ServiceTexts.Get(ServiceTexts.kVIDEO_REWARD_EARNED) : ServiceTexts.Get(ServiceTexts.kVIDEO_REWARD_IN).Replace("{0}", SecondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            : ServiceTexts.Get(Finished ? ServiceTexts.kVIDEO_CAN_CLOSE : ServiceTexts.kVIDEO_AD);
        c.Text(note, 360, 62, 30, P.Mist, OverlayCanvas.Align.Center);
        // progress
        var f = Math.Clamp(Age / Seconds, 0, 1);
        c.Rect(40, 1160, 640, 14, P.Dusk);
        c.Rect(40, 1160, 640 * f, 14, P.Amber);
        // countdown
        c.Panel(new RectF(30, 40, 110, 80), P.Night, 14);
        if (!Finished) c.Digits(SecondsLeft, 70, 55, 50, P.Paper);
        else c.Tick(85, 80, 40, 8, P.Moss);
        // close: dim until it may be used
        var canClose = IsRewarded || Finished;
        c.Panel(new RectF(610, 40, 80, 80), canClose ? P.Paper : P.Dusk, 14);
        c.Cross(650, 80, 40, 8, canClose ? P.Ink : P.Mist);
    }
}
