/*
 * Checks the rules that decide what a player has cleared, unlocked, earned or may still collect in
 * the story, the lobby and the diary. Most tests sign in with a small JSON user record, sometimes
 * patch it, and then ask the data manager, which combines that record with the sample tables. The
 * codes in the JSON therefore have to exist in those tables, or be absent on purpose. Other tests
 * build episodes, conditions or map spots by hand to reach combinations on their own. A few
 * replace lists on the TableManager or StoryManager singleton before asking.
 */
namespace Quillmere.Game.Tests.Data;

public class StoryRuleTests : IDisposable
{
    private readonly DataFixture _f = new();
    public void Dispose() => _f.Dispose();

    private DataManager D => _f.Data;

    /// <summary>
    /// The player is in round 2. Episode 101 was cleared in round 1, so it counts for the any-round
    /// question but not for the current one; 102 counts for both, and 103 has no record.
    /// </summary>
    [Fact]
    public void ClearedEpisodesCountPerRoundOrInAnyRound()
    {
        _f.SignIn("""{"STORY": {"ROUND": 2, "CLEAR": {"101": {"INDEX": 101, "ROUND": 1}, "102": {"INDEX": 102, "ROUND": 2}}}}""");
        Assert.Equal((false, true), (D.IsClearStory(101), D.IsClearStoryAll(101)));
        Assert.Equal((true, true), (D.IsClearStory(102), D.IsClearStoryAll(102)));
        Assert.Equal((false, false), (D.IsClearStory(103), D.IsClearStoryAll(103)));
    }

    /// <summary>
    /// A spot has to be listed and its own chapter has to have an unlock record. 1003 fails the
    /// first rule, 2001 the second, and 99 appears nowhere.
    /// </summary>
    [Theory]
    [InlineData(1002, true)]
    [InlineData(1003, false)]
    [InlineData(2001, false)]
    [InlineData(99, false)]
    public void SpotsUnlockOnlyInsideAnUnlockedChapter(int spot, bool expected)
    {
        // Chapter 2 is locked, though chapter 1's record happens to list the chapter-2 spot too.
        _f.SignIn("""{"STORY": {"UNLOCK": {"1": {"CHAPTER": 1, "INDEX": {"1001": 1, "1002": 1, "2001": 1}}}}}""");
        Assert.Equal(expected, D.IsUnlockSlot(spot));
    }

    /// <summary>
    /// COUNT is the number of steps already taken, so the step in waiting is the one after it. Two
    /// clears reach step 1 and one does not; with one step taken, four clears reach step 2. With
    /// all three taken nothing waits, and the missing row shows as -1.
    /// </summary>
    [Theory]
    [InlineData("", 2, true, 1)]
    [InlineData("", 1, false, 1)]
    [InlineData("""{"1": {"CHAPTER": 1, "COUNT": 1}}""", 4, true, 2)]
    [InlineData("""{"1": {"CHAPTER": 1, "COUNT": 3}}""", 6, false, -1)]
    public void ChapterRewardWaitsForTheNextStep(string taken, int cleared, bool rewardable, int next)
    {
        // Builds the records for episodes 100 up to 100 + cleared - 1, joined with commas; a
        // trailing comma would make the JSON invalid.
        var clears = string.Join(",", Enumerable.Range(100, cleared).Select(i => $$"""
        "{{i}}": {"INDEX": {{i}}}
        """));
        _f.SignIn("{\"CHAPTER_REWARD\": " + (taken == "" ? "{}" : taken) + ", \"STORY\": {\"CLEAR\": {" + clears + "}}}");
        var row = TableManager.Instance.GetChapterRewardData(1)!;
        Assert.Equal(rewardable, D.IsRewardableChapterReward(1));
        Assert.Equal(next, D.GetWaitChapterRewardData(row)?.INDEX ?? -1);
        // Chapter 1 has six episodes that count towards progress, so two clears give 2 / 6.
        Assert.Equal(cleared / 6f, D.GetChapterStoryProgressFloat(1));
        // A chapter without a reward row answers false.
        Assert.False(D.IsRewardableChapterReward(42));
    }

