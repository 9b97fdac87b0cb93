namespace Quillmere.Engine.Assets;

/// <summary>
/// Fetches one bundle through the version cache: served from disk when (name, hash) is
/// cached, otherwise downloaded, checked against its hash, stored and opened. Runs on
/// a worker; the main thread polls <see cref="Progress"/>, <see cref="IsDone"/> and
/// <see cref="Error"/> each frame and then takes <see cref="Bundle"/>.
/// </summary>
public sealed class BundleRequest
{
    volatile bool _done;
    volatile string _error = "";
    AssetBundle? _bundle;
    DownloadRequest? _download;
    readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string Name { get; }
    public UInt128 Hash { get; }
    public string Url { get; }
    public bool IsDone => _done;
    /// <summary>Completes when the request has finished either way (for callers off the main thread).</summary>
    public Task Completion => _completion.Task;
    public string Error => _error;
    public AssetBundle? Bundle => _done ? _bundle : null;
    /// <summary>Whether the bytes crossed the network (false when served from the cache).</summary>
    public bool Downloaded { get; private set; }

    public float Progress
    {
        get
        {
            if (_done) return 1f;
            var d = _download;
            return d == null ? 0f : Math.Min(d.Progress, 0.99f);
        }
    }

    BundleRequest(string url, string name, UInt128 hash) { Url = url; Name = name; Hash = hash; }

    /// <summary>Cached copy when there is one, else a download into the cache.</summary>
    public static BundleRequest Get(HttpDownloader downloader, BundleCache cache, string url, string name, UInt128 hash)
    {
        var r = new BundleRequest(url, name, hash);
        if (!BundleName.IsPlain(name)) { r.Finish(null, $"not a plain bundle name: '{name}'"); return r; }
        _ = Task.Run(async () =>
        {
            try
            {
                if (cache.IsCached(name, hash))
                {
                    var cached = cache.Load(name, hash, out var err);
                    if (cached != null) { r.Finish(cached, ""); return; }
                    // A damaged copy was dropped by Load; fetch it again.
                }
                using var pending = cache.BeginStore(name, hash);
                if (pending == null) { r.Finish(null, $"could not store bundle '{name}'"); return; }
                // The body goes to the temp file only, hashed as it arrives; the bundle then reads the cached file.
                var dl = await downloader.GetToSinkAsync(url, pending.Stream, started => r._download = started).ConfigureAwait(false);
                if (dl.Error.Length > 0) { r.Finish(null, dl.Error); return; }
                // The temp file becomes the cached copy only when its bytes match the hash.
                if (!pending.CommitHashed(dl.ContentHash, dl.BytesReceived, out var storeError)) { r.Finish(null, storeError.Replace("content hash mismatch", $"content hash mismatch for '{name}'")); return; }
                AssetBundle? bundle;
                string openError;
                try { bundle = AssetBundle.FromFile(AssetBundle.OpenFile(pending.CachedPath), hash, out openError); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { bundle = null; openError = "could not open bundle: " + ex.Message; }
                if (bundle == null) { cache.ClearAllCachedVersions(name); r.Finish(null, openError); return; }
                r.Downloaded = true;
                r.Finish(bundle, "");
            }
            catch (Exception ex)
            {
                r.Finish(null, ex.Message);
            }
        });
        return r;
    }

    /// <summary>A cached bundle only, keyed by the URL's last path segment; never touches the network.</summary>
    public static BundleRequest Load(BundleCache cache, string url, UInt128 hash)
    {
        var name = BundleName.FromUrl(url);
        var r = new BundleRequest(url, name, hash);
        if (!BundleName.IsPlain(name)) { r.Finish(null, $"not a plain bundle name: '{name}'"); return r; }
        _ = Task.Run(() =>
        {
            try
            {
                var b = cache.Load(name, hash, out var err);
                r.Finish(b, b == null ? err : "");
            }
            catch (Exception ex)
            {
                r.Finish(null, ex.Message);
            }
        });
        return r;
    }

    /// <summary>Stops a running download; the request then ends with an error.</summary>
    public void Abort() => _download?.Abort();

    void Finish(AssetBundle? bundle, string error)
    {
        _bundle = bundle;
        _error = bundle == null && error.Length == 0 ? "no bundle" : error;
        _done = true;
        _completion.TrySetResult();
    }
}
