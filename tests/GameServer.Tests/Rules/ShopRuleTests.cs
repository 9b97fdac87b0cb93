using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Tests.Rules;

public class ShopRuleTests
{
    private static JsonObject Index(int i) => new() { ["INDEX"] = i };

    [Fact]
    public async Task A_purchase_pays_the_table_price_and_answers_the_new_totals()
    {
        await using var rig = await RulesRig.StartAsync();
        var reply = await rig.OkAsync("shop", 1, Index(1008));
        Assert.Equal(20, reply["ITEM"]!["200"]!["QTY"]!.GetValue<int>());
        Assert.Equal(4, reply["OBTAIN_ITEM"]!["201"]!["QTY"]!.GetValue<int>());
        Assert.Equal(20, await rig.QtyAsync(200));
        Assert.Equal(4, await rig.QtyAsync(201));
    }

    public static TheoryData<string, int, int, int> Refusals => new()
    {
        // case, row, gems held, code
        { "too few gems", 1002, 199, RuleErrors.NotEnough },
        { "no such row", 4242, 500, RuleErrors.NoSuchRow },
        { "off sale", 1210, 500, RuleErrors.NotAllowed },
        { "exchange row without pieces", 1209, 500, RuleErrors.NotEnough },
        { "advertisement-shop offer not on a slot", 1451, 500, RuleErrors.NotAllowed },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Purchases_that_cannot_be_made_change_nothing(string _, int row, int gems, int code)
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.SetItemAsync(200, gems);
        await rig.RefusedAsync(code, "shop", 1, Index(row));
    }

    [Fact]
    public async Task Boxes_open_into_their_contents()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.SetItemAsync(200, 130);
        var fixedBox = await rig.OkAsync("shop", 1, Index(1003));
        Assert.Equal(100, fixedBox["OBTAIN_ITEM"]!["200"]!["QTY"]!.GetValue<int>()); // 130 - 80 + 50
        Assert.Equal(8, fixedBox["OBTAIN_ITEM"]!["201"]!["QTY"]!.GetValue<int>());
        Assert.Equal(0, await rig.QtyAsync(7002));

