/*
 * Copies the stored tables and platform records into the objects the running server answers from.
 * The upload functions call LoadAsync after saving, and the loop begun by StartPolling calls it
 * when the store's stamp differs from the remembered one. A semaphore keeps loads from
 * overlapping, and disposal cancels the loop and waits for its end.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Quillmere.GameServer.Data;
using Quillmere.GameServer.Storage;

namespace Quillmere.GameServer.Functions.Developer;

/// <summary>
/// What the developer functions stored, as the running server uses it: the tables by server version and the
/// platform records in the server-data answer. Loaded at start, after each upload, and again whenever another
/// instance on the same database wrote (a cheap stamp is polled).
/// </summary>
internal sealed class DeveloperData(IDeveloperStore store, ServerTableSet tables, ServerDataSource serverData, ILogger log) : IAsyncDisposable
{
    private readonly SemaphoreSlim _loading = new(1, 1);
    private readonly CancellationTokenSource _stop = new();
    private string? _stamp;
    private Task? _poll;

    public IDeveloperStore Store => store;
    public ServerTableSet Tables => tables;

    public async Task LoadAsync(CancellationToken ct)
    {
        await _loading.WaitAsync(ct);
        try
        {
            // The stamp is read before the data. A write landing during the load then leaves an
            // older stamp remembered, so the next poll loads again; read afterwards, the stamp
            // could hide that write.
            var stamp = await store.StampAsync(ct);
            tables.Load(await store.LoadTablesAsync(ct));
            var platforms = new Dictionary<string, (JsonObject, long)>(StringComparer.Ordinal);
            foreach (var p in await store.LoadPlatformsAsync(ct))
            {
                // A broken record is skipped alone: its platform keeps the node from the
                // server-data inputs, with REVISION 0, and the others still load.
                try
                {
                    if (JsonNode.Parse(p.Body) is JsonObject record) platforms[p.Platform] = (record, p.Revision);
                }
                catch (JsonException e)
                {
                    log.LogError("stored platform record {Platform} is not valid JSON, ignored: {Message}", p.Platform, e.Message);
                }
            }
            serverData.SetPlatforms(platforms);
            // Set last, so a load that throws keeps the old stamp and the next poll tries again.
            _stamp = stamp;
        }
        finally
        {
            _loading.Release();
        }
    }

    public void StartPolling(TimeSpan every) => _poll = PollAsync(every, _stop.Token);

    private async Task PollAsync(TimeSpan every, CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(every, ct);
                if (await store.StampAsync(ct) != _stamp) await LoadAsync(ct);
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                // Other failures do not end the loop; the delay at its top spaces the retries.
                log.LogWarning("developer data not refreshed: {Type}: {Message}", e.GetType().Name, e.Message);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        if (_poll != null)
        {
            try { await _poll; }
            catch (OperationCanceledException) { }
        }
        _stop.Dispose();
    }
}
