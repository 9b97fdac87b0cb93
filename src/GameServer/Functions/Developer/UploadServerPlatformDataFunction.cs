/*
 * Stores a new version record for one platform, guarding against overwriting a change the sender
 * has not seen. The request's fields are checked first, then the record is parsed and tested by
 * PlatformRecord.Problems, and only then saved against the base revision. A reload puts it into
 * the server-data answer.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillmere.GameServer.Data;

namespace Quillmere.GameServer.Functions.Developer;

/// <summary>"uploadServerPlatformData": replaces one platform's version record, only when it was pulled from the
/// record now stored (its <c>BASE_REVISION</c>) and it keeps the record's rules.</summary>
internal sealed class UploadServerPlatformDataFunction : IDeveloperFunction
{
    public string Name => "uploadServerPlatformData";

    public async Task<JsonObject> RunAsync(JsonObject argument, DeveloperCall call)
    {
        var platform = argument["PLATFORM"] is JsonValue p && p.TryGetValue(out string? s) ? s : null;
        if (platform == null || !PlatformRecord.Platforms.Contains(platform))
            throw new FunctionException(ErrorCodes.BadRequest, "PLATFORM is none of " + string.Join(", ", PlatformRecord.Platforms));
        if (argument["DATA"] is not JsonValue d || !d.TryGetValue(out string? text))
            throw new FunctionException(ErrorCodes.BadRequest, "DATA is missing or not the record as JSON text");
        // 0 is a valid base: the server-data answer gives REVISION 0 for a platform without a
        // stored record.
        if (argument["BASE_REVISION"] is not JsonValue b || !b.TryGetValue(out long baseRevision) || baseRevision < 0)
            throw new FunctionException(ErrorCodes.StaleRecord, "BASE_REVISION is missing: pull the record from this server first");

        JsonObject? record;
        try
        {
            record = JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            // Malformed text joins valid JSON that is not an object in the single refusal below.
            record = null;
        }
        if (record == null) throw new FunctionException(ErrorCodes.BadRequest, "DATA is not a JSON object");
        var problems = PlatformRecord.Problems(record);
        if (problems.Count > 0) throw new FunctionException(ErrorCodes.BadRequest, string.Join("; ", problems));

        // A null result means the base is out of date. If two tools both pulled revision 4 and one
        // has since saved, the other is refused here, before the reload, and must pull again.
        var revision = await call.Data.Store.SavePlatformAsync(platform, text, baseRevision, call.Now, call.Aborted)
            ?? throw new FunctionException(ErrorCodes.StaleRecord,
                $"the {platform} record changed on the server since revision {baseRevision} was pulled: pull again");
        await call.Data.LoadAsync(call.Aborted);
        return new JsonObject { ["PLATFORM"] = platform, ["REVISION"] = revision };
    }
}
