/*
 * Times two parts of the story code on a generated episode: reading its JSON into rows, and moving
 * the interpreter from the first row to the end. Run builds the script and its choice table, sets
 * up a headless world with the game and story managers, and registers the small layer classes
 * nested here. PlayThrough then drives the story manager by hand; those layers report their end
 * inside UpdateUI, so it can ask for the next row without stepping frames. The managers are shared
 * instances, so Run disposes them before the world is disposed at the end of the method.
 */
using System.Diagnostics;
using System.Text;
using Quillmere.Engine;
using Quillmere.Engine.Device;
using Quillmere.Game;

namespace Quillmere.Bench;

/// <summary>Reading an episode script of 2,000 rows, and stepping the interpreter through it with layers that end their part at once.</summary>
public sealed class StoryScriptBench : IBenchmark
{
    public string Name => "story-script";

    private const int kRows = 2000;

    public void Run(string[] args)
    {
        var text = Script(kRows, out var choices);
        using var world = new TextBenchWorld(new[] { SystemLanguage.English, SystemLanguage.Korean });
        StartWiring.WireHooks();
        // The root object carries the same tag that Initialization is given next, so it has to
        // exist first.
        new SceneObject("UIRoot") { Tag = kTAG.UIRoot.ToString() }.AddComponent<WidgetRoot>();
        GameManager.Instance.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        var vn = StoryManager.Instance;
        // The choice table goes in together with the select layer: a script row holds just a
        // GROUP_CODE, while the rows its buttons lead to are in the table.
        vn.OnSelectEvent<BenchSelect>(Template<BenchSelect>(), VNScriptReader.ReadSelectTable(choices, "SELECT", out _));
        vn.OnBackgroundEvent<BenchBackground>(Template<BenchBackground>());
        vn.OnScreenEffectEvent<BenchScreenEffect>(Template<BenchScreenEffect>());
        vn.OnScriptEvent<BenchScript>(Template<BenchScript>());
        vn.OnCharacterEvent<BenchCharacter>(Template<BenchCharacter>());
        vn.OnIllustEvent<BenchIllust>(Template<BenchIllust>());
        vn.OnRewardEvent<BenchReward>(Template<BenchReward>());

        var read = TextBenchWorld.Measure(15, () =>
        {
            // A null result and a wrong row count both fail this pattern, so a script that is
            // rejected or cut short stops the benchmark instead of giving a fast time.
            if (VNScriptReader.ReadStory(text, "Bench", out var error) is not { Count: kRows }) throw new InvalidOperationException(error);
        });
        var shown = 0;
        // The rows are parsed anew for every run in the prepare step, outside the clock and the
        // byte count. The variable shown keeps the count of the last run.
        var stepOnly = Measure(15, () => VNScriptReader.ReadStory(text, "Bench", out _)!, rows => shown = PlayThrough(vn, rows));
        Console.WriteLine($"script of {kRows} rows ({Encoding.UTF8.GetByteCount(text) / 1024} KiB): read {read.Ms:F2} ms median ({read.Ms * 1e3 / kRows:F2} us a row), {read.Bytes / 1024} KiB allocated");
        // The cost is divided by the rows shown, not by kRows, because rows passed over by a
        // choice take no step. PlayThrough answers at least 1, so the divisor is not zero.
        Console.WriteLine($"stepping through {shown} shown rows with stand-in layers: {stepOnly.Ms:F2} ms median ({stepOnly.Ms * 1e3 / shown:F2} us a row), {stepOnly.Bytes / shown} bytes allocated a row");
        vn.DisposeObject();
        GameManager.Instance.DisposeObject();
        StartWiring.Reset();
    }