    [Fact]
    public void ChapterStepsAreTakenAndReachedByIndex()
    {
        _f.SignIn("""{"CHAPTER_REWARD": {"2": {"CHAPTER": 2, "COUNT": 1}}, "STORY": {"CLEAR": {"211": {"INDEX": 211}, "212": {"INDEX": 212}, "203": {"INDEX": 203}, "208": {"INDEX": 208}}}}""");
        var step1 = new ProgressRewardData { INDEX = 1 };
        // With a STAGE_COUNT of 0 this record would be reachable at once if it were trusted, which
        // is what makes the later False meaningful.
        var step2 = new ProgressRewardData { INDEX = 2, STAGE_COUNT = 0 };
        // COUNT 1 for chapter 2 means step 1 is taken and step 2 is not. Chapter 1 has no record,
        // so not even its first step is.
        Assert.True(D.IsObtainChapterReward(2, step1));
        Assert.False(D.IsObtainChapterReward(2, step2));
        Assert.False(D.IsObtainChapterReward(1, step1));
        // The table's step decides, not the given record: step 2 needs 6 and only 3 progress episodes are cleared (208 does not count).
        Assert.True(D.IsRewardableProgressData(2, step1));
        Assert.False(D.IsRewardableProgressData(2, step2));
        // Index 9 matches no step in the table, so nothing can be claimed.
        Assert.False(D.IsRewardableProgressData(2, new ProgressRewardData { INDEX = 9 }));
        Assert.Equal(3, StoryManager.Instance.GetChapterRewardContainClear(2));
        Assert.DoesNotContain(StoryManager.Instance.GetChapterRewardContainList(2), d => d.TYPE == DirectionData.kTYPE.EndingSelect);
        Assert.Equal(new[] { 501, 502, 503 }, StoryManager.Instance.GetChapterRewardContainList(5).Select(d => d.INDEX));
    }

    /// <summary>
    /// A chosen lobby illustration sets the music: 3301 gives WARM and 3401 gives MIST. With 0 the
    /// costume of the lobby character, 3 here, is looked at: 4302 gives WARM, while 4301 leaves
    /// TITLE. The last case has a record for character 2 alone, and TITLE stays.
    /// </summary>
    [Theory]
    [InlineData(0, "", "TITLE")]
    [InlineData(3301, "", "WARM")]
    [InlineData(3401, "", "MIST")]
    [InlineData(3101, "", "LOBBY")]
    [InlineData(0, """{"3": {"INDEX": 3, "COSTUME": 4302}}""", "WARM")]
    [InlineData(0, """{"3": {"INDEX": 3, "COSTUME": 4301}}""", "TITLE")]
    [InlineData(0, """{"2": {"INDEX": 2, "COSTUME": 4202}}""", "TITLE")]
    public void LobbyMusicFollowsTheIllustrationOrTheCostume(int illust, string costume, string expected)
    {
        _f.SignIn("{\"LOBBY_CHARACTER_INDEX\": 3, \"LOBBY_ILLUST\": " + illust + ", \"COSTUME\": " + (costume == "" ? "{}" : costume) + "}");
        Assert.Equal(expected, D.GetLobbyBGMName());
    }

    /// <summary>
    /// The background follows the worn costume. Character 2's 4201 and character 5, who has no
    /// record, both get the plain lobby. The costume and the accessory both count as worn, but
    /// 5301, an accessory, is not an item costume.
    /// </summary>
    [Fact]
    public void CostumesPickTheLobbyBackgroundAndWhatIsWorn()
    {
        _f.SignIn("""{"COSTUME": {"3": {"INDEX": 3, "COSTUME": 4302, "ACC": 5301}, "2": {"INDEX": 2, "COSTUME": 4201}}}""");
        Assert.Equal("Lobby_BG_Mere_Dusk", D.GetCostumeDataPath(3));
        Assert.Equal("Lobby_BG", D.GetCostumeDataPath(2));
        Assert.Equal("Lobby_BG", D.GetCostumeDataPath(5));
        Assert.True(D.IsWearingCostume(3, 4302));
        Assert.True(D.IsWearingCostume(3, 5301));
        Assert.False(D.IsWearingCostume(3, 4301));
        Assert.False(D.IsWearingCostume(3, 9999));
        Assert.False(D.IsWearingCostume(3, 3301));
        Assert.True(D.IsItemCostume(4302));
        Assert.False(D.IsItemCostume(5301));
    }

