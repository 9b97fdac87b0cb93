/*
 * Joins the player's saved records in m_UserData with the static rows of TableManager and the
 * episode state of StoryManager, and turns them into yes/no answers, counts and asset names. The
 * code here assigns nothing to those records; it looks each one up by its code and compares.
 * Members that go through Story or m_UserData! need the user data loaded and throw without it,
 * while those using m_UserData?. answer null, 0 or false. Chapter rewards rest on
 * GetWaitChapterRewardData, and the diary's red dots on IsAvailableReward, fed with a table of
 * claim records.
 */
namespace Quillmere.Game;

/// <summary>Questions about story progress, costumes, chapter rewards and the diary.</summary>
public partial class DataManager
{
    public const string kLOBBY_BG_DEFAULT = "Lobby_BG";
    // The title theme's name: the lobby falls back to it, not to the lobby theme.
    public const string kBGM_TITLE = "TITLE";

    private StoryData Story => m_UserData!.STORY;

    // ---- episodes and choices ----

    public bool CanEarnEpisodeReward() => Story.REWARD_SCENE_NUMBER != 0;

    public bool IsPurchaseSelect(int selectIndex) => Story.PURCHASE_SELECT.Exists(r => r.INDEX == selectIndex);

    public bool IsPurchaseStory(int index) => Story.PURCHASE_STORY.Exists(r => r.INDEX == index);

    /// <summary>
    /// Counts only when the record's ROUND equals the story's present ROUND. A record left at ROUND
    /// 1 while the story is at ROUND 2 gives false here but true in IsClearStoryAll.
    /// </summary>
    public bool IsClearStory(int index) => Story.CLEAR.Find(r => r.INDEX == index) is { } r && r.ROUND == Story.ROUND;

    public bool IsClearStoryAll(int index) => Story.CLEAR.Exists(r => r.INDEX == index);

    public UserClearData? GetClearData(int index) => Story.CLEAR.Find(r => r.INDEX == index);

    public bool IsUnlockChapter(int chapter) => Story.UNLOCK.Exists(r => r.CHAPTER == chapter);

    /// <summary>
    /// Goes from the slot's map row to its chapter, then looks for the slot in that chapter's
    /// unlock record. A slot without a map row, or a chapter without a record, counts as locked.
    /// </summary>
    public bool IsUnlockSlot(int index)
    {
        var spot = TableManager.Instance.GetStoryMapData(index);
        if (spot == null) return false;
        var unlock = Story.UNLOCK.Find(r => r.CHAPTER == (int)spot.CHAPTER);
        return unlock != null && unlock.INDEX.Contains(spot.INDEX);
    }

    public bool IsSuccessCritical(int index) => Story.CRITICAL.Find(r => r.INDEX == index) is { } r && r.QTY != 0;

    /// <summary>
    /// Null both when no direction is current and when the current one has no clear record yet;
    /// callers turn either case into false.
    /// </summary>
    private UserClearData? CurrentClearData()
    {
        var current = StoryManager.Instance.m_CurrentDirection;
        return current == null ? null : GetClearData(current.INDEX);
    }

    public bool IsSelectedIndex(int index) => CurrentClearData()?.SELECT.Contains(index) ?? false;

    public bool IsSelectedCheckIndex(int index) => CurrentClearData()?.CHECK.Contains(index) ?? false;

    /// <summary>Has the choice's group already paid out its reward in the current episode?</summary>
    public bool IsObtainSelectGroupCode(int index)
    {
        var clear = CurrentClearData();
        if (clear == null) return false;
        var select = StoryManager.Instance.GetSelectData(index);
        if (select == null) return false;
        // One paid choice closes its whole group: if choices 11 and 12 share a GROUP_CODE and
        // REWARD holds 11, asking about 12 also gives true.
        foreach (var s in StoryManager.Instance.GetSelectDataWithGroupCode(select.GROUP_CODE))
            if (clear.REWARD.Contains(s.SELECT_INDEX)) return true;
        return false;
    }

