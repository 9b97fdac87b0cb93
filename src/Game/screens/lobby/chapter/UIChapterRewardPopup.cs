using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Claims a chapter's due reward step, plainly or doubled after a rewarded video the server accepted.</summary>
public partial class UIChapterRewardPopup : WLayer
{
    public const int kSTRING_POPUP_FORMAT = 1067;
    public const int kAD_MULTIPLY = 2;
    public const int kTEXT_REWARD_FAILED = 1359;

    public Label? m_LabelOfText;
    public Sprite? m_SpriteOfReward;
    public Label? m_LabelOfRewardQty;
    public Label? m_LabelOfAdQty;
    public SceneObject? m_RootOfButtons;

    public ProgressRewardData? m_Data;
    public int m_Chapter;
    /// <summary>True from a claim's sending until its answer; the buttons wait meanwhile.</summary>
    public bool IsWaiting { get; private set; }

    public override void Initialization() => base.Initialization();

    public override void DisposeObject()
    {
        m_Data = null;
        base.DisposeObject();
    }

    public override void OnEscapeEvent()
    {
        if (IsWaiting) return;
        GameManager.Instance.Pop<UIChapterRewardPopup>();
    }

    public void UpdateUI(int chapter, ProgressRewardData data)
    {
        m_Chapter = chapter;
        m_Data = data;
        if (m_SpriteOfReward != null) SpriteManager.Instance.UpdateItem(m_SpriteOfReward, data.REWARD.ToString(CultureInfo.InvariantCulture), false);
        if (m_LabelOfRewardQty != null) m_LabelOfRewardQty.Text = data.QTY.ToString(CultureInfo.InvariantCulture);
        if (m_LabelOfAdQty != null) m_LabelOfAdQty.Text = "×" + GetAdRewardQty().ToString(CultureInfo.InvariantCulture);
        if (m_LabelOfText != null)
            m_LabelOfText.Text = string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetBundleText(kSTRING_POPUP_FORMAT),
                ItemName(data.REWARD, data.QTY));
    }

    // "Gems ×10" / "보석 10개", in the game's one item-and-count format.
    private const int kTEXT_ITEM_COUNT = 1211;

    private static string ItemName(int code, int qty)
    {
        var name = TextManager.Instance.GetBundleText(code);
        var format = TextManager.Instance.GetBundleText(kTEXT_ITEM_COUNT);
        if (name.Length == 0 || format.Length == 0) return qty.ToString(CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture, format, name, qty);
    }

    public void OnTouchReward()
    {
        if (IsWaiting) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        ReqChapterReward(false);
    }

    /// <summary>A skipped or failed video leaves the popup open and sends nothing.</summary>
    public void OnTouchRewardAd()
    {
        if (IsWaiting) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        AdManager.Instance.ShowRewardedVideo(state =>
        {
            if (AdManager.Instance.IsNotRewardState(state)) return;
            ReqChapterReward(true);
        });
    }

    public void ReqChapterReward(bool isAd)
    {
        if (m_Data == null) return;
        IsWaiting = true;
        var sent = NetworkManager.Instance.ReqProgressRewardStory(m_Chapter, isAd, () =>
        {
            IsWaiting = false;
            OnEscapeEvent();
            GameManager.Instance.Notify<UIChapter>(UIChapter.kNOTIFY.UpdateUI);
        }, () =>
        {
            // A refused or lost claim says so and gives the buttons back (an advertisement claim is told of by the paid-request popup).
            IsWaiting = false;
            if (!isAd) ChapterHooks.ShowToast(kTEXT_REWARD_FAILED);
        });
        if (!sent) IsWaiting = false;
    }

    public int GetAdRewardQty() => (m_Data?.QTY ?? 0) * kAD_MULTIPLY;
}
