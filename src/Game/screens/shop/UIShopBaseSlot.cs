using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>An item-shop cell: the row's icon, price and purchase limit; a touch confirms and buys the row.</summary>
public abstract class UIShopBaseSlot : WObject
{
    public const int kDAILY_MAX_PURCHASE = 1018;
    public const int kMAX_PURCHASE = 1019;
    /// <summary>Said when a purchase did not go through.</summary>
    public const int kTEXT_PURCHASE_FAILED = 1311;

    public Sprite? m_SpriteOfIcon;
    public SceneObject? m_RootOfMaxCount;
    public Label? m_LabelOfMaxCount;
    public SceneObject? m_RootOfSoldOut;
    public Button? m_ButtonOfPurchase;
    public int m_TextOfPurchaseSuccess = 7033;
    public int m_TextOfPurchaseCheck = 1576;
    public int m_TextOfPurchaseButtonL = 999;
    public int m_TextOfPurchaseButtonR = 1025;
    public ShopData? m_Data;

    // Held from the confirmation until the reply, so a second tap cannot send the purchase again.
    private bool m_IsPurchasing;

    public bool IsPurchasing => m_IsPurchasing;

    public override void DisposeObject()
    {
        m_Data = null;
        m_IsPurchasing = false;
        if (m_ButtonOfPurchase != null) m_ButtonOfPurchase.Interactable = true;
    }

    public abstract void UpdateUI(ShopData data);

    public virtual void UpdatePrice() { }

    public virtual void UpdateTag() { }

    public virtual void UpdateIcon()
    {
        if (m_Data != null && m_SpriteOfIcon != null) SpriteManager.Instance.UpdateShopIcon(m_SpriteOfIcon, m_Data.INDEX, true);
    }

    /// <summary>The limit label, the tags, and the sold-out cover for a row with nothing left to buy.</summary>
    public void UpdateSoldOut()
    {
        UpdateMaxPurchaseCount();
        UpdateTag();
        m_RootOfSoldOut?.SetActive(m_Data != null && Left(m_Data) <= 0);
    }

    private static int Left(ShopData row) => DataManager.Instance.GetShopPurchaseLeft(row, NetworkManager.GetCurrentTime());

    public void UpdateMaxPurchaseCount()
    {
        if (m_Data == null || m_Data.MAX_PURCHASE == 0 && m_Data.DAILY_MAX_PURCHASE == 0)
        {
            m_RootOfMaxCount?.SetActive(false);
            return;
        }
        // The store-review rule may have switched the label off for this row.
        if (m_LabelOfMaxCount is { Enabled: false }) return;
        m_RootOfMaxCount?.SetActive(true);
        var limit = m_Data.MAX_PURCHASE != 0 ? m_Data.MAX_PURCHASE : m_Data.DAILY_MAX_PURCHASE;
        var format = TextManager.Instance.GetBundleText(m_Data.MAX_PURCHASE != 0 ? kMAX_PURCHASE : kDAILY_MAX_PURCHASE);
        if (m_LabelOfMaxCount != null) m_LabelOfMaxCount.Text = string.Format(CultureInfo.InvariantCulture, format, Math.Min(limit, Left(m_Data)), limit);
    }

    /// <summary>Names the cell's object by the row's order, which the grid sorts by.</summary>
    protected void NameBySortOrder(ShopData data) => CacheGameObject.Name = data.SORT_ORDER.ToString("000", CultureInfo.InvariantCulture) + "_" + data.INDEX;

    public void OnTouchPurchase()
    {
        if (m_Data is not { } row || m_IsPurchasing) return;
        if (row.PAYMENT.ITEM_CODE != 0 && !DataManager.Instance.HasItemQty(row.PAYMENT.ITEM_CODE, row.PAYMENT.QTY, true, UIShop.kNOTIFY.ShowShopPackage)) return;
        // An owned costume or object is offered again only through the payback form, which says what comes back.
        if (UtilManagerExtension.IsDuplicateCostumeCheck(row)) return;
        var popup = PoolManager.Instance.Pop<UIPopUp>();
        if (popup == null) return;
        var message = string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetBundleText(m_TextOfPurchaseCheck),
            row.PAYMENT.QTY, TextManager.Instance.GetBundleText(row.INDEX));
        popup.MainStringText(message);
        popup.LeftButtonLocalSetting(m_TextOfPurchaseButtonL, 0, null);
        popup.RightButtonBundleSetting(m_TextOfPurchaseButtonR, 1, () => Purchase(row));
        popup.Show();
    }

    private void Purchase(ShopData row)
    {
        if (m_IsPurchasing) return;
        m_IsPurchasing = true;
        if (m_ButtonOfPurchase != null) m_ButtonOfPurchase.Interactable = false;
        NetworkManager.Instance.ReqPurchase(row.INDEX, mailId =>
        {
            Release();
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.PURCHASE, 1f);
            PoolManager.Instance.Pop<UIToast>()?.Show(m_TextOfPurchaseSuccess, null, 0f, false);
            if (m_Data == row) UpdateSoldOut();
            EventManager.Instance.PurchaseAppEvent(row);
            if (row.MainReward is { } main && TableManager.Instance.GetItemType(main.ITEM_CODE) == ItemData.kTYPE.Costume)
                GameManager.Instance.Notify<UIWardrobe>(UIWardrobe.kNOTIFY.UpdateCostumeSlot);
            if (mailId != 0) UIPurchasePopup.OpenPurchaseMail(mailId);
        }, () =>
        {
            Release();
            PoolManager.Instance.Pop<UIToast>()?.Show(kTEXT_PURCHASE_FAILED, null, 0f, false);
        });
    }

    private void Release()
    {
        m_IsPurchasing = false;
        if (m_ButtonOfPurchase != null) m_ButtonOfPurchase.Interactable = true;
    }
}
