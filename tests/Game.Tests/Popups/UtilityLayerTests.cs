/*
 * Checks the small helper layers: fade, touch block, touch effect, shadow curtain, age cell,
 * credits, quit popup and permission notice. Most tests push a layer through GameManager, step the
 * host's clock or press the back key, and then see whether the layer is still registered and what
 * it left behind. Objects from a pool are popped again afterwards to prove that they were given
 * back. The second class also disposes DataManager, which PopupScene does not do.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Popups;

public class UtilityLayerTests : IDisposable
{
    private readonly PopupScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void AFadeClosesAtFullCoverAndOnlyThenRunsItsOpenersNextStep()
    {
        var done = 0;
        // The callback is set while the layer is being pushed, so it is in place before the first
        // step of the fade.
        GameManager.Instance.Push<UIFade>(f => f.SetDisposeCallback(() => done++), Constants.kPREFAB_UI_COMMON_FADE);
        var fade = GameManager.Instance.GetObject<UIFade>()!;
        _s.Host.StepSeconds(1.45);
        Assert.Equal(0, done);
        Assert.InRange(fade.m_SpriteBG!.Alpha, 0.9f, 0.99f);
        // The fade is still short of full cover at 1.45 seconds and finished at 1.51, so its end
        // lies between the two.
        _s.Host.StepSeconds(0.06);
        Assert.Equal(1, done);
        Assert.False(GameManager.Instance.HasKey<UIFade>());
    }

    [Fact]
    public void ATouchBlockClosesAfterItsDurationAndSettingItAgainRestartsIt()
    {
        GameManager.Instance.Push<UITouchIgnore>(t => t.UpdateUI(0.33f), Constants.kPREFAB_UI_COMMON_TOUCH_IGNORE);
        _s.Host.StepSeconds(0.25);
        // Setting it again after 0.25 seconds restarts the 0.33. At 0.5 seconds in all only 0.25
        // have passed since then, so it is still there; another 0.1 makes 0.35 and closes it.
        GameManager.Instance.GetObject<UITouchIgnore>()!.UpdateUI(0.33f);
        _s.Host.StepSeconds(0.25);
        Assert.True(GameManager.Instance.HasKey<UITouchIgnore>());
        _s.Host.StepSeconds(0.1);
        Assert.False(GameManager.Instance.HasKey<UITouchIgnore>());
    }

    [Fact]
    public void AnEndedTouchShowsAnEffectThatReturnsToItsPoolWhenItsParticlesStop()
    {
        GameManager.Instance.SetTouchEffectType(typeof(UITouchEffect));
        _s.Host.Tap(new Vector2(100, 200));
        var effect = _s.Root.SceneObject.GetComponentInChildren<UITouchEffect>();
        Assert.NotNull(effect);
        // The touch is measured from the top left, the widget from the centre of the 720 by 1280
        // screen with Y upwards: 100 - 360 = -260 and 640 - 200 = 440.
        Assert.Equal(new Vector3(-260, 440, 0), effect!.CacheTransform.LocalPosition);

        Assert.True(_s.Host.StepUntil(() => !effect.m_Particle!.HasLife, 60));
        Assert.False(effect.CacheGameObject.ActiveSelf);
        Assert.Same(effect, PoolManager.Instance.Pop<UITouchEffect>());
    }

    [Fact]
    public void TheShadowCurtainIsNeverTopAndIgnoresTheBackKey()
    {
        RecordingScreen.Register();
        GameManager.Instance.Push<RecordingScreen>(RecordingScreen.kPath);
        GameManager.Instance.Push<UIShadowCurtain>(Constants.kPREFAB_UI_COMMON_SHADOW_CURTAIN);
        var curtain = GameManager.Instance.GetObject<UIShadowCurtain>()!;
        // Sets a depth far above the screen's 10, so depth alone would make the curtain the top
        // layer.
        curtain.UpdateUI(500);
        Assert.Equal(500, curtain.Depth);
        Assert.IsType<RecordingScreen>(GameManager.Instance.GetTopLayer());
        Assert.False(curtain.IsEscapeEvent);
    }

    [Fact]
    public void AnAgeCellReportsItsAgeClosesThePickerAndReturnsToItsPool()
    {
        // PopupScene makes no pool for age cells, so the test makes one before it can pop a cell.
        PoolManager.Instance.Create<UIAgeSlot>(Constants.kPREFAB_UI_COMMON_AGE_SLOT, 1);
        var slot = PoolManager.Instance.Pop<UIAgeSlot>()!;
        var chosen = 0;
        slot.UpdateUI(16, a => chosen = a);
        Assert.Equal("16", slot.m_LabelOfAge!.Text);
        slot.OnTouchSlot();
        Assert.Equal(16, chosen);

        slot.DisposeObject();
        // The age is reset on the way back to the pool, so the next user does not start with 16.
        Assert.Equal(0, slot.m_Age);
        Assert.Same(slot, PoolManager.Instance.Pop<UIAgeSlot>());
    }

    [Fact]
    public void TheCreditsScrollUpAndComeBackFromBelow()
    {
        Resources.RegisterTemplate("Tests/Credit", () => Resources.LoadTemplate(UICredit.kPREFAB_UI_CREDIT)!.Build());
        GameManager.Instance.Push<UICredit>(UICredit.kPREFAB_UI_CREDIT);
        var credit = GameManager.Instance.GetObject<UICredit>()!;
        var content = credit.m_BoxCollider!.Transform;
        _s.Host.StepFrames(10);
        // The content rises one unit per frame.
        Assert.Equal(10f, content.LocalPosition.Y);
        // Together with the first ten, the frames now equal the height of the collider. The
        // content has scrolled by its whole length and starts again one screen height, 1280,
        // below.
        _s.Host.StepFrames((int)credit.m_BoxCollider.Size.Y - 10);
        Assert.Equal(-1280f, content.LocalPosition.Y);

        _s.PressEscape();
        Assert.False(GameManager.Instance.HasKey<UICredit>());
    }
}

public class QuitAndPermissionTests : IDisposable
{
    private readonly PopupScene _s = new();

    public void Dispose()
    {
        StartWiring.Reset();
        // Not every test here has to bring DataManager to life, so it is disposed only if it
        // exists.
        if (DataManager.HasInstance) DataManager.Instance.DisposeObject();
        _s.Dispose();
    }

    [Fact]
    public void TheQuitPopupListsItsBannersDownwardsAndGivesThemBackWhenClosed()
    {
        // The pool begins with one banner while the popup needs three, so it has to grow.
        PoolManager.Instance.Create<UIQuitBanner>(UIQuitBanner.kPREFAB_UI_QUIT_BANNER, 1);
        GameManager.Instance.Push<UIQuitPopup>(UIQuitPopup.kPREFAB_UI_QUIT_POPUP);
        var popup = GameManager.Instance.GetObject<UIQuitPopup>()!;
        var quitCalls = 0;
        popup.UpdateUI(new List<BaseAdData> { new() { BANNER_NAME = "a" }, new() { BANNER_NAME = "b" }, new() { BANNER_NAME = "c" } }, () => quitCalls++);
        // The banners lie 220 units apart, going down from 275.
        Assert.Equal(new[] { 275f, 55f, -165f }, popup.m_List.Select(b => b.CacheTransform.LocalPosition.Y));
        // A copy of the list, so the banners can still be checked after the popup has closed and
        // given them back.
        var banners = popup.m_List.ToList();

        _s.PressEscape();
        Assert.False(GameManager.Instance.HasKey<UIQuitPopup>());
        Assert.All(banners, b => Assert.False(b.CacheGameObject.ActiveSelf));
        Assert.All(banners, b => Assert.Null(b.m_Data));
        // The back key only closes the popup; it must not count as choosing to quit.
        Assert.Equal(0, quitCalls);
    }

    [Fact]
    public void ThePermissionNoticeIsAcknowledgedOnceAndSaved()
    {
        var saved = new Dictionary<string, string>();
        // Catches saved preferences in a dictionary, so the test can read the stored text without
        // touching real settings.
        DataHooks.SavePreference = (k, v) => saved[k] = v;
        GameManager.Instance.Push<UIPermissionPopup>(Constants.kPREFAB_UI_COMMON_PERMISSION_POPUP);
        GameManager.Instance.GetObject<UIPermissionPopup>()!.OnTouch();

        Assert.True(DataManager.Instance.m_SettingData.IS_CHECK_PERMISSION);
        // Spaces are removed first, so the check does not depend on how the JSON is laid out.
        Assert.Contains("\"IS_CHECK_PERMISSION\":true", saved[DataManager.kSETTING_KEY].Replace(" ", ""));
        Assert.False(GameManager.Instance.HasKey<UIPermissionPopup>());
    }
}
