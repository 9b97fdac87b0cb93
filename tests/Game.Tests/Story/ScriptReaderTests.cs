using static Quillmere.Game.Tests.Story.StoryFixture;

namespace Quillmere.Game.Tests.Story;

public sealed class ScriptReaderTests
{
    private static VNStoryData One(string members)
    {
        var rows = VNScriptReader.ReadStory(Rows(members), "Fixture", out var error);
        Assert.True(error == null, error);
        return Assert.Single(rows!);
    }

    [Fact]
    public void Illustrations_come_as_one_object_or_an_array_and_keep_file_order()
    {
        Assert.Equal(new[] { "A" }, One("\"ILLUST\":{\"IMAGE_NAME\":\"A\"}").ILLUST.Select(i => i.IMAGE_NAME));
        Assert.Equal(new[] { "A", "B" }, One("\"ILLUST\":[{\"IMAGE_NAME\":\"A\"},{\"IMAGE_NAME\":\"B\",\"TYPE\":2}]").ILLUST.Select(i => i.IMAGE_NAME));
        Assert.Equal(VNIllustData.kTYPE.Video, One("\"ILLUST\":[{},{\"TYPE\":2}]").ILLUST[1].TYPE);
    }

    [Fact]
    public void A_row_without_its_parts_has_every_record_and_empty_lists_even_from_null()
    {
        foreach (var row in new[] { One(""), One("\"BG\":null,\"SCRIPT\":null,\"SOUND\":null,\"SELECT\":null,\"REWARD\":null,\"CHARACTER\":null,\"ILLUST\":null,\"INFERENCE\":null,\"SCREEN_EFFECT\":null") })
        {
            Assert.Empty(row.CHARACTER);
            Assert.Empty(row.ILLUST);
            Assert.NotNull(row.BG);
            Assert.NotNull(row.SCRIPT);
            Assert.NotNull(row.SOUND);
            Assert.NotNull(row.SELECT);
            Assert.NotNull(row.INFERENCE);
            Assert.NotNull(row.SCREEN_EFFECT);
            Assert.True(row.REWARD.IsEmpty);
            // Absent texts are none, not the empty text.
            Assert.Null(row.SOUND.BGM);
            Assert.Null(row.SCRIPT.ENGLISH);
            Assert.False(row.IsJumpRow);
        }
    }

    [Fact]
    public void One_character_object_becomes_a_list_of_one()
    {
        var c = Assert.Single(One("\"CHARACTER\":{\"CODE\":5,\"BODY\":2,\"FACE\":3,\"MOUTH\":true,\"POSITION\":1,\"EFFECT\":2,\"DURATION\":-1}").CHARACTER);
        Assert.Equal((5, 2, 3, true), (c.CODE, c.BODY, c.FACE, c.MOUTH));
        Assert.Equal(VNCharacterData.kPOSITION.Left, c.POSITION);
        Assert.Equal(VNCharacterData.kEFFECT.FadeIn, c.EFFECT);
        Assert.Equal(-1f, c.DURATION);
    }

    [Theory]
    [InlineData("\"SCRIPT\":{\"ENGLISH\":\"a\"}", null, false)]
    [InlineData("\"SCRIPT\":{\"GOTO\":\"\"}", "", true)]
    [InlineData("\"SCRIPT\":{\"GOTO\":\"Chapter2_04_Bad\"}", "Chapter2_04_Bad", true)]
    public void A_present_goto_even_empty_makes_a_jump_row(string members, string? go, bool isJump)
    {
        var row = One(members);
        Assert.Equal(go, row.GOTO);
        Assert.Equal(isJump, row.IsJumpRow);
    }

    [Theory]
    [InlineData("\"SOUND\":{\"BGM\":\"1\"}", "1")]
    [InlineData("\"SOUND\":{\"BGM\":\"\"}", "")]
    [InlineData("\"SOUND\":{}", null)]
    public void Music_marker_empty_and_absent_are_three_different_things(string members, string? bgm) =>
        Assert.Equal(bgm, One(members).SOUND.BGM);

