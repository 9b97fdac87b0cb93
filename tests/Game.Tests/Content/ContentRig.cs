/*
 * Supplies content tests with a headless host, temporary folders, a loopback server and small
 * bundles written on the spot. A test writes a version, starts the server, calls Check to fill the
 * manager's packet lists, then DownloadAndLoad to work through them. Results arrive through the
 * callback that Check registers and gather in one shared list, which the waiting methods watch
 * while stepping frames. PartwayHold sits in the HTTP path and pauses one response, so that
 * partial progress can be seen.
 */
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
    /// <summary>
    /// Assets are stored under this full path, while tests ask for the part after it, such as
    /// "Scripts/scripts".
    /// </summary>
    public const string Prefix = "Assets/Editor Default Resources/BundleResources/";

    public HeadlessHost Host { get; } = new();
    public string Root { get; } = Directory.CreateTempSubdirectory("quillmere-content-rig-").FullName;
    public string ContentFolder => Path.Combine(Root, "content");
    public string DataFolder => Path.Combine(Root, "data");
    public GameServerHost? Server { get; private set; }
    /// <summary>
    /// Needs StartServer first; before that Server is null and reading this throws.
    /// </summary>
    public string BaseUrl => Server!.ContentBaseUrl;
    public List<BundleManager.kRESULT_TYPE> Results { get; } = new();

    public ContentRig()
    {
        Directory.CreateDirectory(ContentFolder);
        ContentPlatform.PersistentDataPath = DataFolder;
        ContentPlatform.Downloader = new HttpDownloader();
        // These are static settings shared with the code under test, so the rig must exist before
        // the managers are used.
        AssetBundleSetting.Instance = new AssetBundleSetting { m_BundleType = AssetBundleSetting.kBUNDLE_TYPE.Server };
    }

    public void StartServer()
    {
        // The server reads from ContentFolder, so files a test changes or adds after the start are
        // what later requests get.
        Server = GameServerHost.StartAsync(new GameServerOptions { ContentFolder = ContentFolder, DataFolder = Path.Combine(Root, "server") }).GetAwaiter().GetResult();
    }

    public void StopServer()
    {
        // Server is not set to null, so when a test has stopped it, Dispose disposes it a second
        // time.
        Server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>
    /// The padding is zero bytes in an extra asset and serves to lengthen the download. Equal
    /// arguments have to give equal bytes, since tests rely on an unchanged bundle keeping its
    /// hash.
    /// </summary>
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
        // The manifest is built after the loop because it holds the bundles' hashes, and the list
        // file comes last because it holds the manifest's hash.
        var m = manifest.ToBundleBytes("AOS");
        File.WriteAllBytes(Path.Combine(folder, "AOS"), m);
        var list = new JsonObject { ["MANIFEST_NAME"] = "AOS", ["HASH"] = ContentHash.ToHex(ContentHash.Compute(m)), ["BUNDLE_SIZE"] = sizes, ["TOTAL_SIZE"] = made.Values.Sum(b => b.Length) };
        File.WriteAllText(Path.Combine(folder, "BundleData.json"), list.ToJsonString());
        // The bytes are returned so that a test can damage a file and later restore it.
        return made;
    }

    /// <summary>
    /// The text is a one-element JSON array, so "atlas" becomes ["atlas"] and a test can tell which
    /// bundle it read.
    /// </summary>
    public static IEnumerable<(string, string)> Names(params string[] names) => names.Select(n => (n, "[\"" + n + "\"]"));

    /// <summary>Steps frames (letting the workers run) until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, double seconds = 20)
    {
        // The limit is real time, not frames, because downloads run on other threads. A condition
        // that already holds returns without a step.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("condition not reached");
            Host.Step();
            // The short sleep lets worker threads get on between frames.
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Used where nothing is expected to happen, to give a late or duplicate callback its chance to
    /// show.
    /// </summary>
    public void StepFrames(int n) { for (var i = 0; i < n; i++) { Host.Step(); Thread.Sleep(1); } }

    /// <summary>Runs a check of the given version and waits for its first result.</summary>
    public BundleManager.kRESULT_TYPE Check(int version, string? baseUrl = null)
    {
        Results.Clear();
        var bm = BundleManager.Instance;
        // Packets left from an earlier run are dropped, so the lists afterwards reflect this
        // check.
        bm.ResetDownloadPacket();
        bm.ResetLoadPacket();
        bm.Initialization(version, true, baseUrl ?? BaseUrl);
        // The callback outlives the check: download and load results also land in Results, as
        // DownloadAndLoad passes a progress callback alone.
        bm.ReqBundleData("BundleData.json", false, Results.Add);
        StepUntil(() => Results.Count > 0);
        return Results[0];
    }

    /// <summary>
    /// Never cleared, so it gathers values from downloads and loads across runs.
    /// </summary>
    public List<float> Progress { get; } = new();
    PartwayHold? _hold;

    /// <summary>
    /// Makes the download of <paramref name="bundle"/> stop after its first bytes until a frame
    /// has reported progress between 0 and 1, so a loopback download cannot finish between two frames.
    /// </summary>
    public void HoldDownloadPartway(string bundle)
    {
        _hold = new PartwayHold(bundle);
        ContentPlatform.Downloader = new HttpDownloader(_hold);
    }

    void OnProgress(float p)
    {
        Progress.Add(p);
        // A fraction strictly between 0 and 1 is what the hold was waiting for, so the rest of the
        // body may now flow.
        if (p > 0 && p < 1) _hold?.Release();
    }

    /// <summary>Runs the downloads, then the loads, as the download screen does; stops at the first error.</summary>
    public bool DownloadAndLoad(Action? beforeLoads = null)
    {
        var bm = BundleManager.Instance;
        var downloads = bm.GetDownloadPacketCount();
        if (downloads > 0)
        {
            // Results already holds the check's answer, so the wait looks only at entries added
            // from here on.
            var before = Results.Count;
            bm.ReqBundleDownload(OnProgress);
            // A finished packet reports ProceedToTheNext, so the wait ends when there are as many
            // as packets counted at the start, or at an error.
            StepUntil(() => Results.Skip(before).Count(r => r == BundleManager.kRESULT_TYPE.ProceedToTheNext) == downloads || Results.Skip(before).Contains(BundleManager.kRESULT_TYPE.Error));
            if (Results.Contains(BundleManager.kRESULT_TYPE.Error)) return false;
        }
        beforeLoads?.Invoke();
        // Counted after the downloads, because finished downloads join the load list.
        var loads = bm.GetLoadPacketCount();
        var start = Results.Count;
        bm.ReqBundleLoad(OnProgress);
        // With nothing to load, 0 equals 0 and the wait ends at once.
        StepUntil(() => Results.Skip(start).Count(r => r == BundleManager.kRESULT_TYPE.ProceedToTheNext) == loads || Results.Skip(start).Contains(BundleManager.kRESULT_TYPE.Error));
        return !Results.Skip(start).Contains(BundleManager.kRESULT_TYPE.Error);
    }

    public void Dispose()
    {
        // HasInstance keeps Dispose from creating a manager just to throw it away. The managers go
        // before the server and host they work with.
        if (BundleManager.HasInstance) BundleManager.Instance.DisposeObject();
        if (PacketManager.HasInstance) PacketManager.Instance.DisposeObject();
        if (ResourceManager.HasInstance) ResourceManager.Instance.DisposeObject();
        AssetBundleSetting.Instance = null!;
        // Frees a body still being held, so a reader is not left waiting while the server stops.
        _hold?.Release();
        StopServer();
        Host.Dispose();
        // A file still in use leaves the temporary folder behind but does not fail the test.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

/// <summary>Passes responses through, but holds the body of one bundle partway until released.</summary>
sealed class PartwayHold(string bundle) : DelegatingHandler(new SocketsHttpHandler())
{
    /// <summary>
    /// The number of bytes let through before the pause: enough for progress above 0, and far less
    /// than a padded bundle.
    /// </summary>
    const int Head = 64;
    /// <summary>
    /// Release is called from the frame loop; running continuations asynchronously keeps the
    /// waiting read from resuming inside that call.
    /// </summary>
    readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    int _held;

    /// <summary>
    /// May be called repeatedly, as progress reports and Dispose both do; calls after the first
    /// have no effect.
    /// </summary>
    public void Release() => _released.TrySetResult();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        var response = await base.SendAsync(request, ct);
        // The exchange comes last, so other bundles and bodies of 128 bytes or less do not use up
        // the single hold. The first match reads 0 and is held; a repeat request reads 1 and
        // passes through.
        if (request.RequestUri?.Segments[^1] != bundle || response.Content.Headers.ContentLength is not > Head * 2
            || Interlocked.Exchange(ref _held, 1) == 1) return response;
        var body = await response.Content.ReadAsStreamAsync(ct);
        var held = new StreamContent(new HeldStream(body, this));
        // Content-Length is among the copied headers; without it a reader could not turn bytes
        // into a fraction.
        foreach (var h in response.Content.Headers) held.Headers.TryAddWithoutValidation(h.Key, h.Value);
        response.Content = held;
        return response;
    }

    sealed class HeldStream(Stream inner, PartwayHold hold) : Stream
    {
        long _given;
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _given; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        /// <summary>
        /// Goes through the asynchronous read, so a synchronous reader is held at the same point.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => ReadAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken ct = default)
        {
            // Once 64 bytes are out, reads wait here; after the release the task is complete and
            // they pass straight on. A cancelled token also ends the wait, and the inner read then
            // sees that token.
            if (_given >= Head)
                // A safety net only: the main thread releases the hold on its next frame.
                await Task.WhenAny(hold._released.Task, Task.Delay(TimeSpan.FromSeconds(20), ct));
            // Reads before the pause are cut to what is left of the head: if the first gives 40
            // bytes, the next may take at most 24, so the pause falls exactly at 64.
            var n = await inner.ReadAsync(_given < Head ? buffer[..(int)Math.Min(buffer.Length, Head - _given)] : buffer, ct);
            _given += n;
            return n;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
