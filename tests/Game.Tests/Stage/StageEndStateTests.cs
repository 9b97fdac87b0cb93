/*
 * Checks that an effect cut short by a tap leaves its layer in the same state as when it runs to
 * its end. Each table maps effects to a state string in the format StageRig writes, and a theory
 * per layer plays every entry twice: once ended by FinishDirection after a single frame, once
 * stepped until idle. Both runs are compared with the same string. The test runner builds a new
 * instance for each case, so no case inherits another's StageRig.
 */
using Quillmere.Engine;
using BG = Quillmere.Game.VNBackgroundData.kEFFECT;
using IL = Quillmere.Game.VNIllustData.kEFFECT;
using SE = Quillmere.Game.VNScreenData.kEFFECT;

namespace Quillmere.Game.Tests.Stage;

/// <summary>
/// For every effect code, the state a tap lands it in, and that it is the state the effect
/// reaches when it runs to its end.
/// </summary>
public sealed class StageEndStateTests : IDisposable
{
    private readonly StageRig s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Makes one theory row per dictionary entry, so an effect is tested as soon as its end state
    /// is listed. A key listed twice keeps only its last string.
    /// </summary>
    private static TheoryData<T, string> Table<T>(Dictionary<T, string> d) where T : notnull
    {
        var t = new TheoryData<T, string>();
        foreach (var (k, v) in d) t.Add(k, v);
        return t;
    }

    private string BgState() => s.BgState();

    // W = 360 (the test picture's width): the looks move by W / 4.
    public static readonly Dictionary<BG, string> BackgroundFinal = new()
    {
        [BG.None] = "a1 c1 s1 r0 x0 cam rest",
        [BG.FadeOut] = "a0 c1 s1 r0 x0 cam rest",
        [BG.FadeIn] = "a1 c1 s1 r0 x0 cam rest",
        [BG.FadeInOut] = "a0 c1 s1 r0 x0 cam rest",
        [BG.FadeOutIn] = "a1 c1 s1 r0 x0 cam rest",
        [BG.Flicker] = "a1 c1 s1 r0 x0 cam rest",
        [BG.Tilt] = "a1 c1 s1 r0 x0 cam rest",
        [BG.ZoomIn] = "a1 c1 s2 r0 x0 cam rest",
        [BG.ZoomOut] = "a1 c1 s1 r0 x0 cam rest",
        [BG.ZoomIn3Step] = "a1 c1 s4 r0 x0 cam rest",
        [BG.ZoomOut3Step] = "a1 c1 s1 r0 x0 cam rest",
        [BG.ExtremeZoomIn] = "a1 c1 s5 r0 x0 cam rest",
        [BG.HorizontalRotate] = "a1 c1 s1 r0 x0 cam rest",
        [BG.VerticalRotate] = "a1 c1 s1 r0 x0 cam rest",
        [BG.Reset] = "a1 c1 s1 r0 x0 cam rest",
        [BG.LookLeft] = "a1 c1 s1 r0 x90 cam rest",
        [BG.LookRight] = "a1 c1 s1 r0 x-90 cam rest",
        [BG.LookAround] = "a1 c1 s1 r0 x0 cam rest",
    };

    public static TheoryData<BG, string> Background => Table(BackgroundFinal);

    [Theory]
    [MemberData(nameof(Background))]
    public void ABackgroundEffectTappedLandsWhereItsRoutineEnds(BG effect, string final)
    {
        s.Bg("Mere_Night", BG.None);
        // The plain picture above may already have counted a callback, so counting starts again
        // here.
        s.Callbacks = 0;
        s.Bg("Mere_Night", effect, 2);
        s.Host.Step();
        s.Background.FinishDirection();
        Assert.Equal(final, BgState());
        Assert.Equal(1, s.Callbacks);
        s.Background.FinishDirection(); // a second tap on an idle layer calls nothing
        Assert.Equal(1, s.Callbacks);

        // Nothing is reset between the runs, so the effect has to set its own starting values:
        // FadeOut begins here with alpha already at 0.
        s.Bg("Mere_Night", effect, 2);
        Assert.NotEqual(-1, s.FramesUntilIdle(s.Background));
        Assert.Equal(final, BgState());
        Assert.Equal(2, s.Callbacks);
    }

    [Fact]
    public void AFlipTurnsThePictureOverAndATapDuringItTurnsItBack()
    {
        // A length of 0 still gives a flip that runs: 34 frames of 0.25 s, or 8.5 s.
        s.Bg("Mere_Night", BG.VerticalRotate, 0);
        Assert.Equal(34, s.FramesUntilIdle(s.Background));
        Assert.Equal(180f, StageRig.Angle(s.Picture.Transform));
        // This flip starts from 180 degrees. Five frames are fewer than the 34 the first one took,
        // so the tap catches it midway, and it must land on 0 rather than fall back to 180.
        s.Bg("Mere_Night", BG.VerticalRotate, 0);
        s.Host.StepFrames(5);
        s.Background.FinishDirection();
        Assert.Equal(0f, StageRig.Angle(s.Picture.Transform));
    }

