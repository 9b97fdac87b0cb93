/*
 * Damages a valid script and choice table at random and feeds the results to the reader and the
 * interpreter. Mutate edits the parsed JSON and sometimes the text itself; ReadStory then either
 * refuses the script with an error that starts with its file name or returns rows, which are
 * played. One test plays them on the recording layers with random holds, the other on the game's
 * own layers. Both use fixed seeds, so a failing case repeats. The final counts guard against a
 * run in which nearly everything was refused.
 */
using System.Text.Json.Nodes;
using static Quillmere.Game.Tests.Story.StoryFixture;

namespace Quillmere.Game.Tests.Story;

/// <summary>Thousands of damaged scripts and choice tables: each plays without a crash or is refused naming its file.</summary>
public sealed class ScriptFuzzTests : IDisposable
{
    private readonly StoryFixture f = new();

    public void Dispose() => f.Dispose();

    // A small episode with every row kind: music, background, characters, illustrations, a choice with two
    // tagged branches and their join, a reward, a stop and a jump row.
    private static readonly string kScript = Rows(
        "\"SOUND\":{\"BGM\":\"TITLE\",\"SFX\":\"DOOR\"},\"BG\":{\"IMAGE_NAME\":\"Mere_Night\",\"EFFECT\":2,\"DURATION\":-1}," + Line("one"),
        "\"CHARACTER\":{\"CODE\":5,\"BODY\":1,\"FACE\":2,\"POSITION\":1},\"VIB\":1," + Line("two"),
        "\"ILLUST\":[{\"IMAGE_NAME\":\"A\",\"DURATION\":-1},{\"TYPE\":2,\"IMAGE_NAME\":\"B\"}],\"SCREEN_EFFECT\":{\"EFFECT\":21,\"DURATION\":-1}," + Line("three"),
        Line("choose") + ",\"SELECT\":{\"GROUP_CODE\":7,\"TIME_LIMIT\":5}",
        Line("label a", 1), Line("in a", 1),
        Line("label b", 2), Line("in b", 2) + ",\"REWARD\":{\"TYPE\":3,\"ITEM_CODE\":6001,\"QTY\":1}",
        Line("join") + ",\"SOUND\":{\"BGM\":\"1\",\"SFX\":\"1\"}",
        Line("stop") + ",\"ESCAPE\":1",
        "\"SCRIPT\":{\"ENGLISH\":\"jump\",\"GOTO\":\"Chapter1_01\"}");

    /// <summary>
    /// GROUP_CODE 7 ties these choices to row 4 of the script. BUTTON_INDEX names the label row of
    /// a branch: 5 is "label a", and the play loops move to 5 + 1 = 6, "in a".
    /// </summary>
    private const string kChoices =
        """[{"GROUP_CODE":7,"SELECT_INDEX":71,"BUTTON_INDEX":5,"PAY":{"NEED_INDEX":200,"NEED_QTY":10},"REWARD":[{"TYPE":1,"ITEM_CODE":5,"QTY":2}]},{"GROUP_CODE":7,"SELECT_INDEX":72,"BUTTON_INDEX":7,"IF":[{"NEED_TYPE":2,"NEED_INDEX":4101,"NEED_QTY":1}]}]""";

    /// <summary>
    /// Values of the wrong type or out of range; 2147483648 is one more than an int can hold. The
    /// nodes are shared between cases, so they are cloned before use: a JsonNode can have only one
    /// parent.
    /// </summary>
    private static readonly JsonNode?[] kOddValues =
    {
        null, JsonValue.Create(0), JsonValue.Create(-1), JsonValue.Create(2147483648L), JsonValue.Create(-9e300), JsonValue.Create(1e300),
        JsonValue.Create(0.5), JsonValue.Create(""), JsonValue.Create("1"), JsonValue.Create("Mere_Night"), JsonValue.Create(true),
        new JsonArray(), new JsonArray(1, 2), new JsonObject(), new JsonObject { ["INDEX"] = 3 },
    };

