namespace Quillmere.Game;

/// <summary>The story player's lookups that the data rules and screens use.</summary>
public class StoryManager : SingletonGameObject<StoryManager>
{
    /// <summary>The episode being played; none outside a story.</summary>
    public DirectionData? m_CurrentDirection;

    /// <summary>Choices taken in the current episode, in order, each once.</summary>
    public List<int> m_ListOfSelectIndex = new();

    /// <summary>The loaded choice table.</summary>
    public List<VNSelectData> m_ListOfSelectData = new();

    /// <summary>Whether an episode is being played (least form until the story player lands).</summary>
    public bool IsPlay() => m_CurrentDirection != null;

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

    /// <summary>The settings record's vibration choice, as the story player uses it.</summary>
    public bool m_IsVibrate = true;

    /// <summary>Loads the choice table (least form until the story player lands: its layers come with it).</summary>
    public void LoadDefaultResources()
    {
        var json = ResourceManager.Instance.LoadBundleJson(kBUNDLE.Scripts, "Scripts/SELECT");
        m_ListOfSelectData = json == null ? new List<VNSelectData>() : UtilManager.Instance.ParseToJsonData<VNSelectData>(json);
    }

    public void UpdateVibrate() => m_IsVibrate = DataManager.Instance.m_SettingData.VIB;

    public override void DisposeObject()
    {
        m_CurrentDirection = null;
        m_ListOfSelectIndex.Clear();
        m_ListOfSelectData.Clear();
        base.DisposeObject();
    }
}
