/*
 * Displays one exchange-shop row and opens its purchase popup. UpdateUI stores the row and its
 * main reward's item data first, because the partial updates after it read those two fields
 * together with the player's data. IsValidProduct decides whether the row can still be bought, and
 * both the sold-out cover and the touch handler ask it. The cell buys nothing itself: a touch
 * hands the row to the popup and notifies the shop.
 */
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>An exchange-shop cell: the reward, its price in pieces, what the player owns of it, the limit and the sold-out cover.</summary>
public partial class UIMissionExchangeSlot : WObject
{
    public const int kSIZE_OF_SPRITE_NOT_OWN = 20;
    public const int kSIZE_OF_SPRITE_OWN = 23;
    public const int kTEXT_ROUND_LIMIT = 1161;
    public const int kTEXT_ACCOUNT_LIMIT = 1162;
    /// <summary>"Owned {0}" beside the quantity held.</summary>
    public const int kTEXT_OWN_QTY = 1243;
    /// <summary>"{0}/{1} left today", for a row with only a daily limit.</summary>
    public const int kTEXT_DAILY_LIMIT = 1018;

    public Sprite? m_SpriteOfIcon;
    public Label? m_LabelOfName;
    public Sprite? m_SpriteOfPrice;
    public Label? m_LabelOfPrice;
    public SceneObject? m_RootOfOwnLabel;
    public Sprite? m_SpriteOfOwnCheck;
    public Label? m_LabelOfOwnQty;
    public SceneObject? m_RootOfMaxCount;
    public Label? m_LabelOfMaxCount;
    public SceneObject? m_RootOfSoldOut;
    public int m_SizeOfSpriteIcon = 150;
    public ShopData? m_Data;
    public ItemData? m_ItemData;

    /// <summary>
    /// Falls back to None while no item data is held, so the type checks below need no null test.
    /// </summary>
    private ItemData.kTYPE Type => m_ItemData?.ITEM_TYPE ?? ItemData.kTYPE.None;

    public void UpdateUI(ShopData data)
    {
        m_Data = data;
        m_ItemData = data.MainReward is { } main ? TableManager.Instance.GetItemData(main.ITEM_CODE) : null;
        // The padded sort order comes first so that sorting by name follows it: order 3 with index
        // 41 becomes 03_41. This holds up to 99, since 100_ would sort before 11_.
        CacheGameObject.Name = data.SORT_ORDER.ToString("00", CultureInfo.InvariantCulture) + "_" + data.INDEX;
        UpdateIcon();
        UpdateName();
        UpdatePrice();
        UpdateOwnItem();
        UpdateRoundCount();
        UpdateSoldOut();
        Show();
    }

    public void UpdateIcon()
    {
        if (m_Data?.MainReward is not { } main || m_SpriteOfIcon == null) return;
        // Costumes and objects are drawn from icon codes at a fixed offset from the item code, the
        // same rule as UIAdShopItemSlot.IconCode.
        var code = Type is ItemData.kTYPE.Costume or ItemData.kTYPE.Object ? main.ITEM_CODE + Constants.kOFFSET_COSTUME_ICON : main.ITEM_CODE;
        SpriteManager.Instance.UpdateItem(m_SpriteOfIcon, code, true, m_SizeOfSpriteIcon);
    }

    public void UpdateName()
    {
        if (m_Data == null || m_LabelOfName == null) return;
        // Goods, and rows without a main reward, are named by the shop row's own text; everything
        // else by the reward item's.
        var code = Type == ItemData.kTYPE.Goods || m_Data.MainReward == null ? m_Data.INDEX : m_Data.MainReward.ITEM_CODE;
        m_LabelOfName.Text = TextManager.Instance.GetBundleText(code);
    }

    public void UpdatePrice()
    {
        if (m_Data == null) return;
        if (m_SpriteOfPrice != null) SpriteManager.Instance.UpdateItem(m_SpriteOfPrice, m_Data.PAYMENT.ITEM_CODE, false);
        if (m_LabelOfPrice != null) m_LabelOfPrice.Text = m_Data.PAYMENT.QTY.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateOwnItem()
    {
        // The group is shown and both parts hidden first, since a pooled cell still carries the
        // previous row's choice. Without item data it stays that way.
        m_RootOfOwnLabel?.SetActive(true);
        m_LabelOfOwnQty?.SceneObject.SetActive(false);
        m_SpriteOfOwnCheck?.SceneObject.SetActive(false);
        if (m_ItemData == null) return;
        var owned = DataManager.Instance.GetItemQty(m_ItemData.ITEM_CODE);
        switch (Type)
        {
            case ItemData.kTYPE.Object or ItemData.kTYPE.Costume:
                if (m_SpriteOfOwnCheck == null) break;
                SpriteManager.Instance.UpdateCheckIcon(m_SpriteOfOwnCheck, owned > 0, owned > 0 ? kSIZE_OF_SPRITE_OWN : kSIZE_OF_SPRITE_NOT_OWN);
                m_SpriteOfOwnCheck.SceneObject.SetActive(true);
                break;
            case ItemData.kTYPE.Box:
                // The first box reward with a nonzero item code decides. If it is an Illust the
                // whole group is hidden; any other box keeps the group but shows neither check nor
                // count.
                var first = BoxRewards()?.Find(r => r.ITEM_CODE != 0);
                if (first != null && TableManager.Instance.GetItemType(first.ITEM_CODE) == ItemData.kTYPE.Illust) m_RootOfOwnLabel?.SetActive(false);
                break;
            default:
                if (m_LabelOfOwnQty == null) break;
                m_LabelOfOwnQty.Text = string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetBundleText(kTEXT_OWN_QTY), owned);
                m_LabelOfOwnQty.SceneObject.SetActive(true);
                break;
        }
    }