    /// <summary>
    /// Conditions are joined by AND and checked in list order, stopping at the first that fails. A
    /// Hidden or BadEnding row with an empty IF list passes, and other direction types never do.
    /// </summary>
    public bool IsEndingCondition(DirectionData? data)
    {
        if (data == null || (data.TYPE != DirectionData.kTYPE.Hidden && data.TYPE != DirectionData.kTYPE.BadEnding)) return false;
        foreach (var c in data.IF)
        {
            switch (c.NEED_TYPE)
            {
                case IfData.kTYPE.Favor:
                    if (GetFavor(c.NEED_INDEX) < c.NEED_QTY) return false;
                    break;
                case IfData.kTYPE.Clothes:
                    if (!HasItemQty(c.NEED_INDEX, c.NEED_QTY, false, UIShop.kNOTIFY.ShowShopPackage)) return false;
                    break;
                // Uses the check that ignores rounds, so an episode cleared in an earlier round
                // still satisfies the condition.
                case IfData.kTYPE.Story:
                    if (!IsClearStoryAll(c.NEED_INDEX)) return false;
                    break;
                // Hands the verdict to the row itself and ends the loop: conditions listed before
                // this one have already passed, and those after it are not examined here.
                case IfData.kTYPE.AnyEnding:
                    return data.IsCondition();
                default:
                    return false;
            }
        }
        return true;
    }

    // ---- costumes, lobby background and music ----

    public CostumeCharacterData? GetCostumeCharacterData(int charCode) => m_UserData?.COSTUME?.Find(r => r.INDEX == charCode);

    /// <summary>
    /// Null means no costume records are loaded, which callers can tell apart from the default
    /// background given for a character without a record or a costume without a path.
    /// </summary>
    public string? GetCostumeDataPath(int charCode)
    {
        if (m_UserData?.COSTUME == null) return null;
        var worn = GetCostumeCharacterData(charCode);
        if (worn == null) return kLOBBY_BG_DEFAULT;
        var row = TableManager.Instance.GetClosetData(worn.COSTUME);
        return row != null && !string.IsNullOrEmpty(row.PATH) ? row.PATH : kLOBBY_BG_DEFAULT;
    }

    public bool IsWearingCostume(int index, int costume)
    {
        var item = TableManager.Instance.GetItemData(costume);
        var worn = GetCostumeCharacterData(index);
        if (item == null || worn == null) return false;
        // The item's type decides which worn slot is compared, so an accessory is matched against
        // ACC and a costume against COSTUME; other types are never worn.
        return item.ITEM_TYPE switch
        {
            ItemData.kTYPE.Object => worn.ACC == costume,
            ItemData.kTYPE.Costume => worn.COSTUME == costume,
            _ => false,
        };
    }

    public bool IsItemCostume(int index) => TableManager.Instance.GetItemType(index) == ItemData.kTYPE.Costume;

    public string GetLobbyBGMName()
    {
        var user = m_UserData!;
        // A chosen illustration takes precedence: once LOBBY_ILLUST is non-zero, the lobby
        // character's costume is not consulted, even when the illustration has no row.
        if (user.LOBBY_ILLUST != 0)
            return TableManager.Instance.GetLobbyIllustData(user.LOBBY_ILLUST)?.BGM ?? kBGM_TITLE;
        var worn = GetCostumeCharacterData(user.LOBBY_CHARACTER_INDEX);
        if (worn == null) return kBGM_TITLE;
        var row = TableManager.Instance.GetClosetData(worn.COSTUME);
        return row != null && !string.IsNullOrEmpty(row.BGM) ? row.BGM : kBGM_TITLE;
    }

    // ---- chapter progress and rewards ----

    /// <summary>Share of the chapter's progress episodes cleared in any round; 0 for a chapter without any.</summary>
    public float GetChapterStoryProgressFloat(int chapter)
    {
        var episodes = StoryManager.Instance.GetChapterRewardContainList(chapter);
        var clear = m_UserData?.STORY?.CLEAR;
        if (clear == null || episodes.Count == 0) return 0f;
        // Counts matching clear records rather than episodes, so the share stays within 0 to 1 as
        // long as CLEAR holds one record per INDEX. The cast comes before the division: 3 of 4
        // gives 0.75, where integer division would give 0.
        var count = 0;
        foreach (var c in clear)
            if (episodes.Exists(e => e.INDEX == c.INDEX)) count++;
        return (float)count / episodes.Count;
    }

