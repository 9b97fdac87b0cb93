using System.Globalization;
using System.Text.Json.Nodes;
using Quillmere.GameServer.Data;

namespace Quillmere.GameServer.Functions.User;

/// <summary>
/// "user" API type 4: claims the next day of the attendance table. The day must be the one after the last
/// claimed (after the last row it starts again at the first), at most once per calendar day of the server's
/// clock in its time zone; the rewards come from the server's table.
/// </summary>
public sealed class UserAttendanceFunction : IGameFunction
{
    public string Name => "user";
    public int? ApiType => 4;
    public PlayerAccess Access => PlayerAccess.Existing;

    /// <summary>The zone whose calendar days count; the server's own by default.</summary>
    public static TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Local;

    public ValueTask<JsonObject> RunAsync(FunctionContext context)
    {
        var index = UserRules.RequireInt(context, "INDEX");
        var doc = context.Player.Document;
        var attendance = UserRules.Section(doc, "ATTENDANCE");
        var last = UserRules.Long(attendance["DT"]);
        if (last != 0 && Day(last) == Day(context.Now))
            throw new FunctionException(ErrorCodes.NotAllowed, "today's attendance was already claimed");

        var rows = context.Tables.Rows("ATTENDANCE");
        if (rows.Count == 0) throw new FunctionException(ErrorCodes.NotAllowed, "no attendance table");
        var lastIndex = ServerTables.Int(attendance["INDEX"]);
        var next = context.Tables.Find("ATTENDANCE", "INDEX", lastIndex + 1) != null ? lastIndex + 1 : ServerTables.Int(rows[0]?["INDEX"]);
        if (index != next) throw new FunctionException(ErrorCodes.NotAllowed, $"the next attendance day is {next}");
        var row = context.Tables.Find("ATTENDANCE", "INDEX", index)!;

        var obtained = new JsonObject();
        var items = new JsonObject();
        foreach (var reward in row["REWARD"] as JsonArray ?? new JsonArray())
        {
            var code = ServerTables.Int(reward?["ITEM_CODE"]);
            var qty = ServerTables.Int(reward?["QTY"]);
            if (code <= 0 || qty <= 0) continue;
            var total = UserRules.AddItem(doc, code, qty, context.Now);
            var key = code.ToString(CultureInfo.InvariantCulture);
            items[key] = total.DeepClone();
            obtained[key] = total.DeepClone();
        }
        attendance["INDEX"] = index;
        attendance["COUNT"] = ServerTables.Int(attendance["COUNT"]) + 1;
        attendance["DT"] = context.Now;
        context.Player.MarkChanged();
        return ValueTask.FromResult(new JsonObject
        {
            ["ITEM"] = items,
            ["ATTENDANCE"] = attendance.DeepClone(),
            ["OBTAIN_ITEM"] = obtained,
        });
    }

    private static DateTime Day(long epochMs) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTimeOffset.FromUnixTimeMilliseconds(epochMs).UtcDateTime, Zone).Date;
}
