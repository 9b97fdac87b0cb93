/*
 * Takes pictures of the settings screen and its popups in a real window, once in each of two
 * languages. A short headless run comes first and leaves a guest and cached content behind; the
 * windowed run then starts from that data and plays a scripted coroutine. The script calls the
 * screens' touch handlers directly, so it shows how they draw and not whether a finger can reach
 * them.
 */
using System.Collections;
using Quillmere.Engine;
using Quillmere.Game;

using static Quillmere.EndToEnd.Tests.WindowSteps;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The settings screen and its popups in a real window under Xvfb: both tabs, the link popup, the
/// language popup, the privacy popup and its age list.</summary>
public class SettingWindowTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();

    public Task InitializeAsync() => _rig.StartServerAsync();

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Theory]
    [InlineData("Korean", "ko")]
    [InlineData("English", "en")]
    public void TheSettingsScreenAndItsPopupsDrawWholeInAWindow(string language, string tag)
    {
        // Comes first, so that nothing is started where no display can be used.
        WindowRun.RequireDisplay();
        // A headless first start caches the content and makes a guest, whose settings offer the link.
        new SettingScreen(_rig).StartAsNewGuest();
        // Set after the guest has started and before the game stops, so the windowed start comes
        // up in the language under test.
        LocalizationSettings.Instance.SetLanguage(language);
        _rig.StopGame();

        var player = new Player(tag);
        WindowRun.Run(player, new WindowOptions { Frames = 7200, Width = 720, Height = 1280 });
        // One picture for each TakeWindow call in the script, so a run that ended early is
        // noticed.
        Assert.Equal(6, player.Shots.Count);
    }

    private sealed class Player(string tag) : WindowScript(tag)
    {
        /// <summary>
        /// Each yield lets frames pass so that a layer can open and be drawn before its picture is
        /// taken. Popups are popped between pictures, except for the age list, which needs the
        /// privacy popup beneath it.
        /// </summary>
        protected override IEnumerator Play()
        {
            var gm = GameManager.Instance;
            yield return TitleReady();
            Stage = "default tab";
            gm.GetObject<UITitle>()!.OnTouchSetting();
            yield return Frames(20);
            TakeWindow("setting-default.png");
            Stage = "privacy tab";
            var setting = gm.GetObject<UISetting>()!;
            setting.OnTouchPrivacy();
            setting.OnTouchPersonalAdInfo();
            yield return Frames(10);
            TakeWindow("setting-privacy.png");
            setting.OnTouchDefault();
            Stage = "link";
            setting.OnTouchAccountLink();
            yield return Frames(20);
            TakeWindow("setting-link.png");
            gm.Pop<UIAccountLink>();
            Stage = "language";
            setting.OnTouchLanguage();
            yield return Frames(20);
            TakeWindow("setting-language.png");
            gm.Pop<UILanguagePopup>();
            gm.Pop<UISetting>();
            Stage = "privacy popup";
            gm.Push<UIPrivacyPopup>(Constants.kPREFAB_UI_POPUP_PRIVACY);
            yield return Frames(20);
            TakeWindow("privacy-popup.png");
            gm.GetObject<UIPrivacyPopup>()!.OnTouchAge();
            yield return Frames(20);
            TakeWindow("privacy-age.png");
            Finish();
        }
    }
}
