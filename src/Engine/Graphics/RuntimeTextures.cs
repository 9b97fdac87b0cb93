namespace Quillmere.Engine;

/// <summary>
/// Textures made while the game runs (a face painted into a body) rather than loaded from a
/// bundle. Nothing caches them, so they are tracked here until nothing shows them any more.
/// </summary>
public static class RuntimeTextures
{
    private static readonly List<Texture2D> s_Live = new();

    /// <summary>Textures made and not yet released.</summary>
    public static int LiveCount { get { lock (s_Live) return s_Live.Count; } }

    /// <summary>A new unnamed RGBA texture over the given pixels (row-major, top row first), tracked until released.</summary>
    public static Texture2D Create(int width, int height, byte[] rgba)
    {
        var tex = new Texture2D(width, height, rgba);
        lock (s_Live) s_Live.Add(tex);
        return tex;
    }

    /// <summary>
    /// Releases every tracked texture that no texture widget of the world (active or not) shows;
    /// answers how many were released.
    /// </summary>
    public static int UnloadUnused(World? world = null)
    {
        world ??= World.Current;
        var used = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        if (world != null)
            foreach (var root in world.Roots)
                foreach (var w in root.GetComponentsInChildren<TextureWidget>(true))
                    if (w.Texture != null) used.Add(w.Texture);
        var released = 0;
        lock (s_Live)
        {
            for (var i = s_Live.Count - 1; i >= 0; i--)
            {
                if (used.Contains(s_Live[i])) continue;
                s_Live[i].Release();
                s_Live.RemoveAt(i);
                released++;
            }
        }
        return released;
    }

    /// <summary>Forgets every tracked texture (tests start clean).</summary>
    public static void Reset()
    {
        lock (s_Live) s_Live.Clear();
    }
}
