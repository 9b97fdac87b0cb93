/*
 * Brings a content version from its list file to open bundles in steps that the caller drives.
 * Initialization sets the address, then ReqBundleData fetches the list and the manifest, and
 * ResManifest sorts the manifest's entries into waiting downloads and loads. ReqBundleDownload
 * queues the downloads, and each success adds a load packet; ReqBundleLoad queues those, and the
 * opened bundles land in m_DicBundle. The steps report through the one m_Result handler, which
 * ReqBundleData sets and ResError clears.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Quillmere.Engine;
using Quillmere.Engine.Assets;

namespace Quillmere.Game;

/// <summary>
/// The game's downloadable content: checks a content folder against the version cache,
/// runs the downloads and loads through the request queue, and keeps the loaded bundles.
/// </summary>
public class BundleManager : SingletonGameObject<BundleManager>
{
    /// <summary>
    /// The manifest check answers NeedToAll, NeedToPart, AlreadyAllExist or None, where None means
    /// that nothing is to be downloaded but loads are waiting. ProceedToTheNext comes once per
    /// bundle downloaded or loaded, so the caller has to count them against the packets it queued.
    /// </summary>
    public enum kRESULT_TYPE
    {
        None = 0,
        NeedToAll = 1,
        NeedToPart = 2,
        ProceedToTheNext = 3,
        AlreadyAllExist = 4,
        Error = 5,
    }

    private BundleJsonData? m_BundleData;
    private Action<kRESULT_TYPE>? m_Result;
    private int m_BundleVersion;
    /// <summary>
    /// Ends with a slash once Initialization has set it, so file and bundle names are appended
    /// directly.
    /// </summary>
    private string m_URL = "";
    private bool m_IsOnlyNoneCacheBundle;
    /// <summary>
    /// Packets found necessary but not yet queued; ReqBundleDownload and ReqBundleLoad move them to
    /// PacketManager, so the counts and sizes cover only what is still waiting here.
    /// </summary>
    private readonly List<BundleDownloadPacket> m_DownloadPacket = new();
    private readonly List<BundleLoadPacket> m_LoadPacket = new();
    /// <summary>
    /// Owns the open bundles by name: a replaced one is unloaded, and the rest are unloaded in
    /// DisposeObject.
    /// </summary>
    private readonly Dictionary<string, AssetBundle> m_DicBundle = new(StringComparer.Ordinal);

    public int BundleVersion => m_BundleVersion;
    public string URL => m_URL;
    public BundleJsonData? BundleData => m_BundleData;
    public IReadOnlyDictionary<string, AssetBundle> LoadedBundles => m_DicBundle;
    public IReadOnlyList<BundleDownloadPacket> DownloadPackets => m_DownloadPacket;
    public IReadOnlyList<BundleLoadPacket> LoadPackets => m_LoadPacket;

    /// <summary>
    /// Must run before ReqBundleData, which builds its paths from m_URL. With a server, base "X" or
    /// "X/" and version 12 both give "X/AOS/12/". An empty server address is logged and leaves the
    /// former address and version in place.
    /// </summary>
    public void Initialization(int bundleVersion, bool isServer, string url)
    {
        if (isServer)
        {
            if (string.IsNullOrEmpty(url))
            {
                Log.Error("[ BundleManager]::Initialization ] Empty URL");
                return;
            }
            var baseUrl = url.EndsWith('/') ? url : url + "/";
            m_URL = string.Format(CultureInfo.InvariantCulture, "{0}AOS/{1}/", baseUrl, bundleVersion);
        }
        else
        {
            m_URL = StreamingAssets.Folder + "/";
        }
        m_BundleVersion = bundleVersion;
    }

    /// <summary>
    /// The callback stays in use for the later downloads and loads, not just this request, and
    /// replaces the handler of an earlier check.
    /// </summary>
    public void ReqBundleData(string fileName, bool onlyNonCacheBundle, Action<kRESULT_TYPE>? callback)
    {
        m_IsOnlyNoneCacheBundle = onlyNonCacheBundle;
        m_Result = callback;
        var packet = new BytesPacket(ResBundleData);
        packet.SetPath(m_URL + fileName);
        PacketManager.Instance.AddPacket(packet);
    }

    private void ResBundleData(string error, byte[]? buf)
    {
        if (!string.IsNullOrEmpty(error) || buf == null) { ResError(); return; }
        var data = ParseBundleData(buf);
        // The manifest name becomes a file name here and in the cache: plain names only.
        if (data == null || !BundleName.IsPlain(data.MANIFEST_NAME)) { ResError(); return; }
        m_BundleData = data;
        // Leaves a small text record in the version's folder, named after the manifest and holding
        // its address; GetCachingBundleInfo reads it back.
        CachingBundleInfo(m_BundleVersion, data.MANIFEST_NAME, m_URL + data.MANIFEST_NAME);

        // Stays open after the download because ResManifest reads the entries from it and then
        // unloads it itself.
        var packet = new BundleDownloadPacket(data.MANIFEST_NAME, ResManifest)
        {
            Path = m_URL + data.MANIFEST_NAME,
            m_Hash = ContentHash.Parse(data.HASH),
            m_IsAutoRelease = false,
        };
        PacketManager.Instance.AddPacket(packet);
    }

    /// <summary>
    /// Returns null for text that is not a JSON object. A missing or wrongly typed field keeps its
    /// default, and a size that is not a number becomes 0, so the caller still has to check the
    /// manifest name.
    /// </summary>
    internal static BundleJsonData? ParseBundleData(byte[] buf)
    {
        var text = Encoding.UTF8.GetString(buf);
        if (JsonRecord.Parse(text) is not JsonObject o) return null;
        var data = new BundleJsonData();
        try
        {
            if (o["MANIFEST_NAME"] is JsonValue mn && mn.TryGetValue<string>(out var m)) data.MANIFEST_NAME = m;
            if (o["HASH"] is JsonValue hv && hv.TryGetValue<string>(out var h)) data.HASH = h;
            if (o["TOTAL_SIZE"] is JsonValue tv && tv.TryGetValue<double>(out var t)) data.TOTAL_SIZE = t;
            if (o["BUNDLE_SIZE"] is JsonObject sizes)
                foreach (var (k, v) in sizes)
                    data.BUNDLE_SIZE[k] = v is JsonValue sv && sv.TryGetValue<double>(out var d) ? d : 0;
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException)
        {
            return null;
        }
        return data;
    }

    private void ResManifest(bool error, string bundleName, string url, UInt128 hash, AssetBundle? bundle)
    {
        if (error && string.IsNullOrEmpty(bundleName)) return; // dropped without running
        if (error || bundle == null) { ResError(); return; }
        var manifest = BundleManifest.FromBundle(bundle);
        // Unloaded before the null test, so the bundle is closed on both paths; from here on only
        // the parsed manifest is used.
        bundle.Unload(true);
        if (manifest == null) { ResError(); return; }

        var cache = ContentPlatform.Cache;
        var count = 0;
        foreach (var (name, bundleHash) in manifest.Entries)
        {
            // Counts skipped entries too, so NeedToAll is reported only when the waiting downloads
            // equal the whole manifest.
            count++;
            var bundleUrl = m_URL + name;
            // Looked up by name and hash together, so a bundle whose content changed under the
            // same name goes to the downloads.
            if (cache.IsCached(name, bundleHash))
            {
                // In this mode cached bundles get no load packet, so AlreadyAllExist then says
                // that they are cached, not that they are open.
                if (m_IsOnlyNoneCacheBundle) continue;
                if (m_DicBundle.ContainsKey(name)) continue;
                m_LoadPacket.Add(new BundleLoadPacket(name, ResBundleLoad) { Path = bundleUrl, m_Hash = bundleHash, m_IsAutoRelease = false });
            }
            else
            {
                // Released right after the transfer, since it only fills the cache;
                // ResBundleDownload adds the load packet that opens it.
                m_DownloadPacket.Add(new BundleDownloadPacket(name, ResBundleDownload) { Path = bundleUrl, m_Hash = bundleHash, m_IsAutoRelease = true });
            }
        }

        // With 10 entries and empty lists, 10 uncached ones give NeedToAll and 3 give NeedToPart.
        // With none uncached, a waiting load gives None and no waiting load gives AlreadyAllExist.
        if (m_DownloadPacket.Count > 0)
            m_Result?.Invoke(m_DownloadPacket.Count == count ? kRESULT_TYPE.NeedToAll : kRESULT_TYPE.NeedToPart);
        else
            m_Result?.Invoke(m_LoadPacket.Count == 0 ? kRESULT_TYPE.AlreadyAllExist : kRESULT_TYPE.None);
    }

    /// <summary>
    /// ResManifest only appends to the waiting lists, so packets left from an earlier check stay,
    /// and count, until this and ResetLoadPacket are called.
    /// </summary>
    public void ResetDownloadPacket() => m_DownloadPacket.Clear();

    public void ResetLoadPacket() => m_LoadPacket.Clear();

    public int GetDownloadPacketCount() => m_DownloadPacket.Count;

    public int GetLoadPacketCount() => m_LoadPacket.Count;

    /// <summary>
    /// A bundle missing from the size list counts as 0, so the totals below can be lower than the
    /// real transfer.
    /// </summary>
    private double SizeOf(string name) =>
        m_BundleData != null && m_BundleData.BUNDLE_SIZE.TryGetValue(name, out var s) ? s : 0;

    /// <summary>
    /// Divides the summed sizes by 1024 * 1024: a sum of 3145728 gives 3, which
    /// GetDownloadSizeToString shows as "3.00" whatever the system's language.
    /// </summary>
    public double GetDownloadSize() => m_DownloadPacket.Sum(p => SizeOf(p.m_BundleName)) * (1.0 / 1048576.0);

    public int[] GetDownloadSizes() => m_DownloadPacket.Select(p => (int)SizeOf(p.m_BundleName)).ToArray();

    public string GetDownloadSizeToString() => string.Format(CultureInfo.InvariantCulture, "{0:f2}", GetDownloadSize());

    public void ReqBundleDownload(BasedPacket.OnProgressHandler? callback)
    {
        var cache = ContentPlatform.Cache;
        // Runs backwards so that RemoveAt does not shift the entries still to visit; the packet
        // added last is therefore queued first.
        for (var i = m_DownloadPacket.Count - 1; i >= 0; i--)
        {
            var packet = m_DownloadPacket[i];
            packet.SetProgressCallback(callback);
            // An open bundle of the same name is closed, forgotten and cleared from the cache
            // before its replacement is queued, so LoadBundleObject finds nothing under that name
            // until the new one is loaded.
            if (m_DicBundle.TryGetValue(packet.m_BundleName, out var old))
            {
                old.Unload(true);
                m_DicBundle.Remove(packet.m_BundleName);
                cache.ClearAllCachedVersions(packet.m_BundleName);
            }
            PacketManager.Instance.AddPacket(packet);
            m_DownloadPacket.RemoveAt(i);
        }
    }

    private void ResBundleDownload(bool error, string bundleName, string url, UInt128 hash, AssetBundle? bundle)
    {
        if (error && string.IsNullOrEmpty(bundleName)) return; // dropped without running
        if (!error)
        {
            // The address and hash are carried over, so the load asks the cache for exactly the
            // version just stored. The packet only waits here until ReqBundleLoad is called.
            m_LoadPacket.Add(new BundleLoadPacket(bundleName, ResBundleLoad) { Path = url, m_Hash = hash, m_IsAutoRelease = false });
            m_Result?.Invoke(kRESULT_TYPE.ProceedToTheNext);
            return;
        }
        // Clearing the cached versions makes the next manifest check list this bundle as a
        // download again instead of trying the same copy.
        ContentPlatform.Cache.ClearAllCachedVersions(bundleName);
        ResError();
    }

    public void ReqBundleLoad(BasedPacket.OnProgressHandler? callback)
    {
        for (var i = m_LoadPacket.Count - 1; i >= 0; i--)
        {
            var packet = m_LoadPacket[i];
            packet.SetProgressCallback(callback);
            PacketManager.Instance.AddPacket(packet);
            m_LoadPacket.RemoveAt(i);
        }
    }

    private void ResBundleLoad(bool error, string bundleName, AssetBundle? bundle)
    {
        if (error && string.IsNullOrEmpty(bundleName)) return; // dropped without running
        if (!error && bundle != null)
        {
            // The reference check matters when the same object arrives again: unloading it would
            // close the very bundle stored on the next line.
            if (m_DicBundle.TryGetValue(bundleName, out var old) && !ReferenceEquals(old, bundle)) old.Unload(true);
            m_DicBundle[bundleName] = bundle;
            m_Result?.Invoke(kRESULT_TYPE.ProceedToTheNext);
            return;
        }
        ContentPlatform.Cache.ClearAllCachedVersions(bundleName);
        ResError();
    }

    /// <summary>Tests hand over a bundle made in memory as if it had been downloaded and loaded.</summary>
    internal void AddLoadedBundle(string bundleName, AssetBundle bundle) => m_DicBundle[bundleName] = bundle;

    /// <summary>
    /// Answers null for a bundle that is not open; it never starts a load.
    /// </summary>
    public T? LoadBundleObject<T>(string bundleName, string fileName) where T : class =>
        m_DicBundle.TryGetValue(bundleName, out var bundle) ? bundle.LoadAsset<T>(fileName) : null;

    /// <summary>
    /// Matches the lowercased enum name exactly, so a member "Story" removes the packet "story".
    /// Packets already handed to the queue are not affected.
    /// </summary>
    public void RemoveDownloadBundle(Enum bundleName)
    {
        var name = bundleName.ToString().ToLowerInvariant();
        m_DownloadPacket.RemoveAll(p => p.m_BundleName == name);
    }

    /// <summary>
    /// Version 12 and name "a" give the path "12/a" under the persistent data folder. A name that
    /// is not plain gives null, which keeps records inside their version's folder.
    /// </summary>
    private static string? RecordPath(int ver, string fileName) =>
        BundleName.IsPlain(fileName)
            ? Path.Combine(ContentPlatform.PersistentDataPath, ver.ToString(CultureInfo.InvariantCulture), fileName)
            : null;

    /// <summary>
    /// Overwrites an earlier record. A failed write is only logged, so a caller cannot rely on the
    /// record being there.
    /// </summary>
    public void CachingBundleInfo(int ver, string fileName, string content)
    {
        var path = RecordPath(ver, fileName);
        if (path == null) { Log.Error($"[ BundleManager]::CachingBundleInfo ] not a plain file name: {fileName}"); return; }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, content);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[ BundleManager]::CachingBundleInfo ] {ex.Message}");
        }
    }

    /// <summary>
    /// An empty answer can mean no record, a name that is not plain, or a failed read.
    /// </summary>
    public string GetCachingBundleInfo(int ver, string fileName)
    {
        var path = RecordPath(ver, fileName);
        try { return path != null && File.Exists(path) ? File.ReadAllText(path) : ""; }
        catch (IOException) { return ""; }
    }

    /// <summary>
    /// Deletes the version's record folder with everything in it; version 0 is left alone, and
    /// bundles already open stay in m_DicBundle.
    /// </summary>
    public void ClearCache(int ver)
    {
        if (ver == 0) return;
        var dir = Path.Combine(ContentPlatform.PersistentDataPath, ver.ToString(CultureInfo.InvariantCulture));
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        catch (IOException ex) { Log.Error($"[ BundleManager]::ClearCache ] {ex.Message}"); }
    }

    /// <summary>
    /// The callback gets an empty text when the request ends without bytes, so a failure and an
    /// empty file look the same to it.
    /// </summary>
    public IEnumerator LoadStreamingAssets(string fileName, Action<string>? callback)
    {
        var request = ContentPlatform.Downloader.Get(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", StreamingAssets.Folder, fileName));
        while (!request.IsDone) yield return null;
        callback?.Invoke(request.Bytes == null ? "" : Encoding.UTF8.GetString(request.Bytes));
    }

    /// <summary>
    /// The handler is cleared before it is called, so it can start a new ReqBundleData from inside
    /// without its new handler being wiped. Later results of the failed run then reach nobody
    /// unless a new check has set a handler.
    /// </summary>
    public void ResError()
    {
        var result = m_Result;
        m_Result = null;
        result?.Invoke(kRESULT_TYPE.Error);
    }

    /// <summary>
    /// Disposing the waiting packets drops their result handlers, which point back at this object.
    /// Packets already queued are no longer in these lists and are not touched here.
    /// </summary>
    public override void DisposeObject()
    {
        m_BundleData = null;
        m_Result = null;
        foreach (var p in m_DownloadPacket) p.DisposePacket();
        foreach (var p in m_LoadPacket) p.DisposePacket();
        m_DownloadPacket.Clear();
        m_LoadPacket.Clear();
        foreach (var b in m_DicBundle.Values) b.Unload(true);
        m_DicBundle.Clear();
        base.DisposeObject();
    }
}
