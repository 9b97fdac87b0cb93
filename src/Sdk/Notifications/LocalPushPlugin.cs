using System.Text.Json;
using Quillmere.Engine;

namespace Quillmere.Sdk.Notifications;

/// <summary>One scheduled reminder.</summary>
public sealed record ScheduledReminder(int Id, string Title, string Text, long DueUnixMs);

/// <summary>
/// The local-notification plugin: reminders by id, due a number of seconds from now, kept in a file under
/// the data folder so the schedule survives a restart. A worker checks once a second and shows what is due.
/// </summary>
public sealed class LocalPushPlugin : IDisposable
{
    public const string FileName = "reminders.json";

    private static LocalPushPlugin? _instance;
    private readonly object _gate = new();
    private readonly Dictionary<int, ScheduledReminder> _byId = new();
    private Timer? _timer;

    public LocalPushPlugin(string dataFolder, IDesktopNotifier notifier, Func<DateTimeOffset>? clock = null, bool startTimer = true)
    {
        DataFolder = dataFolder;
        Notifier = notifier;
        Clock = clock ?? (() => DateTimeOffset.UtcNow);
        Load();
        if (startTimer) _timer = new Timer(_ => Tick(), null, 1000, 1000);
    }

    /// <summary>The plugin the game reaches; made on first use over the default data folder.</summary>
    public static LocalPushPlugin Instance() => _instance ??= new LocalPushPlugin(DefaultDataFolder(), new NotifySendNotifier());

    /// <summary>Replaces the plugin; the one it replaces stops its checks.</summary>
    public static void SetInstance(LocalPushPlugin? plugin)
    {
        if (_instance != null && _instance != plugin) _instance.Dispose();
        _instance = plugin;
    }

    public static string DefaultDataFolder() =>
        Environment.GetEnvironmentVariable("QUILLMERE_DATA_DIR") is { Length: > 0 } d ? d
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "quillmere");

    public string DataFolder { get; }
    public IDesktopNotifier Notifier { get; }
    public Func<DateTimeOffset> Clock { get; }
    public string? PackageName { get; private set; }
    public string FilePath => Path.Combine(DataFolder, FileName);

    public IReadOnlyList<ScheduledReminder> Scheduled
    {
        get { lock (_gate) return _byId.Values.OrderBy(r => r.Id).ToArray(); }
    }

    public void Initialization(string packageName) => PackageName = packageName;

    /// <summary>Schedules (or replaces) reminder <paramref name="id"/> to show after <paramref name="seconds"/>.</summary>
    public void LocalPushSetting(object? activity, string title, string text, int id, int seconds)
    {
        lock (_gate)
        {
            _byId[id] = new ScheduledReminder(id, title, text, Clock().ToUnixTimeMilliseconds() + seconds * 1000L);
            Save();
        }
    }

    public void LocalPushCancel(object? activity, int id)
    {
        lock (_gate)
        {
            if (_byId.Remove(id)) Save();
        }
    }

    /// <summary>Shows and forgets every reminder that is due.</summary>
    public void Tick()
    {
        List<ScheduledReminder> due;
        lock (_gate)
        {
            var now = Clock().ToUnixTimeMilliseconds();
            due = _byId.Values.Where(r => r.DueUnixMs <= now).OrderBy(r => r.DueUnixMs).ToList();
            if (due.Count == 0) return;
            foreach (var r in due) _byId.Remove(r.Id);
            Save();
        }
        foreach (var r in due) Notifier.Show(r.Title, r.Text);
    }

    private void Load()
    {
        try
        {
            if (!File.Exists(FilePath)) return;
            var list = JsonSerializer.Deserialize<List<ScheduledReminder>>(File.ReadAllText(FilePath)) ?? new();
            // Reminders that fell due while the game was closed are stale: the player is back.
            var now = Clock().ToUnixTimeMilliseconds();
            foreach (var r in list) if (r.DueUnixMs > now) _byId[r.Id] = r;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"reminder schedule unreadable, starting empty: {ex.Message}");
        }
    }

    private void Save()
    {
        try
        {
            Directory.CreateDirectory(DataFolder);
            var tmp = FilePath + ".tmp";
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write))
            {
                JsonSerializer.Serialize(f, _byId.Values.OrderBy(r => r.Id).ToList());
                f.Flush(true);
            }
            File.Move(tmp, FilePath, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"reminder schedule not saved: {ex.Message}");
        }
    }

    public void Dispose()
    {
        _timer?.Dispose();
        _timer = null;
    }
}
