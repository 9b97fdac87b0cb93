using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Mail;

/// <summary>"mail" 3: deletes a mail whose rewards are taken (or that has none); all: every such mail that was read.</summary>
public sealed class DeleteMailRule : Rule
{
    public override string Name => "mail";
    public override int Type => 3;

    protected override void Apply(RuleCall c)
    {
        var one = c.Has("MAIL_ID");
        foreach (var (key, mail) in MailBox.Named(c))
        {
            if (MailBox.HasRewards(mail))
            {
                // Deleting would lose the rewards: the player takes them first.
                if (one) throw RuleCall.Fail(RuleErrors.NotAllowed, $"mail {key} still holds rewards");
                continue;
            }
            if (!one && RuleTables.Long(mail["OPEN_DT"]) == 0) continue;
            MailBox.Mails(c).Remove(key);
            RuleCall.Obj(c.Reply, "MAIL")[key] = null;
            c.Changed();
        }
    }
}
