/*
 * Times how long it takes to parse a large user document and merge it into DataManager, as at a
 * sign-in, and then to apply a small patch to the result. LateGameDocument builds the same text on
 * each call, so runs can be compared. Run merges it 20 times as warm-up and 200 times measured,
 * and the patch loop then works on the state those merges left, so the order of the two loops
 * matters.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.Bench;

/// <summary>Merging the whole user document of a late-game player: 500 items, 200 cleared episodes, 100 mails.</summary>
public sealed class DataMergeBench : IBenchmark
{
    public string Name => "data-merge";

    /// <summary>
    /// Item codes run from 1000 to 1499, episodes from 100 to 299 and mails from 9000 to 9099. The
    /// patch in Run names the last of each, so change the ranges and the patch together.
    /// </summary>
    public static string LateGameDocument()
    {
        var sb = new StringBuilder();
        sb.Append("{\"NAME\":\"Wren\",\"DT\":1797000000000,\"MISSION\":{\"INDEX\":2},\"ITEM\":{");
        for (var i = 0; i < 500; i++) sb.Append(i == 0 ? "" : ",").Append($"\"{1000 + i}\":{{\"ITEM_CODE\":{1000 + i},\"QTY\":{i % 7 + 1},\"DT\":1796000000000}}");
        sb.Append("},\"STORY\":{\"ROUND\":1,\"SCENE_NUMBER\":205,\"CLEAR\":{");
        // For i = 2 this writes episode 102 with SELECT keys 6 and 7 and REWARD key 6. Steps of
        // three keep the keys of different episodes apart.
        for (var i = 0; i < 200; i++)
            sb.Append(i == 0 ? "" : ",").Append($"\"{100 + i}\":{{\"INDEX\":{100 + i},\"ROUND\":1,\"DT\":1796000000000,\"SELECT\":{{\"{i * 3}\":1,\"{i * 3 + 1}\":1}},\"REWARD\":{{\"{i * 3}\":1}}}}");
        sb.Append("},\"FAVOR\":{\"2\":{\"QTY\":60},\"3\":{\"QTY\":45},\"4\":{\"QTY\":20},\"5\":{\"QTY\":80}}},\"MAIL\":{");
        for (var i = 0; i < 100; i++)
            sb.Append(i == 0 ? "" : ",").Append($"\"{9000 + i}\":{{\"MAIL_ID\":{9000 + i},\"TYPE\":1,\"LOCALIZATION\":[{{\"LANGUAGE\":\"English\",\"TITLE\":\"A letter\",\"MESSAGE\":\"From the mere\"}}],\"REWARD\":[{{\"ITEM_CODE\":200,\"QTY\":5}}]}}");
        sb.Append("}}");
        return sb.ToString();
    }

    public void Run(string[] args)
    {
        using var host = new HeadlessHost();
        var text = LateGameDocument();
        var data = DataManager.Instance;
        // Parses anew each time, so each merge gets its own node tree and the figure includes the
        // parsing.
        void Once() => data.SetUserData(JsonNode.Parse(text), SettingData.kLOGIN_TYPE.Guest);

        for (var i = 0; i < 20; i++) Once();
        const int runs = 200;
        GC.Collect();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < runs; i++) Once();
        sw.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        var u = data.UserData!;
        // Read before the patches run, so the counts describe the whole document.
        var counts = $"items {u.ITEM.Count}, cleared {u.STORY.CLEAR.Count}, mails {u.MAIL.Count}";
        // Raises item 1499 from quantity 3 (499 % 7 + 1) to 9, sends episode 299 again with fewer
        // fields, and gives null for mail 9099. Only the first of the 200 rounds meets the
        // unpatched state.
        var patch = "{\"ITEM\":{\"1499\":{\"ITEM_CODE\":1499,\"QTY\":9}},\"STORY\":{\"CLEAR\":{\"299\":{\"INDEX\":299,\"ROUND\":1}}},\"MAIL\":{\"9099\":null}}";
        var psw = Stopwatch.StartNew();
        for (var i = 0; i < runs; i++) data.UpdateUserData(JsonNode.Parse(patch));
        psw.Stop();

        // The text is plain ASCII, so its length in characters is also its size in bytes.
        Console.WriteLine($"document: {text.Length / 1024.0:F1} KiB; {counts}");
        Console.WriteLine($"parse + whole merge: {sw.Elapsed.TotalMilliseconds / runs:F3} ms per sign-in ({runs} runs), {allocated / runs / 1024.0:F0} KiB allocated");
        Console.WriteLine($"parse + small patch on that state: {psw.Elapsed.TotalMilliseconds / runs * 1000:F1} µs per reply");
    }
}
