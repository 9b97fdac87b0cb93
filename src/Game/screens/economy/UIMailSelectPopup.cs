/*
 * Lets the player choose from one select box and keeps the choices by mail id in a static
 * dictionary. UIMailPopup pushes one popup per box, calls UpdateUI and waits for it to close.
 * Cells ask CanMoreSelect through CheckResult before they mark themselves, and OnTouch accepts
 * once enough are marked. Initialization has to load the table before UpdateUI looks a box up.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>A select box of a mail: its offered rewards, of which the player marks exactly the box's number;
/// the choices are kept per mail for the collect request.</summary>
public partial class UIMailSelectPopup : WLayer
{
    public enum kNOTIFY { CanMoreSelect = 0 }

    public const int kTEXT_CHOOSE_MORE = 7006;
    public const int kTEXT_NO_MORE_CHOICE = 7007;
    public const string kTABLE = "Scripts/SELECTITEM";
    public const int kPER_ROW = 4;

    public Label? m_LabelOfTitle;
    public Label? m_LabelOfMessage;
    public Grid? m_Grid;
    public ScrollView? m_ScrollView;
    public List<UIMailRewardSlot> m_List = new();
    public long m_MailID;
    public SelectItemData? m_SelectItemData;
    public List<SelectItemData> m_ListOfSelectItemData = new();

    /// <summary>
    /// Static because it has to outlive each popup: several boxes and mails add to it during one
    /// collect, and UIMailPopup.OnTouch clears it before the next.
    /// </summary>
    public static Dictionary<long, List<ItemQtyData>> m_DictionaryOfSelectItems = new();

    public static Dictionary<long, List<ItemQtyData>> GetSelectedItems() => m_DictionaryOfSelectItems;

    public static void Clear() => m_DictionaryOfSelectItems.Clear();

    public override void Initialization()
    {
        base.Initialization();
        UIMailRewardSlot.CreatePool();
        m_ListOfSelectItemData = TableManager.ParseTable<SelectItemData>(kTABLE, TableManager.LoadText(kTABLE));
    }

    public void UpdateUI(long mailId, int itemCode)
    {
        m_MailID = mailId;
        m_SelectItemData = m_ListOfSelectItemData.Find(r => r.INDEX == itemCode);
        // Without a row there is nothing to offer, so the popup closes as if the player had backed
        // out, which cancels the collect.
        if (m_SelectItemData == null)
        {
            OnEscapeEvent();
            return;
        }
        foreach (var offer in m_SelectItemData.REWARD_LIST)
        {
            var slot = UIMailRewardSlot.Pop(m_Grid?.Transform);
            if (slot == null) continue;
            // Each cell gets its own ItemQtyData, so adding quantities in OnTouch leaves the table
            // row as it was.
            slot.UpdateUI(new ItemQtyData { ITEM_CODE = offer.ITEM_CODE, QTY = offer.QTY }, false, true);
            slot.CacheGameObject.Name = "Offer_" + m_List.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            m_List.Add(slot);
        }
        if (m_Grid != null)
        {
            EconomyFrame.CentreRow(m_Grid, m_List.Count, 0, kPER_ROW);
            m_Grid.Reposition();
        }
        m_ScrollView?.ResetPosition();
        if (m_LabelOfTitle != null) m_LabelOfTitle.Text = DataHooks.GetBundleText(itemCode);
        if (m_LabelOfMessage != null) m_LabelOfMessage.Text = DataHooks.GetBundleText(m_SelectItemData.DESC_STRING);
    }

    /// <summary>
    /// Asked before the new mark is set, hence the strict comparison: with SELECT_QTY 2, one marked
    /// cell allows another and two do not.
    /// </summary>
    public bool CanMoreSelect() => m_SelectItemData != null && m_List.Count(s => s.IsSelected()) < m_SelectItemData.SELECT_QTY;

    public override bool CheckResult(Enum value) => value is kNOTIFY.CanMoreSelect && CanMoreSelect();

    public List<ItemQtyData> GetCurrentSelectedItems() =>
        m_List.Where(s => s.IsSelected()).Select(s => s.GetData()).OfType<ItemQtyData>().ToList();

    public void OnTouch()
    {
        if (m_SelectItemData == null) return;
        var chosen = GetCurrentSelectedItems();
        // CanMoreSelect stops marking at SELECT_QTY, so passing this test means exactly that
        // number.
        if (chosen.Count < m_SelectItemData.SELECT_QTY)
        {
            var text = DataHooks.GetBundleText(kTEXT_CHOOSE_MORE).Replace("{0}", m_SelectItemData.SELECT_QTY.ToString(System.Globalization.CultureInfo.InvariantCulture));
            PoolManager.Instance.Pop<UIToast>()?.Show(text, null, 0f);
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.LOCKED, 1f);
            return;
        }
        if (m_DictionaryOfSelectItems.TryGetValue(m_MailID, out var list))
        {
            // A second box of the same mail: the same item adds up.
            foreach (var item in chosen)
            {
                // Merged by code: 1 kept from the first box and 2 chosen now become one entry of
                // 3.
                var same = list.Find(e => e.ITEM_CODE == item.ITEM_CODE);
                if (same != null) same.QTY += item.QTY;
                else list.Add(item);
            }
        }
        else m_DictionaryOfSelectItems[m_MailID] = chosen;
        // Closed after the choices are stored, because closing lets the waiting routine go on to
        // the next box or the request.
        GameManager.Instance.Pop<UIMailSelectPopup>();
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
    }

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
        // Sent before the Pop, so that the mail popup is marked as cancelled by the time the
        // closing ends its wait.
        GameManager.Instance.Notify<UIMailPopup>(UIMailPopup.kNOTIFY.Cancel);
        GameManager.Instance.Pop<UIMailSelectPopup>();
    }

    public override void DisposeObject()
    {
        m_SelectItemData = null;
        // The cells belong to the shared pool and are returned before the popup itself goes.
        foreach (var slot in m_List) slot.DisposeObject();
        m_List.Clear();
        base.DisposeObject();
    }
}
