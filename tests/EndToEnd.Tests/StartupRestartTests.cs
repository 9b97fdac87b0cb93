/*
 * Restarts a running game from a popup button and checks what is rebuilt, what survives and what
 * is skipped. The game is first brought to a title with its bundles complete; references and call
 * counts taken then are compared with the state after the restart. StartToTitle runs a second time
 * to show that the rebuilt game gets there too.
 */
using Quillmere.Engine;
using Quillmere.Game;
using Quillmere.Sdk.Backend;

namespace Quillmere.EndToEnd.Tests;

public class StartupRestartTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();

    public Task InitializeAsync()
    {
        var content = Path.Combine(_rig.Root, "content");
        StartupContent.Write(content, new[] { ("first", 1000L), ("second", 1000L) });
        return _rig.StartServerAsync(StartupContent.kSERVER_DATA, content);
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    /// <summary>
    /// Confirms whatever popup is open at each step, so the download question is answered yes
    /// without naming it, and ends once the title reports its bundles complete.
    /// </summary>
    private void StartToTitle()
    {
        Assert.True(_rig.StepUntil(() =>
        {
            if (_rig.OpenPopup() is { } p) PopupScreen.Confirm(p);
            return GameManager.Instance.TryGetObject<UITitle>(out var t) && t!.IsBundleComplete;
        }, 30));
    }

    [Fact]
    public void ARestartFromAPopupButtonRebuildsTheGameWithoutTheChecksAndKeepsSavedSettings()
    {
        _rig.StartGame();
        StartToTitle();
        var firstSound = SoundManager.Instance;
        var firstBundles = BundleManager.Instance;
        DataManager.Instance.m_SettingData.BGM_VOLUMN = 0.25f;
        DataManager.Instance.SaveSettingData();
        DataManager.Instance.m_SettingData.BGM_VOLUMN = 0.9f;   // not saved: lost with the restart
        // A fresh service has no parameters and no form shown, so any consent request after the
        // restart would leave a trace in it.
        var consent = new Quillmere.Sdk.Consent.ConsentService();
        Quillmere.Sdk.Consent.ConsentService.Instance = consent;
        var checks = _rig.Backend.Calls.Count(c => c.Operation == BackendOperation.Dependencies);

        var start = SceneObject.FindWithTag(kTAG.Initialization.ToString())!.GetComponent<Initialization>()!;
        var popup = PopupManager.Instance.ShowLocalYesNoPopup("Sign out?", false, start.ReStart, null)!;
        PopupScreen.Confirm(popup);

        // The step list still holds the first start, so the comparison begins at the last ReStart.
        Assert.Equal(new[] { "ReStart", "DefaultInit", "StartGame", "UINetworkProgress", "UITitle", "UIBundle" }, Initialization.s_Steps.Skip(Initialization.s_Steps.LastIndexOf("ReStart")));
        Assert.NotSame(firstSound, SoundManager.Instance);
        Assert.NotSame(firstBundles, BundleManager.Instance);
        Assert.Equal(0.25f, SoundManager.Instance.GetBGMVolume());
        // the popup that started it closed itself into the fresh popup pool, its buttons into a new button pool
        Assert.False(popup.CacheGameObject.ActiveSelf);
        // The popup may come out of the pool in either place, so two are taken, searched and then
        // pushed back for the game to use.
        var idle = new[] { PoolManager.Instance.Pop<UIPopUp>(), PoolManager.Instance.Pop<UIPopUp>() };
        Assert.Contains(popup, idle);
        foreach (var p in idle) PoolManager.Instance.Push<UIPopUp>(p!);
        Assert.True(PoolManager.Instance.HasKey<UIPopUpButton>());

        StartToTitle();
        Assert.Null(consent.LastParameters);   // the consent was not asked again
        Assert.False(consent.FormShown);
        Assert.Equal(checks, _rig.Backend.Calls.Count(c => c.Operation == BackendOperation.Dependencies));
        Assert.Equal(2, BundleManager.Instance.LoadedBundles.Count);
    }
}