    /// <summary>Plays from row 1 to the end, taking the first choice of each group; answers the rows shown.</summary>
    private static int PlayThrough(StoryManager vn, List<VNStoryData> rows)
    {
        // The story manager is reused by all the runs, so state and progress left by the one
        // before are cleared before the rows are set and Play is called.
        vn.DisposeState();
        vn.m_CurrentDirection = new DirectionData { INDEX = 1, DIRECTION_FILE = "Bench", TYPE = DirectionData.kTYPE.Main };
        vn.m_ListOfCurrentStoryData = rows;
        vn.SetEpisodeData(rows);
        vn.m_ListOfProgressData.Clear();
        vn.Play(StoryManager.kSCRIPT_TYPE.Script);
        // Play accounts for the first row; the loop adds one for each move that succeeds.
        var shown = 1;
        while (true)
        {
            bool moved;
            if (vn.State == StoryManager.kSTATE.Select)
            {
                // BenchSelect just keeps its choices, so the answer is given here. An empty offer
                // makes moved false and ends the run instead of indexing an empty list. The cast
                // relies on Run having registered BenchSelect.
                var offered = ((BenchSelect)vn.m_Select!).m_Offered;
                moved = offered.Count > 0 && vn.MoveToSelect(vn.GetCurrentIndex(), offered[0].BUTTON_INDEX + 1);
            }
            else moved = vn.MoveToNext(false);
            if (!moved) break;
            shown++;
        }
        vn.DisposeState();
        return shown;
    }