    [Fact]
    public void Damaged_scripts_and_choice_tables_play_or_are_refused_naming_the_file()
    {
        // One generator feeds damage and play alike, so adding or removing a single draw changes
        // the cases that follow.
        var random = new Random(20261226);
        int played = 0, refused = 0;
        for (var i = 0; i < 3000; i++)
        {
            var file = $"Fuzz_{i}";
            // The upper bound is exclusive: a script gets 1 to 4 edits and a choice table 0 to 2,
            // so many tables stay intact.
            var script = Mutate(kScript, random, random.Next(1, 5));
            var choices = Mutate(kChoices, random, random.Next(0, 3));
            var rows = VNScriptReader.ReadStory(script, file, out var error);
            // The error is discarded, because only the script decides whether a case counts as
            // refused. A damaged table is still played with.
            var table = VNScriptReader.ReadSelectTable(choices, "Scripts/SELECT", out _);
            if (rows == null)
            {
                Assert.True(error != null && error.StartsWith(file), $"case {i}: refused without naming the file: {error}");
                refused++;
                continue;
            }
            Assert.Null(error);
            PlayThrough(rows, table, random);
            played++;
        }
        // Both roads are taken often enough to mean something.
        Assert.True(played > 300 && refused > 300, $"played {played}, refused {refused}");
    }

    [Fact]
    public void Damaged_scripts_play_through_the_game_s_own_layers_without_a_crash()
    {
        // The recording layers go first and a frame passes before the game's own layers are loaded
        // in their place.
        f.VN.DisposeObject();
        f.Host.Step();
        StoryManager.Instance.LoadDefaultResources();
        var random = new Random(1226);
        var played = 0;
        for (var i = 0; i < 600; i++)
        {
            var rows = VNScriptReader.ReadStory(Mutate(kScript, random, random.Next(1, 5)), $"Fuzz_{i}", out _);
            if (rows == null) continue;
            var vn = StoryManager.Instance;
            // The manager is reused for each script, so what the last one left behind is cleared
            // before new rows are set.
            vn.DisposeState();
            vn.m_EscapeType = VNStoryData.kESCAPE.None;
            vn.m_CurrentDirection = new DirectionData { INDEX = 9001, DIRECTION_FILE = "Fuzz", TYPE = DirectionData.kTYPE.Main };
            vn.m_ListOfCurrentStoryData = rows;
            vn.SetEpisodeData(rows);
            vn.SetSelectData(VNScriptReader.ReadSelectTable(Mutate(kChoices, random, random.Next(0, 3)), "Scripts/SELECT", out _));
            if (random.Next(4) == 0) vn.Auto = StoryManager.kAUTO.Fast;
            vn.Play(StoryManager.kSCRIPT_TYPE.Script);
            // The cap ends scripts that would go on for long, for instance when a random choice
            // leads back to an earlier row.
            for (var step = 0; step < 40 && vn.IsPlay(); step++)
            {
                // Between 0 and 3 frames pass, so the next action can fall in the middle of an
                // effect as well as after it.
                f.Host.StepFrames(random.Next(0, 4));
                if (vn.State == StoryManager.kSTATE.Select)
                {
                    // If the current row cannot be found, group 0 is asked for. An empty answer
                    // ends this script, since there is nothing to choose.
                    var offered = vn.GetSelectDataWithGroupCode(vn.TryGetStoryData(vn.GetCurrentIndex(), out var at) ? at.SELECT.GROUP_CODE : 0);
                    if (offered.Count == 0 || !vn.MoveToSelect(vn.GetCurrentIndex(), offered[random.Next(offered.Count)].BUTTON_INDEX + 1)) break;
                    continue;
                }
                // Does what a tap would: end what is running, or else go on to the next row. A
                // refused move ends the script.
                if (vn.IsEnableDirection()) vn.FinishDirection();
                else if (!vn.MoveToNext(false)) break;
            }
            vn.DisposeState();
            vn.Hide();
            played++;
        }
        Assert.True(played > 100, $"only {played} scripts played");
    }

