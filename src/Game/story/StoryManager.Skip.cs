namespace Quillmere.Game;

/// <summary>
/// Skipping: a jump to the next point that needs the player (a choice, a reward, a jump or a stop),
/// folding every row passed into one screen state and entering each into the backlog.
/// </summary>
public partial class StoryManager
{
    /// <summary>The clear request of the episode is on its way: taps and leaving wait for its answer.</summary>
    public bool IsFinishing => m_IsFinishing;

    /// <summary>True when skipping is refused: choices on screen, the last row, a reward, stop or jump row.</summary>
    public bool IsDontSkipCondition()
    {
        if (m_State == kSTATE.Select) return true;
        if (m_Index >= GetLastIndex()) return true;
        if (!TryGetStoryData(m_Index, out var row)) return true;
        if (!row.REWARD.IsEmpty) return true;
        if (row.ESCAPE != VNStoryData.kESCAPE.None) return true;
        return row.IsJumpRow;
    }

    public void Skip()
    {
        if (!IsPlay() || m_IsFinishing) return;
        FinishDirection();
        // A line that must type out, or a video, still runs: a skip now would start a second routine on its layer.
        if (IsEnableDirection()) return;
        if (IsDontSkipCondition()) return;
        TryGetStoryData(m_Index, out var current);
        m_EscapeType = current.ESCAPE;
        var record = NewFoldedRecord();
        SkipWalk(current.SCRIPT.SELECT_TYPE, record);
        m_Index = Math.Min(m_Index, GetLastIndex());
        PlayEffect(record.SOUND);
        FillFromPassedRows(record);
        UpdateData(record, true);
    }

    private void SkipWalk(int tag, VNStoryData record)
    {
        while (m_EscapeType == VNStoryData.kESCAPE.None)
        {
            if (m_State != kSTATE.SelectTalk)
            {
                m_Index++;
                if (!TryGetStoryData(m_Index, out var r)) return;
                m_EscapeType = r.ESCAPE;
                Take(r, record);
                if (r.SELECT.GROUP_CODE != 0 || !r.REWARD.IsEmpty || r.IsJumpRow) return;
                continue;
            }
            // Inside the taken branch: its own rows and the untagged join, never another branch's rows.
            VNStoryData? last = null;
            while (true)
            {
                m_Index++;
                if (!TryGetStoryData(m_Index, out var s)) return;
                var sTag = s.SCRIPT.SELECT_TYPE;
                if (sTag != 0 && sTag != tag) continue;
                m_EscapeType = s.ESCAPE;
                Take(s, record);
                // A reward or jump row needs the player wherever it stands, as does a choice inside the branch.
                if (!s.REWARD.IsEmpty || s.IsJumpRow)
                {
                    if (sTag == 0) m_State = kSTATE.Talk;
                    return;
                }
                if (sTag != 0 && s.ESCAPE == VNStoryData.kESCAPE.None && s.SELECT.GROUP_CODE == 0) continue;
                last = s;
                break;
            }
            if (last.SELECT.GROUP_CODE != 0) return;
            m_State = kSTATE.Talk;
        }
    }

    /// <summary>A row the skip passes: into the backlog with the player's name in it, then into the folded record.</summary>
    private void Take(VNStoryData row, VNStoryData record)
    {
        UIScript.CheckUserName(row.SCRIPT);
        UILog.AddLog(row.INDEX, row.SCRIPT);
        CheckFollowingData(row, record, true);
    }

    /// <summary>Music and background the passed rows did not name come from the nearest rows before.</summary>
    private void FillFromPassedRows(VNStoryData record)
    {
        for (var i = m_Index; i >= 1; i--)
        {
            if (!TryGetStoryData(i, out var row)) break;
            if (record.SOUND.BGM == null) record.SOUND.BGM = row.SOUND.BGM;
            if (record.BG.IMAGE_NAME == null && row.BG.IMAGE_NAME != null) record.BG = row.BG;
            if (record.SOUND.BGM != null && record.BG.IMAGE_NAME != null) break;
        }
    }
}
