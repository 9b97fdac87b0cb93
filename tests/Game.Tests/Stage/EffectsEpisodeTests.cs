/*
 * Plays a whole story episode and checks that each row ends in the state its effects promise,
 * whenever the taps come. The script is found in the content folder and handed to StoryManager,
 * and a probe looks at the stage every frame and checks a row the first time its layers are idle.
 * Meanwhile a seeded loop steps and taps until the last row is idle. Expected states come from the
 * tables of StageEndStateTests, compared field by field. A second test keeps the episode complete,
 * so the first can't pass by leaving effects out.
 */
using Quillmere.Engine;
using BG = Quillmere.Game.VNBackgroundData.kEFFECT;
using IL = Quillmere.Game.VNIllustData.kEFFECT;

namespace Quillmere.Game.Tests.Stage;

/// <summary>
/// The "effects" episode (every stage effect code at 0, 0.5 and -1 s, stacked pictures, the cut
/// scene over the curtain and a video) played through the story manager with taps at random moments.
/// </summary>
public sealed class EffectsEpisodeTests : IDisposable
{
    private readonly StageRig s = new(1f / 30f, story: true);

    /// <summary>
    /// The episode's video must exist before its row is played; 24 frames at 24 per second make a
    /// clip of one second.
    /// </summary>
    public EffectsEpisodeTests() => StageVideoTests.MakeClip(s, "Mere_Rain", frames: 24, fps: 24);

    public void Dispose() => s.Dispose();

