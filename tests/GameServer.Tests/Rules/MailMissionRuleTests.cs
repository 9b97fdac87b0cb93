/*
 * Checks the mail and mission rules by sending numbered operations to a server that each test
 * starts through its own RulesRig. The mail tests open, take and delete mail that the player
 * already has, and add or expire some by writing to the stored document. The mission tests walk a
 * cycle of start, optional shortening, collection and reward claim, with changes of mission
 * between cycles. Time moves only when a test advances the rig's clock, so end times and waits can
 * be compared to the millisecond.
 */
using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Tests.Rules;

public class MailRuleTests
{
    private static JsonObject Mail(long id) => new() { ["MAIL_ID"] = id.ToString() };

    /// <summary>
    /// Nests the choices under the mail's id and then by position, so Pick(2, (3301, 1)) sends
    /// SELECTED_ITEM as {"2":{"0":{"ITEM_CODE":3301,"QTY":1}}}. With no picks the entry for the
    /// mail is still there, but empty.
    /// </summary>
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
        // The basket is opened on receipt: the reply names it, but the player holds none
        // afterwards.
        Assert.Equal(0, await rig.QtyAsync(7003));
        // The mail stays, marked taken, until it is deleted; its rewards come only once.
        Assert.NotEqual(0, got["MAIL"]!["1"]!["OBTAIN_DT"]!.GetValue<long>());
        await rig.RefusedAsync(RuleErrors.NothingToTake, "mail", 4, Mail(1));
    }

    /// <summary>
    /// Each row sends well-formed keys whose content does not fit the box, so the expected code is
    /// Mismatch. The label only tells the cases apart in the test results.
    /// </summary>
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
        // Leaving SELECTED_ITEM out altogether is a fault of the keys, a different code from an
        // empty or wrong choice.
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
        // With the welcome gift and the box both taken, a call for all mail finds nothing and is
        // refused instead of succeeding with an empty result.
        await rig.RefusedAsync(RuleErrors.NothingToTake, "mail", 4);
    }

    [Fact]
    public async Task Mail_with_rewards_is_not_deleted_and_expired_mail_is_gone()
    {
        await using var rig = await RulesRig.StartAsync();
        // Deleting a mail whose rewards are still waiting is refused; once they are taken, the
        // call without an id below removes it.
        await rig.RefusedAsync(RuleErrors.NotAllowed, "mail", 3, Mail(1));
        await rig.OkAsync("mail", 4, Mail(1));
        await rig.SetAsync(new JsonObject
        {
            ["MAIL.3"] = new JsonObject { ["MAIL_ID"] = 3, ["STDT"] = 0, ["EDDT"] = 0, ["OPEN_DT"] = 5, ["REWARD"] = new JsonArray() },
        });
        await rig.OkAsync("mail", 3);
        // The taken and the empty read mail go; the select box, still to choose, stays.
        Assert.Equal(new[] { "2" }, (await rig.DocAsync())["MAIL"]!.AsObject().Select(m => m.Key));

        // The end is set to exactly the current time, which already counts as expired. The mail
        // then answers as if it did not exist, even though its box was still unopened.
        await rig.SetAsync(new JsonObject { ["MAIL.2.EDDT"] = rig.Clock.GetUtcNow().ToUnixTimeMilliseconds() });
        await rig.RefusedAsync(RuleErrors.NoSuchRow, "mail", 4, Pick(2, (2, 10)));
    }
}

public class MissionRuleTests
{
    /// <summary>
    /// The mission row that StartAsync puts in place, so that lengths and rewards in the tests do
    /// not depend on a draw.
    /// </summary>
    private const int Held = 1201;

    /// <summary>
    /// Writes the row straight into the document before starting it, because operation 1 is sent
    /// the same index that the server holds. It leaves the mission running, so a test must advance
    /// the clock or shorten the mission before collecting.
    /// </summary>
    private static async Task StartAsync(RulesRig rig)
    {
        await rig.SetAsync(new JsonObject { ["MISSION.INDEX"] = Held });
        var reply = await rig.OkAsync("mission", 1, new JsonObject { ["INDEX"] = Held });
        Assert.Equal(Held, reply["MISSION"]!["INDEX"]!.GetValue<int>());
    }

    /// <summary>
    /// The two counts repeat what the server holds for advertisements watched and rewards claimed.
    /// Operation 6 answers Mismatch when either differs, so callers must pass the values reached so
    /// far in the test.
    /// </summary>
    private static JsonObject Reward(bool ad, int watched, int count) =>
        new() { ["AD"] = ad, ["AD_REWARD"] = watched, ["REWARD_COUNT"] = count };

    private static async Task<long> EndAsync(RulesRig rig) => (await rig.DocAsync())["MISSION"]!["EDDT"]!.GetValue<long>();

    /// <summary>
    /// The field may be absent from the document, which is read as no views.
    /// </summary>
    private static async Task<int> WatchedAsync(RulesRig rig) => (await rig.DocAsync())["MISSION"]!["AD_REWARD"]?.GetValue<int>() ?? 0;

