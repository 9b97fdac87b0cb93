/*
 * Runs the upload, list and remove commands for bundles through an OperatorRig, against an S3
 * bucket or a plain folder, and calls BundleUploader directly where failures or entry order have
 * to be staged. Built makes a version to upload, StoreArgsAsync prepares a store and returns the
 * options that select it, and KeysAsync reads the keys back without going through the commands.
 * Keys have the form AOS/2/atlas, with the version in the middle. Each test makes its own store,
 * but the steps inside a test build on each other and must keep their order.
 */
using Amazon.S3.Model;
using Quillmere.Tools.Developer;

namespace Quillmere.Tools.Tests.Developer;

public class BundleCommandTests
{
    /// <summary>
    /// The theory runs once per name; StoreArgsAsync turns the name into options.
    /// </summary>
    public static readonly TheoryData<string> Stores = new() { "s3", "folder" };

    /// <summary>A built content version: bundles, the bundle list, and a subfolder holding a file named like a top-level one.</summary>
    private static string Built(OperatorRig rig, string name)
    {
        var dir = rig.Path_("built", name);
        Directory.CreateDirectory(Path.Combine(dir, "extra"));
        // The last byte is the length of the name, 5 for atlas, 7 for scripts and 3 for AOS, so
        // swapped files would differ in content.
        foreach (var b in new[] { "atlas", "scripts", "AOS" }) File.WriteAllBytes(Path.Combine(dir, b), [1, 2, 3, (byte)b.Length]);
        File.WriteAllText(Path.Combine(dir, "BundleData.json"), "{}");
        File.WriteAllText(Path.Combine(dir, "readme.txt"), "top");
        File.WriteAllText(Path.Combine(dir, "extra", "readme.txt"), "sub");
        // The seventh file, and the one that must not be uploaded: the tests expect 6.
        File.WriteAllText(Path.Combine(dir, "atlas.meta"), "editor only");
        return dir;
    }

    /// <summary>
    /// The result always has the option first and its value second. KeysAsync and the download
    /// check rely on that when they read items 0 and 1.
    /// </summary>
    private static async Task<string[]> StoreArgsAsync(OperatorRig rig, string store)
    {
        if (store == "s3") return ["--bucket", await rig.UseNewBucketAsync()];
        var folder = rig.Path_("served");
        Directory.CreateDirectory(folder);
        return ["--folder", folder];
    }

