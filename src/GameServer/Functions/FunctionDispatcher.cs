using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Quillmere.GameServer.Data;
using Quillmere.GameServer.Identity;
using Quillmere.GameServer.Storage;

namespace Quillmere.GameServer.Functions;

/// <summary>An answer of a function call: the HTTP status and the result text.</summary>
public readonly record struct FunctionAnswer(int Status, string Text);

/// <summary>
/// Runs one call: parses the argument, finds the operation by name and API type, checks the session and the
/// envelope's user, and runs the operation on the player's row with one atomic, version-checked write, again on a fresh copy
/// (a bounded number of times) when a concurrent call of the same player wrote first.
/// </summary>
internal sealed class FunctionDispatcher(
    FunctionRegistry registry, IGameStore store, TokenService tokens, ServerDataSource serverData,
    TimeProvider clock, ILogger log, Func<string> contentBaseUrl, Func<JsonObject?, Rules.RuleTables>? tables = null)
{
    public const int MaxAttempts = 10;

    internal static readonly JsonSerializerOptions ReplyJson = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = false,
    };

    public async Task<FunctionAnswer> CallAsync(string name, string body, string? bearer, CancellationToken ct)
    {
        if (!FunctionRegistry.KnownNames.Contains(name) && !registry.HasName(name))
            return Error(ErrorCodes.UnknownFunction, "no function of that name");

        JsonObject? argument = null;
        if (!string.IsNullOrWhiteSpace(body))
        {
            argument = Http.StrictJson.ParseObject(body, out var malformed);
            if (argument == null) return Error(ErrorCodes.BadRequest, $"the argument is not a JSON object: {malformed}");
        }

        int? apiType = null;
        if (registry.UsesApiType(name))
        {
            if (argument?["API_TYPE"] is not JsonValue t || !t.TryGetValue(out int type))
                return Error(ErrorCodes.BadRequest, "API_TYPE is missing or not a number");
            apiType = type;
        }

        var function = registry.Find(name, apiType);
        if (function == null)
            return Error(ErrorCodes.NotImplemented,
                apiType == null ? $"{name} is not offered by this server yet" : $"{name} API type {apiType} is not offered by this server yet");

        try
        {
            if (function.Access == PlayerAccess.None)
            {
                var context = new FunctionContext(name, apiType, null, argument, Now(), new PlayerDocument(null), serverData, contentBaseUrl(), ct, tables?.Invoke(argument));
                return Ok(await function.RunAsync(context));
            }

            if (!tokens.TryReadSession(bearer, out var session))
                return new FunctionAnswer(401, AuthError("unauthenticated", "sign in first"));
            var uuid = argument?["UUID"] is JsonValue u && u.TryGetValue(out string? s) ? s : null;
            if (uuid != session.Uid)
                return Error(ErrorCodes.UserMismatch, "UUID is not the signed-in user");

            var replyKey = (function as Rules.Rule)?.ReplyKey(argument);
            for (var attempt = 1; attempt <= MaxAttempts; attempt++)
            {
                await using var tx = await store.BeginPlayerAsync(session.Uid, replyKey, ct, function.ReadsClears);
                if (!tx.AccountExists) return new FunctionAnswer(401, AuthError("user-not-found", "the account no longer exists"));
                if (tx.Session != session.Session) return Error(ErrorCodes.DuplicateAccess, "signed in on another device");
                // A repeat of a request that already changed the player answers the first reply and changes nothing.
                if (tx.StoredReply != null) return new FunctionAnswer(200, tx.StoredReply);
                JsonObject? doc = null;
                if (tx.Document != null)
                    doc = JsonNode.Parse(tx.Document) as JsonObject ?? throw new InvalidDataException("stored document is not an object");
                else if (function.Access == PlayerAccess.Existing)
                    return Error(ErrorCodes.NoPlayer, "the player has no document yet: sign-in load first");

                var player = new PlayerDocument(doc, tx.Ledger, tx.Clears, tx.ClearsUnread);
                var now = Now();
                var context = new FunctionContext(name, apiType, session.Uid, argument, now, player, serverData, contentBaseUrl(), ct, tables?.Invoke(argument));
                JsonObject reply;
                try
                {
                    reply = await function.RunAsync(context);
                }
                catch (FunctionException e)
                {
                    return Error(e.Code, e.Message);
                }
                if (player.Changed) player.MoveOutOfDocument();
                var replyText = context.AnswerDocument ? DocumentAnswer(player) : reply.ToJsonString(ReplyJson);
                if (player.Changed)
                {
                    var write = new PlayerWrite(player.Document.ToJsonString(ReplyJson), now,
                        player.LedgerChanged ? player.Ledger.ToJsonString(ReplyJson) : null,
                        replyKey, replyKey == null ? null : replyText,
                        player.ClearsChanged ? player.Clears.ToJsonString(ReplyJson) : null);
                    if (!await tx.TryWriteAsync(write, ct))
                    {
                        // Someone else wrote first: wait a little (spread the racers) and run again on the new document.
                        await Task.Delay(Random.Shared.Next(1, 3 * attempt), ct);
                        continue;
                    }
                }
                if (context.DeleteAccountAfterCommit)
                {
                    if (!await store.DeleteAccountAsync(session.Uid, ct))
                        return Error(ErrorCodes.NoPlayer, "the account was already gone");
                }
                return new FunctionAnswer(200, replyText);
            }
            log.LogWarning("call {Function} gave up after {Attempts} conflicting attempts", name, MaxAttempts);
            return Error(ErrorCodes.Busy, "too many concurrent changes, try again");
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e)
        {
            log.LogError("call {Function} failed: {Type}: {Message}", name, e.GetType().Name, e.Message);
            return new FunctionAnswer(500, ErrorText(ErrorCodes.Internal, "server failure"));
        }
    }

    [ThreadStatic] private static ArrayBufferWriter<byte>? t_answerBuffer;
    [ThreadStatic] private static Utf8JsonWriter? t_answerWriter;

    /// <summary>The document as the game sees it: every part but the server's own, with the clear records back
    /// under STORY, written without a copy.</summary>
    internal static string DocumentAnswer(PlayerDocument player)
    {
        var doc = player.Document;
        var buffer = t_answerBuffer ??= new ArrayBufferWriter<byte>(16 * 1024);
        buffer.ResetWrittenCount();
        var w = t_answerWriter ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = ReplyJson.Encoder });
        w.Reset(buffer);
        w.WriteStartObject();
        foreach (var (key, value) in doc)
        {
            if (key == "SERVER") continue;
            w.WritePropertyName(key);
            if (key == "STORY" && value is JsonObject story) WriteStory(w, story, player);
            else WriteValue(w, value);
        }
        w.WriteEndObject();
        w.Flush();
        var text = Encoding.UTF8.GetString(buffer.WrittenSpan);
        // A rare huge document should not keep its buffer alive on the thread.
        if (buffer.Capacity > 1024 * 1024) { t_answerBuffer = null; t_answerWriter = null; }
        return text;
    }

    private static void WriteStory(Utf8JsonWriter w, JsonObject story, PlayerDocument player)
    {
        w.WriteStartObject();
        foreach (var (key, value) in story)
        {
            w.WritePropertyName(key);
            WriteValue(w, value);
        }
        // Still under STORY when the call neither changed the player nor read the records.
        if (!story.ContainsKey("CLEAR"))
        {
            w.WritePropertyName("CLEAR");
            if (player.UnreadClearsText is { } stored) w.WriteRawValue(stored);
            else player.Clears.WriteTo(w, ReplyJson);
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, JsonNode? value)
    {
        if (value == null) w.WriteNullValue();
        else value.WriteTo(w, ReplyJson);
    }

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();

    private static FunctionAnswer Ok(JsonObject reply) => new(200, reply.ToJsonString(ReplyJson));

    private static FunctionAnswer Error(int code, string message) => new(200, ErrorText(code, message));

    internal static string ErrorText(int code, string message) =>
        new JsonObject { ["ERROR"] = new JsonObject { ["CODE"] = code, ["MESSAGE"] = message } }.ToJsonString(ReplyJson);

    internal static string AuthError(string code, string message) =>
        new JsonObject { ["error"] = new JsonObject { ["code"] = code, ["message"] = message } }.ToJsonString(ReplyJson);
}
