namespace Quillmere.Game;

/// <summary>Questions about the episode table and the choice table, and the services the story screens use while an episode plays.</summary>
public partial class StoryManager
{
    public UIShadowCurtain? m_ShadowCurtain;

    public DirectionData? GetDirectionData(int index)
    {
        foreach (var d in TableManager.Instance.GetDirectionData())
            if (d.INDEX == index) return d;
        return null;
    }

    /// <summary>Every episode of the type; critical episodes once per scene unless isSearchAll.</summary>
    public List<DirectionData> GetDirectionDatas(DirectionData.kTYPE type, bool isSearchAll)
    {
        var result = new List<DirectionData>();
        var seen = new HashSet<int>();
        foreach (var d in TableManager.Instance.GetDirectionData())
        {
            if (d.TYPE != type) continue;
            if (type == DirectionData.kTYPE.Critical && !isSearchAll && !seen.Add(d.SCENE_NUMBER.CURRENT)) continue;
            result.Add(d);
        }
        return result;
    }

    public DirectionData? GetCurrentDirectionData() => m_CurrentDirection;

    /// <summary>The first episode of the scene the current one leads to.</summary>
    public DirectionData? GetCurrentDirectionNextData()
    {
        if (m_CurrentDirection == null) return null;
        var next = m_CurrentDirection.SCENE_NUMBER.NEXT;
        return TableManager.Instance.GetDirectionData().Find(d => d.SCENE_NUMBER.CURRENT == next);
    }

    public DirectionData? GetGiftDirectionData(int itemCode) =>
        TableManager.Instance.GetDirectionData().Find(d => d.TYPE == DirectionData.kTYPE.Gift && d.PAY != null && d.PAY.NEED_INDEX == itemCode);

    /// <summary>The ending of a character: Aunt Hesper's is the hidden one, the player's the one without conditions, a lead's the one tied to their favour.</summary>
    public DirectionData? GetEndingDirectionData(int characterIndex)
    {
        foreach (var d in TableManager.Instance.GetDirectionData())
        {
            if (d.TYPE != DirectionData.kTYPE.CharacterEnding && d.TYPE != DirectionData.kTYPE.Hidden) continue;
            var fits = characterIndex switch
            {
                (int)kCHARACTER.Char7 => d.TYPE == DirectionData.kTYPE.Hidden,
                (int)kCHARACTER.Player => d.IF.Count == 0,
                _ => d.IF.Exists(c => c.NEED_TYPE == IfData.kTYPE.Favor && c.NEED_INDEX == characterIndex),
            };
            if (fits) return d;
        }
        return null;
    }

    /// <summary>The chapter's progress episodes: no ending selectors, and special episodes only when tied to a chapter character.</summary>
    public List<DirectionData> GetChapterRewardContainList(int chapter)
    {
        var result = new List<DirectionData>();
        foreach (var d in TableManager.Instance.GetDirectionData())
        {
            if (d.CHAPTER != chapter || d.TYPE == DirectionData.kTYPE.EndingSelect) continue;
            if (d.TYPE == DirectionData.kTYPE.Special)
            {
                var cond = d.IF.Find(i => i.NEED_TYPE == IfData.kTYPE.Character);
                if (cond == null || !Enum.IsDefined(typeof(kCHAPTER), cond.NEED_INDEX)) continue;
            }
            result.Add(d);
        }
        return result;
    }

    public int GetChapterRewardContainClear(int chapter)
    {
        var story = DataManager.Instance.UserStoryData;
        if (story?.CLEAR == null) return 0;
        var count = 0;
        foreach (var d in GetChapterRewardContainList(chapter))
            if (DataManager.Instance.IsClearStoryAll(d.INDEX)) count++;
        return count;
    }

    public VNSelectData? GetSelectData(int index) => m_ListOfSelectData.Find(s => s.SELECT_INDEX == index);

    public List<VNSelectData> GetSelectDataWithGroupCode(int groupCode) => m_ListOfSelectData.FindAll(s => s.GROUP_CODE == groupCode);

    // ---- while an episode plays ----

    public bool IsReplay() => m_IsReplay;

    public void AddSelectIndex(int index)
    {
        if (!m_ListOfSelectIndex.Contains(index)) m_ListOfSelectIndex.Add(index);
    }

    public List<int> GetSelectIndexs() => m_ListOfSelectIndex;

    /// <summary>The choice's analytics event, as a paid choice unless the slot is a plain one.</summary>
    public void SendSelectEvent(Enum slotType)
    {
        if (m_CurrentDirection == null) return;
        EventManager.Instance.SelectEvent(m_CurrentDirection.DIRECTION_FILE, Convert.ToInt32(slotType) != kSLOT_TYPE_NORMAL);
    }

    // UISelectSlot.kSLOT_TYPE.Normal: the choices work names the enum; its value is what counts here.
    private const int kSLOT_TYPE_NORMAL = 1;

    /// <summary>The row at array position index - 1, which the numbering checked at load makes the row with that INDEX.</summary>
    public VNStoryData? GetCurrentStoryDataAt(int index) =>
        index >= 1 && index <= m_ListOfCurrentStoryData.Count ? m_ListOfCurrentStoryData[index - 1] : null;

    /// <summary>The dimming curtain under a cut scene, at the layer's depth; made on first use and kept between episodes.</summary>
    public void ShowShadowCurtain(WLayer layer)
    {
        if (m_ShadowCurtain == null || !Engine.Component.IsAlive(m_ShadowCurtain))
        {
            m_ShadowCurtain = null;
            PushOrGet<UIShadowCurtain>(Constants.kPREFAB_UI_COMMON_SHADOW_CURTAIN, c => m_ShadowCurtain = c);
        }
        if (m_ShadowCurtain == null) return;
        m_ShadowCurtain.Show();
        m_ShadowCurtain.UpdateUI(layer.Depth);
    }

    public void HideShadowCurtain()
    {
        if (m_ShadowCurtain != null && Engine.Component.IsAlive(m_ShadowCurtain)) m_ShadowCurtain.Hide();
    }
}