    /// <summary>
    /// In the first case the dot stays because of the record for 3102, which is marked untaken even
    /// though the player does not own that item. In the second the owned 3101 is taken and 3103 has
    /// nothing to give. With no records at all, the owned 3101 is enough.
    /// </summary>
    [Theory]
    [InlineData("""{"3101": {"ITEM_CODE": 3101, "IS_REWARD": true}, "3102": {"ITEM_CODE": 3102, "IS_REWARD": false}}""", true)]
    [InlineData("""{"3101": {"ITEM_CODE": 3101, "IS_REWARD": true}}""", false)]
    [InlineData("{}", true)]
    public void CutSceneDotStaysWhileAnyIllustrationRewardIsUntaken(string rewards, bool expected)
    {
        _f.SignIn("""{"ITEM": {"3101": {"ITEM_CODE": 3101, "QTY": 1}, "3103": {"ITEM_CODE": 3103, "QTY": 1}}, "ILLUST_REWARD": """ + rewards + "}");
        Assert.Equal(expected, D.IsAnyNotObtainCutScene());
    }

    /// <summary>
    /// 3103 is owned and has no reward record, yet it raises no dot, because its gallery row has no
    /// reward to collect.
    /// </summary>
    [Fact]
    public void CutSceneWithoutRewardNeverShowsTheDot()
    {
        _f.SignIn("""{"ITEM": {"3103": {"ITEM_CODE": 3103, "QTY": 1}}}""");
        Assert.False(D.IsAnyNotObtainCutScene());
    }

    [Fact]
    public void DiaryRewardsWaitForOwnedNotesAndIllustrations()
    {
        _f.SignIn("""{"ITEM": {"6001": {"ITEM_CODE": 6001, "QTY": 1}, "3301": {"ITEM_CODE": 3301, "QTY": 1}}}""");
        // A null and an empty dictionary both mean that nothing has been taken yet. Owning 3301
        // makes a reward available for character 3 but not for 2, and the costume type never
        // matches in this state.
        Assert.True(D.IsAvailableReward(null, ItemData.kTYPE.Note, 0));
        Assert.True(D.IsAvailableReward(new Dictionary<int, UserNoteData>(), ItemData.kTYPE.Illust, 3));
        Assert.False(D.IsAvailableReward(null, ItemData.kTYPE.Illust, 2));
        Assert.False(D.IsAvailableReward(null, ItemData.kTYPE.Costume, 0));
        Assert.True(D.IsAnyNotObtainNote());
        Assert.True(D.IsHaveNote());

        // Taking the note's reward clears the note dot alone; the diary still has 3301 waiting for
        // character 3.
        _f.Patch("""{"NOTE": {"1": {"ITEM_CODE": 6001, "IS_REWARD": true}}}""");
        Assert.False(D.IsAnyNotObtainNote());
        Assert.True(D.IsAnyDiaryReward());
        Assert.True(D.IsCharDiaryReward(3));
        Assert.False(D.IsCharDiaryReward(4));

        // With the illustration taken as well, nothing is left and the diary dot goes out.
        _f.Patch("""{"ILLUST_REWARD": {"3301": {"ITEM_CODE": 3301, "IS_REWARD": true}}}""");
        Assert.False(D.IsAnyDiaryReward());
        // The record sits under key 1 but is found by its item code, 6001.
        Assert.True(D.TryGetNoteData(6001, out var note) && note!.IS_REWARD);
        Assert.False(D.TryGetNoteData(6002, out _));
    }

    /// <summary>
    /// Without conditions a hidden episode passes and a main one does not, so the type is judged
    /// too. Favour is enough when it equals the need: 40 passes for 40 and fails for 41. Cleared
    /// episode 101 and owned item 4302 satisfy their entries, while 102 was never cleared. A
    /// character entry naming 3 fails, whereas one without an index does not block the last case.
    /// </summary>
    [Theory]
    [InlineData(DirectionData.kTYPE.Hidden, "[]", true)]
    [InlineData(DirectionData.kTYPE.Main, "[]", false)]
    [InlineData(DirectionData.kTYPE.BadEnding, """[{"NEED_TYPE": 1, "NEED_INDEX": 3, "NEED_QTY": 40}]""", true)]
    [InlineData(DirectionData.kTYPE.BadEnding, """[{"NEED_TYPE": 1, "NEED_INDEX": 3, "NEED_QTY": 41}]""", false)]
    [InlineData(DirectionData.kTYPE.Hidden, """[{"NEED_TYPE": 4, "NEED_INDEX": 3}]""", false)]
    [InlineData(DirectionData.kTYPE.Hidden, """[{"NEED_TYPE": 3, "NEED_INDEX": 101}, {"NEED_TYPE": 2, "NEED_INDEX": 4302, "NEED_QTY": 1}]""", true)]
    [InlineData(DirectionData.kTYPE.Hidden, """[{"NEED_TYPE": 3, "NEED_INDEX": 102}]""", false)]
    [InlineData(DirectionData.kTYPE.Hidden, """[{"NEED_TYPE": 5, "NEED_INDEX": 0, "NEED_QTY": 1}, {"NEED_TYPE": 4}]""", true)]
    public void EndingConditions(DirectionData.kTYPE type, string conditions, bool expected)
    {
        _f.SignIn("""{"ITEM": {"4302": {"ITEM_CODE": 4302, "QTY": 1}, "3309": {"ITEM_CODE": 3309, "QTY": 1}}, "STORY": {"FAVOR": {"3": {"QTY": 40}}, "CLEAR": {"101": {"INDEX": 101}}}}""");
        var data = new DirectionData { TYPE = type, IF = TableManager.ParseTable<IfData>("test", conditions) };
        Assert.Equal(expected, D.IsEndingCondition(data));
        Assert.False(D.IsEndingCondition(null));
    }

