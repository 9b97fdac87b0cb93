/*
 * Shows one owned gift in a lead's room and sends it to that lead when tapped. UpdateUI binds the
 * item and the lead, and the gift's state for that pair decides the shade and what a tap does.
 * After a successful send the callback notifies the room and the rooms page, plays the favour
 * effect and re-reads the count. When the count reaches zero the slot asks UIRoomInfo for a
 * refresh, which disposes the slots and builds the list again.
 */
using System.Globalization;
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>A gift the player owns in a lead's room: its icon and count, shaded when it is not for this lead.</summary>
public class UIGiftSlot : WObject
{
    public const int kTEXT_GIVE_DUPLICATE = 5013;
    public const int kTEXT_GIVE_INVALID = 5014;
    public const int kMAX_CELL_SIZE = 84;

    public Sprite? m_Sprite;
    public Label? m_Label;
    public Label? m_LabelOfName;
    public SceneObject? m_RootOfDisable;
    public int m_CharacterIndex;
    public ItemQtyData? m_Data;
    private UIRoomInfo? m_Room;

    public void UpdateUI(ItemQtyData data, int characterIndex)
    {
        m_Data = data;
        m_CharacterIndex = characterIndex;
        if (m_Sprite != null) SpriteManager.Instance.UpdateItem(m_Sprite, data.ITEM_CODE, true, kMAX_CELL_SIZE);
        if (m_LabelOfName != null) m_LabelOfName.Text = TextManager.Instance.GetBundleText(data.ITEM_CODE);
        UpdateQty();
        UpdateState();
        UpdateName();
        Show();
    }

    /// <summary>
    /// A count of zero is not drawn: the refresh it asks for disposes this slot, so code that runs
    /// after this call must allow for m_Data being null.
    /// </summary>
    public void UpdateQty()
    {
        if (m_Data == null) return;
        if (m_Data.QTY != 0)
        {
            if (m_Label != null) m_Label.Text = m_Data.QTY.ToString(CultureInfo.InvariantCulture);
            return;
        }
        GameManager.Instance.Notify<UIRoomInfo>(UIRoomInfo.kNOTIFY.Refresh);
    }

    /// <summary>
    /// Worked out on each read, so it follows the player's data without rebinding the slot; no data
    /// counts as InvalidItem.
    /// </summary>
    public DataManager.kGIFT_STATE State => m_Data == null ? DataManager.kGIFT_STATE.InvalidItem
        : DataManager.Instance.IsUsableGiftItem(m_Data.ITEM_CODE, m_CharacterIndex);

    /// <summary>
    /// A Duplicate gift stays unshaded; the player learns of it from the toast in OnTouch.
    /// </summary>
    public void UpdateState() =>
        m_RootOfDisable?.SetActive(State is DataManager.kGIFT_STATE.InvalidItem or DataManager.kGIFT_STATE.InvalidTarget);

    public void UpdateName()
    {
        if (m_Data == null) return;
        var item = TableManager.Instance.GetItemData(m_Data.ITEM_CODE);
        // A missing item row does not equal Player, so such a gift gets the P_ prefix.
        CacheGameObject.Name = (item?.CHAR_CODE == (int)kCHARACTER.Player ? "C_" : "P_") + m_Data.ITEM_CODE.ToString(CultureInfo.InvariantCulture);
    }

