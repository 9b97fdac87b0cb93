/*
 * Gives the text and story benchmarks a world to run in and a common way to measure. The
 * constructor replaces the current preference store and localization settings, which are static,
 * and Dispose puts them back, so two of these worlds must not be alive at once. Measure is
 * independent of any instance.
 */
using System.Diagnostics;
using Quillmere.Engine;
using Quillmere.Engine.Device;
using Quillmere.Game;

namespace Quillmere.Bench;

/// <summary>A headless world with Korean chosen and preferences in a throw-away folder.</summary>
internal sealed class TextBenchWorld : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillmere-bench-" + Guid.NewGuid().ToString("N"));

    public TextBenchWorld(IEnumerable<SystemLanguage> offered)
    {
        Directory.CreateDirectory(_folder);
        PreferenceStore.Current = new PreferenceStore(_folder);
        var settings = new LocalizationSettings();
        // English alone is marked as the default; a list without it has no default language.
        foreach (var l in offered) settings.m_List.Add(new LocalizationData { m_Language = l, m_IsDefault = l == SystemLanguage.English });
        LocalizationSettings.SetInstance(settings);
        settings.SaveData("Korean");
    }

    public void Dispose()
    {
        // HasInstance is asked first so that Instance is touched only when there is a manager to
        // dispose, and this is done while the host still exists.
        if (TextManager.HasInstance) TextManager.Instance.DisposeObject();
        _host.Dispose();
        LocalizationSettings.ResetInstance();
        PreferenceStore.ResetCurrent();
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing the benchmark.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>Median milliseconds of the runs, and bytes allocated by one run.</summary>
    public static (double Ms, long Bytes) Measure(int runs, Action action)
    {
        // The action therefore runs once more than runs says; totals gathered inside it must be
        // divided by runs + 1.
        action(); // warm-up
        var times = new List<double>();
        long bytes = 0;
        for (var i = 0; i < runs; i++)
        {
            GC.Collect();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            action();
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return (times[times.Count / 2], bytes);
    }
}
