/*
 * Opens the picker of a special spot over given episodes and checks which buttons, marks and locks
 * it shows and what a touch sends. Open pushes the picker and Button finds a lead's button in it;
 * the tests then call the touch handlers directly instead of going through screen input. Requests
 * are read from the scene's Sent list, where starting an episode appears as "story:5".
 */
using static Quillmere.Game.Tests.Chapter.ChapterScene;

namespace Quillmere.Game.Tests.Chapter;

/// <summary>The date and event picker of a special spot, and the evening alone.</summary>
public class SpecialPickerTests : IDisposable
{
    private readonly ChapterScene _s = new();
    private readonly List<int> _toasts = new();

    public SpecialPickerTests() => DataHooks.ShowToast = code => _toasts.Add(code);

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The episodes are handed over in the push callback, and two frames are stepped before the
    /// picker is fetched, so the player must already be signed in.
    /// </summary>
    private UISpecialSelector Open(params int[] episodes)
    {
        GameManager.Instance.Push<UISpecialSelector>(p => p.UpdateUI(episodes.Select(e => new IndexData { INDEX = e }).ToList()), Constants.kPREFAB_UI_ROOM_SPECIAL_SELECTOR);
        _s.Host.StepFrames(2);
        return GameManager.Instance.GetObject<UISpecialSelector>()!;
    }

    /// <summary>
    /// Single throws if a lead has no button or more than one, so a wrongly built list fails here.
    /// </summary>
    private static UISpecialSelectorButton Button(UISpecialSelector p, kCHARACTER c) => p.m_ListOfSpecialSelectorButton.Single(b => b.Character == c);

    [Fact]
    public void An_event_spot_shows_the_tip_no_alone_button_and_buttons_that_start_at_once()
    {
        // Leads 2 to 5 get events 904002 to 904005. The lead is the only condition, so no costume
        // marks or lock are expected.
        var events = Enumerable.Range(2, 4).Select(c => Episode(904000 + c, 1, DirectionData.kTYPE.Event, If(IfData.kTYPE.Character, c))).ToList();
        _s.UseMap([], events);
        _s.SignIn("""{"STORY": {"SCENE_NUMBER": 904002}}""");
        var picker = Open(904002, 904003, 904004, 904005);
        Assert.True(picker.m_RootOfTip!.ActiveSelf);
        Assert.False(picker.m_RootOfAloneButton!.ActiveSelf);
        Assert.Equal(4, picker.m_ListOfSpecialSelectorButton.Count(b => b.CacheGameObject.ActiveSelf));
        var mirande = Button(picker, kCHARACTER.Char3);
        Assert.Equal(904003, mirande.m_Data!.INDEX);
        Assert.False(mirande.m_RootOfLock!.ActiveSelf || mirande.m_RootOfOne!.ActiveSelf || mirande.m_RootOfTwo!.ActiveSelf);
        Assert.True(mirande.m_SpriteOfIllust!.SceneObject.ActiveSelf);
        mirande.OnTouchEvent();
        Assert.Equal(new[] { "story:5" }, _s.Sent);
        // The button goes dead once its request is sent, so a second touch cannot start the event
        // twice.
        Assert.False(mirande.IsTouchable);
    }

    [Fact]
    public void A_date_needing_two_costumes_shows_both_marks_and_opens_once_both_are_owned()
    {
        // Isko's date: his apron and the player's own shop apron.
        _s.SignIn("""{"ITEM": {"4502": {"ITEM_CODE": 4502, "QTY": 1}}, "STORY": {"SCENE_NUMBER": 802}}""");
        // 802 is the date and 812 the evening alone, which gets its own button and is not among
        // the leads' buttons.
        var picker = Open(802, 812);
        Assert.True(picker.m_RootOfAloneButton!.ActiveSelf);
        Assert.False(picker.m_RootOfTip!.ActiveSelf);
        var isko = Button(picker, kCHARACTER.Char5);
        Assert.Single(picker.m_ListOfSpecialSelectorButton, b => b.CacheGameObject.ActiveSelf);
        Assert.True(isko.m_RootOfTwo!.ActiveSelf);
        Assert.False(isko.m_RootOfOne!.ActiveSelf);
        Assert.True(isko.m_RootOfLock!.ActiveSelf);
        Assert.Equal(UISpecialSelectorButton.kDEFAULT_FORMAT_TEXT, isko.m_LabelOfStar!.Text);

        isko.OnTouchEvent();
        Assert.Empty(_s.Sent);
        // A refused touch must leave the button usable, because the same one is pressed again
        // after the second costume arrives.
        Assert.True(isko.IsTouchable);

        DataManager.Instance.UpdateUserData(FixtureJson("""{"ITEM": {"4101": {"ITEM_CODE": 4101, "QTY": 1}}}"""));
        // The button is asked to read the ownership again, since the new item came in after it was
        // drawn.
        isko.UpdateDateEpisode();
        Assert.False(isko.m_RootOfLock.ActiveSelf);
        Assert.True(isko.m_RootOfBG!.ActiveSelf);
        isko.OnTouchEvent();
        Assert.Equal(new[] { "story:5" }, _s.Sent);
    }

    [Theory]
    [InlineData(0, kCHARACTER.Char2, 1529, 5)]
    [InlineData(3, kCHARACTER.Char5, 1532, 2)]
    public void The_evening_alone_is_commented_on_by_a_random_lead_with_that_leads_line_and_face(int draw, kCHARACTER character, int line, int face)
    {
        // The hook fixes the draw and also checks that it is made among four leads. Draw 0 gives
        // Char2 and draw 3 gives Char5, so the lead is the draw plus 2.
        DataHooks.RandomRange = max => { Assert.Equal(4, max); return draw; };
        _s.SignIn("""{"STORY": {"SCENE_NUMBER": 502, "CLEAR": {"502": {"INDEX": 502}}}}""");
        var picker = Open(502, 512);
        // 502 is in the cleared list, so this lead's label shows the clear text.
        Assert.Equal(UISpecialSelectorButton.kSTAR_CLEAR_TEXT, Button(picker, kCHARACTER.Char2).m_LabelOfStar!.Text);
        picker.OnTouchAlone();
        var alone = GameManager.Instance.GetObject<UISpecialSelect>()!;
        // The comment popup holds the evening alone, 512, and not the date 502 listed beside it.
        Assert.Equal(512, alone.m_DirectionData!.INDEX);
        Assert.Equal((int)character, alone.m_CharacterIndex);
        Assert.Equal(line, UISpecialSelect.kSELECT_COMMENT_LAST[character]);
        Assert.Equal(face, alone.FaceOfCharacter);

        // Choosing again closes only the comment; staying alone starts the evening on the server.
        alone.OnRetry();
        _s.Host.StepFrames(2);
        Assert.False(GameManager.Instance.HasKey<UISpecialSelect>());
        Assert.True(GameManager.Instance.HasKey<UISpecialSelector>());
        picker.OnTouchAlone();
        GameManager.Instance.GetObject<UISpecialSelect>()!.OnStayAlone();
        // The evening was chosen twice but confirmed once, so exactly one request is expected.
        Assert.Equal(new[] { "story:5" }, _s.Sent);
    }

    private static System.Text.Json.Nodes.JsonObject FixtureJson(string text) => System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
}
