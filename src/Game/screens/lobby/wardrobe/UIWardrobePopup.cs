/*
 * Works out which outfits of an episode's conditions are still missing, shows them with their
 * total price, and buys them in sequence. UpdateUI comes first: it keeps the conditions and fills
 * m_ListOfNeedCostume, which the price, the rows and the purchase all read. OnTouchPurchase checks
 * the total of each currency, then BuyNext sends one request at a time, each success starting the
 * next. When the queue is empty the wardrobe is notified and the popup closes; after a partial
 * failure UpdateUI runs again on the kept conditions.
 */
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// Sells together the outfits an episode needs and the player lacks: the lead dressed as the episode wants,
/// the missing items, their price per currency, and one touch that buys them all one after another.
/// </summary>
public partial class UIWardrobePopup : WLayer
{
    public const string kTEXT_DESC_ONE_FORMAT = "[{0}]\n{1}";
    public const string kTEXT_DESC_TWO_FORMAT = "[{0}], [{1}]\n{2}";
    public const string kTEXT_DESC_MANY_FORMAT = "[{0}], [{1}] …\n{2}";
    public const int kSTRING_DESC = 1535, kSTRING_NEED_GEM = 5008, kSTRING_PARTLY_BOUGHT = 1538;

    public Transform? m_RootOfCharacter;
    public List<CostumeIfDataFormat> m_ListOfFormat = new();
    public Label? m_LabelOfDesc, m_LabelOfPrice;
    public List<(Sprite Icon, Label Qty)> m_ListOfPrice = new();
    public UICharacterSlot? m_CharacterSlot;
    public TextureWidget? m_TextureOfPlace;
    public List<IfData> m_ListOfNeedCostume = new();
    private List<IfData> m_Conditions = new();
    /// <summary>
    /// Set by the template; without it UpdateUI can show only as many items as there are rows
    /// already.
    /// </summary>
    internal Func<SceneObject, CostumeIfDataFormat>? m_RowBuilder;

    public bool IsNeedItemMany => m_ListOfNeedCostume.Count > 1;

    public override void Initialization()
    {
        base.Initialization();
        m_CharacterSlot?.InitializeRevertDirection();
    }

    public void UpdateUI(List<IfData> list)
    {
        // The full list is kept, not just the missing items, so that OnPurchaseFailed can test
        // ownership again from the start.
        m_Conditions = list;
        var text = TextManager.Instance;
        // Takes the first character condition. With none the code is 0, and the character slot
        // below is left as it was.
        var character = list.Find(c => c.NEED_TYPE == IfData.kTYPE.Character)?.NEED_INDEX ?? 0;
        // FindAll returns a new list, so clearing it in DisposeObject leaves the caller's
        // conditions intact.
        m_ListOfNeedCostume = list.FindAll(c => c.NEED_TYPE == IfData.kTYPE.Clothes &&
                                                !DataManager.Instance.HasItemQty(c.NEED_INDEX, 1, false, UIShop.kNOTIFY.ShowShopPackage));
        if (m_LabelOfDesc != null && m_ListOfNeedCostume.Count > 0)
        {
            var names = m_ListOfNeedCostume.Select(c => text.GetBundleText(c.NEED_INDEX)).ToList();
            // The check above rules out zero names, so the last case means three or more: items A,
            // B and C read "[A], [B] …" with the description on the next line.
            m_LabelOfDesc.Text = names.Count switch
            {
                1 => string.Format(CultureInfo.InvariantCulture, kTEXT_DESC_ONE_FORMAT, names[0], text.GetBundleText(kSTRING_DESC)),
                2 => string.Format(CultureInfo.InvariantCulture, kTEXT_DESC_TWO_FORMAT, names[0], names[1], text.GetBundleText(kSTRING_DESC)),
                _ => string.Format(CultureInfo.InvariantCulture, kTEXT_DESC_MANY_FORMAT, names[0], names[1], text.GetBundleText(kSTRING_DESC)),
            };
        }
        // Must follow the assignment of m_ListOfNeedCostume, because GetPrices adds up that list.
        UpdatePrice();
        var costume = 0;
        var accessory = 0;
        // Goes through all clothes conditions, owned or missing, so the portrait wears the
        // complete outfit. If two conditions have the same item type the later one wins, and a
        // type that does not occur stays 0.
        foreach (var c in list)
        {
            if (c.NEED_TYPE != IfData.kTYPE.Clothes) continue;
            var type = TableManager.Instance.GetItemType(c.NEED_INDEX);
            if (type == ItemData.kTYPE.Costume) costume = c.NEED_INDEX;
            else if (type == ItemData.kTYPE.Object) accessory = c.NEED_INDEX;
        }
        if (m_TextureOfPlace != null) RoomArt.Place(m_TextureOfPlace, character);
        if (m_CharacterSlot != null && character != 0)
        {
            m_CharacterSlot.UpdateCharacterData(new VNCharacterData { CODE = character });
            m_CharacterSlot.UpdateCostume(character, costume, accessory);
            m_CharacterSlot.UpdateFaceTexture();
            m_CharacterSlot.CacheGameObject.SetActive(true);
        }
        // Hides the rows of an earlier call first; otherwise a refresh with fewer items would
        // leave old rows visible and LayoutRows would make room for them.
        foreach (var f in m_ListOfFormat) f.m_Root?.SetActive(false);
        // Rows are reused and added only when short: with three items the first two take the
        // template's rows and the third has one built.
        for (var i = 0; i < m_ListOfNeedCostume.Count; i++)
        {
            while (m_ListOfFormat.Count <= i && m_RowBuilder != null && m_RootOfCharacter != null) m_ListOfFormat.Add(m_RowBuilder(CacheGameObject));
            // Reached when no row could be built; the remaining items then get no row, but they
            // stay in the list that is priced and bought.
            if (i >= m_ListOfFormat.Count) break;
            var row = TableManager.Instance.GetClosetData(m_ListOfNeedCostume[i].NEED_INDEX);
            m_ListOfFormat[i].m_Root?.SetActive(true);
            if (row != null) m_ListOfFormat[i].UpdateUI(row);
            else m_ListOfFormat[i].UpdateUI(m_ListOfNeedCostume[i].NEED_INDEX);
        }
        // Has to come after the rows are switched on, since their number decides the spacing.
        LayoutRows();
    }

