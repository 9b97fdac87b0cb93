/*
 * Runs the platform pull, check and push commands against an in-process game server and compares
 * three places: the settings asset on disk, the command's printed output, and the server's own
 * answer. Load and Save edit the asset between commands the way an operator would, while
 * ServerDataAsync asks the server directly, bypassing the tools. The order matters: a push needs
 * an asset that was pulled from the same server and still carries that server's current revision.
 * The last test needs no server and feeds JSON straight into the parser and the version check.
 */
using System.Text.Json.Nodes;
using Quillmere.Tools.Developer;

namespace Quillmere.Tools.Tests.Developer;

public class PlatformCommandTests
{
    /// <summary>
    /// Reads the asset from disk on each call. A copy loaded before a command does not see what
    /// that command wrote, so tests load again after a push or pull.
    /// </summary>
    private static PlatformVersionSetting Load(OperatorRig rig) =>
        SettingsAsset.Load<PlatformVersionSetting>(rig.Path_("content", "settings", "PlatformVersionSetting.json"));

    private static void Save(OperatorRig rig, PlatformVersionSetting s) =>
        SettingsAsset.Save(rig.Path_("content", "settings", "PlatformVersionSetting.json"), s);

    /// <summary>
    /// Posts an empty body to the server function and parses the reply. The path is appended
    /// without a slash, so BaseUrl has to end in one; a reply that is not a JSON object fails at
    /// the cast.
    /// </summary>
    private static async Task<JsonObject> ServerDataAsync(OperatorRig rig)
    {
        using var http = new HttpClient();
        var text = await (await http.PostAsync(rig.Server.BaseUrl + "functions/onGetServerData", new StringContent(""))).Content.ReadAsStringAsync();
        return (JsonObject)JsonNode.Parse(text)!;
    }

    [SkippableTheory]
    [MemberData(nameof(OperatorRig.Databases), MemberType = typeof(OperatorRig))]
    public async Task A_pulled_edited_and_pushed_record_is_what_the_server_answers(string db)
    {
        await using var rig = await OperatorRig.StartAsync(db);
        var pull = await rig.OkAsync("platform", "pull");
        Assert.Contains("Parse AOS Node : ", pull.Output);
        var s = Load(rig);
        // The store link is read back, so pushing it unchanged keeps it.
        Assert.False(string.IsNullOrEmpty(s.m_AosURL));
        // Nothing has been pushed yet, so the pulled record is at revision 0; the push below moves
        // it to 1.
        Assert.Equal(0, s.m_Revision["AOS"]);

        // Review version 31 needs an entry whose VERSION_CODE is 31, which the next line adds.
        // Without that entry the push is refused, as the REVIEW_VERSION case in the next test
        // shows.
        s.m_AosReviewVersion = 31;
        s.m_ListOfAosVersionData.Add(new BaseVersionData { VERSION_NAME = "1.1", STATE = 1, SERVER_VERSION = 1, BUNDLE_VERSION = 2, VERSION_CODE = 31 });
        Save(rig, s);
        // Two entries: the pulled 1.0 and the 1.1 just added.
        Assert.Contains("AOS: ok (2 entries)", (await rig.OkAsync("platform", "check")).Output);
        var push = await rig.OkAsync("platform", "push");
        Assert.Contains("Upload Json : {\"CHECK_SERVER\":{\"EDDT\":0,\"FORMAT\":\"yy-dd HH:MM\",\"STDT\":0,\"TYPE\":0},\"ESSENTIAL_VERSION\":30", push.Output);
        // The push writes the new revision into the asset itself, which is what a later push is
        // compared by.
        Assert.Equal(1, Load(rig).m_Revision["AOS"]);

        var answer = (JsonObject)(await ServerDataAsync(rig))["AOS"]!;
        Assert.Equal(31, answer["REVIEW_VERSION"]!.GetValue<int>());
        // STATE is a number in the asset and a name on the server: the 1 saved above comes back as
        // Review.
        Assert.Equal("Review", answer["VERSION"]!["1.1"]!["STATE"]!.GetValue<string>());
        Assert.Equal(s.m_AosURL, answer["URL"]!.GetValue<string>());

        // The revision kept by the push lets a second push go without pulling again.
        s = Load(rig);
        // The edit goes on the reloaded copy because the earlier one still holds revision 0, and
        // saving that would make the next push stale.
        s.m_AosReviewVersion = 0;
        Save(rig, s);
        await rig.OkAsync("platform", "push");
        Assert.Equal(0, (await ServerDataAsync(rig))["AOS"]!["REVIEW_VERSION"]!.GetValue<int>());
    }

