/*
 * Sets the player's BRANCH to its inactive state, the same values ClearStoryRule writes when an
 * ending closes a round.
 */
using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Story;

/// <summary>"story" 20: forgets the branch point.</summary>
public sealed class BranchDataResetRule : Rule
{
    public override string Name => "story";
    public override int Type => 20;

    protected override void Apply(RuleCall c)
    {
        var branch = c.Story["BRANCH"] as JsonObject;
        // A branch already reset returns with no change marked and no reply part; a missing one
        // goes on and is created.
        if (branch != null && RuleTables.Int(branch, "ENDING_INDEX") == 0 && RuleTables.Int(branch, "SELECT_LOCATION") == 0
            && !RuleTables.Bool(branch["IS_ACTIVE"])) return;
        c.Story["BRANCH"] = new JsonObject { ["ENDING_INDEX"] = 0, ["SELECT_LOCATION"] = 0, ["IS_ACTIVE"] = false };
        c.Changed();
        c.ReplyStory("BRANCH");
    }
}
