using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Tests.User;

public class UserOperationTests
{
    private static int? Code(JsonObject reply) => ServerRig.ErrorCode(reply);

    private static int Qty(JsonObject doc, int code) => doc["ITEM"]?[code.ToString()]?["QTY"]?.GetValue<int>() ?? 0;

    [SkippableTheory]
    [MemberData(nameof(ServerRig.Databases), MemberType = typeof(ServerRig))]
    public async Task Review_and_tutorial_keep_the_first_time_on_the_server_clock(string db)
    {
        await using var u = await UserRig.StartAsync(db);
        var first = u.Time.Now.ToUnixTimeMilliseconds();
        foreach (var (type, key) in new[] { (2, "REVIEW"), (3, "TUTORIAL") })
        {
            var reply = await u.UserAsync(type, new JsonObject { [key] = 42 });
            Assert.Equal(first, reply[key]!.GetValue<long>());
            u.Time.Now = u.Time.Now.AddHours(1);
            Assert.Equal(first, (await u.UserAsync(type))[key]!.GetValue<long>());
            u.Time.Now = u.Time.Now.AddHours(-1);
        }
        var doc = await u.DocumentAsync();
        Assert.Equal(first, doc["REVIEW"]!.GetValue<long>());
        Assert.Equal(first, doc["TUTORIAL"]!.GetValue<long>());
    }

    [SkippableTheory]
    [MemberData(nameof(ServerRig.Databases), MemberType = typeof(ServerRig))]
    public async Task Attendance_grants_the_tables_rewards_once_a_day_in_order_and_wraps(string db)
    {
        await using var u = await UserRig.StartAsync(db);
        var day1 = await u.UserAsync(4, new JsonObject { ["INDEX"] = 1 });
        Assert.Null(Code(day1));
        Assert.Equal(35, day1["OBTAIN_ITEM"]!["200"]!["QTY"]!.GetValue<int>());
        Assert.Equal(35, day1["ITEM"]!["200"]!["QTY"]!.GetValue<int>());
        Assert.Equal(1, day1["ATTENDANCE"]!["INDEX"]!.GetValue<int>());

        // same server day, even at its last minute: refused and nothing granted
        u.Time.Now = new DateTimeOffset(2026, 3, 10, 23, 59, 0, TimeSpan.Zero);
        Assert.Equal(RuleErrors.NotYet, Code(await u.UserAsync(4, new JsonObject { ["INDEX"] = 2 })));

        u.Time.Now = new DateTimeOffset(2026, 3, 11, 0, 0, 0, TimeSpan.Zero);
        // a skipped or repeated day is refused
        Assert.Equal(RuleErrors.Mismatch, Code(await u.UserAsync(4, new JsonObject { ["INDEX"] = 3 })));
        Assert.Equal(RuleErrors.Mismatch, Code(await u.UserAsync(4, new JsonObject { ["INDEX"] = 1 })));
        Assert.Equal(RuleErrors.BadKeys, Code(await u.UserAsync(4)));
        var day2 = await u.UserAsync(4, new JsonObject { ["INDEX"] = 2 });
        Assert.Equal(new[] { "200", "201" }, day2["OBTAIN_ITEM"]!.AsObject().Select(p => p.Key));
        Assert.Equal(4, day2["OBTAIN_ITEM"]!["201"]!["QTY"]!.GetValue<int>());

        u.Time.Now = u.Time.Now.AddDays(1);
        Assert.Null(Code(await u.UserAsync(4, new JsonObject { ["INDEX"] = 3 })));
        u.Time.Now = u.Time.Now.AddDays(1);
        // after the last row the table starts again
        Assert.Equal(RuleErrors.Mismatch, Code(await u.UserAsync(4, new JsonObject { ["INDEX"] = 4 })));
        Assert.Null(Code(await u.UserAsync(4, new JsonObject { ["INDEX"] = 1 })));

        var doc = await u.DocumentAsync();
        Assert.Equal(30 + 5 + 10 + 5, Qty(doc, 200));
        Assert.Equal(3 + 1 + 2, Qty(doc, 201));
        Assert.Equal(4, doc["ATTENDANCE"]!["COUNT"]!.GetValue<int>());
    }

