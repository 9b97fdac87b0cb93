using System.Text;
using Quillmere.Engine.Assets;

namespace Quillmere.Tools.Content;

/// <summary>
/// Generated files keyed by what made them (kind, generator version, recipe text, and for pictures the
/// drawing code itself), so an unchanged recipe skips its work on the next build.
/// </summary>
internal sealed class BuildCache
{
    // Raise when a generator changes its output for the same recipe.
    public const string GeneratorVersion = "2";

    readonly string? _dir;
    int _hits, _misses;
    public int Hits => _hits;
    public int Misses => _misses;

    public BuildCache(string? dir)
    {
        _dir = dir;
        if (dir != null) Directory.CreateDirectory(dir);
    }

    // The tools' compiled code (the same source gives the same id): a picture drawn by older drawing code is
    // never reused, so changing a painter without raising GeneratorVersion cannot leave stale pictures.
    // Sounds keep to GeneratorVersion alone; encoding them again is slow and their synthesis rarely changes.
    static readonly string s_DrawingCode = typeof(BuildCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    static bool IsSound(string kind) => kind is "music" or "effect";

    public byte[] GetOrCreate(string kind, string recipe, string ext, Func<byte[]> make)
    {
        var code = IsSound(kind) ? "" : s_DrawingCode;
        var key = ContentHash.ToHex(ContentHash.Compute(Encoding.UTF8.GetBytes(kind + "\n" + GeneratorVersion + "\n" + code + "\n" + recipe)));
        if (_dir == null) { Interlocked.Increment(ref _misses); return make(); }
        var path = Path.Combine(_dir, $"{kind}-{key}{ext}");
        if (File.Exists(path)) { Interlocked.Increment(ref _hits); return File.ReadAllBytes(path); }
        Interlocked.Increment(ref _misses);
        var bytes = make();
        var tmp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, overwrite: true);
        return bytes;
    }
}
