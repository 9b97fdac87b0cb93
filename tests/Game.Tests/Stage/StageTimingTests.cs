/*
 * Pins down how many frames each kind of effect lasts, counted with StageRig's FramesUntilIdle. An
 * effect takes its first step inside the call that starts it, and a phase ends on the frame that
 * finds its time used up, one frame after the full value is reached. The tests then cover the
 * special lengths: 0, the endless -1 and other negative values. Frames of 0.25 s are exact in
 * binary, so the counts do not depend on rounding.
 */
using Quillmere.Engine;
using BG = Quillmere.Game.VNBackgroundData.kEFFECT;
using IL = Quillmere.Game.VNIllustData.kEFFECT;
using SE = Quillmere.Game.VNScreenData.kEFFECT;

namespace Quillmere.Game.Tests.Stage;

/// <summary>The stage's one timing rule on the virtual clock (0.25 s frames, so sums are exact).</summary>
public sealed class StageTimingTests : IDisposable
{
    private readonly StageRig s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void EachLayersFirstStepRunsInsideTheCallThatStartsIt()
    {
        s.Bg("Mere_Night", BG.FadeIn, 1);
        Assert.Equal(0.25f, s.Picture.Alpha, 3);
        s.Screen(SE.FadeIn, 1);
        Assert.Equal(0.25f, s.Overlay.Alpha, 3);
        s.Show(StageRig.Ill("Brass_Key", IL.ZoomIn, 1));
        // A zoom from 1 to 2 in one second has covered a quarter of the way after its first 0.25 s
        // step.
        Assert.Equal(1.25f, s.Slot("Brass_Key").m_Texture!.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// The count is the length divided by 0.25, rounded up. For 1.1 s the start call makes the
    /// elapsed time 0.25 and frame 4 makes it 1.25; frame 5 finds that no longer below 1.1 and ends
    /// the phase.
    /// </summary>
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(1.1f, 5)]
    [InlineData(0.5f, 2)]
    [InlineData(0f, 4)] // 0 means 1 s
    public void APhaseEndsOnTheFirstFrameThatFindsItsElapsedTimeNoLongerBelowItsLength(float duration, int frames)
    {
        s.Bg("Mere_Night", BG.FadeIn, duration);
        Assert.Equal(frames, s.FramesUntilIdle(s.Background));
        Assert.Equal(1, s.Callbacks);
        Assert.Equal(1f, s.Picture.Alpha);

        s.Screen(SE.FadeOut, duration);
        Assert.Equal(frames, s.FramesUntilIdle(s.ScreenEffect));
        Assert.Equal(0f, s.Overlay.Alpha);

        s.Show(StageRig.Ill("Brass_Key", IL.FadeIn, duration));
        Assert.Equal(frames, s.FramesUntilIdle(s.Illust));
        // One callback from the background and one from the illustration; the screen effect adds
        // none.
        Assert.Equal(2, s.Callbacks);
    }

    [Fact]
    public void ABackgroundPhaseAtFullValueStillRunsUntilTheNextFrameFindsItDone()
    {
        s.Bg("Mere_Night", BG.FadeIn, 1);
        // The start call plus three frames makes exactly 1 s, enough for full alpha but not yet
        // for the end.
        s.Host.StepFrames(3);
        Assert.Equal(1f, s.Picture.Alpha);
        Assert.True(s.Background.EnableDirection, "ended on the frame that reached full value");
        Assert.Equal(0, s.Callbacks);
        s.Host.Step();
        Assert.False(s.Background.EnableDirection);
        Assert.Equal(1, s.Callbacks);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void AThreeStepZoomLastsThreeTimesItsDurationPlusTheOneSecondPause(float d)
    {
        // Three rounds of d seconds of zoom and 1 s of pause: d = 0.5 gives 18 frames and d = 1
        // gives 24.
        var frames = (int)(3 * (d + 1) / 0.25f);
        // The scale still ends at 4, so the value of 9 has no say in how far this zoom goes.
        s.Bg("Mere_Night", BG.ZoomIn3Step, d, value: 9);
        Assert.Equal(frames, s.FramesUntilIdle(s.Background));
        Assert.Equal(4f, s.Picture.Transform.LocalScale.X);

        s.Bg("Mere_Night", BG.ZoomOut3Step, d);
        // The zoom out starts from 4 and loses one unit of scale per d seconds, so its first step
        // leaves 3.5 for d = 0.5 and 3.75 for d = 1.
        Assert.Equal(4f - 0.25f / d, s.Picture.Transform.LocalScale.X, 3);
        Assert.Equal(frames, s.FramesUntilIdle(s.Background));
        Assert.Equal(1f, s.Picture.Transform.LocalScale.X);

        s.Show(StageRig.Ill("Brass_Key", IL.ZoomIn3Step, d));
        Assert.Equal(frames, s.FramesUntilIdle(s.Illust));
        Assert.Equal(4f, s.Slot("Brass_Key").m_Texture!.Transform.LocalScale.X);
    }

    public static TheoryData<string> Endless => ["bg Flicker", "bg HorizontalRotate", "bg VerticalRotate", "screen Flicker", "screen Shaking"];

    [Theory]
    [MemberData(nameof(Endless))]
    public void MinusOneRunsEndlesslyUntilATapFinishesIt(string which)
    {
        var parts = which.Split(' ');
        UIBaseVNLayer layer = parts[0] == "bg" ? s.Background : s.ScreenEffect;
        if (parts[0] == "bg") s.Bg("Mere_Night", Enum.Parse<BG>(parts[1]), -1);
        else s.Screen(Enum.Parse<SE>(parts[1]), -1);
        s.Host.StepFrames(400); // 100 s
        Assert.True(layer.EnableDirection, $"{which} stopped by itself");
        layer.FinishDirection();
        Assert.False(layer.EnableDirection);
        Assert.True(s.Camera.IsAtRest);
        // Left out for the screen layer, which counts no callbacks and whose Flicker ends hidden,
        // whereas the background picture must be visible and upright again.
        if (parts[0] == "bg")
        {
            Assert.Equal(1, s.Callbacks);
            Assert.True(s.Picture.Enabled);
            Assert.Equal(0f, StageRig.Angle(s.Picture.Transform));
        }
    }

    /// <summary>
    /// Each row holds layer and effect, length, and expected frames. The three-step zoom gives 24
    /// because every zoom of 1 s is followed by a 1 s pause. The flip is endless at exactly -1, so
    /// its row here uses -2.
    /// </summary>
    public static TheoryData<string, float, int> NegativeLengths => new()
    {
        // Effects without an endless form take a negative length as 1 s, so nothing is left half done.
        { "bg Tilt", -1, 4 }, { "bg Tilt", -3, 4 }, { "bg FadeIn", -1, 4 }, { "bg ZoomIn", -2, 4 },
        { "bg ZoomIn3Step", -1, 24 },
        // These two use their length as written: a negative one ends at once.
        { "bg VerticalRotate", -2, 0 }, { "bg Reset", -1, 0 },
        { "illust FadeIn", -1, 4 }, { "illust Tilt", -1, 4 }, { "illust TurnOff", -5, 4 },
    };

    [Theory]
    [MemberData(nameof(NegativeLengths))]
    public void ANegativeLengthCountsAsOneSecondExceptForTheFlipAndTheReset(string which, float duration, int frames)
    {
        var parts = which.Split(' ');
        if (parts[0] == "bg")
        {
            s.Bg("Mere_Night", Enum.Parse<BG>(parts[1]), duration);
            Assert.Equal(frames, s.FramesUntilIdle(s.Background));
            Assert.Equal(1, s.Callbacks);
        }
        else
        {
            s.Show(StageRig.Ill("Brass_Key", Enum.Parse<IL>(parts[1]), duration));
            Assert.Equal(frames, s.FramesUntilIdle(s.Illust));
        }
        Assert.True(s.Camera.IsAtRest, "a tilt left the camera zoomed");
        // A fade cut off early would show as an alpha below 1, which the frame count alone would
        // not reveal.
        if (parts[1] == "FadeIn") Assert.Equal(1f, parts[0] == "bg" ? s.Picture.Alpha : s.Slot("Brass_Key").m_Texture!.Alpha);
    }
}
