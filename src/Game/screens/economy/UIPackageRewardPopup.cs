/*
 * Shows a queue of collected rewards as pages that a confirm touch turns. UpdateData sorts the
 * queue into goods, boxes by character and favour by character, then UpdateSlot opens the first
 * page. From there OnEscapeEvent drives a small state machine over m_State: goods, then a box's
 * contents and the favour effect of the same character if there is one, until no box is left and
 * the popup pops itself. Goods and boxes leave their collections once shown, so what remains
 * decides what comes next.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Reveals collected rewards that hold a package page by page: the goods, then each character's box
/// contents followed by that character's favour change; closing the last page also closes the mail popup.</summary>
public partial class UIPackageRewardPopup : WLayer
{
    public enum kSTATE { Item = 0, Box = 1, Favor = 2 }

    public const int kPER_ROW = 4;

    public Grid? m_Grid;
    public Queue<ItemQtyData> m_QueueOfRewardItem = new();
    public List<ItemQtyData> m_ListOfItem = new();
    public Dictionary<int, ItemQtyData> m_DicOfCostume = new();
    public Dictionary<int, ItemQtyData> m_DicOfFavor = new();
    public List<UIMailRewardSlot> m_ListOfRewardSlot = new();
    public int m_CharacterCode;
    public kSTATE m_State = kSTATE.Item;
    public Label? m_LabelOfPage;

    public override void Initialization()
    {
        base.Initialization();
        UIMailRewardSlot.CreatePool();
        m_CharacterCode = 0;
        m_State = kSTATE.Item;
    }

    public void UpdateData(Queue<ItemQtyData> queue)
    {
        m_QueueOfRewardItem = queue;
        SortData();
        UpdateSlot();
    }

    /// <summary>
    /// A code without item data counts as favour when it is a defined kCHARACTER value; other
    /// unknown codes, and item types other than Box and Goods, are passed over. Both dictionaries
    /// are written by key, so for a repeated character the last reward in the queue stands.
    /// </summary>
    public void SortData()
    {
        var tables = TableManager.Instance;
        foreach (var reward in m_QueueOfRewardItem)
        {
            var item = tables.GetItemData(reward.ITEM_CODE);
            if (item == null)
            {
                if (Enum.IsDefined(typeof(kCHARACTER), reward.ITEM_CODE)) m_DicOfFavor[reward.ITEM_CODE] = reward;
                continue;
            }
            if (item.ITEM_TYPE == ItemData.kTYPE.Box) m_DicOfCostume[item.CHAR_CODE] = reward;
            else if (item.ITEM_TYPE == ItemData.kTYPE.Goods) m_ListOfItem.Add(reward);
        }
    }

    /// <summary>
    /// Goods share one page, and their list is emptied once drawn, so the next call falls through
    /// to the boxes. Example: goods, boxes for characters A and B (A the lower code) and favour for
    /// A give the pages goods, box A, favour A, box B, then the popup closes.
    /// </summary>
    public void UpdateSlot()
    {
        ClearSlots();
        if (m_ListOfItem.Count > 0)
        {
            m_State = kSTATE.Item;
            foreach (var reward in m_ListOfItem) AddSlot(reward.ITEM_CODE, reward);
            m_ListOfItem.Clear();
        }
        else
        {
            m_State = kSTATE.Box;
            // Every character code a box names, lowest first, so no box is left on a page that cannot be passed.
            if (m_DicOfCostume.Count > 0) m_CharacterCode = m_DicOfCostume.Keys.Min();
            UpdateCharacterReward(kSTATE.Box);
        }
        Reposition();
    }

    private void AddSlot(int iconCode, ItemQtyData reward)
    {
        var slot = UIMailRewardSlot.Pop(m_Grid?.Transform);
        if (slot == null) return;
        slot.UpdateUI(reward, false, false);
        // The codes differ only for costume entries, where the caller has added
        // kOFFSET_COSTUME_ICON; the slot keeps the real reward and only its icon is swapped.
        if (iconCode != reward.ITEM_CODE) UIMailRewardSlot.UpdateIcon(slot.m_SpriteOfIcon, iconCode, UIMailRewardSlot.kICON_BOX);
        m_ListOfRewardSlot.Add(slot);
    }

    private void Reposition()
    {
        if (m_Grid == null) return;
        EconomyFrame.CentreRow(m_Grid, m_ListOfRewardSlot.Count, 0, kPER_ROW);
        m_Grid.Reposition();
        if (m_LabelOfPage != null)
            m_LabelOfPage.Text = DataHooks.GetBundleText(m_State == kSTATE.Box && m_BoxShown != null ? m_BoxShown.ITEM_CODE : kTEXT_OPENED);
    }

    public const int kTEXT_OPENED = 1948;
    /// <summary>The box whose contents the page shows, for its name on the plate.</summary>
    public ItemQtyData? m_BoxShown;

    public void UpdateCharacterReward(kSTATE state)
    {
        var tables = TableManager.Instance;
        switch (state)
        {
            case kSTATE.Box:
                ClearSlots();
                // With no box left, as after a queue of goods alone, this lookup fails and the
                // popup closes instead of showing an empty page.
                if (!m_DicOfCostume.TryGetValue(m_CharacterCode, out var box))
                {
                    GameManager.Instance.Pop<UIPackageRewardPopup>();
                    return;
                }
                m_BoxShown = box;
                foreach (var entry in tables.GetBoxRewardData(box.ITEM_CODE)?.REWARD ?? new List<ItemQtyData>())
                {
                    var icon = tables.GetClosetData(entry.ITEM_CODE) != null ? entry.ITEM_CODE + Constants.kOFFSET_COSTUME_ICON : entry.ITEM_CODE;
                    AddSlot(icon, entry);
                }
                // Removed once drawn, so that Count tells OnEscapeEvent how many boxes are still
                // to come.
                m_DicOfCostume.Remove(m_CharacterCode);
                Reposition();
                break;
            case kSTATE.Favor:
                if (m_DicOfFavor.TryGetValue(m_CharacterCode, out var favor))
                {
                    // Copied because the callback runs later and must remove this character's
                    // favour whatever m_CharacterCode holds by then.
                    var character = m_CharacterCode;
                    GameManager.Instance.Push<UIFavorEffect>(e =>
                    {
                        e.SetDisposeCallback(() =>
                        {
                            m_DicOfFavor.Remove(character);
                            // The popup may be gone before the effect is. If it lives, m_State is
                            // Favor, so this call opens the next box or closes the popup.
                            if (Component.IsAlive(this)) OnEscapeEvent();
                        });
                        e.UpdateUI(favor.ITEM_CODE, favor.QTY);
                    }, Constants.kPREFAB_UI_COMMON_FAVOR_EFFECT);
                    return;
                }
                OnEscapeEvent();
                break;
        }
    }

    public void OnTouchConfirm() => OnEscapeEvent();

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        switch (m_State)
        {
            case kSTATE.Item:
                UpdateSlot();
                break;
            case kSTATE.Box:
                // m_CharacterCode still names the box just shown, which is what ties a favour page
                // to its own box.
                if (m_DicOfFavor.ContainsKey(m_CharacterCode))
                {
                    m_State = kSTATE.Favor;
                    UpdateCharacterReward(kSTATE.Favor);
                }
                else if (m_DicOfCostume.Count > 0) UpdateSlot();
                else GameManager.Instance.Pop<UIPackageRewardPopup>();
                break;
            case kSTATE.Favor:
                if (m_DicOfCostume.Count > 0) UpdateSlot();
                else GameManager.Instance.Pop<UIPackageRewardPopup>();
                break;
        }
    }

    private void ClearSlots()
    {
        foreach (var slot in m_ListOfRewardSlot) slot.DisposeObject();
        m_ListOfRewardSlot.Clear();
    }

    public override void DisposeObject()
    {
        var gm = GameManager.Instance;
        if (gm.HasKey<UIMailPopup>()) gm.Pop<UIMailPopup>();
        gm.Notify<UIMail>(UIMail.kNOTIFY.Refresh);
        gm.Notify<UIWardrobe>(UIWardrobe.kNOTIFY.UpdateCostumeSlot);
        gm.Notify<UIRoom>(UIRoom.kNOTIFY.UpdateFavor);
        gm.Notify<UITopBar>(UITopBar.kNOTIFY.UpdateNewMail);
        // This is the queue object UpdateData was handed, not a copy, so the caller's queue is
        // emptied too.
        m_QueueOfRewardItem.Clear();
        m_ListOfItem.Clear();
        m_DicOfCostume.Clear();
        m_DicOfFavor.Clear();
        ClearSlots();
        base.DisposeObject();
    }
}