    [SkippableTheory]
    [MemberData(nameof(ServerRig.Databases), MemberType = typeof(ServerRig))]
    public async Task Attendance_days_turn_at_midnight_of_the_players_zone(string db)
    {
        await using var u = await UserRig.StartAsync(db);
        var nine = TimeSpan.FromHours(9).Ticks / TimeSpan.TicksPerMillisecond;
        JsonObject Day(int index) => new()
        {
            ["INDEX"] = index, ["LOCAL_DT"] = (u.Time.Now.ToUnixTimeMilliseconds() + nine).ToString(),
        };
        // 23:00 in a zone nine hours ahead of the server's clock
        u.Time.Now = new DateTimeOffset(2026, 3, 10, 14, 0, 0, TimeSpan.Zero);
        Assert.Null(Code(await u.UserAsync(4, Day(1))));
        u.Time.Now = new DateTimeOffset(2026, 3, 10, 14, 59, 0, TimeSpan.Zero);
        Assert.Equal(RuleErrors.NotYet, Code(await u.UserAsync(4, Day(2))));
        // past the player's midnight, though the server's day is the same
        u.Time.Now = new DateTimeOffset(2026, 3, 10, 15, 1, 0, TimeSpan.Zero);
        Assert.Null(Code(await u.UserAsync(4, Day(2))));
    }

    [SkippableTheory]
    [MemberData(nameof(ServerRig.Databases), MemberType = typeof(ServerRig))]
    public async Task Attendance_zones_sent_differently_bring_no_day_round_sooner(string db)
    {
        await using var u = await UserRig.StartAsync(db);
        async Task<int?> Claim(int index, double zoneHours) => Code(await u.UserAsync(4, new JsonObject
        {
            ["INDEX"] = index, ["LOCAL_DT"] = (u.Time.Now.ToUnixTimeMilliseconds() + (long)(zoneHours * 3_600_000)).ToString(),
        }));
        var start = new DateTimeOffset(2026, 3, 10, 10, 0, 0, TimeSpan.Zero);
        u.Time.Now = start;
        Assert.Null(await Claim(1, 0));
        // A quarter hour later the 11th has begun 13:45 ahead: the one day a move east may bring forward.
        u.Time.Now = start.AddMinutes(15);
        Assert.Null(await Claim(2, 13.75));
        // Some zone's midnight passes every quarter hour; hopping to each in turn claims nothing more.
        foreach (var (minutes, zone) in new[] { (30, 13.5), (45, 13.25), (60, 13.0), (120, 12.0), (600, 4.0), (23 * 60 + 59, 14.0) })
        {
            u.Time.Now = start.AddMinutes(minutes);
            Assert.Equal(RuleErrors.NotYet, await Claim(3, zone));
        }
        // The 12th begins first 14 hours ahead, at 10:00 on the server's 11th; back home the 12th is already claimed.
        u.Time.Now = start.AddDays(1);
        Assert.Null(await Claim(3, 14));
        u.Time.Now = new DateTimeOffset(2026, 3, 12, 23, 59, 0, TimeSpan.Zero);
        Assert.Equal(RuleErrors.NotYet, await Claim(1, 0));
        u.Time.Now = new DateTimeOffset(2026, 3, 13, 0, 0, 0, TimeSpan.Zero);
        Assert.Null(await Claim(1, 0));
    }

    public static TheoryData<string, int, int, int?> Costumes => new()
    {
        // db, character, item, expected error (null: worn)
        { "sqlite", 2, 4201, null },
        { "sqlite", 2, 5201, null },
        { "sqlite", 2, 0, null },
        { "sqlite", 3, 4201, RuleErrors.Mismatch },    // another lead's costume
        { "sqlite", 3, 4301, RuleErrors.NotAllowed },  // not owned
        { "sqlite", 2, 3201, RuleErrors.NoSuchRow },   // an illustration is not worn
        { "sqlite", 2, 2001, RuleErrors.NoSuchRow },   // a story object is not an accessory
        { "sqlite", 9, 0, RuleErrors.NoSuchRow },
        { "postgres", 2, 4201, null },
        { "postgres", 3, 4301, RuleErrors.NotAllowed },
    };

    [SkippableTheory]
    [MemberData(nameof(Costumes))]
    public async Task Costume_equip_wears_only_an_owned_item_of_that_character(string db, int character, int item, int? error)
    {
        await using var u = await UserRig.StartAsync(db);
        foreach (var owned in new[] { 4201, 5201, 3201, 2001 }) await u.GiveAsync(owned, 1);
        var reply = await u.UserAsync(7, new JsonObject { ["INDEX"] = character, ["ITEM_CODE"] = item });
        Assert.Equal(error, Code(reply));
        var doc = await u.DocumentAsync();
        var row = doc["COSTUME"]?[character.ToString()];
        if (error != null) { Assert.Null(row); return; }
        var slot = item / 1000 == 5 ? "ACC" : "COSTUME";
        Assert.Equal(item, row![slot]!.GetValue<int>());
        Assert.Equal(reply["COSTUME"]![character.ToString()]!.ToJsonString(), row.ToJsonString());
    }