    /// <summary>
    /// Differs from TextBenchWorld.Measure in its prepare step, which is left out of the figures.
    /// The time is the middle of the sorted runs, times[7] for 15; the bytes are those of the last
    /// run on this thread. It needs at least one run.
    /// </summary>
    private static (double Ms, long Bytes) Measure<TIn>(int runs, Func<TIn> prepare, Action<TIn> action)
    {
        // Enough warm-up runs for the tiered JIT to settle on its optimised code.
        for (var i = 0; i < 30; i++) action(prepare());
        var times = new List<double>();
        long bytes = 0;
        for (var i = 0; i < runs; i++)
        {
            var input = prepare();
            // Collecting after prepare keeps the garbage of parsing from being charged to the
            // timed action.
            GC.Collect();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            action(input);
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return (times[times.Count / 2], bytes);
    }

    /// <summary>A long episode of every row kind: a new background every 40 rows, characters, illustrations, a sound now
    /// and then, and every 100 rows a choice of two tagged branches of three rows each that join again.</summary>
    private static string Script(int count, out string choices)
    {
        var sb = new StringBuilder("[");
        var table = new StringBuilder("[");
        for (var i = 1; i <= count; i++)
        {
            if (i > 1) sb.Append(',');
            sb.Append("{\"INDEX\":").Append(i);
            // Rows 102 to 104 get tag 1, rows 105 to 107 tag 2, and row 108 is back to 0, where
            // the two branches join.
            var tag = (i % 100) switch { >= 2 and <= 4 => 1, >= 5 and <= 7 => 2, _ => 0 };
            if (i % 40 == 1) sb.Append(",\"BG\":{\"IMAGE_NAME\":\"Mere_Night\",\"EFFECT\":2,\"DURATION\":1},\"SOUND\":{\"BGM\":\"WARM\"}");
            if (i % 3 == 0) sb.Append(",\"CHARACTER\":{\"CODE\":5,\"BODY\":1,\"FACE\":2,\"POSITION\":1}");
            if (i % 25 == 0) sb.Append(",\"ILLUST\":[{\"IMAGE_NAME\":\"Letter\",\"EFFECT\":2},{\"TYPE\":1,\"IMAGE_NAME\":\"Brass_Key\"}]");
            // The second condition leaves room for both branches: with 2,000 rows the last choice
            // is at row 1901 and its branches end at 1907.
            if (i % 100 == 1 && i + 6 <= count)
            {
                // Row 101 gives group 9101, with SELECT_INDEX 91011 leading to row 102 and 91012
                // leading to row 105. Multiplying by 10 keeps the indexes of different groups
                // apart.
                var group = 9000 + i;
                sb.Append(",\"SELECT\":{\"GROUP_CODE\":").Append(group).Append('}');
                // The builder starts with the opening bracket, so a length above 1 means that an
                // entry is already there and a comma is due.
                if (table.Length > 1) table.Append(',');
                table.Append($"{{\"GROUP_CODE\":{group},\"SELECT_INDEX\":{group * 10 + 1},\"BUTTON_INDEX\":{i + 1}}},");
                table.Append($"{{\"GROUP_CODE\":{group},\"SELECT_INDEX\":{group * 10 + 2},\"BUTTON_INDEX\":{i + 4}}}");
            }
            // Every row ends with a SCRIPT object; the two closing braces at its end close that
            // object and the row.
            sb.Append(",\"SCRIPT\":{\"NAME_CODE\":").Append(i % 7).Append(",\"SELECT_TYPE\":").Append(tag)
              .Append(",\"KOREAN\":\"이스코가 빵 바구니를 내밀었다. 오늘 ").Append(i).Append("번째 아침이다.\"")
              .Append(",\"ENGLISH\":\"Isko held out the bread basket. Morning number ").Append(i).Append(".\"}}");
        }
        choices = table.Append(']').ToString();
        return sb.Append(']').ToString();
    }

    /// <summary>
    /// Registers a factory under a path made from the type's name and answers that path, which is
    /// what the story manager's On...Event methods take. The object is built when the factory is
    /// called, not here.
    /// </summary>
    private static string Template<T>() where T : Component, new()
    {
        var path = "Bench/Story/" + typeof(T).Name;
        Resources.RegisterTemplate(path, () =>
        {
            var o = new SceneObject(typeof(T).Name);
            o.AddComponent<Panel>();
            o.AddComponent<T>();
            return o;
        });
        return path;
    }

    /// <summary>
    /// Hands over the callback first and then runs it, so the background's part is over before
    /// UpdateUI returns.
    /// </summary>
    private sealed class BenchBackground : UIBaseBackground
    {
        public override void UpdateUI(VNBackgroundData data, Action? callback) { UpdateEndCallback(callback); ExecuteEndCallback(); }
    }

    /// <summary>
    /// UpdateUI gets no callback here, so there is no end to report.
    /// </summary>
    private sealed class BenchScreenEffect : UIBaseScreenEffect
    {
        public override void UpdateUI(VNScreenData data) { }
    }

    private sealed class BenchCharacter : UIBaseCharacter
    {
        public override void UpdateUI(List<VNCharacterData> list, int nameCode, Action? callback) { UpdateEndCallback(callback); ExecuteEndCallback(); }
    }

    private sealed class BenchIllust : UIBaseIllust
    {
        public override void UpdateUI(List<VNIllustData> list, Action? callback) { UpdateEndCallback(callback); ExecuteEndCallback(); }
    }

    private sealed class BenchScript : UIBaseScript
    {
        /// <summary>
        /// Kept so that GetText can answer the line without a label; a null script becomes an empty
        /// string.
        /// </summary>
        public string m_Line = "";
        public override string GetText() => m_Line;
        public override Label? GetLabelWithType() => null;

        public override void UpdateUI(VNScriptData data, bool isSkip, Action? callback)
        {
            // The line in the player's language, as the dialogue layer takes it.
            m_Line = data.Script ?? "";
            UpdateEndCallback(callback);
            ExecuteEndCallback();
        }

        public override void FinishDirection() { }
    }

    private sealed class BenchSelect : UIBaseSelect
    {
        /// <summary>
        /// Starts empty, so PlayThrough can read it even before choices have arrived.
        /// </summary>
        public List<VNSelectData> m_Offered = new();
        public override void UpdateUI(List<VNSelectData> choices, float timeLimit) => m_Offered = choices;
        public override void FinishDirection() { }
    }

    /// <summary>
    /// Script writes no reward field, so this layer is registered but has nothing to do.
    /// </summary>
    private sealed class BenchReward : UIBaseReward
    {
        public override void UpdateUI(VNRewardData reward) { }
        public override void FinishDirection() { }
    }
}
