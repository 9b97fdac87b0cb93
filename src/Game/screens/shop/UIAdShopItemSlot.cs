/*
 * Runs one advertisement-shop cell from display to purchase. UpdateData must come before UpdateUI,
 * which reads the stored type to choose the button and the texts and ends by refreshing the state.
 * A touch leads to Buy, directly for gems or after a watched video, and Buy sends two requests one
 * after the other. From then until Release, m_IsBuying makes the cell ignore touches.
 * DisposeObject clears the cell's data and returns it to the pool.
 */
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>An advertisement-shop cell: its row's offer of this period, free for a watched video or for gems at a shown discount.</summary>
public partial class UIAdShopItemSlot : WObject
{
    /// <summary>
    /// Invalid stands both for a cell not evaluated yet and for one whose period has ended. The
    /// time is tested last in UpdateState, so it also replaces SoldOut.
    /// </summary>
    public enum kSTATE { Invalid = 0, Valid = 1, SoldOut = 2 }

    public const int kSTRING_NEED_GEM = 1236;
    public const int kSTRING_SALE_PRICE = 1237;
    public const int kSTRING_SPECIAL_PRODUCT = 1241;
    public const int kSTRING_SALE_PRODUCT = 1242;
    /// <summary>
    /// The share taken off the struck-through price, as a fraction. The sale price is therefore 86
    /// percent of it: PriceBeforeSale turns 86 into 100, and 100 into 116 (from 116.28).
    /// </summary>
    public const float kFLOAT_SALE_PERSENT = 0.14f;

    public Label? m_LabelOfName;
    public Sprite? m_SpriteOfIcon;
    public Label? m_LabelOfQty;
    public SceneObject? m_ObjectOfFree;
    public SceneObject? m_ObjectOfGem;
    public Label? m_LabelOfGemPrice;
    public SceneObject? m_RootOfTag;
    public Label? m_LabelOfTag;
    public SceneObject? m_ObjectOfSoldOut;
    public Button? m_Button;
    public AdShopData? m_AdShopData;
    public ShopData? m_ShopData;
    public kSTATE m_State = kSTATE.Invalid;
    public AdShopData.kTYPE m_Type;
    private bool m_IsBuying;

    public void UpdateData(AdShopData data)
    {
        m_AdShopData = data;
        m_Type = data.TYPE;
    }

