using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.User;

/// <summary>"user" 3: the tutorial is done (finished or skipped). The first time is kept.</summary>
public sealed class UserTutorialClearRule : Rule
{
    public override string Name => "user";
    public override int Type => 3;

    protected override void Apply(RuleCall c) => StampOnce(c, "TUTORIAL");

    /// <summary>Sets the field to the server time unless it is already set, and answers it.</summary>
    internal static void StampOnce(RuleCall c, string field)
    {
        if (RuleTables.Long(c.Doc[field]) == 0)
        {
            c.Doc[field] = c.Now;
            c.Changed();
        }
        c.ReplyPart(field);
    }
}
