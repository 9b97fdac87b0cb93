/*
 * Checks what happens when several stage effects meet on the shared camera, pictures and particle
 * pools. Each layer writes its own camera offset under its own key, and the camera shows them
 * combined: positions add, zooms multiply. Tests start effects through the StageRig, step the host
 * or finish a layer early, and then check that ending one layer leaves the others' part untouched.
 * The rest covers what is reused between pictures, namely particle effects, illustration slots and
 * the fields a slot carries over.
 */
using System.Numerics;
using Quillmere.Engine;
using BG = Quillmere.Game.VNBackgroundData.kEFFECT;
using IL = Quillmere.Game.VNIllustData.kEFFECT;
using SE = Quillmere.Game.VNScreenData.kEFFECT;

namespace Quillmere.Game.Tests.Stage;

/// <summary>How the stage's effects add up: the camera's offsets, the particle pools, the stretch list and the stacked slots.</summary>
public sealed class StageCompositionTests : IDisposable
{
    private readonly StageRig s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void AShakeDuringATiltAddsToItAndItsEndLeavesTheTiltWhereItWas()
    {
        // Four seconds, so the tilt is still running when the one-second shake ends.
        s.Bg("Mere_Night", BG.Tilt, 4);
        s.Screen(SE.Shaking, 1, image: null);
        s.Host.Step();
        var tilt = s.Camera.GetOffset(UIBaseBackground.kCAMERA_OFFSET);
        var shake = s.Camera.GetOffset(UIBaseScreenEffect.kCAMERA_OFFSET);
        Assert.Equal(tilt.Position + shake.Position, s.Camera.Position);
        // The size of 0.5 comes from the tilt alone; a shake moves the camera without zooming it.
        Assert.Equal(0.5f, s.Camera.OrthographicSize);
        Assert.InRange(shake.Position.X, -5, 5);

        // This also runs the frames until the shake is over; -1 would mean it never went idle.
        Assert.NotEqual(-1, s.FramesUntilIdle(s.ScreenEffect));
        Assert.True(s.Background.EnableDirection);
        // The shake's end takes only its own offset away: the camera is still tilted, not at the origin.
        Assert.Equal(s.Camera.GetOffset(UIBaseBackground.kCAMERA_OFFSET).Position, s.Camera.Position);
        Assert.Equal(0.5f, s.Camera.OrthographicSize);
        Assert.NotEqual(Vector2.Zero, s.Camera.Position);

        // A tapped endless shake takes only its own offset away too.
        s.Screen(SE.Shaking, -1, image: null);
        s.Host.StepFrames(2);
        s.ScreenEffect.FinishDirection();
        Assert.Equal(s.Camera.GetOffset(UIBaseBackground.kCAMERA_OFFSET).Position, s.Camera.Position);
        Assert.Equal(0.5f, s.Camera.OrthographicSize);
        // The same in the other order: the tilt ends while the shake runs on, so the zoom returns
        // to 1 but the shake's offset stays.
        s.Screen(SE.Shaking, -1, image: null);
        s.Host.StepFrames(2);
        s.Background.FinishDirection();
        Assert.Equal(s.Camera.GetOffset(UIBaseScreenEffect.kCAMERA_OFFSET).Position, s.Camera.Position);
        Assert.Equal(1f, s.Camera.OrthographicSize);
        s.ScreenEffect.FinishDirection();
        Assert.True(s.Camera.IsAtRest);
    }

    [Fact]
    public void AnIllustrationTiltOverABackgroundTiltMultipliesTheirZoomsAndEachResetsOnlyItself()
    {
        s.Bg("Mere_Night", BG.Tilt, 4);
        s.Show(StageRig.Ill("Brass_Key", IL.Tilt, 4));
        // Both tilts zoom to 0.5, and 0.5 x 0.5 = 0.25. Ending the illustration's tilt brings back
        // the background's 0.5.
        Assert.Equal(0.25f, s.Camera.OrthographicSize, 4);
        s.Illust.FinishDirection();
        Assert.Equal(0.5f, s.Camera.OrthographicSize, 4);
        Assert.Equal(s.Camera.GetOffset(UIBaseBackground.kCAMERA_OFFSET).Position, s.Camera.Position);
        s.Background.FinishDirection();
        Assert.True(s.Camera.IsAtRest);
    }

