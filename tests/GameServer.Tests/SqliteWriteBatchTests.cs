using Quillmere.GameServer.Storage;

namespace Quillmere.GameServer.Tests;

/// <summary>
/// Player writes on SQLite are queued and committed many to a transaction: a burst of writes must land as if each
/// had been written alone, a stale one must fail alone, and a write the database refuses must not take the
/// others of its transaction down with it.
/// </summary>
public sealed class SqliteWriteBatchTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qm-sqlite-batch", Guid.NewGuid().ToString("N"));
    private SqliteGameStore _store = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        _store = new SqliteGameStore(Path.Combine(_folder, "game.db"));
        await _store.InitializeAsync(CancellationToken.None);
    }

    public async Task DisposeAsync()
    {
        await _store.DisposeAsync();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private async Task<string[]> PlayersAsync(int count)
    {
        var uids = Enumerable.Range(0, count).Select(i => $"player-{i}").ToArray();
        foreach (var uid in uids) await _store.CreateAnonymousAsync(uid, 1, CancellationToken.None);
        return uids;
    }

    private async Task<(string? Doc, long Version, string? Reply)> ReadAsync(string uid, string? key = null)
    {
        await using var t = await _store.BeginPlayerAsync(uid, key, CancellationToken.None);
        return (t.Document, t.Version, t.StoredReply);
    }

    [Fact]
    public async Task A_burst_of_writes_lands_each_with_its_own_document_and_reply()
    {
        var uids = await PlayersAsync(100);
        var reads = await Task.WhenAll(uids.Select(u => _store.BeginPlayerAsync(u, null, CancellationToken.None)));
        var written = await Task.WhenAll(reads.Select((t, i) =>
            t.TryWriteAsync(new PlayerWrite($"{{\"N\":{i}}}", 10, null, "k1", $"reply {i}"), CancellationToken.None)));
        Assert.All(written, Assert.True);
        for (var i = 0; i < uids.Length; i++)
            Assert.Equal(($"{{\"N\":{i}}}", 1L, (string?)$"reply {i}"), await ReadAsync(uids[i], "k1"));
    }

    [Fact]
    public async Task A_stale_write_in_a_burst_fails_alone()
    {
        var uids = await PlayersAsync(20);
        foreach (var uid in uids)
        {
            await using var first = await _store.BeginPlayerAsync(uid, null, CancellationToken.None);
            Assert.True(await first.TryWriteAsync(new PlayerWrite("{\"N\":0}", 10), CancellationToken.None));
        }
        // Two reads of player 0 before either writes: the second write of the burst finds the version moved on.
        var reads = new List<IPlayerTransaction> { await _store.BeginPlayerAsync(uids[0], null, CancellationToken.None) };
        foreach (var uid in uids) reads.Add(await _store.BeginPlayerAsync(uid, null, CancellationToken.None));
        var written = await Task.WhenAll(reads.Select(t => t.TryWriteAsync(new PlayerWrite("{\"N\":1}", 20), CancellationToken.None)));
        Assert.Equal(1, written.Count(w => !w));
        foreach (var uid in uids) Assert.Equal(("{\"N\":1}", 2L, (string?)null), await ReadAsync(uid));
    }

    [Fact]
    public async Task A_write_the_database_refuses_fails_without_undoing_the_others_of_its_transaction()
    {
        var uids = await PlayersAsync(30);
        var reads = await Task.WhenAll(uids.Select(u => _store.BeginPlayerAsync(u, null, CancellationToken.None)));
        // No document breaks the NOT NULL rule of its row.
        var written = await Task.WhenAll(reads.Select((t, i) =>
            t.TryWriteAsync(new PlayerWrite(i == 7 ? null! : $"{{\"N\":{i}}}", 10), CancellationToken.None)));
        Assert.False(written[7]);
        Assert.Equal(29, written.Count(w => w));
        Assert.Null((await ReadAsync(uids[7])).Doc);
        Assert.Equal("{\"N\":8}", (await ReadAsync(uids[8])).Doc);
    }
}
