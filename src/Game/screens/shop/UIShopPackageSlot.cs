/*
 * Fills a wide shop cell from a row, storing it in m_Data before the icon, price and tag methods
 * read it. UpdateUI ends in the base's UpdateSoldOut, which calls back into UpdateTag, so the
 * ribbon is also refreshed after a purchase.
 */
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>A wide cell of the package and costume tabs: the row's banner, name and price.</summary>
public partial class UIShopPackageSlot : UIShopBaseSlot
{
    public Label? m_LabelOfPrice;
    public Label? m_LabelOfName;
    public Sprite? m_SpriteOfPayIcon;
    public SceneObject? m_RootOfTag;
    public Label? m_LabelOfTag;

    /// <summary>A package's bonus or discount, shown as a ribbon on its banner.</summary>
    public override void UpdateTag()
    {
        // The ribbon is hidden until a text has been set, so a reused cell cannot keep its last
        // row's ribbon. Bonus comes before discount: BONUS 20 with DISCOUNT_TAG 10 shows "+20%".
        m_RootOfTag?.SetActive(false);
        if (m_Data == null) return;
        if (m_Data.BONUS != 0 && m_LabelOfTag != null) m_LabelOfTag.Text = string.Format(CultureInfo.InvariantCulture, UIShopItemSlot.kFORMAT_BONUS_PERCENT, m_Data.BONUS);
        else if (m_Data.DISCOUNT_TAG != 0 && m_LabelOfTag != null) m_LabelOfTag.Text = string.Format(CultureInfo.InvariantCulture, UIShopItemSlot.kFORMAT_DISCOUNT_PERCENT, m_Data.DISCOUNT_TAG);
        else return;
        m_RootOfTag?.SetActive(true);
    }

    public override void UpdateUI(ShopData data)
    {
        m_Data = data;
        Show();
        NameBySortOrder(data);
        UpdateIcon();
        UpdatePrice();
        if (m_LabelOfName != null) m_LabelOfName.Text = TextManager.Instance.GetBundleText(data.INDEX);
        UpdateSoldOut();
    }

    public override void UpdateIcon()
    {
        // The base loads the art first; the size is set after it so that the banner's box has the
        // last word.
        base.UpdateIcon();
        // The banner keeps its box whatever the art's own size.
        if (m_SpriteOfIcon != null) { m_SpriteOfIcon.Width = kBANNER_WIDTH; m_SpriteOfIcon.Height = kBANNER_HEIGHT; }
    }

    public override void UpdatePrice()
    {
        if (m_Data == null) return;
        if (m_LabelOfPrice != null) m_LabelOfPrice.Text = m_Data.PAYMENT.QTY.ToString(CultureInfo.InvariantCulture);
        if (m_SpriteOfPayIcon != null) SpriteManager.Instance.UpdateItem(m_SpriteOfPayIcon, m_Data.PAYMENT.ITEM_CODE, false);
    }

    public override void DisposeObject()
    {
        // The row and purchase state are cleared before the cell is handed to the pool for reuse.
        base.DisposeObject();
        PoolManager.Instance.Push<UIShopPackageSlot>(this);
    }
}
