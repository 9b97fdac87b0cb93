using System.Text.Json.Nodes;
using Quillmere.GameServer.Data;

namespace Quillmere.Tools.Developer;

/// <summary>Pulls the platform record from the game server ("onGetServerData") and pushes it back
/// ("uploadServerPlatformData"), refusing what would break the clients' start.</summary>
public sealed class PlatformDataUploader(BaseDataUploader uploader, TextWriter output)
{
    public static string ServerKey(Uri server) => server.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/";

    public async Task<FunctionResult> ReqLoadServerPlatform(CancellationToken ct = default)
    {
        var result = await uploader.RequestAsync("onGetServerData", null, ct);
        if (result.IsError || result.Reply == null) output.WriteLine("ReqLoadServerPlatform :: failed");
        return result;
    }

    public Task<FunctionResult> ReqUploadServerPlatform(string platform, string record, long baseRevision, CancellationToken ct = default) =>
        uploader.RequestAsync("uploadServerPlatformData",
            new JsonObject { ["PLATFORM"] = platform, ["DATA"] = record, ["BASE_REVISION"] = baseRevision }, ct);

    /// <summary>Loads the record into the setting. A failed pull keeps the entries but marks the setting as not pulled.</summary>
    public async Task PullAsync(PlatformVersionSetting setting, CancellationToken ct)
    {
        var result = await ReqLoadServerPlatform(ct);
        if (result.IsError || result.Reply == null)
        {
            setting.m_PulledFrom = "";
            throw new ToolException("pull failed, the record is marked as not pulled: " + result.Text);
        }
        setting.ParseToPlatform(result.Reply, output);
        setting.m_PulledFrom = ServerKey(uploader.Server);
        foreach (var p in new[] { "AOS", "IOS" })
        {
            if (!setting.m_Revision.TryGetValue(p, out var rev)) output.WriteLine($"{p}: no record on the server");
            else output.WriteLine($"{p}: revision {rev}, essential {setting.Essential(p)}, review {setting.Review(p)}, {setting.Entries(p).Count} entries, URL {setting.Url(p)}");
        }
    }

    /// <summary>What keeps the platform from being pushed: always-refused problems first, then those --force lets through.</summary>
    public static (List<string> Refused, List<string> Forcible) Problems(PlatformVersionSetting setting, string platform)
    {
        var refused = PlatformRecord.Problems(setting.BuildRecord(platform))
            .Where(p => !p.Contains("STATE", StringComparison.Ordinal)).ToList();
        var forcible = new List<string>();
        foreach (var e in setting.UnknownStates(platform))
            forcible.Add($"{platform} entry \"{e.VERSION_NAME}\" has an unknown STATE (would be written as \"{setting.kARRAY_STATE[0]}\")");
        if (!setting.CheckValidVersion(platform, out var message)) forcible.Add(message);
        return (refused, forcible);
    }

    /// <summary>Pushes the given platforms (all the setting holds when none): only a record pulled from this server,
    /// each platform at the revision it was pulled at; each pushed platform's revision is then kept in the setting.</summary>
    public async Task PushAsync(PlatformVersionSetting setting, IReadOnlyCollection<string> platforms, bool force, CancellationToken ct)
    {
        var server = ServerKey(uploader.Server);
        if (setting.m_PulledFrom.Length == 0)
            throw new ToolException("the record was not pulled (or its last pull failed): run platform pull first");
        if (setting.m_PulledFrom != server)
            throw new ToolException($"the record was pulled from {setting.m_PulledFrom}, not from {server}: pull from this server first");
        var targets = platforms.Count > 0 ? platforms.Select(p => p.ToUpperInvariant()).ToList() : setting.Platforms().ToList();
        if (targets.Count == 0) throw new ToolException("the record holds no platform to push");
        foreach (var p in targets)
        {
            if (p is not ("AOS" or "IOS")) throw new ToolException($"unknown platform {p} (AOS or IOS)");
            var (refused, forcible) = Problems(setting, p);
            if (refused.Count > 0) throw new ToolException($"{p} refused:\n  " + string.Join("\n  ", refused));
            if (forcible.Count > 0 && !force)
                throw new ToolException($"{p} refused (--force pushes it anyway):\n  " + string.Join("\n  ", forcible));
            foreach (var f in forcible) output.WriteLine("forced: " + f);
        }
        foreach (var p in targets)
        {
            var text = setting.BuildRecord(p).ToJsonString();
            output.WriteLine("Upload Json : " + text);
            var result = await ReqUploadServerPlatform(p, text, setting.m_Revision.GetValueOrDefault(p), ct);
            if (result.IsError) throw new ToolException($"{p} push failed: " + result.Text);
            setting.m_Revision[p] = result.Reply!["REVISION"]!.GetValue<long>();
            output.WriteLine($"{p}: pushed, now revision {setting.m_Revision[p]}");
        }
    }
}