    /// <summary>What the missing items cost, added up per currency, in the order the currencies first appear.</summary>
    public List<ItemQtyData> GetPrices()
    {
        var sums = new List<ItemQtyData>();
        foreach (var c in m_ListOfNeedCostume)
        {
            var shop = TableManager.Instance.GetShopData(c.NEED_INDEX);
            if (shop == null)
            {
                WDebug.LogWarning($"wardrobe popup: item {c.NEED_INDEX} has no price row");
                continue;
            }
            var sum = sums.Find(s => s.ITEM_CODE == shop.PAYMENT.ITEM_CODE);
            // Starts each sum in a new object, so the additions never change the shop table's own
            // PAYMENT. Items costing 100 and 150 of one currency and 50 of another give two
            // entries, 250 and 50.
            if (sum == null) sums.Add(new ItemQtyData { ITEM_CODE = shop.PAYMENT.ITEM_CODE, QTY = shop.PAYMENT.QTY });
            else sum.QTY += shop.PAYMENT.QTY;
        }
        return sums;
    }

    private void UpdatePrice()
    {
        var prices = GetPrices();
        for (var i = 0; i < m_ListOfPrice.Count; i++)
        {
            var (icon, qty) = m_ListOfPrice[i];
            // Pairs beyond the number of currencies are hidden, so a single currency leaves only
            // the first pair showing.
            var shown = i < prices.Count;
            icon.SceneObject.SetActive(shown);
            qty.SceneObject.SetActive(shown);
            if (!shown) continue;
            SpriteManager.Instance.UpdateItem(icon, prices[i].ITEM_CODE, false, 44);
            qty.Text = prices[i].QTY.ToString(CultureInfo.InvariantCulture);
        }
        if (m_LabelOfPrice != null && prices.Count > 0) m_LabelOfPrice.Text = prices[0].QTY.ToString(CultureInfo.InvariantCulture);
        LayoutPrices(prices.Count);
    }

    public void OnTouchPurchase()
    {
        if (m_ListOfNeedCostume.Count == 0) return;
        // Every currency is checked before the first request goes out, so a shortage in the second
        // one cannot leave the first already spent. A shortage closes the popup, with a toast from
        // here only when the cash item is the one lacking.
        foreach (var price in GetPrices())
        {
            if (DataManager.Instance.HasItemQty(price.ITEM_CODE, price.QTY, true, UIShop.kNOTIFY.ShowShopPackage)) continue;
            if (price.ITEM_CODE == Constants.kITEM_CASH) PoolManager.Instance.Pop<UIToast>()?.Show(kSTRING_NEED_GEM, null, 0f, false);
            GameManager.Instance.Pop<UIWardrobePopup>();
            return;
        }
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.PURCHASE, 1f);
        // The last first, as the two-item popup always bought; every missing item is bought.
        var queue = new Stack<IfData>(m_ListOfNeedCostume);
        BuyNext(queue, 0);
    }

    /// <summary>
    /// Calls itself from the success callback, so no two purchases of a queue are in flight
    /// together. The second argument counts successes: with three items it runs with 0, 1 and 2,
    /// then with 3 on an empty queue, while a failure of the third item reports 2.
    /// </summary>
    private void BuyNext(Stack<IfData> queue, int bought)
    {
        if (queue.Count == 0)
        {
            GameManager.Instance.Notify<UIWardrobe>(UIWardrobe.kNOTIFY.UpdateCostumeSlot);
            GameManager.Instance.Pop<UIWardrobePopup>();
            return;
        }
        var item = queue.Pop();
        NetworkManager.Instance.ReqPurchase(item.NEED_INDEX, _ => BuyNext(queue, bought + 1), () => OnPurchaseFailed(bought));
    }

    /// <summary>A purchase failed part-way: what was bought stays bought; the player is told and the popup shows what is still missing.</summary>
    private void OnPurchaseFailed(int bought)
    {
        // Nothing was bought, so the list and prices on screen still hold and the popup stays open
        // for another try.
        if (bought == 0) return;
        PoolManager.Instance.Pop<UIToast>()?.Show(kSTRING_PARTLY_BOUGHT, null, 0f, false);
        GameManager.Instance.Notify<UIWardrobe>(UIWardrobe.kNOTIFY.UpdateCostumeSlot);
        // The reply can arrive after the popup has closed, hence the check. UpdateUI filters the
        // original conditions again, which drops the items now owned.
        if (Component.IsAlive(this)) UpdateUI(m_Conditions);
    }

    public override void OnEscapeEvent() => GameManager.Instance.Pop<UIWardrobePopup>();

    public override void DisposeObject()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
        m_ListOfNeedCostume.Clear();
        m_ListOfFormat.Clear();
        m_CharacterSlot?.CacheGameObject.SetActive(false);
        base.DisposeObject();
    }
}
