using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Tests.Rules;

/// <summary>Reports of rewarded views and offer completions, tried as a client that makes them up would.</summary>
public class RewardReportTests
{
    [Fact]
    public async Task A_view_counts_only_when_the_server_started_it_and_its_length_has_passed()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.SetAsync(new JsonObject { ["STORY.REWARD_SCENE_NUMBER"] = 101 });

        // A made-up id is unknown, however long the client says it watched.
        Assert.Equal(404, (await rig.FinishAdAsync("0123456789abcdef0123456789abcdef")).Status);

        var (view, length) = await rig.StartAdAsync();
        Assert.Equal(TimeSpan.FromSeconds(5), length);
        rig.Clock.Advance(length - TimeSpan.FromMilliseconds(1));
        var early = await rig.FinishAdAsync(view);
        Assert.Equal(409, early.Status);
        Assert.Contains("too-early", early.Text);
        await rig.RefusedAsync(RuleErrors.NoAdView, "story", 10, new JsonObject { ["AD"] = 1 });

        rig.Clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(200, (await rig.FinishAdAsync(view)).Status);
        Assert.Equal(404, (await rig.FinishAdAsync(view)).Status); // once
        await rig.OkAsync("story", 10, new JsonObject { ["AD"] = 1 });
    }

    [Fact]
    public async Task A_view_belongs_to_the_player_it_was_started_for()
    {
        await using var rig = await RulesRig.StartAsync();
        var other = await rig.Server.GuestAsync();
        await rig.Server.SignInLoadAsync(other);
        var (view, length) = await rig.StartAdAsync(other);
        rig.Clock.Advance(length);
        Assert.Equal(404, (await rig.FinishAdAsync(view)).Status);
        Assert.Equal(200, (await rig.FinishAdAsync(view, other)).Status);
    }

    [Fact]
    public async Task Started_views_and_held_views_are_bounded()
    {
        await using var rig = await RulesRig.StartAsync();
        // Only the newest few started views stay open.
        var first = (await rig.StartAdAsync()).ViewId;
        for (var i = 0; i < AdViews.MaxStarted; i++) await rig.StartAdAsync();
        rig.Clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(404, (await rig.FinishAdAsync(first)).Status);

        for (var i = 0; i < AdViews.MaxHeld; i++) await rig.ReportAdAsync();
        var (extra, length) = await rig.StartAdAsync();
        rig.Clock.Advance(length);
        var refused = await rig.FinishAdAsync(extra);
        Assert.Equal(409, refused.Status);
        Assert.Contains("too-many-views", refused.Text);
    }

    [Fact]
    public async Task An_offer_is_credited_once_per_player()
    {
        await using var rig = await RulesRig.StartAsync();
        var other = await rig.Server.GuestAsync();
        await rig.Server.SignInLoadAsync(other);
        async Task<JsonObject> Complete(string offer, Session who) =>
            await rig.Server.PostJsonAsync("offerwall/complete", new JsonObject { ["offerId"] = offer }, who.Token);

        var once = await Complete("2", rig.Player);
        Assert.Equal((50, true), (once["balance"]!.GetValue<int>(), once["credited"]!.GetValue<bool>()));
        var twice = await Complete("2", rig.Player);
        Assert.Equal((50, false), (twice["balance"]!.GetValue<int>(), twice["credited"]!.GetValue<bool>()));
        Assert.Equal(50, (await Complete("2", other))["balance"]!.GetValue<int>()); // each player once
        var (status, balance) = await rig.Server.SendAsync(HttpMethod.Get, "offerwall/balance", null, rig.Player.Token);
        Assert.Equal((200, 50), (status, JsonNode.Parse(balance)!["balance"]!.GetValue<int>()));
        var unknown = await rig.Server.SendAsync(HttpMethod.Post, "offerwall/complete", """{"offerId":"999"}""", rig.Player.Token);
        Assert.Equal(404, unknown.Status);
    }
}
