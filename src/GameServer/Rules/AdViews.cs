using System.Text.Json.Nodes;

namespace Quillmere.GameServer.Rules;

/// <summary>Finished rewarded views reported by the advertisement service, each good for one request with <c>AD</c>.</summary>
public static class AdViews
{
    /// <summary>A view not used within this time lapses.</summary>
    public const long Lifetime = 60 * 60 * 1000L;
    /// <summary>Unused views a player may hold at once; more reports are refused.</summary>
    public const int MaxHeld = 5;
    private const int RememberedIds = 64;

    /// <summary>Records a view; false for a view id already reported or too many held.</summary>
    public static bool Record(JsonObject server, string viewId, long now)
    {
        var views = RuleCall.Obj(server, "AD_VIEWS");
        var seen = RuleCall.Obj(server, "AD_SEEN");
        Expire(views, now);
        if (views.ContainsKey(viewId) || seen.ContainsKey(viewId) || views.Count >= MaxHeld) return false;
        views[viewId] = now;
        seen[viewId] = now;
        while (seen.Count > RememberedIds) seen.Remove(seen.First().Key);
        return true;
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
