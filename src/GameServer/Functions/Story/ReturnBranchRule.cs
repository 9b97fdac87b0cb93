/*
 * Moves the player back to the episode recorded in the story's BRANCH object, paid by an ad view
 * or gems. The branch must be active and its episode must exist before anything is charged.
 */
using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Story;

/// <summary>"story" 19: back to the choice that led into a bad ending, for gems or a reported rewarded view.</summary>
public sealed class ReturnBranchRule : Rule
{
    public override string Name => "story";
    public override int Type => 19;

    protected override void Apply(RuleCall c)
    {
        var ad = c.Bool("AD");
        var branch = c.Story["BRANCH"] as JsonObject;
        if (branch == null || !RuleTables.Bool(branch["IS_ACTIVE"])) throw RuleCall.Fail(RuleErrors.NotAllowed, "no branch point to return to");
        var location = c.Tables.Episode(RuleTables.Int(branch, "SELECT_LOCATION"))
            ?? throw RuleCall.Fail(RuleErrors.NoSuchRow, "the branch point is not in the episode table");
        if (ad) c.TakeAdView();
        else c.Pay(RuleCall.Gems, c.Tables.Value(30029, 20));
        // SELECT_LOCATION is an episode index, not a scene, so the scene number comes from that
        // episode's row.
        c.Story["SCENE_NUMBER"] = StoryProgress.Current(location);
        // Each activation of the branch point allows a single return.
        branch["IS_ACTIVE"] = false;
        c.Changed();
        c.ReplyStory("SCENE_NUMBER");
        c.ReplyStory("BRANCH");
    }
}
