/*
 * Drives a running game headless, with taps, slides and key presses, and checks what the settings
 * screen changes in the saved data, the sound, the backend and the ads service. The rig owns the
 * server, the host and the game; the screen helper turns a player's gestures into touches on that
 * rig, so both have to work on the same rig. Each test begins as a new guest, and some then stop
 * the game or wait for it to restart. The managers are reached through static instances, so a
 * value kept from before a restart may be out of date and is read again. Work that spans frames is
 * waited for by stepping the rig.
 */
using Quillmere.Engine;
using Quillmere.Engine.Device;
using Quillmere.Game;
using Quillmere.Sdk.Backend;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The settings screen against the in-process server: sound, account linking, sign-out, story reset,
/// language, the privacy tab and the first-run privacy popup.</summary>
public class SettingTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own rig and
    /// server and no player carries over.
    /// </summary>
    private readonly StartupRig _rig = new();
    /// <summary>
    /// Stays null until InitializeAsync has run, which xUnit awaits before the test body.
    /// </summary>
    private SettingScreen _screen = null!;

    /// <summary>
    /// Goes through the current DataManager at each read, so an assertion after a restart sees the
    /// settings loaded then and not a kept copy.
    /// </summary>
    private static SettingData Settings => SettingScreen.Settings;

    public async Task InitializeAsync()
    {
        // The server has to be up before a test starts the game, because the first sign-in already
        // talks to it.
        await _rig.StartServerAsync();
        _screen = new SettingScreen(_rig);
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    /// <summary>
    /// Checks the three volumes at three points: while the screen is open, in the saved settings
    /// after it closes, and in a second run of the game. Three different fractions are used so that
    /// a slider wired to the wrong channel shows up.
    /// </summary>
    [Fact]
    public void VolumesApplyWhileSlidingAndComeBackAfterARestart()
    {
        _screen.StartAsNewGuest();
        var setting = _screen.Open();
        var sound = SoundManager.Instance;
        // A press lands at the given fraction of the track's width, so 0.5 aims at the middle.
        // Touches go through screen coordinates, which is why the results are compared with a
        // tolerance of 0.03.
        _screen.Slide("Music", 0.5f);
        _screen.Slide("Effect", 0.25f);
        _screen.Slide("Voice", 0.75f);
        // Heard at once, before the screen closes.
        Assert.Equal(0.5f, sound.GetBGMVolume(), 0.03f);
        Assert.Equal(0.25f, sound.GetEffectVolume(), 0.03f);
        // The story player has its own effect source, which has to follow the effect slider and
        // not the voice or music one.
        Assert.Equal(0.25f, sound.StoryEffectSource!.Volume, 0.03f);
        Assert.Equal(0.75f, sound.GetVoiceVolume(), 0.03f);

        // Escape closes the screen, and the two frames let the closing finish before the layer is
        // looked up.
        _rig.Host.PressKey(Key.Escape);
        _rig.Host.StepFrames(2);
        Assert.False(GameManager.Instance.HasKey<UISetting>());
        Assert.Equal(0.5f, Settings.BGM_VOLUMN, 0.03f);
        _rig.StopGame();

        _screen.StartKept();
        // Fetched again because the game was stopped and started in between; the variable still
        // held the instance of the first run.
        sound = SoundManager.Instance;
        Assert.Equal(0.5f, sound.GetBGMVolume(), 0.03f);
        Assert.Equal(0.25f, sound.GetEffectVolume(), 0.03f);
        Assert.Equal(0.25f, sound.StoryEffectSource!.Volume, 0.03f);
        Assert.Equal(0.75f, sound.GetVoiceVolume(), 0.03f);
        setting = _screen.Open();
        // The slider positions are checked too, since the sound could be restored while the
        // reopened screen still drew its default positions. Rounding to quarters allows one exact
        // comparison of all three.
        Assert.Equal((0.5f, 0.25f, 0.75f), (Round(setting.m_SliderOfBGMVol!.Value), Round(setting.m_SliderOfSFXVol!.Value), Round(setting.m_SliderOfVoiceVol!.Value)));
    }

    /// <summary>
    /// Snaps a slider value to the nearest quarter: 0.48 gives 1.92, which rounds to 2 and comes
    /// back as 0.5. Quarters are exact in a float, so the results can be compared with equality.
    /// </summary>
    private static float Round(float v) => MathF.Round(v * 4) / 4;

    /// <summary>
    /// Neither setting waits for the screen to close: the stored text is read while it is still
    /// open, so the touch itself must have saved it.
    /// </summary>
    [Fact]
    public void PushAndVibrationAreSavedAtEachTouchAndVibrationReachesTheStoryPlayer()
    {
        _screen.StartAsNewGuest();
        var setting = _screen.Open();
        Assert.False(Settings.PUSH);
        _screen.TapDefault("Push");
        // Push is waited for because it does not come on within the tap, while vibration below is
        // checked straight after its touch.
        Assert.True(_rig.StepUntil(() => Settings.PUSH), "push never came on");
        Assert.True(setting.m_RootOfCheckPush!.ActiveSelf);
        Assert.True(BackendManager.Instance.IsPush);

        Assert.True(Settings.VIB);
        _screen.TapDefault("Vibrate");
        Assert.False(Settings.VIB);
        Assert.False(StoryManager.Instance.Vibration);
        // Looks at the raw stored JSON and not at the object in memory. Spaces are removed first,
        // so the match does not depend on how the text is laid out.
        Assert.Contains("\"VIB\":false", PreferenceManager.Instance.LoadString(DataManager.kSETTING_KEY, "").Replace(" ", ""));
    }

    /// <summary>
    /// Follows one identity, the first guest's UUID, over two devices. Linking must keep it,
    /// another guest must not be able to take its social account, and signing in with that account
    /// on the second device must bring it back.
    /// </summary>
    [Fact]
    public void AGuestLinksTheSocialAccountAndBringsTheProgressToAFreshDevice()
    {
        _screen.StartAsNewGuest();
        var guest = BackendManager.Instance.GetUUID();
        var setting = _screen.Open();
        Assert.Equal(TextManager.Instance.GetLocalText(UISetting.kTEXT_GUEST_ACCOUNT), setting.m_LabelOfAccountState!.Text);

        // signing out a guest warns that the account is lost without a link
        _screen.TapDefault("SignOut");
        // Cancelling must leave the player signed in, which the unchanged UUID shows.
        PopupScreen.Cancel(_screen.WaitLocalPopup(UISetting.kTEXT_SIGN_OUT_GUEST));
        Assert.Equal(guest, BackendManager.Instance.GetUUID());

        _screen.TapDefault("AccountLink");
        var link = GameManager.Instance.GetObject<UIAccountLink>()!;
        _screen.Tap(link, "Grid/2_Facebook");
        // The popup closes by itself once the link succeeds, so its absence is the signal that the
        // answer has come.
        Assert.True(_rig.StepUntil(() => !GameManager.Instance.HasKey<UIAccountLink>()), "the link popup never closed");
        Assert.Equal(SettingData.kLOGIN_TYPE.Facebook, Settings.LOGIN_TYPE);
        Assert.Equal(guest, BackendManager.Instance.GetUUID());
        // The settings screen stayed open under the popup, so the grey button and the new account
        // text show that it was refreshed without being reopened.
        Assert.Equal(setting.m_SpriteColorOfDisableButton, setting.m_SpriteOfAosAccountLink!.Color);
        Assert.Equal(TextManager.Instance.GetLocalText(UISetting.kTEXT_LINKED_ACCOUNT), setting.m_LabelOfAccountState.Text);
        // a linked account's button only sounds locked
        _screen.TapDefault("AccountLink");
        Assert.False(GameManager.Instance.HasKey<UIAccountLink>());
        _rig.StopGame();

        // ---- a fresh device: a new guest there cannot take the social account, which belongs to the first ----
        FreshDevice();
        _screen.StartAsNewGuest();
        var second = BackendManager.Instance.GetUUID();
        // Proves that the device switch worked; if the first guest had been signed in again, the
        // refusal tested below would mean nothing.
        Assert.NotEqual(guest, second);
        _screen.Open();
        _screen.TapDefault("AccountLink");
        _screen.Tap(GameManager.Instance.GetObject<UIAccountLink>()!, "Grid/2_Facebook");
        PopupScreen.Confirm(_screen.WaitLocalPopup(UIAccountLink.kTEXT_ACCOUNT_LINK_FAIL));
        // After a refusal the link popup stays open and the login type is still guest, so nothing
        // was half linked.
        Assert.True(GameManager.Instance.HasKey<UIAccountLink>());
        Assert.Equal(SettingData.kLOGIN_TYPE.Guest, Settings.LOGIN_TYPE);
        // Closes the link popup, which lies over the settings and would take the touch meant for
        // the sign-out button.
        _rig.Host.PressKey(Key.Escape);
        _rig.Host.StepFrames(2);

        // the second guest signs out (warned) and signs in with the social account: the first guest's progress
        var restarts = SettingScreen.Restarts;
        // The restart count was taken just before this tap, because WaitRestart looks for a count
        // above it and would miss a restart that had already been counted.
        _screen.TapDefault("SignOut");
        PopupScreen.Confirm(_screen.WaitLocalPopup(UISetting.kTEXT_SIGN_OUT_GUEST));
        _screen.WaitRestart(restarts);
        // The type is None after the restart, so the title has no account to continue with and
        // offers the sign-in buttons.
        Assert.Equal(SettingData.kLOGIN_TYPE.None, Settings.LOGIN_TYPE);
        Assert.True(_rig.StepUntil(_screen.Road.SignInButtonsShown), "no sign-in buttons after signing out");
        _screen.Road.Tap(_screen.Road.Find(_screen.Road.Title!.m_RootOfSignInButtons!, "2_Social/Button"));
        Assert.True(_rig.StepUntil(_screen.Road.ReadyToStart), "no sign-in with the social account");
        // The decisive check: the social account leads back to the first guest's UUID and not to
        // the second's.
        Assert.Equal(guest, BackendManager.Instance.GetUUID());
        Assert.Equal(SettingData.kLOGIN_TYPE.Facebook, Settings.LOGIN_TYPE);

        // a linked player's sign-out question is the plain one
        _screen.Open();
        _screen.TapDefault("SignOut");
        PopupScreen.Cancel(_screen.WaitLocalPopup(UISetting.kTEXT_SIGN_OUT));
    }

    /// <summary>The same server, a new device: an empty data folder and preference store.</summary>
    private void FreshDevice()
    {
        // The folder lies under the rig's root, beside the first device's data, which is left
        // untouched. The game has to be stopped before the switch and started after it, so that
        // the new start reads from here.
        var device = Path.Combine(_rig.Root, "device2");
        ContentPlatform.PersistentDataPath = device;
        PersistentData.Folder = device;
        // The preference store is replaced as well, since the old one would still hold the first
        // device's settings, its login type among them.
        PreferenceStore.Current = new PreferenceStore(device);
        // The backend client lives in the test process and not in the device folder, so its
        // signed-in user has to be dropped separately.
        BackendClient.DefaultInstance.Auth.SignOut();
    }

    /// <summary>
    /// Goes through three attempts in turn: one the server fails, one blocked because a story is
    /// playing, and one that succeeds. The first two must leave the story where it was, so that the
    /// last has something to reset.
    /// </summary>
    [Fact]
    public void TheStoryResetIsOneRequestThatResetsEverythingOrNothingAndIsRefusedDuringAStory()
    {
        _screen.StartAsNewGuest();
        var started = false;
        // Gives the reset something to undo: the scene number becomes 100, and the test waits for
        // the callback because the answer arrives some frames later.
        NetworkManager.Instance.ReqStartStory(100, () => started = true);
        Assert.True(_rig.StepUntil(() => started), "the first episode never started");
        var story = DataManager.Instance.UserStoryData!;
        Assert.Equal(100, story.SCENE_NUMBER);
        var round = story.ROUND;

        // a refused reset keeps everything and says so; the screen stays
        var setting = _screen.Open();
        // Scripts a failure for a single call, so the successful reset at the end of the test
        // reaches the real function.
        _rig.Backend.Once(BackendOperation.Function("story"), ScriptedOutcome.Fail());
        _screen.TapDefault("Reset");
        PopupScreen.Confirm(_screen.WaitLocalPopup(UISetting.kTEXT_STORY_RESET_POPUP));
        PopupScreen.Confirm(_screen.WaitLocalPopup(UISetting.kTEXT_STORY_RESET_FAILED));
        Assert.Equal(100, DataManager.Instance.UserStoryData!.SCENE_NUMBER);
        Assert.True(GameManager.Instance.HasKey<UISetting>());

        // while a story plays the button is greyed and asks nothing
        StoryManager.Instance.m_State = VNScriptManager<StoryManager>.kSTATE.Talk;
        // The screen is closed and opened again, so the colour checked next is the one it takes
        // when it opens during a story.
        _rig.Host.PressKey(Key.Escape);
        _rig.Host.StepFrames(2);
        setting = _screen.Open();
        Assert.Equal(setting.m_SpriteColorOfDisableButton, setting.m_SpriteOfResetButton!.Color);
        _screen.TapDefault("Reset");
        _rig.Host.StepFrames(3);
        // Three frames have passed without a popup, so the touch on the grey button was ignored
        // and not merely answered late.
        Assert.Null(_rig.OpenPopup());
        StoryManager.Instance.m_State = VNScriptManager<StoryManager>.kSTATE.None;

        // the reset: story and branch record in one go, then the screen closes
        _screen.TapDefault("Reset");
        // The state is back at None, and the same open screen now accepts the touch without being
        // reopened.
        PopupScreen.Confirm(_screen.WaitLocalPopup(UISetting.kTEXT_STORY_RESET_POPUP));
        Assert.True(_rig.StepUntil(() => !GameManager.Instance.HasKey<UISetting>()), "the screen never closed after the reset");
        // Read again from the manager, because the variable may still point at the data from
        // before the reply.
        story = DataManager.Instance.UserStoryData!;
        Assert.Equal(0, story.SCENE_NUMBER);
        // The round goes up by exactly one, counted from the value before the refused attempts, so
        // those must not have raised it.
        Assert.Equal(round + 1, story.ROUND);
        Assert.False(story.BRANCH.IS_ACTIVE);
    }

    /// <summary>
    /// Confirms the language popup three times: unchanged, changed during a story, and changed with
    /// push on. Just the last may restart the game, so one restart count taken at the start serves
    /// the whole test.
    /// </summary>
    [Fact]
    public void ALanguageChangeRestartsIntoTheOtherLanguageAndIsRefusedDuringAStory()
    {
        // Set before the start, so the test does not depend on the language of the machine it runs
        // on.
        LocalizationSettings.Instance.SetLanguage("Korean");
        _screen.StartAsNewGuest();
        // Text 8104 is read here and again at the end, so the same code must give two languages.
        Assert.Equal("설정", TextManager.Instance.GetLocalText(8104));
        _screen.Open();

        // the mark alone changes nothing; confirming it unchanged closes without a restart
        var restarts = SettingScreen.Restarts;
        _screen.TapDefault("Language");
        var popup = GameManager.Instance.GetObject<UILanguagePopup>()!;
        Assert.Equal(new[] { "English", "Korean" }, popup.m_ListOfLanguageSlot.Select(s => s.CacheGameObject.Name));
        Assert.True(_screen.Find(popup, "Grid/Korean/Selected").ActiveSelf);
        _screen.Tap(popup, "Confirm");
        Assert.False(GameManager.Instance.HasKey<UILanguagePopup>());
        Assert.Equal(restarts, SettingScreen.Restarts);

        // refused during a story: a toast, the popup and the mark stay
        _screen.TapDefault("Language");
        popup = GameManager.Instance.GetObject<UILanguagePopup>()!;
        // The tap moves the mark and nothing else; the language is applied on confirming.
        _screen.Tap(popup, "Grid/English");
        Assert.True(_screen.Find(popup, "Grid/English/Selected").ActiveSelf);
        Assert.False(_screen.Find(popup, "Grid/Korean/Selected").ActiveSelf);
        StoryManager.Instance.m_State = VNScriptManager<StoryManager>.kSTATE.Talk;
        _screen.Tap(popup, "Confirm");
        // Put back straight after the tap, since the refusal has been decided by then and the
        // later confirm must find no story playing.
        StoryManager.Instance.m_State = VNScriptManager<StoryManager>.kSTATE.None;
        Assert.True(GameManager.Instance.HasKey<UILanguagePopup>());
        Assert.Equal("Korean", LocalizationSettings.Instance.GetCurrentLanguage());

        // with push on, the topic moves from the old language to the new one before the restart
        _rig.Host.PressKey(Key.Escape);
        // The language popup has to be gone before the push button under it can be touched.
        _rig.Host.StepFrames(2);
        _screen.TapDefault("Push");
        Assert.True(_rig.StepUntil(() => Settings.PUSH), "push never came on");
        _screen.TapDefault("Language");
        popup = GameManager.Instance.GetObject<UILanguagePopup>()!;
        _screen.Tap(popup, "Grid/English");
        // Taken after push came on, so calls made while it was turned on are left out and the list
        // below holds what followed the confirm.
        var callsBefore = _rig.Backend.Calls.Count;
        _screen.Tap(popup, "Confirm");
        _screen.WaitRestart(restarts);
        Assert.Equal("English", LocalizationSettings.Instance.GetCurrentLanguage());
        var topics = _rig.Backend.Calls.Skip(callsBefore)
            .Where(c => c.Operation is BackendOperation.Subscribe or BackendOperation.Unsubscribe).ToList();
        // The cast gives the tuple the nullable topic type of the recorded calls, so that both
        // arguments have one element type.
        Assert.Contains((BackendOperation.Unsubscribe, (string?)"Korean"), topics);
        var joined = topics.FindIndex(c => c == (BackendOperation.Subscribe, "English"));
        // Order matters here. With the leave at index 0 and the join at 1 the check holds; a join
        // that never happened has index -1 and fails too, because the leave was found above.
        Assert.True(joined > topics.IndexOf((BackendOperation.Unsubscribe, "Korean")), "the new language's topic was not joined after leaving the old");
        // A notice board may cover the title after signing in, so its appearance counts as arrival
        // as well.
        Assert.True(_rig.StepUntil(() => _screen.Road.ReadyToStart() || GameManager.Instance.HasKey<UINotice>(), 60), "the restarted game never signed in");
        Assert.Equal("Settings", TextManager.Instance.GetLocalText(8104));
    }

    /// <summary>
    /// The switch is uneven on purpose: turning personalised ads off takes one tap, turning them on
    /// takes a confirmed question. The privacy links are then checked by the pages that were
    /// opened.
    /// </summary>
    [Fact]
    public void PersonalisedAdsGoOffAtOnceButAskBeforeComingOnAndThePagesFollowTheLanguage()
    {
        LocalizationSettings.Instance.SetLanguage("Korean");
        _screen.StartAsNewGuest();
        var setting = _screen.Open();
        _screen.Tap(setting, "PrivacyTab");
        Assert.False(setting.m_RootOfDefault!.ActiveSelf);
        Assert.True(setting.m_RootOfPrivacy!.ActiveSelf);

        // The starting value is not assumed. If ads are on, one tap must turn them off without a
        // question, and from there both cases continue with the setting off.
        var on = Settings.IS_PERSONAL_AD;
        if (on)
        {
            _screen.TapPrivacy("PersonalAd");
            Assert.False(Settings.IS_PERSONAL_AD);
            Assert.Null(_rig.OpenPopup());
        }
        _screen.TapPrivacy("PersonalAd");
        PopupScreen.Cancel(_screen.WaitLocalPopup(UISetting.kTEXT_PERSONAL_AD_QUESTION));
        Assert.False(Settings.IS_PERSONAL_AD);
        _screen.TapPrivacy("PersonalAd");
        PopupScreen.Confirm(_screen.WaitLocalPopup(UISetting.kTEXT_PERSONAL_AD_QUESTION));
        Assert.True(Settings.IS_PERSONAL_AD);
        // The answer must also reach the ads service, which keeps its own consent flag beside the
        // saved setting.
        Assert.True(Quillmere.Sdk.Ads.AdsService.Instance.HasUserConsent);
        Assert.True(setting.m_RootOfActivePersonalAd!.ActiveSelf);
        _screen.TapPrivacy("PersonalAd");
        Assert.False(Settings.IS_PERSONAL_AD);
        Assert.Null(_rig.OpenPopup());

        // The policy page opens at the touch, while the other one opens after its question is
        // confirmed. The list at the end therefore holds exactly two links, in that order and in
        // Korean.
        _screen.TapPrivacy("PrivacyPolicy");
        _screen.TapPrivacy("DoNotSell");
        PopupScreen.Confirm(_screen.WaitLocalPopup(UISetting.kTEXT_DO_NOT_SELL_QUESTION));
        Assert.Equal(new[] { PolicyPages.PrivacyPolicy.Korean, PolicyPages.DoNotSell.Korean }, _rig.Links.Opened);
    }

    /// <summary>
    /// Checks the mail through the link that the game asks the platform to open, so no mail program
    /// is involved.
    /// </summary>
    [Fact]
    public void TheSupportMailCarriesThePlayerAndRefusesAnAddressThatIsNotOne()
    {
        _screen.StartAsNewGuest();
        // Fetched before the touch and read after it, so the test relies on this being the live
        // list that later links are added to.
        var mails = _rig.Links.Opened;
        {
            _screen.Open();
            _screen.TapDefault("Inquiry");
            var mail = Assert.Single(mails);
            Assert.StartsWith("mailto:help@quillmere.example?subject=", mail);
            // The expected text is escaped with the game's own method, because the body travels
            // inside a URL and would not be found in plain form.
            Assert.Contains(UtilManager.Instance.EscapeURL("ID : " + BackendManager.Instance.GetUUID()), mail);
            Assert.Contains(UtilManager.Instance.EscapeURL("LOGIN : Guest"), mail);

            // Tries an address with its own query, one with a line break that adds a header, one
            // without an at sign, one with two, one without a name before it, and an empty one.
            foreach (var address in new[] { "help@x.example?cc=all@x.example", "help@x.example\r\nBcc: a@b", "not an address", "a@b@c", "@x.example", "" })
                UtilManager.Instance.SendToMail(address, "s", "b", "u", "Guest", 1);
            // Still the one mail from the button, so none of the six addresses opened a link.
            Assert.Single(mails);
        }
    }

    /// <summary>
    /// Runs the popup once for each case in the same game, so settings left by one case are the
    /// starting point of the next.
    /// </summary>
    [Fact]
    public void ThePrivacyPopupTakesTheAgeFromTheListAndLetsNoChildSeePersonalisedAds()
    {
        _screen.StartAsNewGuest();
        // Age 16 with the tick is the youngest case that may have personalised ads, and 15 with
        // the tick is refused and marked restricted. Age 30 without the tick is unrestricted but
        // still gets none, and in all three cases the do-not-sell flag is the opposite of the ads
        // flag.
        var cases = new (int Age, bool Tick, bool PersonalAd, bool DoNotSell, bool Restricted)[]
        {
            (16, true, true, false, false),
            (15, true, false, true, true),
            (30, false, false, true, false),
        };
        foreach (var (age, tick, personalAd, doNotSell, restricted) in cases)
        {
            var closed = false;
            GameManager.Instance.Push<UIPrivacyPopup>(Constants.kPREFAB_UI_POPUP_PRIVACY, () => closed = true);
            var popup = GameManager.Instance.GetObject<UIPrivacyPopup>()!;
            // no age yet: a toast, the popup stays and nothing is kept
            var before = Settings.IS_AGE_RESTRICTED_USER;
            // Compared with the value read just before and not with false, because an earlier case
            // leaves its own: the third case starts with the true that the second one stored.
            _screen.Tap(popup, "Continue");
            Assert.True(GameManager.Instance.HasKey<UIPrivacyPopup>());
            Assert.Equal(before, Settings.IS_AGE_RESTRICTED_USER);

            _screen.Tap(popup, "Age");
            var list = GameManager.Instance.GetObject<UIAgePopup>()!;
            Assert.Equal(99, list.m_ListOfAgeSlot.Count);
            // No age has been chosen in this popup yet, so the list opens at its default position.
            Assert.Equal(UIAgePopup.kDEFAULT_SCROLL, list.ScrollAmount);
            // Slot 0 stands for age 1, so age 16 is slot 15. The slot's handler is called
            // directly, which spares the test from scrolling it into view.
            list.m_ListOfAgeSlot[age - 1].OnTouchSlot();
            Assert.False(GameManager.Instance.HasKey<UIAgePopup>());
            Assert.Equal(age, popup.GetAge());
            // the list opens again at the chosen age
            _rig.Host.StepFrames(2);
            _screen.Tap(popup, "Age");
            Assert.True(GameManager.Instance.HasKey<UIAgePopup>(), "the age list did not open again; the touch met " + SettingScreen.HitAt(_screen.Find(popup, "Age")));
            // The scroll follows the slot index over 100, so age 16 reopens the list at 0.15.
            Assert.Equal((age - 1) / 100f, GameManager.Instance.GetObject<UIAgePopup>()!.ScrollAmount);
            // Leaves the list without a new choice, so the age picked before must still be the one
            // that Continue uses.
            _rig.Host.PressKey(Key.Escape);
            _rig.Host.StepFrames(2);
            Assert.False(GameManager.Instance.HasKey<UIAgePopup>());

            if (tick) _screen.Tap(popup, "PersonalAd");
            var votes = PrivacyManager.Instance.m_ListOfIsPersonalAd.Count;
            _screen.Tap(popup, "Continue");
            Assert.True(closed, $"age {age}: the popup did not close");
            Assert.Equal((personalAd, doNotSell, restricted), (Settings.IS_PERSONAL_AD, Settings.IS_DO_NOT_SELL, Settings.IS_AGE_RESTRICTED_USER));
            // Each Continue adds one vote to the privacy manager, and the last vote must match the
            // setting just saved.
            Assert.Equal(votes + 1, PrivacyManager.Instance.m_ListOfIsPersonalAd.Count);
            Assert.Equal(personalAd, PrivacyManager.Instance.m_ListOfIsPersonalAd[^1]);
        }
    }
}