    [Fact]
    public void EpisodeConditionsByKind()
    {
        _f.SignIn("""{"STORY": {"FAVOR": {"3": {"QTY": 10}}}}""");
        // No conditions means the overall check passes, but asking for one specific kind finds no
        // entry and answers false.
        var none = new DirectionData();
        Assert.True(none.IsCondition());
        Assert.False(none.IsCondition(IfData.kTYPE.Character, 0, 0));

        var ep = new DirectionData
        {
            IF = TableManager.ParseTable<IfData>("test", """
            [{"NEED_TYPE": 1, "NEED_INDEX": 5, "NEED_QTY": 0}, {"NEED_TYPE": 1, "NEED_INDEX": 3, "NEED_QTY": 10},
             {"NEED_TYPE": 1, "NEED_INDEX": 3, "NEED_QTY": 99}, {"NEED_TYPE": 4, "NEED_INDEX": 6}, {"NEED_TYPE": 2, "NEED_INDEX": 1}]
            """),
        };
        // The second favour entry for character 3 is judged by the first one's quantity.
        Assert.True(ep.IsCondition());
        Assert.True(ep.IsCondition(IfData.kTYPE.Favor, 5, 0));
        // No favour entry names character 4, so the answer is false even with a need of 0; the
        // same goes for a kind outside the enum below.
        Assert.False(ep.IsCondition(IfData.kTYPE.Favor, 4, 0));
        Assert.True(ep.IsCondition(IfData.kTYPE.Character, 6, 0));
        Assert.False(ep.IsCondition((IfData.kTYPE)9, 6, 0));
    }

    /// <summary>
    /// 3209, 3309 and 3901 count as ending illustrations, 3201 and 3202 do not. A need of 0 is
    /// refused even when two are owned.
    /// </summary>
    [Theory]
    [InlineData("", 1, false)]
    [InlineData("3209", 1, true)]
    [InlineData("3209", 2, false)]
    [InlineData("3209,3309", 2, true)]
    [InlineData("3209,3309,3901", 3, true)]
    [InlineData("3209,3309", 0, false)]
    [InlineData("3201,3202", 1, false)]
    public void AnyEndingCountsOwnedEndingIllustrations(string owned, int qty, bool expected)
    {
        // Splitting an empty string would yield one empty code and break the JSON, so empty
        // entries are removed.
        var items = string.Join(",", owned.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(c => $$"""
        "{{c}}": {"ITEM_CODE": {{c}}, "QTY": 1}
        """));
        _f.SignIn("{\"ITEM\": {" + items + "}}");
        var hidden = new DirectionData { TYPE = DirectionData.kTYPE.Hidden, IF = new() { new IfData { NEED_TYPE = IfData.kTYPE.AnyEnding, NEED_QTY = qty } } };
        Assert.Equal(expected, hidden.IsCondition(IfData.kTYPE.AnyEnding, 0, qty));
    }

