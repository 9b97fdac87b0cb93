using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>A note read in full: its title, its text and picture, and its one-time reward, plain or doubled after a video.</summary>
public partial class UINotePopup : WLayer
{
    public const int kAD_MULTIPLY = 2;

    public Label? m_LabelOfTitle;
    public Label? m_LabelOfDesc;
    public TextureWidget? m_Texture;
    public Sprite? m_SpriteOfRewardItem;
    public Label? m_LabelOfQty;
    public SceneObject? m_RootOfRewardCheck;
    public SceneObject? m_RootOfButtonReward;
    public SceneObject? m_RootOfButtonAd;
    public SceneObject? m_RootOfButtonDisable;
    public SceneObject? m_RootOfRewardObjects;
    /// <summary>Holds the picture and the text, stacked from the top.</summary>
    public SceneObject? m_Grid;
    public int m_SizeOfRewardItem = 72;
    public NoteData? m_Data;
    /// <summary>True from a claim's sending until its answer: a second touch sends nothing.</summary>
    public bool IsWaiting { get; private set; }

    public void UpdateUI(NoteData? data)
    {
        if (data == null) return;
        m_Data = data;
        UpdateNote();
        UpdateNoteReward();
    }

    public void UpdateNote()
    {
        if (m_Data == null) return;
        var text = TextManager.Instance;
        if (m_LabelOfTitle != null) m_LabelOfTitle.Text = text.GetBundleText(m_Data.ITEM_CODE);
        // An item without a row has no body text: the popup shows the note's line from the list instead.
        var item = TableManager.Instance.GetItemData(m_Data.ITEM_CODE);
        if (m_LabelOfDesc != null)
            m_LabelOfDesc.Text = text.GetBundleText(item?.ITEM_DESC ?? m_Data.ITEM_CODE + UINoteSlot.kOFFSET_EXPLANATION);
        if (m_Texture != null)
        {
            var hasPicture = BundleKey.IsName(m_Data.IMAGE_NAME);
            if (hasPicture)
            {
                var size = m_Texture.Size;
                SpriteManager.Instance.UpdateNoteTexture(m_Texture, m_Data.IMAGE_NAME);
                m_Texture.Size = size;
                hasPicture = m_Texture.Texture != null;
            }
            // Out of the stack when there is no picture, so the text takes its place.
            m_Texture.Transform.SetParent(hasPicture && m_Grid != null ? m_Grid.Transform : CacheTransform, false);
            m_Texture.SceneObject.SetActive(hasPicture);
        }
        Reposition();
    }

    public const float kSTACK_GAP = 28;

    /// <summary>The picture at the top of the stack when there is one, the text under it.</summary>
    public void Reposition()
    {
        var top = 0f;
        if (m_Texture != null && m_Texture.SceneObject.ActiveSelf && m_Grid != null && m_Texture.Transform.Parent == m_Grid.Transform)
        {
            m_Texture.Transform.LocalPosition = new System.Numerics.Vector3(0, -m_Texture.Height / 2, 0);
            top = -m_Texture.Height - kSTACK_GAP;
        }
        if (m_LabelOfDesc != null) m_LabelOfDesc.Transform.LocalPosition = new System.Numerics.Vector3(0, top, 0);
    }

    public void UpdateNoteReward()
    {
        if (m_Data == null) return;
        // The reward itself shows whatever the record says; without a record the buttons keep their template state.
        if (m_Data.REWARD.ITEM_CODE != 0)
        {
            if (m_SpriteOfRewardItem != null) SpriteManager.Instance.UpdateItem(m_SpriteOfRewardItem, m_Data.REWARD.ITEM_CODE, true, m_SizeOfRewardItem);
            if (m_LabelOfQty != null) m_LabelOfQty.Text = "×" + m_Data.REWARD.QTY.ToString(CultureInfo.InvariantCulture);
        }
        if (!DataManager.Instance.TryGetNoteData(m_Data.ITEM_CODE, out var record) || record == null) return;
        var hasReward = m_Data.REWARD.ITEM_CODE != 0;
        m_RootOfRewardObjects?.SetActive(hasReward);
        if (!hasReward) return;
        m_RootOfRewardCheck?.SetActive(record.IS_REWARD);
        m_RootOfButtonDisable?.SetActive(record.IS_REWARD);
        m_RootOfButtonReward?.SetActive(!record.IS_REWARD);
        m_RootOfButtonAd?.SetActive(!record.IS_REWARD);
    }

    public void OnTouchReward()
    {
        if (IsWaiting) return;
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.CONFIRM, 1f);
        ReqNoteReward(false);
    }

    public void OnTouchRewardAd()
    {
        if (IsWaiting) return;
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.CONFIRM, 1f);
        IsWaiting = true;
        AdManager.Instance.ShowRewardedVideo(state =>
        {
            IsWaiting = false;
            if (AdManager.Instance.IsNotRewardState(state)) return;
            EventManager.Instance.AppEvent(EventManager.kEVENT_NAME.MONETIZATION_REWARDS);
            ReqNoteReward(true);
        });
    }

    public void ReqNoteReward(bool isAd)
    {
        if (m_Data == null || IsWaiting) return;
        IsWaiting = true;
        NetworkManager.Instance.ReqNoteReward(m_Data, isAd, () =>
        {
            IsWaiting = false;
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.REWARD, 1f);
            EventManager.Instance.AppEvent(EventManager.kEVENT_NAME.REWARD_NOTE);
            UpdateNoteReward();
            GameManager.Instance.Notify<UIDiary>(UIDiary.kNOTIFY.UpdateNote);
            GameManager.Instance.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.UpdateDiaryRedDot);
        }, () =>
        {
            IsWaiting = false;
            // An advertisement claim that fails is told of by the paid-request popup.
            if (!isAd) LobbyHooks.ShowRequestFailed();
        });
    }

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
        GameManager.Instance.Pop<UINotePopup>();
    }
}
