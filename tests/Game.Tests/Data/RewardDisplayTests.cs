/*
 * Drives the reward displays (item popup, favour effect and flying quantity label) without a real
 * screen, by stepping the fixture's host. The constructor prepares the UI root, the managers, the
 * templates and the texts. Tests then open a display through GameManager.Push or the pool, advance
 * time or call the animation handlers by hand, and read labels, gauges and sounds. A display that
 * has finished is recognised by HasKey turning false or, for the pooled label, by its object going
 * inactive.
 */
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Data;

public class RewardDisplayTests : IDisposable
{
    private readonly DataFixture _f = new();

    public RewardDisplayTests()
    {
        // The tagged object is created first because both managers are initialised with that tag.
        _ = new SceneObject("UIRoot") { Tag = nameof(kTAG.UIRoot) };
        GameManager.Instance.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        PoolManager.Instance.Initialization(kTAG.UIRoot);
        UIItemPopup.RegisterTemplate();
        UIFavorEffect.RegisterTemplate();
        UIAssetDirection.RegisterTemplate();
        // The previous hook is kept so that codes not listed below still resolve through it. 1211
        // is the pattern that joins name and quantity, as in "Gems x50".
        var texts = DataHooks.GetBundleText;
        DataHooks.GetBundleText = code => code switch { 1211 => "{0} x{1}", 200 => "Gems", 1021 => "Carved gull", _ => texts(code) };
        _f.Host.Step();
    }

    public void Dispose()
    {
        // The managers are shared instances, so the layers a test left open are dropped here
        // before the next constructor initialises them again.
        GameManager.Instance.DisposeObject();
        _f.Dispose();
    }

    private UIItemPopup? OpenItems(params (int code, int qty)[] items)
    {
        // Stays null when Push does not run the callback, which happens while a popup of this type
        // is already open.
        UIItemPopup? opened = null;
        var queue = new Queue<ItemQtyData>(items.Select(i => new ItemQtyData(i.code, i.qty)));
        GameManager.Instance.Push<UIItemPopup>(p => { opened = p; p.UpdateUI(queue); }, Constants.kPREFAB_UI_COMMON_ITEM_POPUP);
        return opened;
    }

    private void Escape()
    {
        _f.Host.Step();
        _f.Host.PressKey(Key.Escape);
        // This step lets the popup react to the key before the caller asserts.
        _f.Host.Step();
    }

    [Fact]
    public void ItemPopupShowsEachItemAndPassesOverNotes()
    {
        var popup = OpenItems((200, 50), (6001, 1), (1021, 1))!;
        Assert.Equal("Gems x50", popup.m_LabelOfItem!.Text);
        Assert.Equal("50", popup.m_LabelOfItemQty!.Text);
        Assert.Equal("200", popup.m_SpriteOfIcon!.SpriteName);
        Assert.Equal(new[] { kSFX.REWARD }, _f.Sounds);

        Escape();
        Assert.Equal("Carved gull x1", popup.m_LabelOfItem.Text);
        // After the first REWARD, Escape leaves the gems with one CONFIRM, note 6001 is passed
        // over with another, and the carved gull then plays its own REWARD.
        Assert.Equal(new[] { kSFX.REWARD, kSFX.CONFIRM, kSFX.CONFIRM, kSFX.REWARD }, _f.Sounds);

        Escape();
        Assert.Equal(kSFX.CONFIRM, _f.Sounds[^1]);
        Assert.False(GameManager.Instance.HasKey<UIItemPopup>());
    }

    [Theory]
    [InlineData(6001, new[] { kSFX.CONFIRM })]
    [InlineData(9999, new[] { kSFX.CONFIRM })]
    public void AQueueOfNothingToShowClosesAtOnce(int code, kSFX[] sounds)
    {
        // The single item is passed over during opening, which accounts for the one CONFIRM;
        // running out of items adds no sound.
        OpenItems((code, 1));
        Assert.False(GameManager.Instance.HasKey<UIItemPopup>());
        Assert.Equal(sounds, _f.Sounds);
    }

    [Fact]
    public void AnEmptyQueueClosesWithoutSound()
    {
        // The callback still receives the popup, although it closes itself while UpdateUI runs.
        Assert.NotNull(OpenItems());
        Assert.False(GameManager.Instance.HasKey<UIItemPopup>());
        Assert.Empty(_f.Sounds);
    }

    [Fact]
    public void CostumesShowTheirIconCodeAndATouchAdvances()
    {
        var popup = OpenItems((4302, 1), (200, 5))!;
        // A costume's icon code differs from its item code: 4302 is drawn with 4502.
        Assert.Equal("4502", popup.m_SpriteOfIcon!.SpriteName);
        popup.CacheTransform.Find("Dim")!.SceneObject.GetComponent<Button>()!.Click();
        Assert.Equal("200", popup.m_SpriteOfIcon.SpriteName);
        // The popup is still showing item 200, so a second Push does not run its callback and the
        // helper returns null.
        Assert.Null(OpenItems((1021, 1)));
    }

