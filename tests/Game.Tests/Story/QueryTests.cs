/*
 * Tests the lookups of the story manager: which episode comes next, which ending belongs to a
 * character, what a chapter contains, and how rows and choices are found. Most tests fill the
 * direction table through Table, patch player data where conditions depend on it, and compare the
 * indexes returned. The remaining tests cover the lookup of script rows by position, the dimming
 * curtain and the recording of choices. Row order in the table matters, because several lookups
 * take the first match or keep table order.
 */
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Story;

public sealed class QueryTests : IDisposable
{
    private readonly StoryFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// NEXT is CURRENT plus one, so a row of scene 40 leads to scene 41. The file name is derived
    /// from the index.
    /// </summary>
    private static DirectionData Row(int index, DirectionData.kTYPE type, int scene = 0, int chapter = 0, params IfData[] conditions) => new()
    {
        INDEX = index, TYPE = type, CHAPTER = chapter, DIRECTION_FILE = "E" + index,
        SCENE_NUMBER = new SceneNumberData { CURRENT = scene, NEXT = scene + 1 }, IF = conditions.ToList(),
    };

    private static IfData If(IfData.kTYPE type, int index, int qty = 0) => new() { NEED_TYPE = type, NEED_INDEX = index, NEED_QTY = qty };

    /// <summary>
    /// Changes in place the list that the table manager hands out, so the manager's queries see
    /// these rows and nothing loaded earlier.
    /// </summary>
    private void Table(params DirectionData[] rows)
    {
        var table = TableManager.Instance.GetDirectionData();
        table.Clear();
        table.AddRange(rows);
    }

    /// <summary>
    /// Name takes no part in the check and only labels the case. A null Expected means that no
    /// episode is found.
    /// </summary>
    public record NextCase(string Name, string Story, int? Expected);

    public static TheoryData<NextCase> NextCases => new()
    {
        new("a new player gets the first prologue", """{"SCENE_NUMBER":0}""", 2),
        new("of two rows the one with more conditions that hold", """{"SCENE_NUMBER":50,"FAVOR":{"3":{"QTY":30}},"CLEAR":{"9":{"INDEX":9}}}""", 11),
        new("a failing condition drops the longer row", """{"SCENE_NUMBER":50,"FAVOR":{"3":{"QTY":10}},"CLEAR":{"9":{"INDEX":9}}}""", 10),
        new("gift episodes are never next", """{"SCENE_NUMBER":60}""", null),
        new("no row of the scene", """{"SCENE_NUMBER":70}""", null),
    };

    [Theory]
    [MemberData(nameof(NextCases))]
    public void The_next_episode_is_chosen_from_the_scene_number_and_the_conditions(NextCase c)
    {
        // At scene 0 the first prologue, row 2, wins over the earlier main row 1. At scene 50 row
        // 11 needs favour 20 with character 3 and episode 9 cleared. Favour 30 meets both
        // conditions and beats row 10, which has none, while favour 10 fails and leaves row 10.
        Table(
            Row(1, DirectionData.kTYPE.Main, 1),
            Row(2, DirectionData.kTYPE.Prologue, 1),
            Row(3, DirectionData.kTYPE.Prologue, 1),
            Row(10, DirectionData.kTYPE.Main, 50),
            Row(11, DirectionData.kTYPE.Critical, 50, 0, If(IfData.kTYPE.Favor, 3, 20), If(IfData.kTYPE.Story, 9)),
            Row(12, DirectionData.kTYPE.Gift, 60));
        f.Requests.Patch("{\"STORY\":" + c.Story + "}");
        Assert.Equal(c.Expected, f.VN.GetNextDirectionData()?.INDEX);
    }

    [Theory]
    [InlineData(7, 31)]
    [InlineData(1, 33)]
    [InlineData(2, 32)]
    [InlineData(4, null)]
    public void Each_character_has_its_ending(int character, int? expected)
    {
        // Character 7 gets the hidden row, character 2 the ending whose favour condition names it,
        // and character 1 the ending without a condition. Character 4 matches none of these, and
        // the normal ending does not stand in for it.
        Table(
            Row(30, DirectionData.kTYPE.NormalEnding),
            Row(32, DirectionData.kTYPE.CharacterEnding, 0, 0, If(IfData.kTYPE.Favor, 2, 60)),
            Row(31, DirectionData.kTYPE.Hidden, 0, 0, If(IfData.kTYPE.AnyEnding, 0, 1)),
            Row(33, DirectionData.kTYPE.CharacterEnding));
        Assert.Equal(expected, f.VN.GetEndingDirectionData(character)?.INDEX);
    }

