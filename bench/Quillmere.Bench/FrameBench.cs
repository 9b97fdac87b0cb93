/*
 * Measures the frame rate and the allocations of the game on the headless host under a fixed extra
 * load. Run starts the game, adds 500 Drifters that move each time they update and 20 Tickers that
 * each run an endless coroutine, warms up, and then steps frames in batches until the time is
 * over. With --types it also switches on AllocProbe for the measured part and lists the types that
 * allocated most.
 */
using System.Collections;
using System.Diagnostics;
using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.Bench;

/// <summary>
/// Frames per second of the booted game on the headless host, stepping 500 scene objects with
/// one updating component each and 20 running routines. Args: [seconds] [--types] (the allocating types, sampled).
/// </summary>
public sealed class FrameBench : IBenchmark
{
    public string Name => "frame";

    private sealed class Drifter : WObject
    {
        /// <summary>
        /// Shared by all Drifters and never set back, so the printed total includes the warm-up
        /// frames.
        /// </summary>
        public static long Updates;
        private float m_Phase;
        public override void DisposeObject() => SceneObject.Destroy(CacheGameObject);

        protected override void Update()
        {
            Updates++;
            m_Phase += Time.DeltaTime;
            // Moves the object on a circle of radius 10 around its parent's origin, so its
            // transform is written at each update.
            CacheTransform.LocalPosition = new System.Numerics.Vector3(MathF.Sin(m_Phase) * 10f, MathF.Cos(m_Phase) * 10f, 0);
        }
    }

    private sealed class Ticker : WObject
    {
        public int Steps;
        public override void DisposeObject() => SceneObject.Destroy(CacheGameObject);

        /// <summary>
        /// Never ends by itself. With waits it asks YieldManager for a 0.1 second wait between
        /// steps; without, it yields null.
        /// </summary>
        public IEnumerator Run(bool waits)
        {
            while (true)
            {
                Steps++;
                if (waits) yield return YieldManager.Instance.GetYield(0.1f);
                else yield return null;
            }
        }
    }

    public void Run(string[] args)
    {
        // The seconds are read from the first argument only, so --types in first place leaves the
        // default of 5.
        var seconds = args.Length > 0 && double.TryParse(args[0], out var s) ? s : 5.0;
        AudioDevice.Disabled = true;
        using var host = GameApp.StartHeadless();
        host.World.ThrowOnError = false;
        var root = GameManager.Instance.GetUIRoot()!;
        for (var i = 0; i < 500; i++)
        {
            var o = new SceneObject("drifter" + i);
            o.Transform.SetParent(root, false);
            o.AddComponent<Drifter>();
        }
        var tickers = new List<Ticker>();
        for (var i = 0; i < 20; i++)
        {
            var t = new SceneObject("ticker" + i).AddComponent<Ticker>();
            t.Transform.SetParent(root, false);
            // Even indexes wait and odd ones do not, which gives ten routines of each kind.
            t.StartCoroutine(t.Run(waits: i % 2 == 0));
            tickers.Add(t);
        }

        host.StepFrames(300);   // warm-up
        GC.Collect();
        // The probe exists only with --types and is switched on after the warm-up, so warm-up
        // allocations are not sampled.
        using var probe = args.Contains("--types") ? new AllocProbe() : null;
        AllocProbe.On = probe != null;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        var frames = 0;
        // The clock is read once per 60 frames, which keeps its cost small. The run can therefore
        // go over by up to one batch, and the rate is computed from the real elapsed time.
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            host.StepFrames(60);
            frames += 60;
        }
        clock.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        var fps = frames / clock.Elapsed.TotalSeconds;
        Console.WriteLine($"frames: {frames} in {clock.Elapsed.TotalSeconds:F2} s");
        Console.WriteLine($"frames per second: {fps:F0}");
        Console.WriteLine($"ms per frame: {1000.0 / fps:F3}");
        Console.WriteLine($"bytes allocated per frame: {allocated / (double)frames:F0}");
        Console.WriteLine($"component updates: {Drifter.Updates}, routine steps: {tickers.Sum(t => t.Steps)}");
        AllocProbe.On = false;
        // These are estimates from sampled events, unlike the exact per-thread byte count above,
        // so the two need not add up.
        if (probe != null)
            foreach (var kv in AllocProbe.Bytes.OrderByDescending(k => k.Value).Take(15))
                Console.WriteLine($"  {kv.Value / (double)frames,10:F0} B/frame sampled  {kv.Key}");
        GameManager.Instance.DisposeObject();
    }
}