        var random = await rig.OkAsync("shop", 1, Index(1010));
        var won = Assert.Single(random["OBTAIN_ITEM"]!.AsObject());
        Assert.Contains(int.Parse(won.Key), new[] { 1021, 1031, 1041, 1051, 4402 });
    }

    [Fact]
    public async Task Limits_hold_overall_and_per_server_day()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.SetItemAsync(200, 1000);
        await rig.OkAsync("shop", 1, Index(1002));
        await rig.RefusedAsync(RuleErrors.LimitReached, "shop", 1, Index(1002));

        await rig.OkAsync("shop", 1, Index(1003));
        await rig.RefusedAsync(RuleErrors.LimitReached, "shop", 1, Index(1003));
        rig.Clock.Advance(TimeSpan.FromHours(15)); // past midnight UTC
        await rig.OkAsync("shop", 1, Index(1003));
    }

    [Fact]
    public async Task A_second_costume_comes_back_as_gems_and_exchange_rows_count_their_purchases()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.SetItemAsync(200, 500);
        await rig.OkAsync("shop", 1, Index(1004));
        Assert.Equal(1, await rig.QtyAsync(4202));
        // Bought again: the price is paid and the payback row's 30 gems (the wardrobe's price of it) come back; the costume does not stack.
        var again = await rig.OkAsync("shop", 1, Index(1004));
        Assert.Equal(500 - 30 - 30 + 30, again["OBTAIN_ITEM"]!["200"]!["QTY"]!.GetValue<int>());
        Assert.Equal(1, await rig.QtyAsync(4202));

        await rig.SetItemAsync(210, 45);
        var reply = await rig.OkAsync("shop", 1, Index(1201));
        Assert.Equal(1, reply["PURCHASE_EXCHANGE"]!["1201"]!.GetValue<int>());
        Assert.Equal(40, await rig.QtyAsync(210));
        reply = await rig.OkAsync("shop", 1, Index(1201));
        Assert.Equal(2, reply["PURCHASE_EXCHANGE"]!["1201"]!.GetValue<int>());
        reply = await rig.OkAsync("shop", 1, Index(1204)); // the owned costume again, for pieces
        Assert.Equal(1, reply["PURCHASE_EXCHANGE"]!["1204"]!.GetValue<int>());
        Assert.Equal(45 - 5 - 5 - 20, await rig.QtyAsync(210));
    }

    [Fact]
    public async Task A_row_not_given_directly_arrives_as_the_mail_the_reply_names()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.SetItemAsync(200, 500);
        var first = await rig.OkAsync("shop", 1, Index(1001));
        var second = await rig.OkAsync("shop", 1, Index(1001));
        var id = first["MAIL_ID"]!.GetValue<long>();
        Assert.NotEqual(id, second["MAIL_ID"]!.GetValue<long>());
        var mail = first["MAIL"]![id.ToString()]!;
        Assert.Equal("1001", mail["SHOP_INDEX"]!.GetValue<string>());
        Assert.Equal(new[] { (1091, 3), (201, 5) }, mail["REWARD"]!.AsArray().Select(r => (r!["ITEM_CODE"]!.GetValue<int>(), r["QTY"]!.GetValue<int>())));
        Assert.Equal(0, await rig.QtyAsync(1091)); // not until the mail is taken
        Assert.Equal(500 - 240, await rig.QtyAsync(200));
        var doc = await rig.DocAsync();
        Assert.True(doc["MAIL"]!.AsObject().ContainsKey(second["MAIL_ID"]!.GetValue<long>().ToString()));
    }

    [Fact]
    public async Task Limited_rows_send_their_purchase_counts()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.SetItemAsync(200, 500);
        var once = await rig.OkAsync("shop", 1, Index(1003)); // once a day
        Assert.Equal(1, once["PURCHASE_SHOP"]!["1003"]!["DN"]!.GetValue<int>());
        var ever = await rig.OkAsync("shop", 1, Index(1002)); // once ever; the reply holds the whole record
        Assert.Equal(1, ever["PURCHASE_SHOP"]!["1002"]!["N"]!.GetValue<int>());
        Assert.Equal(1, ever["PURCHASE_SHOP"]!["1003"]!["N"]!.GetValue<int>());
        var plain = await rig.OkAsync("shop", 1, Index(1008)); // no limit: no count kept in the document
        Assert.False(plain.ContainsKey("PURCHASE_SHOP"));
        Assert.False((await rig.DocAsync())["PURCHASE_SHOP"]!.AsObject().ContainsKey("1008"));
    }

    [Fact]
    public async Task The_document_does_not_grow_with_purchases_or_repeat_replies()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.SetItemAsync(200, 900);
        await rig.OkAsync("shop", 1, Index(1008));
        await rig.OkAsync("shop", 1, Index(1008));
        var early = (await rig.DocAsync()).ToJsonString().Length;
        for (var i = 0; i < 40; i++) await rig.OkAsync("shop", 1, Index(1008));
        var late = await rig.DocAsync();
        var server = late["SERVER"] as JsonObject;
        Assert.False(server?.ContainsKey("PURCHASES") == true, "purchase times are kept in the document");
        Assert.False(server?.ContainsKey("REPLAY") == true, "repeat replies are kept in the document");
        // Only the gem and hint counts changed, by a digit at most.
        Assert.InRange(late.ToJsonString().Length, early - 4, early + 4);
    }

    [Fact]
    public async Task Purchase_times_of_an_earlier_server_still_count_against_the_limits()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.SetItemAsync(200, 1000);
        var now = rig.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        // How an earlier version kept them: every purchase time per row, inside the document.
        await rig.SetAsync(new JsonObject
        {
            ["SERVER.PURCHASES"] = new JsonObject { ["1002"] = new JsonArray(now - 90_000_000L), ["1003"] = new JsonArray(now - 1000) },
        });
        Assert.False((await rig.DocAsync())["SERVER"]!.AsObject().ContainsKey("PURCHASES"));
        await rig.RefusedAsync(RuleErrors.LimitReached, "shop", 1, Index(1002)); // once ever
        await rig.RefusedAsync(RuleErrors.LimitReached, "shop", 1, Index(1003)); // once a day
        rig.Clock.Advance(TimeSpan.FromHours(24));
        await rig.OkAsync("shop", 1, Index(1003));
    }

    [Fact]
    public async Task The_lobby_advertisement_pays_per_reported_view_with_a_wait_and_a_daily_limit()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.RefusedAsync(RuleErrors.NoAdView, "shop", 3);
        await rig.ReportAdAsync();
        Assert.Equal(1, (await rig.OkAsync("shop", 3))["AD"]!["SHOP_AD_COUNT"]!.GetValue<int>());
        await rig.ReportAdAsync();
        await rig.RefusedAsync(RuleErrors.NotYet, "shop", 3);
        rig.Clock.Advance(TimeSpan.FromSeconds(300));
        await rig.OkAsync("shop", 3); // the view reported during the wait is still good
        for (var i = 3; i <= 5; i++)
        {
            rig.Clock.Advance(TimeSpan.FromSeconds(300));
            await rig.ReportAdAsync();
            Assert.Equal(i, (await rig.OkAsync("shop", 3))["AD"]!["SHOP_AD_COUNT"]!.GetValue<int>());
        }
        Assert.Equal(30 + 5 * 5, await rig.QtyAsync(200));
        rig.Clock.Advance(TimeSpan.FromSeconds(300));
        await rig.ReportAdAsync();
        await rig.RefusedAsync(RuleErrors.LimitReached, "shop", 3);
    }

    [Fact]
    public async Task Offerwall_currency_counts_only_as_the_offerwall_service_reported_it()
    {
        await using var rig = await RulesRig.StartAsync();
        var take = new JsonObject { ["NAME"] = "Offerwall", ["REWARD"] = 1000 };
        await rig.RefusedAsync(RuleErrors.NothingToTake, "shop", 4, take);

        var token = rig.Player.Token;
        var offers = await rig.Server.SendAsync(HttpMethod.Get, "offerwall/offers", null, token);
        Assert.Contains("\"amount\":50", offers.Text);
        Assert.Equal(50, (await rig.Server.PostJsonAsync("offerwall/complete", new JsonObject { ["offerId"] = "2" }, token))["balance"]!.GetValue<int>());
        Assert.Equal(50, (await rig.Server.PostJsonAsync("offerwall/complete", new JsonObject { ["offerId"] = "2" }, token))["balance"]!.GetValue<int>());
        var tooMuch = await rig.Server.SendAsync(HttpMethod.Post, "offerwall/spend", "{\"amount\":60}", token);
        Assert.Equal(409, tooMuch.Status);
        Assert.Contains("insufficient", tooMuch.Text);
        Assert.Equal(20, (await rig.Server.PostJsonAsync("offerwall/spend", new JsonObject { ["amount"] = 30 }, token))["balance"]!.GetValue<int>());

        await rig.OkAsync("shop", 4, take);
        Assert.Equal(60, await rig.QtyAsync(200)); // 30 held + 30 spent, not the 1000 sent
        await rig.RefusedAsync(RuleErrors.NothingToTake, "shop", 4, take);
    }

    [Fact]
    public async Task Reports_need_a_signed_in_player()
    {
        await using var rig = await RulesRig.StartAsync();
        var (status, _) = await rig.Server.SendAsync(HttpMethod.Post, "ads/rewarded-view", "{\"viewId\":\"x\"}", null);
        Assert.Equal(401, status);
        (status, _) = await rig.Server.SendAsync(HttpMethod.Post, "offerwall/complete", "{\"offerId\":\"1\"}", "forged");
        Assert.Equal(401, status);
    }

    [Fact]
    public async Task Clothes_are_not_bought_back()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.SetItemAsync(4202, 1);
        await rig.RefusedAsync(RuleErrors.NotAllowed, "shop", 2, new JsonObject { ["ITEM_CODE"] = 4202 });
    }
}
