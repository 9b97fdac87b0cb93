using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// Back to a branch choice: an episode whose choice led into a bad ending is entered again at that choice,
/// with the rows passed on the way to it (progress and backlog), the music and background it had, and
/// the choices made before it.
/// </summary>
public partial class StoryManager
{
    /// <summary>Where a branch play resumes: the jump row into the ending and the choice row before it (0 when missing).</summary>
    public readonly record struct BranchPoint(int JumpIndex, int SelectIndex, int GroupCode)
    {
        public bool IsComplete => JumpIndex != 0 && SelectIndex != 0;
    }

    // Set by the ordinary entry once the road to the branch choice is rebuilt; replays and gift stories never set it.
    private bool m_IsBranchResume;

    public bool IsBranchResume => m_IsBranchResume;

    /// <summary>True when the player's branch record names the episode as the place of its choice.</summary>
    public static bool IsBranchLocation(DirectionData? data)
    {
        var branch = DataManager.HasInstance ? DataManager.Instance.UserStoryData?.BRANCH : null;
        return data != null && branch != null && branch.SELECT_LOCATION != 0 && branch.SELECT_LOCATION == data.INDEX;
    }

    /// <summary>The first row jumping into the branch's ending, and the nearest row before it that offers choices.</summary>
    public BranchPoint FindBranchPoint()
    {
        var branch = DataManager.Instance.UserStoryData?.BRANCH;
        var target = branch == null ? null : GetDirectionData(branch.ENDING_INDEX)?.DIRECTION_FILE;
        if (string.IsNullOrEmpty(target)) return default;
        var jump = m_ListOfStoryData.Find(r => r.SCRIPT.GOTO == target);
        if (jump == null) return new BranchPoint(0, 0, 0);
        for (var i = jump.INDEX - 1; i >= 1; i--)
            if (TryGetStoryData(i, out var row) && row.SELECT.GROUP_CODE != 0)
                return new BranchPoint(jump.INDEX, row.INDEX, row.SELECT.GROUP_CODE);
        return new BranchPoint(jump.INDEX, 0, 0);
    }

    /// <summary>
    /// The ordinary entry's preparation: the progress and the backlog up to the branch choice. An incomplete
    /// record (no jump row, no choice before it, no clear) plays from row 1 and asks the server to forget the branch.
    /// </summary>
    private void PrepareBranchResume()
    {
        m_IsBranchResume = false;
        var data = m_CurrentDirection;
        if (!IsBranchLocation(data)) return;
        var point = FindBranchPoint();
        var clear = DataManager.Instance.GetClearData(data!.INDEX);
        if (!point.IsComplete || clear == null)
        {
            WDebug.LogWarning($"episode {data.INDEX}: no branch choice to go back to (jump {point.JumpIndex}, choice {point.SelectIndex}, clear {clear != null}); playing from the start");
            NetworkManager.Instance.ReqBranchDataReset(null, () => WDebug.LogWarning("the branch reset failed; the next finish asks again"));
            return;
        }
        RebuildProgress(point, clear.SELECT);
        UILog.Clear();
        foreach (var row in m_ListOfProgressData)
        {
            if (row == null) continue;
            UIScript.CheckUserName(row.SCRIPT);
            UILog.AddLog(row.INDEX, row.SCRIPT);
        }
        m_IsBranchResume = true;
    }

