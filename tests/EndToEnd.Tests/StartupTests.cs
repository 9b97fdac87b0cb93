/*
 * Runs the game twice on one rig to check that the first start asks before downloading the content
 * and the second loads it without asking. The server starts before the test, and the rig is
 * disposed after it. Stopping the game between the runs leaves the rig's device folder in place,
 * and the second start depends on what the first one stored there. Expected bundle totals are read
 * from the built content, so they follow it when bundles are added.
 */
using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

public class StartupTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();

    public Task InitializeAsync() => _rig.StartServerAsync();

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Fact]
    public void FirstStartDownloadsEverythingAndTheSecondLoadsFromTheCache()
    {
        _rig.StartGame();
        Assert.True(_rig.StepUntil(() => _rig.OpenPopup() != null), "no download question: " + string.Join(", ", Initialization.s_Steps));
        // Compared in order and in full, so a start step added, dropped or moved before the
        // question fails here.
        Assert.Equal(new[]
        {
            "GameManager", "PoolManager", "InitGameServices", "AttributionManager", "DefaultInit", "PrivacyManager",
            "InitBackend", "StartGame", "UINetworkProgress", "UITitle", "UIBundle",
        }, Initialization.s_Steps);
        Assert.True(GameManager.Instance.HasKey<UINetworkProgress>());
        Assert.True(GameManager.Instance.HasKey<UITitle>());
        Assert.True(GameManager.Instance.HasKey<UIBundle>());

        var question = _rig.OpenPopup()!;
        Assert.Contains("MB", question.MessageText);
        PopupScreen.Confirm(question);

        var bundle = GameManager.Instance.GetObject<UIBundle>()!;
        Assert.True(_rig.StepUntil(() => bundle.State == UIBundle.kSTATE.Download));
        // One indicator: while the bar shows, the waiting indicator stays away.
        var progress = GameManager.Instance.GetObject<UINetworkProgress>()!;
        var bothShown = 0;
        Assert.True(_rig.StepUntil(() =>
        {
            // Runs once before each frame; the alive check comes first because the screen closes
            // during this wait.
            if (Component.IsAlive(bundle) && bundle.m_RootOfProceed!.ActiveInHierarchy && progress.m_Root!.ActiveInHierarchy) bothShown++;
            return !GameManager.Instance.HasKey<UIBundle>();
        }, 60), $"download screen still open in {bundle.State}");
        Assert.Equal(0, bothShown);
        var title = GameManager.Instance.GetObject<UITitle>()!;
        Assert.True(title.IsBundleComplete);
        var bundleNames = BundleManager.Instance.LoadedBundles.Keys.OrderBy(n => n).ToList();
        Assert.Contains("scripts", bundleNames);
        Assert.Equal(ContentBundleCount(), bundleNames.Count);
        _rig.StopGame();

        // second start: every bundle is cached, so no question and only the load phase
        _rig.StartGame();
        // Set by the wait's condition on any frame and never cleared, so even a brief question or
        // download state counts.
        var sawDownload = false;
        Assert.True(_rig.StepUntil(() =>
        {
            if (_rig.OpenPopup() != null) sawDownload = true;
            if (GameManager.Instance.TryGetObject<UIBundle>(out var b) && b!.State == UIBundle.kSTATE.Download) sawDownload = true;
            return GameManager.Instance.TryGetObject<UITitle>(out var t) && t!.IsBundleComplete;
        }, 30));
        Assert.False(sawDownload);
        Assert.Equal(ContentBundleCount(), BundleManager.Instance.LoadedBundles.Count);
    }

    private static int ContentBundleCount()
    {
        // BUNDLE_SIZE holds one property per bundle, so three entries mean three loaded bundles
        // are expected.
        var json = File.ReadAllText(Path.Combine(StartupRig.ContentFolder(), "AOS", "1", "BundleData.json"));
        return System.Text.Json.Nodes.JsonNode.Parse(json)!["BUNDLE_SIZE"]!.AsObject().Count;
    }
}

/// <summary>Presses a generic popup's buttons as the player would.</summary>
internal static class PopupScreen
{
    /// <summary>
    /// The last button confirms and the first cancels; on a one-button popup both press the same
    /// one.
    /// </summary>
    public static void Confirm(UIPopUp popup) => popup.m_ButtonList[^1].OnTouchButton();
    public static void Cancel(UIPopUp popup) => popup.m_ButtonList[0].OnTouchButton();
}
