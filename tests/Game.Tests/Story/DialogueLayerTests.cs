using System.Numerics;
using Quillmere.Engine;
using static Quillmere.Game.Tests.Story.StoryFixture;

namespace Quillmere.Game.Tests.Story;

/// <summary>The dialogue layer: typing pace, the tap that completes a line, boxes, names and character 6's place.</summary>
public sealed class DialogueLayerTests : IDisposable
{
    private readonly StoryScreenScene _scene = new();

    public DialogueLayerTests()
    {
        _scene.OpenStory();
        _scene.Requests.Patch("""{"NAME":"민준"}""");
    }

    public void Dispose() => _scene.Dispose();

    private UIScript Script => _scene.Script;

    private static string Say(int name, string english, string extra = "") =>
        $"\"SCRIPT\":{{\"NAME_CODE\":{name},\"ENGLISH\":\"{english}\"{extra}}}";

    [Theory]
    // speed, seconds a frame, frames the 10 units of "[FFFFFF]" + "Good day" need
    [InlineData(1f, 0.025f, 9)]    // one unit a frame
    [InlineData(0f, 0.025f, 9)]    // speed 0 types as 1
    [InlineData(1f, 0.1f, 9)]      // a long frame still shows one unit only
    [InlineData(2f, 0.0125f, 9)]   // twice as fast: a unit every 0.0125 s
    [InlineData(1f, 0.0125f, 18)]  // a unit every second frame
    public void ALineTypesAtItsSpeedButNeverMoreThanOneUnitAFrame(float speed, float frame, int frames)
    {
        _scene.Host.FrameSeconds = frame;
        _scene.Play(Rows(Say(2, "Good day", $",\"SPEED\":{speed.ToString(System.Globalization.CultureInfo.InvariantCulture)}"), Say(2, "next")));
        var label = Script.m_LabelOfTalkBoxScript!;
        var seen = new List<string> { label.Text };
        var steps = 0;
        while (Script.m_IsScriptDirection && steps < 200)
        {
            _scene.Host.Step();
            steps++;
            if (label.Text != seen[^1]) seen.Add(label.Text);
        }
        Assert.Equal(frames, steps);
        Assert.Equal("[FFFFFF]Good day", label.Text);
        // Each change adds exactly one unit: the colour tag first, then a letter at a time.
        Assert.Equal(new[] { "", "[FFFFFF]", "[FFFFFF]G", "[FFFFFF]Go" }, seen.Take(4));
        Assert.Equal(10, seen.Count);
    }

    [Fact]
    public void ATapShowsTheWholeLineAtOnceAndOnlyTheNextTapAdvances()
    {
        _scene.Play(Rows(Say(2, "[b]Mind[/b] the skylight"), Say(2, "next")));
        _scene.Host.StepFrames(3);
        Assert.True(Script.m_IsScriptDirection);
        _scene.TapStory();
        Assert.Equal("[FFFFFF][b]Mind[/b] the skylight", Script.m_LabelOfTalkBoxScript!.Text);
        Assert.False(Script.m_IsScriptDirection);
        Assert.False(_scene.VN.IsEnableDirection());
        Assert.Equal(1, _scene.VN.GetCurrentIndex());
        _scene.TapStory();
        Assert.Equal(2, _scene.VN.GetCurrentIndex());
    }

    [Fact]
    public void ALineMarkedToTypeOutRefusesTheTapWhileTheOtherLayersComplete()
    {
        StoryTrace.Holding.Add("bg");
        _scene.Play(Rows("\"BG\":{\"IMAGE_NAME\":\"Shop\"}," + Say(6, "HEAR ME OUT", ",\"AUTO\":true"), Say(2, "next")));
        _scene.TapStory();
        Assert.Contains("finish bg", StoryTrace.Lines);
        Assert.True(Script.m_IsScriptDirection, "the line should be typing");
        _scene.TapStory();
        Assert.True(Script.IsRefusingFinish);
        Assert.NotEqual("[FFFFFF]HEAR ME OUT", Script.m_LabelOfTalkBoxScript!.Text);
        _scene.TypeOut();
        Assert.Equal("[FFFFFF]HEAR ME OUT", Script.m_LabelOfTalkBoxScript.Text);
        Assert.Equal(1, _scene.VN.GetCurrentIndex());
    }

    [Theory]
    [InlineData(true, 15)]   // in auto play the line ends a quarter second after its last unit
    [InlineData(false, 0)]
    public void OnlyAutoPlayPausesAfterTheLastUnit(bool auto, int atLeastFrames)
    {
        if (auto) _scene.VN.Auto = StoryManager.kAUTO.Fast;
        _scene.Play(Rows(Say(2, "Hm."), Say(2, "next")));
        Assert.True(_scene.Host.StepUntil(() => !Script.m_IsScriptDirection, 100));
        var frames = 0;
        while (_scene.VN.GetCurrentIndex() == 1 && Script.IsEnableDirection() && frames < 100) { _scene.Host.Step(); frames++; }
        Assert.InRange(frames, atLeastFrames, atLeastFrames + 2);
    }