    private UIFavorEffect OpenFavor(Action<UIFavorEffect> ready)
    {
        UIFavorEffect? opened = null;
        GameManager.Instance.Push<UIFavorEffect>(e => { opened = e; ready(e); }, Constants.kPREFAB_UI_COMMON_FAVOR_EFFECT);
        return opened!;
    }

    /// <summary>
    /// Only the size of the change counts, and each limit belongs to the lower band: up to 5 gives
    /// 3 particles, up to 10 gives 8, and anything above gives 15.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(5, 3)]
    [InlineData(-5, 3)]
    [InlineData(6, 8)]
    [InlineData(-10, 8)]
    [InlineData(11, 15)]
    [InlineData(-11, 15)]
    public void ParticleCountFollowsTheValueThresholds(int change, int count)
    {
        TableManager.Instance.m_ListOfValueData = new() { new ValueData { INDEX = Constants.kVALUE_FAVOR_SMALL, VALUE = 5 }, new ValueData { INDEX = Constants.kVALUE_FAVOR_MIDDLE, VALUE = 10 } };
        _f.SignIn();
        var effect = OpenFavor(e => e.UpdateUI(1, change));
        Assert.Equal(count, effect.GetParticleCount());
    }

    [Fact]
    public void AGaugeStartsWhereFavourStoodAndMovesToIt()
    {
        // The held 40 already includes the change of 10, so the gauge runs from 30 to 40. For this
        // character the fill is 0.05 + favour / 100, hence 0.35 to 0.45. The pending 20 is left
        // out until an episode is running.
        _f.SignIn("""{"STORY": {"FAVOR": {"3": {"QTY": 40}}, "TEMP_FAVOR": {"3": {"QTY": 20}}}}""");
        var effect = OpenFavor(e => e.UpdateUI(3, 10));
        // The animator is stopped so that its timed events do not call the gauge handler as well
        // as the test.
        effect.CacheGameObject.GetComponent<KeyframeAnimator>()!.Stop();
        effect.m_FavorGaugeTime = 0.5f;
        Assert.Equal(0.35f, effect.m_SpriteOfGauge!.FillAmount, 4);

        effect.OnAnimationUpdateGauge();
        Assert.Equal(0.35f, effect.m_SpriteOfGauge.FillAmount, 4);
        _f.Host.StepSeconds(0.25);
        // Half of the 0.5 seconds has passed, so the fill should be near 0.40; the range leaves
        // room for frame steps.
        Assert.InRange(effect.m_SpriteOfGauge.FillAmount, 0.37f, 0.43f);
        _f.Host.StepSeconds(0.5);
        Assert.Equal(0.45f, effect.m_SpriteOfGauge.FillAmount, 4);

        // During an episode the pending favour counts too: 40 + 20 now, 50 before the change.
        StoryManager.Instance.m_CurrentDirection = StoryManager.Instance.GetDirectionData(203);
        StoryManager.Instance.m_State = StoryManager.kSTATE.Talk;
        effect.UpdateUI(3, 10);
        Assert.Equal(0.55f, effect.m_SpriteOfGauge.FillAmount, 4);
        // With no duration the gauge reaches its end value in a single step.
        effect.m_FavorGaugeTime = 0;
        effect.OnAnimationUpdateGauge();
        _f.Host.Step();
        Assert.Equal(0.65f, effect.m_SpriteOfGauge.FillAmount, 4);
    }

    /// <summary>
    /// For character 1 the gauge shows the particle count out of 15 instead of held favour: a
    /// change of 8 gives 8 particles and 0.05 + 8/15, about 0.58. A change of 0 counts as an
    /// increase with 3 particles, and a loss runs down to 0.
    /// </summary>
    [Theory]
    [InlineData(8, "LOVE_UP_1", 0.05f + 8f / 15, kSFX.LOVE)]
    [InlineData(0, "LOVE_UP_1", 0.05f + 3f / 15, kSFX.LOVE)]
    [InlineData(-8, "LOVE_DOWN_1", 0f, kSFX.CHA_FAIL)]
    public void ThePlayersGaugeShowsTheSizeOfTheChange(int change, string face, float end, kSFX sound)
    {
        TableManager.Instance.m_ListOfValueData = new() { new ValueData { INDEX = Constants.kVALUE_FAVOR_SMALL, VALUE = 5 }, new ValueData { INDEX = Constants.kVALUE_FAVOR_MIDDLE, VALUE = 10 } };
        _f.SignIn();
        var effect = OpenFavor(e => e.UpdateUI(1, change));
        effect.m_FavorGaugeTime = 0;
        Assert.Equal("LOVE_NORMAL_1", effect.m_SpriteOfFace[0]!.SpriteName);
        Assert.Equal(face, effect.m_SpriteOfFace[1]!.SpriteName);

        effect.OnAnimationPlayParticle();
        effect.OnAnimationUpdateGauge();
        effect.OnAnimationPlaySoundEffect();
        // Just one step is taken, because the animator is still running here and its own sound
        // event would break the Single check below.
        _f.Host.Step();

        Assert.Equal(end, effect.m_SpriteOfGauge!.FillAmount, 4);
        Assert.Equal(sound, _f.Sounds.Single());
        var (shown, hidden) = change >= 0 ? (effect.m_ParticleOfIncrease!, effect.m_ParticleOfDecrease!) : (effect.m_ParticleOfDecrease!, effect.m_ParticleOfIncrease!);
        Assert.True(shown.SceneObject.ActiveSelf && shown.IsEmitting);
        Assert.False(hidden.SceneObject.ActiveSelf);
        if (change >= 0) Assert.Equal(effect.GetParticleCount(), effect.m_ParticleOfIncrease!.Rate);
    }

