/*
 * Fills a pooled item cell from a shop row and picks the tag it wears. UpdateUI stores the row
 * first, because the icon, price and tag methods read m_Data instead of taking a parameter. It
 * ends in the base's UpdateSoldOut, which refreshes the limit, calls UpdateTag here and sets the
 * sold-out cover. The purchase itself runs in the base class, which calls UpdateSoldOut again
 * after a success.
 */
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>A cell of the item tab: icon, name, price, and the bonus or discount tag.</summary>
public partial class UIShopItemSlot : UIShopBaseSlot
{
    public const int kSTRING_BONUS_GEM = 331;
    public const string kFORMAT_BONUS_PERCENT = "+{0}%";
    public const string kFORMAT_DISCOUNT_PERCENT = "-{0}%";
    public const int kITEM_AD_REMOVE = 202;

    public Label? m_LabelOfItemName;
    public Label? m_LabelOfPricePayGem;
    public Sprite? m_SpriteOfPayIcon;
    public SceneObject? m_RootOfPayGem;
    public SceneObject? m_RootOfBonusTag;
    public SceneObject? m_RootOfBonusGem;
    public Label? m_LabelOfBonusTag;
    public Label? m_LabelOfBonusGem;

    public override void UpdateUI(ShopData data)
    {
        m_Data = data;
        Show();
        NameBySortOrder(data);
        // Store review: a row bundling the advert removal with other rewards shows no limit.
        var hidesLimit = data.REWARD.Count > 1 && data.REWARD.Exists(r => r.ITEM_CODE == kITEM_AD_REMOVE);
        if (hidesLimit)
        {
            if (m_LabelOfMaxCount != null) m_LabelOfMaxCount.Enabled = false;
            m_RootOfMaxCount?.SetActive(false);
        }
        // Outside review mode this undoes the switch-off above, and UpdateMaxPurchaseCount then
        // decides whether the pill shows. In review mode the label stays disabled, which makes
        // that method return before it shows the pill. Both steps must therefore come before
        // UpdateSoldOut.
        if (!DataManager.Instance.IsReviewMode)
        {
            if (m_LabelOfMaxCount != null) m_LabelOfMaxCount.Enabled = true;
        }
        UpdateIcon();
        UpdatePrice();
        if (m_LabelOfItemName != null) m_LabelOfItemName.Text = TextManager.Instance.GetBundleText(data.INDEX);
        UpdateSoldOut();
    }

    public override void UpdateIcon()
    {
        if (m_Data == null || m_SpriteOfIcon == null) return;
        SpriteManager.Instance.UpdateShopIcon(m_SpriteOfIcon, m_Data.INDEX, false);
        SpriteManager.Instance.UpdateMaxSize(m_SpriteOfIcon, kICON_SIZE);
    }

    public override void UpdatePrice()
    {
        if (m_Data == null) return;
        m_RootOfPayGem?.SetActive(true);
        if (m_LabelOfPricePayGem != null) m_LabelOfPricePayGem.Text = m_Data.PAYMENT.QTY.ToString(CultureInfo.InvariantCulture);
        if (m_SpriteOfPayIcon != null) SpriteManager.Instance.UpdateItem(m_SpriteOfPayIcon, m_Data.PAYMENT.ITEM_CODE, false);
    }

    public override void UpdateTag()
    {
        // Both tags go off first because a reused cell may still show those of its last row; a row
        // without a main reward stops there, untagged.
        m_RootOfBonusTag?.SetActive(false);
        m_RootOfBonusGem?.SetActive(false);
        if (m_Data?.MainReward is not { } main) return;
        if (m_Data.BONUS != 0)
        {
            // The extra quantity is a percentage of the main reward: BONUS 50 on a quantity of 300
            // gives 0.5 * 300 = 150, with "+50%" on the ribbon. A bonus hides any discount the row
            // also has.
            var bonus = m_Data.BONUS / 100f * main.QTY;
            if (m_LabelOfBonusGem != null)
                m_LabelOfBonusGem.Text = string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetBundleText(kSTRING_BONUS_GEM), bonus.ToString(CultureInfo.InvariantCulture));
            if (m_LabelOfBonusTag != null) m_LabelOfBonusTag.Text = string.Format(CultureInfo.InvariantCulture, kFORMAT_BONUS_PERCENT, m_Data.BONUS);
            m_RootOfBonusTag?.SetActive(true);
            m_RootOfBonusGem?.SetActive(true);
        }
        else if (m_Data.DISCOUNT_TAG != 0)
        {
            if (m_LabelOfBonusTag != null) m_LabelOfBonusTag.Text = string.Format(CultureInfo.InvariantCulture, kFORMAT_DISCOUNT_PERCENT, m_Data.DISCOUNT_TAG);
            m_RootOfBonusTag?.SetActive(true);
        }
    }

    public override void DisposeObject()
    {
        // The base clears the row and the purchase state before the cell goes back to the pool.
        base.DisposeObject();
        PoolManager.Instance.Push<UIShopItemSlot>(this);
    }
}