    private string ScreenState() => s.ScreenState();

    /// <summary>
    /// ScreenState writes no tint, turn or pan, so these strings are shorter. A trailing "hidden"
    /// means the overlay is disabled or has no texture, which is how Flicker ends.
    /// </summary>
    public static readonly Dictionary<SE, string> ScreenFinal = new()
    {
        [SE.None] = "a1 s1 cam rest",
        [SE.FadeOut] = "a0 s1 cam rest",
        [SE.FadeIn] = "a1 s1 cam rest",
        [SE.FadeInOut] = "a0 s1 cam rest",
        [SE.FadeOutIn] = "a1 s1 cam rest",
        [SE.Flicker] = "a1 s1 cam rest hidden",
        [SE.FlashOut] = "a0 s1.15 cam rest",
        [SE.Bounce] = "a1 s1 cam rest",
        [SE.Shaking] = "a1 s1 cam rest",
    };

    public static TheoryData<SE, string> Screen => Table(ScreenFinal);

    [Theory]
    [MemberData(nameof(Screen))]
    public void AScreenEffectTappedLandsWhereItsRoutineEnds(SE effect, string final)
    {
        s.Screen(effect, 2);
        s.Host.Step();
        s.ScreenEffect.FinishDirection();
        Assert.Equal(final, ScreenState());
        // Screen passes no callback to its layer, so the end of the effect is read from the
        // running flag instead.
        Assert.False(s.ScreenEffect.EnableDirection);

        s.Screen(SE.None, image: null);
        s.Screen(effect, 2);
        Assert.NotEqual(-1, s.FramesUntilIdle(s.ScreenEffect));
        Assert.Equal(final, ScreenState());
    }

    /// <summary>
    /// The slot is found by picture name and the lookup throws if it is gone, so even FadeOut has
    /// to leave its slot in the list at alpha 0.
    /// </summary>
    private string IllustState() => s.IllustState("Brass_Key");

    // The picture is 600 wide: swung up about its left edge, its transform sits 300 left of centre.
    public static readonly Dictionary<IL, string> IllustFinal = new()
    {
        [IL.None] = "a1 c1 s1 r0 x0 cam rest",
        [IL.FadeOut] = "a0 c1 s1 r0 x0 cam rest",
        [IL.FadeIn] = "a1 c1 s1 r0 x0 cam rest",
        [IL.FadeInOut] = "a1 c0 s1 r0 x0 cam rest", // black and opaque, tapped or not
        [IL.FadeOutIn] = "a1 c1 s1 r0 x0 cam rest",
        [IL.Tilt] = "a1 c1 s1 r0 x0 cam rest",
        [IL.ZoomIn] = "a1 c1 s2 r0 x0 cam rest",
        [IL.ZoomOut] = "a1 c1 s1 r0 x0 cam rest",
        [IL.ZoomIn3Step] = "a1 c1 s4 r0 x0 cam rest",
        [IL.ZoomOut3Step] = "a1 c1 s1 r0 x0 cam rest",
        [IL.ExtremeZoomIn] = "a1 c1 s5 r0 x0 cam rest",
        [IL.TurnOn] = "a1 c1 s1 r0 x0 cam rest",
        [IL.TurnOff] = "a0 c1 s1 r0 x0 cam rest",
        [IL.RotateBottomToRight] = "a1 c1 s1 r0 x-300 cam rest",
        [IL.AppearLeft] = "a1 c1 s1 r0 x0 cam rest",
        [IL.AppearRight] = "a1 c1 s1 r0 x0 cam rest",
    };

    public static TheoryData<IL, string> Illust => Table(IllustFinal);

    [Theory]
    [MemberData(nameof(Illust))]
    public void AnIllustrationEffectTappedLandsWhereItsRoutineEnds(IL effect, string final)
    {
        s.Show(StageRig.Ill("Brass_Key", effect, 2));
        s.Host.Step();
        s.Illust.FinishDirection();
        Assert.Equal(final, IllustState());
        Assert.Equal(1, s.Callbacks);

        // The empty list takes the first picture away and counts a callback too, hence 3 at the
        // end: the tapped run, this call and the full run.
        s.Show();
        s.Show(StageRig.Ill("Brass_Key", effect, 2));
        Assert.NotEqual(-1, s.FramesUntilIdle(s.Illust));
        Assert.Equal(final, IllustState());
        Assert.Equal(3, s.Callbacks);
    }
}