    /// <summary>
    /// Null when no item is held or no box entry matches, so callers go through the
    /// null-conditional operator.
    /// </summary>
    private List<ItemQtyData>? BoxRewards() =>
        m_ItemData == null ? null : TableManager.Instance.m_ListOfBoxRewardData.Find(b => b.ITEM_CODE == m_ItemData.ITEM_CODE)?.REWARD;

    /// <summary>
    /// A missing row, missing user data or a row without an entry counts as 0 purchases; comparing
    /// with true turns the null of the conditional chain into false.
    /// </summary>
    public int GetPurchasedCount() =>
        m_Data != null && DataManager.Instance.UserData?.PURCHASE_EXCHANGE?.TryGetValue(m_Data.INDEX, out var n) == true ? n : 0;

    public void UpdateRoundCount()
    {
        // A limit of 0 means there is none. The and binds tighter than the or, so the pill is
        // hidden for a missing row or when both limits are 0.
        if (m_Data == null || m_Data.MAX_PURCHASE == 0 && m_Data.DAILY_MAX_PURCHASE == 0)
        {
            m_RootOfMaxCount?.SetActive(false);
            return;
        }
        m_RootOfMaxCount?.SetActive(true);
        if (m_LabelOfMaxCount == null) return;
        if (m_Data.MAX_PURCHASE == 0)
        {
            // A row with only a daily limit counts against today's purchases, not against an overall limit of none.
            m_LabelOfMaxCount.Text = string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetBundleText(kTEXT_DAILY_LIMIT),
                DailyLeft(m_Data), m_Data.DAILY_MAX_PURCHASE);
            return;
        }
        var format = TextManager.Instance.GetBundleText(Type is ItemData.kTYPE.Costume or ItemData.kTYPE.Object ? kTEXT_ACCOUNT_LIMIT : kTEXT_ROUND_LIMIT);
        // Shows what is left, not what was bought: 2 purchases out of 5 give 3 and 5. The lower
        // bound keeps a count above the limit from showing a negative number.
        m_LabelOfMaxCount.Text = string.Format(CultureInfo.InvariantCulture, format, Math.Max(0, m_Data.MAX_PURCHASE - GetPurchasedCount()), m_Data.MAX_PURCHASE);
    }

    private static int DailyLeft(ShopData row) => DataManager.Instance.GetShopPurchaseLeft(row, NetworkManager.GetCurrentTime());

    public bool IsValidProduct()
    {
        if (m_Data == null) return false;
        // An overall limit decides alone: with 5 allowed, 4 purchases are valid and 5 are not, and
        // neither the daily limit nor the box contents are looked at.
        if (m_Data.MAX_PURCHASE != 0) return GetPurchasedCount() < m_Data.MAX_PURCHASE;
        if (m_Data.DAILY_MAX_PURCHASE != 0 && DailyLeft(m_Data) <= 0) return false;
        if (Type != ItemData.kTYPE.Box) return true;
        // A box that got this far is valid until the player holds the first Illust in it; a box
        // without one stays valid.
        var illust = BoxRewards()?.Find(r => TableManager.Instance.GetItemType(r.ITEM_CODE) == ItemData.kTYPE.Illust);
        return illust == null || !DataManager.Instance.HasItemQty(illust.ITEM_CODE, 1, false, UIShop.kNOTIFY.ShowShopPackage);
    }

    public void UpdateSoldOut()
    {
        var soldOut = !IsValidProduct();
        // A box whose picture the player already holds is covered too, but ownership never uncovers a row that is sold out.
        if (Type == ItemData.kTYPE.Box)
        {
            // Boxes are checked again because IsValidProduct returns before its own box test when
            // the row has an overall limit. The result can only turn to sold out here, never back.
            var last = BoxRewards()?.FindLast(r => TableManager.Instance.GetItemType(r.ITEM_CODE) == ItemData.kTYPE.Illust);
            if (last != null && DataManager.Instance.HasItemQty(last.ITEM_CODE, 1, false, UIShop.kNOTIFY.ShowShopPackage)) soldOut = true;
        }
        m_RootOfSoldOut?.SetActive(soldOut);
    }

    public void OnTouchPurchase()
    {
        // Validity is worked out afresh on each touch, since purchases may have changed after the
        // cell was drawn. The row is held in a local for the popup callback, which would otherwise
        // depend on a field that DisposeObject clears.
        if (!IsValidProduct() || m_Data is not { } row) return;
        if (UtilManagerExtension.IsDuplicateCostumeCheck(row)) return;
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.CHOICE, 1f);
        GameManager.Instance.Push<UIPurchasePopup>(popup => popup.UpdateUI(row, false), Constants.kPREFAB_UI_PURCHASE_POPUP);
        GameManager.Instance.Notify<UIShop>(UIShop.kNOTIFY.UpdateExchangeSlot);
    }

    /// <summary>
    /// With the row cleared IsValidProduct is false, so a touch on a pooled cell does nothing.
    /// Texts and sprites stay until the next UpdateUI replaces them.
    /// </summary>
    public override void DisposeObject()
    {
        m_Data = null;
        m_ItemData = null;
        PoolManager.Instance.Push<UIMissionExchangeSlot>(this);
    }
}
