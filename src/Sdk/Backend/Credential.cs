namespace Quillmere.Sdk.Backend;

/// <summary>A provider's proof of an account, for sign-in or linking.</summary>
public sealed record Credential(string ProviderId, string Token);

/// <summary>The platform games account (desktop stand-in).</summary>
public static class GamesAuthProvider
{
    public const string ProviderId = "games.desktop";
    public static Credential GetCredential(string idToken) => new(ProviderId, idToken);
}

/// <summary>The social-network account (desktop stand-in).</summary>
public static class SocialAuthProvider
{
    public const string ProviderId = "social.desktop";
    public static Credential GetCredential(string accessToken) => new(ProviderId, accessToken);
}

/// <summary>One provider linked to a user.</summary>
public sealed record UserInfo(string ProviderId, string UserId);
