/*
 * Runs short scripts through the real story manager and checks how its row index and the
 * illustration layer affect each other. Play turns JSON fragments into rows and starts them, TapAt
 * sends touches through the host, and the tests read VN.m_Index, which is 1 on the first row.
 * StageRig is built in story mode, so the background, screen-effect and illustration layers are
 * real and the other story layers only record.
 */
using System.Numerics;
using Quillmere.Engine;
using IL = Quillmere.Game.VNIllustData.kEFFECT;

namespace Quillmere.Game.Tests.Stage;

/// <summary>The stage under the story manager: a video row holds the story, and a touch on an illustration drives it like a tap.</summary>
public sealed class StoryStageTests : IDisposable
{
    private readonly StageRig s = new(0.25f, story: true);

    public StoryStageTests() => StageVideoTests.MakeClip(s, "Mere_Rain", frames: 24, fps: 12);

    public void Dispose()
    {
        VideoPlayer.SearchPath = null;
        s.Dispose();
    }

    private StoryManager VN => StoryManager.Instance;

    /// <summary>
    /// Each argument is a bare JSON pair without a trailing comma, and may be empty. Index and text
    /// are added around it, so an empty first row becomes {"INDEX":1,"SCRIPT":{"ENGLISH":"Row
    /// 1","KOREAN":"1"}}. The story data has to be set before the final Play call, and a script
    /// that cannot be read throws with the reader's error.
    /// </summary>
    private void Play(params string[] rows)
    {
        var script = "[" + string.Join(",", rows.Select((r, i) => $"{{\"INDEX\":{i + 1},{(r.Length > 0 ? r + "," : "")}\"SCRIPT\":{{\"ENGLISH\":\"Row {i + 1}\",\"KOREAN\":\"{i + 1}\"}}}}")) + "]";
        var list = VNScriptReader.ReadStory(script, "t", out var error) ?? throw new InvalidOperationException(error);
        VN.m_CurrentDirection = new DirectionData { INDEX = 9200, DIRECTION_FILE = "T", TYPE = DirectionData.kTYPE.Main };
        VN.m_ListOfCurrentStoryData = list;
        VN.SetEpisodeData(list);
        VN.SetSelectData(new List<VNSelectData>());
        VN.Play(StoryManager.kSCRIPT_TYPE.Script);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so one tap takes 0.5 s of stage time.
    /// </summary>
    private void TapAt(Vector2 screen)
    {
        s.Host.TouchDown(screen);
        s.Host.Step();
        s.Host.TouchUp();
        s.Host.Step();
    }

    /// <summary>
    /// Clear of the pictures: one 400 high in the middle of the 1280-high screen spans only 440 to
    /// 840.
    /// </summary>
    private static readonly Vector2 Beside = new(360, 1200);

    public static TheoryData<bool> WithFfmpeg => [true, false];

    [Theory]
    [MemberData(nameof(WithFfmpeg))]
    public void AVideoRowHoldsTheStoryUntilTheClipReachesItsLoopPoint(bool withFfmpeg)
    {
        if (!withFfmpeg) VideoPlayer.SearchPath = Path.Combine(Path.GetTempPath(), "nothing-here");
        Play("\"ILLUST\":{\"TYPE\":2,\"IMAGE_NAME\":\"Mere_Rain\"}", "\"BG\":{\"IMAGE_NAME\":\"Mere_Night\"}");
        Assert.Equal(1, VN.m_Index);
        // Two seconds of clip: taps all through it leave the story on the video row.
        for (var i = 0; i < 3; i++)
        {
            TapAt(Beside);
            Assert.Equal(1, VN.m_Index);
            Assert.True(s.Illust.EnableDirection, "the video was cut short");
        }
        Assert.True(s.Host.StepUntil(() => !s.Illust.EnableDirection, 20), "the clip never reached its loop point");
        Assert.Empty(s.Illust.m_List);
        TapAt(Beside);
        Assert.Equal(2, VN.m_Index);
    }

    [Fact]
    public void ATouchOnAnIllustrationFinishesItsFadeThenMovesOnAndDoesNothingInAutoMode()
    {
        // The fade lasts 4 s, or 16 frames, so it cannot run out by itself during a tap of two
        // frames.
        Play("\"ILLUST\":{\"IMAGE_NAME\":\"Brass_Key\",\"EFFECT\":2,\"DURATION\":4}", "\"ILLUST\":{\"IMAGE_NAME\":\"Brass_Key\",\"EFFECT\":2,\"DURATION\":4}", "");
        var onPicture = new Vector2(360, 640); // the picture sits in the middle of the screen
        TapAt(onPicture);
        Assert.False(s.Illust.EnableDirection, "the touch did not finish the fade");
        Assert.Equal(1f, s.Slot("Brass_Key").m_Texture!.Alpha);
        Assert.Equal(1, VN.m_Index);
        TapAt(onPicture);
        Assert.Equal(2, VN.m_Index);
        Assert.True(s.Illust.EnableDirection);

        VN.m_Auto = VNScriptManager<StoryManager>.kAUTO.Fast;
        var slot = (UIIllustSlot)s.Slot("Brass_Key");
        // Called directly and with no frame stepped, so only the touch itself could change the
        // fade or the row.
        slot.OnTouch();
        Assert.True(s.Illust.EnableDirection, "a touch in auto mode finished the fade");
        Assert.Equal(2, VN.m_Index);
    }

    [Fact]
    public void ACutSceneDimsTheStageWithTheCurtainUntilItsRowIsCleared()
    {
        // The second row keeps the cut scene and adds a picture, so the curtain must stay; the
        // third has no illustration, which clears both.
        Play("\"ILLUST\":{\"TYPE\":1,\"IMAGE_NAME\":\"Letter\"}", "\"ILLUST\":[{\"TYPE\":1,\"IMAGE_NAME\":\"Letter\"},{\"IMAGE_NAME\":\"Brass_Key\",\"POS_Y\":300}]", "");
        var curtain = VN.m_ShadowCurtain!;
        Assert.True(curtain.CacheGameObject.ActiveSelf);
        Assert.True(s.Slot("Letter").m_Panel!.Depth > curtain.Depth, "the cut scene is under its own curtain");
        TapAt(Beside);
        Assert.True(curtain.CacheGameObject.ActiveSelf);
        TapAt(Beside);
        Assert.Equal(3, VN.m_Index);
        Assert.False(curtain.CacheGameObject.ActiveSelf);
        Assert.Empty(s.Illust.m_List);
    }

    [Fact]
    public void InStoreReviewModePicturesStayBlankButTheirEffectsRunAndVideosPlay()
    {
        // Matching the review version to the game's own turns the mode on, and it has to happen
        // before the first picture is shown.
        DataManager.Instance.m_ServerData = new ServerData { REVIEW_VERSION = Constants.kVERSION };
        s.Show(StageRig.Ill("Brass_Key", IL.ZoomIn, 1));
        var t = s.Slot("Brass_Key").m_Texture!;
        Assert.Null(t.Texture);
        Assert.False(t.Enabled);
        // The blank picture keeps the normal timing: 1 s is four frames, and the scale still
        // reaches 2.
        Assert.Equal(4, s.FramesUntilIdle(s.Illust));
        Assert.Equal(2f, t.Transform.LocalScale.X);

        s.Show(StageRig.Ill("Mere_Rain", type: VNIllustData.kTYPE.Video));
        Assert.True(s.Slot("Mere_Rain").m_VideoPlayer!.IsPlaying);
        Assert.True(s.Illust.EnableDirection);
    }
}
