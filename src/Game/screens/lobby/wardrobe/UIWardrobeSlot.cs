/*
 * Builds one closet cell and keeps its look in step with an item's ownership and worn state. Build
 * creates the widgets under a grid and connects the touch; UpdateData then binds a closet row and
 * refreshes the cover, the marks and the selection. Selection reaches the outside through
 * CostumeChangedEvent, raised by a touch or by binding a worn item. The cell never deselects its
 * neighbours, so that is up to the listener, through SetToggle.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One closet cell: the item's picture, covered when not owned, marked when worn, tagged for favour or a memory.</summary>
public class UIWardrobeSlot : WObject
{
    public const string kDEFAULT_COSTUME_BG = "wardrobe_slot";
    public const string kEQUIP_COSTUME_BG = "wardrobe_slot_equip";

    public Sprite? m_SpriteOfBG;
    public Sprite? m_SpriteOfIcon;
    public bool m_Toggle;
    public SceneObject? m_RootOfSelected;
    public SceneObject? m_RootOfDisable;
    public SceneObject? m_RootOfEquip;
    public SceneObject? m_RootOfGiftTag;
    public SceneObject? m_RootOfFavorTag;
    public ClosetData? m_Data;

    /// <summary>Raised when this cell becomes the selected one.</summary>
    public event Action<UIWardrobeSlot>? CostumeChangedEvent;

    public bool IsActive => m_Toggle;

    /// <summary>
    /// Subscribe to CostumeChangedEvent before calling this, because a worn item raises it from
    /// here. A null row leaves the cell unchanged.
    /// </summary>
    public void UpdateData(ClosetData? row)
    {
        if (row == null) return;
        // Stored before the two update calls below, which read it and return at once when it is
        // null.
        m_Data = row;
        if (m_SpriteOfIcon != null) SpriteManager.Instance.UpdateItem(m_SpriteOfIcon, row.INDEX, false, kICON);
        m_RootOfFavorTag?.SetActive(row.REWARD > 0);
        // The tag shows when at least one Memory direction in the returned list names this item as
        // its required payment.
        m_RootOfGiftTag?.SetActive(StoryManager.Instance.GetDirectionDatas(DirectionData.kTYPE.Memory, true).Exists(d => d.PAY.NEED_INDEX == row.INDEX));
        UpdateSlotState();
        UpdateEquipSlot();
        Show();
    }

    /// <summary>
    /// Refreshes the cover, the worn mark and the background colour without touching the selection
    /// or raising an event, so it can be called again whenever ownership or wear changes.
    /// </summary>
    public void UpdateSlotState()
    {
        if (m_Data == null) return;
        m_RootOfDisable?.SetActive(!UIWardrobe.IsOwned(m_Data));
        var worn = UIWardrobe.IsWorn(m_Data);
        m_RootOfEquip?.SetActive(worn);
        if (m_SpriteOfBG != null) m_SpriteOfBG.Color = worn ? Palette.Amber : Palette.Paper;
    }

    /// <summary>
    /// Makes the selection follow what is worn: a worn item becomes selected and is announced
    /// without the touch sound, and any other is deselected silently.
    /// </summary>
    public void UpdateEquipSlot()
    {
        if (m_Data == null) return;
        var worn = UIWardrobe.IsWorn(m_Data);
        SetToggle(worn);
        if (worn) CostumeChangedEvent?.Invoke(this);
    }

    /// <summary>
    /// Raises no event, so a listener can switch other cells off from inside CostumeChangedEvent
    /// without starting a loop.
    /// </summary>
    public void SetToggle(bool on)
    {
        m_Toggle = on;
        m_RootOfSelected?.SetActive(on);
    }

    public void OnTouchSlot()
    {
        // A second touch on the selected cell does nothing, so listeners are not told twice. The
        // toggle is set before the event, so they already see IsActive as true.
        if (m_Toggle) return;
        SetToggle(true);
        CostumeChangedEvent?.Invoke(this);
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
    }

    public override void DisposeObject()
    {
        m_Data = null;
        // Drops the subscribers, so the discarded cell no longer holds references to them.
        CostumeChangedEvent = null;
        // Out of its grid at once: the grid lays out before the end of the frame removes it.
        CacheGameObject.SetActive(false);
        Destroy(CacheGameObject);
    }

    // ---- the cell ----

    public const float kCELL_W = 150, kCELL_H = 176;
    private const int kICON = 112;

    internal static UIWardrobeSlot Build(SceneObject grid)
    {
        var cell = UIWidgets.Group(grid, "Closet");
        var slot = cell.AddComponent<UIWardrobeSlot>();
        // One depth behind the frame and 14 units larger each way (146 by 172 against 132 by 158),
        // so it shows as a 7-unit gold border around it.
        var selected = LobbyWidgets.Common(cell, "Selected", "bt_gold", kCELL_W - 4, kCELL_H - 4, 19, Vector2.Zero, true);
        slot.m_RootOfSelected = selected.SceneObject;
        var frame = LobbyWidgets.Common(cell, "Frame", "bt_white", kCELL_W - 18, kCELL_H - 18, 20, Vector2.Zero, true);
        slot.m_SpriteOfBG = frame;
        LobbyWidgets.Touch(frame, slot.OnTouchSlot);
        slot.m_SpriteOfIcon = UIWidgets.Child<Sprite>(frame.SceneObject, "Icon", s => { s.Width = kICON; s.Height = kICON; s.Depth = 21; s.Transform.LocalPosition = new Vector3(0, 6, 0); });
        // Veil and lock share this group, so UpdateSlotState covers or uncovers the cell with one
        // SetActive.
        var cover = UIWidgets.Group(frame.SceneObject, "Disable");
        // The frame's own shape, darkened, so the veil keeps its rounded corners.
        var veil = LobbyWidgets.Common(cover, "Veil", "bt_white", kCELL_W - 18, kCELL_H - 18, 22, Vector2.Zero, true);
        veil.Color = Palette.Night;
        veil.Alpha = 0.45f;
        LobbyWidgets.Art(cover, "Lock", "icon_lock_small", 36, 36, 23, new Vector2(kCELL_W / 2 - 34, -kCELL_H / 2 + 34));
        slot.m_RootOfDisable = cover;
        // The worn mark, the two tags and the lock each take a different corner, so they can show
        // together. This one sits top right at (45, 58).
        slot.m_RootOfEquip = LobbyWidgets.Common(frame.SceneObject, "Equip", "icon_able", 38, 38, 24, new Vector2(kCELL_W / 2 - 30, kCELL_H / 2 - 30)).SceneObject;
        slot.m_RootOfFavorTag = LobbyWidgets.Art(frame.SceneObject, "FavorTag", "icon_heart", 34, 34, 24, new Vector2(-kCELL_W / 2 + 30, kCELL_H / 2 - 30)).SceneObject;
        slot.m_RootOfGiftTag = LobbyWidgets.Art(frame.SceneObject, "GiftTag", "icon_story", 34, 34, 24, new Vector2(-kCELL_W / 2 + 30, -kCELL_H / 2 + 30)).SceneObject;
        return slot;
    }
}