    [Fact]
    public void Critical_episodes_once_per_scene_unless_all_are_asked_for()
    {
        Table(Row(1, DirectionData.kTYPE.Critical, 12), Row(2, DirectionData.kTYPE.Critical, 12), Row(3, DirectionData.kTYPE.Critical, 15),
            Row(4, DirectionData.kTYPE.Critical, 12), Row(5, DirectionData.kTYPE.Critical, 15), Row(6, DirectionData.kTYPE.Main, 12));
        // Scene 12 holds critical rows 1, 2 and 4, and scene 15 holds rows 3 and 5. With false,
        // the first of each scene remains, giving 1 and 3. Row 6 is a main episode and drops out
        // either way.
        Assert.Equal(new[] { 1, 3 }, f.VN.GetDirectionDatas(DirectionData.kTYPE.Critical, false).Select(d => d.INDEX));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, f.VN.GetDirectionDatas(DirectionData.kTYPE.Critical, true).Select(d => d.INDEX));
    }

    [Fact]
    public void A_chapter_counts_its_episodes_but_not_the_ending_select_nor_specials_without_a_chapter_character()
    {
        // Of chapter 2, rows 1 and 4 count. Row 2 is the ending select, row 3 has no character
        // condition, and row 5 names character 12, who is not a chapter character. Row 6 belongs
        // to chapter 3.
        Table(Row(1, DirectionData.kTYPE.Main, 1, 2), Row(2, DirectionData.kTYPE.EndingSelect, 2, 2),
            Row(3, DirectionData.kTYPE.Special, 3, 2), Row(4, DirectionData.kTYPE.Special, 4, 2, If(IfData.kTYPE.Character, 3)),
            Row(5, DirectionData.kTYPE.Special, 5, 2, If(IfData.kTYPE.Character, 12)), Row(6, DirectionData.kTYPE.Main, 6, 3));
        Assert.Equal(new[] { 1, 4 }, f.VN.GetChapterRewardContainList(2).Select(d => d.INDEX));
        // Episode 4 was cleared in round 1 while the player is in round 2, and it still counts as
        // cleared.
        f.Requests.Patch("""{"STORY":{"ROUND":2,"CLEAR":{"4":{"INDEX":4,"ROUND":1}}}}""");
        Assert.Equal(1, f.VN.GetChapterRewardContainClear(2));
    }

    [Fact]
    public void The_next_scene_the_gift_episode_and_the_choice_table()
    {
        var gift = Row(9, DirectionData.kTYPE.Gift);
        gift.PAY = new PayData { NEED_INDEX = 1022, NEED_QTY = 1 };
        Table(Row(1, DirectionData.kTYPE.Main, 40), Row(2, DirectionData.kTYPE.Main, 41), gift);
        f.VN.m_CurrentDirection = f.VN.GetDirectionData(1);
        // The current row is scene 40 and its NEXT is 41, which is the scene of row 2.
        Assert.Equal(2, f.VN.GetCurrentDirectionNextData()?.INDEX);
        // A gift episode is found by the item its PAY asks for, not by its own index.
        Assert.Equal(9, f.VN.GetGiftDirectionData(1022)?.INDEX);
        Assert.Null(f.VN.GetGiftDirectionData(1023));

        f.VN.SetSelectData(new() { new() { GROUP_CODE = 7, SELECT_INDEX = 71 }, new() { GROUP_CODE = 8, SELECT_INDEX = 81 }, new() { GROUP_CODE = 7, SELECT_INDEX = 72 } });
        // Both choices of group 7 come back in table order, although a choice of group 8 stands
        // between them.
        Assert.Equal(new[] { 71, 72 }, f.VN.GetSelectDataWithGroupCode(7).Select(s => s.SELECT_INDEX));
        Assert.Equal(8, f.VN.GetSelectData(81)?.GROUP_CODE);
        Assert.Null(f.VN.GetSelectData(99));
    }

    [Fact]
    public void Rows_at_a_position_agree_with_rows_by_index_because_the_numbering_is_checked_at_load()
    {
        f.Play(StoryFixture.Rows(StoryFixture.Line("a"), StoryFixture.Line("b")));
        // Positions start at 1, so position 2 is list element 1. Positions 0 and 3 lie outside the
        // two rows and give null.
        Assert.Same(f.VN.m_ListOfStoryData[1], f.VN.GetCurrentStoryDataAt(2));
        Assert.True(f.VN.TryGetStoryData(2, out var byIndex));
        Assert.Same(byIndex, f.VN.GetCurrentStoryDataAt(2));
        Assert.Null(f.VN.GetCurrentStoryDataAt(0));
        Assert.Null(f.VN.GetCurrentStoryDataAt(3));
    }

    [Fact]
    public void The_dimming_curtain_is_made_once_and_sits_at_the_layer_depth()
    {
        var layer = f.VN.m_Illust!;
        // Set before the curtain is shown, because showing it is what gives it the depth of the
        // layer.
        layer.Depth = 220;
        f.VN.ShowShadowCurtain(layer);
        var curtain = GameManager.Instance.GetObject<UIShadowCurtain>()!;
        Assert.True(curtain.CacheGameObject.ActiveSelf);
        Assert.Equal(220, curtain.Depth);
        Assert.False(curtain.IsTopCheckable);
        f.VN.HideShadowCurtain();
        Assert.False(curtain.CacheGameObject.ActiveSelf);
        // Hiding only deactivates the curtain. Showing it again must reuse that object, or a
        // second one would appear under the root.
        f.VN.ShowShadowCurtain(layer);
        Assert.Same(curtain, GameManager.Instance.GetObject<UIShadowCurtain>());
        Assert.Single(f.UIRoot.Transform.Children, c => c.SceneObject.Name == "UIShadowCurtain");
    }

    [Fact]
    public void A_choice_is_recorded_once()
    {
        f.VN.AddSelectIndex(5);
        f.VN.AddSelectIndex(5);
        f.VN.AddSelectIndex(6);
        Assert.Equal(new[] { 5, 6 }, f.VN.GetSelectIndexs());
    }
}
