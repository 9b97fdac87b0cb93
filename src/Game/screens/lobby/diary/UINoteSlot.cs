/*
 * Drives one diary row that is bound to a note and later handed back to a pool. Binding first
 * works out whether the player owns the note's item; the shade, title, tag and tap handling follow
 * from that flag. A tap on an owned note opens the popup directly if the player's record says it
 * was read, otherwise once the view request succeeds. The record comes from UpdateRedDot, so that
 * method decides both the tag and which way a tap goes.
 */
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One note of the diary's list: its number, its title once owned, a tag for a note unread or a reward waiting.</summary>
public partial class UINoteSlot : WObject
{
    /// <summary>
    /// Added to a note's ITEM_CODE to find its explanation text: item 1000 has its title at 1000
    /// and its explanation at 1060.
    /// </summary>
    public const int kOFFSET_EXPLANATION = 60;

    public Label? m_LabelOfNumber;
    public Label? m_LabelOfTitle;
    public Label? m_LabelOfExplanation;
    public SceneObject? m_RootOfTag;
    public Sprite? m_SpriteOfTagReward;
    public SceneObject? m_RootOfDisable;
    public NoteData? m_NoteData;
    public UserNoteData? m_UserNoteData;
    public bool m_IsOpen;
    /// <summary>True while the first reading is on its way to the server.</summary>
    public bool IsWaiting { get; private set; }

    public void UpdateUI(NoteData? data)
    {
        if (data == null) return;
        m_NoteData = data;
        CacheGameObject.Name = "Note_" + Constants.OneDigit2TwoDigit(data.INDEX);
        UpdateUI();
    }

    public void UpdateUI()
    {
        if (m_NoteData == null) return;
        // Has to be settled before the calls below, which read it for the title and the tag.
        m_IsOpen = DataManager.Instance.UserData != null &&
                   DataManager.Instance.HasItemQty(m_NoteData.ITEM_CODE, 1, false, UIShop.kNOTIFY.ShowShopPackage);
        m_RootOfDisable?.SetActive(!m_IsOpen);
        m_LabelOfTitle?.SceneObject.SetActive(m_IsOpen);
        UpdateRedDot();
        UpdateLabel();
    }

    /// <summary>
    /// Number and explanation are written for a closed note too; only the title depends on
    /// ownership.
    /// </summary>
    public void UpdateLabel()
    {
        if (m_NoteData == null) return;
        var text = TextManager.Instance;
        if (m_LabelOfTitle != null) m_LabelOfTitle.Text = m_IsOpen ? text.GetBundleText(m_NoteData.ITEM_CODE) : "";
        if (m_LabelOfNumber != null) m_LabelOfNumber.Text = Constants.OneDigit2TwoDigit(m_NoteData.INDEX);
        if (m_LabelOfExplanation != null) m_LabelOfExplanation.Text = text.GetBundleText(m_NoteData.ITEM_CODE + kOFFSET_EXPLANATION);
    }

    public static bool HasReward(NoteData data) => data.REWARD != null && data.REWARD.QTY != 0;

    /// <summary>The tag: a reward note shows it until claimed, a note without reward until it is read.</summary>
    public void UpdateRedDot()
    {
        // Starting from a hidden tag and no record means a closed note, which returns early, keeps
        // nothing from an earlier state.
        m_RootOfTag?.SetActive(false);
        m_UserNoteData = null;
        if (m_NoteData == null || !m_IsOpen) return;
        DataManager.Instance.TryGetNoteData(m_NoteData.ITEM_CODE, out m_UserNoteData);
        if (HasReward(m_NoteData))
        {
            if (m_SpriteOfTagReward != null)
            {
                m_SpriteOfTagReward.SceneObject.SetActive(true);
                SpriteManager.Instance.UpdateItem(m_SpriteOfTagReward, m_NoteData.REWARD.ITEM_CODE, false);
            }
            // A missing record counts as unclaimed, so the tag shows; merely reading a reward note
            // does not remove it.
            m_RootOfTag?.SetActive(m_UserNoteData is not { IS_REWARD: true });
            return;
        }
        m_SpriteOfTagReward?.SceneObject.SetActive(false);
        m_RootOfTag?.SetActive(m_UserNoteData == null || m_UserNoteData.DT == 0);
    }

    public void OnTouchEvent()
    {
        if (m_NoteData == null) return;
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, m_IsOpen ? kSFX.CONFIRM : kSFX.LOCKED, 1f);
        if (!m_IsOpen || IsWaiting) return;
        if (m_UserNoteData != null && m_UserNoteData.DT != 0)
        {
            OpenNotePopup();
            return;
        }
        // Set before the request so that a tap during the wait sends no second one; both callbacks
        // clear it.
        IsWaiting = true;
        NetworkManager.Instance.ReqNoteView(m_NoteData, () =>
        {
            IsWaiting = false;
            OpenNotePopup();
        }, () =>
        {
            IsWaiting = false;
            LobbyHooks.ShowRequestFailed();
        });
    }

    public void OpenNotePopup()
    {
        if (m_NoteData == null) return;
        var data = m_NoteData;
        GameManager.Instance.Push<UINotePopup>(Constants.kPREFAB_UI_NOTE_POPUP);
        GameManager.Instance.GetObject<UINotePopup>()?.UpdateUI(data);
    }

    public override void DisposeObject()
    {
        // The object is pooled rather than destroyed, so its note, record and flags are cleared
        // before it is handed over.
        m_NoteData = null;
        m_UserNoteData = null;
        m_IsOpen = false;
        IsWaiting = false;
        PoolManager.Instance.Push<UINoteSlot>(this);
    }

}
