using System.Text.Json.Nodes;

namespace Quillmere.Sdk.Backend;

/// <summary>
/// The desktop stand-ins of the platform games account and the social account: the game server's identity
/// endpoints turn the account of the person at the desktop into a provider token for sign-in or linking.
/// </summary>
public sealed class DesktopIdentity
{
    private readonly BackendClient _client;

    internal DesktopIdentity(BackendClient client) => _client = client;

    /// <summary>The desktop account used when none is given: the setting, else the OS user name.</summary>
    public string DefaultAccount => _client.Options.DesktopAccount ?? Environment.UserName;

    /// <summary>A provider token for <paramref name="account"/> (default: the person at the desktop).</summary>
    public Task<string> RequestTokenAsync(string providerId, string? account = null, CancellationToken ct = default)
    {
        var who = account ?? DefaultAccount;
        return _client.Run(BackendOperation.Identity, providerId, async t =>
        {
            var body = new JsonObject { ["account"] = who }.ToJsonString();
            var (_, text) = await _client.SendAsync(HttpMethod.Post, $"identity/{Uri.EscapeDataString(providerId)}/token", body, null, t);
            return JsonNode.Parse(text)?["idToken"]?.GetValue<string>()
                   ?? throw new BackendException("internal", "the identity answer has no token");
        }, o => o.Text ?? "scripted-token", ct);
    }

    /// <summary>The credential of the platform games account at the desktop.</summary>
    public async Task<Credential> GamesCredentialAsync(string? account = null, CancellationToken ct = default) =>
        GamesAuthProvider.GetCredential(await RequestTokenAsync(GamesAuthProvider.ProviderId, account, ct).ConfigureAwait(false));

    /// <summary>The credential of the social account at the desktop.</summary>
    public async Task<Credential> SocialCredentialAsync(string? account = null, CancellationToken ct = default) =>
        SocialAuthProvider.GetCredential(await RequestTokenAsync(SocialAuthProvider.ProviderId, account, ct).ConfigureAwait(false));
}