    private static async Task<List<string>> KeysAsync(OperatorRig rig, string[] storeArgs)
    {
        IBundleStore store = storeArgs[0] == "--folder"
            ? new FolderBundleStore(storeArgs[1])
            : new S3BundleStore(OperatorRig.S3Endpoint(), storeArgs[1], OperatorRig.StorageKey, OperatorRig.StorageSecret, "us-east-1");
        using (store)
        {
            var keys = new List<string>();
            await foreach (var k in store.ListKeysAsync("", CancellationToken.None)) keys.Add(k);
            // Ordinal order puts capitals before small letters, so AOS/2/BundleData.json comes
            // ahead of AOS/2/atlas in the expected array.
            return keys.Order(StringComparer.Ordinal).ToList();
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Stores))]
    public async Task A_new_version_is_uploaded_listed_and_removed_and_versions_in_use_are_kept(string kind)
    {
        await using var rig = await OperatorRig.StartAsync();
        var store = await StoreArgsAsync(rig, kind);
        var built = Built(rig, "v2");

        var up = await rig.OkAsync(["bundles", "upload", "--version", "2", "--from", built, .. store]);
        Assert.Contains("업로드 성공 : " + Path.Combine(built, "atlas"), up.Output);
        // The bundle list must be the last file to go up, so that it appears only once the files
        // it speaks of are in place.
        Assert.EndsWith("BundleData.json", up.Output.Split('\n').Last(l => l.StartsWith("업로드 성공", StringComparison.Ordinal)));
        // The file in the subfolder keeps its relative path with forward slashes, so the two
        // readme.txt files do not overwrite each other.
        Assert.Equal(new[] { "AOS/2/AOS", "AOS/2/BundleData.json", "AOS/2/atlas", "AOS/2/extra/readme.txt", "AOS/2/readme.txt", "AOS/2/scripts" },
            await KeysAsync(rig, store));

        if (kind == "s3")
        {
            // Served as published: the bytes a client downloads are the file's.
            using var http = new HttpClient();
            // A plain GET without credentials, as a client would make it; store[1] is the bucket's
            // name.
            Assert.Equal(File.ReadAllBytes(Path.Combine(built, "atlas")),
                await http.GetByteArrayAsync($"{OperatorRig.S3Endpoint()}/{store[1]}/AOS/2/atlas"));
        }
        var list = await rig.OkAsync(["bundles", "list", .. store]);
        Assert.Contains("  2: 6 files", list.Output);
        // The rig's server entry 1.0 names version 1, and only version 2 has been uploaded so far.
        // The forced upload further down fills this gap.
        Assert.Contains("server entry 1.0 uses bundle version 1, which the store does not hold", list.Output);

        // Each refusal has its own cause: version 2 is already stored, version 1 is in use by a
        // server entry although not stored, 0 is below the minimum, and an empty folder has
        // nothing to send.
        await rig.RefusedAsync("already holds 6 files", ["bundles", "upload", "--version", "2", "--from", built, .. store]);
        await rig.RefusedAsync("is used by server entries 1.0", ["bundles", "upload", "--version", "1", "--from", built, .. store]);
        await rig.RefusedAsync("the bundle version must be 1 or more", ["bundles", "upload", "--version", "0", "--from", built, .. store]);
        Directory.CreateDirectory(rig.Path_("built", "empty"));
        await rig.RefusedAsync("nothing to upload", ["bundles", "upload", "--version", "3", "--from", rig.Path_("built", "empty"), .. store]);
        // Leaving out --version is a usage error, told apart by exit code 2.
        Assert.Equal(2, (await rig.RunAsync(["bundles", "upload", "--from", built, .. store])).Exit);

        // With --force, upload accepts a version that an entry uses. The removal after it lacks
        // the flag, so the same use still protects version 1.
        await rig.OkAsync(["bundles", "upload", "--version", "1", "--from", built, "--force", .. store]);
        await rig.RefusedAsync("bundle version 1 is used by server entry 1.0", ["bundles", "remove", "--version", "1", .. store]);
        var removed = await rig.OkAsync(["bundles", "remove", "--version", "2", .. store]);
        Assert.Contains("삭제 완료 : AOS/2/ (6 files)", removed.Output);
        // Checks that nothing of version 2 is left; the listing after it shows that version 1
        // still has its 6 files.
        Assert.All(await KeysAsync(rig, store), k => Assert.StartsWith("AOS/1/", k));
        Assert.Contains("  1: 6 files, used by server entry 1.0", (await rig.OkAsync(["bundles", "list", .. store])).Output);
    }

    [SkippableFact]
    public async Task Listing_and_removal_go_past_one_page_and_one_batch_and_ignore_other_keys()
    {
        await using var rig = await OperatorRig.StartAsync();
        var bucket = await rig.UseNewBucketAsync();
        using (var client = OperatorRig.Client(OperatorRig.S3Endpoint()))
        {
            // S3 returns at most 1000 keys per listing page and deletes at most 1000 per request,
            // so 1005 files need a second round of both. The extra keys probe the parsing: AOS/6
            // counts as a version without files, notanumber and OTHER/7 do not count, and AOS/8/x
            // is an ordinary one. That leaves versions 5, 6 and 8.
            var keys = Enumerable.Range(0, 1005).Select(i => $"AOS/5/file{i:D4}")
                .Concat(["AOS/6", "AOS/notanumber/x", "OTHER/7/x", "AOS/8/x"]);
            // Sixteen puts at a time, because 1009 requests one after another would be slow.
            await Parallel.ForEachAsync(keys, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (k, ct) =>
                await client.PutObjectAsync(new PutObjectRequest { BucketName = bucket, Key = k, ContentBody = "x" }, ct));
        }
        var list = await rig.OkAsync("bundles", "list", "--bucket", bucket);
        Assert.Contains("  5: 1005 files", list.Output);
        Assert.Contains("  6: 0 files", list.Output);
        Assert.Contains("3 bundle versions", list.Output);
        Assert.DoesNotContain("notanumber", list.Output);
        Assert.DoesNotContain("  7:", list.Output);

        Assert.Contains("삭제 완료 : AOS/5/ (1005 files)", (await rig.OkAsync("bundles", "remove", "--version", "5", "--bucket", bucket)).Output);
        var after = await rig.OkAsync("bundles", "list", "--bucket", bucket);
        Assert.DoesNotContain("  5:", after.Output);
        // Version 8 must outlive the removal of version 5, so the deletion stayed within its own
        // prefix.
        Assert.Contains("  8: 1 files", after.Output);
    }

    [SkippableFact]
    public async Task A_bucket_the_account_does_not_have_and_missing_storage_keys_are_refused()
    {
        await using var rig = await OperatorRig.StartAsync();
        await rig.UseNewBucketAsync();
        await rig.RefusedAsync("is not among the account's buckets", "bundles", "list", "--bucket", "qm-no-such-bucket");
        // The bucket's name is still unknown here, yet the missing key is what gets reported, so
        // the keys are checked before the bucket is looked up.
        rig.Env["QUILLMERE_STORAGE_SECRET_KEY"] = null;
        await rig.RefusedAsync("no storage secret key", "bundles", "list", "--bucket", "qm-no-such-bucket");
        // The secret is still unset, so the choice of a store must be checked even earlier than
        // the keys.
        await rig.RefusedAsync("no store", "bundles", "list");
    }

    /// <summary>A store whose puts and deletes fail for names containing "bad".</summary>
    private sealed class FlakyStore : IBundleStore
    {
        /// <summary>
        /// Records successful puts only. It is separate from Keys, which feeds the listing, so a
        /// test has to fill Keys itself before it removes anything.
        /// </summary>
        public List<string> Put { get; } = new();
        public List<string> Keys { get; } = new();
        public string Describe => "flaky";
        public Task ConnectAsync(CancellationToken ct) => Task.CompletedTask;

        public async IAsyncEnumerable<string> ListKeysAsync(string prefix, [System.Runtime.CompilerServices.EnumeratorCancellation] CancellationToken ct)
        {
            await Task.Yield();
            foreach (var k in Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal))) yield return k;
        }

        public Task PutAsync(string key, string file, CancellationToken ct)
        {
            if (key.Contains("bad", StringComparison.Ordinal)) throw new IOException("disk full");
            // The uploader may put several files at once, and List is not made for concurrent
            // writes.
            lock (Put) Put.Add(key);
            return Task.CompletedTask;
        }

        /// <summary>
        /// Failures come back as a list instead of an exception, so the caller has to look at the
        /// result to notice them. Keys is left unchanged.
        /// </summary>
        public Task<IReadOnlyList<DeleteFailure>> DeleteAsync(IReadOnlyList<string> keys, CancellationToken ct) =>
            Task.FromResult<IReadOnlyList<DeleteFailure>>(keys.Where(k => k.Contains("bad", StringComparison.Ordinal)).Select(k => new DeleteFailure(k, "AccessDenied")).ToList());

        public void Dispose() { }
    }

    [Fact]
    public async Task Failed_puts_and_deletes_are_reported_and_an_incomplete_version_gets_no_bundle_list()
    {
        var dir = Directory.CreateTempSubdirectory("quillmere-flaky-").FullName;
        try
        {
            // Each file holds its own name; "bad" is the one that FlakyStore rejects.
            foreach (var f in new[] { "good", "bad", "BundleData.json" }) File.WriteAllText(Path.Combine(dir, f), f);
            var store = new FlakyStore();
            var output = new StringWriter();
            var uploader = new BundleUploader(store, output);
            var e = await Assert.ThrowsAsync<ToolException>(() => uploader.UploadAsync(4, dir, [], false, CancellationToken.None));
            Assert.Contains("1 of 3 files failed", e.Message);
            Assert.Contains("업로드 실패 : " + Path.Combine(dir, "bad"), output.ToString());
            // The store would have accepted BundleData.json, so its absence shows that the
            // uploader held the list back after the failure.
            Assert.Equal(new[] { "AOS/4/good" }, store.Put);
            // The failed file counts as progress too: good and bad make 2, and the list was not
            // tried.
            Assert.Equal(2, uploader.CurrentProgressCount);

            // Puts the version in the listing as if both files had been stored, so that the
            // removal has one key that works and one that fails.
            store.Keys.AddRange(["AOS/4/good", "AOS/4/bad"]);
            var removal = await Assert.ThrowsAsync<ToolException>(() => uploader.RemoveAsync([4], [], false, CancellationToken.None));
            Assert.Contains("1 files were not deleted", removal.Message);
            Assert.Contains("not deleted: AOS/4/bad: AccessDenied", output.ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task The_entry_of_the_highest_version_code_names_a_stored_version()
    {
        var dir = Directory.CreateTempSubdirectory("quillmere-store-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "AOS", "3"));
            File.WriteAllText(Path.Combine(dir, "AOS", "3", "BundleData.json"), "{}");
            // The highest code, 34, stands in the middle, so neither taking the first entry nor
            // taking the last would give 1.4.
            var entries = new List<BaseVersionData>
            {
                new() { VERSION_NAME = "1.2", BUNDLE_VERSION = 3, VERSION_CODE = 32 },
                new() { VERSION_NAME = "1.4", BUNDLE_VERSION = 3, VERSION_CODE = 34 },
                new() { VERSION_NAME = "1.3", BUNDLE_VERSION = 3, VERSION_CODE = 33 },
            };
            var versions = await new BundleUploader(new FolderBundleStore(dir), TextWriter.Null).LoadBucketObject(entries, CancellationToken.None);
            // Three entries share bundle version 3, but the folder holds it once, so one result is
            // expected and it carries the name of the winning entry.
            Assert.Equal("1.4", Assert.Single(versions).SERVER_NAME);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
