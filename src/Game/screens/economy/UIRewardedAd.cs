/*
 * Runs the lobby button that trades a rewarded video for gems. UpdateRewardedAd reads the ad
 * record and either arms the countdown or shows the reward text; Update then takes off a second at
 * a time, and UpdateRemainAdTime switches the button back once the time has run out. OnTouch plays
 * the video and asks the server for the reward, and both OnRewarded and OnFailed end by reading
 * the record again. m_IsCheckAdDT tells whether a countdown is running.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The lobby's watch-an-advertisement button: a rewarded video for gems a few times a day, with a
/// minutes:seconds countdown between two; during the countdown or past the daily limit a touch only
/// plays the locked sound. The count and the cooldown end come only from the server's ad record.
/// </summary>
public class UIRewardedAd : Behaviour
{
    public const string kTIME_FORMAT = "{0}:{1}";
    public const int kTEXT_WATCH_AD = 1026;

    public Label? m_LabelOfAds;
    public SceneObject? m_RootOfAdAlarm;
    public Color m_ColorOfWaiting = Palette.Mist;
    public Color m_ColorOfDefault = Palette.Paper;

    /// <summary>
    /// Whole seconds are taken off this value; 0 still counts as waiting, and only a value below 0
    /// frees the button.
    /// </summary>
    public double m_RemainAdDT;
    public float m_Tick;
    public bool m_IsCheckAdDT;
    public float m_PauseTime;
    /// <summary>A video or its reward request is under way; a second touch waits for it.</summary>
    public bool m_IsRequesting;

    public static int GetAdReward() => TableManager.Instance.GetValue(Constants.kVALUE_DAILY_SHOP_AD_REWARD);
    public static int GetAdDelay() => TableManager.Instance.GetValue(Constants.kVALUE_DAILY_SHOP_AD_DELAY);
    public static int GetAdMaxCount() => TableManager.Instance.GetValue(Constants.kVALUE_DAILY_MAX_SHOP_AD);

    protected override void Start() => UpdateRewardedAd();

    public void UpdateRewardedAd()
    {
        if (DataManager.Instance.UserData == null) return;
        var ad = DataManager.Instance.UserAdData;
        if (ad.SHOP_AD_COUNT >= GetAdMaxCount())
        {
            UpdateRewardText();
        }
        else if (ad.SHOP_AD_EDDT != 0)
        {
            // Both times are in milliseconds. With 90000 left, m_RemainAdDT becomes 90 and the
            // countdown is armed; with less than 1000 left it is not, and the button is ready at
            // once.
            var d = ad.SHOP_AD_EDDT - NetworkManager.GetCurrentTime();
            m_RemainAdDT = d / 1000;
            m_IsCheckAdDT = d >= 1000;
            m_Tick = 0;
        }
        else m_IsCheckAdDT = false;
        UpdateRemainAdTime();
    }

    public void UpdateRemainAdTime()
    {
        if (m_RemainAdDT < 0 || !m_IsCheckAdDT)
        {
            UpdateRewardText();
            if (m_LabelOfAds != null) m_LabelOfAds.Color = m_ColorOfDefault;
            m_RootOfAdAlarm?.SetActive(true);
        }
        else
        {
            UpdateTimer();
            if (m_LabelOfAds != null) m_LabelOfAds.Color = m_ColorOfWaiting;
            m_RootOfAdAlarm?.SetActive(false);
        }
    }

    public void UpdateRewardText()
    {
        if (m_LabelOfAds != null) m_LabelOfAds.Text = TextManager.Instance.GetBundleText(kTEXT_WATCH_AD).Replace("{0}", GetAdReward().ToString());
        // Showing the reward text also stops the countdown, so Update does nothing until
        // UpdateRewardedAd arms it again.
        m_IsCheckAdDT = false;
    }

    public void UpdateTimer()
    {
        // Cut to whole seconds, then split: 90 gives 90 / 60 = 1 minute and 90 % 60 = 30 seconds.
        var r = (long)m_RemainAdDT;
        if (m_LabelOfAds != null) m_LabelOfAds.Text = string.Format(kTIME_FORMAT, Constants.OneDigit2TwoDigit((int)(r / 60)), Constants.OneDigit2TwoDigit((int)(r % 60)));
    }

    protected override void Update()
    {
        if (!m_IsCheckAdDT) return;
        m_Tick += Time.DeltaTime;
        if (m_Tick < 1f) return;
        // Keeps the part beyond the second, so frame times do not make the countdown drift: a tick
        // of 1.03 leaves 0.03.
        m_Tick -= 1f;
        m_RemainAdDT -= 1;
        UpdateRemainAdTime();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) m_PauseTime = (float)Time.RealtimeSinceStartup;
        else if (m_IsCheckAdDT)
        {
            // Takes off the time spent away in one step: 90 seconds left and 30 away leave 60. A
            // result below 0 makes the next line show the button as ready.
            m_RemainAdDT -= Time.RealtimeSinceStartup - m_PauseTime;
            UpdateRemainAdTime();
        }
    }

    public void OnTouch()
    {
        if ((m_IsCheckAdDT && m_RemainAdDT >= 0) || DataManager.Instance.UserAdData.SHOP_AD_COUNT >= GetAdMaxCount())
        {
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.LOCKED, 1f);
            return;
        }
        if (m_IsRequesting) return;
        // Each way out must clear this flag and restart the music paused below: a video without
        // reward, OnRewarded and OnFailed.
        m_IsRequesting = true;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        SoundManager.Instance.PauseBGM();
        AdManager.Instance.ShowRewardedVideo(state =>
        {
            EventManager.Instance.AppEvent(EventManager.kEVENT_NAME.MONETIZATION_REWARDS);
            if (AdManager.Instance.IsNotRewardState(state))
            {
                m_IsRequesting = false;
                SoundManager.Instance.PlayBGM();
                return;
            }
            NetworkManager.Instance.ReqShopRewardedAd(OnRewarded, OnFailed);
        });
    }

    private void OnRewarded()
    {
        m_IsRequesting = false;
        // Sets the server time to the moment the new cooldown began, its end minus the delay in
        // milliseconds; a delay of 300 seconds gives the end minus 300000. Done before
        // UpdateRewardedAd, which measures the same end against the current time.
        DataManager.Instance.ServerDT = DataManager.Instance.UserAdData.SHOP_AD_EDDT - GetAdDelay() * 1000L;
        SoundManager.Instance.PlayBGM();
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.REWARD, 1f);
        UpdateRewardedAd();
    }

    // A refused or lost request: the player is told, the music comes back and the button may be touched again.
    private void OnFailed()
    {
        m_IsRequesting = false;
        SoundManager.Instance.PlayBGM();
        LobbyHooks.ShowRequestFailed();
        UpdateRewardedAd();
    }
}