    public bool IsRewardableChapterReward(int chapter)
    {
        var row = TableManager.Instance.GetChapterRewardData(chapter);
        return row != null && IsRewardableChapterReward(row);
    }

    /// <summary>
    /// Only the next untaken step is weighed, so a chapter with every step taken gives false
    /// however many episodes are cleared.
    /// </summary>
    public bool IsRewardableChapterReward(ChapterRewardData data)
    {
        var next = GetWaitChapterRewardData(data);
        if (next == null) return false;
        return StoryManager.Instance.GetChapterRewardContainClear(data.CHAPTER) >= next.STAGE_COUNT;
    }

    /// <summary>The next step to take; none once every step is taken.</summary>
    public ProgressRewardData? GetWaitChapterRewardData(ChapterRewardData data)
    {
        var taken = m_UserData?.CHAPTER_REWARD?.Find(r => r.CHAPTER == data.CHAPTER);
        if (taken == null) return data.PROGRESS_REWARD.Count > 0 ? data.PROGRESS_REWARD[0] : null;
        // COUNT is the INDEX of the last step taken, so steps must be numbered consecutively:
        // COUNT 2 looks for INDEX 3, and finding none means the chapter is finished.
        return data.PROGRESS_REWARD.Find(p => p.INDEX == taken.COUNT + 1);
    }

    /// <summary>
    /// Tests only whether enough episodes are cleared, using the table's own STAGE_COUNT for the
    /// step; a step already taken still gives true, so pair it with IsObtainChapterReward.
    /// </summary>
    public bool IsRewardableProgressData(int chapter, ProgressRewardData data)
    {
        var step = TableManager.Instance.GetChapterRewardData(chapter)?.PROGRESS_REWARD.Find(p => p.INDEX == data.INDEX);
        return step != null && StoryManager.Instance.GetChapterRewardContainClear(chapter) >= step.STAGE_COUNT;
    }

    /// <summary>
    /// Steps are taken in order, so one number covers them all: COUNT 2 means steps 1 and 2 are
    /// obtained and 3 is not.
    /// </summary>
    public bool IsObtainChapterReward(int chapter, ProgressRewardData data) =>
        m_UserData?.CHAPTER_REWARD?.Find(r => r.CHAPTER == chapter) is { } r && r.COUNT >= data.INDEX;

    // ---- diary ----

    public bool IsOwnIllust(int itemCode) => m_UserData!.ITEM.Exists(r => r.ITEM_CODE == itemCode);

    /// <summary>Red dot of the story gallery.</summary>
    public bool IsAnyNotObtainCutScene()
    {
        var rewards = m_UserData!.ILLUST_REWARD;
        foreach (var item in m_UserData.ITEM)
        {
            var row = TableManager.Instance.GetGalleryData((int)kCHARACTER.Player, item.ITEM_CODE);
            if (row == null || (row.REWARD != null && row.REWARD.ITEM_CODE == 0)) continue;
            // With no claim records at all, the first owned cut scene to pass the filter above is
            // enough to light the dot.
            if (rewards == null || rewards.Count == 0) return true;
            if (rewards.Exists(r => !r.IS_REWARD)) return true;
            if (!rewards.Exists(r => r.ITEM_CODE == item.ITEM_CODE)) return true;
        }
        return false;
    }

    public bool IsAnyNotObtainNote()
    {
        foreach (var item in m_UserData!.ITEM)
        {
            if (TableManager.Instance.GetItemType(item.ITEM_CODE) != ItemData.kTYPE.Note) continue;
            // A note is waiting when the table is missing, when it has no entry for the note, or
            // when the entry is not marked IS_REWARD.
            if (m_UserData.NOTE == null || !m_UserData.NOTE.TryGetValue(item.ITEM_CODE, out var note) || !note.IS_REWARD) return true;
        }
        return false;
    }

