/*
 * Finds the table folder on first use, keeps it in s_Folder and reads its JSON files as text, with
 * null for a missing folder or file.
 */
namespace Quillmere.Game;

/// <summary>Reads tables from the content source folder ("content/tables"), found from the program's folder upwards or by QUILLMERE_TABLES.</summary>
public static class ContentTables
{
    private static string? s_Folder;

    public static string? Folder
    {
        // A failed search is not kept: null makes the next read search again, as does setting
        // null.
        get => s_Folder ??= Find();
        set => s_Folder = value;
    }

    public static string? LoadText(string path)
    {
        var folder = Folder;
        if (folder == null) return null;
        var file = Path.Combine(folder, path + ".json");
        return File.Exists(file) ? File.ReadAllText(file) : null;
    }

    private static string? Find()
    {
        var env = Environment.GetEnvironmentVariable("QUILLMERE_TABLES");
        // A folder that does not exist is passed over, and the nearest one upwards is used.
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "tables");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