    [Fact]
    public async Task A_mission_runs_its_time_on_the_server_clock_and_pays_once()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.RefusedAsync(RuleErrors.NotAllowed, "mission", 4);
        await rig.RefusedAsync(RuleErrors.NoSuchRow, "mission", 1, new JsonObject { ["INDEX"] = 77 });
        await StartAsync(rig);
        await rig.RefusedAsync(RuleErrors.NotAllowed, "mission", 1, new JsonObject { ["INDEX"] = Held });
        // The table's length is in seconds: 1,800 of them.
        Assert.Equal(rig.Clock.GetUtcNow().ToUnixTimeMilliseconds() + 1_800_000, await EndAsync(rig));
        rig.Clock.Advance(TimeSpan.FromMinutes(29));
        await rig.RefusedAsync(RuleErrors.NotYet, "mission", 4);
        // This brings the clock to exactly 30 minutes, the end itself, and collecting is allowed
        // from that moment.
        rig.Clock.Advance(TimeSpan.FromMinutes(1));

        var done = await rig.OkAsync("mission", 4);
        Assert.Equal(3, done["MISSION"]!["TEMP_REWARD"]!["210"]!["QTY"]!.GetValue<int>()); // the sure reward, as a new total
        Assert.Equal(0, await rig.QtyAsync(210)); // not granted before the reward request
        // Collecting does not free the mission for another start; the reward has to be claimed
        // first.
        await rig.RefusedAsync(RuleErrors.NotAllowed, "mission", 1, new JsonObject { ["INDEX"] = Held });

