using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Tests.Rules;

public class StoryRuleTests
{
    private static JsonObject Index(int i) => new() { ["INDEX"] = i };

    private static JsonObject Clear(int index, params int[] choices)
    {
        JsonNode select = "";
        if (choices.Length > 0)
        {
            var o = new JsonObject();
            foreach (var c in choices) o[c.ToString()] = "1";
            o["DT"] = "1";
            select = o;
        }
        return new JsonObject { ["INDEX"] = index, ["SELECT"] = select };
    }

    private static async Task PlayAsync(RulesRig rig, int index, params int[] choices)
    {
        await rig.OkAsync("story", 5, Index(index));
        await rig.OkAsync("story", 23, Clear(index, choices));
    }

    [Fact]
    public async Task Episodes_open_one_after_another_along_the_table()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.RefusedAsync(RuleErrors.NotAllowed, "story", 5, Index(101));
        await rig.RefusedAsync(RuleErrors.NotAllowed, "story", 23, Clear(100));

        await PlayAsync(rig, 100);
        var story = (await rig.DocAsync())["STORY"]!;
        Assert.Equal(101, story["SCENE_NUMBER"]!.GetValue<int>());
        Assert.Equal(1, story["CLEAR"]!["100"]!["ROUND"]!.GetValue<int>());

        await rig.RefusedAsync(RuleErrors.NotAllowed, "story", 5, Index(102));
        await PlayAsync(rig, 101, 10112);
        var doc = await rig.DocAsync();
        Assert.Equal(102, doc["STORY"]!["SCENE_NUMBER"]!.GetValue<int>());
        Assert.Equal(101, doc["STORY"]!["REWARD_SCENE_NUMBER"]!.GetValue<int>());
        Assert.True(doc["STORY"]!["CLEAR"]!["101"]!["SELECT"]!.AsObject().ContainsKey("10112"));

