using Quillmere.Sdk.Backend;

namespace Quillmere.Sdk.Platform;

/// <summary>The signed-in session of the backend client, for the stand-ins that call the game server as the player.</summary>
internal static class BackendSession
{
    public static string? Token() => BackendClient.IsInitialized ? BackendClient.DefaultInstance.Auth.CurrentUser?.Token : null;

    public static string Account() => BackendClient.IsInitialized ? BackendClient.DefaultInstance.Identity.DefaultAccount : Environment.UserName;
}
