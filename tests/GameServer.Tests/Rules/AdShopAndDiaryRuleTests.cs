/*
 * Checks the rules of the advertisement shop and of note and illustration rewards by sending
 * numbered operations to a server that each test starts through its own RulesRig. A refused call
 * is matched to its error code, and accepted calls are checked through the reply or the player's
 * stored state. The order of calls matters, because an answer depends on what earlier calls left:
 * a renewal fills the slots before a purchase, and an item must be held before its reward. Several
 * steps first remove one possible cause of refusal, so that the code proves which rule answered.
 */
using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Tests.Rules;

public class AdShopRuleTests
{
    /// <summary>
    /// Keys the values by position from "0", the form these requests use for lists: true, false,
    /// false becomes {"0":true,"1":false,"2":false}.
    /// </summary>
    private static JsonObject Positional<T>(IEnumerable<T> values)
    {
        var o = new JsonObject();
        var i = 0;
        foreach (var v in values) o[(i++).ToString()] = JsonValue.Create(v);
        return o;
    }

    /// <summary>
    /// Echoes the shop state from the stored document, because operation 1 answers Mismatch when
    /// the sent state differs. The document holds ACTIVE_SLOT as an array, so it is re-keyed by
    /// position on the way.
    /// </summary>
    private static async Task<JsonObject> RenewAsync(RulesRig rig)
    {
        var shop = (await rig.DocAsync())["AD_SHOP"]!;
        return await rig.OkAsync("adshop", 1, new JsonObject
        {
            ["RENEWAL_EDDT"] = shop["RENEWAL_EDDT"]!.GetValue<long>(),
            ["ACTIVE_SLOT"] = Positional(shop["ACTIVE_SLOT"]!.AsArray().Select(n => n!.GetValue<int>())),
        });
    }

    [Fact]
    public async Task The_daily_renewal_draws_one_offer_per_row_when_due_and_only_then()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.RefusedAsync(RuleErrors.Mismatch, "adshop", 1, new JsonObject
        {
            ["RENEWAL_EDDT"] = 5L, ["ACTIVE_SLOT"] = new JsonObject(),
        });
        var reply = await RenewAsync(rig);
        var slots = reply["AD_SHOP"]!["ACTIVE_SLOT"]!.AsArray().Select(n => n!.GetValue<int>()).ToList();
        Assert.Equal(3, slots.Count);
        Assert.Contains(slots[0], new[] { 1451, 1452 });
        Assert.Contains(slots[2], new[] { 1455, 1456 });
        Assert.Equal(new DateTimeOffset(2026, 6, 2, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(),
            reply["AD_SHOP"]!["RENEWAL_EDDT"]!.GetValue<long>());
        var shop = (await rig.DocAsync())["AD_SHOP"]!;
        // The echoed state is current here, so it cannot mismatch and the refusal comes from the
        // renewal time alone.
        await rig.RefusedAsync(RuleErrors.NotYet, "adshop", 1, new JsonObject
        {
            ["RENEWAL_EDDT"] = shop["RENEWAL_EDDT"]!.GetValue<long>(), ["ACTIVE_SLOT"] = Positional(slots),
        });
    }

    [Fact]
    public async Task A_slot_is_bought_once()
    {
        await using var rig = await RulesRig.StartAsync();
        var slots = (await RenewAsync(rig))["AD_SHOP"]!["ACTIVE_SLOT"]!.AsArray().Select(n => n!.GetValue<int>()).ToList();
        var offer = slots[0]; // a free offer: unlocked by a rewarded view; its cell sends its row's position, 0
        await rig.RefusedAsync(RuleErrors.NoAdView, "shop", 1, new JsonObject { ["INDEX"] = offer });
        await rig.RefusedAsync(RuleErrors.NotAllowed, "adshop", 3, new JsonObject
        {
            ["INDEX"] = offer, ["IS_PURCHASED"] = Positional(new[] { false, false, false }),
        });
        // Two views are reported but the purchase spends one. The other is still there for the
        // repeat, which must therefore fail as already bought and not with NoAdView.
        await rig.ReportAdAsync();
        await rig.ReportAdAsync();
        await rig.OkAsync("shop", 1, new JsonObject { ["INDEX"] = offer });
        await rig.RefusedAsync(RuleErrors.NotAllowed, "shop", 1, new JsonObject { ["INDEX"] = offer });
        await rig.RefusedAsync(RuleErrors.Mismatch, "adshop", 3, new JsonObject
        {
            ["INDEX"] = offer, ["IS_PURCHASED"] = Positional(new[] { true, false, false }),
        });
        // The flags sent must be those held before this call. Buying alone did not set the first
        // flag, which is why sending true was a mismatch just above.
        var reply = await rig.OkAsync("adshop", 3, new JsonObject
        {
            ["INDEX"] = 0, ["IS_PURCHASED"] = Positional(new[] { false, false, false }),
        });
        Assert.True(reply["AD_SHOP"]!["IS_PURCHASED"]![0]!.GetValue<bool>());
        await rig.RefusedAsync(RuleErrors.NotAllowed, "shop", 1, new JsonObject { ["INDEX"] = offer });
        // The flags now match the server's, so this refusal is about the slot already being
        // marked.
        await rig.RefusedAsync(RuleErrors.NotAllowed, "adshop", 3, new JsonObject
        {
            ["INDEX"] = offer, ["IS_PURCHASED"] = Positional(new[] { true, false, false }),
        });
    }

