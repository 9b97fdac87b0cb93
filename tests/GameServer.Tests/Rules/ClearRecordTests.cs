using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Quillmere.GameServer.Tests.Rules;

/// <summary>
/// The clear records grow with every episode, so the server keeps them beside the player's document; the game
/// still gets them under STORY in the sign-in load and in a clear's reply.
/// </summary>
public class ClearRecordTests
{
    private static JsonObject Index(int i) => new() { ["INDEX"] = i };

    private static async Task PlayAsync(RulesRig rig, int index, int choice = 0)
    {
        await rig.OkAsync("story", 5, Index(index));
        JsonNode select = choice == 0 ? "" : new JsonObject { [choice.ToString()] = "1", ["DT"] = "1" };
        await rig.OkAsync("story", 23, new JsonObject { ["INDEX"] = index, ["SELECT"] = select });
    }

    private static int[] Keys(JsonNode? o) => o!.AsObject().Select(e => int.Parse(e.Key)).Order().ToArray();

    /// <summary>The player's row as the store keeps it: the document and the clear records beside it.</summary>
    private static async Task<(JsonObject Doc, JsonObject? Clears)> StoredAsync(RulesRig rig)
    {
        await using var t = await rig.Server.Host.Store.BeginPlayerAsync(rig.Player.Uid, null, CancellationToken.None);
        return ((JsonObject)JsonNode.Parse(t.Document!)!, t.Clears == null ? null : (JsonObject)JsonNode.Parse(t.Clears)!);
    }

    [SkippableTheory]
    [MemberData(nameof(ServerRig.Databases), MemberType = typeof(ServerRig))]
    public async Task Clear_records_are_kept_beside_the_document_and_sent_under_STORY(string db)
    {
        await using var rig = await RulesRig.StartAsync(db);
        await PlayAsync(rig, 100);
        await rig.OkAsync("story", 5, Index(101));
        var cleared = await rig.OkAsync("story", 23, new JsonObject { ["INDEX"] = 101, ["SELECT"] = new JsonObject { ["10112"] = "1", ["DT"] = "1" } });
        Assert.Equal(new[] { 10112 }, Keys(cleared["STORY"]!["CLEAR"]!["101"]!["SELECT"]));

        var (doc, clears) = await StoredAsync(rig);
        Assert.False(doc["STORY"]!.AsObject().ContainsKey("CLEAR"), "the clear records are written inside the document");
        Assert.Equal(new[] { 100, 101 }, Keys(clears));

        // Calls that do not clear an episode leave them as they are, and the sign-in load answers them in place.
        await rig.SetItemAsync(200, 500);
        await rig.OkAsync("shop", 1, Index(1008));
        var load = await rig.Server.SignInLoadAsync(rig.Player);
        Assert.Equal(new[] { 100, 101 }, Keys(load["STORY"]!["CLEAR"]));
        Assert.Equal(new[] { 10112 }, Keys(load["STORY"]!["CLEAR"]!["101"]!["SELECT"]));
        Assert.Equal(102, load["STORY"]!["SCENE_NUMBER"]!.GetValue<int>());
        Assert.False(load.ContainsKey("SERVER"));
        Assert.Equal(clears!.ToJsonString(), (await StoredAsync(rig)).Clears!.ToJsonString());
    }

    [Fact]
    public async Task A_store_of_a_version_that_kept_the_records_inside_the_document_is_carried_over()
    {
        await using var rig = await RulesRig.StartAsync();
        await PlayAsync(rig, 100);
        await PlayAsync(rig, 101, 10112);
        await rig.SetItemAsync(200, 500);
        await rig.Server.Host.StopAsync();
        // What that version's file held: no table for the records, the records under STORY.
        var file = Path.Combine(rig.Server.DataFolder, "quillmere.db");
        await using (var c = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            c.Open();
            var read = c.CreateCommand();
            read.CommandText = "SELECT p.doc, c.records FROM players p JOIN clears c ON c.uid = p.uid";
            string docText, clearsText;
            using (var r = read.ExecuteReader())
            {
                Assert.True(r.Read());
                docText = r.GetString(0);
                clearsText = r.GetString(1);
            }
            var old = (JsonObject)JsonNode.Parse(docText)!;
            old["STORY"]!["CLEAR"] = JsonNode.Parse(clearsText);
            var write = c.CreateCommand();
            write.CommandText = "UPDATE players SET doc = @d; DROP TABLE clears;";
            write.Parameters.AddWithValue("@d", old.ToJsonString());
            write.ExecuteNonQuery();
        }
        await rig.Server.RestartAsync();

        // The first write, by an operation that never reads the records, moves them out of the document.
        await rig.OkAsync("shop", 1, Index(1008));
        var (doc, clears) = await StoredAsync(rig);
        Assert.False(doc["STORY"]!.AsObject().ContainsKey("CLEAR"));
        Assert.Equal(new[] { 100, 101 }, Keys(clears));
        Assert.Equal(new[] { 100, 101 }, Keys((await rig.Server.SignInLoadAsync(rig.Player))["STORY"]!["CLEAR"]));

        // The next clear adds to the carried records, and the cleared episode still counts for the story.
        await PlayAsync(rig, 102);
        Assert.Equal(new[] { 100, 101, 102 }, Keys((await StoredAsync(rig)).Clears));
        Assert.Equal(new[] { 10112 }, Keys((await rig.Server.SignInLoadAsync(rig.Player))["STORY"]!["CLEAR"]!["101"]!["SELECT"]));
        await rig.OkAsync("story", 5, Index(100)); // replay of a cleared episode
    }
}