    private static string Script()
    {
        // Climbs from the folder of the test binaries to the first parent that holds the content,
        // so the test doesn't depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var f = Path.Combine(dir.FullName, "content", "story", "Effects.json");
            if (File.Exists(f)) return File.ReadAllText(f);
        }
        throw new FileNotFoundException("content/story/Effects.json not found above " + AppContext.BaseDirectory);
    }

    private StoryManager VN => StoryManager.Instance;

    private void Tap()
    {
        var at = new System.Numerics.Vector2(360, 1100);
        // Two frames down and two up let the input be seen in both states. A tap therefore also
        // moves the story on by four frames.
        s.Host.TouchDown(at);
        s.Host.StepFrames(2);
        s.Host.TouchUp();
        s.Host.StepFrames(2);
    }

    // What each effect sets; a picture carried over from an earlier row keeps everything else.
    private static readonly Dictionary<IL, string[]> IllustSets = new()
    {
        [IL.None] = [], [IL.FadeOut] = ["a"], [IL.FadeIn] = ["a"], [IL.FadeInOut] = ["a", "c"], [IL.FadeOutIn] = ["c"],
        [IL.Tilt] = ["cam"], [IL.ZoomIn] = ["s"], [IL.ZoomOut] = ["s"], [IL.ZoomIn3Step] = ["s"], [IL.ZoomOut3Step] = ["s"],
        [IL.ExtremeZoomIn] = ["s"], [IL.TurnOn] = ["a", "clip"], [IL.TurnOff] = ["a", "clip"], [IL.RotateBottomToRight] = ["r"],
        [IL.AppearLeft] = ["a"], [IL.AppearRight] = ["a"],
    };

    // A state string as fields: a1 c0 s2 r0 x0 cam rest [hidden|clipped].
    private static Dictionary<string, string> Fields(string state)
    {
        // The first five parts are a letter and its value, so "s2" gives s = 2. Part 5 is the word
        // "cam" itself and part 6 its value; the flags after that may be missing.
        var parts = state.Split(' ');
        var d = parts.Take(5).ToDictionary(p => p[..1], p => p[1..]);
        d["cam"] = parts[6];
        d["clip"] = parts.Contains("clipped") ? "clipped" : "open";
        d["shown"] = parts.Contains("hidden") ? "hidden" : "shown";
        return d;
    }

    private static string? Differs(string got, string want, IEnumerable<string> fields)
    {
        // Values are compared as text and only for the named fields. Null means they agree,
        // otherwise the message lists the fields that differ.
        var g = Fields(got); var w = Fields(want);
        var bad = fields.Where(f => g[f] != w[f]).ToList();
        return bad.Count == 0 ? null : $"ended as '{got}', not '{want}' ({string.Join(", ", bad)})";
    }

    /// <summary>Once every layer is idle, each effect of the row stands in the state its table gives.</summary>
    private void CheckFinal(VNStoryData row, List<string> problems)
    {
        var at = $"row {row.INDEX}";
        if (!s.Camera.IsAtRest) problems.Add($"{at}: the camera was left at {s.CameraState}");
        // A row without a background picture leaves the old one standing, so the table says
        // nothing about it.
        if (!string.IsNullOrEmpty(row.BG.IMAGE_NAME))
        {
            var want = StageEndStateTests.BackgroundFinal[row.BG.EFFECT];
            var got = s.BgState();
            // A fade-out fades what was shown without refreshing it; every other effect starts from a fresh picture.
            string[] fields = row.BG.EFFECT == BG.FadeOut ? ["a"] : ["a", "c", "s", "r", "x", "cam", "shown"];
            // The flip stays turned when it runs out, and turns back when tapped.
            if (row.BG.EFFECT == BG.VerticalRotate && row.BG.DURATION == 0 && Fields(got)["r"] == "180") want = want.Replace("r0", "r180");
            if (Differs(got, want, fields) is { } why) problems.Add($"{at}: background {row.BG.EFFECT} {row.BG.DURATION} {why}");
        }
        // Only a row with Brass_Key alone is held against the table. Its slot may carry zoom or
        // alpha over from an earlier row, so just the fields this effect sets are compared.
        foreach (var ill in row.ILLUST.Where(i => i.IMAGE_NAME == "Brass_Key" && row.ILLUST.Count == 1))
        {
            var why = Differs(s.IllustState("Brass_Key"), StageEndStateTests.IllustFinal[ill.EFFECT], IllustSets[ill.EFFECT]);
            if (why != null) problems.Add($"{at}: illustration {ill.EFFECT} {ill.DURATION} {why}");
        }
        // A row without illustrations has to clear those of the row before.
        if (row.ILLUST.Count == 0 && s.Illust.m_List.Count > 0) problems.Add($"{at}: a row without illustrations left {s.Illust.m_List.Count} on screen");
        if (row.SCREEN_EFFECT.EFFECT != VNScreenData.kEFFECT.None && s.ScreenEffect.EnableDirection) problems.Add($"{at}: the screen effect outlasted its row");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void EveryEffectEndsInItsFinalStateWhateverMomentTheTapsCome(int seed)
    {
        var rows = VNScriptReader.ReadStory(Script(), "Effects", out var error) ?? throw new InvalidOperationException(error);
        VN.m_CurrentDirection = new DirectionData { INDEX = 9100, DIRECTION_FILE = "Effects", TYPE = DirectionData.kTYPE.Main };
        // The episode data is set before Play, which starts from it.
        VN.m_ListOfCurrentStoryData = rows;
        VN.SetEpisodeData(rows);
        VN.SetSelectData(new List<VNSelectData>());
        VN.Play(StoryManager.kSCRIPT_TYPE.Script);

        // A fixed seed repeats the same taps, so a failure can be run again.
        var random = new Random(seed);
        var problems = new List<string>();
        var checkedRows = new HashSet<int>();
        var curtainSeen = false;
        var videoHeld = false;
        // Each frame, before the interpreter takes a tap: a row whose layers are all idle is done.
        s.Probe!.Look = () =>
        {
            // The index may match no row, for example once the story has moved past the last one,
            // and then there is nothing to check.
            var row = rows.SingleOrDefault(r => r.INDEX == VN.m_Index);
            // Add comes last, so a row is recorded only when idle, and it returns false from then
            // on, which keeps each row to one check.
            if (row != null && !VN.IsEnableDirection() && checkedRows.Add(row.INDEX)) CheckFinal(row, problems);
        };
        // The limit ends the loop if the story gets stuck; the check for unseen rows then reports
        // it.
        for (var taps = 0; taps < 2000 && VN.m_Index <= rows.Count; taps++)
        {
            // Between 0 and 19 frames, up to about 0.63 s at 30 frames per second, so taps fall
            // both inside and after the half-second effects.
            s.Host.StepFrames(random.Next(0, 20));
            var row = rows.Single(r => r.INDEX == VN.m_Index);
            if (row.ILLUST.Any(i => i.TYPE == VNIllustData.kTYPE.CutScene))
                curtainSeen |= VN.m_ShadowCurtain != null && VN.m_ShadowCurtain.CacheGameObject.ActiveSelf;
            if (row.ILLUST.Any(i => i.TYPE == VNIllustData.kTYPE.Video) && s.Illust.EnableDirection)
            {
                Tap();
                // Held means the tap changed neither the row nor the playing video. The wait that
                // follows allows 600 frames, 20 s, for the video to let go.
                videoHeld |= s.Illust.EnableDirection && VN.m_Index == row.INDEX;
                Assert.True(s.Host.StepUntil(() => !s.Illust.EnableDirection, 600), "the video never reached its loop point");
            }
            // Leaves before another tap can push the story past its last row.
            if (row.INDEX == rows.Count && !VN.IsEnableDirection()) break;
            Tap();
        }
        // Problems are gathered during the run and reported together, so one failure shows every
        // row that is wrong.
        Assert.Empty(problems);
        // Guards against an empty success: a row the taps skipped before it was idle would have
        // gone unchecked.
        Assert.True(rows.Count == checkedRows.Count, "rows never seen idle: " + string.Join(",", rows.Select(r => r.INDEX).Except(checkedRows)));
        Assert.True(curtainSeen, "the cut scene never showed the curtain");
        Assert.True(videoHeld, "a tap let the story past the playing video");
        Assert.False(VN.m_ShadowCurtain?.CacheGameObject.ActiveSelf ?? false, "the curtain outlived its cut scene");
    }

    [Fact]
    public void TheEpisodeUsesEveryEffectCodeAtEveryDuration()
    {
        var rows = VNScriptReader.ReadStory(Script(), "Effects", out _)!;
        foreach (var d in new[] { 0f, 0.5f, -1f })
        {
            // Sets are compared, so repeats are fine, but a new enum value fails here until the
            // episode uses it at 0, 0.5 and -1. Backgrounds without a picture name don't count,
            // because their effect never plays.
            Assert.Equal(Enum.GetValues<BG>().ToHashSet(), rows.Where(r => r.BG.DURATION == d && !string.IsNullOrEmpty(r.BG.IMAGE_NAME)).Select(r => r.BG.EFFECT).ToHashSet());
            Assert.Equal(Enum.GetValues<VNScreenData.kEFFECT>().ToHashSet(), rows.Where(r => r.SCREEN_EFFECT.DURATION == d).Select(r => r.SCREEN_EFFECT.EFFECT).ToHashSet());
            Assert.Equal(Enum.GetValues<IL>().ToHashSet(), rows.SelectMany(r => r.ILLUST).Where(i => i.DURATION == d).Select(i => i.EFFECT).ToHashSet());
        }
    }
}
