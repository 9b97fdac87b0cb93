using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The few calls the server road makes into the layer stack, the data manager, the localisation and the
/// platform games and social stand-ins. Each points at a quiet stand-in until the manager it names is wired
/// in at start-up; tests point them at recorders.
/// </summary>
public static class ServerHooks
{
    /// <summary>GameManager.Show of the network-progress layer.</summary>
    public static Action ShowNetworkProgress = () => { };

    /// <summary>GameManager.Hide of the network-progress layer.</summary>
    public static Action HideNetworkProgress = () => { };

    /// <summary>The version entry's SERVER_VERSION; null while no server data is held.</summary>
    public static Func<int?> GetServerVersion = () => null;

    /// <summary>The server data has been received.</summary>
    public static Func<bool> HasServerData = () => false;

    /// <summary>The user record's DT; null while no user record is held.</summary>
    public static Func<long?> GetUserDT = () => null;

    /// <summary>The user record's ACTIVE_DT; null while no user record is held.</summary>
    public static Func<long?> GetActiveDT = () => null;

    /// <summary>Stores a new ACTIVE_DT in the user record.</summary>
    public static Action<long> SetActiveDT = _ => { };

    /// <summary>NetworkManager.GetCurrentTime: the server clock, epoch ms.</summary>
    public static Func<long> GetCurrentTime = () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>NetworkManager.GetLocalCurrentTime: the server clock as device wall-clock time, epoch ms.</summary>
    public static Func<long> GetLocalCurrentTime = () =>
    {
        var now = DateTimeOffset.UtcNow;
        return now.ToUnixTimeMilliseconds() + (long)TimeZoneInfo.Local.GetUtcOffset(now).TotalMilliseconds;
    };

    /// <summary>The current language name ("Korean", "English" ...): the push topic.</summary>
    public static Func<string> GetCurrentLanguage = () => "English";

    /// <summary>The supported languages of the localisation settings.</summary>
    public static Func<IReadOnlyList<string>> GetSupportedLanguages = () => new[] { "Korean", "English" };

    /// <summary>The platform games service: configure and activate the client (server auth code, ID token, e-mail, debug log).</summary>
    public static Action ConfigureGamesClient = () => DesktopGamesAccount.Configure();

    /// <summary>The platform games local user authenticates; the answer (success, message) may come later, on any thread.</summary>
    public static Action<Action<bool, string>> AuthenticateGames = done => DesktopGamesAccount.Authenticate(done);

    /// <summary>The ID token of the platform games local user; empty while none.</summary>
    public static Func<string> GetGamesLocalUserIdToken = () => DesktopGamesAccount.IdToken;

    /// <summary>The ID token held by the platform games service; empty while none.</summary>
    public static Func<string> GetGamesServiceIdToken = () => "";

    /// <summary>Signs the platform games service out.</summary>
    public static Action SignOutGames = () => DesktopGamesAccount.SignOut();

    /// <summary>The social network's access token (empty when refused); the answer may come later, on any thread.</summary>
    public static Action<Action<string>> GetSocialAccessToken = done => DesktopGamesAccount.SocialToken(done);

    /// <summary>The Apple identity token of the iOS bridge; empty on this platform.</summary>
    public static Func<string> GetAppleIdentityToken = () => "";

    /// <summary>Puts every hook back on its stand-in (tests call it between cases).</summary>
    public static void Reset()
    {
        ShowNetworkProgress = () => { };
        HideNetworkProgress = () => { };
        GetServerVersion = () => null;
        HasServerData = () => false;
        GetUserDT = () => null;
        GetActiveDT = () => null;
        SetActiveDT = _ => { };
        GetCurrentTime = () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        GetLocalCurrentTime = () =>
        {
            var now = DateTimeOffset.UtcNow;
            return now.ToUnixTimeMilliseconds() + (long)TimeZoneInfo.Local.GetUtcOffset(now).TotalMilliseconds;
        };
        GetCurrentLanguage = () => "English";
        GetSupportedLanguages = () => new[] { "Korean", "English" };
        ConfigureGamesClient = () => DesktopGamesAccount.Configure();
        AuthenticateGames = done => DesktopGamesAccount.Authenticate(done);
        GetGamesLocalUserIdToken = () => DesktopGamesAccount.IdToken;
        GetGamesServiceIdToken = () => "";
        SignOutGames = () => DesktopGamesAccount.SignOut();
        GetSocialAccessToken = done => DesktopGamesAccount.SocialToken(done);
        GetAppleIdentityToken = () => "";
        DesktopGamesAccount.SignOut();
    }

    internal static void Warn(string message) => Log.Warning(message);
}
