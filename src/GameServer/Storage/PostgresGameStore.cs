/*
 * Runs the shared SQL store on PostgreSQL, supplying pooled connections, the table definitions and
 * the reading of server error codes. InitializeAsync in the base class opens one transaction and
 * calls PrepareSchemaAsync, then the SchemaStatements, then UpgradeSchemaAsync. Player writes
 * arrive through TryWriteAsync of the object BeginPlayerAsync returns, and here they are one
 * chained statement instead of the base's separate commands. The write gate is not overridden, so
 * writers do not wait for each other in the process: version checks and unique keys settle their
 * races in the database.
 */
using System.Data.Common;
using Npgsql;

namespace Quillmere.GameServer.Storage;

/// <summary>PostgreSQL storage, for many server instances behind a load balancer. The tables go into the first
/// schema of the connection's search path, which is created when missing.</summary>
internal sealed class PostgresGameStore : SqlGameStore
{
    private readonly NpgsqlDataSource _dataSource;
    private readonly string? _schema;

    public PostgresGameStore(string connectionString)
    {
        var csb = new NpgsqlConnectionStringBuilder(connectionString);
        // Npgsql prepares nothing by itself when this is 0, so 0 becomes 32, while any other
        // number in the connection string is kept.
        if (csb.MaxAutoPrepare == 0) csb.MaxAutoPrepare = 32;
        // The store sets no session state (its one lock is the transaction's), so a pooled connection needs no
        // reset statements sent before its next command.
        csb.NoResetOnClose = true;
        // A search path of "game", public gives game: the first entry, without its spaces and
        // quotes. With no search path the field stays null and PrepareSchemaAsync creates no
        // schema.
        if (!string.IsNullOrWhiteSpace(csb.SearchPath))
            _schema = csb.SearchPath.Split(',')[0].Trim().Trim('"');
        _dataSource = new NpgsqlDataSourceBuilder(csb.ConnectionString).Build();
    }

    public override string Kind => "postgres";

