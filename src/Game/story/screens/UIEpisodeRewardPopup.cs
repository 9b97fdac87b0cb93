/*
 * Shows the waiting episode reward and settles it with the server by a plain claim, a claim after
 * a video, or a skip. Initialization fills the title from GetRewardEpisode and the amounts from
 * the value table. Both claims end in ReqObtainEpisodeReward, while the back key sends the skip
 * request. The three paths share m_IsRequesting, raised before waiting and lowered in the
 * callbacks, so a touch during one cannot start another.
 */
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The waiting reward of a finished episode: take it plainly, take the larger one after a rewarded
/// video, or give it up. Taking it leads on into the next episode through the chapter map.
/// </summary>
public partial class UIEpisodeRewardPopup : WLayer
{
    public const int kSTRING_MAIN_TITLE_FORMAT = 1080, kSTRING_SPECIAL_TITLE_FORMAT = 1084, kSTRING_EVENT_TITLE_FORMAT = 1085;
    public const int kSTRING_AD_REWARD_FORMAT = 1082, kSTRING_REWARD_FORMAT = 1065;

    public Label? m_LabelOfTitle;
    public Label? m_LabelOfNextButton;
    public Label? m_LabelOfAdButton;
    // A request is on its way: a second tap must not ask again.
    private bool m_IsRequesting;

    public override void Initialization()
    {
        base.Initialization();
        UITitle.ApplyCommonAtlas(CacheGameObject);
        UpdateTitle();
        UpdateButton();
    }

    /// <summary>The episode whose reward waits: by its scene number, else by its INDEX.</summary>
    public static DirectionData? GetRewardEpisode()
    {
        // Missing story data and a stored 0 both mean that no reward waits.
        var number = DataManager.Instance.UserStoryData?.REWARD_SCENE_NUMBER ?? 0;
        if (number == 0) return null;
        var rows = TableManager.Instance.GetDirectionData();
        // The whole table is searched by scene number before INDEX is tried. For 12, a row whose
        // scene number is 12 wins even if a row with INDEX 12 stands earlier.
        return rows.Find(d => d.SCENE_NUMBER.CURRENT == number) ?? rows.Find(d => d.INDEX == number);
    }

    public void UpdateTitle()
    {
        if (m_LabelOfTitle == null) return;
        var data = GetRewardEpisode();
        if (data == null) { m_LabelOfTitle.Text = ""; return; }
        // Another kind of episode reads as a main one rather than showing nothing.
        var format = data.TYPE switch
        {
            DirectionData.kTYPE.Special => kSTRING_SPECIAL_TITLE_FORMAT,
            DirectionData.kTYPE.Event => kSTRING_EVENT_TITLE_FORMAT,
            _ => kSTRING_MAIN_TITLE_FORMAT,
        };
        m_LabelOfTitle.Text = Format(format, UtilManagerExtension.GetEpisodeNumber(data));
    }

    /// <summary>
    /// The amounts are for display only: the claim request passes isAd, not a number of gems.
    /// </summary>
    public void UpdateButton()
    {
        if (m_LabelOfNextButton != null)
            m_LabelOfNextButton.Text = Format(kSTRING_REWARD_FORMAT, TableManager.Instance.GetValue(Constants.kVALUE_MAIN_EPISODE_REWARD).ToString(CultureInfo.InvariantCulture));
        if (m_LabelOfAdButton != null)
            m_LabelOfAdButton.Text = Format(kSTRING_AD_REWARD_FORMAT, TableManager.Instance.GetValue(Constants.kVALUE_MAIN_EPISODE_REWARD_AD).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The text needs {0} where the value belongs; a higher placeholder such as {1} would throw a
    /// FormatException.
    /// </summary>
    private static string Format(int code, string value) =>
        string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetBundleText(code), value);

    public void OnTouchNext()
    {
        if (m_IsRequesting) return;
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.CONFIRM, 1f);
        ReqObtainEpisodeReward(false);
    }

    public void OnTouchAd()
    {
        if (m_IsRequesting) return;
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.CONFIRM, 1f);
        // Raised before the video starts, so both claim buttons and the back key are ignored until
        // it reports back.
        m_IsRequesting = true;
        AdManager.Instance.ShowRewardedVideo(state =>
        {
            // Lowered first, so a video that earns nothing leaves the popup usable; a rewarded one
            // raises it again in ReqObtainEpisodeReward.
            m_IsRequesting = false;
            EventManager.Instance.AppEvent(EventManager.kEVENT_NAME.MONETIZATION_REWARDS);
            if (AdManager.Instance.IsNotRewardState(state)) return;
            ReqObtainEpisodeReward(true);
        });
    }

    /// <summary>
    /// Raises the flag but does not test it; the touch handlers do that before calling. On failure
    /// the popup stays open for another try.
    /// </summary>
    public void ReqObtainEpisodeReward(bool isAd)
    {
        m_IsRequesting = true;
        NetworkManager.Instance.ReqObtainEpisodeReward(isAd, () =>
        {
            m_IsRequesting = false;
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.REWARD, 1f);
            GameManager.Instance.Notify<UIChapter>(UIChapter.kNOTIFY.EnterStory);
            GameManager.Instance.Pop<UIEpisodeRewardPopup>();
        }, () => m_IsRequesting = false);
    }

    /// <summary>
    /// The popup closes only once the server has accepted the skip; on failure it stays and can be
    /// used again.
    /// </summary>
    public override void OnEscapeEvent()
    {
        if (m_IsRequesting) return;
        m_IsRequesting = true;
        NetworkManager.Instance.ReqSkipEpisodeReward(() =>
        {
            m_IsRequesting = false;
            GameManager.Instance.Pop<UIEpisodeRewardPopup>();
            // Giving up also leaves the chapter map, whereas a claim tells it to enter the story.
            if (GameManager.Instance.HasKey<UIChapter>()) GameManager.Instance.Pop<UIChapter>();
        }, () => m_IsRequesting = false);
    }

    public override void DisposeObject()
    {
        // Tied to the popup's disposal, so it does not depend on whether the reward was taken or
        // skipped.
        GameManager.Instance.Notify<UILobby>(UILobby.kNOTIFY.ShowReviewPopup);
        base.DisposeObject();
    }
}
