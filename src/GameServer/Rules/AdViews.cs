using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Quillmere.GameServer.Rules;

/// <summary>
/// Rewarded views of one player, kept in the server's part of the document. The server issues the view id when a
/// video starts and accepts its report only once the video's length has passed on the server clock, so a made-up
/// id counts for nothing and a forged report is no faster than a watched video. Each accepted view is good for
/// one request with <c>AD</c>.
/// </summary>
public static class AdViews
{
    /// <summary>A view not used within this time lapses.</summary>
    public const long Lifetime = 60 * 60 * 1000L;
    /// <summary>Unused views a player may hold at once; more reports are refused.</summary>
    public const int MaxHeld = 5;
    /// <summary>Started views a player may have open; starting another forgets the oldest.</summary>
    public const int MaxStarted = 5;

    /// <summary>What a report came to.</summary>
    public enum Report { Accepted, UnknownView, TooEarly, TooManyHeld }

    /// <summary>Opens a view of <paramref name="lengthMs"/>; answers its id.</summary>
    public static string Start(JsonObject server, string adUnitId, long lengthMs, long now)
    {
        var started = RuleCall.Obj(server, "AD_STARTED");
        foreach (var (k, v) in started.ToList())
            if (RuleTables.Long((v as JsonObject)?["AT"]) + Lifetime <= now) started.Remove(k);
        while (started.Count >= MaxStarted) started.Remove(started.First().Key);
        var id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        started[id] = new JsonObject { ["AT"] = now, ["LEN"] = lengthMs, ["UNIT"] = adUnitId };
        return id;
    }

    /// <summary>A finished view: accepted once its length has passed since it started, and then held for one request.</summary>
    public static Report Finish(JsonObject server, string viewId, long now)
    {
        if (server["AD_STARTED"] is not JsonObject started || started[viewId] is not JsonObject view) return Report.UnknownView;
        if (now < RuleTables.Long(view["AT"]) + RuleTables.Long(view["LEN"])) return Report.TooEarly;
        var views = RuleCall.Obj(server, "AD_VIEWS");
        Expire(views, now);
        if (views.Count >= MaxHeld) return Report.TooManyHeld;
        started.Remove(viewId);
        views[viewId] = now;
        return Report.Accepted;
    }

    public static bool TryTake(JsonObject server, long now)
    {
        if (server["AD_VIEWS"] is not JsonObject views) return false;
        Expire(views, now);
        if (views.Count == 0) return false;
        views.Remove(views.First().Key);
        return true;
    }

    public static int Held(JsonObject server, long now)
    {
        if (server["AD_VIEWS"] is not JsonObject views) return 0;
        return views.Count(v => RuleTables.Long(v.Value) + Lifetime > now);
    }

    private static void Expire(JsonObject views, long now)
    {
        foreach (var (k, v) in views.ToList())
            if (RuleTables.Long(v) + Lifetime <= now) views.Remove(k);
    }
}
