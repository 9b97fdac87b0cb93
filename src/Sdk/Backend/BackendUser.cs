namespace Quillmere.Sdk.Backend;

/// <summary>The signed-in user: anonymous or linked to providers.</summary>
public sealed class BackendUser
{
    private readonly BackendAuth _auth;

    internal BackendUser(BackendAuth auth, string userId, bool isAnonymous, IReadOnlyList<UserInfo> providers, string token)
    {
        _auth = auth;
        UserId = userId;
        IsAnonymous = isAnonymous;
        ProviderData = providers;
        Token = token;
    }

    public string UserId { get; }
    public bool IsAnonymous { get; internal set; }
    /// <summary>The linked providers, in the order they were linked.</summary>
    public IReadOnlyList<UserInfo> ProviderData { get; internal set; }
    internal string Token { get; set; }

    /// <summary>Refreshes the user from the backend; fails when the account is gone or its session ended.</summary>
    public Task ReloadAsync(CancellationToken ct = default) => _auth.ReloadAsync(this, ct);

    /// <summary>Links this user to a provider account; fails with "credential-already-in-use" when it belongs to another user.</summary>
    public Task<BackendUser> LinkWithCredentialAsync(Credential credential, CancellationToken ct = default) =>
        _auth.LinkAsync(this, credential, ct);

    /// <summary>Deletes the account on the backend and signs it out here.</summary>
    public Task DeleteAsync(CancellationToken ct = default) => _auth.DeleteAsync(this, ct);

    public override string ToString() => $"user {UserId}{(IsAnonymous ? " (anonymous)" : "")}";
}