    /// <summary>
    /// These run in list order, so an index must stand after its table. The unique index on (uid,
    /// provider) holds a user to one account per provider even when two LinkAsync calls pass their
    /// checks together.
    /// </summary>
    protected override IReadOnlyList<string> SchemaStatements { get; } =
    [
        "CREATE TABLE IF NOT EXISTS accounts (uid TEXT PRIMARY KEY, anonymous INTEGER NOT NULL, session BIGINT NOT NULL, created BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS provider_links (provider TEXT NOT NULL, subject TEXT NOT NULL, uid TEXT NOT NULL, linked BIGINT NOT NULL, PRIMARY KEY (provider, subject))",
        "CREATE UNIQUE INDEX IF NOT EXISTS provider_links_user ON provider_links (uid, provider)",
        "CREATE TABLE IF NOT EXISTS players (uid TEXT PRIMARY KEY, doc TEXT NOT NULL, version BIGINT NOT NULL, updated BIGINT NOT NULL, ledger TEXT NULL)",
        ClearsTable,
        "CREATE TABLE IF NOT EXISTS replies (uid TEXT NOT NULL, key TEXT NOT NULL, reply TEXT NOT NULL, created BIGINT NOT NULL, PRIMARY KEY (uid, key))",
        "CREATE INDEX IF NOT EXISTS replies_age ON replies (uid, created)",
        "CREATE TABLE IF NOT EXISTS analytics (id BIGSERIAL PRIMARY KEY, uid TEXT NULL, name TEXT NOT NULL, params TEXT NOT NULL, client_time BIGINT NOT NULL, server_time BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS topic_subscriptions (device TEXT NOT NULL, topic TEXT NOT NULL, PRIMARY KEY (device, topic))",
    ];

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) =>
        await _dataSource.OpenConnectionAsync(ct);

    /// <summary>
    /// The advisory lock belongs to the transaction and ends with it, so a second instance waits
    /// here until the first has committed its whole schema.
    /// </summary>
    protected override async Task PrepareSchemaAsync(DbConnection connection, DbTransaction tx, CancellationToken ct)
    {
        // Instances starting together must not race on CREATE ... IF NOT EXISTS.
        await Exec(connection, tx, "SELECT pg_advisory_xact_lock(7316071)", ct);
        if (_schema != null)
        {
            // A schema name cannot be sent as a parameter, so it is quoted as an identifier with
            // inner quotes doubled: a"b becomes "a""b".
            var quoted = "\"" + _schema.Replace("\"", "\"\"") + "\"";
            await Exec(connection, tx, "CREATE SCHEMA IF NOT EXISTS " + quoted, ct);
        }
    }

    /// <summary>
    /// Changes only a players table that lacks the column; one just made by SchemaStatements has it
    /// already.
    /// </summary>
    protected override Task UpgradeSchemaAsync(DbConnection connection, DbTransaction tx, CancellationToken ct) =>
        Exec(connection, tx, "ALTER TABLE players ADD COLUMN IF NOT EXISTS ledger TEXT NULL", ct);

    /// <summary>The whole write as one statement: atomic on its own, so one round trip and no transaction.</summary>
    protected override async Task<bool> WritePlayerAsync(string uid, long version, PlayerWrite w, CancellationToken ct)
    {
        // The CTE p returns the uid only when the player's row was really written: no row comes
        // back if an insert meets an existing player or an update finds another version. A null
        // ledger keeps the stored one through COALESCE.
        var player = version == 0
            ? "INSERT INTO players (uid, doc, version, updated, ledger) VALUES (@uid, @doc, 1, @now, @ledger) ON CONFLICT (uid) DO NOTHING RETURNING uid"
            : "UPDATE players SET doc = @doc, version = version + 1, updated = @now, ledger = COALESCE(@ledger, ledger) " +
              "WHERE uid = @uid AND version = @v RETURNING uid";
        var sql = new System.Text.StringBuilder($"WITH p AS ({player})");
        var args = new List<(string, object?)> { ("uid", uid), ("doc", w.Document), ("now", w.Now), ("ledger", w.Ledger) };
        if (version != 0) args.Add(("v", version));
        if (w.ReplyKey != null && w.Reply != null)
        {
            sql.Append(", r AS (INSERT INTO replies (uid, key, reply, created) SELECT uid, @key, @reply, @now FROM p " +
                       "ON CONFLICT (uid, key) DO UPDATE SET reply = excluded.reply, created = excluded.created), " +
                       "d AS (DELETE FROM replies WHERE uid IN (SELECT uid FROM p) AND key <> @key AND created < @cutoff)");
            args.AddRange([("key", w.ReplyKey), ("reply", w.Reply), ("cutoff", w.Now - (long)ReplyKeep.TotalMilliseconds)]);
        }
        if (w.Clears != null)
        {
            sql.Append(", c AS (INSERT INTO clears (uid, records) SELECT uid, @clears FROM p " +
                       "ON CONFLICT (uid) DO UPDATE SET records = excluded.records)");
            args.Add(("clears", w.Clears));
        }
        // PostgreSQL runs the writing CTEs to the end even though only p is read here. The count
        // is 1 when the write won and 0 when the version had moved on.
        sql.Append(" SELECT COUNT(*) FROM p");
        await using var c = await OpenAsync(ct);
        var n = await ScalarObject(c, null, sql.ToString(), ct, args.ToArray());
        return Convert.ToInt64(n) == 1;
    }

    protected override bool IsUniqueViolation(DbException e) =>
        e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    /// <summary>
    /// TryWriteAsync answers false on these, and SignInWithProviderAsync tries again.
    /// </summary>
    protected override bool IsWriteConflict(DbException e) =>
        e is PostgresException { SqlState: PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected };

    public override ValueTask DisposeAsync() => _dataSource.DisposeAsync();
}
