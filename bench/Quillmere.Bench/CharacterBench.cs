/*
 * Times two costs of story characters and prints one line for each. Run calls Compose, which
 * blends one face into one body 200 times with no scene around it, and then Stage, which builds a
 * headless scene with three characters and steps it until the given seconds have passed. Stage
 * fills the static s_Images with plain grey pictures before it sets up the scene, because
 * BenchSlot looks its textures up there by path. Both parts warm up first and then sort their
 * times to read off the median and the 95th percentile.
 */
using System.Diagnostics;
using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.Bench;

/// <summary>
/// Story characters: painting one face into one body (the art's sizes, 600 × 1080 and 208 × 240), and a
/// stage of three characters blinking and talking while a line types (CPU and bytes per frame, headless,
/// update and draw list).
/// </summary>
public sealed class CharacterBench : IBenchmark
{
    public string Name => "characters";

    private static readonly Dictionary<string, Texture2D> s_Images = new(StringComparer.Ordinal);

    /// <summary>A slot that takes the benchmark's pictures instead of the bundle's.</summary>
    private sealed class BenchSlot : UICharacterSlot
    {
        /// <summary>
        /// The path alone decides the picture. A path that Stage did not store gives null and does
        /// not fall back to a bundle.
        /// </summary>
        public override Texture2D? GetResource(kIMAGE_TYPE type, string path, int code) => s_Images.GetValueOrDefault(path);
    }

    private static Texture2D Picture(int w, int h, string name, byte shade)
    {
        var t = new Texture2D(w, h, name);
        t.Fill(Color.FromRgba(shade, shade, shade));
        return t;
    }

    public void Run(string[] args)
    {
        Compose();
        // The first argument is the length of the stage measurement in seconds; a missing or
        // unreadable one gives 3. It has no effect on Compose, whose number of runs is fixed.
        Stage(args.Length > 0 && double.TryParse(args[0], out var s) ? s : 3.0);
    }

    private static void Compose()
    {
        var body = Picture(600, 1080, "body_1", 120);
        var face = Picture(208, 240, "face_1", 200);
        // Twenty untimed composites let the JIT compile the path first. The reset after them means
        // that the timed loop starts as it goes on after each of its own resets.
        for (var i = 0; i < 20; i++) UIBaseCharacterSlot.CombineTextures(body, face, 0, -260);
        RuntimeTextures.Reset();
        var times = new List<double>();
        GC.Collect();
        // This counter covers the current thread only, and everything between its two readings:
        // the composites, but also the stopwatches, the list's growth and the resets.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        const int runs = 200;
        for (var i = 0; i < runs; i++)
        {
            var clock = Stopwatch.StartNew();
            UIBaseCharacterSlot.CombineTextures(body, face, 0, -260);
            times.Add(clock.Elapsed.TotalMilliseconds);
            // Resets after runs 19, 39 and so on up to 199, ten times in all. It comes after the
            // clock is read, so its time is in no sample.
            if (i % 20 == 19) RuntimeTextures.Reset();
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        times.Sort();
        // With 200 sorted samples the median is at index 100 and p95 at index 190. The pixel copy
        // printed for comparison is 600 * 1080 * 4 = 2,592,000 bytes.
        Console.WriteLine($"compose one face into one body: median {times[runs / 2]:F3} ms, p95 {times[runs * 95 / 100]:F3} ms, {allocated / runs:N0} bytes a composite (the body's pixel copy is {600 * 1080 * 4:N0})");
    }

    private static void Stage(double seconds)
    {
        AudioDevice.Disabled = true;
        // These codes must match the CODE values given to UpdateUI below, since they form the
        // paths. The body shades come out as 100, 120 and 160, which fit in a byte.
        foreach (var code in new[] { 2, 3, 5 })
        {
            var root = $"Textures/Character/Char_{code}/";
            s_Images[root + "body_1"] = Picture(600, 1080, "body_1", (byte)(60 + code * 20));
            s_Images[root + "face_1"] = Picture(208, 240, "face_1", 220);
            for (var k = 1; k <= 2; k++) s_Images[root + "eyes_" + k] = Picture(176, 52, "eyes_" + k, 30);
            for (var k = 1; k <= 3; k++) s_Images[root + "mouth_" + k] = Picture(68, 48, "mouth_" + k, 40);
        }
        using var host = new HeadlessHost();
        host.World.ThrowOnError = false;
        // The root carries the tag with which the two managers are then initialized, so it is
        // created before them.
        var ui = new SceneObject("UIRoot") { Tag = kTAG.UIRoot.ToString() };
        ui.AddComponent<WidgetRoot>();
        GameManager.Instance.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        PoolManager.Instance.Initialization(kTAG.UIRoot);
        FrameTemplates.Register();
        StoryWiring.Wire();
        // Registers the builder under the same name that the pool is given on the next line, so
        // the pooled slots are BenchSlots and read s_Images.
        Resources.RegisterTemplate("Bench/CharacterSlot", UICharacterSlot.Build<BenchSlot>);
        PoolManager.Instance.Create<UIBaseCharacterSlot>("Bench/CharacterSlot", 3);
        var vn = StoryManager.Instance;
        vn.OnScriptEvent<UIScript>(Constants.kPREFAB_UI_STORY_SCRIPT);
        vn.OnCharacterEvent<UICharacter>(Constants.kPREFAB_UI_STORY_CHARACTER_LAYER);
        var layer = (UICharacter)vn.m_Character!;
        layer.UpdateUI([
            new VNCharacterData { CODE = 2, BODY = 1, FACE = 1, POSITION = VNCharacterData.kPOSITION.Left },
            new VNCharacterData { CODE = 3, BODY = 1, FACE = 1, POSITION = VNCharacterData.kPOSITION.Center },
            new VNCharacterData { CODE = 5, BODY = 1, FACE = 1, POSITION = VNCharacterData.kPOSITION.Right },
        ], 0, null);
        // A line types all the while: every mouth moves, every pair of eyes blinks on its own timer.
        vn.m_Script!.m_IsScriptDirection = true;
        // Steps 120 frames unmeasured, so that set-up work and first-time compilation stay out of
        // the figures.
        host.StepFrames(120);

        var frameTimes = new List<double>();
        GC.Collect();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        var blinks = 0;
        var wasBlinking = false;
        while (total.Elapsed.TotalSeconds < seconds)
        {
            var clock = Stopwatch.StartNew();
            host.Step();
            frameTimes.Add(clock.Elapsed.TotalMilliseconds);
            // Counts a blink when the eyes go from hidden on all characters to shown on at least
            // one, so overlapping blinks count once: off, on, on, off, on gives 2. The check runs
            // after the frame's clock is read, but inside the byte count.
            var blinking = layer.m_List.Any(s => ((UICharacterSlot)s).m_RootOfEyes!.ActiveSelf);
            if (blinking && !wasBlinking) blinks++;
            wasBlinking = blinking;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        frameTimes.Sort();
        var frames = frameTimes.Count;
        // Only the last frame's draw list is counted, and in it only the mesh commands.
        var quads = host.Renderer.LastFrame.OfType<MeshCommand>().Sum(m => m.QuadCount);
        Console.WriteLine($"stage of three characters blinking and talking: median {frameTimes[frames / 2]:F3} ms a frame, p95 {frameTimes[frames * 95 / 100]:F3} ms, {allocated / (double)frames:F0} bytes allocated a frame ({frames} frames, {blinks} blinks, {quads} quads drawn in the last)");
        vn.DisposeObject();
        GameManager.Instance.DisposeObject();
    }
}