    [Fact]
    public void ZoomsScaleThePictureAndLeaveTheCameraAlone()
    {
        s.Bg("Mere_Night", BG.ExtremeZoomIn, 1);
        s.Show(StageRig.Ill("Brass_Key", IL.ZoomIn, 1));
        s.Host.StepFrames(2);
        Assert.True(s.Picture.Transform.LocalScale.X > 1);
        // Zooms work on the picture's scale, so even two at once leave no offset on the camera.
        Assert.True(s.Camera.IsAtRest);
    }

    // Every effect instance in the scene, hidden ones too.
    private static int Instances(string name)
    {
        var n = 0;
        void Walk(Transform t)
        {
            if (t.SceneObject.GetComponent<VNParticleObject>() is { } p && p.Name == name) n++;
            foreach (var c in t.Children) Walk(c);
        }
        // Walks the whole tree from every root without asking whether an object is active, so
        // effects resting in their pool are counted too.
        foreach (var r in World.Current!.Roots) Walk(r.Transform);
        return n;
    }

    [Fact]
    public void APictureShownAgainKeepsItsOneParticleEffectAndPoolsAlternate()
    {
        s.Bg("Mere_Night", BG.None);
        // Showing the picture brings up the particle effect paired with it, which carries the
        // picture's name and hangs below its transform.
        var snow = s.Background.m_EnableParticle!;
        Assert.Equal("Mere_Night", snow.Name);
        Assert.True(snow.CacheGameObject.ActiveInHierarchy);
        Assert.Same(s.Picture.Transform, snow.CacheTransform.Parent);

        foreach (var effect in new[] { BG.ZoomIn, BG.FadeIn, BG.Tilt, BG.None })
        {
            s.Bg("Mere_Night", effect, 0.5f);
            s.Host.StepFrames(6);
            // Showing the picture again with another effect must keep the running instance. A new
            // one each time would restart the particles and raise the count below.
            Assert.Same(snow, s.Background.m_EnableParticle);
        }
        Assert.Equal(1, Instances("Mere_Night"));

        s.Bg("Mill", BG.None);
        var rain = s.Background.m_EnableParticle!;
        Assert.Equal("Mill", rain.Name);
        // Switching pictures hides the old effect and moves it back under the particle manager,
        // ready to be handed out again.
        Assert.False(snow.CacheGameObject.ActiveSelf);
        Assert.Same(VNParticleManager.Instance.CacheTransform, snow.CacheTransform.Parent);

        s.Bg("Mere_Night", BG.None);
        Assert.Same(snow, s.Background.m_EnableParticle);
        s.Bg("Shop_Inside", BG.None); // no pair: the effect goes back to its pool
        Assert.Null(s.Background.m_EnableParticle);
        // One instance of each after all the switching shows that the pools were reused, not added
        // to.
        Assert.Equal(1, Instances("Mere_Night"));
        Assert.Equal(1, Instances("Mill"));
    }

    [Fact]
    public void PicturesOnTheStretchListAreRaisedToFillTheTiltAndOthersKeepTheirPixelSize()
    {
        s.Bg("Shop_Inside", BG.None);
        // This picture is on the stretch list and is raised to 720 x 1560; the next one isn't and
        // keeps its own 360 x 780.
        Assert.Equal(new Vector2(720, 1560), s.Picture.Size);
        s.Bg("Mere_Night", BG.None);
        Assert.Equal(new Vector2(360, 780), s.Picture.Size);
    }

