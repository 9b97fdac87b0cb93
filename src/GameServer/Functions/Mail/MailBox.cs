using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Mail;

/// <summary>The player's mails: which are delivered now, and which one a request names.</summary>
internal static class MailBox
{
    public static JsonObject Mails(RuleCall c) => RuleCall.Obj(c.Doc, "MAIL");

    /// <summary>Delivered and not expired, by the server clock.</summary>
    public static bool IsLive(RuleCall c, JsonObject mail)
    {
        var start = RuleTables.Long(mail["STDT"]);
        var end = RuleTables.Long(mail["EDDT"]);
        return (start == 0 || start <= c.Now) && (end == 0 || c.Now < end);
    }

    /// <summary>The one mail named by <c>MAIL_ID</c>, or every live mail when the key is absent.</summary>
    public static List<(string Key, JsonObject Mail)> Named(RuleCall c)
    {
        var mails = Mails(c);
        if (!c.Has("MAIL_ID"))
            return mails.Where(m => m.Value is JsonObject o && IsLive(c, o)).Select(m => (m.Key, (JsonObject)m.Value!)).ToList();
        var key = RuleCall.Key(c.LongText("MAIL_ID"));
        if (mails[key] is not JsonObject mail || !IsLive(c, mail)) throw RuleCall.Fail(RuleErrors.NoSuchRow, $"no mail {key}");
        return new() { (key, mail) };
    }

    /// <summary>Rewards still to take: the mail has some and they were not taken yet.</summary>
    public static bool HasRewards(JsonObject mail) =>
        RuleTables.Long(mail["OBTAIN_DT"]) == 0
        && (mail["REWARD"] as JsonArray ?? new JsonArray()).OfType<JsonObject>().Any(r => RuleTables.Int(r, "QTY") > 0);
}
