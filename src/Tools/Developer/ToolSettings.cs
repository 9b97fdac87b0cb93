using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillmere.Tools.Developer;

/// <summary>
/// Where the developer tools find what is not in the repository: the server address, the administrator key and the
/// storage keys, from QUILLMERE_* environment variables or else the user file "~/.config/quillmere/tools.json"
/// (keys "serverUrl", "adminKey", "storageUrl", "storageAccessKey", "storageSecretKey", "storageRegion").
/// The secrets are handed to the clients that need them and never printed.
/// </summary>
public sealed class ToolSettings
{
    private readonly IReadOnlyDictionary<string, string?> _env;
    private readonly JsonObject? _file;

    public ToolSettings(IReadOnlyDictionary<string, string?> environment, string? userFile)
    {
        _env = environment;
        if (userFile != null && File.Exists(userFile))
        {
            try { _file = JsonNode.Parse(File.ReadAllText(userFile)) as JsonObject; }
            catch (JsonException e) { throw new ToolException($"{userFile} is not valid JSON: {e.Message}"); }
        }
    }

    public static ToolSettings FromProcess()
    {
        var env = Environment.GetEnvironmentVariables().Cast<System.Collections.DictionaryEntry>()
            .ToDictionary(e => (string)e.Key, e => (string?)e.Value, StringComparer.Ordinal);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var config = env.GetValueOrDefault("XDG_CONFIG_HOME") is { Length: > 0 } x ? x : Path.Combine(home, ".config");
        return new ToolSettings(env, Path.Combine(config, "quillmere", "tools.json"));
    }

    private string? Get(string env, string fileKey)
    {
        if (_env.GetValueOrDefault(env) is { Length: > 0 } v) return v;
        return _file?[fileKey] is JsonValue j && j.TryGetValue(out string? s) && s.Length > 0 ? s : null;
    }

    public string? ServerUrl => Get("QUILLMERE_SERVER_URL", "serverUrl");
    public string? AdminKey => Get("QUILLMERE_ADMIN_KEY", "adminKey");
    public string? StorageUrl => Get("QUILLMERE_STORAGE_URL", "storageUrl");
    public string? StorageAccessKey => Get("QUILLMERE_STORAGE_ACCESS_KEY", "storageAccessKey");
    public string? StorageSecretKey => Get("QUILLMERE_STORAGE_SECRET_KEY", "storageSecretKey");
    public string StorageRegion => Get("QUILLMERE_STORAGE_REGION", "storageRegion") ?? "us-east-1";
}
