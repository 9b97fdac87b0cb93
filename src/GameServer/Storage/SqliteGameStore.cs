/*
 * Keeps the game server's data in one SQLite file and gives the SQL base store what is particular
 * to SQLite: schema text, connections, the write gate and error codes. Player writes take a path
 * of their own: WritePlayerAsync queues each on a channel, one background loop gathers them, and
 * WriteBatchAsync commits a batch in one transaction under the gate. A batch of several that fails
 * is run again write by write through the base class. Each caller awaits its own PendingWrite, so
 * results stay separate. DisposeAsync closes the channel, lets the loop drain it, then clears the
 * connection pool.
 */
using System.Data.Common;
using System.Threading.Channels;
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
        ClearsTable,
        "CREATE TABLE IF NOT EXISTS replies (uid TEXT NOT NULL, key TEXT NOT NULL, reply TEXT NOT NULL, created INTEGER NOT NULL, PRIMARY KEY (uid, key))",
        "CREATE INDEX IF NOT EXISTS replies_age ON replies (uid, created)",
        "CREATE TABLE IF NOT EXISTS analytics (id INTEGER PRIMARY KEY AUTOINCREMENT, uid TEXT NULL, name TEXT NOT NULL, params TEXT NOT NULL, client_time INTEGER NOT NULL, server_time INTEGER NOT NULL)",
        "CREATE TABLE IF NOT EXISTS topic_subscriptions (device TEXT NOT NULL, topic TEXT NOT NULL, PRIMARY KEY (device, topic))",
    ];

    /// <summary>
    /// These settings belong to the connection and not to the file, so they are run on every open.
    /// The caller owns the connection and disposes it.
    /// </summary>
    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        await using var cmd = c.CreateCommand();
        // Checkpoints every 500 log pages instead of SQLite's 1000: the write that triggers one waits for its disk
        // sync, and halving its size halves the slowest calls' wait for a little less throughput.
        cmd.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 5000; PRAGMA wal_autocheckpoint = 500;";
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
        // A cancelled wait throws before a Release exists, so no permit is lost. The semaphore is
        // not re-entrant: code that holds the gate and enters again waits for itself forever.
        await _writeGate.WaitAsync(ct);
        return new Release(_writeGate);
    }

    // Player writes are most of the writes: they queue here and one writer commits many of them in one
    // transaction, instead of the gate being handed from call to call for each.
    private const int MaxBatch = 64;
    private readonly Channel<PendingWrite> _pending = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly object _writerLock = new();
    /// <summary>
    /// Stays null until the first player write starts the loop.
    /// </summary>
    private Task? _writer;

    private sealed class PendingWrite(string uid, long version, PlayerWrite write, CancellationToken ct)
    {
        public string Uid { get; } = uid;
        public long Version { get; } = version;
        public PlayerWrite Write { get; } = write;
        public CancellationToken Ct { get; } = ct;
        /// <summary>
        /// Without this option a caller's continuation could run inside TrySetResult, on the writer
        /// loop and with the gate still held.
        /// </summary>
        public TaskCompletionSource<bool> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    protected override Task<bool> WritePlayerAsync(string uid, long version, PlayerWrite w, CancellationToken ct)
    {
        var pending = new PendingWrite(uid, version, w, ct);
        // An unbounded channel refuses a write only once it is completed, which DisposeAsync does.
        // The exception is thrown at the call, not through the returned task.
        if (!_pending.Writer.TryWrite(pending)) throw new ObjectDisposedException(nameof(SqliteGameStore));
        // The outer check spares the lock once the loop runs; the inner ??= keeps two first
        // callers from starting two loops, which the channel's SingleReader promise forbids.
        if (_writer == null)
            lock (_writerLock) _writer ??= Task.Run(WriteLoopAsync);
        return pending.Done.Task;
    }

    private async Task WriteLoopAsync()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        // Gives false only when the channel is completed and empty, so writes queued before
        // disposal are still carried out. With 150 waiting, the batches are 64, 64 and 22.
        while (await _pending.Reader.WaitToReadAsync())
        {
            // The count is tested before TryRead; the other way round, a full batch would take one
            // more write off the channel and lose it.
            while (batch.Count < MaxBatch && _pending.Reader.TryRead(out var p))
            {
                // The last point where a caller's cancellation counts. Once in a batch, a write
                // runs to its end, because the transaction is shared with other callers.
                if (p.Ct.IsCancellationRequested) p.Done.TrySetCanceled(p.Ct);
                else batch.Add(p);
            }
            if (batch.Count > 0) await WriteBatchAsync(batch);
            batch.Clear();
        }
    }

    private async Task WriteBatchAsync(List<PendingWrite> batch)
    {
        using (await EnterWriteAsync(CancellationToken.None))
        {
            try
            {
                await using var c = await OpenAsync(CancellationToken.None);
                await using var tx = await c.BeginTransactionAsync();
                var written = new bool[batch.Count];
                await using (var commands = new PlayerWriteCommands(c, tx))
                    for (var i = 0; i < batch.Count; i++)
                        written[i] = await commands.RunAsync(batch[i].Uid, batch[i].Version, batch[i].Write, CancellationToken.None);
                await tx.CommitAsync();
                // Results are held back until the commit has succeeded; set earlier, they could
                // report a write that is then rolled back.
                for (var i = 0; i < batch.Count; i++) batch[i].Done.TrySetResult(written[i]);
                return;
            }
            catch (Exception e) when (batch.Count == 1)
            {
                batch[0].Done.TrySetException(e);
                return;
            }
            catch (Exception)
            {
                // Taken again one by one below, so that only the write at fault sees its failure.
            }
        }
        // The gate has been given back here, and disposing the uncommitted transaction has rolled
        // it back, so each write starts afresh.
        foreach (var p in batch)
        {
            try { p.Done.TrySetResult(await base.WritePlayerAsync(p.Uid, p.Version, p.Write, CancellationToken.None)); }
            catch (Exception e) { p.Done.TrySetException(e); }
        }
    }

    private sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        private int _done;
        public void Dispose()
        {
            // Only the first Dispose releases. A second release could let another writer in beside
            // the current holder.
            if (Interlocked.Exchange(ref _done, 1) == 0) gate.Release();
        }
    }

    /// <summary>
    /// 19 is SQLITE_CONSTRAINT, the primary code that a duplicate key raises.
    /// </summary>
    protected override bool IsUniqueViolation(DbException e) =>
        e is SqliteException { SqliteErrorCode: 19 };

    /// <summary>
    /// 5 is SQLITE_BUSY and 6 is SQLITE_LOCKED: another user of the database holds a lock this
    /// write needs.
    /// </summary>
    protected override bool IsWriteConflict(DbException e) =>
        e is SqliteException { SqliteErrorCode: 5 or 6 };

    public override async ValueTask DisposeAsync()
    {
        // The order matters: completing the channel lets the loop end, and the pool is cleared
        // only after the loop has returned its connections. The connection made here is never
        // opened; it just names the pool by its connection string.
        _pending.Writer.TryComplete();
        Task? writer;
        lock (_writerLock) writer = _writer;
        if (writer != null) await writer;
        using (var c = new SqliteConnection(_connectionString)) SqliteConnection.ClearPool(c);
    }
}
