namespace Quillmere.Engine;

/// <summary>
/// The built-in resources folder: templates registered by path (builders in C#) and files
/// shipped beside the program under "Resources/". A missing path answers nothing.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    /// <summary>Folder of the shipped resource files; tests may point it elsewhere.</summary>
    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>A second folder searched after <see cref="Folder"/>: resources the content build generates (sounds, logos).</summary>
    public static string? GeneratedFolder { get; set; }

    public static void RegisterTemplate(string path, Func<SceneObject> build) => _templates[path] = new Template(path, build);

    /// <summary>Forgets a template (tests that stood one in for a screen still to come).</summary>
    public static void UnregisterTemplate(string path) => _templates.Remove(path);

    public static Template? LoadTemplate(string path) => _templates.TryGetValue(path, out var t) ? t : null;

    public static bool HasTemplate(string path) => _templates.ContainsKey(path);

    public static IEnumerable<string> TemplatePaths => _templates.Keys;

    /// <summary>Path of a shipped file by resource path without extension ("Scripts/STRING_LOCAL").</summary>
    public static string? FindFile(string path, params string[] extensions)
    {
        if (!IsSafeRelative(path)) return null;
        // The shipped folder wins over the generated one, whatever the extension.
        var exts = extensions.Length == 0 ? new[] { ".json", ".txt", ".bytes", "" } : extensions;
        foreach (var folder in GeneratedFolder == null ? new[] { Folder } : new[] { Folder, GeneratedFolder })
        {
            foreach (var ext in exts)
            {
                var full = Path.Combine(folder, path + ext);
                if (File.Exists(full)) return full;
            }
        }
        return null;
    }

    public static string? LoadText(string path)
    {
        var f = FindFile(path, ".json", ".txt", ".bytes", "");
        return f == null ? null : File.ReadAllText(f);
    }

    public static byte[]? LoadBytes(string path, params string[] extensions)
    {
        var f = FindFile(path, extensions);
        return f == null ? null : File.ReadAllBytes(f);
    }

    public static Texture2D? LoadTexture(string path)
    {
        var f = FindFile(path, ".png");
        return f == null ? null : Texture2D.LoadFile(f);
    }

    private static bool IsSafeRelative(string path) =>
        path.Length > 0 && !Path.IsPathRooted(path) && !path.Split('/', '\\').Any(p => p == "..");
}
