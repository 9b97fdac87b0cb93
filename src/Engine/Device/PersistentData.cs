namespace Quillmere.Engine.Device;

/// <summary>
/// The folder where the game keeps what must survive a restart: preferences, the bundle cache,
/// screenshots. A setting (assigned to <see cref="Folder"/>) wins over QUILLMERE_DATA_DIR,
/// which wins over ~/.local/share/quillmere.
/// </summary>
public static class PersistentData
{
    public const string EnvironmentVariable = "QUILLMERE_DATA_DIR";
    public const string DefaultFolderName = "quillmere";

    private static string? _folder;

    /// <summary>The data folder; assigning null or "" goes back to the environment or default.</summary>
    public static string Folder
    {
        get => _folder ??= ResolveDefault();
        set => _folder = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>The data folder, created when missing.</summary>
    public static string EnsureFolder()
    {
        var f = Folder;
        Directory.CreateDirectory(f);
        return f;
    }

    public static string ResolveDefault()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        // XDG_DATA_HOME or ~/.local/share on Linux.
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, DefaultFolderName);
    }
}
