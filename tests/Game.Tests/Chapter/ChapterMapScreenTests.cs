/*
 * Drives the chapter map in a headless scene and checks what it draws and how it answers touches
 * and drags. A test usually swaps in its own spots and episodes, signs a player in with a JSON
 * story document, and only then opens the map, so the rows and the player are in place when the
 * slots are built. It then reads slots, lines and scroll position straight from the map object.
 * Toast codes gather in _toasts and outgoing requests in the scene's Sent list, which is how a
 * refused touch is told from an accepted one.
 */
using System.Numerics;
using Quillmere.Engine;
using static Quillmere.Game.Tests.Chapter.ChapterScene;

namespace Quillmere.Game.Tests.Chapter;

/// <summary>The chapter map's spots, lines, stars, drag and touch rules over fixture maps.</summary>
public class ChapterMapScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own scene and
    /// an empty toast list.
    /// </summary>
    private readonly ChapterScene _s = new();
    private readonly List<int> _toasts = new();

    /// <summary>
    /// Field initialisers run before this body, so the scene has finished its wiring by the time
    /// the static toast hook is pointed at this instance's list.
    /// </summary>
    public ChapterMapScreenTests() => DataHooks.ShowToast = code => _toasts.Add(code);

    /// <summary>
    /// Disposing the scene also reloads the sample tables, which removes the rows a test put in
    /// with UseMap.
    /// </summary>
    public void Dispose() => _s.Dispose();

    /// <summary>
    /// A player at scene 101 with only spots 1001 and 1002 of chapter 1 unlocked. The lock test
    /// relies on 1004 being absent here.
    /// </summary>
    private const string kChapter1Open = """{"STORY": {"SCENE_NUMBER": 101, "UNLOCK": {"1": {"CHAPTER": 1, "INDEX": {"1001": 1, "1002": 1}}}, "CLEAR": {"100": {"INDEX": 100}}}}""";

    [Fact]
    public void Spots_take_their_format_sprite_and_suffix_from_their_main_episode_and_their_same_numbered_neighbours()
    {
        // Three critical scenes share number 3 (one of three: short look, place shown, long shadow); two main episodes share 4.
        _s.UseMap([
            Spot(1001, 1, 1, 0, 500, [101]),
            Spot(1002, 1, 3, -200, 300, [901001], 1001), Spot(1003, 1, 3, 0, 300, [901002], 1001), Spot(1004, 1, 3, 200, 300, [901003], 1001),
            Spot(1005, 1, 4, -100, 100, [102], 1003), Spot(1006, 1, 4, 100, 100, [103], 1003),
            Spot(1007, 1, 5, -100, -100, [901004], 1005), Spot(1008, 1, 6, 100, -100, [901005], 1005),
        ], [
            Episode(901001, 1, DirectionData.kTYPE.Main), Episode(901002, 1, DirectionData.kTYPE.Main), Episode(901003, 1, DirectionData.kTYPE.Main),
            Episode(901004, 1, DirectionData.kTYPE.BadEnding), Episode(901005, 1, DirectionData.kTYPE.Special),
        ]);
        _s.SignIn(kChapter1Open);
        var map = _s.Open();
        // Place is the spot's rank among those with its number: 1003 is the second of three, so 2,
        // and 1005 the first of two, so 1. Where Suffix is false, Place is not read.
        var cases = new (int Spot, int Format, string Sprite, bool Suffix, int Place)[]
        {
            (1001, 0, "chapter_episode_1", false, 0),
            (1003, 1, "chapter_episode_short", true, 2),
            (1005, 0, "chapter_episode_1", true, 1),
            (1007, 3, "chapter_ending", false, 0),
            (1008, 2, "chapter_date", false, 0),
        };
        foreach (var c in cases)
        {
            var slot = _s.Slot(map, c.Spot);
            Assert.Equal(c.Format, slot.GetChapterSlotFormat());
            Assert.Equal(c.Sprite, slot.m_SpriteOfBG!.SpriteName);
            Assert.True(slot.m_ListOfFormat[c.Format].m_RootOfSlot!.ActiveSelf, $"spot {c.Spot}: format {c.Format} not shown");
            Assert.Equal(c.Suffix, slot.m_ListOfImageFont[3].SceneObject.ActiveSelf);
            if (c.Suffix) Assert.Equal("imagefont_" + c.Place, slot.m_ListOfImageFont[3].SpriteName);
            // The shadow's length follows the suffix and not the format: 1001 and 1005 both have
            // format 0, yet only 1005 gets the long one.
            var plate = slot.m_ListOfFormat[c.Format].m_SpriteOfShadow!;
            Assert.Equal(c.Suffix ? UIChapterSlot.kLONG_SHADOW_LENGTH : UIChapterSlot.kDEFAULT_SHADOW_LENGTH, plate.Width);
        }
        // The ending takes the ending colour; chapter 1's spots colour 0.
        Assert.Equal(ChapterArt.kSHADOWS[6], _s.Slot(map, 1007).m_ListOfImageFontShadow[0].Color);
        Assert.Equal(ChapterArt.kSHADOWS[0], _s.Slot(map, 1001).m_ListOfImageFontShadow[0].Color);
        Assert.Equal("imagefont_0", _s.Slot(map, 1001).m_ListOfImageFont[0].SpriteName);
        Assert.Equal("imagefont_1", _s.Slot(map, 1001).m_ListOfImageFont[1].SpriteName);
    }

    [Fact]
    public void A_spot_without_its_main_episode_is_left_off_with_one_warning_and_the_rest_still_draw()
    {
        // 1002 has no episode and 1003 names one that is not found, so both are dropped, while
        // 1001 and 1004 point at episodes in the sample tables.
        _s.UseMap([Spot(1001, 1, 1, 0, 500, [101]), Spot(1002, 1, 2, 0, 300, [], 1001), Spot(1003, 1, 3, 0, 100, [987654], 1001), Spot(1004, 1, 4, 0, -100, [102], 1001)]);
        _s.SignIn(kChapter1Open);
        var map = _s.Open();
        Assert.Equal(new[] { 1001, 1004 }, map.m_ListOfChapterSlot.Select(s => s.Index));
        Assert.Equal(2, _s.Warnings.Count(w => w.Contains("map spot")));
        // 1002, 1003 and 1004 all have 1001 as root, but a dropped spot brings no line, so only
        // the one to 1004 is left.
        Assert.Single(map.m_ListOfChapterLine);
    }

    [Fact]
    public void Lines_join_level_spots_centre_to_centre_and_others_from_the_lower_top_to_the_upper_bottom()
    {
        // Spots 1001 and 1002 share y 300 and make the level line; 1003 lies 300 below its root
        // 1002 and makes the climbing one.
        _s.UseMap([Spot(1001, 1, 4, 0, 300, [101]), Spot(1002, 1, 4, 200, 300, [102], 1001), Spot(1003, 1, 5, 100, 0, [103], 1002)]);
        _s.SignIn(kChapter1Open);
        var map = _s.Open();
        Assert.Equal(2, map.m_ListOfChapterLine.Count);
        var level = map.m_ListOfChapterLine[0];
        // The line sits on the centre of the later spot, 1002, and its height is the full distance
        // back to 1001: 200 - 0 = 200.
        Assert.Equal(new Vector3(200, 300, 0), level.CacheTransform.LocalPosition);
        Assert.Equal(200, level.m_Sprite!.Height);
        // From (100, 50) up to (200, 245): the start moves 15 away from the upper spot's side; 15 more length.
        var climb = map.m_ListOfChapterLine[1];
        // The upper spot is to the right, so the start moves left, from x 100 to 85. Its y is 50
        // above the lower spot's centre, and the end's y, 245, is 55 below the upper one's.
        Assert.Equal(new Vector3(85, 50, 0), climb.CacheTransform.LocalPosition);
        // The distance is the root of 115² + 195², about 226.4. It is cut to 226 before the 15 is
        // added, so the expected height is 241.
        var length = (int)Vector2.Distance(new Vector2(85, 50), new Vector2(200, 245));
        Assert.Equal(length + 15, climb.m_Sprite!.Height);
        // Turned by the angle plus a quarter, the line's length (its local down) points from start to end.
        var down = Vector3.Transform(-Vector3.UnitY, climb.m_Sprite.Transform.LocalRotation);
        var toEnd = Vector3.Normalize(new Vector3(200 - 85, 245 - 50, 0));
        // The rotation is worked out in floats, so the directions are compared within a tolerance.
        Assert.True(Vector3.Distance(down, toEnd) < 1e-4f, $"line points {down}, not {toEnd}");
    }

    /// <summary>
    /// The first argument is spliced into the CLEAR object as raw JSON. The last row clears only
    /// the evening alone and still expects 0/4, which shows that 902001 counts neither as done nor
    /// towards the total.
    /// </summary>
    [Theory]
    [InlineData("", "0/4")]
    [InlineData("\"902002\": {\"INDEX\": 902002}, \"902003\": {\"INDEX\": 902003}", "2/4")]
    [InlineData("\"902002\": {\"INDEX\": 902002}, \"902003\": {\"INDEX\": 902003}, \"902004\": {\"INDEX\": 902004}, \"902005\": {\"INDEX\": 902005}", "[FFF32C]CLEAR")]
    [InlineData("\"902001\": {\"INDEX\": 902001}", "0/4")]
    public void A_date_spot_counts_its_character_dates_and_leaves_the_evening_alone_out(string clears, string expected)
    {
        // One condition-free episode (the evening alone) and one date per lead.
        var alone = Episode(902001, 1, DirectionData.kTYPE.Special);
        // For leads 2 to 5 this gives episodes 902002 to 902005, each asking for its lead and one
        // costume: lead 2 needs item 4202, lead 5 needs 4502.
        var dates = Enumerable.Range(2, 4).Select(c => Episode(902000 + c, 1, DirectionData.kTYPE.Special, If(IfData.kTYPE.Character, c), If(IfData.kTYPE.Clothes, 4000 + 100 * c + 2, 1))).ToList();
        var spot = Spot(1001, 1, 1, 0, 500, [902002, 902003, 902004, 902005, 902001]);
        _s.UseMap([spot], dates.Prepend(alone));
        _s.SignIn("{\"STORY\": {\"SCENE_NUMBER\": 902002, \"CLEAR\": {" + clears + "}}}");
        var map = _s.Open();
        var slot = _s.Slot(map, 1001);
        Assert.Equal(expected, slot.m_LabelOfStar!.Text);
        // Updating twice more must give the same text, so the count may not build on the previous
        // result.
        slot.UpdateStar();
        slot.UpdateStar();
        Assert.Equal(expected, slot.m_LabelOfStar.Text);
        // The spot's own episode list must come through the counting with its order and its last
        // entry intact, since the table row holds that same list.
        Assert.Equal(new[] { 902002, 902003, 902004, 902005, 902001 }, spot.DIRECTION_INDEX.Select(d => d.INDEX));
    }

    /// <summary>
    /// NaN has its own case because it fails every ordered comparison, so a test for "zero or less"
    /// alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void A_drag_ratio_that_is_not_positive_is_refused_and_the_drag_keeps_working(float ratio)
    {
        _s.SignIn(kChapter1Open);
        var map = _s.Open();
        // Lets time pass before the position is read, so that movement from opening the map does
        // not mix with the drag.
        _s.Host.StepSeconds(0.6);
        map.DragRatio = ratio;
        // The refused value leaves the ratio at 1, so the next drag of 40 moves the map by the
        // full 40.
        Assert.Equal(1f, map.DragRatio);
        var y = map.ScrollY;
        map.Scrolling(0, 40);
        Assert.Equal(y + 40, map.ScrollY);
        map.DragRatio = 2f;
        map.Scrolling(0, 40);
        // The ratio divides the drag: at 2, another 40 moves the map by 20, which makes 40 + 20 =
        // 60 in all.
        Assert.Equal(y + 60, map.ScrollY);
    }

    [Fact]
    public void Touching_the_drop_down_during_the_scroll_stops_it_where_it_is_and_the_map_can_be_dragged()
    {
        _s.SignIn("""{"STORY": {"SCENE_NUMBER": 104, "UNLOCK": {"1": {"CHAPTER": 1, "INDEX": {"1001": 1, "1002": 1, "1003": 1, "1004": 1, "1005": 1}}}}}""");
        var map = _s.Open();
        // Open steps only two frames, so the scroll is still running here; without this check the
        // test could pass on a map that never scrolled.
        Assert.True(map.IsAutoScroll);
        map.OnTouchChapter();
        Assert.False(map.IsAutoScroll);
        var stoppedAt = map.ScrollY;
        // A whole second goes by to show that the scroll has really ended and does not resume.
        _s.Host.StepSeconds(1);
        Assert.Equal(stoppedAt, map.ScrollY);
        Assert.True(map.m_IsOpenDropdown);
        map.Scrolling(0, -10);
        // A downward drag is held at the scroll start, so the expected value is clamped in case
        // the scroll was stopped less than 10 above it.
        Assert.Equal(Math.Max(UIChapter.kCHAPTER_SCROLL_START, stoppedAt - 10), map.ScrollY);
    }

    /// <summary>
    /// The player has favour 20 with character 2, so a need of 60 fails and one of 10 passes. A
    /// toast of 0 means that none is expected and the jump offer must appear.
    /// </summary>
    [Theory]
    // A hidden or character-ending spot that is not the next episode: its own conditions decide.
    [InlineData(DirectionData.kTYPE.CharacterEnding, 60, UIChapterSlot.kSTRING_LOCK_CHARACTER)]
    [InlineData(DirectionData.kTYPE.CharacterEnding, 10, 0)]
    [InlineData(DirectionData.kTYPE.Hidden, 60, UIChapterSlot.kSTRING_LOCK_HIDDEN)]
    [InlineData(DirectionData.kTYPE.Hidden, 10, 0)]
    public void An_ending_spot_tests_its_own_episode_for_the_jump_offer(DirectionData.kTYPE type, int needed, int toast)
    {
        // The chapter's first row with conditions asks for far more favour than the spot's own ending.
        var other = Episode(903001, 5, DirectionData.kTYPE.Main, If(IfData.kTYPE.Favor, 2, 999));
        var ending = Episode(903002, 5, type, If(IfData.kTYPE.Favor, 2, needed));
        _s.UseMap([Spot(5001, 5, 1, 0, 500, [903001]), Spot(5002, 5, 2, 0, 200, [903002], 5001)], [other, ending]);
        // The current scene is 903001, the first spot's episode, so the ending at 5002 is not the
        // one being played.
        _s.SignIn("""{"STORY": {"SCENE_NUMBER": 903001, "FAVOR": {"2": {"INDEX": 2, "QTY": 20}}, "UNLOCK": {"5": {"CHAPTER": 5, "INDEX": {"5001": 1, "5002": 1}}}}}""");
        var map = _s.Open();
        // The map has to show chapter 5 before its slots can be looked up, as Slot searches only
        // those now in the list.
        map.UpdateChapterSlot(5);
        _s.Slot(map, 5002).OnTouchSlot();
        if (toast != 0) Assert.Equal(new[] { toast }, _toasts);
        else
        {
            Assert.Empty(_toasts);
            var offer = GameManager.Instance.GetObject<UICustomPopup>();
            // The pattern fails for a missing popup as well as for one of another type, so the
            // next line can read its data.
            Assert.True(offer is { m_Type: UICustomPopup.kPOPUP_TYPE.Jumping }, "no jump offer");
            // The offer must carry the ending's own episode and not 903001, whose need of 999
            // could never be met here.
            Assert.Equal(903002, offer!.m_Data!.INDEX);
        }
    }

    [Fact]
    public void A_locked_spot_and_a_locked_chapter_answer_with_the_lock_toast_and_keep_the_map()
    {
        _s.SignIn(kChapter1Open);
        var map = _s.Open();
        // This spot comes from the sample tables, and the player's document does not unlock it.
        _s.Slot(map, 1004).OnTouchSlot();
        map.m_ListOfChapterChangeSlot.Single(c => c.m_Type == kCHAPTER.Torvik).OnTouchSlot();
        Assert.Equal(new[] { UIChapterSlot.kSTRING_LOCK_SLOT, UIChapterChangeSlot.kSTRING_CHAPTER_LOCK }, _toasts);
        Assert.Equal(1, map.m_ChapterIndex);
        // Both refusals are decided on the client, so no request goes out.
        Assert.Empty(_s.Sent);
    }

    [Fact]
    public void A_finger_moving_up_drags_the_map_up_by_as_much_and_a_still_finger_leaves_it()
    {
        _s.SignIn(kChapter1Open);
        var map = _s.Open();
        _s.Host.StepSeconds(0.6);
        var y = map.ScrollY;
        // Screen y grows downwards, so going from 900 through 860 to 800 is an upward move of 40 +
        // 60 = 100.
        _s.Host.TouchDown(new Vector2(360, 900));
        _s.Host.StepFrames(2);
        _s.Host.TouchMove(new Vector2(360, 860));
        _s.Host.StepFrames(2);
        _s.Host.TouchMove(new Vector2(360, 800));
        // The finger rests for three frames after its last move; the total must stay 100, so each
        // move counts once and not once per frame.
        _s.Host.StepFrames(3);
        Assert.Equal(y + 100, map.ScrollY);
        _s.Host.TouchUp();
        _s.Host.StepFrames(2);
        // Letting go adds no glide.
        Assert.Equal(y + 100, map.ScrollY);
    }

    [Fact]
    public void Choosing_an_open_chapter_closes_the_list_draws_its_spots_and_rests_at_the_start()
    {
        _s.SignIn("""{"STORY": {"SCENE_NUMBER": 101, "UNLOCK": {"1": {"CHAPTER": 1, "INDEX": {"1001": 1, "1002": 1}}, "2": {"CHAPTER": 2, "INDEX": {"2001": 1}}}}}""");
        var map = _s.Open();
        map.OnTouchChapter();
        Assert.True(map.m_IsOpenDropdown);
        map.m_ListOfChapterChangeSlot.Single(c => c.m_Type == kCHAPTER.Chapter2).OnTouchSlot();
        Assert.False(map.m_IsOpenDropdown);
        Assert.Equal(2, map.m_ChapterIndex);
        // Only 2001 is unlocked, yet all nine of the chapter's spots are drawn, the locked ones
        // included.
        Assert.Equal(9, map.m_ListOfChapterSlot.Count);
        Assert.Equal(UIChapter.kCHAPTER_SCROLL_START, map.ScrollY);
        Assert.Equal("Chapter. 2", map.m_LabelOfChapter!.Text);
        Assert.True(map.m_ListOfChapterChangeSlot.Single(c => c.m_Type == kCHAPTER.Chapter2).m_RootOfSelect!.ActiveSelf);
        Assert.Empty(_toasts);
    }

    [Fact]
    public void A_video_that_pays_nothing_leaves_the_reward_popup_open_and_sends_no_claim()
    {
        _s.SignIn("""{"STORY": {"SCENE_NUMBER": 102, "UNLOCK": {"1": {"CHAPTER": 1, "INDEX": {"1001": 1, "1002": 1, "1003": 1}}}, "CLEAR": {"100": {"INDEX": 100}, "101": {"INDEX": 101}}}}""");
        var map = _s.Open();
        map.OnTouchChapterReward();
        var popup = GameManager.Instance.GetObject<UIChapterRewardPopup>()!;
        Assert.Equal(1, popup.m_Data!.INDEX);
        // The advertisement service has not started here, so the video reports that it is not ready.
        File.WriteAllText(Path.Combine(Resources.Folder, "AdSetting.json"), """{"m_SdkKey":"","m_AOSRewardedVideoPlacement":"rv"}""");
        // Drops any settings already loaded so that the file just written is read; the finally
        // block drops them again so they do not stay loaded for later tests.
        AdSetting.Unload();
        try { popup.OnTouchRewardAd(); }
        finally { AdSetting.Unload(); }
        _s.Host.StepFrames(5);
        Assert.Empty(_s.Sent);
        Assert.True(GameManager.Instance.HasKey<UIChapterRewardPopup>());
        // The failed video must not leave the popup waiting, or the plain claim below would be
        // blocked.
        Assert.False(popup.IsWaiting);
        popup.OnTouchReward();
        Assert.Equal(new[] { "story:11" }, _s.Sent);
        Assert.True(popup.IsWaiting);
        // The first claim is still unanswered, so a second touch sends nothing and the list keeps
        // its single entry.
        popup.OnTouchReward();
        Assert.Single(_s.Sent);
    }
}
