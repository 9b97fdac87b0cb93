using System.Text;
using System.Text.Json.Nodes;
using Quillmere.Engine;
using Quillmere.Engine.Assets;
using Quillmere.GameServer;

namespace Quillmere.Game.Tests.Content;

/// <summary>
/// A headless world, a scratch persistent data folder and content folder, and a game
/// server on loopback serving that folder. Bundles are small and made here.
/// </summary>
public sealed class ContentRig : IDisposable
{
    public const string Prefix = "Assets/Editor Default Resources/BundleResources/";

    public HeadlessHost Host { get; } = new();
    public string Root { get; } = Directory.CreateTempSubdirectory("quillmere-content-rig-").FullName;
    public string ContentFolder => Path.Combine(Root, "content");
    public string DataFolder => Path.Combine(Root, "data");
    public GameServerHost? Server { get; private set; }
    public string BaseUrl => Server!.ContentBaseUrl;
    public List<BundleManager.kRESULT_TYPE> Results { get; } = new();

    public ContentRig()
    {
        Directory.CreateDirectory(ContentFolder);
        ContentPlatform.PersistentDataPath = DataFolder;
        ContentPlatform.Downloader = new HttpDownloader();
        AssetBundleSetting.Instance = new AssetBundleSetting { m_BundleType = AssetBundleSetting.kBUNDLE_TYPE.Server };
    }

    public void StartServer()
    {
        Server = GameServerHost.StartAsync(new GameServerOptions { ContentFolder = ContentFolder, DataFolder = Path.Combine(Root, "server") }).GetAwaiter().GetResult();
    }

    public void StopServer()
    {
        Server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    public static byte[] MakeBundle(string name, string text, int padding = 0) =>
        AssetBundleWriter.Write(name, [
            new(Prefix + "Scripts/" + name + ".json", Encoding.UTF8.GetBytes(text)),
            new(Prefix + "pad.bin", new byte[padding]),
        ]);

    /// <summary>Writes "AOS/{version}/" with the list file, manifest "AOS" and the bundles.</summary>
    public Dictionary<string, byte[]> WriteVersion(int version, IEnumerable<(string Name, string Text)> bundles, int padding = 0)
    {
        var folder = Path.Combine(ContentFolder, "AOS", version.ToString());
        Directory.CreateDirectory(folder);
        var manifest = new BundleManifest();
        var sizes = new JsonObject();
        var made = new Dictionary<string, byte[]>();
        foreach (var (name, text) in bundles)
        {
            var bytes = MakeBundle(name, text, padding);
            File.WriteAllBytes(Path.Combine(folder, name), bytes);
            manifest.Add(name, ContentHash.Compute(bytes));
            sizes[name] = bytes.Length;
            made[name] = bytes;
        }
        var m = manifest.ToBundleBytes("AOS");
        File.WriteAllBytes(Path.Combine(folder, "AOS"), m);
        var list = new JsonObject { ["MANIFEST_NAME"] = "AOS", ["HASH"] = ContentHash.ToHex(ContentHash.Compute(m)), ["BUNDLE_SIZE"] = sizes, ["TOTAL_SIZE"] = made.Values.Sum(b => b.Length) };
        File.WriteAllText(Path.Combine(folder, "BundleData.json"), list.ToJsonString());
        return made;
    }

    public static IEnumerable<(string, string)> Names(params string[] names) => names.Select(n => (n, "[\"" + n + "\"]"));

    /// <summary>Steps frames (letting the workers run) until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("condition not reached");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public void StepFrames(int n) { for (var i = 0; i < n; i++) { Host.Step(); Thread.Sleep(1); } }

    /// <summary>Runs a check of the given version and waits for its first result.</summary>
    public BundleManager.kRESULT_TYPE Check(int version, string? baseUrl = null)
    {
        Results.Clear();
        var bm = BundleManager.Instance;
        bm.ResetDownloadPacket();
        bm.ResetLoadPacket();
        bm.Initialization(version, true, baseUrl ?? BaseUrl);
        bm.ReqBundleData("BundleData.json", false, Results.Add);
        StepUntil(() => Results.Count > 0);
        return Results[0];
    }

    public List<float> Progress { get; } = new();

    /// <summary>Runs the downloads, then the loads, as the download screen does; stops at the first error.</summary>
    public bool DownloadAndLoad(Action? beforeLoads = null)
    {
        var bm = BundleManager.Instance;
        var downloads = bm.GetDownloadPacketCount();
        if (downloads > 0)
        {
            var before = Results.Count;
            bm.ReqBundleDownload(Progress.Add);
            StepUntil(() => Results.Skip(before).Count(r => r == BundleManager.kRESULT_TYPE.ProceedToTheNext) == downloads || Results.Skip(before).Contains(BundleManager.kRESULT_TYPE.Error));
            if (Results.Contains(BundleManager.kRESULT_TYPE.Error)) return false;
        }
        beforeLoads?.Invoke();
        var loads = bm.GetLoadPacketCount();
        var start = Results.Count;
        bm.ReqBundleLoad(Progress.Add);
        StepUntil(() => Results.Skip(start).Count(r => r == BundleManager.kRESULT_TYPE.ProceedToTheNext) == loads || Results.Skip(start).Contains(BundleManager.kRESULT_TYPE.Error));
        return !Results.Skip(start).Contains(BundleManager.kRESULT_TYPE.Error);
    }

    public void Dispose()
    {
        if (BundleManager.HasInstance) BundleManager.Instance.DisposeObject();
        if (PacketManager.HasInstance) PacketManager.Instance.DisposeObject();
        if (ResourceManager.HasInstance) ResourceManager.Instance.DisposeObject();
        AssetBundleSetting.Instance = null!;
        StopServer();
        Host.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