    private void PlayThrough(List<VNStoryData> rows, List<VNSelectData> table, Random random)
    {
        StoryTrace.Clear();
        foreach (var layer in new[] { "bg", "char", "illust", "script", "screen" })
            if (random.Next(3) == 0) StoryTrace.Holding.Add(layer);
        // Refusing matters only while the script layer is also held. It then cannot be finished,
        // and the step cap below is what ends the play.
        if (random.Next(6) == 0) StoryTrace.Refusing.Add("script");
        var vn = f.VN;
        vn.DisposeState();
        vn.m_EscapeType = VNStoryData.kESCAPE.None;
        vn.m_CurrentDirection = new DirectionData { INDEX = 9001, DIRECTION_FILE = "Fuzz", TYPE = (DirectionData.kTYPE)random.Next(0, 12) };
        vn.m_ListOfCurrentStoryData = rows;
        vn.SetEpisodeData(rows);
        vn.SetSelectData(table);
        if (random.Next(4) == 0) vn.Auto = StoryManager.kAUTO.Fast;
        vn.Play(StoryManager.kSCRIPT_TYPE.Script);
        for (var step = 0; step < 80 && vn.IsPlay(); step++)
        {
            if (vn.State == StoryManager.kSTATE.Select)
            {
                // Chooses from what the recording layer was handed, so the path from the manager
                // to the layer is tested too.
                var offered = ((RecSelect)vn.m_Select!).m_Choices;
                var at = vn.GetCurrentIndex();
                if (offered.Count == 0 || !vn.MoveToSelect(at, offered[random.Next(offered.Count)].BUTTON_INDEX + 1)) break;
                continue;
            }
            if (vn.IsEnableDirection()) vn.FinishDirection();
            else if (!vn.MoveToNext(false)) break;
            // A frame passes in about one step of ten, so most calls follow each other within the
            // same frame.
            if (random.Next(10) == 0) f.Host.Step();
        }
        vn.DisposeState();
    }

    /// <summary>Drops, repeats, moves and retypes members and rows; sometimes cuts the text or repeats a key in it.</summary>
    private static string Mutate(string text, Random random, int times)
    {
        var root = JsonNode.Parse(text)!;
        for (var t = 0; t < times; t++)
        {
            var containers = new List<JsonNode>();
            // Collected anew for each edit, because the previous one may have removed or added
            // containers. The root is in the list, so it is not empty.
            Collect(root, containers);
            var target = containers[random.Next(containers.Count)];
            switch (target)
            {
                // An empty object or array matches neither case, and that edit then changes
                // nothing.
                case JsonObject o when o.Count > 0:
                {
                    var keys = o.Select(p => p.Key).ToList();
                    var key = keys[random.Next(keys.Count)];
                    switch (random.Next(3))
                    {
                        case 0: o.Remove(key); break;
                        case 1: o[key] = kOddValues[random.Next(kOddValues.Length)]?.DeepClone(); break;
                        // Half of these draws add a copy of the value under a key with "_X"
                        // appended, a member the reader does not expect.
                        default: o[key + (random.Next(2) == 0 ? "" : "_X")] = o[key]?.DeepClone(); break;
                    }
                    break;
                }
                case JsonArray a when a.Count > 0:
                {
                    var k = random.Next(a.Count);
                    switch (random.Next(4))
                    {
                        case 0: a.RemoveAt(k); break;
                        case 1: a.Insert(random.Next(a.Count), a[k]?.DeepClone()); break;
                        case 2: a[k] = kOddValues[random.Next(kOddValues.Length)]?.DeepClone(); break;
                        default:
                            // The node is removed before it is inserted, because it may not have
                            // two parents. Count + 1 allows the end position and keeps the bound
                            // valid when the only element was taken out.
                            var moved = a[k];
                            a.RemoveAt(k);
                            a.Insert(random.Next(a.Count + 1), moved);
                            break;
                    }
                    break;
                }
            }
        }
        var result = root.ToJsonString();
        // One result in twenty is cut short and another one in twenty gets a repeated key. Neither
        // can be made in the node tree, so both are done on the text.
        switch (random.Next(20))
        {
            case 0: return result[..random.Next(result.Length)];
            case 1:
                // A member written twice in one object.
                var at = result.IndexOf("\"INDEX\"", StringComparison.Ordinal);
                // For example, "INDEX":3 becomes "INDEX":1,"INDEX":3. Text without such a key is
                // returned as it is.
                return at < 0 ? result : result.Insert(at, "\"INDEX\":1,");
            default: return result;
        }
    }

    /// <summary>
    /// Gathers the node and the objects and arrays below it, parents first. Plain values and nulls
    /// are left out, since they are changed through their container.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o) foreach (var (_, v) in o) { if (v is JsonObject or JsonArray) Collect(v, into); }
        else if (node is JsonArray a) foreach (var v in a) { if (v is JsonObject or JsonArray) Collect(v!, into); }
    }
}
