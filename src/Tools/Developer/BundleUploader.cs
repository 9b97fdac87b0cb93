/*
 * Manages numbered bundle versions in a store, where a file's key is the version prefix plus its
 * path below the build folder. Listing groups stored keys by version and matches them to server
 * entries. Uploading and removing first test the request against the entries the caller passes in,
 * then refuse or, when forced, print the conflicts and go on. Both restart the same two progress
 * counters, so one instance should run one operation at a time.
 */
using System.Globalization;

namespace Quillmere.Tools.Developer;

/// <summary>
/// Lists, uploads and removes bundle versions in a store, against the server's version entries: an upload goes
/// into a new version only, keeping subfolders in its keys; a version a server entry uses is never removed
/// without --force.
/// </summary>
public sealed class BundleUploader(IBundleStore store, TextWriter output)
{
    public const string kROOT = "AOS/";
    private const int ParallelPuts = 8;

    /// <summary>
    /// An upload counts files and sets this once its checks have passed; a removal counts versions
    /// and raises it as each one starts.
    /// </summary>
    public int TargetProgressCount { get; private set; }
    public int CurrentProgressCount { get; private set; }

    /// <summary>
    /// The closing slash keeps versions apart: AOS/1/ does not match the keys of version 12, which
    /// start with AOS/12/.
    /// </summary>
    public static string Prefix(int version) => kROOT + version.ToString(CultureInfo.InvariantCulture) + "/";

