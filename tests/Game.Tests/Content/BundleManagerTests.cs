/*
 * Runs BundleManager against a real loopback server through ContentRig: a check fetches the list
 * file and manifest and decides what is missing, then downloads fill the disk cache and loads read
 * from it. Tests follow that order, because the packet lists a check leaves behind are what the
 * later steps work through. Others break one stage, with damaged files, a silent server or a
 * vanished cache entry, and expect a single error. The last few tests call address, size and
 * record methods without a server.
 */
using System.Net;
using System.Net.Sockets;
using Quillmere.Engine;
using Quillmere.Engine.Assets;
using R = Quillmere.Game.BundleManager.kRESULT_TYPE;

namespace Quillmere.Game.Tests.Content;

public class BundleManagerTests
{
    /// <summary>
    /// The order matters: packets keep it, and downloads run from the end, so "ads" comes first and
    /// "atlas" last.
    /// </summary>
    static readonly string[] Thirteen = ["atlas", "bg", "character", "scripts", "bgm", "sfx", "illust", "lobby", "shop", "story", "spine", "screeneffect", "ads"];

    [Fact]
    public void First_start_downloads_everything_then_the_cache_serves_and_a_changed_bundle_downloads_alone()
    {
        using var rig = new ContentRig();
        rig.WriteVersion(3, ContentRig.Names(Thirteen), padding: 200_000);
        rig.StartServer();
        // The hold swaps in another downloader, so it has to be in place before the downloads
        // start. The padding above makes the bundle long enough to be held.
        rig.HoldDownloadPartway(Thirteen[^1]); // the first to download
        var bm = BundleManager.Instance;

        Assert.Equal(R.NeedToAll, rig.Check(3));
        Assert.Equal(Thirteen, bm.DownloadPackets.Select(p => p.m_BundleName));
        Assert.True(rig.DownloadAndLoad(() =>
            // Downloads run from the last list entry to the first, so they finished in reverse order.
            Assert.Equal(Thirteen.Reverse(), bm.LoadPackets.Select(p => p.m_BundleName))));
        Assert.Equal(13, bm.LoadedBundles.Count);
        // Proves that progress was reported in the middle of a transfer; the hold makes sure there
        // is a frame in which that can happen.
        Assert.Contains(rig.Progress, p => p > 0 && p < 1);
        Assert.Equal("[\"scripts\"]", ResourceManager.Instance.LoadBundleJson(kBUNDLE.Scripts, "Scripts/scripts"));
        Assert.Equal(rig.BaseUrl + "AOS/3/AOS", bm.GetCachingBundleInfo(3, "AOS"));
        Assert.Equal(0, PacketManager.Instance.QueueCount);

        // A restart: every bundle cached, none loaded.
        bm.DisposeObject();
        // Disposing drops the instance but leaves the disk cache, so the variable must be fetched
        // again and the new manager starts with nothing loaded.
        bm = BundleManager.Instance;
        // None means nothing to download, though 13 cached bundles still wait to be loaded; once
        // they are loaded the same check answers AlreadyAllExist.
        Assert.Equal(R.None, rig.Check(3));
        Assert.Equal(13, bm.GetLoadPacketCount());
        Assert.Equal(0, bm.GetDownloadPacketCount());
        Assert.True(rig.DownloadAndLoad());
        Assert.Equal(R.AlreadyAllExist, rig.Check(3));
        Assert.Equal(0, bm.GetLoadPacketCount());

        // Version 4 changes one bundle.
        rig.WriteVersion(4, ContentRig.Names(Thirteen).Select(b => b.Item1 == "lobby" ? (b.Item1, "[\"lobby v4\"]") : b), padding: 200_000);
        Assert.Equal(R.NeedToPart, rig.Check(4));
        // The other twelve bundles are written with the same content and so the same hash, which
        // lets their cached copies serve version 4 too.
        Assert.Equal(["lobby"], bm.DownloadPackets.Select(p => p.m_BundleName));
        Assert.True(rig.DownloadAndLoad());
        Assert.Equal("[\"lobby v4\"]", ResourceManager.Instance.LoadBundleJson(kBUNDLE.Lobby, "Scripts/lobby"));
        // Storing the new lobby bundle must also have removed the version 3 copy.
        Assert.Single(ContentPlatform.Cache.GetCachedVersions("lobby"));
    }

    /// <summary>
    /// Ways to spoil a download after its hash has been listed. The first three damage the file of
    /// bg on disk; ServerStopped takes the whole server away.
    /// </summary>
    public enum Fault { Truncated, Corrupted, Missing, ServerStopped }

