using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Tests.Chapter;

namespace Quillmere.Game.Tests.Lobby;

/// <summary>The diary's picture sizes, names and order, and the endings screen's slots over the sample tables with fixture players.</summary>
public class DiaryScreenTests : IDisposable
{
    private readonly ChapterScene _s = new();

    public DiaryScreenTests()
    {
        DiaryWiring.Wire();
        TextManager.Instance.LoadBundleTextFile(File.ReadAllText(Path.Combine(ContentTables.Folder!, "..", "scripts", "STRING_SERVER.json")));
    }

    public void Dispose() => _s.Dispose();

    [Fact]
    public void Cut_scene_sizes_follow_the_aspect_ratio_with_two_and_above_wide_and_a_missing_ratio_full()
    {
        var cases = new (float Aspect, Vector2 Size)[]
        {
            (0.49f, UIDiarySlot.kCUTSCENE_FULL_SIZE), (0.5f, UIDiarySlot.kTITLE_SIZE), (0.99f, UIDiarySlot.kTITLE_SIZE),
            (1f, UIDiarySlot.kCUTSCENE_MIDDLE_SIZE), (1.99f, UIDiarySlot.kCUTSCENE_MIDDLE_SIZE), (2f, UIDiarySlot.kCUTSCENE_HORIZONTAL_SIZE),
            (2.01f, UIDiarySlot.kCUTSCENE_HORIZONTAL_SIZE), (float.NaN, UIDiarySlot.kCUTSCENE_FULL_SIZE),
            (float.PositiveInfinity, UIDiarySlot.kCUTSCENE_HORIZONTAL_SIZE),
        };
        foreach (var (aspect, size) in cases) Assert.True(size == UIDiarySlot.GetResizedVector(aspect), $"aspect {aspect}");
    }

    [Theory]
    [InlineData("Illust_Hidden", true)]
    [InlineData("Note_01", true)]
    [InlineData("", false)]
    [InlineData("../Textures/BG/Mill", false)]
    [InlineData("..", false)]
    [InlineData("Illust/Hidden", false)]
    [InlineData("Illust\\Hidden", false)]
    [InlineData("C:Hidden", false)]
    public void Names_from_the_tables_become_bundle_keys_only_without_climbing_or_separators(string name, bool accepted) =>
        Assert.Equal(accepted, BundleKey.IsName(name));

