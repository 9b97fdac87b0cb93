/*
 * Drives one plate on the endings screen, from reading its ending to starting it. UpdateUI looks
 * up the ending by m_Type, keeps its row and first real condition, and sets picture, veil and
 * caption from them. OnTouch depends on that stored state, so UpdateUI must have run first; it
 * tests the condition afresh, then either unlocks and enters the ending through two chained
 * requests or explains what is missing. IsWaiting spans both requests and blocks further touches
 * as well as the closing of UIEnding.
 */
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One ending on the endings screen: its picture, open or veiled, what it still needs, and the touch that plays it or offers the boost.</summary>
public class UIEndingCharacterSlot : WObject
{
    public const int kSTRING_ABLE_BOOST = 1600;
    public const int kSTRING_DISABLE_SELECT = 1613;
    public const int kSTRING_NEED_FAVOR = 5016;
    public const int kSTRING_NEED_ANY_ENDING = 5027;
    public const int kSTRING_OPEN = 1655;
    /// <summary>
    /// The boost criterion is stored as a percentage; dividing by this turns it into a factor.
    /// </summary>
    public const float kFLOAT_PERCENT = 100f;

    public kCHARACTER m_Type;
    public TextureWidget? m_SpriteOfBG;
    public SceneObject? m_RootOfLock;
    public Label? m_LabelOfAbleUnlock;
    public Label? m_LabelOfName;
    public DirectionData? m_Data;
    public IfData? m_IfData;
    /// <summary>True from the unlock's sending until its answer.</summary>
    public bool IsWaiting { get; private set; }

    /// <summary>
    /// Holds the result of the last UpdateUI, for display; OnTouch asks the data again and does not
    /// rely on it.
    /// </summary>
    public bool IsUnlocked { get; private set; }

    public void UpdateUI()
    {
        m_Data = StoryManager.Instance.GetEndingDirectionData((int)m_Type);
        m_IfData = null;
        if (m_LabelOfName != null)
            m_LabelOfName.Text = TextManager.Instance.GetBundleText(m_Type == kCHARACTER.Char7 ? UIEnding.kTEXT_HIDDEN : (int)m_Type);
        UpdatePicture();
        if (m_Data == null)
        {
            // No ending for this slot in the tables: a veiled plate that does nothing.
            IsUnlocked = false;
            m_RootOfLock?.SetActive(true);
            if (m_LabelOfAbleUnlock != null) m_LabelOfAbleUnlock.Text = TextManager.Instance.GetBundleText(kSTRING_DISABLE_SELECT);
            return;
        }
        // Only the first condition with a type drives the caption, the boost and the hint; entries
        // with NEED_TYPE 0 are skipped.
        m_IfData = m_Data.IF.Find(c => c.NEED_TYPE != 0);
        var text = TextManager.Instance;
        switch (m_IfData?.NEED_TYPE)
        {
            case IfData.kTYPE.Favor:
                IsUnlocked = DataManager.Instance.GetFavor(m_IfData.NEED_INDEX) >= m_IfData.NEED_QTY;
                // The label sits under the lock object, so the text set here is seen only while
                // the slot is locked.
                if (m_LabelOfAbleUnlock != null) m_LabelOfAbleUnlock.Text = text.GetBundleText(IsPossibleEndingBoost() ? kSTRING_ABLE_BOOST : kSTRING_DISABLE_SELECT);
                break;
            case IfData.kTYPE.AnyEnding:
                IsUnlocked = m_Data.IsCondition();
                if (m_LabelOfAbleUnlock != null) m_LabelOfAbleUnlock.Text = IsUnlocked ? "" : text.GetBundleText(kSTRING_DISABLE_SELECT);
                break;
            default:
                // A row without a condition opens to a touch: it shows open.
                IsUnlocked = m_Data.IsCondition();
                if (m_LabelOfAbleUnlock != null) m_LabelOfAbleUnlock.Text = IsUnlocked ? "" : text.GetBundleText(kSTRING_DISABLE_SELECT);
                break;
        }
        m_RootOfLock?.SetActive(!IsUnlocked);
        // A locked ending keeps its picture but is tinted dark, in addition to the veil over it.
        if (m_SpriteOfBG != null) m_SpriteOfBG.Color = IsUnlocked ? Color.White : new Color(0.45f, 0.45f, 0.55f, 1f);
    }

