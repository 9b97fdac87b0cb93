using Quillmere.Sdk.Backend;

namespace Quillmere.Game;

/// <summary>
/// The platform games account and the social account of the person at the desktop, until the platform
/// stand-ins are wired in: both come from the game server's identity endpoints through the backend client.
/// </summary>
public static class DesktopGamesAccount
{
    private static volatile string s_IdToken = "";

    public static string IdToken => s_IdToken;

    public static void Configure() => Quillmere.Engine.Log.Info("platform games client: the desktop account, through the server's identity endpoints");

    public static void Authenticate(Action<bool, string> done)
    {
        if (!BackendClient.IsInitialized) { done(false, "no backend"); return; }
        BackendClient.DefaultInstance.Identity.RequestTokenAsync(GamesAuthProvider.ProviderId).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) { s_IdToken = t.Result; done(true, ""); }
            else done(false, t.Exception?.InnerException?.Message ?? "cancelled");
        }, TaskScheduler.Default);
    }

    public static void SocialToken(Action<string> done)
    {
        if (!BackendClient.IsInitialized) { done(""); return; }
        BackendClient.DefaultInstance.Identity.RequestTokenAsync(SocialAuthProvider.ProviderId)
            .ContinueWith(t => done(t.IsCompletedSuccessfully ? t.Result : ""), TaskScheduler.Default);
    }

    public static void SignOut() => s_IdToken = "";
}
