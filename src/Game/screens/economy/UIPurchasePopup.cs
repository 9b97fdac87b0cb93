/*
 * Asks the player to confirm one shop row and sends the purchase. UpdateUI must supply the row
 * first; it fills the labels and picks the normal or the payback form, and until then OnTouch does
 * nothing. OnTouch checks the balance, blocks further touches and sends the request; on success
 * the popup closes, then a costume is equipped or the purchase mail is opened through
 * OpenPurchaseMail. On failure the popup stays open and can be touched again.
 */
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// Confirms one shop row paid with an in-game item and buys it. Its payback form, for a costume or object already
/// owned, says how many gems come back instead.
/// </summary>
public partial class UIPurchasePopup : WLayer
{
    public const int kINDEX_POS_X = 43;
    public const int kSTRING_PAYBACK_DESC = 1155;
    public const int kSTRING_NONE_COSTUME_DESC = 1230;
    public const int kSTRING_NO_HAVE = 1238;
    public const int kSTRING_PURCHASE_SUCCESS = 5019;
    /// <summary>Said when the bought rewards wait in the mail box and no mail screen can show them here.</summary>
    public const int kSTRING_SENT_BY_MAIL = 1244;

    public Label? m_LabelOfTitle;
    public Sprite? m_SpriteOfIcon;
    public Label? m_LabelOfQty;
    public Sprite? m_SpriteOfPrice;
    public Label? m_LabelOfPrice;
    public Label? m_LabelOfText;
    public SceneObject? m_RootOfPurchase;
    public SceneObject? m_RootOfPrice;
    public Button? m_ButtonOfPurchase;
    public int m_SizeOfIconSprite = 180;
    public ShopData? m_ShopData;
    public bool m_IsPayback;
    /// <summary>
    /// Set from the moment the request goes out until it fails; a success closes the popup without
    /// clearing it.
    /// </summary>
    private bool m_IsPurchasing;

    /// <summary>The payback form is shown (the duplicate has a payback row).</summary>
    public bool IsPaybackForm => m_RootOfPrice is { ActiveSelf: false };

    public override void Initialization() => base.Initialization();

