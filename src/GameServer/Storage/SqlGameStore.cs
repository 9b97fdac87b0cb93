/*
 * Implements accounts, provider links, player documents, analytics and topics in SQL that both
 * dialects run, leaving connections, table definitions and error codes to the subclass.
 * InitializeAsync must come first, since it creates the tables the other methods use. Writes take
 * the gate, then a connection, then a transaction where several statements must stand together. A
 * player call goes through BeginPlayerAsync, which reads without a lock, and then TryWriteAsync,
 * which hands the version it read to WritePlayerAsync. No state is kept between calls here; races
 * are decided by versions, session numbers and unique keys in the database.
 */
using System.Data.Common;

namespace Quillmere.GameServer.Storage;

/// <summary>The storage rules shared by SQLite and PostgreSQL; the dialects give connections, schema and error kinds.</summary>
internal abstract partial class SqlGameStore : IGameStore
{
    /// <summary>
    /// Counts all tries, the first included: a conflict on the fifth is thrown to the caller.
    /// </summary>
    private const int SignInAttempts = 5;

    public abstract string Kind { get; }
    /// <summary>
    /// The caller owns the connection and disposes it; the methods here open one per call, and
    /// sign-in one per attempt.
    /// </summary>
    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);
    protected abstract IReadOnlyList<string> SchemaStatements { get; }
    /// <summary>
    /// Tells a lost race on a key from a real failure. Sign-in retries on it, LinkAsync turns it
    /// into an outcome and TryWriteAsync into false.
    /// </summary>
    protected abstract bool IsUniqueViolation(DbException e);
    /// <summary>Lock or serialisation failures that mean "someone else wrote first": retried as a version conflict.</summary>
    protected abstract bool IsWriteConflict(DbException e);

    /// <summary>Held around every write transaction (SQLite has one writer; PostgreSQL needs nothing).</summary>
    protected virtual ValueTask<IDisposable?> EnterWriteAsync(CancellationToken ct) => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>Brings a store made by an earlier version up to the current schema.</summary>
    protected abstract Task UpgradeSchemaAsync(DbConnection connection, DbTransaction tx, CancellationToken ct);

    /// <summary>
    /// Runs first inside the schema transaction, before any table is created, so a dialect can take
    /// a lock or make the schema here.
    /// </summary>
    protected virtual Task PrepareSchemaAsync(DbConnection connection, DbTransaction tx, CancellationToken ct) => Task.CompletedTask;

    public abstract ValueTask DisposeAsync();

    /// <summary>Runs before the schema transaction.</summary>
    protected virtual Task BeforeSchemaAsync(CancellationToken ct) => Task.CompletedTask;

    /// <summary>
    /// The order matters: preparation, tables, upgrade, then the clean-up of replies, which needs
    /// its table. One commit at the end means a failed start leaves no half-made schema where the
    /// database can roll back such statements, as PostgreSQL does.
    /// </summary>
    public async Task InitializeAsync(CancellationToken ct)
    {
        await BeforeSchemaAsync(ct);
        using var gate = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        await PrepareSchemaAsync(c, tx, ct);
        foreach (var sql in SchemaStatements)
            await Exec(c, tx, sql, ct);
        // Comes after the CREATE statements so that the tables it alters exist, whether old or
        // just made.
        await UpgradeSchemaAsync(c, tx, ct);
        // Players who stopped playing keep their last replies until a start clears them.
        await Exec(c, tx, "DELETE FROM replies WHERE created < @cutoff", ct,
            ("cutoff", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - (long)ReplyKeep.TotalMilliseconds));
        await CreateDeveloperSchemaAsync(c, tx, ct);
        await tx.CommitAsync(ct);
    }

    // ---- accounts ----

    public async Task<AccountRecord> CreateAnonymousAsync(string uid, long now, CancellationToken ct)
    {
        using var gate = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        // Session numbers start at 1. A uid already in use breaks the primary key, and that
        // exception goes to the caller.
        await Exec(c, null, "INSERT INTO accounts (uid, anonymous, session, created) VALUES (@uid, 1, 1, @now)", ct,
            ("uid", uid), ("now", now));
        // Built from the values just inserted, so no read back is needed; a new account has no
        // links.
        return new AccountRecord(uid, true, 1, now, Array.Empty<ProviderLink>());
    }

    public async Task<ProviderSignIn> SignInWithProviderAsync(string provider, string subject, string newUid, long now, CancellationToken ct)
    {
        // The loop ends only by a return or by an exception the filter lets through. Each attempt
        // takes a new connection and transaction, because PostgreSQL refuses further statements in
        // a transaction that has failed.
        for (var attempt = 1; ; attempt++)
        {
            using var gate = await EnterWriteAsync(ct);
            await using var c = await OpenAsync(ct);
            await using var tx = await c.BeginTransactionAsync(ct);
            try
            {
                var uid = await Scalar<string>(c, tx, "SELECT uid FROM provider_links WHERE provider = @p AND subject = @s", ct,
                    ("p", provider), ("s", subject));
                var created = false;
                if (uid != null)
                {
                    // Raising the number makes this sign-in the current session: at 3 it becomes
                    // 4, and an EndSessionAsync still carrying 3 then matches no row.
                    await Exec(c, tx, "UPDATE accounts SET session = session + 1 WHERE uid = @uid", ct, ("uid", uid));
                }
                else
                {
                    uid = newUid;
                    created = true;
                    // Account and link share the transaction, so when another sign-in has already
                    // taken the link, the new account is undone with it and newUid is free for the
                    // next attempt.
                    await Exec(c, tx, "INSERT INTO accounts (uid, anonymous, session, created) VALUES (@uid, 0, 1, @now)", ct,
                        ("uid", uid), ("now", now));
                    await Exec(c, tx, "INSERT INTO provider_links (provider, subject, uid, linked) VALUES (@p, @s, @uid, @now)", ct,
                        ("p", provider), ("s", subject), ("uid", uid), ("now", now));
                }
                // Read inside the transaction to see the changes made above, so the result carries
                // the new session number. A link whose account is missing ends here with an
                // exception that is not retried.
                var account = await ReadAccount(c, tx, uid, ct) ?? throw new InvalidOperationException("account vanished during sign-in");
                await tx.CommitAsync(ct);
                return new ProviderSignIn(account, created);
            }
            catch (DbException e) when ((IsUniqueViolation(e) || IsWriteConflict(e)) && attempt < SignInAttempts)
            {
                // A concurrent first sign-in of the same provider account made the user: read it next time.
                await SafeRollback(tx);
            }
        }
    }

    /// <summary>
    /// Answers null when there is no such account.
    /// </summary>
    public async Task<AccountRecord?> GetAccountAsync(string uid, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        return await ReadAccount(c, null, uid, ct);
    }

    public async Task<LinkOutcome> LinkAsync(string uid, string provider, string subject, long now, CancellationToken ct)
    {
        using var gate = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        try
        {
            // The checks run from user to credential to provider, and the first that applies
            // decides the outcome. Their early returns skip the commit, and disposing the
            // transaction ends it with nothing written.
            if (await Scalar<string>(c, tx, "SELECT uid FROM accounts WHERE uid = @uid", ct, ("uid", uid)) == null)
                return LinkOutcome.NoSuchUser;
            var owner = await Scalar<string>(c, tx, "SELECT uid FROM provider_links WHERE provider = @p AND subject = @s", ct,
                ("p", provider), ("s", subject));
            // The pair (provider, subject) has one owner at most, so a repeated link by the same
            // user is reported as already done, not as an error.
            if (owner != null)
                return owner == uid ? LinkOutcome.AlreadyLinked : LinkOutcome.CredentialInUse;
            if (await Scalar<string>(c, tx, "SELECT subject FROM provider_links WHERE uid = @uid AND provider = @p", ct,
                    ("uid", uid), ("p", provider)) != null)
                return LinkOutcome.ProviderAlreadyLinked;
            await Exec(c, tx, "INSERT INTO provider_links (provider, subject, uid, linked) VALUES (@p, @s, @uid, @now)", ct,
                ("p", provider), ("s", subject), ("uid", uid), ("now", now));
            // Linking turns an anonymous account into a permanent one under the same uid, so its
            // player document stays with it.
            await Exec(c, tx, "UPDATE accounts SET anonymous = 0 WHERE uid = @uid", ct, ("uid", uid));
            await tx.CommitAsync(ct);
            return LinkOutcome.Linked;
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            // Another call linked between the checks and the insert; the key refused this one, and
            // nothing of it is kept.
            await SafeRollback(tx);
            return LinkOutcome.CredentialInUse;
        }
    }

    public async Task EndSessionAsync(string uid, long session, CancellationToken ct)
    {
        using var gate = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        // The session condition protects a newer sign-in: at 4, ending 4 moves the account to 5,
        // and a late repeat for 4 changes nothing.
        await Exec(c, null, "UPDATE accounts SET session = session + 1 WHERE uid = @uid AND session = @s", ct,
            ("uid", uid), ("s", session));
    }

    /// <summary>
    /// All deletes share one transaction, so other connections see the account either whole or
    /// gone.
    /// </summary>
    public async Task<bool> DeleteAccountAsync(string uid, CancellationToken ct)
    {
        using var gate = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        await Exec(c, tx, "DELETE FROM players WHERE uid = @uid", ct, ("uid", uid));
        await Exec(c, tx, "DELETE FROM replies WHERE uid = @uid", ct, ("uid", uid));
        await Exec(c, tx, "DELETE FROM clears WHERE uid = @uid", ct, ("uid", uid));
        await Exec(c, tx, "DELETE FROM provider_links WHERE uid = @uid", ct, ("uid", uid));
        // The answer depends on this row alone: a second call for the same uid deletes 0 rows here
        // and returns false.
        var n = await Exec(c, tx, "DELETE FROM accounts WHERE uid = @uid", ct, ("uid", uid));
        await tx.CommitAsync(ct);
        return n > 0;
    }

    /// <summary>
    /// Takes a null transaction for a plain read; sign-in passes its own so that uncommitted
    /// changes are seen.
    /// </summary>
    private static async Task<AccountRecord?> ReadAccount(DbConnection c, DbTransaction? tx, string uid, CancellationToken ct)
    {
        bool anonymous; long session, created;
        // The reader is closed by the end of this block, since an Npgsql connection cannot run the
        // second query while a reader is open.
        await using (var cmd = Command(c, tx, "SELECT anonymous, session, created FROM accounts WHERE uid = @uid", ("uid", uid)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
        {
            if (!await r.ReadAsync(ct)) return null;
            anonymous = Convert.ToInt64(r.GetValue(0)) != 0;
            session = Convert.ToInt64(r.GetValue(1));
            created = Convert.ToInt64(r.GetValue(2));
        }
        var links = new List<ProviderLink>();
        // Oldest link first, with the provider name settling equal times, so the order is stable
        // between reads.
        await using (var cmd = Command(c, tx, "SELECT provider, subject FROM provider_links WHERE uid = @uid ORDER BY linked, provider", ("uid", uid)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
        {
            while (await r.ReadAsync(ct)) links.Add(new ProviderLink(r.GetString(0), r.GetString(1)));
        }
        return new AccountRecord(uid, anonymous, session, created, links);
    }

    // ---- player documents ----

    /// <summary>
    /// How long a reply is kept for a repeated request: a repeat is the game sending a request again after its
    /// answer was lost, which happens within the minute, not hours later.
    /// </summary>
    public static readonly TimeSpan ReplyKeep = TimeSpan.FromHours(1);

    /// <summary>
    /// One query starts from accounts and left-joins the rest, so a missing player, reply or clears
    /// row gives NULLs while a missing account gives no row and AccountExists stays false.
    /// </summary>
    public async Task<IPlayerTransaction> BeginPlayerAsync(string uid, string? replyKey, CancellationToken ct, bool readClears = true)
    {
        // A read needs no gate and no transaction: the write's version check catches anyone who wrote since.
        await using var c = await OpenAsync(ct);
        var t = new PlayerTransaction(this, uid);
        await using (var cmd = Command(c, null,
                         "SELECT a.session, p.doc, p.version, p.ledger, r.reply, CASE WHEN @clears = 1 THEN c.records END, " +
                         "CASE WHEN c.uid IS NULL THEN 0 ELSE 1 END FROM accounts a LEFT JOIN players p ON p.uid = a.uid " +
                         "LEFT JOIN replies r ON r.uid = a.uid AND r.key = @key LEFT JOIN clears c ON c.uid = a.uid WHERE a.uid = @uid",
                         ("clears", readClears ? 1 : 0), ("uid", uid), ("key", replyKey ?? "")))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
        {
            if (await r.ReadAsync(ct))
            {
                t.AccountExists = true;
                t.Session = Convert.ToInt64(r.GetValue(0));
                // The doc column is NOT NULL, so a NULL here means the player has no row; Document
                // stays null and Version 0, and the later write becomes an insert.
                if (!r.IsDBNull(1))
                {
                    t.Document = r.GetString(1);
                    t.Version = Convert.ToInt64(r.GetValue(2));
                    t.Ledger = r.IsDBNull(3) ? null : r.GetString(3);
                    t.Clears = r.IsDBNull(5) ? null : r.GetString(5);
                    // Lets a caller tell null Clears that were left out from null Clears that do
                    // not exist.
                    t.ClearsUnread = !readClears && Convert.ToInt64(r.GetValue(6)) == 1;
                }
                // A reply is reported only when the caller gave a key, whatever the join found.
                if (replyKey != null && !r.IsDBNull(4)) t.StoredReply = r.GetString(4);
            }
        }
        return t;
    }

    /// <summary>
    /// The clear records have a table of their own: they grow with every episode, and an update of the player's
    /// row then does not copy them.
    /// </summary>
    protected const string ClearsTable = "CREATE TABLE IF NOT EXISTS clears (uid TEXT PRIMARY KEY, records TEXT NOT NULL)";

    /// <summary>
    /// Replaces the whole text, so a caller must pass the complete records and not just the new
    /// ones.
    /// </summary>
    private const string ClearsUpsert =
        "INSERT INTO clears (uid, records) VALUES (@uid, @clears) ON CONFLICT (uid) DO UPDATE SET records = excluded.records";

    /// <summary>Writes the player's state atomically when the row still has <paramref name="version"/> (0: no row yet).</summary>
    protected virtual async Task<bool> WritePlayerAsync(string uid, long version, PlayerWrite w, CancellationToken ct)
    {
        // The gate is taken only for the write, not since the read; the version check covers the
        // time between.
        using var gate = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        await using var commands = new PlayerWriteCommands(c, tx);
        // On false the transaction is disposed without a commit, so nothing of the call remains.
        if (!await commands.RunAsync(uid, version, w, ct)) return false;
        await tx.CommitAsync(ct);
        return true;
    }

    /// <summary>
    /// The statements of player writes inside one transaction, each made once and run again with new values for
    /// every write of a batch (a statement prepared once instead of at each write).
    /// </summary>
    protected sealed class PlayerWriteCommands(DbConnection c, DbTransaction tx) : IAsyncDisposable
    {
        /// <summary>
        /// Each stays null until its statement is first needed; Bind creates it then and
        /// DisposeAsync releases it.
        /// </summary>
        private DbCommand? _insert, _update, _reply, _prune, _clears;

        /// <summary>One player's write; false when the version moved on (nothing written).</summary>
        public async Task<bool> RunAsync(string uid, long version, PlayerWrite w, CancellationToken ct)
        {
            // Version 0 means no row was seen, so an insert that meets an existing row counts as
            // lost. Otherwise the update must find the same version. As uid is the primary key,
            // the count is 1 or 0.
            var n = version == 0
                ? await Bind(ref _insert,
                    "INSERT INTO players (uid, doc, version, updated, ledger) VALUES (@uid, @doc, 1, @now, @ledger) ON CONFLICT (uid) DO NOTHING",
                    ("uid", uid), ("doc", w.Document), ("now", w.Now), ("ledger", w.Ledger)).ExecuteNonQueryAsync(ct)
                : await Bind(ref _update,
                    "UPDATE players SET doc = @doc, version = version + 1, updated = @now, ledger = COALESCE(@ledger, ledger) WHERE uid = @uid AND version = @v",
                    ("doc", w.Document), ("now", w.Now), ("ledger", w.Ledger), ("uid", uid), ("v", version)).ExecuteNonQueryAsync(ct);
            // Must stand before the other statements: otherwise the loser of a race would still
            // overwrite clears and replies.
            if (n != 1) return false;
            // Null means unchanged and leaves the stored records alone.
            if (w.Clears != null)
                await Bind(ref _clears, ClearsUpsert, ("uid", uid), ("clears", w.Clears)).ExecuteNonQueryAsync(ct);
            if (w.ReplyKey != null && w.Reply != null)
            {
                // Stored in the same transaction as the document, so a repeat finds the reply
                // exactly when the state it reports was saved.
                await Bind(ref _reply,
                    "INSERT INTO replies (uid, key, reply, created) VALUES (@uid, @key, @reply, @now) " +
                    "ON CONFLICT (uid, key) DO UPDATE SET reply = excluded.reply, created = excluded.created",
                    ("uid", uid), ("key", w.ReplyKey), ("reply", w.Reply), ("now", w.Now)).ExecuteNonQueryAsync(ct);
                // Drops this player's other replies older than ReplyKeep, which is 3,600,000 ms:
                // with Now at 10,000,000 those created before 6,400,000 go. The reply just written
                // is spared by its key.
                await Bind(ref _prune, "DELETE FROM replies WHERE uid = @uid AND key <> @key AND created < @cutoff",
                    ("uid", uid), ("key", w.ReplyKey), ("cutoff", w.Now - (long)ReplyKeep.TotalMilliseconds)).ExecuteNonQueryAsync(ct);
            }
            return true;
        }

        /// <summary>
        /// Later calls set values by position and ignore both the names and the SQL text, so calls
        /// that share a field must pass the same SQL and the same order of arguments.
        /// </summary>
        private DbCommand Bind(ref DbCommand? cmd, string sql, params (string Name, object? Value)[] args)
        {
            if (cmd == null) return cmd = Command(c, tx, sql, args);
            for (var i = 0; i < args.Length; i++)
            {
                var p = cmd.Parameters[i];
                p.Value = args[i].Value ?? DBNull.Value;
                // DBNull carries no type of its own, so one is given. Of the values bound here
                // only the ledger can be null, and it is text, so String also suits a later value
                // in the same parameter.
                if (args[i].Value == null) p.DbType = System.Data.DbType.String;
            }
            return cmd;
        }

        public async ValueTask DisposeAsync()
        {
            foreach (var cmd in new[] { _insert, _update, _reply, _prune, _clears })
                if (cmd != null) await cmd.DisposeAsync();
        }
    }

    /// <summary>
    /// A snapshot filled in by BeginPlayerAsync. It holds no connection, so it may be kept while
    /// the caller works out the new state.
    /// </summary>
    private sealed class PlayerTransaction(SqlGameStore store, string uid) : IPlayerTransaction
    {
        private bool _written;
        public bool AccountExists { get; set; }
        public long Session { get; set; }
        public string? Document { get; set; }
        public long Version { get; set; }
        public string? Ledger { get; set; }
        public string? Clears { get; set; }
        public bool ClearsUnread { get; set; }
        public string? StoredReply { get; set; }

        public async Task<bool> TryWriteAsync(PlayerWrite write, CancellationToken ct)
        {
            if (_written) throw new InvalidOperationException("a read is written back at most once");
            // Set before the attempt, so a write that answers false or throws also uses up this
            // read; trying again needs a new BeginPlayerAsync.
            _written = true;
            try
            {
                // If 7 was read and another call has since written 8, the update for version 7
                // finds no row and the answer is false.
                return await store.WritePlayerAsync(uid, Document == null ? 0 : Version, write, ct);
            }
            catch (DbException e) when (store.IsWriteConflict(e) || store.IsUniqueViolation(e))
            {
                // Not retried here, because the new document was worked out from the old one; the
                // caller must read again and redo its change.
                return false;
            }
        }

        /// <summary>
        /// Nothing to release: the connection was closed when BeginPlayerAsync returned.
        /// </summary>
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    // ---- analytics and topics ----

    public async Task AddAnalyticsAsync(IReadOnlyList<AnalyticsRecord> events, CancellationToken ct)
    {
        // An empty batch returns before the gate, so it holds up no other writer and opens no
        // connection.
        if (events.Count == 0) return;
        using var gate = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        // The batch is kept whole or not at all, since the commit follows the last insert.
        foreach (var e in events)
        {
            await Exec(c, tx, "INSERT INTO analytics (uid, name, params, client_time, server_time) VALUES (@uid, @name, @params, @ct, @st)", ct,
                ("uid", e.Uid), ("name", e.Name), ("params", e.ParamsJson), ("ct", e.ClientTime), ("st", e.ServerTime));
        }
        await tx.CommitAsync(ct);
    }

    public async Task<long> CountAnalyticsAsync(string? name, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // A null name counts all events; any other value is matched exactly.
        var n = name == null
            ? await ScalarObject(c, null, "SELECT COUNT(*) FROM analytics", ct)
            : await ScalarObject(c, null, "SELECT COUNT(*) FROM analytics WHERE name = @name", ct, ("name", name));
        return Convert.ToInt64(n);
    }

    public async Task SetTopicAsync(string device, string topic, bool subscribed, CancellationToken ct)
    {
        // Both directions can be repeated without harm: subscribing twice meets the conflict and
        // does nothing, and unsubscribing without a row deletes none.
        using var gate = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        if (subscribed)
            await Exec(c, null, "INSERT INTO topic_subscriptions (device, topic) VALUES (@d, @t) ON CONFLICT (device, topic) DO NOTHING", ct,
                ("d", device), ("t", topic));
        else
            await Exec(c, null, "DELETE FROM topic_subscriptions WHERE device = @d AND topic = @t", ct, ("d", device), ("t", topic));
    }

    /// <summary>
    /// An unknown device gives an empty list, not null.
    /// </summary>
    public async Task<IReadOnlyList<string>> GetTopicsAsync(string device, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT topic FROM topic_subscriptions WHERE device = @d ORDER BY topic", ("d", device));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<string>();
        while (await r.ReadAsync(ct)) list.Add(r.GetString(0));
        return list;
    }

    // ---- helpers: parameterised commands only ----

    protected static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        // The caller owns the command and must dispose it. Values travel as parameters and not in
        // the SQL text, so quotes inside them need no escaping.
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            // A null has no type to infer, so it is sent as a string; the nullable columns written
            // here, such as ledger and the uid of analytics, are text.
            if (value == null) p.DbType = System.Data.DbType.String;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// Returns the number of affected rows, which SavePlatformAsync and DeleteAccountAsync use as
    /// their answer.
    /// </summary>
    protected static async Task<int> Exec(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    protected static async Task<object?> ScalarObject(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        var v = await cmd.ExecuteScalarAsync(ct);
        // No row at all gives null and a NULL value gives DBNull; both become null, so callers
        // have one case to test.
        return v is DBNull ? null : v;
    }

    /// <summary>
    /// The cast with "as" gives null for a value of another type too, so T must match the column:
    /// string for the text columns read here.
    /// </summary>
    private static async Task<T?> Scalar<T>(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
        where T : class =>
        await ScalarObject(c, tx, sql, ct, args) as T;

    /// <summary>
    /// Passes no cancellation token, so a cancelled request still rolls back. Failures are
    /// swallowed because the caller is already handling a conflict and must go on to its retry or
    /// outcome.
    /// </summary>
    private static async Task SafeRollback(DbTransaction tx)
    {
        try { await tx.RollbackAsync(); }
        catch (Exception) { /* the connection is gone or the transaction already ended */ }
    }
}
