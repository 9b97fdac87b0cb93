using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One reward cell: icon, quantity, a dimming veil once taken and a mark when chosen in a select box.</summary>
public partial class UIMailRewardSlot : WObject
{
    public int kMAX_CELL_SIZE = 50;
    public const int kICON_BOX = 88;

    public Sprite? m_SpriteOfIcon;
    public Label? m_LabelOfQTY;
    public SceneObject? m_RootOfDisable;
    public SceneObject? m_RootOfSelector;
    public ItemQtyData? m_Data;
    public bool m_IsSelectable;

    /// <summary>The pool of cells, made once for the run.</summary>
    public static void CreatePool()
    {
        var template = Resources.LoadTemplate(Constants.kPREFAB_UI_MAIL_REWARD_SLOT);
        if (template != null) PoolManager.Instance.Create<UIMailRewardSlot>(template, 1);
    }

    public static UIMailRewardSlot? Pop(Transform? parent) => PoolManager.Instance.Pop<UIMailRewardSlot>(parent);

    public void UpdateUI(ItemQtyData data, bool isDisable, bool isSelectable)
    {
        m_Data = data;
        m_IsSelectable = isSelectable;
        UpdateIcon(m_SpriteOfIcon, data.ITEM_CODE, kICON_BOX);
        if (m_LabelOfQTY != null) m_LabelOfQTY.Text = data.QTY.ToString(CultureInfo.InvariantCulture);
        m_RootOfSelector?.SetActive(false);
        UpdateDisable(isDisable);
        CacheTransform.LocalPosition = System.Numerics.Vector3.Zero;
        Show();
    }

    /// <summary>The icon of a reward code: a character's face for favour, else the item atlas sprite of the code.</summary>
    public static void UpdateIcon(Sprite? sprite, int code, int box)
    {
        if (sprite == null) return;
        var sprites = SpriteManager.Instance;
        if (IsFavor(code)) sprites.UpdateFaceChip(sprite, code);
        else sprites.UpdateItem(sprite, code, true);
        sprites.UpdateMaxSize(sprite, box);
    }

    /// <summary>A code without an item row that names a character is a favour change.</summary>
    public static bool IsFavor(int code) =>
        TableManager.Instance.GetItemType(code) == ItemData.kTYPE.None && Enum.IsDefined(typeof(kCHARACTER), code);

    public void UpdateDisable(bool isDisable) => m_RootOfDisable?.SetActive(isDisable);

    /// <summary>The doubled advertisement reward shows twice the quantity.</summary>
    public void UpdateQtyMoreUI()
    {
        if (m_LabelOfQTY == null || string.IsNullOrEmpty(m_LabelOfQTY.Text) || m_Data == null) return;
        m_LabelOfQTY.Text = (m_Data.QTY * 2).ToString(CultureInfo.InvariantCulture);
    }

    public void OnTouch()
    {
        if (!m_IsSelectable || m_RootOfSelector == null) return;
        if (m_RootOfSelector.ActiveSelf)
        {
            m_RootOfSelector.SetActive(false);
            SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
            return;
        }
        if (GameManager.Instance.CheckResult<UIMailSelectPopup>(UIMailSelectPopup.kNOTIFY.CanMoreSelect))
        {
            m_RootOfSelector.SetActive(true);
            SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
            return;
        }
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.LOCKED, 1f);
        PoolManager.Instance.Pop<UIToast>()?.Show(UIMailSelectPopup.kTEXT_NO_MORE_CHOICE, null, 0f, false);
    }

    public bool IsSelected() => m_RootOfSelector != null && m_RootOfSelector.ActiveSelf;

    public ItemQtyData? GetData() => m_Data;

    public override void DisposeObject()
    {
        m_Data = null;
        m_IsSelectable = false;
        PoolManager.Instance.Push<UIMailRewardSlot>(this);
    }
}
