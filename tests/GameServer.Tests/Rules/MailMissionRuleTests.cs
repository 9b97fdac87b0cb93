using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Tests.Rules;

public class MailRuleTests
{
    private static JsonObject Mail(long id) => new() { ["MAIL_ID"] = id.ToString() };

    private static JsonObject Pick(long mail, params (int Code, int Qty)[] picks)
    {
        var list = new JsonObject();
        for (var i = 0; i < picks.Length; i++)
            list[i.ToString()] = new JsonObject { ["ITEM_CODE"] = picks[i].Code, ["QTY"] = picks[i].Qty };
        return new JsonObject { ["MAIL_ID"] = mail.ToString(), ["SELECTED_ITEM"] = new JsonObject { [mail.ToString()] = list } };
    }

    [Fact]
    public async Task Opening_marks_the_mail_read_and_obtaining_takes_its_rewards_once()
    {
        await using var rig = await RulesRig.StartAsync();
        var opened = await rig.OkAsync("mail", 1, Mail(1));
        Assert.NotEqual(0, opened["MAIL"]!["1"]!["OPEN_DT"]!.GetValue<long>());
        await rig.RefusedAsync(RuleErrors.NoSuchRow, "mail", 1, Mail(99));

        var got = await rig.OkAsync("mail", 4, Mail(1));
        Assert.Equal(50, got["OBTAIN_ITEM"]!["200"]!["QTY"]!.GetValue<int>());
        Assert.Equal(5, got["OBTAIN_ITEM"]!["201"]!["QTY"]!.GetValue<int>());
        // The basket is named as one package beside what it held.
        Assert.Equal(1, got["OBTAIN_ITEM"]!["7003"]!["QTY"]!.GetValue<int>());
        Assert.Equal(1, got["OBTAIN_ITEM"]!["4503"]!["QTY"]!.GetValue<int>());
        Assert.Equal(0, await rig.QtyAsync(7003));
        // The mail stays, marked taken, until it is deleted; its rewards come only once.
        Assert.NotEqual(0, got["MAIL"]!["1"]!["OBTAIN_DT"]!.GetValue<long>());
        await rig.RefusedAsync(RuleErrors.NothingToTake, "mail", 4, Mail(1));
    }

    public static TheoryData<string, (int, int)[], int> BadPicks => new()
    {
        { "no choice", Array.Empty<(int, int)>(), RuleErrors.Mismatch },
        { "two choices for one", new[] { (2, 10), (3, 10) }, RuleErrors.Mismatch },
        { "not offered", new[] { (200, 1000) }, RuleErrors.Mismatch },
        { "offered item, larger quantity", new[] { (2, 99) }, RuleErrors.Mismatch },
    };

    [Theory]
    [MemberData(nameof(BadPicks))]
    public async Task A_select_box_gives_only_what_its_row_offers(string _, (int, int)[] picks, int code)
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.RefusedAsync(RuleErrors.BadKeys, "mail", 4, Mail(2));
        await rig.RefusedAsync(code, "mail", 4, Pick(2, picks));
    }

    [Fact]
    public async Task A_select_box_choice_is_granted_and_obtain_all_leaves_unchosen_boxes()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.OkAsync("mail", 4); // every mail: the welcome gift; the select box waits
        var doc = await rig.DocAsync();
        Assert.NotEqual(0, doc["MAIL"]!["1"]!["OBTAIN_DT"]!.GetValue<long>());
        Assert.Equal(0, doc["MAIL"]!["2"]!["OBTAIN_DT"]!.GetValue<long>());
        Assert.Equal(50, await rig.QtyAsync(200));

        var got = await rig.OkAsync("mail", 4, Pick(2, (3301, 1)));
        Assert.Equal(1, got["OBTAIN_ITEM"]!["3301"]!["QTY"]!.GetValue<int>());
        Assert.Equal(0, await rig.QtyAsync(7101));
        await rig.RefusedAsync(RuleErrors.NothingToTake, "mail", 4);
    }

    [Fact]
    public async Task Mail_with_rewards_is_not_deleted_and_expired_mail_is_gone()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.RefusedAsync(RuleErrors.NotAllowed, "mail", 3, Mail(1));
        await rig.OkAsync("mail", 4, Mail(1));
        await rig.SetAsync(new JsonObject
        {
            ["MAIL.3"] = new JsonObject { ["MAIL_ID"] = 3, ["STDT"] = 0, ["EDDT"] = 0, ["OPEN_DT"] = 5, ["REWARD"] = new JsonArray() },
        });
        await rig.OkAsync("mail", 3);
        // The taken and the empty read mail go; the select box, still to choose, stays.
        Assert.Equal(new[] { "2" }, (await rig.DocAsync())["MAIL"]!.AsObject().Select(m => m.Key));

        await rig.SetAsync(new JsonObject { ["MAIL.2.EDDT"] = rig.Clock.GetUtcNow().ToUnixTimeMilliseconds() });
        await rig.RefusedAsync(RuleErrors.NoSuchRow, "mail", 4, Pick(2, (2, 10)));
    }
}

public class MissionRuleTests
{
    private static async Task<int> StartAsync(RulesRig rig)
    {
        var reply = await rig.OkAsync("mission", 1, new JsonObject { ["INDEX"] = 3 });
        Assert.Equal(3, reply["MISSION"]!["INDEX"]!.GetValue<int>());
        return 3;
    }

