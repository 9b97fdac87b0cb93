using System.Globalization;
using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.User;

/// <summary>
/// "onUpdateUserData" 0: removes the named mails that have expired by the server's clock. An <c>EDDT</c> of 0
/// never expires, and a mail whose reward has not been claimed is kept whatever its dates; names that are not
/// expired or not there are left alone. The reply names only the mails removed.
/// </summary>
public sealed class ClearExpiredMailRule : Rule
{
    public override string Name => "onUpdateUserData";
    public override int Type => 0;

    protected override void Apply(RuleCall c)
    {
        if (c.Argument?["MAIL"] is not JsonObject named)
            throw RuleCall.Fail(RuleErrors.BadKeys, "MAIL must be an object of mail ids");
        var mails = RuleCall.Obj(c.Doc, "MAIL");
        var removed = RuleCall.Obj(c.Reply, "MAIL");
        foreach (var (id, _) in named)
        {
            if (!long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out _)) continue;
            if (mails[id] is not JsonObject mail || !IsExpired(mail, c.Now)) continue;
            mails.Remove(id);
            removed[id] = null;
            c.Changed();
        }
    }

    public static bool IsExpired(JsonObject mail, long now)
    {
        var end = RuleTables.Long(mail["EDDT"]);
        if (end == 0 || now <= end) return false;
        var rewards = mail["REWARD"] switch
        {
            JsonArray a => a,
            JsonObject o => o.Select(p => p.Value),
            _ => Enumerable.Empty<JsonNode?>(),
        };
        var unclaimed = RuleTables.Long(mail["OBTAIN_DT"]) == 0 && rewards.Any(r => RuleTables.Int(r, "QTY") > 0);
        return !unclaimed;
    }
}
