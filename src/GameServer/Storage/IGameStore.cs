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
/// One read of a player's row and at most one write back. The read takes no lock and opens no transaction;
/// <see cref="TryWriteAsync"/> writes the new state in one atomic step only when nobody changed the row since
/// (version check), else it answers false and the caller reads again.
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
    /// <summary>The purchase counts kept beside the document, or null when there are none yet.</summary>
    string? Ledger { get; }
    /// <summary>The player's clear records kept beside the document, or null when there are none there yet or
    /// they were not asked for.</summary>
    string? Clears { get; }
    /// <summary>True when the row holds clear records that the read did not ask for.</summary>
    bool ClearsUnread { get; }
    /// <summary>The reply stored under the read's repeat key, or null.</summary>
    string? StoredReply { get; }
    Task<bool> TryWriteAsync(PlayerWrite write, CancellationToken ct);
}

/// <summary>What one call writes: the document, the ledger and the clear records when they changed, and the reply to
/// keep for repeats.</summary>
public sealed record PlayerWrite(string Document, long Now, string? Ledger = null, string? ReplyKey = null, string? Reply = null,
    string? Clears = null);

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

    /// <summary>Reads the player's row (its clear records only when <paramref name="readClears"/>), and the reply
    /// kept under <paramref name="replyKey"/> when one is given.</summary>
    Task<IPlayerTransaction> BeginPlayerAsync(string uid, string? replyKey, CancellationToken ct, bool readClears = true);

    Task AddAnalyticsAsync(IReadOnlyList<AnalyticsRecord> events, CancellationToken ct);
    Task<long> CountAnalyticsAsync(string? name, CancellationToken ct);
    Task SetTopicAsync(string device, string topic, bool subscribed, CancellationToken ct);
    Task<IReadOnlyList<string>> GetTopicsAsync(string device, CancellationToken ct);
}