    [SkippableTheory]
    [MemberData(nameof(ServerRig.Databases), MemberType = typeof(ServerRig))]
    public async Task Lobby_character_and_illustration_take_only_what_the_tables_and_the_player_allow(string db)
    {
        await using var u = await UserRig.StartAsync(db);
        Assert.Equal(3, (await u.UserAsync(6, new JsonObject { ["INDEX"] = 3 }))["LOBBY_CHARACTER_INDEX"]!.GetValue<int>());
        Assert.Equal(RuleErrors.NoSuchRow, Code(await u.UserAsync(6, new JsonObject { ["INDEX"] = 1 })));
        Assert.Equal(RuleErrors.NoSuchRow, Code(await u.UserAsync(6, new JsonObject { ["INDEX"] = 7 })));

        Assert.Equal(RuleErrors.NotAllowed, Code(await u.UserAsync(8, new JsonObject { ["ITEM_CODE"] = 3201 })));
        await u.GiveAsync(3201, 1);
        await u.GiveAsync(3202, 1);
        Assert.Equal(RuleErrors.NoSuchRow, Code(await u.UserAsync(8, new JsonObject { ["ITEM_CODE"] = 3202 })));
        Assert.Equal(3201, (await u.UserAsync(8, new JsonObject { ["ITEM_CODE"] = 3201 }))["LOBBY_ILLUST"]!.GetValue<int>());
        var doc = await u.DocumentAsync();
        Assert.Equal(3, doc["LOBBY_CHARACTER_INDEX"]!.GetValue<int>());
        Assert.Equal(3201, doc["LOBBY_ILLUST"]!.GetValue<int>());
        Assert.Equal(0, (await u.UserAsync(8, new JsonObject { ["ITEM_CODE"] = 0 }))["LOBBY_ILLUST"]!.GetValue<int>());
    }

    [SkippableTheory]
    [MemberData(nameof(ServerRig.Databases), MemberType = typeof(ServerRig))]
    public async Task Account_drop_deletes_the_account_and_a_new_guest_is_a_new_player(string db)
    {
        await using var u = await UserRig.StartAsync(db);
        await u.GiveAsync(200, 999);
        var reply = await u.UserAsync(5);
        Assert.Null(Code(reply));

        var (status, _) = await u.Rig.SendAsync(HttpMethod.Post, "functions/user", ServerRig.Envelope(u.Player.Uid, 1).ToJsonString(), u.Player.Token);
        Assert.Equal(401, status);
        var fresh = await u.Rig.GuestAsync();
        Assert.NotEqual(u.Player.Uid, fresh.Uid);
        Assert.Equal(30, Qty(await u.Rig.SignInLoadAsync(fresh), 200));
    }

    [SkippableTheory]
    [MemberData(nameof(ServerRig.Databases), MemberType = typeof(ServerRig))]
    public async Task Expired_mail_is_judged_on_the_server_clock_and_mail_with_a_reward_is_kept(string db)
    {
        await using var u = await UserRig.StartAsync(db);
        var now = u.Time.Now.ToUnixTimeMilliseconds();
        JsonObject Mail(long id, long st, long ed, long obtained, int qty) => new()
        {
            ["MAIL_ID"] = id, ["STDT"] = st, ["EDDT"] = ed, ["OBTAIN_DT"] = obtained, ["OPEN_DT"] = 0L,
            ["REWARD"] = qty > 0 ? new JsonArray(new JsonObject { ["ITEM_CODE"] = 200, ["QTY"] = qty }) : new JsonArray(),
        };
        await u.SeedAsync(new JsonObject
        {
            ["MAIL"] = new JsonObject
            {
                ["1"] = Mail(1, now - 10_000, now - 1, 0, 0),       // expired, nothing to claim: removed
                ["2"] = Mail(2, now - 10_000, 0, 0, 0),             // no end: kept
                ["3"] = Mail(3, now - 10_000, now + 60_000, 0, 0),  // the device thinks it is later: kept
                ["4"] = Mail(4, now - 10_000, now - 1, 0, 5),       // expired with an unclaimed reward: kept
                ["5"] = Mail(5, now - 10_000, now - 1, now - 5, 5), // expired, reward claimed: removed
                ["6"] = Mail(6, 0, now, 0, 0),                      // ends exactly now: still valid
            },
        });
        var ask = new JsonObject();
        foreach (var id in new[] { "1", "2", "3", "4", "5", "6", "77" }) ask[id] = null;
        var reply = await u.CallAsync("onUpdateUserData", 0, new JsonObject { ["MAIL"] = ask });
        Assert.Equal(new[] { "1", "5" }, reply["MAIL"]!.AsObject().Select(p => p.Key));
        Assert.All(reply["MAIL"]!.AsObject(), p => Assert.Null(p.Value));
        var doc = await u.DocumentAsync();
        Assert.Equal(new[] { "2", "3", "4", "6" }, doc["MAIL"]!.AsObject().Select(p => p.Key));

        Assert.Equal(RuleErrors.BadKeys, Code(await u.CallAsync("onUpdateUserData", 0)));
    }
}