    public override void DisposeObject() => base.DisposeObject();

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
        GameManager.Instance.Pop<UIPurchasePopup>();
    }

    public void UpdateUI(ShopData data, bool isPayback)
    {
        m_ShopData = data;
        m_IsPayback = isPayback;
        UpdateLabel();
    }

    private void UpdateLabel()
    {
        if (m_ShopData?.MainReward is not { } main) return;
        var code = main.ITEM_CODE;
        // Closet data marks the item as a costume, whose icon is filed at its own code plus an
        // offset.
        var icon = TableManager.Instance.GetClosetData(code) != null ? code + Constants.kOFFSET_COSTUME_ICON : code;
        if (m_SpriteOfIcon != null) SpriteManager.Instance.UpdateItem(m_SpriteOfIcon, icon, true, m_SizeOfIconSprite);
        if (m_SpriteOfPrice != null) SpriteManager.Instance.UpdateItem(m_SpriteOfPrice, m_ShopData.PAYMENT.ITEM_CODE, false);
        if (m_LabelOfTitle != null) m_LabelOfTitle.Text = TextManager.Instance.GetBundleText(code);
        if (m_LabelOfQty != null) m_LabelOfQty.Text = main.QTY.ToString(CultureInfo.InvariantCulture);
        // Looks up a shop row by the item's own code; that row's PAYMENT.QTY is the amount given
        // back. Without such a row the normal form is shown even if payback was asked for.
        var payback = TableManager.Instance.GetShopData(code);
        if (m_IsPayback && payback != null)
        {
            if (m_LabelOfText != null)
                m_LabelOfText.Text = string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetBundleText(kSTRING_PAYBACK_DESC), payback.PAYMENT.QTY);
            m_RootOfPrice?.SetActive(false);
            if (m_RootOfPurchase != null) m_RootOfPurchase.Transform.LocalPosition = m_PurchaseHome;
            return;
        }
        m_RootOfPrice?.SetActive(true);
        // Makes room for the price. The template puts the price pill, 150 wide, at x -160 and the
        // button, 240 wide, at 0; measured from their centres the pill ends at -85 and the button
        // would start at -120. Moved by 43, it starts at -77.
        if (m_RootOfPurchase != null) m_RootOfPurchase.Transform.LocalPosition = m_PurchaseHome + new System.Numerics.Vector3(kINDEX_POS_X, 0, 0);
        if (m_LabelOfPrice != null) m_LabelOfPrice.Text = m_ShopData.PAYMENT.QTY.ToString(CultureInfo.InvariantCulture);
        if (m_LabelOfText != null) m_LabelOfText.Text = TextManager.Instance.GetBundleText(kSTRING_NONE_COSTUME_DESC);
    }

    /// <summary>Where the purchase button stands when centred; the template sets it.</summary>
    public System.Numerics.Vector3 m_PurchaseHome;

    public void OnTouch()
    {
        if (m_ShopData is not { } row || m_IsPurchasing) return;
        var pay = row.PAYMENT;
        // A payment code of 0 skips the balance check. Otherwise a short balance ends here with a
        // toast and a closed popup, and no request is sent.
        if (pay.ITEM_CODE != 0 && !DataManager.Instance.HasItemQty(pay.ITEM_CODE, pay.QTY, true, UIShop.kNOTIFY.ShowShopPackage))
        {
            SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
            PoolManager.Instance.Pop<UIToast>()?.Show(kSTRING_NO_HAVE, null, 0f, false);
            GameManager.Instance.Pop<UIPurchasePopup>();
            return;
        }
        m_IsPurchasing = true;
        if (m_ButtonOfPurchase != null) m_ButtonOfPurchase.Interactable = false;
        NetworkManager.Instance.ReqPurchase(row.INDEX, mailId =>
        {
            EventManager.Instance.PurchaseAppEvent(row);
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.PURCHASE, 1f);
            PoolManager.Instance.Pop<UIToast>()?.Show(kSTRING_PURCHASE_SUCCESS, null, 0f, false);
            // Closed before the shop is refreshed and before any mail popup opens, so this popup
            // is not left among them.
            GameManager.Instance.Pop<UIPurchasePopup>();
            GameManager.Instance.Notify<UIShop>(UIShop.kNOTIFY.UpdateExchangeSlot);
            var main = row.MainReward;
            // A costume is equipped at once and its mail is not opened, even when the reply names
            // one. Other rewards open the mail only if the row is not DIRECT and the reply gave an
            // id other than 0.
            if (main != null && TableManager.Instance.GetClosetData(main.ITEM_CODE) is { } closet)
                NetworkManager.Instance.ReqCostumeEquip(closet.CHAR_CODE, closet.INDEX, null);
            else if (!row.DIRECT && mailId != 0) OpenPurchaseMail(mailId);
            GameManager.Instance.Notify<UIWardrobe>(UIWardrobe.kNOTIFY.UpdateCostumeSlot);
        }, () =>
        {
            m_IsPurchasing = false;
            if (m_ButtonOfPurchase != null) m_ButtonOfPurchase.Interactable = true;
            PoolManager.Instance.Pop<UIToast>()?.Show(UIShopBaseSlot.kTEXT_PURCHASE_FAILED, null, 0f, false);
        });
    }

    /// <summary>
    /// The mail the purchase's reply named (not the newest, which may be another's): marked read, then shown in
    /// the mail popup; without the mail screens a toast says the rewards wait in the mail box.
    /// </summary>
    public static void OpenPurchaseMail(long mailId)
    {
        var mail = DataManager.Instance.UserData?.MAIL.Find(m => m.MAIL_ID == mailId);
        if (mail == null) return;
        if (Resources.LoadTemplate(Constants.kPREFAB_UI_MAIL_POPUP) == null)
        {
            PoolManager.Instance.Pop<UIToast>()?.Show(kSTRING_SENT_BY_MAIL, null, 0f, false);
            return;
        }
        NetworkManager.Instance.ReqOpenMail(mail, () =>
        {
            // Searched again because the list may have changed while the request was under way; if
            // the mail is gone, nothing opens.
            var opened = DataManager.Instance.UserData?.MAIL.Find(m => m.MAIL_ID == mailId);
            if (opened != null) UIMailPopup.Open(opened);
        });
    }
}