    public void OnTouch()
    {
        if (m_Data == null) return;
        if (!DataManager.Instance.HasItemQty(m_Data.ITEM_CODE, 1, false, UIShop.kNOTIFY.ShowShopPackage))
        {
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.LOCKED, 1f);
            return;
        }
        switch (State)
        {
            case DataManager.kGIFT_STATE.Duplicate: Toast(kTEXT_GIVE_DUPLICATE); break;
            case DataManager.kGIFT_STATE.InvalidTarget: Toast(kTEXT_GIVE_INVALID); break;
            case DataManager.kGIFT_STATE.Usable: SendGift(); break;
        }
    }

    private static void Toast(int code) => PoolManager.Instance.Pop<UIToast>()?.Show(code, null, 0f, false);

    public void SendGift()
    {
        if (m_Data == null) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        // Held in locals because the slot may be disposed, which nulls m_Data, before the reply
        // arrives. The callback then still knows which gift went to whom.
        var data = m_Data;
        var character = m_CharacterIndex;
        NetworkManager.Instance.ReqSendGift(data.ITEM_CODE, character, () => SendGiftCallback(data, character));
    }

    private void SendGiftCallback(ItemQtyData data, int character)
    {
        var gm = GameManager.Instance;
        gm.Notify<UIRoomInfo>(UIRoomInfo.kNOTIFY.UpdateMemory);
        gm.Notify<UIRoom>(UIRoom.kNOTIFY.UpdateFavor);
        // An item without a table row shows a favour gain of 0.
        var favor = TableManager.Instance.GetItemData(data.ITEM_CODE)?.FAVOR ?? 0;
        gm.Push<UIFavorEffect>(e => e.UpdateUI(character, favor), Constants.kPREFAB_UI_COMMON_FAVOR_EFFECT);
        // The merge may have replaced the item entry: read the count the player holds now.
        var held = DataManager.Instance.UserData?.ITEM.Find(r => r.ITEM_CODE == data.ITEM_CODE);
        if (held != null && held != m_Data && m_Data != null) m_Data = held;
        // No entry left means none are held; the zero makes UpdateQty below ask for a refresh
        // instead of writing a count.
        if (held == null && m_Data != null) m_Data.QTY = 0;
        if (m_Data != null && CacheGameObject != null)
        {
            // State goes first, since UpdateQty can end with this slot disposed.
            UpdateState();
            UpdateQty();
        }
    }

    /// <summary>
    /// Returns false with nothing hidden if the gift has no story row or the story cannot be
    /// entered. The lobby and the room are hidden only after entry succeeds.
    /// </summary>
    public bool PlayGiftEpisode(ItemData gift)
    {
        var row = StoryManager.Instance.GetGiftDirectionData(gift.ITEM_CODE);
        if (row == null || !StoryManager.Instance.EnterGiftStory(row)) return false;
        GameManager.Instance.Hide<UILobby>();
        GameManager.Instance.Hide<UIRoomInfo>();
        return true;
    }

    public override void DisposeObject()
    {
        m_Data = null;
        // Out of its grid at once: the grid lays out before the end of the frame removes it.
        CacheGameObject.SetActive(false);
        Destroy(CacheGameObject);
    }

    // ---- the cell ----

    public const float kCELL_W = 120, kCELL_H = 150;

    internal static UIGiftSlot Build(SceneObject grid, UIRoomInfo room)
    {
        var cell = UIWidgets.Group(grid, "Gift");
        var slot = cell.AddComponent<UIGiftSlot>();
        slot.m_Room = room;
        // The frame covers y -40 to 68 (14 plus or minus 54), which leaves room below for the 26
        // high name centred at -58, whose top edge is -45.
        var frame = LobbyWidgets.Common(cell, "Frame", "bt_white", 108, 108, 20, new Vector2(0, 14), true);
        LobbyWidgets.Touch(frame, slot.OnTouch);
        slot.m_Sprite = UIWidgets.Child<Sprite>(frame.SceneObject, "Icon", s => { s.Width = kMAX_CELL_SIZE; s.Height = kMAX_CELL_SIZE; s.Depth = 21; });
        var count = LobbyWidgets.Common(frame.SceneObject, "CountPlate", "toast_bg", 46, 30, 22, new Vector2(34, -40), true);
        slot.m_Label = LobbyWidgets.Text(count.SceneObject, "Count", 0, 20, Palette.Paper, 23, Vector2.Zero);
        slot.m_LabelOfName = LobbyWidgets.Text(cell, "Name", 0, 19, Palette.Ink, 21, new Vector2(0, -58));
        slot.m_LabelOfName.Overflow = LabelOverflow.ShrinkContent;
        slot.m_LabelOfName.Width = kCELL_W - 6; slot.m_LabelOfName.Height = 26;
        // Depth 24 lays the shade over the icon (21), the count plate (22) and the count (23).
        var shade = LobbyWidgets.Common(frame.SceneObject, "Disable", "bg_dim", 104, 104, 24, Vector2.Zero, true);
        shade.Alpha = 0.5f;
        slot.m_RootOfDisable = shade.SceneObject;
        return slot;
    }
}
