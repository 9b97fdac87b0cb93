using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// Offered on the chapter map after a branch choice led into a bad ending: go back to that choice for gems or a
/// rewarded video and choose again, or close it and give the branch up (the story starts a new round).
/// </summary>
public partial class UIBranchCheckPopup : WLayer
{
    public const int kSTRING_POPUP_FORMAT = 1076;

    public Label? m_LabelOfText;
    public Label? m_LabelOfPrice;
    /// <summary>The bad ending the branch led into (the episode table's row, not owned).</summary>
    public DirectionData? m_Data;
    // A return is on its way: the buttons and the back key wait for it.
    private bool m_IsRequesting;

    public bool IsRequesting => m_IsRequesting;

    public override void Initialization()
    {
        base.Initialization();
        UITitle.ApplyCommonAtlas(CacheGameObject);
        ChapterArt.Apply(CacheGameObject);
    }

    public void UpdateUI(DirectionData? data)
    {
        m_Data = data;
        if (m_LabelOfText != null)
        {
            var spot = data == null ? null : TableManager.Instance.GetStoryMapData(data);
            m_LabelOfText.Text = data == null ? "" : string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetBundleText(kSTRING_POPUP_FORMAT),
                (spot?.NUMBER ?? 0).ToString(CultureInfo.InvariantCulture), TextManager.Instance.GetBundleText(data.INDEX));
        }
        if (m_LabelOfPrice != null) m_LabelOfPrice.Text = GetReturnBranchPrice().ToString(CultureInfo.InvariantCulture);
    }

    public static int GetReturnBranchPrice() => TableManager.Instance.GetValue(Constants.kVALUE_RETURN_BRANCH_PRICE);

    public void OnTouchReturnBranchPay()
    {
        if (m_IsRequesting) return;
        // Too few gems: nothing happens, and nothing is shown.
        if (!DataManager.Instance.HasItemQty(Constants.kITEM_CASH, GetReturnBranchPrice(), false, UIShop.kNOTIFY.ShowShopPackage)) return;
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.PURCHASE, 1f);
        ReqReturnBranch(false);
    }

    public void OnTouchReturnBranchAd()
    {
        if (m_IsRequesting) return;
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.CONFIRM, 1f);
        m_IsRequesting = true;
        AdManager.Instance.ShowRewardedVideo(state =>
        {
            m_IsRequesting = false;
            if (AdManager.Instance.IsNotRewardState(state)) return;
            ReqReturnBranch(true);
        });
    }

    private void ReqReturnBranch(bool isAd)
    {
        m_IsRequesting = true;
        NetworkManager.Instance.ReqReturnBranch(isAd, () =>
            StoryManager.Instance.EnterStory(() =>
            {
                m_IsRequesting = false;
                GameManager.Instance.Pop<UIBranchCheckPopup>();
                GameManager.Instance.Hide<UILobby>();
                GameManager.Instance.Hide<UIChapter>();
            }, () =>
            {
                // The return is paid and the map now leads to the choice: the popup must not offer to give it up.
                m_IsRequesting = false;
                GameManager.Instance.Pop<UIBranchCheckPopup>();
                GameManager.Instance.Notify<UIChapter>(UIChapter.kNOTIFY.UpdateUI);
            }), () => m_IsRequesting = false);
    }

    /// <summary>The back key and the close button give the branch up at once: a new round begins.</summary>
    public override void OnEscapeEvent()
    {
        if (m_IsRequesting) return;
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.CANCEL, 1f);
        GameManager.Instance.Pop<UIBranchCheckPopup>();
        NetworkManager.Instance.ReqBranchDataReset(null, null);
        NetworkManager.Instance.ReqResetStory(true, () =>
        {
            GameManager.Instance.Notify<UIRoom>(UIRoom.kNOTIFY.UpdateThumbnail);
            GameManager.Instance.Notify<UIRoom>(UIRoom.kNOTIFY.UpdateFavor);
            // The map follows the player to the new round's prologue.
            GameManager.Instance.Notify<UIChapter>(UIChapter.kNOTIFY.UpdateUI);
        }, () => DataHooks.ShowToast(LobbyHooks.kTEXT_REQUEST_FAILED));
    }

    public override void DisposeObject()
    {
        m_Data = null;
        m_IsRequesting = false;
        base.DisposeObject();
    }
}
