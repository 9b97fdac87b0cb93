/*
 * Shows a mission's rewards in pooled slots and lets the player claim them. Initialization has to
 * run before UpdateUI, because it creates the pool the slots are popped from. Both claim buttons
 * end in ReqMissionReward, the advertisement one only after the daily limit check and a video that
 * counts as watched. The server's answer swaps the claim groups for the OK group, whose touch pops
 * the popup.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The finished mission's rewards, claimed plainly or doubled after a rewarded advertisement; once claimed only
/// the OK button is left, and the rewards are already the player's.</summary>
public partial class UIMissionReward : WLayer
{
    public const int kSTRING_TOAST_AD_LIMIT = 5023;
    public const int kPER_ROW = 4;

    public Grid? m_Grid;
    public SceneObject? m_RootOfButtonReward;
    public SceneObject? m_RootOfButtonRewardAd;
    public SceneObject? m_RootOfButtonOK;
    public List<UIMailRewardSlot> m_ListOfSlot = new();

    public static int GetDailyAdRewardLimit() => UIMission.GetDailyAdRewardLimit();

    public override void Initialization()
    {
        base.Initialization();
        UIMailRewardSlot.CreatePool();
        m_RootOfButtonOK?.SetActive(false);
    }

    /// <summary>
    /// The queue is only enumerated, so the caller keeps its entries. Slots are added to those
    /// already in m_ListOfSlot, which is emptied only in DisposeObject; a null or empty queue
    /// changes nothing.
    /// </summary>
    public void UpdateUI(Queue<ItemQtyData>? rewards)
    {
        if (rewards == null || rewards.Count == 0) return;
        foreach (var reward in rewards)
        {
            var slot = UIMailRewardSlot.Pop(m_Grid?.Transform);
            if (slot == null) continue;
            slot.Show();
            slot.UpdateUI(reward, false, false);
            m_ListOfSlot.Add(slot);
        }
        if (m_Grid == null) return;
        // The row is centred by the slots really obtained, not by the queue's count, since a slot
        // the pool could not give was skipped.
        EconomyFrame.CentreRow(m_Grid, m_ListOfSlot.Count, 0, kPER_ROW);
        m_Grid.Reposition();
    }

    public void OnTouchReward() => ReqMissionReward(false);

    public void OnTouchRewardAd()
    {
        // Reaching the limit already blocks: with a limit of 3 and 3 used, the toast appears and
        // no video starts.
        if (DataManager.Instance.UserMissionData.AD_REWARD >= GetDailyAdRewardLimit())
        {
            PoolManager.Instance.Pop<UIToast>()?.Show(kSTRING_TOAST_AD_LIMIT, null, 0f, false);
            return;
        }
        AdManager.Instance.ShowRewardedVideo(state =>
        {
            EventManager.Instance.AppEvent(EventManager.kEVENT_NAME.MONETIZATION_REWARDS);
            if (AdManager.Instance.IsNotRewardState(state)) return;
            ReqMissionReward(true);
        });
    }

    public void ReqMissionReward(bool isAd)
    {
        EventManager.Instance.AppEvent(isAd ? EventManager.kEVENT_NAME.MISSION_REWARD_AD : EventManager.kEVENT_NAME.MISSION_REWARD_GEM);
        NetworkManager.Instance.ReqMissionReward(isAd, () =>
        {
            // The answer can arrive after the popup is gone, and its objects must not be touched
            // then.
            if (!Component.IsAlive(this)) return;
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.REWARD, 1f);
            m_RootOfButtonRewardAd?.SetActive(false);
            m_RootOfButtonReward?.SetActive(false);
            m_RootOfButtonOK?.SetActive(true);
            if (isAd) foreach (var slot in m_ListOfSlot) slot.UpdateQtyMoreUI();
        });
    }

    public void OnTouchClick()
    {
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.CONFIRM, 1f);
        GameManager.Instance.Pop<UIMissionReward>();
    }

    // The claim is the only way out: the back key reaches the popup and leaves it open.
    public override void OnEscapeEvent() { }

    public override void DisposeObject()
    {
        // The slots go back before the base disposal, and the cleared list keeps them from being
        // counted or updated again through this popup.
        GameManager.Instance.DisposeObjectList(m_ListOfSlot);
        m_ListOfSlot.Clear();
        base.DisposeObject();
    }
}
