using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The player's hands on the settings screen and its popups, over the title road's.</summary>
internal sealed class SettingScreen(StartupRig rig)
{
    public readonly LobbyRoadScreen Road = new(rig);

    public static SettingData Settings => DataManager.Instance.m_SettingData;

    public UISetting Setting => GameManager.Instance.GetObject<UISetting>() ?? throw new InvalidOperationException("the settings screen is not open");

    /// <summary>Starts the game with the platform games account refused, as for a player without one.</summary>
    public void StartWithoutGamesAccount()
    {
        rig.StartGame();
        ServerHooks.AuthenticateGames = done => done(false, "no games account here");
    }

    /// <summary>A first start as a guest, up to the title ready to be touched.</summary>
    public void StartAsNewGuest()
    {
        Road.FirstStartAsGuest();
        Assert.Equal(SettingData.kLOGIN_TYPE.Guest, Settings.LOGIN_TYPE);
    }

    /// <summary>A later start of a kept player, up to the title ready to be touched (the notice board closed).</summary>
    public void StartKept()
    {
        StartWithoutGamesAccount();
        Assert.True(rig.StepUntil(() => Road.ReadyToStart() || GameManager.Instance.HasKey<UINotice>(), 60), "the kept player never signed in");
        GameManager.Instance.Pop<UINotice>();
        Assert.True(rig.StepUntil(Road.ReadyToStart), "the title never offered the start");
    }

    /// <summary>Waits out the network blocker, as a player waits for the spinner.</summary>
    public void WaitIdle()
    {
        var idleFrames = 0;
        Assert.True(rig.StepUntil(() =>
        {
            var busy = GameManager.Instance.GetUIRoot()!.SceneObject.GetComponentsInChildren<UIBaseNetworkProgress>().Any(p => p.CacheGameObject.ActiveSelf);
            idleFrames = busy ? 0 : idleFrames + 1;
            return idleFrames >= 10;
        }), "the network blocker never went");
    }

    public UISetting Open()
    {
        WaitIdle();
        if (GameManager.Instance.HasKey<UINotice>())
        {
            rig.Host.PressKey(Key.Escape);
            rig.Host.StepFrames(2);
        }
        Road.TapSetting();
        Assert.True(GameManager.Instance.HasKey<UISetting>(), "the settings did not open; the touch met " + HitAt(Road.Find(Road.Title!.m_RootOfButtons!, "Setting/Button")));
        return Setting;
    }

    /// <summary>The name path of what a touch on the middle of the target meets.</summary>
    public static string HitAt(SceneObject target)
    {
        var r = target.GetComponent<WidgetCollider>()!.LocalRect;
        var world = target.Transform.TransformPoint(new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0));
        var path = "";
        for (var t = WidgetRoot.Current!.Raycast(WidgetRoot.Current.WorldToScreen(world))?.Transform; t != null; t = t.Parent)
            path = t.SceneObject.Name + "/" + path;
        return path;
    }

    public SceneObject Find(WLayer layer, string path) => Road.Find(layer.CacheGameObject, path);

    public void Tap(WLayer layer, string path) => Road.Tap(Find(layer, path));

    public void TapDefault(string name) => Tap(Setting, "Default/AOS/" + name);

    public void TapPrivacy(string name) => Tap(Setting, "Privacy/AOS/" + name);

    /// <summary>Presses a slider's track at a fraction of its width, as a finger would.</summary>
    public void Slide(string name, float fraction)
    {
        var track = Find(Setting, "Default/AOS/" + name).GetComponent<Sprite>()!;
        var r = track.LocalRect;
        var world = track.Transform.TransformPoint(new Vector3(r.X + r.Width * fraction, r.Y + r.Height / 2, 0));
        rig.Host.TouchDown(WidgetRoot.Current!.WorldToScreen(world));
        rig.Host.StepFrames(2);
        rig.Host.TouchUp();
        rig.Host.StepFrames(2);
    }

    public UIPopUp WaitLocalPopup(int code) => Road.WaitPopup(TextManager.Instance.GetLocalText(code));

    public static int Restarts => Initialization.s_Steps.Count(s => s == "ReStart");

    /// <summary>Waits for one more restart than <paramref name="before"/>, then for the restarted title.</summary>
    public void WaitRestart(int before)
    {
        Assert.True(rig.StepUntil(() => Restarts > before), "no restart");
        Assert.True(rig.StepUntil(() => Road.Title != null), "no title after the restart");
    }
}