        // A cleared episode can be played again; it pays nothing again.
        await PlayAsync(rig, 100);
        Assert.Equal(102, (await rig.DocAsync())["STORY"]!["SCENE_NUMBER"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_gem_choice_is_paid_once_and_an_unpaid_one_cannot_be_cleared()
    {
        await using var rig = await RulesRig.StartAsync();
        await PlayAsync(rig, 100);
        await PlayAsync(rig, 101);
        await rig.OkAsync("story", 5, Index(102));

        await rig.RefusedAsync(RuleErrors.NotAllowed, "story", 23, Clear(102, 10211));
        await rig.RefusedAsync(RuleErrors.NotAllowed, "story", 3, Index(10212)); // a free choice is not sold
        await rig.RefusedAsync(RuleErrors.NoSuchRow, "story", 3, Index(99999));

        await rig.SetItemAsync(200, 14);
        await rig.RefusedAsync(RuleErrors.NotEnough, "story", 3, Index(10211));
        await rig.SetItemAsync(200, 40);
        var reply = await rig.OkAsync("story", 3, Index(10211));
        Assert.Equal(25, reply["ITEM"]!["200"]!["QTY"]!.GetValue<int>());
        Assert.True(reply["STORY"]!["PURCHASE_SELECT"]!.AsObject().ContainsKey("10211"));
        await rig.RefusedAsync(RuleErrors.NotAllowed, "story", 3, Index(10211));

        // Its reward: favour once per choice group.
        var reward = await rig.OkAsync("story", 4, Index(10211));
        Assert.Equal(6, reward["STORY"]!["SELECT_REWARD"]![0]!["QTY"]!.GetValue<int>());
        Assert.Equal(6, reward["STORY"]!["FAVOR"]!["2"]!["QTY"]!.GetValue<int>());
        await rig.RefusedAsync(RuleErrors.NotAllowed, "story", 4, Index(10211));
        // The free choice of the same group: its rewards were taken with the bought one's.
        await rig.RefusedAsync(RuleErrors.NotAllowed, "story", 4, Index(10212));

        await rig.OkAsync("story", 23, Clear(102, 10211));
        Assert.True((await rig.DocAsync())["STORY"]!["CLEAR"]!["102"]!["REWARD"]!.AsObject().ContainsKey("10211"));
    }

    [Fact]
    public async Task An_advertisement_choice_needs_a_reported_view_and_each_view_counts_once()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.SetAsync(new JsonObject { ["STORY.SCENE_NUMBER"] = 103 });
        await rig.OkAsync("story", 5, Index(103));
        await rig.RefusedAsync(RuleErrors.NoAdView, "story", 3, Index(10311));

        var (view, length) = await rig.StartAdAsync();
        rig.Clock.Advance(length);
        Assert.Equal(200, (await rig.FinishAdAsync(view)).Status);
        Assert.Equal(404, (await rig.FinishAdAsync(view)).Status);
        await rig.OkAsync("story", 3, Index(10311));
        await rig.OkAsync("story", 23, Clear(103, 10311));

        // The one view is spent: the episode reward with an advertisement needs another.
        await rig.RefusedAsync(RuleErrors.NoAdView, "story", 10, new JsonObject { ["AD"] = 1 });
    }

    [Fact]
    public async Task A_reported_view_lapses_after_an_hour()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.SetAsync(new JsonObject { ["STORY.REWARD_SCENE_NUMBER"] = 101 });
        await rig.ReportAdAsync();
        rig.Clock.Advance(TimeSpan.FromMinutes(61));
        await rig.RefusedAsync(RuleErrors.NoAdView, "story", 10, new JsonObject { ["AD"] = 1 });
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 10)]
    public async Task The_episode_reward_is_paid_once_per_first_clear(bool ad, int gems)
    {
        await using var rig = await RulesRig.StartAsync();
        await PlayAsync(rig, 100);
        await rig.RefusedAsync(RuleErrors.NothingToTake, "story", 10, new JsonObject { ["AD"] = 0 });
        await PlayAsync(rig, 101);
        var before = await rig.QtyAsync(200);
        if (ad) await rig.ReportAdAsync();
        await rig.OkAsync("story", 10, new JsonObject { ["AD"] = ad ? 1 : 0 });
        Assert.Equal(before + gems, await rig.QtyAsync(200));
        await rig.RefusedAsync(RuleErrors.NothingToTake, "story", 10, new JsonObject { ["AD"] = 0 });
        await rig.RefusedAsync(RuleErrors.NothingToTake, "story", 17);
    }

    [Fact]
    public async Task A_wrong_branch_leads_to_the_bad_ending_and_back_for_gems()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.RefusedAsync(RuleErrors.NotAllowed, "story", 19, new JsonObject { ["AD"] = false });
        await rig.SetAsync(new JsonObject { ["STORY.SCENE_NUMBER"] = 204 });
        await PlayAsync(rig, 204, 20412);
        var story = (await rig.DocAsync())["STORY"]!;
        Assert.Equal(206, story["SCENE_NUMBER"]!.GetValue<int>());
        Assert.Equal(206, story["BRANCH"]!["ENDING_INDEX"]!.GetValue<int>());
        Assert.Equal(204, story["BRANCH"]!["SELECT_LOCATION"]!.GetValue<int>());
        Assert.True(story["BRANCH"]!["IS_ACTIVE"]!.GetValue<bool>());

        await PlayAsync(rig, 206);
        Assert.Equal(1, await rig.QtyAsync(3103)); // the bad ending's illustration
        await rig.SetItemAsync(200, 19);
        await rig.RefusedAsync(RuleErrors.NotEnough, "story", 19, new JsonObject { ["AD"] = false });
        await rig.SetItemAsync(200, 25);
        await rig.OkAsync("story", 19, new JsonObject { ["AD"] = false });
        story = (await rig.DocAsync())["STORY"]!;
        Assert.Equal(204, story["SCENE_NUMBER"]!.GetValue<int>());
        Assert.False(story["BRANCH"]!["IS_ACTIVE"]!.GetValue<bool>());
        Assert.Equal(5, await rig.QtyAsync(200));

        await PlayAsync(rig, 204, 20411);
        Assert.Equal(205, (await rig.DocAsync())["STORY"]!["SCENE_NUMBER"]!.GetValue<int>());
        await rig.OkAsync("story", 20);
        Assert.Equal(0, (await rig.DocAsync())["STORY"]!["BRANCH"]!["SELECT_LOCATION"]!.GetValue<int>());
    }

    [Theory]
    [InlineData(new[] { 20311 }, true)]
    [InlineData(new[] { 20312 }, false)]
    public async Task The_critical_choice_is_passed_with_the_object(int[] choices, bool passed)
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.SetAsync(new JsonObject { ["STORY.SCENE_NUMBER"] = 203 });
        await rig.SetItemAsync(2001, 1);
        await PlayAsync(rig, 203, choices);
        var story = (await rig.DocAsync())["STORY"]!;
        Assert.Equal(passed, story["CRITICAL"]!["203"]!.GetValue<bool>());
        Assert.Equal(204, story["SCENE_NUMBER"]!.GetValue<int>());
    }

    [Fact]
    public async Task An_object_choice_is_refused_without_the_object()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.SetAsync(new JsonObject { ["STORY.SCENE_NUMBER"] = 203 });
        await rig.OkAsync("story", 5, Index(203));
        await rig.RefusedAsync(RuleErrors.NotAllowed, "story", 23, Clear(203, 20311));
    }

    [Theory]
    [InlineData(15, 501)] // enough favour with Torvik: his route
    [InlineData(14, 207)] // a point short: the normal ending, not an episode nobody may enter
    public async Task A_route_choice_leads_into_the_route_only_with_the_favour_it_asks(int favour, int scene)
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.SetAsync(new JsonObject
        {
            ["STORY.SCENE_NUMBER"] = 208,
            ["STORY.FAVOR"] = new JsonObject { ["2"] = new JsonObject { ["INDEX"] = 2, ["QTY"] = favour } },
        });
        await PlayAsync(rig, 208, 20811);
        Assert.Equal(scene, (await rig.DocAsync())["STORY"]!["SCENE_NUMBER"]!.GetValue<int>());
    }

    [Fact]
    public async Task An_ending_closes_the_round_and_a_reset_starts_a_new_one()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.SetAsync(new JsonObject { ["STORY.SCENE_NUMBER"] = 205 });
        await PlayAsync(rig, 205);
        Assert.Equal(208, (await rig.DocAsync())["STORY"]!["SCENE_NUMBER"]!.GetValue<int>());
        await PlayAsync(rig, 208);
        Assert.Equal(207, (await rig.DocAsync())["STORY"]!["SCENE_NUMBER"]!.GetValue<int>());
        var reply = await rig.OkAsync("story", 5, Index(207));
        reply = await rig.OkAsync("story", 23, Clear(207));
        Assert.Equal(1, reply["OBTAIN_ITEM"]!["3102"]!["QTY"]!.GetValue<int>());
        var story = (await rig.DocAsync())["STORY"]!;
        Assert.Equal(0, story["SCENE_NUMBER"]!.GetValue<int>());
        Assert.Equal(2, story["ROUND"]!.GetValue<int>());

        await rig.SetAsync(new JsonObject { ["STORY.FAVOR"] = new JsonObject { ["2"] = new JsonObject { ["INDEX"] = 2, ["QTY"] = 9 } } });
        await rig.OkAsync("story", 7, new JsonObject { ["AUTO"] = false });
        story = (await rig.DocAsync())["STORY"]!;
        Assert.Equal(3, story["ROUND"]!.GetValue<int>());
        Assert.Empty(story["FAVOR"]!.AsObject());
        Assert.NotNull(story["CLEAR"]!["207"]); // the collections keep what was seen
    }

    [Fact]
    public async Task The_settings_reset_forgets_the_branch_point_in_the_same_call()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.SetAsync(new JsonObject { ["STORY.SCENE_NUMBER"] = 204 });
        await PlayAsync(rig, 204, 20412);
        Assert.True((await rig.DocAsync())["STORY"]!["BRANCH"]!["IS_ACTIVE"]!.GetValue<bool>());

        var reply = await rig.OkAsync("story", 7, new JsonObject { ["AUTO"] = false });
        var story = (await rig.DocAsync())["STORY"]!;
        Assert.Equal(0, story["SCENE_NUMBER"]!.GetValue<int>());
        Assert.False(story["BRANCH"]!["IS_ACTIVE"]!.GetValue<bool>());
        Assert.Equal(0, story["BRANCH"]!["ENDING_INDEX"]!.GetValue<int>());
        // the reply carries both, so the game needs no second request
        Assert.False(reply["STORY"]!["BRANCH"]!["IS_ACTIVE"]!.GetValue<bool>());
        Assert.Equal(0, reply["STORY"]!["SCENE_NUMBER"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_hint_costs_one_hint_inside_an_episode()
    {
        await using var rig = await RulesRig.StartAsync();
        var hint = new JsonObject { ["IS_BRANCH"] = true };
        await rig.RefusedAsync(RuleErrors.NotAllowed, "story", 8, hint);
        await rig.OkAsync("story", 5, Index(100));
        await rig.OkAsync("story", 8, hint);
        Assert.Equal(2, await rig.QtyAsync(201));
        await rig.SetItemAsync(201, 0);
        await rig.RefusedAsync(RuleErrors.NotEnough, "story", 8, hint);
    }

    [Fact]
    public async Task Chapter_rewards_follow_the_cleared_count_one_step_at_a_time()
    {
        await using var rig = await RulesRig.StartAsync();
        var keys = new JsonObject { ["CHAPTER"] = 1, ["IS_AD"] = false };
        await PlayAsync(rig, 100);
        await rig.RefusedAsync(RuleErrors.NotYet, "story", 11, keys);
        await rig.RefusedAsync(RuleErrors.NoSuchRow, "story", 11, new JsonObject { ["CHAPTER"] = 4, ["IS_AD"] = false });
        await PlayAsync(rig, 101);
        var reply = await rig.OkAsync("story", 11, keys);
        Assert.Equal(40, reply["OBTAIN_ITEM"]!["200"]!["QTY"]!.GetValue<int>());
        Assert.Equal(1, reply["CHAPTER_REWARD"]!["1"]!["COUNT"]!.GetValue<int>());
        await rig.RefusedAsync(RuleErrors.NotYet, "story", 11, keys);

        await PlayAsync(rig, 102);
        await PlayAsync(rig, 103);
        await rig.ReportAdAsync();
        reply = await rig.OkAsync("story", 11, new JsonObject { ["CHAPTER"] = 1, ["IS_AD"] = true });
        Assert.Equal(5, reply["OBTAIN_ITEM"]!["201"]!["QTY"]!.GetValue<int>()); // 3 held + 1 doubled
    }

    [Fact]
    public async Task A_scene_note_is_one_whatever_quantity_is_sent()
    {
        await using var rig = await RulesRig.StartAsync();
        var keys = new JsonObject { ["ITEM_CODE"] = 6001, ["QTY"] = 50 };
        await rig.RefusedAsync(RuleErrors.NotAllowed, "story", 12, keys);
        await rig.OkAsync("story", 5, Index(100));
        await rig.RefusedAsync(RuleErrors.NoSuchRow, "story", 12, new JsonObject { ["ITEM_CODE"] = 200, ["QTY"] = 50 });
        await rig.OkAsync("story", 12, keys);
        Assert.Equal(1, await rig.QtyAsync(6001));
        await rig.RefusedAsync(RuleErrors.NotAllowed, "story", 12, keys);
    }

    [Fact]
    public async Task The_ending_boost_price_is_the_servers()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.SetAsync(new JsonObject { ["STORY.FAVOR"] = new JsonObject { ["2"] = new JsonObject { ["INDEX"] = 2, ["QTY"] = 40 } } });
        await rig.SetItemAsync(200, 100);
        JsonObject Boost(int qty) => new() { ["INDEX"] = 503, ["CHARACTER"] = 2, ["QTY"] = qty };
        await rig.RefusedAsync(RuleErrors.Mismatch, "story", 22, Boost(1));
        await rig.RefusedAsync(RuleErrors.NotAllowed, "story", 22, new JsonObject { ["INDEX"] = 503, ["CHARACTER"] = 3, ["QTY"] = 10 });
        await rig.OkAsync("story", 22, Boost(10));
        Assert.Equal(90, await rig.QtyAsync(200));
        Assert.Equal(45, (await rig.DocAsync())["STORY"]!["FAVOR"]!["2"]!["QTY"]!.GetValue<int>());

        // Now the ending's slot opens and the ending can be entered.
        await rig.OkAsync("story", 18, Index(503));
        await rig.OkAsync("story", 5, Index(503));
        await rig.RefusedAsync(RuleErrors.NotAllowed, "story", 18, Index(101));
    }

    [Fact]
    public async Task A_boost_far_from_the_ending_is_refused()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.SetItemAsync(200, 500);
        await rig.RefusedAsync(RuleErrors.NotAllowed, "story", 22, new JsonObject { ["INDEX"] = 503, ["CHARACTER"] = 2, ["QTY"] = 120 });
    }

    [Fact]
    public async Task A_gift_gives_its_favour_and_opens_its_episode_whatever_list_is_sent()
    {
        await using var rig = await RulesRig.StartAsync();
        JsonObject Gift(int item, int character) => new()
        {
            ["ITEM_CODE"] = item, ["CHARACTER_INDEX"] = character, ["GIFT_STORY"] = new JsonObject { ["1105"] = "1" },
        };
        await rig.RefusedAsync(RuleErrors.NotEnough, "story", 2, Gift(1022, 2));
        await rig.SetItemAsync(1022, 1);
        await rig.RefusedAsync(RuleErrors.NotAllowed, "story", 2, Gift(1022, 3));
        await rig.RefusedAsync(RuleErrors.NotAllowed, "story", 5, Index(1102));
        var reply = await rig.OkAsync("story", 2, Gift(1022, 2));
        Assert.Equal(10, reply["STORY"]!["FAVOR"]!["2"]!["QTY"]!.GetValue<int>());
        var doc = await rig.DocAsync();
        Assert.Equal(new[] { "1102" }, doc["GIFT_STORY"]!.AsObject().Select(p => p.Key));
        Assert.Equal(0, await rig.QtyAsync(1022));
        await rig.OkAsync("story", 5, Index(1102));
    }

    [Fact]
    public async Task A_free_gift_is_given_a_limited_number_of_times()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.SetItemAsync(1101, 5);
        var gift = new JsonObject { ["ITEM_CODE"] = 1101, ["CHARACTER_INDEX"] = 4, ["GIFT_STORY"] = new JsonObject() };
        for (var i = 0; i < 3; i++) await rig.OkAsync("story", 2, gift);
        await rig.RefusedAsync(RuleErrors.LimitReached, "story", 2, gift);
    }

    [Fact]
    public async Task A_repeated_request_answers_the_first_reply_and_applies_once()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.OkAsync("story", 5, Index(100));
        var first = await rig.CallAsync("story", 8, new JsonObject { ["IS_BRANCH"] = false }, dt: 77);
        var again = await rig.CallAsync("story", 8, new JsonObject { ["IS_BRANCH"] = false }, dt: 77);
        Assert.Equal(first.ToJsonString(), again.ToJsonString());
        Assert.Equal(2, await rig.QtyAsync(201));
        // A new envelope time is a new request.
        await rig.CallAsync("story", 8, new JsonObject { ["IS_BRANCH"] = false }, dt: 78);
        Assert.Equal(1, await rig.QtyAsync(201));
    }

    public static TheoryData<string, string, string?> Names => new()
    {
        { "trimmed", "  Wren ", "Wren" },
        { "Hangul", "한결", "한결" },
        { "20 letters", new string('a', 20), new string('a', 20) },
        { "20 letters of one pair each", string.Concat(Enumerable.Repeat("\U0002000B", 20)), string.Concat(Enumerable.Repeat("\U0002000B", 20)) },
        { "Thai with its vowel signs", "สมชาย", "สมชาย" },
        { "empty after trimming", " \n ", null },
        { "21 letters", new string('a', 21), null },
        { "20 letters with many marks", string.Concat(Enumerable.Repeat("a\u0301\u0301", 20)), null },
        { "a control character", "Wren\u0007", null },
        { "a direction override", "\u202Eneriw", null },
        { "a zero-width joiner", "Wr\u200Den", null },
        { "a line separator", "Wr\u2028en", null },
        { "a format character outside the first plane", "Wren\U000E0001", null },
    };

    /// <summary>Names the name screen refuses: the server refuses them from it too, though a sign-in load may bring one.</summary>
    [Theory]
    [InlineData("Mary Ann")]
    [InlineData("Jean-Luc")]
    [InlineData("Pim!")]
    [InlineData("\U0001F33F")]
    [InlineData("Ae\u0301\u0323")]
    public async Task A_typed_name_holds_letters_and_digits_only(string sent)
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.RefusedAsync(RuleErrors.BadKeys, "story", 6, new JsonObject { ["NAME"] = sent });
    }

    [Theory]
    [MemberData(nameof(Names))]
    public async Task Names_are_trimmed_and_refused_with_hidden_characters_or_too_long(string what, string sent, string? kept)
    {
        await using var rig = await RulesRig.StartAsync();
        if (kept == null)
        {
            await rig.RefusedAsync(RuleErrors.BadKeys, "story", 6, new JsonObject { ["NAME"] = sent });
            var load = ServerRig.Envelope(rig.Player.Uid, 1);
            load["NAME"] = sent;
            var refused = await rig.Server.CallAsync("user", rig.Player, load);
            Assert.True(ServerRig.ErrorCode(refused) != null || sent.Trim().Length == 0, $"{what}: the sign-in load kept it");
            return;
        }
        var reply = await rig.OkAsync("story", 6, new JsonObject { ["NAME"] = sent });
        Assert.Equal(kept, reply["NAME"]!.GetValue<string>());
        Assert.Equal(kept, (await rig.DocAsync())["NAME"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("story", 5, """{"INDEX":"100"}""")]
    [InlineData("story", 23, """{"INDEX":100,"SELECT":[1]}""")]
    [InlineData("story", 10, """{"AD":"yes"}""")]
    [InlineData("story", 22, """{"INDEX":503,"CHARACTER":2}""")]
    public async Task Keys_of_the_wrong_form_are_refused(string function, int api, string keys)
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.OkAsync("story", 5, Index(100));
        await rig.RefusedAsync(RuleErrors.BadKeys, function, api, (JsonObject)JsonNode.Parse(keys)!);
    }
}
