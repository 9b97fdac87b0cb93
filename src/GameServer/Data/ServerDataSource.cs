using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Quillmere.GameServer.Data;

/// <summary>
/// The inputs of the server-data answer: the platform/version record and the notices by language.
/// Read from "{content}/server/ServerData.json" (written by the content build; re-read when it changes),
/// or from a setting, or built-in defaults. The file holds the answer without its time:
/// <c>{"AOS":{"ESSENTIAL_VERSION":30,"REVIEW_VERSION":0,"URL":"","VERSION":{"1.0":{"SERVER_VERSION":1,"BUNDLE_VERSION":1,"VERSION_CODE":30}}},"NOTICE":{"English":[...]}}</c>.
/// Addresses in it that are not absolute (the notices' IMAGE_PATH, AOS_URL, IOS_URL and the store URL) are
/// taken relative to the content base address.
/// </summary>
public sealed class ServerDataSource
{
    public const string RelativePath = "server/ServerData.json";

    private readonly string? _path;
    private readonly ILogger? _log;
    private readonly object _gate = new();
    private JsonObject _inputs;
    private DateTime _stamp;
    private long _nextCheck;
    private IReadOnlyDictionary<string, (JsonObject Record, long Revision)> _platforms = new Dictionary<string, (JsonObject, long)>();

    internal ServerDataSource(string? settingJson, string? contentFolder, ILogger? log)
    {
        _log = log;
        if (!string.IsNullOrWhiteSpace(settingJson))
        {
            _inputs = Parse(settingJson, "the ServerDataJson setting");
            return;
        }
        if (contentFolder != null) _path = Path.Combine(contentFolder, RelativePath);
        _inputs = Defaults();
        if (_path != null && File.Exists(_path))
        {
            _inputs = Parse(File.ReadAllText(_path), _path);
            _stamp = File.GetLastWriteTimeUtc(_path);
        }
    }

    /// <summary>The inputs used when no file or setting gives them.</summary>
    public static JsonObject Defaults() => new()
    {
        ["AOS"] = new JsonObject
        {
            ["ESSENTIAL_VERSION"] = 30,
            ["REVIEW_VERSION"] = 0,
            ["URL"] = "",
            ["VERSION"] = new JsonObject
            {
                ["1.0"] = new JsonObject { ["SERVER_VERSION"] = 1, ["BUNDLE_VERSION"] = 1, ["VERSION_CODE"] = 30 },
            },
        },
        ["NOTICE"] = new JsonObject(),
    };

    /// <summary>Replaces the inputs (developer functions, tests).</summary>
    public void Replace(JsonObject inputs)
    {
        lock (_gate)
        {
            _inputs = (JsonObject)inputs.DeepClone();
            _nextCheck = long.MaxValue;
        }
    }

    /// <summary>The platform records the developer tools wrote; each replaces that platform's node of the inputs.</summary>
    internal void SetPlatforms(IReadOnlyDictionary<string, (JsonObject Record, long Revision)> platforms)
    {
        lock (_gate) _platforms = platforms;
    }

    /// <summary>The server-data document answered at <paramref name="now"/>.</summary>
    public JsonObject Build(long now, string contentBaseUrl)
    {
        var inputs = Current();
        var doc = new JsonObject { ["DT"] = now };
        foreach (var (key, value) in inputs)
        {
            if (key == "DT") continue;
            doc[key] = value?.DeepClone();
        }
        IReadOnlyDictionary<string, (JsonObject Record, long Revision)> platforms;
        lock (_gate) platforms = _platforms;
        foreach (var (platform, (record, _)) in platforms) doc[platform] = record.DeepClone();
        foreach (var platform in new[] { "AOS", "IOS" })
        {
            if (doc[platform] is not JsonObject node) continue;
            if (node["URL"] is JsonValue url && url.TryGetValue(out string? u)) node["URL"] = Resolve(u, contentBaseUrl);
            // The developer tools push back against this revision; the game does not read it.
            node["REVISION"] = platforms.TryGetValue(platform, out var stored) ? stored.Revision : 0;
        }
        if (doc["NOTICE"] is JsonObject notices)
        {
            foreach (var (_, list) in notices)
            {
                if (list is not JsonArray array) continue;
                foreach (var n in array)
                {
                    if (n is not JsonObject notice) continue;
                    foreach (var k in new[] { "IMAGE_PATH", "AOS_URL", "IOS_URL" })
                        if (notice[k] is JsonValue v && v.TryGetValue(out string? s)) notice[k] = Resolve(s, contentBaseUrl);
                }
            }
        }
        return doc;
    }

    private JsonObject Current()
    {
        if (_path == null) return _inputs;
        var tick = Environment.TickCount64;
        lock (_gate)
        {
            if (tick < _nextCheck) return _inputs;
            _nextCheck = tick + 1000;
            try
            {
                if (File.Exists(_path))
                {
                    var stamp = File.GetLastWriteTimeUtc(_path);
                    if (stamp != _stamp)
                    {
                        _inputs = Parse(File.ReadAllText(_path), _path);
                        _stamp = stamp;
                    }
                }
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                _log?.LogError("server data file {Path} not read, keeping the previous one: {Message}", _path, e.Message);
            }
            return _inputs;
        }
    }

    private static string Resolve(string value, string contentBaseUrl)
    {
        if (value.Length == 0 || value.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
                              || value.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return value;
        return contentBaseUrl + value.TrimStart('/');
    }

    private static JsonObject Parse(string text, string where)
    {
        try
        {
            return JsonNode.Parse(text) as JsonObject ?? throw new InvalidDataException($"{where} is not a JSON object");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{where} is not valid JSON: {e.Message}");
        }
    }
}