    [Theory]
    [InlineData("Korean", "민준", "{0}(이)가 문을 열었다. {0}(은)는 웃었다.", "민준이 문을 열었다. 민준은 웃었다.")]
    [InlineData("Korean", "민수", "{0}(이)가 문을 열었다.", "민수가 문을 열었다.")]
    [InlineData("Korean", "Alex", "{0}(을)를 불렀다.", "Alex를 불렀다.")]
    [InlineData("English", "민준", "{0} opened the door. {0}(이)가", "민준 opened the door. 민준(이)가")]
    public void ThePlayersNameGoesIntoTheLineWithTheParticleThatFitsIt(string language, string name, string line, string shown)
    {
        StoryScreenScene.SetLanguage(language);
        _scene.Requests.Patch($$"""{"NAME":"{{name}}"}""");
        var column = language == "Korean" ? "KOREAN" : "ENGLISH";
        _scene.Play(Rows($"\"SCRIPT\":{{\"NAME_CODE\":1,\"{column}\":\"{line}\"}}", Say(2, "next")));
        _scene.TypeOut();
        Assert.Equal(shown, Markup.Strip(Script.m_LabelOfTalkBoxScript!.Text));
        // The row keeps the name, so the backlog reads it back and a second pass finds nothing to replace.
        Assert.Equal(shown, _scene.VN.GetText(1));
        // The player's own line: their name on the plate at the far end of the box.
        Assert.True(Script.m_RootOfPlayerName!.ActiveSelf);
        Assert.False(Script.m_RootOfName!.ActiveSelf);
        Assert.Equal(name, Script.m_LabelOfPlayerName!.Text);
    }

    [Theory]
    // name code, face chip, TYPE, the box shown, the layer's height
    [InlineData(2, 0, 0, "TalkBox", 0f)]
    [InlineData(3, 4, 0, "FaceChipTalkBox", 0f)]
    [InlineData(0, 0, 0, "NoneTalkBox", 0f)]
    [InlineData(2, 0, 1, "TalkBox", -60f)]       // the bottom placement lowers the whole layer
    [InlineData(5, 0, 2, "TalkBox", 0f)]
    public void TheRowPicksItsTalkBoxAndPlacement(int name, int face, int type, string box, float y)
    {
        _scene.Play(Rows(Say(name, "Line", $",\"FACE_CHIP\":{face},\"TYPE\":{type}"), Say(2, "next")));
        _scene.TypeOut();
        var shown = new[] { "TalkBox", "FaceChipTalkBox", "NoneTalkBox" }.Where(b => StoryScreenScene.Find(Script.CacheGameObject, b).ActiveSelf);
        Assert.Equal(new[] { box }, shown);
        Assert.Equal(y, Script.CacheTransform.LocalPosition.Y);
        var label = Script.GetLabelWithType()!;
        Assert.Equal("[FFFFFF]Line", label.Text);
        Assert.Equal(box, label.Transform.Parent!.SceneObject.Name);
        if (name > 1) Assert.Equal(TextManager.Instance.GetBundleText(name), face != 0 ? Script.m_LabelOfFaceChipName!.Text : Script.m_LabelOfName!.Text);
    }

    [Fact]
    public void CharacterSixMovesTheBoxAsideOnlyOnItsOwnRows()
    {
        var pim = "\"CHARACTER\":{\"CODE\":6},";
        _scene.Play(Rows(Say(6, "CAW."), Say(2, "Quiet, bird."), pim + Say(2, "He is still here."), Say(0, "The mist settles."), pim + Say(6, "Hm.")));
        var box = Script.m_RootOfTalkBox!.Transform;
        var home = new Vector3(0, -385, 0);
        var aside = Script.kBOX_POSITION_FOR_CHAR_6;
        Assert.NotEqual(home, aside);
        // Moved aside, the whole box still shows on the screen.
        var frame = StoryScreenScene.Find(Script.m_RootOfTalkBox!, "Box").GetComponent<Sprite>()!;
        Assert.InRange(aside.X + frame.Width / 2, 0, 360);
        Assert.InRange(aside.X - frame.Width / 2, -360, 0);
        var places = new List<Vector3>();
        for (var row = 1; row <= 5; row++)
        {
            _scene.TypeOut();
            places.Add(box.LocalPosition);
            // The character layer's notice may come after the line: it only ever agrees with the row.
            if (row == 3) { Script.Notify(UIScript.kNOTIFY.UpdateChar6Position); Assert.Equal(aside, box.LocalPosition); }
            _scene.TapStory();
        }
        Assert.Equal(new[] { aside, home, aside, home, aside }, places);
    }

    [Fact]
    public void ALineEmptyInTheCurrentLanguageHidesTheLayerAndGoesOnButIsStillLogged()
    {
        StoryScreenScene.SetLanguage("Korean");
        _scene.Play(Rows("\"SCRIPT\":{\"NAME_CODE\":2,\"ENGLISH\":\"Only English\"}", "\"SCRIPT\":{\"NAME_CODE\":2,\"KOREAN\":\"한국어\"}"));
        Assert.False(Script.CacheGameObject.ActiveSelf);
        Assert.False(_scene.VN.IsEnableDirection());
        Assert.Equal(new[] { 1 }, UILog.LoggedIndexes);
    }
}