    /// <summary>
    /// When the shop row is not found, m_ShopData stays null, which makes the touch handler do
    /// nothing. The button choice has been made by then, but the texts, icon and state keep what
    /// they had.
    /// </summary>
    public void UpdateUI(int shopIndex)
    {
        m_ShopData = TableManager.Instance.GetShopData(shopIndex);
        m_ObjectOfFree?.SetActive(m_Type == AdShopData.kTYPE.Ad);
        m_ObjectOfGem?.SetActive(m_Type != AdShopData.kTYPE.Ad);
        if (m_ShopData == null) return;
        if (m_LabelOfName != null) m_LabelOfName.Text = TextManager.Instance.GetBundleText(m_ShopData.INDEX);
        var main = m_ShopData.MainReward;
        if (m_SpriteOfIcon != null && main != null) SpriteManager.Instance.UpdateItem(m_SpriteOfIcon, IconCode(main.ITEM_CODE), false);
        if (m_LabelOfQty != null)
            m_LabelOfQty.Text = string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetBundleText(kSTRING_OWNED),
                main == null ? 0 : DataManager.Instance.GetItemQty(main.ITEM_CODE));
        if (m_LabelOfTag != null) m_LabelOfTag.Text = TextManager.Instance.GetBundleText(m_Type == AdShopData.kTYPE.Ad ? kSTRING_SPECIAL_PRODUCT : kSTRING_SALE_PRODUCT);
        // The struck-through price is passed first and the real one second, so the bundle text has
        // to use {0} and {1} in that order.
        if (m_Type == AdShopData.kTYPE.Gem && m_LabelOfGemPrice != null)
            m_LabelOfGemPrice.Text = string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetBundleText(kSTRING_SALE_PRICE),
                PriceBeforeSale(m_ShopData.PAYMENT.QTY), m_ShopData.PAYMENT.QTY);
        UpdateState();
    }

    /// <summary>"Owned: {0}" under the offer's icon.</summary>
    public const int kSTRING_OWNED = 1243;

    /// <summary>Costumes and objects are drawn by their icon sprites.</summary>
    public static int IconCode(int itemCode) =>
        TableManager.Instance.GetItemType(itemCode) is ItemData.kTYPE.Costume or ItemData.kTYPE.Object ? itemCode + Constants.kOFFSET_COSTUME_ICON : itemCode;

    /// <summary>The price shown struck through: the sale price grown back by the sale's share, rounded half to even.</summary>
    public static string PriceBeforeSale(int qty) =>
        Math.Round((double)(qty / (1f - kFLOAT_SALE_PERSENT)), MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The advertisement row's INDEX is the position in the player's purchase list; an index
    /// outside that list leaves the cell as it was. The cover and the tag follow the purchase
    /// alone, while the end of the period changes only m_State.
    /// </summary>
    public void UpdateState()
    {
        if (m_AdShopData == null) return;
        var shop = DataManager.Instance.UserAdShopData;
        var i = m_AdShopData.INDEX;
        if (i < 0 || i >= shop.IS_PURCHASED.Count) return;
        var bought = shop.IS_PURCHASED[i];
        m_ObjectOfSoldOut?.SetActive(bought);
        m_RootOfTag?.SetActive(!bought);
        m_State = bought ? kSTATE.SoldOut : kSTATE.Valid;
        if (DataManager.Instance.ServerDT >= shop.RENEWAL_EDDT) m_State = kSTATE.Invalid;
    }

    /// <summary>
    /// The clock is read again here rather than relying on m_State, because the period can end
    /// while the cell is on display. The end moment itself no longer counts as valid.
    /// </summary>
    public bool IsValidProduct() => m_State != kSTATE.SoldOut && DataManager.Instance.ServerDT < DataManager.Instance.UserAdShopData.RENEWAL_EDDT;

    /// <summary>The first advertisement-shop row listing the offer; 999 when none does.</summary>
    public static int GetSlotIndex(int shopIndex)
    {
        // The result is a position in the table's list, which need not equal the INDEX that
        // UpdateState and Buy use.
        var rows = TableManager.Instance.GetAdShopData();
        for (var i = 0; i < rows.Count; i++)
            if (rows[i].SHOP_INDEX.Exists(p => p.INDEX == shopIndex)) return i;
        return 999;
    }

    public void OnTouchProductSlot()
    {
        // The row and the slot are copied to locals, so the callbacks below still have them if
        // DisposeObject clears the fields in the meantime.
        if (m_State == kSTATE.SoldOut || m_ShopData is not { } row || m_AdShopData is not { } slot || m_IsBuying) return;
        if (m_Type == AdShopData.kTYPE.Gem)
        {
            if (!IsValidProduct()) return;
            if (!DataManager.Instance.HasItemQty(row.PAYMENT.ITEM_CODE, row.PAYMENT.QTY, false, UIShop.kNOTIFY.ShowShopPackage))
            {
                PoolManager.Instance.Pop<UIToast>()?.Show(kSTRING_NEED_GEM, null, 0f, false);
                GameManager.Instance.Notify<UIShop>(UIShop.kNOTIFY.ShowShopPackage);
                return;
            }
            Buy(row, slot, false);
            return;
        }
        // Set before the video starts, since a second touch during it would otherwise begin
        // another one. The gem path needs no such step, as Buy sets the flag at once.
        m_IsBuying = true;
        AdManager.Instance.ShowRewardedVideo(state =>
        {
            if (AdManager.Instance.IsNotRewardState(state))
            {
                // Without this a video that was broken off would leave the cell deaf to touches
                // until it is disposed.
                m_IsBuying = false;
                return;
            }
            Buy(row, slot, true);
        });
    }

    // The cell's own row is sent with the slot purchase: the search by offer would send 999 for an offer
    // that no row lists, which the server refuses after the gems were taken.
    private void Buy(ShopData row, AdShopData slot, bool watched)
    {
        m_IsBuying = true;
        if (m_Button != null) m_Button.Interactable = false;
        // The slot request goes out only after the purchase has succeeded, and both requests share
        // Failed, so success and failure alike end in Release.
        NetworkManager.Instance.ReqPurchase(row.INDEX, _ =>
        {
            EventManager.Instance.PurchaseAppEvent(row);
            if (watched) SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.PURCHASE, 1f);
            NetworkManager.Instance.ReqPurchaseAdShop(slot.INDEX, () =>
            {
                Release();
                GameManager.Instance.Notify<UIShop>(UIShop.kNOTIFY.UpdateAdShopSlot);
                // Reads the purchase list again, so the cover can appear without a full UpdateUI.
                // A cell disposed in the meantime has no m_AdShopData, and the call returns at
                // once.
                UpdateState();
            }, Failed);
        }, Failed);
    }

    private void Failed()
    {
        Release();
        PoolManager.Instance.Pop<UIToast>()?.Show(UIShopBaseSlot.kTEXT_PURCHASE_FAILED, null, 0f, false);
    }

    private void Release()
    {
        m_IsBuying = false;
        if (m_Button != null) m_Button.Interactable = true;
    }

    /// <summary>
    /// Release is called here too, so a cell disposed in mid-purchase comes out of the pool with
    /// its button enabled and its flag down. m_Type and m_State keep their old values until the
    /// next UpdateData and UpdateState.
    /// </summary>
    public override void DisposeObject()
    {
        GameManager.Instance.Notify<UILobby>(UILobby.kNOTIFY.UpdateAdShopRedDot);
        m_AdShopData = null;
        m_ShopData = null;
        Release();
        PoolManager.Instance.Push<UIAdShopItemSlot>(this);
    }
}