    /// <summary>
    /// The count goes by episode row, not by illustration. Both owned items come from row 2, so a
    /// need of 1 is met and a need of 2 is not.
    /// </summary>
    [Fact]
    public void AnEndingRowWithTwoOwnedIllustrationsCountsOnce()
    {
        TableManager.Instance.m_ListOfDirectionData = new()
        {
            new DirectionData { INDEX = 1 },
            new DirectionData { INDEX = 2, TYPE = DirectionData.kTYPE.CharacterEnding, REWARD = new() { new ItemQtyData(3209, 1), new ItemQtyData(3309, 1) } },
        };
        _f.SignIn("""{"ITEM": {"3209": {"ITEM_CODE": 3209, "QTY": 1}, "3309": {"ITEM_CODE": 3309, "QTY": 1}}}""");
        var hidden = new DirectionData { IF = new() { new IfData { NEED_TYPE = IfData.kTYPE.AnyEnding } } };
        Assert.True(hidden.IsCondition(IfData.kTYPE.AnyEnding, 0, 1));
        Assert.False(hidden.IsCondition(IfData.kTYPE.AnyEnding, 0, 2));
    }

    /// <summary>
    /// The two ends of spot 2006 lie 135 apart and those of 2005 only 105. A direction outside the
    /// enum adds no offset and returns -190 for 2005, which puts its bottom end 55 below and its
    /// top end 50 above.
    /// </summary>
    [Theory]
    [InlineData(2006, StoryMapData.kDIRECTION.Bottom, -260)]
    [InlineData(2006, StoryMapData.kDIRECTION.Top, -125)]
    [InlineData(2005, StoryMapData.kDIRECTION.Bottom, -245)]
    [InlineData(2005, StoryMapData.kDIRECTION.Top, -140)]
    [InlineData(2005, (StoryMapData.kDIRECTION)7, -190)]
    public void ConnectingLinesSitFurtherFromBadEndings(int spot, StoryMapData.kDIRECTION direction, float y)
    {
        var p = TableManager.Instance.GetStoryMapData(spot)!.GetConnectPosition(direction);
        Assert.Equal(y, p.Y);
        Assert.Equal(0, p.Z);
    }

    /// <summary>
    /// 100 - 55 = 45 is the ordinary bottom offset, although the spot holds an ending. A spot with
    /// no episodes has a null main episode instead of throwing.
    /// </summary>
    [Fact]
    public void CharacterEndingSpotsUseTheOrdinaryOffsets()
    {
        var spot = new StoryMapData { DIRECTION_INDEX = new() { new IndexData { INDEX = 503 } }, POS = new TargetPosData { Y = 100 } };
        Assert.Equal(45, spot.GetConnectPosition(StoryMapData.kDIRECTION.Bottom).Y);
        Assert.Null(new StoryMapData().MainDirectionData);
    }

    [Fact]
    public void ChoicesOfTheCurrentEpisodeAndTheirGroups()
    {
        _f.SignIn("""{"STORY": {"CLEAR": {"203": {"INDEX": 203, "SELECT": {"31": 1}, "REWARD": {"32": 1}, "CHECK": {"33": 1}}}, "PURCHASE_SELECT": {"31": 1}}}""");
        var story = StoryManager.Instance;
        // 31 and 32 share group 7, 40 is alone in group 8, and 99 has no row at all.
        story.m_ListOfSelectData = new()
        {
            new VNSelectData { SELECT_INDEX = 31, GROUP_CODE = 7 }, new VNSelectData { SELECT_INDEX = 32, GROUP_CODE = 7 },
            new VNSelectData { SELECT_INDEX = 40, GROUP_CODE = 8 },
        };
        // With no current episode set there is no clear record to look in, so both questions
        // answer false although 203 holds the choice.
        Assert.False(D.IsSelectedIndex(31));
        Assert.False(D.IsObtainSelectGroupCode(31));

        // From here the choices are read from the clear record of 203.
        story.m_CurrentDirection = story.GetDirectionData(203);
        Assert.True(D.IsSelectedIndex(31));
        Assert.True(D.IsSelectedCheckIndex(33));
        Assert.True(D.IsObtainSelectGroupCode(31));
        Assert.False(D.IsObtainSelectGroupCode(40));
        Assert.False(D.IsObtainSelectGroupCode(99));
        Assert.True(D.IsPurchaseSelect(31));
        // Only 203 is cleared: false lists it alone, and true adds 213, which is not cleared.
        Assert.Equal(new[] { 203 }, story.GetDirectionDatas(DirectionData.kTYPE.Critical, false).Select(d => d.INDEX));
        Assert.Equal(new[] { 203, 213 }, story.GetDirectionDatas(DirectionData.kTYPE.Critical, true).Select(d => d.INDEX));
    }
}