    private static JsonObject Reward(bool ad, int multiplier, int count) =>
        new() { ["AD"] = ad, ["AD_REWARD"] = multiplier, ["REWARD_COUNT"] = count };

    [Fact]
    public async Task A_mission_runs_its_time_on_the_server_clock_and_pays_once()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.RefusedAsync(RuleErrors.NotAllowed, "mission", 4);
        await rig.RefusedAsync(RuleErrors.NoSuchRow, "mission", 1, new JsonObject { ["INDEX"] = 77 });
        await StartAsync(rig);
        await rig.RefusedAsync(RuleErrors.NotAllowed, "mission", 1, new JsonObject { ["INDEX"] = 3 });
        rig.Clock.Advance(TimeSpan.FromMinutes(29));
        await rig.RefusedAsync(RuleErrors.NotYet, "mission", 4);
        rig.Clock.Advance(TimeSpan.FromMinutes(1));

        var done = await rig.OkAsync("mission", 4);
        Assert.Equal(2, done["MISSION"]!["TEMP_REWARD"]!["210"]!["QTY"]!.GetValue<int>()); // the sure reward, as a new total
        Assert.Equal(0, await rig.QtyAsync(210)); // not granted before the reward request
        await rig.RefusedAsync(RuleErrors.NotAllowed, "mission", 1, new JsonObject { ["INDEX"] = 3 });

        await rig.RefusedAsync(RuleErrors.Mismatch, "mission", 6, Reward(false, 9, 0));
        await rig.RefusedAsync(RuleErrors.Mismatch, "mission", 6, Reward(false, 2, 3));
        await rig.OkAsync("mission", 6, Reward(false, 2, 0));
        Assert.Equal(2, await rig.QtyAsync(210));
        await rig.RefusedAsync(RuleErrors.NothingToTake, "mission", 6, Reward(false, 2, 0));
    }

    [Fact]
    public async Task The_multiplied_reward_needs_a_view_and_has_a_daily_limit()
    {
        await using var rig = await RulesRig.StartAsync();
        for (var n = 0; n < 4; n++)
        {
            var mission = (await rig.DocAsync())["MISSION"]!;
            var index = mission["INDEX"]!.GetValue<int>();
            await rig.OkAsync("mission", 1, new JsonObject { ["INDEX"] = index == 0 ? 1 : index });
            rig.Clock.Advance(TimeSpan.FromMinutes(30));
            await rig.OkAsync("mission", 4);
            var count = (await rig.DocAsync())["MISSION"]!["REWARD_COUNT"]!.GetValue<int>();
            if (n < 3)
            {
                await rig.RefusedAsync(RuleErrors.NoAdView, "mission", 6, Reward(true, 2, count));
                await rig.ReportAdAsync();
                var before = await rig.QtyAsync(210);
                await rig.OkAsync("mission", 6, Reward(true, 2, count));
                Assert.True(await rig.QtyAsync(210) - before >= 4);
            }
            else
            {
                await rig.ReportAdAsync();
                await rig.RefusedAsync(RuleErrors.LimitReached, "mission", 6, Reward(true, 2, count));
            }
        }
    }

    [Fact]
    public async Task Changing_costs_gems_or_a_view_with_a_wait_and_shortening_ends_the_mission()
    {
        await using var rig = await RulesRig.StartAsync();
        await StartAsync(rig);
        await rig.RefusedAsync(RuleErrors.NotAllowed, "mission", 2, new JsonObject { ["AD"] = false });
        await rig.SetItemAsync(200, 19);
        await rig.RefusedAsync(RuleErrors.NotEnough, "mission", 3, new JsonObject { ["AD"] = false });
        await rig.SetItemAsync(200, 30);
        await rig.OkAsync("mission", 3, new JsonObject { ["AD"] = false });
        await rig.OkAsync("mission", 4);
        await rig.OkAsync("mission", 6, Reward(false, 2, 0));

        await rig.SetItemAsync(200, 10); // the mission may have paid gems
        var before = (await rig.DocAsync())["MISSION"]!["INDEX"]!.GetValue<int>();
        var changed = await rig.OkAsync("mission", 2, new JsonObject { ["AD"] = false });
        Assert.NotEqual(before, changed["MISSION"]!["INDEX"]!.GetValue<int>());
        Assert.Equal(0, await rig.QtyAsync(200));
        await rig.ReportAdAsync();
        await rig.OkAsync("mission", 2, new JsonObject { ["AD"] = true });
        await rig.ReportAdAsync();
        await rig.RefusedAsync(RuleErrors.NotYet, "mission", 2, new JsonObject { ["AD"] = true });
    }

    [Fact]
    public async Task A_free_change_only_replaces_a_mission_gone_from_the_table()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.SetAsync(new JsonObject { ["MISSION.INDEX"] = 2 });
        await rig.RefusedAsync(RuleErrors.NotAllowed, "mission", 5, new JsonObject { ["INDEX"] = 4 });
        await rig.SetAsync(new JsonObject { ["MISSION.INDEX"] = 99 });
        await rig.OkAsync("mission", 5, new JsonObject { ["INDEX"] = 4 });
        Assert.Equal(4, (await rig.DocAsync())["MISSION"]!["INDEX"]!.GetValue<int>());
    }
}