    [Theory]
    [InlineData(Fault.Truncated)]
    [InlineData(Fault.Corrupted)]
    [InlineData(Fault.Missing)]
    [InlineData(Fault.ServerStopped)]
    public void A_bad_download_ends_in_one_error_and_clears_that_bundles_versions(Fault fault)
    {
        using var rig = new ContentRig();
        var made = rig.WriteVersion(1, ContentRig.Names("atlas", "bg", "lobby", "sfx"));
        var bad = Path.Combine(rig.ContentFolder, "AOS", "1", "bg");
        switch (fault)
        {
            case Fault.Truncated: File.WriteAllBytes(bad, made["bg"][..(made["bg"].Length / 2)]); break;
            // Flipping bits in one byte keeps the length, so the damage shows in the content
            // alone, unlike the truncated case.
            case Fault.Corrupted: var c = (byte[])made["bg"].Clone(); c[40] ^= 0x5A; File.WriteAllBytes(bad, c); break;
            case Fault.Missing: File.Delete(bad); break;
        }
        rig.StartServer();
        var bm = BundleManager.Instance;
        Assert.Equal(R.NeedToAll, rig.Check(1));
        // With the server gone the first download (the last entry) fails; otherwise bg does.
        var failing = fault == Fault.ServerStopped ? "sfx" : "bg";
        // An older copy of the failing bundle in the cache must go too.
        var old = ContentRig.MakeBundle(failing, "old");
        // The old copy is stored under its own hash, which differs from the manifest's, so it
        // cannot stand in for the wanted bundle.
        Assert.True(ContentPlatform.Cache.Store(failing, ContentHash.Compute(old), old, out _));
        // The server stops after the check, because the check itself needs the list file and
        // manifest.
        if (fault == Fault.ServerStopped) rig.StopServer();

        Assert.False(rig.DownloadAndLoad());
        // Extra frames give a second error time to arrive before the count.
        rig.StepFrames(5);
        Assert.Equal(1, rig.Results.Count(r => r == R.Error));
        Assert.Empty(ContentPlatform.Cache.GetCachedVersions(failing));
        Assert.Equal(0, PacketManager.Instance.QueueCount);
        Assert.False(PacketManager.Instance.IsDownloading);
        // sfx and lobby ran before bg (last entry first); atlas was dropped and never ran, but its transfer had
        // started while bg ran, and a whole copy is kept.
        if (fault != Fault.ServerStopped)
        {
            Assert.NotEmpty(ContentPlatform.Cache.GetCachedVersions("lobby"));
            // The atlas transfer goes on in the background after the run has failed, so its copy
            // may arrive a little later and has to be waited for.
            rig.StepUntil(() => ContentPlatform.Cache.GetCachedVersions("atlas").Count > 0);
            // The next check asks only for what is still missing.
            File.WriteAllBytes(bad, made["bg"]);
            Assert.Equal(R.NeedToPart, rig.Check(1));
            Assert.Equal(["bg"], bm.DownloadPackets.Select(p => p.m_BundleName));
        }
    }

    [Fact]
    public void A_list_file_or_manifest_that_fails_reports_one_error()
    {
        using var rig = new ContentRig();
        rig.WriteVersion(1, ContentRig.Names("atlas"));
        rig.StartServer();
        Assert.Equal(R.Error, rig.Check(2)); // no such version folder
        // This is valid JSON but an array where an object is expected, so parsing the text alone
        // would not catch it.
        File.WriteAllText(Path.Combine(rig.ContentFolder, "AOS", "1", "BundleData.json"), "[1, 2]");
        Assert.Equal(R.Error, rig.Check(1));
        File.WriteAllText(Path.Combine(rig.ContentFolder, "AOS", "1", "BundleData.json"), """{"MANIFEST_NAME":"../../etc","HASH":"00000000000000000000000000000000"}""");
        Assert.Equal(R.Error, rig.Check(1));
        // Joined to the version folder data/1, the name "../../etc" would climb to the rig's root,
        // so that is where a stray folder would show up.
        Assert.False(Directory.Exists(Path.Combine(rig.Root, "etc")));
        rig.StepFrames(3);
        // Check clears the results first, so this counts the last check alone, after three frames
        // in which a duplicate could have arrived.
        Assert.Single(rig.Results);
    }

