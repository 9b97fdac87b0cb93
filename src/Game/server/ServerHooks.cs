using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The few calls the server road makes into the layer stack, the data manager, the localisation and the
/// platform games and social stand-ins. The start sequence points each at the manager it names; tests point
/// them at recorders.
/// </summary>
public static class ServerHooks
{
    /// <summary>GameManager.Show of the network-progress layer.</summary>
    public static Action ShowNetworkProgress = null!;

    /// <summary>GameManager.Hide of the network-progress layer.</summary>
    public static Action HideNetworkProgress = null!;

    /// <summary>The version entry's SERVER_VERSION; null while no server data is held.</summary>
    public static Func<int?> GetServerVersion = null!;

    /// <summary>The server data has been received.</summary>
    public static Func<bool> HasServerData = null!;

    /// <summary>The user record's DT; null while no user record is held.</summary>
    public static Func<long?> GetUserDT = null!;

    /// <summary>The user record's ACTIVE_DT; null while no user record is held.</summary>
    public static Func<long?> GetActiveDT = null!;

    /// <summary>Stores a new ACTIVE_DT in the user record.</summary>
    public static Action<long> SetActiveDT = null!;

    /// <summary>NetworkManager.GetCurrentTime: the server clock, epoch ms.</summary>
    public static Func<long> GetCurrentTime = null!;

    /// <summary>NetworkManager.GetLocalCurrentTime: the server clock as device wall-clock time, epoch ms.</summary>
    public static Func<long> GetLocalCurrentTime = null!;

    /// <summary>The current language name ("Korean", "English" ...): the push topic.</summary>
    public static Func<string> GetCurrentLanguage = null!;

    /// <summary>The supported languages of the localisation settings.</summary>
    public static Func<IReadOnlyList<string>> GetSupportedLanguages = null!;

    /// <summary>The platform games service: configure and activate the client (server auth code, ID token, e-mail, debug log).</summary>
    public static Action ConfigureGamesClient = null!;

    /// <summary>The platform games local user authenticates; the answer (success, message) may come later, on any thread.</summary>
    public static Action<Action<bool, string>> AuthenticateGames = null!;

    /// <summary>The ID token of the platform games local user; empty while none.</summary>
    public static Func<string> GetGamesLocalUserIdToken = null!;

    /// <summary>The ID token held by the platform games service; empty while none.</summary>
    public static Func<string> GetGamesServiceIdToken = null!;

    /// <summary>Signs the platform games service out.</summary>
    public static Action SignOutGames = null!;

    /// <summary>The social network's access token (empty when refused); the answer may come later, on any thread.</summary>
    public static Action<Action<string>> GetSocialAccessToken = null!;

    /// <summary>The Apple identity token of the iOS bridge; empty on this platform.</summary>
    public static Func<string> GetAppleIdentityToken = null!;

    static ServerHooks() => Reset();

    /// <summary>Takes every hook off its manager: each throws, naming itself, until the start sequence wires it.</summary>
    public static void Reset()
    {
        ShowNetworkProgress = () => throw new UnwiredHookException("ServerHooks.ShowNetworkProgress");
        HideNetworkProgress = () => throw new UnwiredHookException("ServerHooks.HideNetworkProgress");
        GetServerVersion = () => throw new UnwiredHookException("ServerHooks.GetServerVersion");
        HasServerData = () => throw new UnwiredHookException("ServerHooks.HasServerData");
        GetUserDT = () => throw new UnwiredHookException("ServerHooks.GetUserDT");
        GetActiveDT = () => throw new UnwiredHookException("ServerHooks.GetActiveDT");
        SetActiveDT = _ => throw new UnwiredHookException("ServerHooks.SetActiveDT");
        GetCurrentTime = () => throw new UnwiredHookException("ServerHooks.GetCurrentTime");
        GetLocalCurrentTime = () => throw new UnwiredHookException("ServerHooks.GetLocalCurrentTime");
        GetCurrentLanguage = () => throw new UnwiredHookException("ServerHooks.GetCurrentLanguage");
        GetSupportedLanguages = () => throw new UnwiredHookException("ServerHooks.GetSupportedLanguages");
        ConfigureGamesClient = () => throw new UnwiredHookException("ServerHooks.ConfigureGamesClient");
        AuthenticateGames = _ => throw new UnwiredHookException("ServerHooks.AuthenticateGames");
        GetGamesLocalUserIdToken = () => throw new UnwiredHookException("ServerHooks.GetGamesLocalUserIdToken");
        GetGamesServiceIdToken = () => throw new UnwiredHookException("ServerHooks.GetGamesServiceIdToken");
        SignOutGames = () => throw new UnwiredHookException("ServerHooks.SignOutGames");
        GetSocialAccessToken = _ => throw new UnwiredHookException("ServerHooks.GetSocialAccessToken");
        GetAppleIdentityToken = () => throw new UnwiredHookException("ServerHooks.GetAppleIdentityToken");
    }

    internal static void Warn(string message) => Log.Warning(message);
}
