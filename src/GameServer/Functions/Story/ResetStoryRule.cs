using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Story;

/// <summary>"story" 7: starts a new round from the prologue; favour and the branch point go, the clear records stay for the collections.</summary>
public sealed class ResetStoryRule : Rule
{
    public override string Name => "story";
    public override int Type => 7;

    protected override void Apply(RuleCall c)
    {
        c.Bool("AUTO");
        c.Story["SCENE_NUMBER"] = 0;
        c.Story["REWARD_SCENE_NUMBER"] = 0;
        c.Story["ROUND"] = StoryProgress.Round(c) + 1;
        c.Story["BRANCH"] = new JsonObject { ["ENDING_INDEX"] = 0, ["SELECT_LOCATION"] = 0, ["IS_ACTIVE"] = false };
        c.Story["FAVOR"] = new JsonObject();
        c.Story["TEMP_FAVOR"] = new JsonObject();
        c.Server.Remove("PLAYING");
        c.Changed();
        var story = RuleCall.Obj(c.Reply, "STORY");
        c.ReplyStory("SCENE_NUMBER");
        c.ReplyStory("REWARD_SCENE_NUMBER");
        c.ReplyStory("ROUND");
        c.ReplyStory("BRANCH");
        story["FAVOR"] = null;
        story["TEMP_FAVOR"] = null;
    }
}