    [Theory]
    [InlineData(0, 5, true, true)]
    [InlineData(9, -2, false, false)]
    [InlineData(9, 0, true, false)]
    [InlineData(9, 3, false, true)]
    public void A_reward_is_empty_without_an_item_or_a_quantity(int item, int qty, bool empty, bool positive)
    {
        var r = new VNRewardData { ITEM_CODE = item, QTY = qty };
        Assert.Equal(empty, r.IsEmpty);
        Assert.Equal(positive, r.IsPostive);
    }

    [Theory]
    [InlineData("French", "Hello", "")]
    [InlineData("Korean", "Hello", "안녕")]
    [InlineData("Italian", "Hello", "Hello")]
    public void The_line_is_the_current_language_column_and_english_only_for_a_language_without_one(string language, string english, string shown)
    {
        // French has its column, but empty: the row has no line even though English has one.
        var s = One("\"SCRIPT\":{\"ENGLISH\":\"" + english + "\",\"KOREAN\":\"안녕\",\"FRENCH\":\"\"}").SCRIPT;
        Assert.Equal(shown, s.GetLine(language));
    }

    public record Refusal(string Name, string Text, string Expected);

    public static TheoryData<Refusal> Refusals => new()
    {
        new("no text", "", "Fixture: no script"),
        new("not JSON", "[{\"INDEX\":1", "Fixture: not JSON"),
        new("not an array", "{\"INDEX\":1}", "Fixture: not an array of rows"),
        new("no rows", "[]", "Fixture: no rows"),
        new("a row that is not an object", "[{\"INDEX\":1},7]", "Fixture row 2: not an object"),
        new("a gap in the numbering", Rows("", "").Replace("\"INDEX\":2", "\"INDEX\":3"), "Fixture row 2: INDEX 3 where 2 was expected"),
        new("numbering from 0", "[{\"INDEX\":0}]", "Fixture row 1: INDEX 0 where 1 was expected"),
        new("a repeated INDEX", "[{\"INDEX\":1},{\"INDEX\":1}]", "Fixture row 2: INDEX 1 where 2 was expected"),
        new("no INDEX at all", "[{}]", "Fixture row 1: INDEX 0 where 1 was expected"),
        new("characters as an array", Rows("\"CHARACTER\":[{\"CODE\":2}]"), "Fixture row 1: CHARACTER must be one object"),
        new("an illustration entry that is not an object", Rows("\"ILLUST\":[{},3]"), "Fixture row 1: every ILLUST entry must be an object"),
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_script_that_cannot_be_played_is_refused_with_its_file_and_row(Refusal c)
    {
        Assert.Null(VNScriptReader.ReadStory(c.Text, "Fixture", out var error));
        Assert.StartsWith(c.Expected, error);
    }

    [Fact]
    public void Members_of_the_wrong_kind_keep_their_defaults_and_unknown_members_are_ignored()
    {
        var row = One("\"VIB\":\"often\",\"BG\":{\"DURATION\":\"slow\",\"IMAGE_NAME\":7},\"SELECT\":[1,2],\"EXTRA\":{\"A\":1}");
        Assert.Equal(0, row.VIB);
        Assert.Equal(0f, row.BG.DURATION);
        Assert.Equal("7", row.BG.IMAGE_NAME);
        Assert.Equal(0, row.SELECT.GROUP_CODE);
    }

    [Theory]
    [InlineData(null, 0, false)]
    [InlineData("", 0, false)]
    [InlineData("{}", 0, true)]
    [InlineData("[{\"GROUP_CODE\":3,\"SELECT_INDEX\":31,\"IF\":null,\"PAY\":null,\"REWARD\":[null,{\"QTY\":1}]},5]", 1, true)]
    public void The_choice_table_keeps_its_well_formed_rows_and_is_empty_without_text(string? text, int count, bool reported)
    {
        var table = VNScriptReader.ReadSelectTable(text, "Scripts/SELECT", out var error);
        Assert.Equal(count, table.Count);
        Assert.Equal(reported, error != null);
        foreach (var c in table)
        {
            Assert.NotNull(c.PAY);
            Assert.NotNull(c.IF);
            Assert.DoesNotContain(null, c.REWARD);
        }
    }
}
