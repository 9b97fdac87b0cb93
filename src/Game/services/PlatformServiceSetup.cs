using Quillmere.Sdk.Ads;
using Quillmere.Sdk.Consent;
using Quillmere.Sdk.Notifications;
using Quillmere.Sdk.Offerwall;
using Quillmere.Sdk.Social;

namespace Quillmere.Game;

/// <summary>Points the platform service stand-ins at the game server and the data folder; start-up calls it once.</summary>
public static class PlatformServiceSetup
{
    /// <summary>Points the service stand-ins at the game server and the data folder.</summary>
    /// <param name="offerwallOnServer">Keep the offerwall currency on the server (its offerwall routes must exist).</param>
    public static void Configure(string serverUrl, string dataFolder, bool offerwallOnServer)
    {
        AdsService.Instance.Reporter = HttpRewardedViewReporter.ForBackend(serverUrl);
        SocialService.Instance.TokenSource = HttpSocialTokenSource.ForBackend(serverUrl);
        if (offerwallOnServer) OfferwallService.Instance.Ledger = HttpOfferwallLedger.ForBackend(serverUrl);
        LocalPushPlugin.SetInstance(new LocalPushPlugin(dataFolder, new NotifySendNotifier()));
        ConsentService.Instance.StatePath = Path.Combine(dataFolder, "consent.txt");
        ConsentService.Instance.LoadChoice();
    }
}