    [Fact]
    public async Task Pushes_that_would_break_the_clients_start_are_refused()
    {
        await using var rig = await OperatorRig.StartAsync();
        await rig.RefusedAsync("run platform pull first", "platform", "push");
        await rig.OkAsync("platform", "pull");
        // Kept unedited as the baseline: each refused case restores it, and it later serves as the
        // outdated copy.
        var pulled = Load(rig);

        // Loads its own copy, so the edit never touches the baseline, then saves it, expects the
        // push to be refused for the given reason, and puts the baseline back so the cases stay
        // independent.
        async Task Refused(string reason, Action<PlatformVersionSetting> edit, params string[] extra)
        {
            var s = SettingsAsset.Load<PlatformVersionSetting>(rig.Path_("content", "settings", "PlatformVersionSetting.json"));
            edit(s);
            Save(rig, s);
            await rig.RefusedAsync(reason, ["platform", "push", .. extra]);
            Save(rig, pulled);
        }

        await Refused("URL is empty", s => s.m_AosURL = "");
        // The force flag does not lift this refusal, nor the one for an empty VERSION list below.
        await Refused("URL is empty", s => s.m_AosURL = "", "--force");
        await Refused("VERSION has no entries", s => s.m_ListOfAosVersionData.Clear(), "--force");
        // The only entry has VERSION_CODE 30, so 29 matches no version.
        await Refused("ESSENTIAL_VERSION : 29\n에 맞는 프로젝트의 버전이 존재하지 않습니다.", s => s.m_AosEssentialVersion = 29);
        await Refused("REVIEW_VERSION : 31", s => s.m_AosReviewVersion = 31);
        await Refused("unknown STATE", s => s.m_ListOfAosVersionData[0].STATE = -1);
        await Refused("pull from this server first", s => s.m_PulledFrom = "http://127.0.0.1:1/");
        // Revision 0 shows that none of the refused pushes changed the server's record.
        Assert.Equal(0, (await ServerDataAsync(rig))["AOS"]!["REVISION"]!.GetValue<long>());

        // --force lets an unknown state through, written as the first state name.
        var unknown = Load(rig);
        // -1 is the value the parser gives a state name it does not know.
        unknown.m_ListOfAosVersionData[0].STATE = -1;
        Save(rig, unknown);
        Assert.Contains("forced: AOS entry", (await rig.OkAsync("platform", "push", "--force")).Output);
        var entry = (JsonObject)((JsonObject)(await ServerDataAsync(rig))["AOS"]!["VERSION"]!).First().Value!;
        Assert.Equal("Release", entry["STATE"]!.GetValue<string>());

        // A copy pulled before that push is stale now.
        Save(rig, pulled);
        await rig.RefusedAsync("changed on the server since revision 0 was pulled", "platform", "push");

        // A failed pull keeps the entries but no longer counts as pulled.
        await rig.RefusedAsync("ReqLoadServerPlatform :: failed", "platform", "pull", "--server", "http://127.0.0.1:1/", "--timeout", "2");
        // An empty m_PulledFrom is what makes the push below ask for a pull again, even though the
        // entries are still there.
        Assert.Equal("", Load(rig).m_PulledFrom);
        Assert.NotEmpty(Load(rig).m_ListOfAosVersionData);
        await rig.RefusedAsync("run platform pull first", "platform", "push");
    }

    [Fact]
    public void Platforms_at_the_top_level_or_under_PLATFORM_load_the_same_and_unknown_states_are_marked()
    {
        // Three state cases: Test is read as 2, the unknown Beta as -1, and a missing STATE as 0.
        // Entry 0.8 also carries its BUNDLE_VERSION as a string, which must still load as 1.
        const string aos = """{"ESSENTIAL_VERSION":30,"REVIEW_VERSION":0,"URL":"https://s.example","REVISION":4,"VERSION":{"1.0":{"BUNDLE_VERSION":1,"SERVER_VERSION":1,"STATE":"Test","VERSION_CODE":30},"0.9":{"BUNDLE_VERSION":1,"SERVER_VERSION":1,"STATE":"Beta","VERSION_CODE":29},"0.8":{"BUNDLE_VERSION":"1","SERVER_VERSION":1,"VERSION_CODE":28}}}""";
        var top = new PlatformVersionSetting();
        top.ParseToPlatform((JsonObject)JsonNode.Parse("{\"AOS\":" + aos + "}")!, TextWriter.Null);
        var wrapped = new PlatformVersionSetting();
        wrapped.ParseToPlatform((JsonObject)JsonNode.Parse("{\"PLATFORM\":{\"AOS\":" + aos + "}}")!, TextWriter.Null);
        foreach (var s in new[] { top, wrapped })
        {
            Assert.Equal(new[] { 2, -1, 0 }, s.m_ListOfAosVersionData.Select(e => e.STATE));
            Assert.Equal(new[] { "1.0", "0.9", "0.8" }, s.m_ListOfAosVersionData.Select(e => e.VERSION_NAME));
            Assert.Equal(1, s.m_ListOfAosVersionData[2].BUNDLE_VERSION);
            Assert.Equal(4, s.m_Revision["AOS"]);
            Assert.Equal(new[] { "AOS" }, s.Platforms());
            Assert.Equal("https://s.example", s.m_AosURL);
        }
        // Android failing stops the check before iOS; the essential version is checked first.
        top.m_AosEssentialVersion = 99;
        // 98 matches no entry either, so the error asserted below depends on the essential version
        // being looked at first.
        top.m_AosReviewVersion = 98;
        top.m_ListOfIosVersionData.Add(new BaseVersionData { VERSION_NAME = "1.0", VERSION_CODE = 30 });
        Assert.False(top.CheckValidVersion(out var error));
        Assert.Contains("AOS ESSENTIAL_VERSION : 99", error);
    }
}
