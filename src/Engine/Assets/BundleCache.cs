namespace Quillmere.Engine.Assets;

/// <summary>
/// The version cache on disk: one file per (bundle name, hash) under
/// "{persistent data}/BundleCache/{name}/{hash}". Only bytes whose content hash
/// matches are stored, and a store is atomic (temp file, flush, rename).
/// </summary>
public sealed class BundleCache
{
    public const string FolderName = "BundleCache";

    const int WriteChunk = 128 * 1024;

    public string Root { get; }

    /// <summary>The cache is usable as soon as it is made (the folder is created lazily).</summary>
    public bool IsReady => true;

    public BundleCache(string persistentDataFolder)
    {
        if (string.IsNullOrEmpty(persistentDataFolder)) throw new ArgumentException("empty persistent data folder");
        Root = Path.Combine(persistentDataFolder, FolderName);
    }

    string? FilePath(string name, UInt128 hash) =>
        BundleName.IsPlain(name) ? Path.Combine(Root, name, ContentHash.ToHex(hash)) : null;

    public bool IsCached(string name, UInt128 hash)
    {
        var p = FilePath(name, hash);
        return p != null && File.Exists(p);
    }

    /// <summary>Stores the bytes under (name, hash); false when the name is not plain or the bytes do not hash to <paramref name="hash"/>.</summary>
    public bool Store(string name, UInt128 hash, ReadOnlySpan<byte> bytes, out string error)
    {
        var actual = ContentHash.Compute(bytes);
        if (actual != hash)
        {
            error = $"content hash mismatch for '{name}': expected {ContentHash.ToHex(hash)}, got {ContentHash.ToHex(actual)}";
            return false;
        }
        return StoreVerified(name, hash, bytes, out error);
    }

    /// <summary>Stores bytes the caller has already checked against <paramref name="hash"/>.</summary>
    internal bool StoreVerified(string name, UInt128 hash, ReadOnlySpan<byte> bytes, out string error)
    {
        error = "";
        var path = FilePath(name, hash);
        if (path == null) { error = $"not a plain bundle name: '{name}'"; return false; }
        var dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, $".{ContentHash.ToHex(hash)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                // Moderate write sizes: one huge write() is several times slower on ext4 here.
                for (var off = 0; off < bytes.Length; off += WriteChunk)
                    fs.Write(bytes.Slice(off, Math.Min(WriteChunk, bytes.Length - off)));
                // No fsync: a copy torn by a crash fails its hash on load and is fetched again.
                fs.Flush();
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (IOException ex)
        {
            TryDelete(tmp);
            error = "could not store bundle: " + ex.Message;
            return false;
        }
        catch (UnauthorizedAccessException ex)
        {
            TryDelete(tmp);
            error = "could not store bundle: " + ex.Message;
            return false;
        }
    }

    /// <summary>
    /// A store written while the bytes arrive: a temp file that becomes the cached copy only
    /// through <see cref="PendingStore.Commit"/> with bytes that match the hash.
    /// </summary>
    public PendingStore? BeginStore(string name, UInt128 hash)
    {
        var path = FilePath(name, hash);
        if (path == null) return null;
        var dir = Path.GetDirectoryName(path)!;
        try
        {
            Directory.CreateDirectory(dir);
            var tmp = Path.Combine(dir, $".{ContentHash.ToHex(hash)}.{Guid.NewGuid():N}.tmp");
            return new PendingStore(path, tmp, hash, new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public sealed class PendingStore : IDisposable
    {
        readonly string _path, _tmp;
        readonly UInt128 _hash;
        bool _done;

        public Stream Stream { get; }

        internal PendingStore(string path, string tmp, UInt128 hash, Stream stream) { _path = path; _tmp = tmp; _hash = hash; Stream = stream; }

        /// <summary>Where the cached copy is once committed.</summary>
        public string CachedPath => _path;

        /// <summary>
        /// Makes the written file the cached copy when what was written (its <paramref name="length"/> bytes, of
        /// content hash <paramref name="actual"/>, hashed as they arrived) matches the expected hash.
        /// </summary>
        public bool CommitHashed(UInt128 actual, long length, out string error)
        {
            error = "";
            if (_done) { error = "already finished"; return false; }
            _done = true;
            try
            {
                Stream.Flush();
                Stream.Dispose();
                if (actual != _hash || new FileInfo(_tmp).Length != length)
                {
                    TryDelete(_tmp);
                    error = $"content hash mismatch: expected {ContentHash.ToHex(_hash)}, got {ContentHash.ToHex(actual)}";
                    return false;
                }
                File.Move(_tmp, _path, overwrite: true);
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                TryDelete(_tmp);
                error = "could not store bundle: " + ex.Message;
                return false;
            }
        }

        /// <summary>Makes the written file the cached copy when <paramref name="bytes"/> (what was written) match the hash.</summary>
        public bool Commit(ReadOnlySpan<byte> bytes, out string error) =>
            CommitHashed(ContentHash.Compute(bytes), bytes.Length, out error);

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            Stream.Dispose();
            TryDelete(_tmp);
        }
    }

    /// <summary>
    /// Loads the cached (name, hash); null with an error when missing, damaged or no longer
    /// matching its hash (such a file is removed so the next check downloads it again).
    /// </summary>
    public AssetBundle? Load(string name, UInt128 hash, out string error)
    {
        var path = FilePath(name, hash);
        if (path == null) { error = $"not a plain bundle name: '{name}'"; return null; }
        FileStream file;
        try { file = AssetBundle.OpenFile(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"bundle '{name}' is not cached";
            return null;
        }
        UInt128 actual;
        try { actual = HashOf(file); }
        catch (IOException)
        {
            file.Dispose();
            error = $"bundle '{name}' could not be read";
            return null;
        }
        if (actual != hash)
        {
            file.Dispose();
            TryDelete(path);
            error = $"cached bundle '{name}' does not match its hash";
            return null;
        }
        // The bundle reads its assets from this same file, so the bytes checked are the bytes used.
        file.Position = 0;
        var bundle = AssetBundle.FromFile(file, hash, out error);
        if (bundle == null) TryDelete(path);
        return bundle;
    }

    /// <summary>The content hash of a whole file, read through one pooled buffer.</summary>
    static UInt128 HashOf(Stream file)
    {
        var hash = new System.IO.Hashing.XxHash128();
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(256 * 1024);
        try
        {
            int n;
            while ((n = file.Read(buffer, 0, buffer.Length)) > 0) hash.Append(buffer.AsSpan(0, n));
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
        return hash.GetCurrentHashAsUInt128();
    }

    /// <summary>The hashes cached for a name, in no particular order.</summary>
    public IReadOnlyList<UInt128> GetCachedVersions(string name)
    {
        if (!BundleName.IsPlain(name)) return [];
        var dir = Path.Combine(Root, name);
        if (!Directory.Exists(dir)) return [];
        var list = new List<UInt128>();
        foreach (var f in Directory.EnumerateFiles(dir))
            if (ContentHash.TryParse(Path.GetFileName(f), out var h)) list.Add(h);
        return list;
    }

    /// <summary>Removes every cached version of a name; false when the name is not plain or nothing was removed.</summary>
    public bool ClearAllCachedVersions(string name)
    {
        if (!BundleName.IsPlain(name)) return false;
        var dir = Path.Combine(Root, name);
        if (!Directory.Exists(dir)) return false;
        try { Directory.Delete(dir, recursive: true); return true; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Releases a loaded bundle, with the objects made from it when asked.</summary>
    public static void Unload(AssetBundle bundle, bool unloadAllLoadedObjects) => bundle.Unload(unloadAllLoadedObjects);

    static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