        // Both true counts are 0 here. Each call gets one of them wrong, and neither uses up the
        // reward, as the correct claim that follows shows.
        await rig.RefusedAsync(RuleErrors.Mismatch, "mission", 6, Reward(false, 9, 0));
        await rig.RefusedAsync(RuleErrors.Mismatch, "mission", 6, Reward(false, 0, 3));
        await rig.OkAsync("mission", 6, Reward(false, 0, 0));
        Assert.Equal(3, await rig.QtyAsync(210));
        await rig.RefusedAsync(RuleErrors.NothingToTake, "mission", 6, Reward(false, 0, 0));
    }

    [Fact]
    public async Task Shortening_takes_a_third_off_never_past_now_and_the_view_starts_the_shared_wait()
    {
        await using var rig = await RulesRig.StartAsync();
        await StartAsync(rig);
        var end = await EndAsync(rig);
        // One gem short of the price of 20, which the later drop from 100 to 80 confirms.
        await rig.SetItemAsync(200, 19);
        await rig.RefusedAsync(RuleErrors.NotEnough, "mission", 3, new JsonObject { ["AD"] = false });
        await rig.SetItemAsync(200, 100);
        await rig.OkAsync("mission", 3, new JsonObject { ["AD"] = false });
        // A third of the full 1,800,000 ms is 600,000. The second shortening takes the same amount
        // again, not a third of what is left, so the end has then moved by 1,200,000.
        Assert.Equal(end - 600_000, await EndAsync(rig));
        Assert.Equal(80, await rig.QtyAsync(200));

        await rig.RefusedAsync(RuleErrors.NoAdView, "mission", 3, new JsonObject { ["AD"] = true });
        await rig.ReportAdAsync();
        var reply = await rig.OkAsync("mission", 3, new JsonObject { ["AD"] = true });
        var now = rig.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        Assert.Equal(end - 1_200_000, await EndAsync(rig));
        // The reply carries the wait's end, from which the game rebases its clock.
        Assert.Equal(now + 600_000, reply["MISSION"]!["AD_EDDT"]!.GetValue<long>());
        Assert.Equal(1, await WatchedAsync(rig));
        // Another view is at hand, so only the ten-minute wait can refuse the next call.
        await rig.ReportAdAsync();
        await rig.RefusedAsync(RuleErrors.NotYet, "mission", 3, new JsonObject { ["AD"] = true });

        // Past the end the last shortening stops at now, and the mission can be collected at once.
        rig.Clock.Advance(TimeSpan.FromMinutes(9));
        // Two shortenings left ten minutes and nine have passed. Another ten off would put the end
        // nine minutes in the past, so it is set to now.
        await rig.OkAsync("mission", 3, new JsonObject { ["AD"] = false });
        Assert.Equal(rig.Clock.GetUtcNow().ToUnixTimeMilliseconds(), await EndAsync(rig));
        await rig.OkAsync("mission", 4);
        await rig.RefusedAsync(RuleErrors.NotAllowed, "mission", 3, new JsonObject { ["AD"] = false });
    }

    [Fact]
    public async Task Every_kind_of_mission_advertisement_counts_against_one_daily_limit()
    {
        await using var rig = await RulesRig.StartAsync();
        // A doubled reward and an advertisement change: two of the day's three.
        await StartAsync(rig);
        rig.Clock.Advance(TimeSpan.FromMinutes(30));
        await rig.OkAsync("mission", 4);
        await rig.ReportAdAsync();
        var before = await rig.QtyAsync(210);
        await rig.OkAsync("mission", 6, Reward(true, 0, 0));
        // The view doubles the sure reward of 3. The difference from the earlier quantity is used,
        // so the starting amount does not matter.
        Assert.Equal(6, await rig.QtyAsync(210) - before);
        await rig.ReportAdAsync();
        // Accepted straight after the doubled reward, so that view counted towards the limit
        // without starting the wait.
        await rig.OkAsync("mission", 2, new JsonObject { ["AD"] = true });
        Assert.Equal(2, await WatchedAsync(rig));

        // The third, a shortening once the change's wait is over.
        var held = (await rig.DocAsync())["MISSION"]!["INDEX"]!.GetValue<int>();
        // The change drew another mission, so its index is read from the document and not assumed
        // to be the constant.
        await rig.OkAsync("mission", 1, new JsonObject { ["INDEX"] = held });
        rig.Clock.Advance(TimeSpan.FromMinutes(10));
        await rig.ReportAdAsync();
        await rig.OkAsync("mission", 3, new JsonObject { ["AD"] = true });
        rig.Clock.Advance(TimeSpan.FromMinutes(20));
        await rig.OkAsync("mission", 4);
        await rig.ReportAdAsync();
        // The counts sent are right, three views and one claimed reward, so the call gets past the
        // mismatch check and meets the daily limit.
        await rig.RefusedAsync(RuleErrors.LimitReached, "mission", 6, Reward(true, 3, 1));
        // The refusal left the reported view unspent, and the plain claim still works.
        await rig.OkAsync("mission", 6, Reward(false, 3, 1));

        // A new day starts the count again.
        rig.Clock.Advance(TimeSpan.FromDays(1));
        held = (await rig.DocAsync())["MISSION"]!["INDEX"]!.GetValue<int>();
        await rig.OkAsync("mission", 1, new JsonObject { ["INDEX"] = held });
        rig.Clock.Advance(TimeSpan.FromMinutes(30));
        var done = await rig.OkAsync("mission", 4);
        Assert.Equal(0, done["MISSION"]!["AD_REWARD"]!.GetValue<int>());
        await rig.ReportAdAsync();
        // The new day has cleared both counts, so zeros match again and a view is accepted once
        // more.
        await rig.OkAsync("mission", 6, Reward(true, 0, 0));
    }

    [Fact]
    public async Task Changing_costs_gems_or_a_view_with_a_wait()
    {
        await using var rig = await RulesRig.StartAsync();
        await StartAsync(rig);
        // A running mission cannot be swapped; it has to be collected and claimed first.
        await rig.RefusedAsync(RuleErrors.NotAllowed, "mission", 2, new JsonObject { ["AD"] = false });
        rig.Clock.Advance(TimeSpan.FromMinutes(30));
        await rig.OkAsync("mission", 4);
        await rig.OkAsync("mission", 6, Reward(false, 0, 0));

        await rig.SetItemAsync(200, 10);
        var before = (await rig.DocAsync())["MISSION"]!["INDEX"]!.GetValue<int>();
        var changed = await rig.OkAsync("mission", 2, new JsonObject { ["AD"] = false });
        Assert.NotEqual(before, changed["MISSION"]!["INDEX"]!.GetValue<int>());
        // The change cost all 10 gems, which is why the loop below refills them before every draw.
        Assert.Equal(0, await rig.QtyAsync(200));
        await rig.ReportAdAsync();
        await rig.OkAsync("mission", 2, new JsonObject { ["AD"] = true });
        await rig.ReportAdAsync();
        await rig.RefusedAsync(RuleErrors.NotYet, "mission", 2, new JsonObject { ["AD"] = true });

        // Before a start the server holds no row; the one the game shows is not drawn again.
        for (var i = 0; i < 6; i++)
        {
            await rig.SetAsync(new JsonObject { ["MISSION.INDEX"] = 0 });
            await rig.SetItemAsync(200, 10);
            // INDEX tells the server which mission the game is showing, as the document holds 0.
            // The draw is repeated six times because a single one could miss 1202 by chance.
            var drawn = await rig.OkAsync("mission", 2, new JsonObject { ["AD"] = false, ["INDEX"] = 1202 });
            Assert.NotEqual(1202, drawn["MISSION"]!["INDEX"]!.GetValue<int>());
        }
    }

    [Fact]
    public async Task A_free_change_only_replaces_a_mission_gone_from_the_table()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.SetAsync(new JsonObject { ["MISSION.INDEX"] = 1202 });
        // The row held, 1202, is still in the table, so the free change is refused although 1203
        // is a valid replacement.
        await rig.RefusedAsync(RuleErrors.NotAllowed, "mission", 5, new JsonObject { ["INDEX"] = 1203 });
        await rig.SetAsync(new JsonObject { ["MISSION.INDEX"] = 99 });
        // Row 99 is gone from the table, so a change is now allowed, but the replacement must
        // itself be in the table and 98 is not.
        await rig.RefusedAsync(RuleErrors.NoSuchRow, "mission", 5, new JsonObject { ["INDEX"] = 98 });
        await rig.OkAsync("mission", 5, new JsonObject { ["INDEX"] = 1203 });
        Assert.Equal(1203, (await rig.DocAsync())["MISSION"]!["INDEX"]!.GetValue<int>());
    }
}