    public bool IsHaveNote() => m_UserData!.ITEM.Exists(r => TableManager.Instance.GetItemType(r.ITEM_CODE) == ItemData.kTYPE.Note);

    public bool IsAnyDiaryReward() =>
        IsAvailableReward(m_UserData!.NOTE, ItemData.kTYPE.Note, 0) ||
        IsAvailableReward(IllustRewardTable(), ItemData.kTYPE.Illust, 0);

    public bool IsCharDiaryReward(int charCode) => IsAvailableReward(IllustRewardTable(), ItemData.kTYPE.Illust, charCode);

    /// <summary>
    /// Reshapes the illustration list into the keyed form NOTE already has, so IsAvailableReward
    /// can serve both. TryAdd keeps the first record of a repeated ITEM_CODE, where Add would
    /// throw.
    /// </summary>
    private Dictionary<int, UserNoteData>? IllustRewardTable()
    {
        var list = m_UserData!.ILLUST_REWARD;
        if (list == null || list.Count == 0) return null;
        var table = new Dictionary<int, UserNoteData>();
        foreach (var r in list) table.TryAdd(r.ITEM_CODE, r);
        return table;
    }

    /// <summary>Is a diary reward of the type waiting (charCode 0: any character)?</summary>
    public bool IsAvailableReward(Dictionary<int, UserNoteData>? table, ItemData.kTYPE type, int charCode)
    {
        var candidates = new List<int>();
        foreach (var owned in m_UserData!.ITEM)
        {
            if (candidates.Contains(owned.ITEM_CODE)) continue;
            var item = TableManager.Instance.GetItemData(owned.ITEM_CODE);
            // Items with CHAR_CODE 0 are left out, even when the caller passes charCode 0 to ask
            // about any character.
            if (item == null || item.ITEM_TYPE != type || item.CHAR_CODE == 0) continue;
            if (charCode != 0 && item.CHAR_CODE != charCode) continue;
            VNRewardData? reward = type switch
            {
                ItemData.kTYPE.Note => TableManager.Instance.GetNoteData(owned.ITEM_CODE)?.REWARD,
                ItemData.kTYPE.Illust => TableManager.Instance.GetGalleryData(item.CHAR_CODE, owned.ITEM_CODE)?.REWARD,
                _ => null,
            };
            if (reward != null && reward.QTY != 0) candidates.Add(owned.ITEM_CODE);
        }
        // Without claim records, every candidate is still unclaimed, so one is enough. Otherwise a
        // candidate waits if it has no record or an unrewarded one: candidates 5 and 7 with only 5
        // claimed give true because of 7.
        if (table == null || table.Count == 0) return candidates.Count > 0;
        foreach (var code in candidates)
            if (!table.TryGetValue(code, out var record) || !record.IS_REWARD) return true;
        return false;
    }

    public int HasCutSceneQty() => CountOwnedGallery(c => c == (int)kCHARACTER.Player);

    /// <summary>
    /// The range includes both ends and relies on the numeric order of kCHARACTER; a value inserted
    /// between Char2 and Char5 would be counted too.
    /// </summary>
    public int HasAllIllustQty() => CountOwnedGallery(c => c >= (int)kCHARACTER.Char2 && c <= (int)kCHARACTER.Char5);

    /// <summary>
    /// Walks the gallery table instead of the inventory, so a row adds one however many copies are
    /// held, and owned items without a gallery row add nothing.
    /// </summary>
    private int CountOwnedGallery(Func<int, bool> isCharacter)
    {
        var count = 0;
        foreach (var row in TableManager.Instance.GetGalleryDataList())
            if (isCharacter(row.CHARACTER) && GetItemQty(row.ITEM_CODE) >= 1) count++;
        return count;
    }

    public bool TryGetNoteData(int itemCode, out UserNoteData? result)
    {
        // Set first because the && skips TryGetValue when there is no NOTE table, and the out
        // parameter must still have a value.
        result = null;
        return m_UserData?.NOTE != null && m_UserData.NOTE.TryGetValue(itemCode, out result);
    }
}
