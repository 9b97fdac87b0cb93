/*
 * Walks a first start as a Korean player against the test's own server and collects each shown
 * text that still holds a Latin word. The language is saved before the game starts, then every
 * wait goes through StepLooking, which calls Look each time it tests its condition, so texts that
 * come and go between two stops are read too. Findings gather in _english and are judged by the
 * last assertion alone, so one run lists them all.
 */
using System.Text.RegularExpressions;
using Quillmere.Engine;
using Quillmere.Engine.Device;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The start road walked in Korean, from the consent form to the lobby: no English on any screen.</summary>
public partial class KoreanStartRoadTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();
    private readonly List<string> _english = new();

    public async Task InitializeAsync()
    {
        await _rig.StartServerAsync();
        PreferenceStore.Current.SetString(LocalizationSettings.kPREFERENCE_KEY, "Korean");
        // This player answers the consent form themselves.
        Quillmere.Sdk.Consent.ConsentService.Instance.Script.AutoChoice = null;
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    // A word of three Latin letters or more; units such as MB are no English sentence.
    [GeneratedRegex("[A-Za-z]{3,}")]
    private static partial Regex Word();

    /// <summary>Every text shown now, checked for English words.</summary>
    private void Look(string stop)
    {
        if (GameManager.Instance.GetUIRoot() is not { } root) return;
        foreach (var label in root.SceneObject.GetComponentsInChildren<Label>())
        {
            // Hidden labels are skipped. "12 MB" passes, its longest run of letters being two,
            // while "Loading" is caught.
            if (!label.SceneObject.ActiveInHierarchy || string.IsNullOrWhiteSpace(label.Text) || !Word().IsMatch(label.Text)) continue;
            var line = $"{stop}: {label.SceneObject.Name} \"{label.Text}\"";
            // Look runs many times at one stop, so a line is kept once; the same label at another
            // stop makes a new line.
            if (!_english.Contains(line)) _english.Add(line);
        }
    }

    /// <summary>
    /// Look comes before the condition, so the frame that ends the wait is read as well.
    /// </summary>
    private bool StepLooking(string stop, Func<bool> until, double seconds = 30) =>
        _rig.StepUntil(() => { Look(stop); return until(); }, seconds);

    [Fact]
    public void Every_text_before_the_lobby_is_korean()
    {
        var screen = new LobbyRoadScreen(_rig);
        _rig.StartGame();
        // An accepted games account would sign in without a touch, and the guest buttons needed
        // below would not come.
        ServerHooks.AuthenticateGames = done => done(false, "no games account here");

        Assert.True(StepLooking("consent", () => _rig.OpenPopup()?.MessageText == ConsentPopup.Notice()), "no consent form");
        Assert.StartsWith("[b]광고", _rig.OpenPopup()!.MessageText);
        PopupScreen.Confirm(_rig.OpenPopup()!);

        Assert.True(StepLooking("download question", () => _rig.OpenPopup()?.MessageText.Contains("MB") == true), "no download question");
        PopupScreen.Confirm(_rig.OpenPopup()!);
        var sawLine = false;
        Assert.True(StepLooking("download", () =>
        {
            // The line may show only for part of the download, so one sighting is enough and later
            // texts cannot undo it.
            if (GameManager.Instance.TryGetObject<UIBundle>(out var b) && b!.State == UIBundle.kSTATE.Download && b.m_LabelOfProceed!.Text.Length > 0)
                sawLine |= b.m_LabelOfProceed.Text.StartsWith("내려받는 중");
            return screen.SignInButtonsShown();
        }, 60), "no sign-in buttons");

        screen.TapGuest();
        Assert.True(StepLooking("guest question", () => GameManager.Instance.HasKey<UICharacterPopup>()));
        screen.TapPlayAsGuest();
        var push = TextManager.Instance.GetLocalText(UITitle.kTEXT_PUSH_QUESTION);
        Assert.True(StepLooking("push question", () => _rig.OpenPopup()?.MessageText == push), "no push question");
        PopupScreen.Cancel(_rig.OpenPopup()!);
        Assert.True(StepLooking("title", screen.ReadyToStart), "the title never got ready");
        screen.TapTouchToStart();
        Assert.True(StepLooking("lobby", () => GameManager.Instance.HasKey<UILobby>()), "no lobby");
        // The wait ends as soon as the lobby exists; ten more frames let its later labels appear
        // before the final look.
        _rig.Host.StepFrames(10);
        Look("lobby");

        Assert.True(sawLine || !GameManager.Instance.HasKey<UIBundle>(), "the download line was never in Korean");
        Assert.Empty(_english);
    }
}
