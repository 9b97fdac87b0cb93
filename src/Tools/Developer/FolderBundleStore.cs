/*
 * Keeps bundles as plain files below one root folder, with a key's segments as subfolders.
 * PutAsync and DeleteAsync turn keys into paths through PathOf, and ListKeysAsync turns paths back
 * into keys with forward slashes. The file work runs synchronously behind the asynchronous
 * interface, so it blocks the calling thread.
 */
using System.Runtime.CompilerServices;

namespace Quillmere.Tools.Developer;

/// <summary>A folder as the store: the content folder the game server serves (the embedded default). Keys are paths under it.</summary>
public sealed class FolderBundleStore(string root) : IBundleStore
{
    private readonly string _root = Path.GetFullPath(root);

    public string Describe => $"folder {_root}";

    public Task ConnectAsync(CancellationToken ct)
    {
        if (!Directory.Exists(_root)) throw new ToolException($"store folder {_root} does not exist");
        return Task.CompletedTask;
    }

    /// <summary>
    /// Parent steps are resolved before the test, so AOS/../../x throws. The added separator keeps
    /// a sibling folder store2 from passing for the root store.
    /// </summary>
    private string PathOf(string key)
    {
        var full = Path.GetFullPath(Path.Combine(_root, key));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ToolException($"key {key} leads out of the store folder");
        return full;
    }

    public async IAsyncEnumerable<string> ListKeysAsync(string prefix, [EnumeratorCancellation] CancellationToken ct)
    {
        await Task.CompletedTask;
        // Sorting reads all paths before the first key is yielded, and each call walks the whole
        // root whatever the prefix.
        foreach (var file in Directory.EnumerateFiles(_root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            ct.ThrowIfCancellationRequested();
            var key = Path.GetRelativePath(_root, file).Replace(Path.DirectorySeparatorChar, '/');
            if (key.StartsWith(prefix, StringComparison.Ordinal)) yield return key;
        }
    }

    public Task PutAsync(string key, string file, CancellationToken ct)
    {
        var target = PathOf(key);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // The copy is made beside the target and then renamed, so one that breaks off leaves an
        // earlier target intact.
        var temp = target + ".uploading";
        File.Copy(file, temp, overwrite: true);
        File.Move(temp, target, overwrite: true);
        return Task.CompletedTask;
    }

    public Task<IReadOnlyList<DeleteFailure>> DeleteAsync(IReadOnlyList<string> keys, CancellationToken ct)
    {
        var failures = new List<DeleteFailure>();
        foreach (var key in keys)
        {
            try
            {
                File.Delete(PathOf(key));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ToolException)
            {
                failures.Add(new DeleteFailure(key, e.Message));
            }
        }
        // Folders left empty go too, so the version disappears from the listing.
        foreach (var dir in keys.Select(k => Path.GetDirectoryName(PathOf(k))!).Distinct().OrderByDescending(d => d.Length))
        {
            // Climbs from the deleted file's folder: when AOS/12/ui loses its last file, ui goes,
            // then 12 and AOS if they are empty as well. The length test stops the climb at the
            // root.
            for (var d = dir; d.Length > _root.Length && Directory.Exists(d) && !Directory.EnumerateFileSystemEntries(d).Any(); d = Path.GetDirectoryName(d)!)
                Directory.Delete(d);
        }
        return Task.FromResult<IReadOnlyList<DeleteFailure>>(failures);
    }

    public void Dispose() { }
}
