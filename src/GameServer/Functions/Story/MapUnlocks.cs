using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Story;

/// <summary>The chapter-map spots a player has reached: the spot of every episode at the player's scene (the first
/// prologue's before any), and with it its chapter. A reached spot stays open in later rounds.</summary>
internal static class MapUnlocks
{
    /// <summary>Opens the spots of the episodes at the player's scene; answers the chapters whose record changed.</summary>
    public static List<int> OpenReached(JsonObject story, RuleTables tables, long now)
    {
        var scene = RuleTables.Int(story["SCENE_NUMBER"]);
        var rows = scene == 0
            ? tables.Episodes.Where(r => StoryProgress.Type(r) == StoryProgress.Prologue).Take(1)
            : tables.Episodes.Where(r => StoryProgress.Current(r) == scene && StoryProgress.Type(r) != StoryProgress.Gift);
        var changed = new List<int>();
        foreach (var row in rows.ToList())
        {
            var index = StoryProgress.Index(row);
            var spot = tables.Rows("STORY_MAP").FirstOrDefault(s =>
                (s["DIRECTION_INDEX"] as JsonArray ?? new JsonArray()).Any(d => RuleTables.Int(d, "INDEX") == index));
            if (spot == null) continue;
            var chapter = RuleTables.Int(spot, "CHAPTER");
            var unlock = RuleCall.Obj(RuleCall.Obj(story, "UNLOCK"), RuleCall.Key(chapter));
            unlock["CHAPTER"] = chapter;
            var spots = RuleCall.Obj(unlock, "INDEX");
            var key = RuleCall.Key(RuleTables.Int(spot, "INDEX"));
            if (spots.ContainsKey(key)) continue;
            spots[key] = now;
            if (!changed.Contains(chapter)) changed.Add(chapter);
        }
        return changed;
    }

    /// <summary>Opens the reached spots of the call's player and puts the changed chapter records in the reply.</summary>
    public static void OpenReached(RuleCall c)
    {
        var changed = OpenReached(c.Story, c.Tables, c.Now);
        if (changed.Count == 0) return;
        c.Changed();
        foreach (var chapter in changed) c.ReplyStoryEntry("UNLOCK", RuleCall.Key(chapter));
    }
}
