/*
 * Swaps the waiting mission for another, paid in gems or by watching an advertisement. Both touch
 * handlers end in Request, whose reply notifies the mission page and closes the popup. Meanwhile
 * m_RemainTime holds the seconds left of the ad cooldown: CheckRemainTime sets it, Update counts
 * it down, and OnApplicationFocus takes off the time spent away.
 */
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The change-mission popup: the waiting mission swapped for another, for gems or after a rewarded advertisement
/// (with a cooldown between advertisements, counted down while the popup is open).</summary>
public partial class UIMissionChange : WLayer
{
    public static int kTEXT_RELOAD_WITH_AD = 1218;
    public const int kSTRING_TOAST_AD_LIMIT = 5023;

    public Label? m_LabelOfAd;
    public Label? m_LabelOfCash;
    /// <summary>
    /// Below zero means the advertisement is available; exactly zero is still shown as a time. It
    /// goes on falling after that, which changes nothing on screen.
    /// </summary>
    public double m_RemainTime;
    public float m_Tick;
    public float m_PauseTime;

    public static int GetDailyAdRewardLimit() => UIMission.GetDailyAdRewardLimit();

    public override void Initialization()
    {
        base.Initialization();
        CheckRemainTime();
        if (m_LabelOfCash != null)
            m_LabelOfCash.Text = TableManager.Instance.GetValue(Constants.kVALUE_MISSION_CHANGE_PRICE).ToString(CultureInfo.InvariantCulture);
    }

    public void CheckRemainTime()
    {
        m_RemainTime = UtilManager.Instance.GetRemainTime(NetworkManager.GetCurrentTime(), DataManager.Instance.UserMissionData.AD_EDDT);
        UpdateRemainTime();
    }

    public void UpdateRemainTime()
    {
        if (m_LabelOfAd == null) return;
        m_LabelOfAd.Text = m_RemainTime < 0 ? TextManager.Instance.GetBundleText(kTEXT_RELOAD_WITH_AD) : UIMission.FormatAdTime(m_RemainTime);
    }

    protected override void Update()
    {
        m_Tick += Time.DeltaTime;
        if (m_Tick < 1f) return;
        // Subtracts one second instead of resetting, so the remainder carries over: 1.02 becomes
        // 0.02. After a long frame the following frames each take off one more second until the
        // count has caught up.
        m_Tick -= 1f;
        m_RemainTime -= 1;
        UpdateRemainTime();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            m_PauseTime = (float)Time.RealtimeSinceStartup;
            return;
        }
        // Update may not run in the background, so the absence is measured on the realtime clock:
        // focus lost at 100 and regained at 130 takes off 30 seconds.
        m_RemainTime -= (float)Time.RealtimeSinceStartup - m_PauseTime;
        UpdateRemainTime();
    }

    public void OnTouchAd()
    {
        UIMission.ShowMissionAd(m_RemainTime, state =>
        {
            // Logged for every state the callback receives; only a rewarded one goes on to the
            // request.
            EventManager.Instance.AppEvent(EventManager.kEVENT_NAME.MONETIZATION_REWARDS);
            if (AdManager.Instance.IsNotRewardState(state)) return;
            Request(true);
        });
    }

    public void OnTouchCash()
    {
        var price = TableManager.Instance.GetValue(Constants.kVALUE_MISSION_CHANGE_PRICE);
        if (!DataManager.Instance.HasItemQty(Constants.kITEM_CASH, price, true, UIShop.kNOTIFY.ShowShopPackage)) return;
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.PURCHASE, 1f);
        Request(false);
    }

    public void Request(bool isShowAd)
    {
        NetworkManager.Instance.ReqChangeMission(isShowAd, () =>
        {
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.REWARD, 1f);
            GameManager.Instance.Notify<UIMission>(UIMission.kNOTIFY.Change);
            // Sets ServerDT to the cooldown's end minus its length, which is the moment it began.
            // The table value is in seconds and the times in milliseconds, hence the factor; 1000L
            // keeps the product in 64 bits.
            if (isShowAd)
                DataManager.Instance.ServerDT = DataManager.Instance.UserMissionData.AD_EDDT -
                                                TableManager.Instance.GetValue(Constants.kVALUE_MISSION_CHANGE_AD_COOLDOWN) * 1000L;
            // The player may have closed the popup before the reply came, and it must not be
            // popped a second time.
            if (Component.IsAlive(this)) DisposeObject();
        });
    }

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
        GameManager.Instance.Pop<UIMissionChange>();
    }

    public override void DisposeObject() => GameManager.Instance.Pop<UIMissionChange>();
}
