using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.User;

/// <summary>
/// "user" 4: claims the next day of the attendance table. The day must be the one after the last claimed
/// (after the last row it starts again at the first), at most once per server day; the rewards come from the
/// server's table.
/// </summary>
public sealed class UserAttendanceRule : Rule
{
    public override string Name => "user";
    public override int Type => 4;

    protected override void Apply(RuleCall c)
    {
        var index = c.Int("INDEX");
        var attendance = RuleCall.Obj(c.Doc, "ATTENDANCE");
        if (RuleCall.Day(RuleTables.Long(attendance["DT"])) == RuleCall.Day(c.Now))
            throw RuleCall.Fail(RuleErrors.NotYet, "today's attendance was already claimed");

        var first = c.Tables.Rows("ATTENDANCE").FirstOrDefault()
                    ?? throw RuleCall.Fail(RuleErrors.NoSuchRow, "no attendance table");
        var last = RuleTables.Int(attendance, "INDEX");
        var next = c.Tables.Row("ATTENDANCE", "INDEX", last + 1) != null ? last + 1 : RuleTables.Int(first, "INDEX");
        if (index != next) throw RuleCall.Fail(RuleErrors.Mismatch, $"the next attendance day is {next}");

        c.GrantList(c.Tables.Row("ATTENDANCE", "INDEX", index)!["REWARD"]);
        attendance["INDEX"] = index;
        attendance["COUNT"] = RuleTables.Int(attendance, "COUNT") + 1;
        attendance["DT"] = c.Now;
        c.Changed();
        c.ReplyPart("ATTENDANCE");
    }
}
