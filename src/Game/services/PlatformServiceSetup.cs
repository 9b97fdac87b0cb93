using Quillmere.Sdk.Ads;
using Quillmere.Sdk.Analytics;
using Quillmere.Sdk.Consent;
using Quillmere.Sdk.Notifications;
using Quillmere.Sdk.Offerwall;
using Quillmere.Sdk.Social;

namespace Quillmere.Game;

/// <summary>Links the platform services to the player data, texts, backend and game server; start-up calls it once.</summary>
public static class PlatformServiceSetup
{
    public static void Wire()
    {
        ServiceLinks.GetBundleText = code => TextManager.Instance.GetBundleText(code);
        ServiceLinks.HasUserData = () => DataManager.HasInstance && DataManager.Instance.m_UserData != null;
        ServiceLinks.IsUserDoNotSell = () => DataManager.HasInstance && DataManager.Instance.m_UserData?.IS_DO_NOT_SELL == true;
        ServiceLinks.Settings = new SettingDataServiceSettings();
        ServiceLinks.GetMissionRemainSeconds = () =>
            DataManager.HasInstance && DataManager.Instance.m_UserData is { MISSION.EDDT: > 0 } ? DataManager.Instance.GetRemainMissionSeconds() : 0;
        // Analytics never carry personal data or credentials, whatever a caller passes.
        ServiceLinks.BackendEvent = (name, param) =>
            BackendManager.Instance.Event(name, param.Where(kv => !AnalyticsService.IsPersonal(kv.Key, kv.Value)).ToDictionary(kv => kv.Key, kv => kv.Value));
        ServiceLinks.SetAnalyticsConsent = consent =>
        {
            BackendManager.Instance.SetAnalyticsConsent(consent);
            var status = consent ? StorageConsent.Granted : StorageConsent.Denied;
            AnalyticsService.Instance.SetConsent(status, status);
        };
        ServiceLinks.OpenURL = (url, callback) => UtilManager.Instance.OpenURL(url, callback);
        ServerHooks.GetSocialAccessToken = done => SocialManager.Instance.Authenticate(done);
        if (!string.IsNullOrEmpty(GameSettings.ServerUrl)) Configure(GameSettings.ServerUrl, ContentPlatform.PersistentDataPath, true);
    }

    /// <summary>Points the service stand-ins at the game server and the data folder.</summary>
    /// <param name="offerwallOnServer">Keep the offerwall currency on the server (its offerwall routes must exist).</param>
    public static void Configure(string serverUrl, string dataFolder, bool offerwallOnServer)
    {
        AnalyticsService.Instance.Sink = new HttpAnalyticsSink(serverUrl);
        AdsService.Instance.Reporter = HttpRewardedViewReporter.ForBackend(serverUrl);
        SocialService.Instance.TokenSource = HttpSocialTokenSource.ForBackend(serverUrl);
        if (offerwallOnServer) OfferwallService.Instance.Ledger = HttpOfferwallLedger.ForBackend(serverUrl);
        LocalPushPlugin.SetInstance(new LocalPushPlugin(dataFolder, new NotifySendNotifier()));
        ConsentService.Instance.StatePath = Path.Combine(dataFolder, "consent.txt");
        ConsentService.Instance.LoadChoice();
    }
}
