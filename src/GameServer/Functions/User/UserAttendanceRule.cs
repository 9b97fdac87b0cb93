using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.User;

/// <summary>
/// "user" 4: claims the next day of the attendance table. The day must be the one after the last claimed
/// (after the last row it starts again at the first), at most once per calendar day in the player's zone (the
/// game sends its local time; the day is the server clock's in that zone); the rewards come from the server's table.
/// The server keeps the calendar day of each claim and takes a claim only on a later day, so a zone sent
/// differently from one claim to the next cannot make a day come round sooner than once.
/// </summary>
public sealed class UserAttendanceRule : Rule
{
    public override string Name => "user";
    public override int Type => 4;

    protected override void Apply(RuleCall c)
    {
        var index = c.Int("INDEX");
        var attendance = RuleCall.Obj(c.Doc, "ATTENDANCE");
        var offset = LocalOffset(c);
        var claimed = RuleTables.Long(attendance["DT"]);
        var today = RuleCall.Day(c.Now + offset);
        // A record from before the server kept the day: the last claim's day in today's zone.
        var lastDay = c.Server["ATTENDANCE_DAY"] is JsonValue kept ? RuleTables.Long(kept)
            : claimed > 0 ? RuleCall.Day(claimed + offset) : long.MinValue;
        if (today <= lastDay) throw RuleCall.Fail(RuleErrors.NotYet, "today's attendance was already claimed");

        var first = c.Tables.Rows("ATTENDANCE").FirstOrDefault()
                    ?? throw RuleCall.Fail(RuleErrors.NoSuchRow, "no attendance table");
        var last = RuleTables.Int(attendance, "INDEX");
        var next = c.Tables.Row("ATTENDANCE", "INDEX", last + 1) != null ? last + 1 : RuleTables.Int(first, "INDEX");
        if (index != next) throw RuleCall.Fail(RuleErrors.Mismatch, $"the next attendance day is {next}");

        c.GrantList(c.Tables.Row("ATTENDANCE", "INDEX", index)!["REWARD"]);
        attendance["INDEX"] = index;
        attendance["COUNT"] = RuleTables.Int(attendance, "COUNT") + 1;
        attendance["DT"] = c.Now;
        c.Server["ATTENDANCE_DAY"] = today;
        c.Changed();
        c.ReplyPart("ATTENDANCE");
    }

    /// <summary>The player's zone offset: the sent local time less the server clock, to the quarter hour; none when
    /// the game sent no local time or one no zone explains (a device clock that is simply wrong).</summary>
    internal static long LocalOffset(RuleCall c)
    {
        if (c.Argument?["LOCAL_DT"] is not JsonValue v) return 0;
        long local;
        if (v.TryGetValue<long>(out var l)) local = l;
        else if (v.TryGetValue<string>(out var s) && long.TryParse(s, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var p)) local = p;
        else return 0;
        const long quarter = 15 * 60_000L;
        var offset = (long)Math.Round((local - c.Now) / (double)quarter) * quarter;
        return offset is >= -12 * 60 * 60_000L and <= 14 * 60 * 60_000L ? offset : 0;
    }
}
