using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Quillmere.GameServer.Storage;

/// <summary>One SQLite file in the data folder, in WAL mode. SQLite has one writer, so writes queue on a gate
/// here instead of spinning on the file lock; the version check still guards against another process.</summary>
internal sealed class SqliteGameStore : SqlGameStore
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    public SqliteGameStore(string path)
    {
        Path = path;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string Path { get; }
    public override string Kind => "sqlite";

    protected override IReadOnlyList<string> SchemaStatements { get; } =
    [
        "CREATE TABLE IF NOT EXISTS accounts (uid TEXT PRIMARY KEY, anonymous INTEGER NOT NULL, session INTEGER NOT NULL, created INTEGER NOT NULL)",
        "CREATE TABLE IF NOT EXISTS provider_links (provider TEXT NOT NULL, subject TEXT NOT NULL, uid TEXT NOT NULL, linked INTEGER NOT NULL, PRIMARY KEY (provider, subject))",
        "CREATE UNIQUE INDEX IF NOT EXISTS provider_links_user ON provider_links (uid, provider)",
        "CREATE TABLE IF NOT EXISTS players (uid TEXT PRIMARY KEY, doc TEXT NOT NULL, version INTEGER NOT NULL, updated INTEGER NOT NULL, ledger TEXT NULL)",
        "CREATE TABLE IF NOT EXISTS replies (uid TEXT NOT NULL, key TEXT NOT NULL, reply TEXT NOT NULL, created INTEGER NOT NULL, PRIMARY KEY (uid, key))",
        "CREATE INDEX IF NOT EXISTS replies_age ON replies (uid, created)",
        "CREATE TABLE IF NOT EXISTS analytics (id INTEGER PRIMARY KEY AUTOINCREMENT, uid TEXT NULL, name TEXT NOT NULL, params TEXT NOT NULL, client_time INTEGER NOT NULL, server_time INTEGER NOT NULL)",
        "CREATE TABLE IF NOT EXISTS topic_subscriptions (device TEXT NOT NULL, topic TEXT NOT NULL, PRIMARY KEY (device, topic))",
    ];

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 5000;";
        await cmd.ExecuteNonQueryAsync(ct);
        return c;
    }

    protected override async Task UpgradeSchemaAsync(DbConnection connection, DbTransaction tx, CancellationToken ct)
    {
        var hasLedger = Convert.ToInt64(await ScalarObject(connection, tx,
            "SELECT COUNT(*) FROM pragma_table_info('players') WHERE name = 'ledger'", ct)) > 0;
        if (!hasLedger) await Exec(connection, tx, "ALTER TABLE players ADD COLUMN ledger TEXT NULL", ct);
    }

    protected override async Task BeforeSchemaAsync(CancellationToken ct)
    {
        // The journal mode is kept in the file; it cannot change inside a transaction.
        await using var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode = WAL;";
        await cmd.ExecuteNonQueryAsync(ct);
    }

    protected override async ValueTask<IDisposable?> EnterWriteAsync(CancellationToken ct)
    {
        await _writeGate.WaitAsync(ct);
        return new Release(_writeGate);
    }

    private sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        private int _done;
        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) gate.Release();
        }
    }

    protected override bool IsUniqueViolation(DbException e) =>
        e is SqliteException { SqliteErrorCode: 19 };

    protected override bool IsWriteConflict(DbException e) =>
        e is SqliteException { SqliteErrorCode: 5 or 6 };

    public override ValueTask DisposeAsync()
    {
        using (var c = new SqliteConnection(_connectionString)) SqliteConnection.ClearPool(c);
        return ValueTask.CompletedTask;
    }
}
