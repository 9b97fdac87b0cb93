using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Mail;

/// <summary>"mail" 1: marks one mail, or every delivered mail, as read.</summary>
public sealed class OpenMailRule : Rule
{
    public override string Name => "mail";
    public override int Type => 1;

    protected override void Apply(RuleCall c)
    {
        foreach (var (key, mail) in MailBox.Named(c))
        {
            if (RuleTables.Long(mail["OPEN_DT"]) != 0) continue;
            mail["OPEN_DT"] = c.Now;
            c.Changed();
            c.ReplyEntry("MAIL", key);
        }
    }
}