    [Fact]
    public async Task A_gem_cell_is_paid_at_its_price_and_names_its_slot_by_position()
    {
        await using var rig = await RulesRig.StartAsync();
        var offer = (await RenewAsync(rig))["AD_SHOP"]!["ACTIVE_SLOT"]![2]!.GetValue<int>();
        await rig.OkAsync("shop", 1, new JsonObject { ["INDEX"] = offer });
        // The draw decides which offer was paid for: 1455 leaves 35 of item 200 and 1456 leaves
        // 20, and taking off 15 for 1455 makes both come to 20.
        Assert.Equal(20, await rig.QtyAsync(200) - (offer == 1455 ? 15 : 0));
        await rig.RefusedAsync(RuleErrors.NotAllowed, "adshop", 3, new JsonObject
        {
            ["INDEX"] = 999, ["IS_PURCHASED"] = Positional(new[] { false, false, false }),
        });
        await rig.OkAsync("adshop", 3, new JsonObject { ["INDEX"] = 2, ["IS_PURCHASED"] = Positional(new[] { false, false, false }) });
    }

    [Fact]
    public async Task A_paid_renewal_costs_gems_a_few_times_a_day()
    {
        await using var rig = await RulesRig.StartAsync();
        await RenewAsync(rig);
        await rig.SetItemAsync(200, 100);
        // Three renewals take 100 gems to 70, so each costs 10. The fourth is refused with 70
        // still held, which shows a limit and not a lack of gems.
        for (var i = 0; i < 3; i++) await rig.OkAsync("adshop", 2);
        Assert.Equal(70, await rig.QtyAsync(200));
        await rig.RefusedAsync(RuleErrors.LimitReached, "adshop", 2);
    }
}

public class DiaryRuleTests
{
    [Fact]
    public async Task A_held_note_is_viewed_and_rewarded_once()
    {
        await using var rig = await RulesRig.StartAsync();
        var note = new JsonObject { ["INDEX"] = 1, ["ITEM_CODE"] = 6001 };
        await rig.RefusedAsync(RuleErrors.NotAllowed, "note", 1, note);
        await rig.RefusedAsync(RuleErrors.NoSuchRow, "note", 1, new JsonObject { ["INDEX"] = 1, ["ITEM_CODE"] = 6002 });
        await rig.SetItemAsync(6001, 1);
        var viewed = await rig.OkAsync("note", 1, note);
        Assert.False(viewed["NOTE"]!["6001"]!["IS_REWARD"]!.GetValue<bool>());

        var reward = new JsonObject { ["INDEX"] = 1, ["ITEM_CODE"] = 6001, ["AD"] = true };
        await rig.RefusedAsync(RuleErrors.NoAdView, "note", 2, reward);
        await rig.ReportAdAsync();
        await rig.OkAsync("note", 2, reward);
        Assert.Equal(36, await rig.QtyAsync(200));
        // A fresh view is reported so that the repeat cannot fail for want of one.
        await rig.ReportAdAsync();
        await rig.RefusedAsync(RuleErrors.NotAllowed, "note", 2, reward);
    }

    [Fact]
    public async Task A_held_illustration_is_rewarded_once()
    {
        await using var rig = await RulesRig.StartAsync();
        var keys = new JsonObject { ["ITEM_CODE"] = 3101, ["AD"] = false };
        await rig.RefusedAsync(RuleErrors.NotAllowed, "illust", 1, keys);
        await rig.SetItemAsync(3101, 1);
        var reply = await rig.OkAsync("illust", 1, keys);
        Assert.Equal(35, reply["OBTAIN_ITEM"]!["200"]!["QTY"]!.GetValue<int>());
        await rig.RefusedAsync(RuleErrors.NotAllowed, "illust", 1, keys);
        await rig.SetItemAsync(3103, 1);
        // This illustration is held and unclaimed, yet has nothing to give, which has its own
        // code.
        await rig.RefusedAsync(RuleErrors.NothingToTake, "illust", 1, new JsonObject { ["ITEM_CODE"] = 3103, ["AD"] = false });
    }
}
