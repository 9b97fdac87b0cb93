using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.User;

/// <summary>"user" 2: the player came back from rating the game. The first time is kept; later calls change nothing.</summary>
public sealed class UserReviewRule : Rule
{
    public override string Name => "user";
    public override int Type => 2;

    protected override void Apply(RuleCall c) => UserTutorialClearRule.StampOnce(c, "REVIEW");
}