    [Fact]
    public void AnEmptyPictureNameEndsAtOnceAndLeavesThePictureAsItWas()
    {
        s.Bg("Mere_Night", BG.ZoomIn, 1);
        s.Background.FinishDirection();
        s.Background.UpdateUI(new VNBackgroundData { IMAGE_NAME = "", EFFECT = BG.FadeOut }, () => s.Callbacks++);
        // One callback from the finished zoom and one from the empty request, which answers at
        // once without any frame being stepped. The scale of 2 is left from the zoom, and an alpha
        // of 1 shows that the fade-out never began.
        Assert.Equal(2, s.Callbacks);
        Assert.Equal(2f, s.Picture.Transform.LocalScale.X);
        Assert.Equal(1f, s.Picture.Alpha);
    }

    [Fact]
    public void SlotsAreReusedByNameStackedAndReleasedTogether()
    {
        s.Show(StageRig.Ill("Brass_Key", IL.ZoomIn, 1));
        s.Illust.FinishDirection();
        var key = s.Slot("Brass_Key");
        s.Show(StageRig.Ill("Brass_Key"));
        // Slots are found by picture name, so the second request works on the same object and
        // inherits its zoom.
        Assert.Same(key, s.Slot("Brass_Key"));
        Assert.Equal(2f, key.m_Texture!.Transform.LocalScale.X); // None keeps the zoom
        s.Show(StageRig.Ill("Old_Press", IL.FadeIn, 1, x: 40, y: -60));
        // Showing another picture adds a slot instead of replacing the first.
        Assert.Equal(2, s.Illust.m_List.Count);
        var press = s.Slot("Old_Press");
        Assert.True(press.m_Panel!.Depth > key.m_Panel!.Depth, "a later illustration is drawn under an earlier one");
        Assert.Equal(new Vector3(40, -60, 0), press.CacheTransform.LocalPosition);
        s.Illust.FinishDirection();

        // An empty request is what releases the slots, both of them at once.
        s.Show();
        Assert.Empty(s.Illust.m_List);
        Assert.False(s.Illust.CacheGameObject.ActiveSelf);
        Assert.False(key.CacheGameObject.ActiveSelf);
        // Four requests, four callbacks: two from finished effects, one from the plain picture and
        // one from the empty request.
        Assert.Equal(4, s.Callbacks);
    }

    [Fact]
    public void TurnOnOpensALineToTheFullWidthThenToTheFullHeight()
    {
        s.Show(StageRig.Ill("Brass_Key", IL.TurnOn, 2));
        var panel = s.Slot("Brass_Key").m_Panel!;
        var seen = new List<string>();
        for (var i = 0; i <= 8; i++)
        {
            seen.Add(panel.Clipping == PanelClipping.None ? "open" : $"{panel.BaseClipRegion.Z:0.##}x{panel.BaseClipRegion.W:0.##}");
            s.Host.Step();
        }
        // Each step is a quarter of one half of the effect. The width runs from 1 to 600, so the
        // first is 1 + 0.25 x 599 = 150.75, with the height held at 10. Then the height runs from
        // 4 to 400, first 4 + 0.25 x 396 = 103. Clipping is switched off once the picture is fully
        // open.
        Assert.Equal(["150.75x10", "300.5x10", "450.25x10", "600x10", "600x103", "600x202", "600x301", "600x400", "open"], seen);
    }

    [Fact]
    public void ASwungPictureShownAgainComesBackToItsCentreInPlace()
    {
        s.Show(StageRig.Ill("Brass_Key", IL.RotateBottomToRight, 1));
        s.Illust.FinishDirection();
        var t = s.Slot("Brass_Key").m_Texture!;
        // The swing turns the picture around the middle of its left edge and leaves the pivot
        // there when it ends.
        Assert.Equal(new Vector2(0, 0.5f), t.Pivot);
        s.Show(StageRig.Ill("Brass_Key"));
        Assert.Equal(new Vector2(0.5f, 0.5f), t.Pivot);
        // Pivot and position have to be reset together; moving the pivot alone would leave the
        // picture shifted to one side.
        Assert.Equal(Vector3.Zero, t.Transform.LocalPosition);
    }
}