    [Fact]
    public void TheAnimationRunsEveryQueuedChangeThenCloses()
    {
        _f.SignIn("""{"STORY": {"FAVOR": {"2": {"QTY": 30}, "3": {"QTY": 5}}}}""");
        // In this queue the item code is the character and the quantity is the change in favour.
        var queue = new Queue<ItemQtyData>(new[] { new ItemQtyData(2, 10), new ItemQtyData(3, -5) });
        var effect = OpenFavor(e => e.UpdateUI(queue));
        Assert.Equal(2, effect.m_CharacterIndex);

        _f.Host.StepSeconds(1.7);
        // One run of the animation ends within 1.7 seconds and loads the next change by itself;
        // its sound has not played yet.
        Assert.Equal((3, -5), (effect.m_CharacterIndex, effect.m_FavorValue));
        Assert.Equal(new[] { kSFX.LOVE }, _f.Sounds);

        _f.Host.StepSeconds(1.7);
        Assert.Equal(new[] { kSFX.LOVE, kSFX.CHA_FAIL }, _f.Sounds);
        Assert.False(GameManager.Instance.HasKey<UIFavorEffect>());
    }

    [Fact]
    public void AnEmptyFavourQueueOrAMissingScaleShowsNothingBroken()
    {
        _f.SignIn();
        OpenFavor(e => e.UpdateUI(new Queue<ItemQtyData>()));
        Assert.False(GameManager.Instance.HasKey<UIFavorEffect>());
        // Character 7 has no scale to divide by, so the gauge stays at its base of 0.05.
        var effect = OpenFavor(e => e.UpdateUI(7, 5));
        effect.OnAnimationUpdateGauge();
        _f.Host.StepSeconds(1);
        Assert.Equal(0.05f, effect.m_SpriteOfGauge!.FillAmount, 4);
    }

    [Fact]
    public void FlyUpShowsTheChangeAndReturnsToItsPool()
    {
        PoolManager.Instance.Create<UIAssetDirection>(Constants.kPREFAB_UI_COMMON_ASSET_DIRECTION, 1);
        var label = new SceneObject("GemLabel");
        var fly = PoolManager.Instance.Pop<UIAssetDirection>(label.Transform)!;
        fly.UpdateUI(200, -20);
        Assert.True(fly.CacheGameObject.ActiveSelf);
        Assert.Equal("-20", fly.m_LabelOfQty!.Text);
        Assert.Equal("200", fly.m_SpriteOfItem!.SpriteName);

        _f.Host.StepSeconds(1.2);
        Assert.False(fly.CacheGameObject.ActiveSelf);
        // The pool was created with one instance, and getting the same object back proves that it
        // was returned and not replaced.
        Assert.Same(fly, PoolManager.Instance.Pop<UIAssetDirection>(label.Transform));
    }

    [Fact]
    public void DefaultHooksReachTheLayerStack()
    {
        Resources.RegisterTemplate("Tests/Data/UIShop", () =>
        {
            var o = new SceneObject(nameof(UIShop));
            o.AddComponent<UIShop>();
            return o;
        });
        // Puts the default hooks in place, so the calls below go to the real layer stack.
        StartWiring.WireHooks();
        Assert.False(DataHooks.HasLayer(typeof(UIShop)));
        DataHooks.PushLayer(typeof(UIShop), "Tests/Data/UIShop");
        Assert.True(DataHooks.HasLayer(typeof(UIShop)));
        DataHooks.Notify(typeof(UIShop), UIShop.kNOTIFY.ShowAdShop);
        // No top bar was pushed in this test, so this passes only if notifying an absent layer
        // does not throw.
        DataHooks.Notify(typeof(UITopBar), UITopBar.kNOTIFY.UpdateCash);
    }
}
