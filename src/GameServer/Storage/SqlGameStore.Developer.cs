/*
 * Keeps uploaded tables per server version and one revisioned record per platform, using the
 * connections, write gate and command helpers of the other half of this class. InitializeAsync
 * there calls CreateDeveloperSchemaAsync inside its schema transaction, so it must have run before
 * anything here is used. Table uploads overwrite by key, while platform saves succeed only against
 * the revision the caller last saw. Reads take no gate, and StampAsync condenses both tables into
 * one short string to compare.
 */
using System.Data.Common;

namespace Quillmere.GameServer.Storage;

/// <summary>The developer functions' storage, in the same database as the players; the SQL is common to both dialects.</summary>
internal abstract partial class SqlGameStore : IDeveloperStore
{
    /// <summary>
    /// The primary keys are also the conflict targets of the upserts below, so a key and its ON
    /// CONFLICT list must change together.
    /// </summary>
    private static readonly string[] DeveloperSchema =
    [
        "CREATE TABLE IF NOT EXISTS server_tables (server_version BIGINT NOT NULL, name TEXT NOT NULL, body TEXT NOT NULL, hash TEXT NOT NULL, updated BIGINT NOT NULL, PRIMARY KEY (server_version, name))",
        "CREATE TABLE IF NOT EXISTS platform_records (platform TEXT PRIMARY KEY, body TEXT NOT NULL, revision BIGINT NOT NULL, updated BIGINT NOT NULL)",
    ];

    private async Task CreateDeveloperSchemaAsync(DbConnection c, DbTransaction tx, CancellationToken ct)
    {
        foreach (var sql in DeveloperSchema) await Exec(c, tx, sql, ct);
    }

    public async Task SaveTablesAsync(int serverVersion, IReadOnlyList<(string Name, string Body, string Hash)> tables, long now, CancellationToken ct)
    {
        // Gate, connection and transaction are released in reverse order, so the gate opens for
        // the next writer only after the transaction has ended.
        using var gate = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        foreach (var (name, body, hash) in tables)
        {
            // Tables of this version that are not in the list stay as they are. A failure part way
            // leaves the transaction uncommitted, so none of the upload is kept.
            await Exec(c, tx,
                "INSERT INTO server_tables (server_version, name, body, hash, updated) VALUES (@v, @n, @b, @h, @now) " +
                "ON CONFLICT (server_version, name) DO UPDATE SET body = excluded.body, hash = excluded.hash, updated = excluded.updated", ct,
                ("v", (long)serverVersion), ("n", name), ("b", body), ("h", hash), ("now", now));
        }
        await tx.CommitAsync(ct);
    }

    public async Task<IReadOnlyList<StoredTable>> LoadTablesAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT server_version, name, body, hash, updated FROM server_tables ORDER BY server_version, name");
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<StoredTable>();
        while (await r.ReadAsync(ct))
            list.Add(new StoredTable((int)Convert.ToInt64(r.GetValue(0)), r.GetString(1), r.GetString(2), r.GetString(3), Convert.ToInt64(r.GetValue(4))));
        return list;
    }

    /// <summary>
    /// Optimistic save: the INSERT wins only when the platform has no row, the UPDATE only when the
    /// row still has the caller's revision.
    /// </summary>
    public async Task<long?> SavePlatformAsync(string platform, string body, long baseRevision, long now, CancellationToken ct)
    {
        using var gate = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        // One statement each way, so two tools pushing at once cannot both win.
        var n = baseRevision == 0
            ? await Exec(c, null,
                "INSERT INTO platform_records (platform, body, revision, updated) VALUES (@p, @b, 1, @now) ON CONFLICT (platform) DO NOTHING", ct,
                ("p", platform), ("b", body), ("now", now))
            : await Exec(c, null,
                "UPDATE platform_records SET body = @b, revision = revision + 1, updated = @now WHERE platform = @p AND revision = @r", ct,
                ("b", body), ("now", now), ("p", platform), ("r", baseRevision));
        // The new revision is known without a read: an insert stores 1, which is 0 + 1, and an
        // update from 4 leaves 5. No affected row means another writer came first.
        return n == 1 ? baseRevision + 1 : null;
    }

    public async Task<IReadOnlyList<StoredPlatform>> LoadPlatformsAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT platform, body, revision, updated FROM platform_records ORDER BY platform");
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<StoredPlatform>();
        while (await r.ReadAsync(ct))
            list.Add(new StoredPlatform(r.GetString(0), r.GetString(1), Convert.ToInt64(r.GetValue(2)), Convert.ToInt64(r.GetValue(3))));
        return list;
    }

    /// <summary>
    /// Two tables last updated at 500 and platforms at revisions 4 and 5 give 2:500/2:9; one more
    /// platform save gives 2:500/2:10. COALESCE matters for an empty table, where the aggregate is
    /// NULL and would make the whole concatenation NULL instead of 0:0.
    /// </summary>
    public async Task<string> StampAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        var tables = await ScalarObject(c, null, "SELECT COUNT(*) || ':' || COALESCE(MAX(updated), 0) FROM server_tables", ct);
        var platforms = await ScalarObject(c, null, "SELECT COUNT(*) || ':' || COALESCE(SUM(revision), 0) FROM platform_records", ct);
        return $"{tables}/{platforms}";
    }
}
