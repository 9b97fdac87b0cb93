using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillmere.Engine.Device;

/// <summary>
/// Key-value preferences (strings and ints) kept in one JSON file. Every change is written at
/// once through a temporary file that is flushed to disk and renamed over the old one, so a crash
/// in the middle of a save leaves the previous file whole.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private static PreferenceStore? _current;
    private static readonly object _currentLock = new();

    private readonly Dictionary<string, JsonNode> _entries = new(StringComparer.Ordinal);
    private readonly object _lock = new();

    public PreferenceStore(string folder)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>The store in the persistent data folder, opened on first use.</summary>
    public static PreferenceStore Current
    {
        get
        {
            lock (_currentLock) return _current ??= new PreferenceStore(PersistentData.Folder);
        }
        set
        {
            lock (_currentLock) _current = value;
        }
    }

    /// <summary>Forgets the opened store, so the next use reopens it (tests change the folder).</summary>
    public static void ResetCurrent()
    {
        lock (_currentLock) _current = null;
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Raised before the temporary file is renamed over the old one (tests simulate a crash here).</summary>
    internal Action<string>? BeforeCommit { get; set; }

    public bool HasKey(string key)
    {
        lock (_lock) return _entries.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue)
    {
        lock (_lock)
        {
            return _entries.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<string>(out var s) ? s : defaultValue;
        }
    }

    public int GetInt(string key, int defaultValue)
    {
        lock (_lock)
        {
            return _entries.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<int>(out var i) ? i : defaultValue;
        }
    }

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? ""));

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            if (_entries.Remove(key)) Write();
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            _entries.Clear();
            Write();
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (_lock) return _entries.Keys.ToArray(); }
    }

    private void Set(string key, JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            _entries[key] = value;
            Write();
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath, Encoding.UTF8));
            if (root is not JsonObject obj)
            {
                Log.Error($"preferences: {FilePath} is not a JSON object; starting with defaults");
                return;
            }
            foreach (var (k, v) in obj)
            {
                // Only strings and ints are ours; anything else is ignored.
                if (v is JsonValue jv && (jv.TryGetValue<string>(out _) || jv.TryGetValue<int>(out _)))
                    _entries[k] = v.DeepClone();
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            Log.Error($"preferences: cannot read {FilePath} ({ex.GetType().Name}); starting with defaults");
            _entries.Clear();
        }
    }

    private void Write()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in _entries) obj[k] = v.DeepClone();
        var bytes = Encoding.UTF8.GetBytes(obj.ToJsonString(new JsonSerializerOptions
        {
            WriteIndented = true,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }));
        var tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeCommit?.Invoke(tmp);
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The entry stays in memory for this run; the old file is untouched.
            Log.Error($"preferences: cannot save {FilePath} ({ex.GetType().Name}: {ex.Message})");
            try { File.Delete(tmp); } catch (Exception) { /* nothing more to do */ }
        }
    }
}
