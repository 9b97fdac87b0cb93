using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Story;

/// <summary>"story" 11: the next step of a chapter's progress reward once enough of its episodes are cleared; doubled after a reported rewarded view.</summary>
public sealed class ProgressRewardRule : Rule
{
    public override string Name => "story";
    public override int Type => 11;

    protected override void Apply(RuleCall c)
    {
        var chapter = c.Int("CHAPTER");
        var ad = c.Bool("IS_AD");
        var row = c.Tables.Row("CHAPTER_REWARD", "CHAPTER", chapter) ?? throw RuleCall.Fail(RuleErrors.NoSuchRow, $"chapter {chapter} has no rewards");
        var rewards = RuleCall.Obj(c.Doc, "CHAPTER_REWARD");
        var taken = RuleTables.Int(rewards[RuleCall.Key(chapter)], "COUNT");
        var step = (row["PROGRESS_REWARD"] as JsonArray ?? new JsonArray()).OfType<JsonObject>()
            .FirstOrDefault(p => RuleTables.Int(p, "INDEX") == taken + 1)
            ?? throw RuleCall.Fail(RuleErrors.NothingToTake, $"every reward of chapter {chapter} is taken");
        var cleared = c.Tables.Episodes.Count(e => Counts(e, chapter) && StoryProgress.IsCleared(c, StoryProgress.Index(e)));
        if (cleared < RuleTables.Int(step, "STAGE_COUNT")) throw RuleCall.Fail(RuleErrors.NotYet, $"chapter {chapter}: {cleared} episodes cleared");
        if (ad) c.TakeAdView();
        c.Grant(RuleTables.Int(step, "REWARD"), RuleTables.Int(step, "QTY") * (ad ? 2 : 1));
        rewards[RuleCall.Key(chapter)] = new JsonObject { ["CHAPTER"] = chapter, ["COUNT"] = taken + 1, ["DT"] = c.Now };
        c.Changed();
        c.ReplyEntry("CHAPTER_REWARD", RuleCall.Key(chapter));
    }

    /// <summary>The episodes that count toward a chapter's progress: not the ending select, and a special
    /// episode only when a character condition names a chapter.</summary>
    private static bool Counts(JsonObject e, int chapter)
    {
        if (RuleTables.Int(e, "CHAPTER") != chapter) return false;
        var type = StoryProgress.Type(e);
        if (type == StoryProgress.EndingSelect) return false;
        if (type != StoryProgress.Special) return true;
        var cond = (e["IF"] as JsonArray ?? new JsonArray()).OfType<JsonObject>().FirstOrDefault(i => RuleTables.Int(i, "NEED_TYPE") == 4);
        return cond != null && RuleTables.Int(cond, "NEED_INDEX") is >= 0 and <= 9;
    }
}
