using System.Text.Json.Nodes;

namespace Quillmere.GameServer.Tests.Rules;

/// <summary>The map spots a player reaches open as the story moves on; a date's evening alone is played and cleared like the date.</summary>
public class MapUnlockRuleTests
{
    private static JsonObject Index(int i) => new() { ["INDEX"] = i };

    private static async Task PlayAsync(RulesRig rig, int index)
    {
        await rig.OkAsync("story", 5, Index(index));
        await rig.OkAsync("story", 23, new JsonObject { ["INDEX"] = index, ["SELECT"] = "" });
    }

    private static async Task<string[]> OpenSpotsAsync(RulesRig rig, int chapter) =>
        ((await rig.DocAsync())["STORY"]!["UNLOCK"]?[chapter.ToString()]?["INDEX"] as JsonObject)?.Select(kv => kv.Key).Order().ToArray() ?? [];

    [Fact]
    public async Task A_new_player_has_the_prologue_spot_open_and_each_clear_opens_the_next_one()
    {
        await using var rig = await RulesRig.StartAsync();
        Assert.Equal(new[] { "1001" }, await OpenSpotsAsync(rig, 1));
        Assert.Empty(await OpenSpotsAsync(rig, 2));

        await PlayAsync(rig, 100);
        Assert.Equal(new[] { "1001", "1002" }, await OpenSpotsAsync(rig, 1));
        // The clear's reply carries the chapter record, so the map redraws without a reload.
        await rig.OkAsync("story", 5, Index(101));
        var reply = await rig.OkAsync("story", 23, new JsonObject { ["INDEX"] = 101, ["SELECT"] = "" });
        Assert.True(reply["STORY"]!["UNLOCK"]!["1"]!["INDEX"]!.AsObject().ContainsKey("1003"));
        foreach (var e in new[] { 102, 103, 104, 105 }) await PlayAsync(rig, e);
        Assert.Equal(6, (await OpenSpotsAsync(rig, 1)).Length);
        Assert.Equal(new[] { "2001" }, await OpenSpotsAsync(rig, 2));

        // Replaying a cleared episode opens nothing new and the open spots stay.
        await PlayAsync(rig, 101);
        Assert.Equal(6, (await OpenSpotsAsync(rig, 1)).Length);
    }

    [Fact]
    public async Task The_evening_alone_of_a_date_is_open_at_the_date_and_leads_on_like_the_date()
    {
        await using var rig = await RulesRig.StartAsync();
        await rig.SetAsync(new JsonObject { ["STORY.SCENE_NUMBER"] = 502 });
        // The date itself needs the lighthouse keeper's jacket; the evening alone needs nothing.
        await rig.RefusedAsync(Quillmere.GameServer.Rules.RuleErrors.NotAllowed, "story", 5, Index(502));
        await rig.RefusedAsync(Quillmere.GameServer.Rules.RuleErrors.NotAllowed, "story", 5, Index(612));
        await PlayAsync(rig, 512);
        var story = (await rig.DocAsync())["STORY"]!;
        Assert.Equal(503, story["SCENE_NUMBER"]!.GetValue<int>());
        Assert.Contains("5003", await OpenSpotsAsync(rig, 5));
    }
}
