/*
 * Shows how far a chapter's progress episodes are cleared and places a pooled spot for each reward
 * step along the bar. UpdateUI reads the counts first, because UpdateSpotUI divides the bar's
 * width by the maximum. A touch on the bar opens the reward popup for the waiting step.
 */
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>A chapter's progress bar: cleared and all progress episodes, with one reward spot per step under the point it needs.</summary>
public class UIStoryProgressGauge : WObject
{
    public Sprite? m_SpriteOfFill;
    public Label? m_LabelOfProgress;
    public Transform? m_RootOfSpot;

    public ChapterRewardData? m_Data;
    public List<UIStoryProgressSpot> m_ListOfSpot = new();
    public int m_MinProgress;
    public int m_MaxProgress;

    public override void DisposeObject()
    {
        m_MinProgress = 0;
        m_MaxProgress = 0;
        m_Data = null;
        GameManager.Instance.DisposeObjectList(m_ListOfSpot);
    }

    public void UpdateUI(ChapterRewardData data)
    {
        // The pool has to be set up before UpdateSpotUI pops spots from it.
        PoolManager.Instance.Create<UIStoryProgressSpot>(Constants.kPREFAB_UI_LOBBY_PROGRESS_SPOT, 3);
        m_Data = data;
        m_MaxProgress = StoryManager.Instance.GetChapterRewardContainList(data.CHAPTER).Count;
        m_MinProgress = StoryManager.Instance.GetChapterRewardContainClear(data.CHAPTER);
        if (m_LabelOfProgress != null)
            m_LabelOfProgress.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", m_MinProgress, m_MaxProgress);
        if (m_SpriteOfFill != null) m_SpriteOfFill.FillAmount = DataManager.Instance.GetChapterStoryProgressFloat(data.CHAPTER);
        UpdateSpotUI();
    }

    public void UpdateSpotUI()
    {
        GameManager.Instance.DisposeObjectList(m_ListOfSpot);
        // The check on the maximum also keeps the division below from running with zero episodes.
        if (m_Data?.PROGRESS_REWARD == null || m_SpriteOfFill == null || m_MaxProgress <= 0) return;
        // Width of one episode: a bar of 600 with 12 episodes gives 50, so a reward needing 4
        // episodes stands at x = 200.
        var step = m_SpriteOfFill.Width / m_MaxProgress;
        foreach (var reward in m_Data.PROGRESS_REWARD)
        {
            // The first empty entry ends the row; entries after it get no spot.
            if (reward == null) break;
            var spot = PoolManager.Instance.Pop<UIStoryProgressSpot>(m_RootOfSpot);
            if (spot == null) break;
            spot.UpdateUI(reward, m_Data.CHAPTER, step);
            spot.Show();
            m_ListOfSpot.Add(spot);
        }
    }

    /// <summary>A step that is due opens its reward popup; otherwise only the locked sound.</summary>
    public void OnTouchProgress()
    {
        if (m_Data != null && DataManager.Instance.IsRewardableChapterReward(m_Data))
        {
            var step = DataManager.Instance.GetWaitChapterRewardData(m_Data);
            // Copied out so that the popup's setup does not depend on m_Data, which DisposeObject
            // clears.
            var chapter = m_Data.CHAPTER;
            if (step == null) return;
            GameManager.Instance.Push<UIChapterRewardPopup>(p => p.UpdateUI(chapter, step), Constants.kPREFAB_UI_CHAPTER_REWARD_POPUP);
            return;
        }
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.LOCKED, 1f);
    }
}
