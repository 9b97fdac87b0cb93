/*
 * Measures how long the start-up check takes when no bundle has to be downloaded. RunIn writes
 * thirteen bundles, a manifest and BundleData.json to a temporary folder, serves them from a game
 * server in this process, and downloads them once to fill the cache. It then repeats the check 30
 * times and throws if any answer is not None, so a figure is printed only for checks that found
 * the cache complete. Check makes the callback-based request blocking by stepping the headless
 * host until a result arrives.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Quillmere.Engine;
using Quillmere.Engine.Assets;
using Quillmere.Game;
using Quillmere.GameServer;

namespace Quillmere.Bench;

/// <summary>
/// The start-up bundle check with every bundle already cached: list file over loopback
/// HTTP, manifest from the cache, 13 cache look-ups, result. Frames are stepped back to
/// back, so the figure includes the queue's one-frame hand-offs. Goal: under 50 ms.
/// </summary>
public sealed class ContentCheck : IBenchmark
{
    public string Name => "content-check";

    static readonly string[] Bundles = ["atlas", "bg", "character", "scripts", "bgm", "sfx", "illust", "lobby", "shop", "story", "spine", "screeneffect", "ads"];

    public void Run(string[] args)
    {
        var root = Directory.CreateTempSubdirectory("quillmere-check-").FullName;
        // The folder is removed even when the run throws. A failed delete is swallowed, so it
        // cannot replace the run's own exception.
        try { RunIn(root); }
        finally { try { Directory.Delete(root, true); } catch (IOException) { } }
    }

    static void RunIn(string root)
    {
        var folder = Path.Combine(root, "content", "AOS", "1");
        Directory.CreateDirectory(folder);
        var manifest = new BundleManifest();
        var sizes = new JsonObject();
        foreach (var n in Bundles)
        {
            // Each bundle holds 256 KiB of zeros and an empty JSON array.
            var b = AssetBundleWriter.Write(n, [new("a.bin", new byte[256 * 1024]), new("b.json", Encoding.UTF8.GetBytes("[]"))]);
            File.WriteAllBytes(Path.Combine(folder, n), b);
            manifest.Add(n, ContentHash.Compute(b));
            sizes[n] = b.Length;
        }
        var m = manifest.ToBundleBytes("AOS");
        File.WriteAllBytes(Path.Combine(folder, "AOS"), m);
        // HASH is computed over the finished manifest bytes, so each bundle has to be added to the
        // manifest before this point.
        File.WriteAllText(Path.Combine(folder, "BundleData.json"), new JsonObject { ["MANIFEST_NAME"] = "AOS", ["HASH"] = ContentHash.ToHex(ContentHash.Compute(m)), ["BUNDLE_SIZE"] = sizes, ["TOTAL_SIZE"] = 0 }.ToJsonString());

        var server = GameServerHost.StartAsync(new GameServerOptions { ContentFolder = Path.Combine(root, "content"), DataFolder = Path.Combine(root, "server") }).GetAwaiter().GetResult();
        using var host = new HeadlessHost();
        // Points the cache at a new, empty folder, which is why the first check has to answer
        // NeedToAll.
        ContentPlatform.PersistentDataPath = Path.Combine(root, "data");
        try
        {
            // Fill the cache once.
            var done = 0;
            // The first result is returned by Check; those that come later reach this callback,
            // which counts one ProceedToTheNext for each finished bundle.
            var first = Check(host, server.ContentBaseUrl, r => { if (r == BundleManager.kRESULT_TYPE.ProceedToTheNext) done++; });
            if (first != BundleManager.kRESULT_TYPE.NeedToAll) throw new InvalidOperationException("expected a first download, got " + first);
            BundleManager.Instance.ReqBundleDownload(null);
            // Steps the host until all 13 are counted or 30 seconds pass. Running out of time does
            // not throw here; the loop below rejects an incomplete cache through its test for
            // None.
            var until = DateTime.UtcNow.AddSeconds(30);
            while (done < Bundles.Length && DateTime.UtcNow < until) host.Step();

            var times = new List<double>();
            for (var i = 0; i < 30; i++)
            {
                // Drops the manager's state before the clock starts, so each round times a new
                // initialization and check but not the disposal.
                BundleManager.Instance.DisposeObject();
                var sw = Stopwatch.StartNew();
                var r = Check(host, server.ContentBaseUrl);
                sw.Stop();
                if (r != BundleManager.kRESULT_TYPE.None) throw new InvalidOperationException("expected None, got " + r);
                // The first five rounds are warm-up. The other 25 are kept, so the median is at
                // index 12.
                if (i >= 5) times.Add(sw.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            Console.WriteLine($"check, 13 bundles cached: median {times[times.Count / 2]:0.0} ms, worst {times[^1]:0.0} ms (goal < 50 ms)");
        }
        finally
        {
            // HasInstance is asked first so that clean-up does not create a manager only to
            // dispose of it. The server stops last, after its clients.
            if (BundleManager.HasInstance) BundleManager.Instance.DisposeObject();
            if (PacketManager.HasInstance) PacketManager.Instance.DisposeObject();
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// Returns the first result and passes any further ones to later, if given. Throws
    /// TimeoutException when no result comes within 10 seconds.
    /// </summary>
    static BundleManager.kRESULT_TYPE Check(HeadlessHost host, string baseUrl, Action<BundleManager.kRESULT_TYPE>? later = null)
    {
        BundleManager.kRESULT_TYPE? result = null;
        var bm = BundleManager.Instance;
        bm.Initialization(1, true, baseUrl);
        bm.ReqBundleData("BundleData.json", false, r => { if (result == null) result = r; else later?.Invoke(r); });
        var until = DateTime.UtcNow.AddSeconds(10);
        while (result == null && DateTime.UtcNow < until) host.Step();
        return result ?? throw new TimeoutException("no result");
    }
}