    /// <summary>The ending's own picture (its first reward with a gallery row); without one the plate stays plain paper.</summary>
    private void UpdatePicture()
    {
        if (m_SpriteOfBG == null) return;
        // The plate's size is saved and put back after loading, so the picture is cropped to the
        // plate and the plate is not resized to the picture.
        var size = m_SpriteOfBG.Size;
        m_SpriteOfBG.Texture = null;
        var gallery = UIEndingIllust.GetGalleryOfReward(m_Data);
        if (gallery != null && BundleKey.IsName(gallery.REPLAY.IMAGE_NAME))
            SpriteManager.Instance.UpdateIllustTexture(m_SpriteOfBG, gallery.REPLAY.IMAGE_NAME, false, false);
        m_SpriteOfBG.Size = size;
        m_SpriteOfBG.UvRect = UIEndingIllust.CoverRect(m_SpriteOfBG.Texture, size);
        m_SpriteOfBG.SceneObject.SetActive(m_SpriteOfBG.Texture != null);
    }

    public float GetEndingBoostCriteria() =>
        TableManager.Instance.GetValue(Constants.kVALUE_ENDING_BOOST_CRITERIA) / kFLOAT_PERCENT;

    /// <summary>
    /// True when favour has reached the criterion's share of the need but not the need itself. With
    /// a table value of 80 and a need of 50, favour 40 to 49 qualifies; 39 is too little, and 50
    /// already meets the need.
    /// </summary>
    public bool IsPossibleEndingBoost()
    {
        if (m_IfData is not { NEED_TYPE: IfData.kTYPE.Favor }) return false;
        var favor = DataManager.Instance.GetFavor(m_IfData.NEED_INDEX);
        var need = m_IfData.NEED_QTY;
        return GetEndingBoostCriteria() * need <= favor && favor < need;
    }

    public void OnTouch()
    {
        if (m_Data == null || IsWaiting) return;
        // The callbacks use this local copy, because DisposeObject may clear m_Data while a
        // request is still under way.
        var data = m_Data;
        if (data.IsCondition())
        {
            // Set before sending; Failed clears it after either request fails, and the second
            // answer clears it on success, so the slot can be touched again.
            IsWaiting = true;
            void Failed()
            {
                IsWaiting = false;
                LobbyHooks.ShowRequestFailed();
            }
            // The server clears only an episode it saw entered: the opened ending is entered there before it plays.
            NetworkManager.Instance.ReqUnlockSlot(data.INDEX, () => NetworkManager.Instance.ReqStartStory(data.INDEX, () =>
            {
                IsWaiting = false;
                StoryManager.Instance.EnterEnding(() =>
                {
                    // These screens are closed from the callback given to EnterEnding, not before,
                    // so a failed request leaves the player on the endings popup.
                    GameManager.Instance.Pop<UIEnding>();
                    GameManager.Instance.Hide<UILobby>();
                    GameManager.Instance.Hide<UIChapter>();
                }, data);
            }, Failed), Failed);
            return;
        }
        // Reached only when the condition does not hold. A slot whose row has no typed condition
        // gives no hint here.
        switch (m_IfData?.NEED_TYPE)
        {
            case IfData.kTYPE.Favor:
                if (IsPossibleEndingBoost()) ShowEndingBoostPopup();
                else Toast(kSTRING_NEED_FAVOR);
                break;
            case IfData.kTYPE.AnyEnding:
                Toast(kSTRING_NEED_ANY_ENDING);
                break;
        }
    }

    private static void Toast(int code) => PoolManager.Instance.Pop<UIToast>()?.Show(code, null, 0f, false);

    /// <summary>The offer to buy the missing favour and play the ending at once.</summary>
    public void ShowEndingBoostPopup()
    {
        if (m_Data == null || m_IfData == null) return;
        var data = m_Data;
        // The popup receives the local row, so its setup does not depend on this slot's field
        // staying filled.
        GameManager.Instance.Push<UICustomPopup>(popup => popup.UpdateUI(data, UICustomPopup.kPOPUP_TYPE.EndingBoost), Constants.kPREFAB_UI_CUSTOM_POPUP);
    }

    public override void DisposeObject()
    {
        m_Data = null;
        m_IfData = null;
        IsWaiting = false;
    }
}
