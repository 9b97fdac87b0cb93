using System.Text.Json.Nodes;

namespace Quillmere.GameServer.Tests.Rules;

public class PurchaseConcurrencyTests
{
    /// <summary>32 parallel purchases by one player, each its own request (its own envelope time).</summary>
    private static async Task<JsonObject[]> BurstAsync(RulesRig rig, int row) =>
        await Task.WhenAll(Enumerable.Range(0, 32).Select(i =>
            rig.CallAsync("shop", 1, new JsonObject { ["INDEX"] = row }, dt: 500_000 + i)));

    [SkippableTheory]
    [MemberData(nameof(ServerRig.Databases), MemberType = typeof(ServerRig))]
    public async Task A_limited_row_is_bought_exactly_as_often_as_its_limit(string db)
    {
        await using var rig = await RulesRig.StartAsync(db);
        await rig.SetItemAsync(210, 1000);
        var replies = await BurstAsync(rig, 1201); // three at most
        Assert.Equal(3, replies.Count(r => ServerRig.ErrorCode(r) == null));
        Assert.All(replies.Where(r => ServerRig.ErrorCode(r) != null), r => Assert.NotEqual(1500, ServerRig.ErrorCode(r)));
        Assert.Equal(1000 - 3 * 5, await rig.QtyAsync(210));
        Assert.Equal(3, await rig.QtyAsync(1021));
    }

    [SkippableTheory]
    [MemberData(nameof(ServerRig.Databases), MemberType = typeof(ServerRig))]
    public async Task A_repeated_purchase_racing_itself_is_applied_once(string db)
    {
        await using var rig = await RulesRig.StartAsync(db);
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ =>
            rig.CallAsync("shop", 1, new JsonObject { ["INDEX"] = 1008 }, dt: 42)));
        Assert.All(replies, r => Assert.Equal(replies[0].ToJsonString(), r.ToJsonString()));
        Assert.Equal(20, await rig.QtyAsync(200));
        Assert.Equal(4, await rig.QtyAsync(201));
    }

    [SkippableTheory]
    [MemberData(nameof(ServerRig.Databases), MemberType = typeof(ServerRig))]
    public async Task Gems_never_go_below_zero(string db)
    {
        await using var rig = await RulesRig.StartAsync(db);
        await rig.SetItemAsync(200, 55);
        var replies = await BurstAsync(rig, 1008); // 10 gems each, no limit
        Assert.Equal(5, replies.Count(r => ServerRig.ErrorCode(r) == null));
        Assert.Equal(5, await rig.QtyAsync(200));
        Assert.Equal(3 + 5, await rig.QtyAsync(201));
    }
}