    /// <summary>
    /// The rows passed from row 1 to the branch choice, following the recorded choice of each group on the way.
    /// A recorded choice is followed only when its label lies before the branch choice: the choice once made at
    /// the branch point itself has its label after it and must not enter the road.
    /// </summary>
    public void RebuildProgress(BranchPoint point, List<int> recorded)
    {
        m_ListOfProgressData.Clear();
        for (var index = 1; index <= point.SelectIndex; index++)
        {
            if (!TryGetStoryData(index, out var row)) break;
            var group = row.SELECT.GROUP_CODE;
            if (group == 0)
            {
                var tag = row.SCRIPT.SELECT_TYPE;
                var last = m_ListOfProgressData.Count > 0 ? m_ListOfProgressData[^1] : null;
                if (tag == 0 || (last != null && tag == last.SCRIPT.SELECT_TYPE)) m_ListOfProgressData.Add(row);
                continue;
            }
            m_ListOfProgressData.Add(row);
            var choice = recorded.Select(GetSelectData).FirstOrDefault(s => s != null && s.GROUP_CODE == group);
            if (choice == null || choice.BUTTON_INDEX <= index || choice.BUTTON_INDEX >= point.SelectIndex) continue;
            if (!TryGetStoryData(choice.BUTTON_INDEX, out var label)) continue;
            m_ListOfProgressData.Add(label);
            index = choice.BUTTON_INDEX;
        }
    }

    /// <summary>Play's move to the branch choice, with the music and background the rebuilt road last named; false when it cannot be shown.</summary>
    private bool ResumeAtBranch()
    {
        m_EscapeType = VNStoryData.kESCAPE.None;
        var point = FindBranchPoint();
        if (!TryGetStoryData(point.SelectIndex, out var select)) return false;
        string? music = null;
        VNBackgroundData? background = null;
        for (var i = m_ListOfProgressData.Count - 1; i >= 0; i--)
        {
            var row = m_ListOfProgressData[i];
            if (row == null) break;
            if (music == null && !string.IsNullOrEmpty(row.SOUND.BGM)) music = row.SOUND.BGM;
            if (background == null && !string.IsNullOrEmpty(row.BG.IMAGE_NAME)) background = row.BG;
            if (music != null && background != null) break;
        }
        if (string.IsNullOrEmpty(select.SOUND.BGM)) select.SOUND.BGM = music;
        // The choice's own fade-out needs the music it fades to be playing.
        else if (select.SOUND.BGM == kSOUND_FADE_OUT && music != null && music != kSOUND_FADE_OUT) PlayBGM(new VNSoundData { BGM = music });
        if (string.IsNullOrEmpty(select.BG.IMAGE_NAME) && background != null) select.BG = background;
        return MoveToStoryData(select);
    }

    /// <summary>Shows a row again as the current one; refused while a stop is pending or on a jump row.</summary>
    public bool MoveToStoryData(VNStoryData row)
    {
        if (OnEscape() || row.IsJumpRow) return false;
        m_Index = row.INDEX;
        m_EscapeType = row.ESCAPE;
        m_State = row.SELECT.GROUP_CODE != 0 ? kSTATE.Select : row.SCRIPT.SELECT_TYPE != 0 ? kSTATE.SelectTalk : kSTATE.Talk;
        UpdateData(row, false);
        return true;
    }

    /// <summary>After the title card: the choices made before the branch choice count again for this play's clear.</summary>
    private void FinishBranchResume()
    {
        m_IsBranchResume = false;
        var point = FindBranchPoint();
        m_Index = point.SelectIndex;
        m_ListOfSelectIndex.Clear();
        var clear = m_CurrentDirection == null ? null : DataManager.Instance.GetClearData(m_CurrentDirection.INDEX);
        if (clear == null || point.GroupCode == 0) return;
        m_ListOfSelectIndex.AddRange(GetValidSelectIndex(clear.SELECT, point));
    }

    /// <summary>
    /// The recorded choices that still hold on the road to the branch choice: in the choice table, of another
    /// group than the branch choice's, and offered by a row before it (a choice made later in the abandoned
    /// branch is not part of the new road).
    /// </summary>
    public List<int> GetValidSelectIndex(List<int> recorded, BranchPoint point)
    {
        var valid = new List<int>();
        foreach (var index in recorded)
        {
            var choice = GetSelectData(index);
            if (choice == null || choice.GROUP_CODE == point.GroupCode || valid.Contains(index)) continue;
            var offered = GetLastSelectIndex(index);
            if (offered == 0 || offered >= point.SelectIndex) continue;
            valid.Add(index);
        }
        return valid;
    }
}
