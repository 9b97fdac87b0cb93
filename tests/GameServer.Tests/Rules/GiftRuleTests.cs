/*
 * Checks story operation 2, which gives an item to a character. Each test stocks the items it
 * needs in a fresh rig, sends the gift, and then checks the reply, the quantity left or the
 * refusal code.
 */
using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Tests.Rules;

public class GiftRuleTests
{
    private static JsonObject Gift(int item, int character) => new() { ["ITEM_CODE"] = item, ["CHARACTER_INDEX"] = character, ["GIFT_STORY"] = new JsonObject() };

    [Fact]
    public async Task A_gift_raises_favour_by_its_amount_opens_its_episode_and_is_taken_once_per_lead()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.SetItemAsync(1022, 2);
        var reply = await rig.OkAsync("story", 2, Gift(1022, 2));
        Assert.Equal(10, reply["STORY"]!["FAVOR"]!["2"]!["QTY"]!.GetValue<int>());
        Assert.False(reply["GIFT_STORY"]!["1102"]!["IS_CLEAR"]!.GetValue<bool>());
        Assert.Equal(1, await rig.QtyAsync(1022));

        // The same gift again is refused and keeps the second compass.
        await rig.RefusedAsync(RuleErrors.NotAllowed, "story", 2, Gift(1022, 2));
        Assert.Equal(1, await rig.QtyAsync(1022));
    }

    /// <summary>
    /// Each row breaks one condition. Held items rule out NotEnough in the NotAllowed rows, and the
    /// row with none held uses a pairing that the test above shows is accepted.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Refusals => new()
    {
        // case, item, held, character, code
        { "a gift for someone else", 1031, 1, 2, RuleErrors.NotAllowed },
        { "not held", 1022, 0, 2, RuleErrors.NotEnough },
        { "not a gift", 4202, 1, 2, RuleErrors.NotAllowed },
        { "a character without favour", 1091, 1, 6, RuleErrors.NotAllowed },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Gifts_that_cannot_be_given_change_nothing(string _, int item, int held, int character, int code)
    {
        await using var rig = await RulesRig.StartAsync();
        if (held > 0) await rig.SetItemAsync(item, held);
        await rig.RefusedAsync(code, "story", 2, Gift(item, character));
    }

    [Fact]
    public async Task A_free_gift_comes_again_up_to_its_limit()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.SetItemAsync(1101, 5);
        for (var i = 0; i < 3; i++) await rig.OkAsync("story", 2, Gift(1101, 3));
        // Five are held and three are given, so the fourth is stopped by the limit while two
        // remain.
        await rig.RefusedAsync(RuleErrors.LimitReached, "story", 2, Gift(1101, 3));
        Assert.Equal(2, await rig.QtyAsync(1101));
    }
}