    [Fact]
    public void A_server_that_stops_answering_fails_after_the_stall_time()
    {
        using var rig = new ContentRig();
        // The stall time must stay well under the 20 seconds that StepUntil waits, or the rig
        // would time out before the downloader does.
        ContentPlatform.Downloader = new HttpDownloader { StallTimeout = TimeSpan.FromMilliseconds(300) };
        // Port 0 lets the system pick a free port, which is read back below.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var accepted = new System.Collections.Concurrent.ConcurrentBag<TcpClient>();
        // Accepted clients are kept in the bag so the connections stay open without an answer.
        // Stopping the listener makes the pending accept throw, which ends the loop.
        _ = Task.Run(async () => { while (true) { try { accepted.Add(await silent.AcceptTcpClientAsync()); } catch { return; } } });
        try
        {
            // The address is passed in because no rig server was started, and BaseUrl would fail
            // without one.
            Assert.Equal(R.Error, rig.Check(1, $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/content"));
        }
        finally
        {
            silent.Stop();
            foreach (var c in accepted) c.Dispose();
        }
    }

    [Fact]
    public void A_cached_copy_that_vanished_before_its_load_fails_the_run()
    {
        using var rig = new ContentRig();
        rig.WriteVersion(1, ContentRig.Names("atlas", "bg"));
        rig.StartServer();
        rig.Check(1);
        Assert.True(rig.DownloadAndLoad());
        BundleManager.Instance.DisposeObject();
        Assert.Equal(R.None, rig.Check(1));
        // The check has already listed bg for loading, so removing it now makes the load step fail
        // and not the check.
        ContentPlatform.Cache.ClearAllCachedVersions("bg");
        Assert.False(rig.DownloadAndLoad());
        Assert.Equal(1, rig.Results.Count(r => r == R.Error));
        Assert.Equal(0, PacketManager.Instance.QueueCount);
    }

    [Theory]
    [InlineData("http://cdn.example/content", "http://cdn.example/content/AOS/57/")]
    [InlineData("http://cdn.example/content/", "http://cdn.example/content/AOS/57/")]
    public void Content_folder_is_the_base_url_then_platform_and_version(string baseUrl, string folder)
    {
        using var rig = new ContentRig();
        var bm = BundleManager.Instance;
        bm.Initialization(57, true, baseUrl);
        Assert.Equal(folder, bm.URL);
        var lines = new List<string>();
        Log.Sink = (_, m) => lines.Add(m);
        // An empty address is refused as a whole: the folder and version set by the first call
        // stay, and a line is logged.
        try { bm.Initialization(58, true, ""); }
        finally { Log.Sink = null; }
        Assert.Equal(folder, bm.URL);
        Assert.Equal(57, bm.BundleVersion);
        Assert.Contains("[ BundleManager]::Initialization ] Empty URL", lines);
    }

    [Fact]
    public void Download_size_sums_the_list_sizes_in_megabytes()
    {
        using var rig = new ContentRig();
        var bm = BundleManager.Instance;
        var data = BundleManager.ParseBundleData("""{"MANIFEST_NAME":"AOS","HASH":"","BUNDLE_SIZE":{"a":1048576,"b":1048576,"c":1048576.9}}"""u8.ToArray())!;
        // Private fields are filled by reflection so that sizes can be tested without a server or
        // a check.
        typeof(BundleManager).GetField("m_BundleData", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(bm, data);
        var list = (List<BundleDownloadPacket>)typeof(BundleManager).GetField("m_DownloadPacket", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(bm)!;
        foreach (var n in new[] { "a", "b", "c", "missing" }) list.Add(new BundleDownloadPacket(n, null));
        // The sizes add up to 3145728.9 bytes, about 3.0000009 megabytes, which is 3.0 to five
        // decimals; "missing" has no entry and adds 0.
        Assert.Equal(3.0, bm.GetDownloadSize(), 5);
        Assert.Equal("3.00", bm.GetDownloadSizeToString());
        // Fractions are cut off, so 1048576.9 becomes 1048576.
        Assert.Equal([1048576, 1048576, 1048576, 0], bm.GetDownloadSizes());
        // The list holds no bg packet, so removing it must leave the four entries alone.
        bm.RemoveDownloadBundle(kBUNDLE.BG);
        Assert.Equal(4, bm.GetDownloadPacketCount());
        Assert.Null(bm.LoadBundleObject<string>("never", "x"));
    }

    [Fact]
    public void Manifest_address_records_live_per_version_and_clear_by_version()
    {
        using var rig = new ContentRig();
        var bm = BundleManager.Instance;
        bm.CachingBundleInfo(5, "AOS", "http://x/AOS/5/AOS");
        bm.CachingBundleInfo(5, "AOS", "http://y/AOS/5/AOS");
        // A second record for the same version and name replaces the first.
        Assert.Equal("http://y/AOS/5/AOS", bm.GetCachingBundleInfo(5, "AOS"));
        Assert.Equal("", bm.GetCachingBundleInfo(6, "AOS"));
        bm.CachingBundleInfo(5, "../escape", "x");
        // From folder 5, "../escape" would land directly in the data folder, so that is where the
        // test looks.
        Assert.False(File.Exists(Path.Combine(rig.DataFolder, "escape")));
        bm.ClearCache(0);
        // Clearing version 0 must not be taken as clearing everything; folder 5 survives until it
        // is named.
        Assert.True(Directory.Exists(Path.Combine(rig.DataFolder, "5")));
        bm.ClearCache(5);
        Assert.False(Directory.Exists(Path.Combine(rig.DataFolder, "5")));
    }
}
