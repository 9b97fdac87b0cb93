/*
 * Accepts analytics batches and topic subscription changes, checks their shape and hands them to
 * the store. Analytics is lenient per event: an unusable entry is skipped while the rest are kept.
 * Messaging is strict, and one bad field refuses the request. Neither needs a signed-in user.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Quillmere.GameServer.Functions;
using Quillmere.GameServer.Storage;

namespace Quillmere.GameServer.Http;

/// <summary>The analytics sink ("/analytics") and the topic subscriptions ("/messaging/...").</summary>
internal static partial class SinkRoutes
{
    /// <summary>
    /// The refusal message in Map spells this number out, so the two must change together.
    /// </summary>
    public const int MaxEventsPerPost = 100;

    /// <summary>
    /// One letter, then up to 39 letters, digits or underscores: "level_up" matches, "2nd_try" does
    /// not.
    /// </summary>
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]{0,39}$")]
    private static partial Regex EventName();

    [GeneratedRegex("^[A-Za-z0-9_.~-]{1,100}$")]
    private static partial Regex TopicOrDevice();

    public static void Map(IEndpointRouteBuilder app, ServerServices s)
    {
        app.MapPost("/analytics", async (HttpContext http) =>
        {
            var body = await HttpHelpers.ReadObjectAsync(http.Request, http.RequestAborted);
            if (body?["events"] is not JsonArray events || events.Count > MaxEventsPerPost)
                return HttpHelpers.AuthError(400, "invalid-argument", "events must be an array of at most 100 events");
            // A session that cannot be read leaves the uid null and the events are stored without
            // a user.
            string? uid = s.Tokens.TryReadSession(HttpHelpers.Bearer(http.Request), out var claims) ? claims.Uid : null;
            var records = new List<AnalyticsRecord>();
            foreach (var e in events)
            {
                if (e is not JsonObject o) continue;
                var name = HttpHelpers.Text(o, "name");
                if (name == null || !EventName().IsMatch(name)) continue;
                var parameters = o["params"] as JsonObject ?? new JsonObject();
                // A missing, textual or fractional time becomes 0. The server's own time is stored
                // beside it, so the record still has a usable time.
                long clientTime = o["time"] is JsonValue t && t.TryGetValue(out long ms) ? ms : 0;
                records.Add(new AnalyticsRecord(uid, name, parameters.ToJsonString(FunctionDispatcher.ReplyJson), clientTime, s.Now));
            }
            await s.Store.AddAnalyticsAsync(records, http.RequestAborted);
            // Counts what was kept: 10 events sent with 3 skipped answers 7.
            return HttpHelpers.Json(new JsonObject { ["stored"] = records.Count });
        });

        app.MapPost("/messaging/{action}", async (HttpContext http, string action) =>
        {
            // Only these two words pass, so the comparison further down can treat anything but
            // "subscribe" as unsubscribe.
            if (action != "subscribe" && action != "unsubscribe") return Results.NotFound();
            var body = await HttpHelpers.ReadObjectAsync(http.Request, http.RequestAborted);
            var device = HttpHelpers.Text(body, "device");
            var topic = HttpHelpers.Text(body, "topic");
            if (device == null || topic == null || !TopicOrDevice().IsMatch(device) || !TopicOrDevice().IsMatch(topic))
                return HttpHelpers.AuthError(400, "invalid-argument", "device and topic are required");
            await s.Store.SetTopicAsync(device, topic, action == "subscribe", http.RequestAborted);
            return Results.NoContent();
        });
    }
}