    [Fact]
    public void Pictures_sort_by_diary_order_ascending_keeping_table_order_between_equals_and_leaving_the_table_alone()
    {
        GalleryData Row(int code, int order) => new() { ITEM_CODE = code, DIARY_ORDER = order };
        var table = new List<GalleryData> { Row(1, 3), Row(2, 1), Row(3, 0), Row(4, 1), Row(5, 2), Row(6, 1) };
        var sorted = UIDiary.SortByDiaryOrder(table);
        Assert.Equal(new[] { 3, 2, 4, 6, 5, 1 }, sorted.Select(r => r.ITEM_CODE));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, table.Select(r => r.ITEM_CODE));
    }

    [Theory]
    [InlineData(kREPLAY_TYPE.Bonus, UIDiarySlot.kSTRING_NEED_HIDDEN_ENDING)]
    [InlineData(kREPLAY_TYPE.Title, UIDiarySlot.kSTRING_NEED_CHANGE_SHOP)]
    [InlineData(kREPLAY_TYPE.Story, UIDiarySlot.kSTRING_NEED_OWN)]
    [InlineData(kREPLAY_TYPE.Hidden, UIDiarySlot.kSTRING_NEED_OWN)]
    public void A_locked_picture_names_what_opens_it(kREPLAY_TYPE kind, int code) => Assert.Equal(code, UIDiarySlot.LockToastCode(kind));

    private static string Player(int torvikFavor, params int[] items) =>
        "{\"TUTORIAL\": 1, \"ITEM\": {" + string.Join(",", items.Select(i => $"\"{i}\": {{\"ITEM_CODE\": {i}, \"QTY\": 1}}")) + "}, " +
        "\"STORY\": {\"SCENE_NUMBER\": 208, \"FAVOR\": {\"2\": {\"INDEX\": 2, \"QTY\": " + torvikFavor + "}}}}";

    private UIEnding OpenEndings()
    {
        GameManager.Instance.Push<UIEnding>(Constants.kPREFAB_UI_ENDING);
        _s.Host.StepFrames(2);
        return GameManager.Instance.GetObject<UIEnding>()!;
    }

    private static string Text(int code) => TextManager.Instance.GetBundleText(code);

    [Fact]
    public void A_favour_ending_shows_its_boost_from_the_criterion_and_opens_only_at_the_needed_favour()
    {
        // Torvik's ending needs its row's favour; the boost opens from the criterion's share of it (10 % in the sample values).
        var need = StoryManager.Instance.GetEndingDirectionData((int)kCHARACTER.Char2)!.IF.Single().NEED_QTY;
        var first = (int)MathF.Ceiling(TableManager.Instance.GetValue(Constants.kVALUE_ENDING_BOOST_CRITERIA) / 100f * need);
        var cases = new (int Favor, bool Locked, int Label, bool Boost, string? Sent)[]
        {
            (first - 1, true, UIEndingCharacterSlot.kSTRING_DISABLE_SELECT, false, null),
            (first, true, UIEndingCharacterSlot.kSTRING_ABLE_BOOST, true, null),
            (need - 1, true, UIEndingCharacterSlot.kSTRING_ABLE_BOOST, true, null),
            (need, false, UIEndingCharacterSlot.kSTRING_DISABLE_SELECT, false, "story:18"),
        };
        foreach (var c in cases)
        {
            _s.SignIn(Player(c.Favor));
            var endings = OpenEndings();
            var torvik = endings.m_EndingSlots.Single(s => s.m_Type == kCHARACTER.Char2);
            Assert.Equal(503, torvik.m_Data!.INDEX);
            Assert.Equal(c.Locked, torvik.m_RootOfLock!.ActiveSelf);
            Assert.Equal(Text(c.Label), torvik.m_LabelOfAbleUnlock!.Text);
            Assert.True(c.Boost == torvik.IsPossibleEndingBoost(), $"favour {c.Favor}: read {DataManager.Instance.GetFavor(2)}, criterion {torvik.GetEndingBoostCriteria()}");
            _s.Sent.Clear();
            torvik.OnTouch();
            Assert.True((c.Sent == null ? [] : new[] { c.Sent }).SequenceEqual(_s.Sent), $"favour {c.Favor}: sent {string.Join(",", _s.Sent)}");
            // The boost asks first, with the price of the missing favour.
            var popup = GameManager.Instance.GetObject<UICustomPopup>();
            Assert.Equal(c.Boost, popup != null);
            if (c.Boost) Assert.Equal(((need - c.Favor) * TableManager.Instance.GetValue(Constants.kVALUE_ENDING_BOOST_PRICE_MULTIPLE)).ToString(), popup!.m_LabelOfPrice!.Text);
            if (popup != null) GameManager.Instance.Pop<UICustomPopup>();
            GameManager.Instance.Pop<UIEnding>();
            _s.Host.StepFrames(2);
        }
    }

    [Fact]
    public void The_hidden_ending_opens_after_any_ending_and_a_row_without_conditions_opens_to_a_touch()
    {
        _s.SignIn(Player(0));
        var hidden = OpenEndings().m_EndingSlots.Single(s => s.m_Type == kCHARACTER.Char7);
        Assert.True(hidden.m_RootOfLock!.ActiveSelf);
        Assert.Equal(Text(UIEndingCharacterSlot.kSTRING_DISABLE_SELECT), hidden.m_LabelOfAbleUnlock!.Text);
        hidden.OnTouch();
        Assert.Empty(_s.Sent);
        GameManager.Instance.Pop<UIEnding>();

        _s.SignIn(Player(0, 3209));
        hidden = OpenEndings().m_EndingSlots.Single(s => s.m_Type == kCHARACTER.Char7);
        Assert.False(hidden.m_RootOfLock!.ActiveSelf);
        Assert.Equal("", hidden.m_LabelOfAbleUnlock!.Text);
        GameManager.Instance.Pop<UIEnding>();

        // The same row stripped of its condition: a plain look, open, and the touch unlocks it.
        var row = StoryManager.Instance.GetDirectionData(901)!;
        row.IF.Clear();
        _s.SignIn(Player(0));
        hidden = OpenEndings().m_EndingSlots.Single(s => s.m_Type == kCHARACTER.Char7);
        Assert.Null(hidden.m_IfData);
        Assert.False(hidden.m_RootOfLock!.ActiveSelf);
        _s.Sent.Clear();
        hidden.OnTouch();
        Assert.Equal(new[] { "story:18" }, _s.Sent);
    }

    [Fact]
    public void An_ending_picture_takes_the_first_reward_with_a_gallery_row_and_without_one_still_leads_on()
    {
        var cases = new (int[] Rewards, int? Gallery)[]
        {
            ([200, 3209, 3309], 3209),
            ([3309, 3209], 3309),
            ([200, 1091], null),
            ([], null),
        };
        foreach (var (rewards, gallery) in cases)
        {
            var data = new DirectionData { REWARD = rewards.Select(r => new ItemQtyData { ITEM_CODE = r, QTY = 1 }).ToList() };
            Assert.Equal(gallery, UIEndingIllust.GetGalleryOfReward(data)?.ITEM_CODE);
        }

        // A special episode whose rewards have no picture: a dark screen, the plain button, and the lobby after the fade.
        _s.SignIn(Player(0));
        TableManager.Instance.m_ListOfDirectionData.Add(ChapterScene.Episode(909001, 9, DirectionData.kTYPE.Special));
        Assert.True(UIEndingIllust.Open(909001));
        var layer = GameManager.Instance.GetObject<UIEndingIllust>()!;
        Assert.False(layer.m_Texture!.SceneObject.ActiveSelf);
        Assert.False(layer.m_RootOfVideoPlayer!.ActiveSelf);
        Assert.Equal(TextManager.Instance.GetLocalText(UIEndingIllust.kSTRING_CONFIRM), layer.m_LabelOfButton!.Text);
        Assert.NotEqual("", layer.m_LabelOfButton.Text);
        layer.DirectionEndCallback();
        Assert.False(GameManager.Instance.HasKey<UIEndingIllust>());
    }
}
