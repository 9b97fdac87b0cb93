/*
 * Maps the endpoints onto edits of the server's part of a player's document. Each player endpoint
 * validates its input, then hands UpdateAsync a function that reads or edits that part in memory
 * and returns an Outcome; UpdateAsync checks the session, loads the document, runs the function
 * and decides from the Outcome whether to write. A lost write is retried on a freshly loaded
 * document, so the function can run several times per request and must keep its effects inside the
 * object it is given. Only the offers list works without a session.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Quillmere.GameServer.Functions;
using Quillmere.GameServer.Http;

namespace Quillmere.GameServer.Rules;

/// <summary>
/// What the advertisement and offerwall services tell the server, outside the game's functions:
/// POST "ads/rewarded-start" {adUnitId} issues the id of a rewarded view that starts now and answers its length;
/// POST "ads/rewarded-view" {viewId} reports it finished, accepted once that length has passed;
/// GET "offerwall/offers", GET "offerwall/balance", POST "offerwall/complete" {offerId} (each offer once per
/// player) and POST "offerwall/spend" {amount} keep the player's offerwall balance. Only spent offerwall currency
/// can be taken into the game ("shop" API type 4).
/// </summary>
internal static class RewardRoutes
{
    /// <summary>
    /// Only Changed with status 200 leads to a write; any other combination sends the answer and
    /// discards whatever was edited in memory.
    /// </summary>
    private sealed record Outcome(bool Changed, JsonObject Answer, int Status = 200);

    /// <summary>
    /// Changed is false, so edits made before the refusal are dropped too, such as the lapsed views
    /// AdViews.Finish removes before it reports TooManyHeld.
    /// </summary>
    private static Outcome Refuse(int status, string code, string message) =>
        new(false, new JsonObject { ["error"] = new JsonObject { ["code"] = code, ["message"] = message } }, status);

    public static void Map(IEndpointRouteBuilder app, ServerServices s)
    {
        app.MapPost("/ads/rewarded-start", async (HttpContext http) =>
        {
            var body = await HttpHelpers.ReadObjectAsync(http.Request, http.RequestAborted);
            var unit = HttpHelpers.Text(body, "adUnitId") ?? "";
            // The unit id is stored in the player's document with the started view, so its length
            // is capped.
            if (unit.Length > 100) return HttpHelpers.AuthError(400, "invalid-argument", "adUnitId is too long");
            // The length is copied into the view when it starts, so Finish judges the view by that
            // stored value and not by the current option.
            var length = (long)s.Options.RewardedAdLength.TotalMilliseconds;
            return await UpdateAsync(s, http, server =>
            {
                // A retry draws a new id; the one answered belongs to the attempt that was
                // actually written.
                var id = AdViews.Start(server, unit, length, s.Now);
                return new Outcome(true, new JsonObject { ["viewId"] = id, ["lengthMs"] = length });
            });
        });

        app.MapPost("/ads/rewarded-view", async (HttpContext http) =>
        {
            var body = await HttpHelpers.ReadObjectAsync(http.Request, http.RequestAborted);
            var viewId = HttpHelpers.Text(body, "viewId");
            if (string.IsNullOrEmpty(viewId) || viewId.Length > 100) return HttpHelpers.AuthError(400, "invalid-argument", "viewId is required");
            // Acceptance removes the started entry, so reporting the same id twice gives 404 the
            // second time. The refusals leave it open for a later report: a view started at
            // 1,000,000 with length 30,000 is too early at 1,029,999 and can be accepted from
            // 1,030,000.
            return await UpdateAsync(s, http, server => AdViews.Finish(server, viewId, s.Now) switch
            {
                AdViews.Report.Accepted => new Outcome(true, new JsonObject { ["accepted"] = true, ["held"] = AdViews.Held(server, s.Now) }),
                AdViews.Report.TooEarly => Refuse(409, "too-early", "the video has not run its length yet"),
                AdViews.Report.TooManyHeld => Refuse(409, "too-many-views", "unused views are held already"),
                _ => Refuse(404, "unknown-view", "no such rewarded view was started"),
            });
        });

        app.MapGet("/offerwall/offers", () => HttpHelpers.Json(new JsonObject { ["offers"] = Offers(s) }));

        // A block body with a value: an expression-bodied handler would bind as a plain request delegate and
        // drop its answer.
        app.MapGet("/offerwall/balance", async (HttpContext http) =>
        {
            return await UpdateAsync(s, http, server => new Outcome(false, Balance(server)));
        });

        app.MapPost("/offerwall/complete", async (HttpContext http) =>
        {
            var body = await HttpHelpers.ReadObjectAsync(http.Request, http.RequestAborted);
            // An id sent as a JSON number falls back to its raw text, so 7 becomes "7" and can
            // match the text ids that Offers builds.
            var offerId = HttpHelpers.Text(body, "offerId") ?? body?["offerId"]?.ToJsonString();
            var offer = Offers(s).OfType<JsonObject>().FirstOrDefault(o => HttpHelpers.Text(o, "id") == offerId);
            if (offer == null) return HttpHelpers.AuthError(404, "no-offer", "no such offer");
            return await UpdateAsync(s, http, server =>
            {
                var wall = RuleCall.Obj(server, "OFFERWALL");
                var done = RuleCall.Obj(wall, "DONE");
                // A repeated completion is answered with status 200 and credited false, not an
                // error, so a client may resend after losing a reply. The check runs again on each
                // retry and so also sees a credit that a competing request wrote first.
                if (done.ContainsKey(offerId!)) return new Outcome(false, Credited(Balance(server), false));
                // The DONE mark and the credit go out in the same document write, so neither is
                // stored without the other. With a balance of 20, an offer of 50 gives 70, and a
                // repeat still answers 70.
                done[offerId!] = s.Now;
                wall["BALANCE"] = RuleTables.Int(wall["BALANCE"]) + RuleTables.Int(offer["amount"]);
                return new Outcome(true, Credited(Balance(server), true));
            });
        });

        app.MapPost("/offerwall/spend", async (HttpContext http) =>
        {
            var body = await HttpHelpers.ReadObjectAsync(http.Request, http.RequestAborted);
            // A missing or non-numeric amount reads as 0 and is refused below; a fraction is cut,
            // so 2.9 spends 2 and 0.5 is refused.
            var amount = RuleTables.Int(body?["amount"]);
            if (amount <= 0) return HttpHelpers.AuthError(400, "invalid-argument", "amount must be positive");
            return await UpdateAsync(s, http, server =>
            {
                var wall = RuleCall.Obj(server, "OFFERWALL");
                var balance = RuleTables.Int(wall["BALANCE"]);
                // Compared inside the function so that every retry tests the balance just loaded,
                // which keeps it from going negative when two spends compete.
                if (amount > balance) return Refuse(409, "insufficient", $"the balance is {balance}");
                // Spending moves currency and does not destroy it: from balance 70 and claim 0, an
                // amount of 30 leaves 40 and 30. CLAIM adds up over several spends.
                wall["BALANCE"] = balance - amount;
                wall["CLAIM"] = RuleTables.Int(wall["CLAIM"]) + amount;
                return new Outcome(true, Balance(server));
            });
        });
    }

    private static JsonObject Credited(JsonObject answer, bool credited)
    {
        answer["credited"] = credited;
        return answer;
    }

    /// <summary>
    /// Reads without RuleCall.Obj, so asking for a balance creates nothing; a player with no
    /// OFFERWALL part has 0.
    /// </summary>
    private static JsonObject Balance(JsonObject server)
    {
        var wall = server["OFFERWALL"] as JsonObject;
        return new JsonObject { ["balance"] = RuleTables.Int(wall?["BALANCE"]) };
    }

    /// <summary>The offers, from the OFFERWALL table (<c>ID</c>, <c>AMOUNT</c>).</summary>
    private static JsonArray Offers(ServerServices s)
    {
        var list = new JsonArray();
        // ID is turned into text because completions are matched and recorded in DONE by string
        // key.
        foreach (var row in s.Tables.Rows("OFFERWALL"))
            list.Add(new JsonObject { ["id"] = RuleTables.Int(row, "ID").ToString(), ["amount"] = RuleTables.Int(row, "AMOUNT") });
        return list;
    }

    /// <summary>Runs a change of the signed-in player's server part with one version-checked write.</summary>
    private static async Task<IResult> UpdateAsync(ServerServices s, HttpContext http, Func<JsonObject, Outcome> change)
    {
        if (!s.Tokens.TryReadSession(HttpHelpers.Bearer(http.Request), out var session))
            return HttpHelpers.AuthError(401, "unauthenticated", "sign in first");
        for (var attempt = 0; attempt < FunctionDispatcher.MaxAttempts; attempt++)
        {
            await using var tx = await s.Store.BeginPlayerAsync(session.Uid, null, http.RequestAborted, readClears: false);
            // The token's session must equal the one stored for the account, so a readable token
            // from a replaced session is refused.
            if (!tx.AccountExists || tx.Session != session.Session) return HttpHelpers.AuthError(401, "unauthenticated", "session ended");
            if (tx.Document == null || JsonNode.Parse(tx.Document) is not JsonObject doc)
                return HttpHelpers.AuthError(409, "no-player", "sign-in load first");
            // ServerPart returns the live SERVER object inside doc, creating it if absent, so the
            // function's edits are part of what is serialized below.
            var outcome = change(RuleCall.ServerPart(doc));
            if (!outcome.Changed || outcome.Status != 200) return HttpHelpers.Json(outcome.Answer, outcome.Status);
            if (!await tx.TryWriteAsync(new Storage.PlayerWrite(doc.ToJsonString(FunctionDispatcher.ReplyJson), s.Now), http.RequestAborted))
            {
                // The write did not go through, so the next attempt reloads and reapplies the
                // change. The random pause grows with each attempt (1 to 2 ms, then 1 to 5, then 1
                // to 8) to spread competing requests apart.
                await Task.Delay(Random.Shared.Next(1, 3 * (attempt + 1)));
                continue;
            }
            return HttpHelpers.Json(outcome.Answer);
        }
        return HttpHelpers.AuthError(503, "busy", "try again");
    }
}
