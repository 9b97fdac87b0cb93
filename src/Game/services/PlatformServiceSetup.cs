using Quillmere.Sdk.Ads;
using Quillmere.Sdk.Analytics;
using Quillmere.Sdk.Notifications;
using Quillmere.Sdk.Offerwall;
using Quillmere.Sdk.Social;

namespace Quillmere.Game;

/// <summary>Points the service stand-ins at the game server and the data folder; start-up calls it once.</summary>
public static class PlatformServiceSetup
{
    /// <param name="serverUrl">The game server's base address.</param>
    /// <param name="sessionToken">The signed-in session, sent as a bearer token; never logged.</param>
    /// <param name="desktopAccount">The desktop account the social login speaks for.</param>
    /// <param name="dataFolder">The persistent data folder (the reminder schedule lives there).</param>
    /// <param name="offerwallOnServer">Keep the offerwall currency on the server (its offerwall routes must exist).</param>
    public static void Configure(string serverUrl, Func<string?> sessionToken, string desktopAccount, string dataFolder, bool offerwallOnServer)
    {
        AnalyticsService.Instance.Sink = new HttpAnalyticsSink(serverUrl);
        AdsService.Instance.Reporter = new HttpRewardedViewReporter(serverUrl, sessionToken);
        SocialService.Instance.TokenSource = new HttpSocialTokenSource(serverUrl, desktopAccount);
        if (offerwallOnServer) OfferwallService.Instance.Ledger = new HttpOfferwallLedger(serverUrl, sessionToken);
        LocalPushPlugin.SetInstance(new LocalPushPlugin(dataFolder, new NotifySendNotifier()));
    }
}
