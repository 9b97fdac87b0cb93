using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The player's hands on the title road: touches at a widget's place on the screen, as a mouse would.</summary>
internal sealed class LobbyRoadScreen(StartupRig rig)
{
    public UITitle? Title => GameManager.Instance.TryGetObject<UITitle>(out var t) ? t : null;

    /// <summary>Touches the middle of the collider on the object (or of its widget).</summary>
    public void Tap(SceneObject target)
    {
        TapUntilLetGo(target);
        rig.Host.StepFrames(1);
    }

    /// <summary>A tap that ends with the frame of its release: a request the touch sent cannot have been answered yet
    /// (answers are taken in later frames), so what holds while it is in flight can be looked at.</summary>
    public void TapUntilLetGo(SceneObject target)
    {
        var collider = target.GetComponent<WidgetCollider>() ?? throw new InvalidOperationException($"{target.Name} has no touch area");
        var r = collider.LocalRect;
        var world = target.Transform.TransformPoint(new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0));
        var screen = WidgetRoot.Current!.WorldToScreen(world);
        rig.Host.TouchDown(screen);
        rig.Host.StepFrames(2);
        rig.Host.TouchUp();
        rig.Host.StepFrames(1);
    }

    public SceneObject Find(SceneObject root, string path)
    {
        var t = root.Transform;
        foreach (var name in path.Split('/'))
            t = t.Children.FirstOrDefault(c => c.SceneObject.Name == name) ?? throw new InvalidOperationException($"no {name} under {t.SceneObject.Name}");
        return t.SceneObject;
    }

    public void TapGuest() => Tap(Find(Title!.m_RootOfSignInButtons!, "3_Guest/Button"));

    /// <summary>Answers the guest warning with "Play as guest".</summary>
    public void TapPlayAsGuest() =>
        Tap(Find(GameManager.Instance.GetObject<UICharacterPopup>()!.CacheGameObject, $"Buttons/Button_{UICharacterPopup.kBUTTON_GUEST_LOGIN_YES}/Face/Back"));

    public void TapGoogle() => Tap(Find(Title!.m_RootOfSignInButtons!, "1_Google/Button"));

    public void TapTouchToStart() => Tap(Find(Title!.m_RootOfBtnTouchToStart!, "Area"));

    public void TapSetting() => Tap(Find(Title!.m_RootOfButtons!, "Setting/Button"));

    public bool SignInButtonsShown() => Title is { } t && t.m_RootOfButtons!.ActiveInHierarchy && t.m_RootOfSignInButtons!.ActiveSelf
                                        && !t.m_RootOfBtnTouchToStart!.ActiveSelf;

    public bool ReadyToStart() => Title is { } t && t.m_RootOfButtons!.ActiveInHierarchy && t.m_RootOfBtnTouchToStart!.ActiveSelf
                                  && !t.m_RootOfSignInButtons!.ActiveSelf;

    /// <summary>Accepts the download question of a first start and waits for the content.</summary>
    public void DownloadContent()
    {
        Assert.True(rig.StepUntil(() => rig.OpenPopup() != null || Title?.IsBundleComplete == true), "neither a download question nor the content");
        if (rig.OpenPopup() is { } question) PopupScreen.Confirm(question);
        Assert.True(rig.StepUntil(() => Title?.IsBundleComplete == true, 60), "the content never arrived");
    }

    /// <summary>A first start headless: the game started, the content cached and the push question declined.</summary>
    public void FirstStart()
    {
        rig.StartGame();
        DownloadContent();
        DeclinePush();
    }

    /// <summary>A first start headless in the language, then the game stopped, for a window run to start it again.</summary>
    public void FirstStartThenStop(string? language = null)
    {
        FirstStart();
        if (language != null) LocalizationSettings.Instance.SetLanguage(language);
        rig.StopGame();
    }

    /// <summary>A first start headless as a guest, the platform games account refused, up to the declined push question.</summary>
    public void FirstStartAsGuest()
    {
        rig.StartGame();
        ServerHooks.AuthenticateGames = done => done(false, "no games account here");
        DownloadContent();
        Assert.True(rig.StepUntil(SignInButtonsShown), "no sign-in buttons after the refused games account");
        TapGuest();
        TapPlayAsGuest();
        DeclinePush();
    }

    public void DeclinePush() => PopupScreen.Cancel(WaitPopup(TextManager.Instance.GetLocalText(UITitle.kTEXT_PUSH_QUESTION)));

    public UIPopUp WaitPopup(string text)
    {
        Assert.True(rig.StepUntil(() => rig.OpenPopup()?.MessageText == text), $"no popup '{text}'; open: '{rig.OpenPopup()?.MessageText}'");
        return rig.OpenPopup()!;
    }
}
