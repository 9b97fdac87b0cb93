/*
 * Measures Josa on the same generated lines through two entry points: the static ReplaceJosa, and
 * Replace on the shared instance. The gap between the two figures is what ReplaceJosa adds around
 * the replacement. The lines are built before any timing starts.
 */
using Quillmere.Engine.Device;
using Quillmere.Game;

namespace Quillmere.Bench;

/// <summary>Particle replacement over 10,000 dialogue lines with the game in Korean.</summary>
public sealed class TextJosaBench : IBenchmark
{
    public string Name => "text-josa";

    public void Run(string[] args)
    {
        const int count = 10_000;
        string[] names = { "민준", "민수", "철", "Alex", "하늘", "별" };
        string[] shapes =
        {
            "{0}(이)가 서점 문을 열었다. 핌이 {0}(을)를 보고 울었다.",
            "토르비크는 {0}(와)과 함께 등대(으)로 갔다.",
            "\"{0}(아)야, 오늘은 빵이 일찍 나왔어!\" 이스코가 외쳤다.",
            "미랑드는 {0}(은)는 그림보다 글이 어울린다고 했다.",
            "한여름까지 남은 날을 세며 {0}(이)랑 돌베르는 기록실(으)로 향했다.",
            "마커가 없는 평범한 줄도 섞여 있다.",
        };
        var lines = Enumerable.Range(0, count).Select(i => string.Format(shapes[i % shapes.Length], names[i % names.Length])).ToArray();
        using var world = new TextBenchWorld(new[] { SystemLanguage.English, SystemLanguage.Korean });

        // Summing the lengths uses each result, and KeepAlive at the end uses the sum, so the work
        // cannot be dropped as dead code.
        var chars = 0L;
        var all = TextBenchWorld.Measure(15, () =>
        {
            foreach (var l in lines) chars += Josa.ReplaceJosa(l).Length;
        });
        var replaceOnly = TextBenchWorld.Measure(15, () =>
        {
            foreach (var l in lines) chars += Josa.Shared.Replace(l).Length;
        });
        Console.WriteLine($"ReplaceJosa over {count} lines: {all.Ms:F2} ms median ({all.Ms * 1e3 / count:F2} us a line), {all.Bytes / 1024} KiB allocated");
        Console.WriteLine($"of which the replacement itself: {replaceOnly.Ms:F2} ms median, {replaceOnly.Bytes / 1024} KiB allocated");
        GC.KeepAlive(chars);
    }
}
