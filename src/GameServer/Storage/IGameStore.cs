using System.Data.Common;

namespace Quillmere.GameServer.Storage;

/// <summary>An account as the identity service sees it.</summary>
public sealed record AccountRecord(string Uid, bool Anonymous, long Session, long Created, IReadOnlyList<ProviderLink> Providers);

public sealed record ProviderLink(string Provider, string Subject);

/// <summary>Outcome of a provider sign-in: the account, its new session, and whether it was made now.</summary>
public sealed record ProviderSignIn(AccountRecord Account, bool Created);

public enum LinkOutcome
{
    Linked,
    AlreadyLinked,
    /// <summary>That provider account belongs to another user.</summary>
    CredentialInUse,
    /// <summary>This user is already linked to another account of that provider.</summary>
    ProviderAlreadyLinked,
    NoSuchUser,
}

public sealed record AnalyticsRecord(string? Uid, string Name, string ParamsJson, long ClientTime, long ServerTime);

/// <summary>
/// One transaction on one player's row. The row is read at the start; <see cref="TryWriteAsync"/> writes
/// the new document only when nobody changed the row since (version check), else it answers false and
/// the caller rolls back and starts again.
/// </summary>
public interface IPlayerTransaction : IAsyncDisposable
{
    /// <summary>False when the account does not exist (deleted).</summary>
    bool AccountExists { get; }
    /// <summary>The account's current session number.</summary>
    long Session { get; }
    /// <summary>The stored document, or null when the player has none yet.</summary>
    string? Document { get; }
    long Version { get; }
    /// <summary>The open connection and transaction, for operations that touch more than the document.</summary>
    DbConnection Connection { get; }
    DbTransaction Transaction { get; }
    Task<bool> TryWriteAsync(string document, long now, CancellationToken ct);
    Task CommitAsync(CancellationToken ct);
}

/// <summary>The server's storage: accounts, provider links, player documents, analytics and topics.</summary>
public interface IGameStore : IAsyncDisposable
{
    string Kind { get; }
    Task InitializeAsync(CancellationToken ct);

    Task<AccountRecord> CreateAnonymousAsync(string uid, long now, CancellationToken ct);
    /// <summary>Signs in with a provider account: starts a new session of its user, or makes a new user linked to it.</summary>
    Task<ProviderSignIn> SignInWithProviderAsync(string provider, string subject, string newUid, long now, CancellationToken ct);
    Task<AccountRecord?> GetAccountAsync(string uid, CancellationToken ct);
    Task<LinkOutcome> LinkAsync(string uid, string provider, string subject, long now, CancellationToken ct);
    /// <summary>Ends the session when it is still the current one.</summary>
    Task EndSessionAsync(string uid, long session, CancellationToken ct);
    Task<bool> DeleteAccountAsync(string uid, CancellationToken ct);

    Task<IPlayerTransaction> BeginPlayerAsync(string uid, CancellationToken ct);

    Task AddAnalyticsAsync(IReadOnlyList<AnalyticsRecord> events, CancellationToken ct);
    Task<long> CountAnalyticsAsync(string? name, CancellationToken ct);
    Task SetTopicAsync(string device, string topic, bool subscribed, CancellationToken ct);
    Task<IReadOnlyList<string>> GetTopicsAsync(string device, CancellationToken ct);
}