    /// <summary>The versions in the store, lowest first, each named by the server entry of the highest version code that uses it.</summary>
    public async Task<List<BaseS3VersionData>> LoadBucketObject(IReadOnlyList<BaseVersionData> entries, CancellationToken ct)
    {
        var versions = new Dictionary<int, BaseS3VersionData>();
        // Highest version code first, so the first match for a bundle version is the entry that
        // names it; equal codes keep the order they came in.
        var ordered = entries.OrderByDescending(e => e.VERSION_CODE).ToList();
        await foreach (var key in store.ListKeysAsync(kROOT, ct))
        {
            var parts = key.Split('/');
            // AOS/12/ui/a.bundle belongs to version 12, while AOS/readme.txt is skipped because
            // its second segment is no plain number. NumberStyles.None also turns down signs and
            // spaces.
            if (parts.Length < 2 || parts[0] != "AOS" || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var v)) continue;
            if (!versions.TryGetValue(v, out var data))
                versions[v] = data = new BaseS3VersionData { VERSION = v, SERVER_NAME = ordered.FirstOrDefault(e => e.BUNDLE_VERSION == v)?.VERSION_NAME ?? "" };
            if (parts.Length > 2 && parts[^1].Length > 0) data.FILES++;
        }
        return versions.Values.OrderBy(d => d.VERSION).ToList();
    }

    public async Task ListAsync(IReadOnlyList<BaseVersionData> entries, CancellationToken ct)
    {
        var versions = await LoadBucketObject(entries, ct);
        output.WriteLine($"{store.Describe}: {versions.Count} bundle versions");
        foreach (var v in versions)
            output.WriteLine($"  {v.VERSION}: {v.FILES} files{(v.SERVER_NAME.Length > 0 ? ", used by server entry " + v.SERVER_NAME : "")}");
        foreach (var e in entries.Where(e => versions.All(v => v.VERSION != e.BUNDLE_VERSION)))
            output.WriteLine($"  warning: server entry {e.VERSION_NAME} uses bundle version {e.BUNDLE_VERSION}, which the store does not hold");
    }

    /// <summary>Uploads every file under <paramref name="folder"/> as bundle version <paramref name="version"/>; the bundle list goes last,
    /// so a client never reads a list whose bundles are not there yet.</summary>
    public async Task UploadAsync(int version, string folder, IReadOnlyList<BaseVersionData> entries, bool force, CancellationToken ct)
    {
        TargetProgressCount = CurrentProgressCount = 0;
        if (version < 1) throw new ToolException("the bundle version must be 1 or more");
        if (!Directory.Exists(folder)) throw new ToolException($"built content folder {folder} does not exist");
        // For version 12, ui/a.bundle below the folder gets the key AOS/12/ui/a.bundle;
        // LoadBucketObject relies on the forward slashes when it splits keys.
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".meta", StringComparison.Ordinal))
            .Select(f => (File: f, Key: Prefix(version) + Path.GetRelativePath(folder, f).Replace(Path.DirectorySeparatorChar, '/')))
            .OrderBy(f => f.Key.EndsWith("/BundleData.json", StringComparison.Ordinal) ? 1 : 0)
            .ThenBy(f => f.Key, StringComparer.Ordinal)
            .ToList();
        if (files.Count == 0) throw new ToolException($"nothing to upload: {folder} holds no files");

        // Nothing is deleted before an upload, so a forced one leaves stored keys that the new
        // build lacks.
        var stored = 0;
        await foreach (var _ in store.ListKeysAsync(Prefix(version), ct)) stored++;
        var users = entries.Where(e => e.BUNDLE_VERSION == version).Select(e => e.VERSION_NAME).ToList();
        var problems = new List<string>();
        if (stored > 0) problems.Add($"bundle version {version} already holds {stored} files: an upload would mix two builds (choose a new version)");
        if (users.Count > 0) problems.Add($"bundle version {version} is used by server entries {string.Join(", ", users)}: clients download it now");
        if (problems.Count > 0 && !force) throw new ToolException("upload refused (--force uploads anyway):\n  " + string.Join("\n  ", problems));
        foreach (var p in problems) output.WriteLine("forced: " + p);

        TargetProgressCount = files.Count;
        var failed = 0;
        // Sorting alone would not hold the bundle list back, because puts overlap. The split lets
        // it wait until the other puts have ended and the failure count is final.
        var list = files.Where(f => f.Key.EndsWith("/BundleData.json", StringComparison.Ordinal)).ToList();
        var rest = files.Except(list).ToList();
        using var gate = new SemaphoreSlim(ParallelPuts);
        var outputLock = new object();
        async Task Put((string File, string Key) f)
        {
            // The wait stands outside the try so that a cancelled wait, which took no slot,
            // releases none. With 20 files, 8 puts run and 12 wait here.
            await gate.WaitAsync(ct);
            try
            {
                string line;
                try
                {
                    await store.PutAsync(f.Key, f.File, ct);
                    line = "업로드 성공 : " + f.File;
                }
                catch (Exception e) when (e is not OperationCanceledException || !ct.IsCancellationRequested)
                {
                    // A failed file is counted and the others go on, while a cancellation by the
                    // caller is not caught and ends the upload. Several puts can fail at once,
                    // hence the interlocked increment.
                    Interlocked.Increment(ref failed);
                    line = "업로드 실패 : " + f.File + " (" + e.Message + ")";
                }
                // Puts may finish on different threads; the lock keeps output lines whole and
                // progress steps from being lost. Failed files count as progress too.
                lock (outputLock)
                {
                    output.WriteLine(line);
                    CurrentProgressCount++;
                }
            }
            finally
            {
                gate.Release();
            }
        }
        await Task.WhenAll(rest.Select(Put));
        if (failed == 0) await Task.WhenAll(list.Select(Put));
        else output.WriteLine("the bundle list was not uploaded, so no client takes the incomplete version");
        if (failed > 0) throw new ToolException($"{failed} of {files.Count} files failed to upload to bundle version {version}");
        output.WriteLine($"bundle version {version}: {files.Count} files uploaded to {store.Describe}");
    }

    /// <summary>Removes each version with all its keys, in batches; a version a server entry uses needs --force.</summary>
    public async Task RemoveAsync(IReadOnlyList<int> versions, IReadOnlyList<BaseVersionData> entries, bool force, CancellationToken ct)
    {
        TargetProgressCount = CurrentProgressCount = 0;
        // Checked for all versions before the first deletion, so a refusal removes nothing. A
        // version used by two entries gives two lines.
        var used = versions.SelectMany(v => entries.Where(e => e.BUNDLE_VERSION == v).Select(e => $"bundle version {v} is used by server entry {e.VERSION_NAME}")).ToList();
        if (used.Count > 0 && !force) throw new ToolException("removal refused (--force removes anyway):\n  " + string.Join("\n  ", used));
        foreach (var u in used) output.WriteLine("forced: " + u);
        var failures = 0;
        foreach (var v in versions)
        {
            TargetProgressCount++;
            var keys = new List<string>();
            // Keys are gathered before deleting, so the store is not changed while it is being
            // listed.
            await foreach (var key in store.ListKeysAsync(Prefix(v), ct)) keys.Add(key);
            if (keys.Count == 0)
            {
                output.WriteLine($"bundle version {v}: nothing stored");
                CurrentProgressCount++;
                continue;
            }
            var failed = await store.DeleteAsync(keys, ct);
            foreach (var f in failed) output.WriteLine($"  not deleted: {f.Key}: {f.Error}");
            if (failed.Count == 0) output.WriteLine("삭제 완료 : " + Prefix(v) + $" ({keys.Count} files)");
            else output.WriteLine($"bundle version {v}: {failed.Count} of {keys.Count} files not deleted");
            // Failures are summed and the loop goes on, so one version's failed deletions do not
            // keep the next from being tried; the exception comes after the last.
            failures += failed.Count;
            CurrentProgressCount++;
        }
        if (failures > 0) throw new ToolException($"{failures} files were not deleted");
    }
}
