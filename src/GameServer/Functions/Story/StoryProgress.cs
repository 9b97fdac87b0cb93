using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Story;

/// <summary>Where the player stands in the episode table and what the player may play next.</summary>
internal static class StoryProgress
{
    public const int Prologue = 0, Main = 1, Critical = 2, Gift = 3, BadEnding = 4, Special = 5, Memory = 6,
        Hidden = 7, Event = 8, CharacterEnding = 9, EndingSelect = 10, NormalEnding = 11;

    public static int Type(JsonObject row) => RuleTables.Int(row, "TYPE");
    public static int Index(JsonObject row) => RuleTables.Int(row, "INDEX");
    public static int Current(JsonObject row) => RuleTables.Int(row["SCENE_NUMBER"], "CURRENT");
    public static int Next(JsonObject row) => RuleTables.Int(row["SCENE_NUMBER"], "NEXT");

    public static JsonObject Episode(RuleCall c, int index) =>
        c.Tables.Episode(index) ?? throw RuleCall.Fail(RuleErrors.NoSuchRow, $"no episode {index}");

    public static int Scene(RuleCall c) => RuleTables.Int(c.Story["SCENE_NUMBER"]);
    public static int Round(RuleCall c) => Math.Max(1, RuleTables.Int(c.Story["ROUND"]));

    public static JsonObject? Clear(RuleCall c, int index) => c.Clears[RuleCall.Key(index)] as JsonObject;

    public static bool IsCleared(RuleCall c, int index) => Clear(c, index) != null;

    /// <summary>Do the row's conditions hold (favour, owned item, cleared episode, any ending)?</summary>
    public static bool Conditions(RuleCall c, JsonObject row)
    {
        foreach (var cond in (row["IF"] as JsonArray ?? new JsonArray()).OfType<JsonObject>())
        {
            var need = RuleTables.Int(cond, "NEED_INDEX");
            var qty = RuleTables.Int(cond, "NEED_QTY");
            var ok = RuleTables.Int(cond, "NEED_TYPE") switch
            {
                1 => c.Favor(need) >= qty,
                2 => c.Qty(need) >= Math.Max(1, qty),
                3 => IsCleared(c, need),
                5 => AnyEndingCleared(c),
                _ => true,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>Where an episode's slot is recorded when it is unlocked: its map spot, or, for an episode off the
    /// map (the route endings), the episode itself under its chapter.</summary>
    public static (int Chapter, int Slot) SlotOf(RuleCall c, JsonObject row)
    {
        var index = Index(row);
        var spot = c.Tables.Rows("STORY_MAP").FirstOrDefault(s =>
            (s["DIRECTION_INDEX"] as JsonArray ?? new JsonArray()).Any(d => RuleTables.Int(d, "INDEX") == index));
        return spot != null ? (RuleTables.Int(spot, "CHAPTER"), RuleTables.Int(spot, "INDEX")) : (RuleTables.Int(row, "CHAPTER"), index);
    }

    public static bool IsUnlocked(RuleCall c, JsonObject row)
    {
        var (chapter, slot) = SlotOf(c, row);
        return (c.Story["UNLOCK"]?[RuleCall.Key(chapter)]?["INDEX"] as JsonObject)?.ContainsKey(RuleCall.Key(slot)) == true;
    }

    public static bool AnyEndingCleared(RuleCall c) =>
        c.Tables.Episodes.Any(r => Type(r) is CharacterEnding or NormalEnding or Hidden && IsCleared(c, Index(r)));

    /// <summary>May the player enter this episode now? The main line only at the player's position, side
    /// episodes when their conditions hold (a gift episode once the gift unlocked it), and anything cleared before.</summary>
    public static bool CanPlay(RuleCall c, JsonObject row)
    {
        var index = Index(row);
        if (IsCleared(c, index)) return true;
        var type = Type(row);
        if (type == Gift) return (c.Doc["GIFT_STORY"] as JsonObject)?.ContainsKey(RuleCall.Key(index)) == true;
        if (Current(row) == 0) return Conditions(c, row);
        if (IsUnlocked(c, row)) return true;
        var scene = Scene(c);
        if (scene == 0) return type == Prologue && c.Tables.Episodes.FirstOrDefault(r => Type(r) == Prologue) == row;
        return (Current(row) == scene || IsExtraOfScene(c, row)) && Conditions(c, row);
    }

    /// <summary>Is the row the extra episode of an episode at the player's scene (spending a date alone)?</summary>
    public static bool IsExtraOfScene(RuleCall c, JsonObject row)
    {
        var current = Current(row);
        var scene = Scene(c);
        return current != 0 && scene != 0 && c.Tables.Episodes.Any(r => Current(r) == scene && RuleTables.Int(r, "EX_SCENE_NUMBER") == current);
    }
}
