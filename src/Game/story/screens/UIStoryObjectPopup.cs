/*
 * Fills the popup from one VNSelectPayData and turns a tap on the buy button into a purchase
 * request. UpdateUI must run first: it stores the data, then refreshes the object half and the
 * price half. Until then, as after DisposeObject, the buy handler returns at once. The shop row is
 * looked up by the needed item when the price is drawn and again on purchase. Both the close
 * button and the purchase callback close the popup through OnEscapeEvent.
 */
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Offers the object a story choice asks for: the item, how many the choice needs, its shop price, and a buy button.</summary>
public partial class UIStoryObjectPopup : WLayer
{
    public Label? m_LabelOfDesc;
    public Sprite? m_SpriteOfIcon;
    public Label? m_LabelOfQty;
    public Label? m_LabelOfObjectName;
    public Sprite? m_SpriteOfPay;
    public Label? m_LabelOfPrice;
    /// <summary>
    /// Text id of a format string that receives the price as {0} and the object's name as {1}.
    /// </summary>
    public int m_TextOfDesc = 1505;
    public VNSelectPayData? m_Data;

    public override void Initialization()
    {
        base.Initialization();
        UITitle.ApplyCommonAtlas(CacheGameObject);
    }

    public void UpdateUI(VNSelectPayData data)
    {
        m_Data = data;
        UpdateObject();
        UpdatePay();
    }

    private void UpdateObject()
    {
        if (m_Data == null) return;
        // NEED_INDEX serves as the item code for the icon, the text id for the name and, in
        // UpdatePay, the key of the shop row.
        if (m_SpriteOfIcon != null) SpriteManager.Instance.UpdateItem(m_SpriteOfIcon, m_Data.NEED_INDEX);
        if (m_LabelOfQty != null) m_LabelOfQty.Text = m_Data.NEED_QTY.ToString(CultureInfo.InvariantCulture);
        if (m_LabelOfObjectName != null) m_LabelOfObjectName.Text = TextManager.Instance.GetBundleText(m_Data.NEED_INDEX);
    }

    private void UpdatePay()
    {
        if (m_Data == null) return;
        var shop = TableManager.Instance.GetShopData(m_Data.NEED_INDEX);
        if (shop == null)
        {
            WDebug.LogError("UIStoryObjectPopup::UpdatePay - Not found shop data.");
            if (m_LabelOfPrice != null) m_LabelOfPrice.Text = "";
            m_SpriteOfPay?.SceneObject.SetActive(false);
            return;
        }
        // Undoes the hiding above, in case the popup showed an object without a shop row before
        // this one.
        m_SpriteOfPay?.SceneObject.SetActive(true);
        if (m_SpriteOfPay != null) SpriteManager.Instance.UpdateItem(m_SpriteOfPay, shop.PAYMENT.ITEM_CODE, size: 44);
        if (m_LabelOfPrice != null) m_LabelOfPrice.Text = shop.PAYMENT.QTY.ToString(CultureInfo.InvariantCulture);
        if (m_LabelOfDesc != null)
            m_LabelOfDesc.Text = string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetBundleText(m_TextOfDesc),
                shop.PAYMENT.QTY, TextManager.Instance.GetBundleText(m_Data.NEED_INDEX));
    }

    public void OnTouchPurchase()
    {
        if (m_Data == null) return;
        var shop = TableManager.Instance.GetShopData(m_Data.NEED_INDEX);
        // Nothing to buy without a shop row: the button only says so.
        if (shop == null)
        {
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.LOCKED, 1f);
            return;
        }
        // The item checked is the one paid with, not the object on offer: at a price of 50, the
        // player must hold 50 of the payment item.
        if (!DataManager.Instance.HasItemQty(shop.PAYMENT.ITEM_CODE, shop.PAYMENT.QTY, true, UIShop.kNOTIFY.ShowShopPackage))
        {
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.LOCKED, 1f);
            return;
        }
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.PURCHASE, 1f);
        NetworkManager.Instance.ReqPurchase(shop.INDEX, OnEscapeEvent);
    }

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
        GameManager.Instance.Pop<UIStoryObjectPopup>();
    }

    public override void DisposeObject()
    {
        m_Data = null;
        base.DisposeObject();
    }
}
