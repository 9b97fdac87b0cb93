/*
 * Shows one episode row of a lead's room and starts it when tapped. Two kinds share the cell and
 * unlock differently: a gift episode is open once the player has a story record for it, while a
 * memory needs its item owned and its conditions met. UpdateUI draws the fixed parts, and Refresh
 * then sets the lock, shade, check mark and red dot from the player's current data. A tap repeats
 * the same checks before it enters the story, and only a successful entry hides the lobby and
 * closes the room.
 */
using System.Globalization;
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>A lead's gift or memory episode in the room: its picture and title, what it needs, and whether it can be played.</summary>
public class UIMemorySlot : WObject
{
    // The shop's tabs hold 1254, 1257 and 1258.
    public const int kSTRING_NEED_ITEM = 1264;
    public const int kSTRING_NEED_CLEAR_FORMAT = 1265;
    public const int kSTRING_NEED_CLEAR = 1266;

    public TextureWidget? m_SpriteOfBG;
    public Label? m_LabelOfTitle;
    public Sprite? m_SpriteOfItem;
    public Sprite? m_SpriteOfState;
    public Label? m_LabelOfDisable;
    public SceneObject? m_RootOfRedDot;
    public SceneObject? m_RootOfLock;
    public SceneObject? m_RootOfDisable;
    public DirectionData? m_Data;

    private bool IsMemory => m_Data?.TYPE == DirectionData.kTYPE.Memory;

    /// <summary>
    /// At least one item is asked for, even when NEED_QTY is 0. A row whose NEED_INDEX is 0 names
    /// no item and counts as not owned.
    /// </summary>
    private bool OwnsItem => m_Data != null && m_Data.PAY.NEED_INDEX != 0 &&
                             DataManager.Instance.HasItemQty(m_Data.PAY.NEED_INDEX, Math.Max(1, m_Data.PAY.NEED_QTY), false, UIShop.kNOTIFY.ShowShopPackage);

    /// <summary>
    /// Looked up afresh on each read by the episode's INDEX; null means no row, no user data or no
    /// entry. For a gift episode, having an entry at all is what unlocks it.
    /// </summary>
    private GiftStoryData? Record => m_Data == null ? null : DataManager.Instance.UserData?.GIFT_STORY.Find(r => r.INDEX == m_Data.INDEX);

    public void UpdateUI(DirectionData? data)
    {
        if (data == null) return;
        m_Data = data;
        UpdateUI();
        Refresh();
        Show();
    }

    public void UpdateUI()
    {
        if (m_Data == null) return;
        if (m_LabelOfTitle != null) m_LabelOfTitle.Text = TextManager.Instance.GetBundleText(m_Data.INDEX);
        if (m_SpriteOfBG != null)
        {
            SpriteManager.Instance.UpdateIllustTexture(m_SpriteOfBG, "Illust_" + m_Data.DIRECTION_FILE, false, false);
            // The size is set again after the picture is loaded, and before the fallback, because
            // RoomArt.Place crops to the size the widget has at that moment.
            m_SpriteOfBG.Size = new Vector2(kCELL_W - 16, kCELL_H - 16);
            // With no illustration loaded, the lead's place stands behind the title instead.
            if (m_SpriteOfBG.Texture == null) RoomArt.Place(m_SpriteOfBG, Character);
        }
        if (m_SpriteOfItem != null) SpriteManager.Instance.UpdateItem(m_SpriteOfItem, m_Data.PAY.NEED_INDEX, true, 56);
    }

    /// <summary>
    /// Taken from the first condition of type Character. Without one it is 0, which has no entry in
    /// UIRoomInfo.kPLACE, so the fallback picture becomes Shop_Inside.
    /// </summary>
    private int Character => m_Data?.IF.Find(c => c.NEED_TYPE == IfData.kTYPE.Character)?.NEED_INDEX ?? 0;

    public void Refresh()
    {
        UpdateState();
        UpdateRedDot();
    }

    public void UpdateState()
    {
        if (m_Data == null) return;
        // Switched off first because gift episodes and memories without a story condition return
        // early and must not stay shaded.
        m_RootOfDisable?.SetActive(false);
        if (!IsMemory)
        {
            var unlocked = Record != null;
            if (m_SpriteOfState != null) SpriteManager.Instance.UpdateCheckIcon(m_SpriteOfState, unlocked, 24);
            m_RootOfLock?.SetActive(!unlocked);
            return;
        }
        var owned = OwnsItem;
        if (m_SpriteOfState != null) SpriteManager.Instance.UpdateCheckIcon(m_SpriteOfState, owned, 24);
        // The check mark looks at the item alone, but the lock also needs the conditions: with the
        // item owned and a condition unmet, the mark reads owned while the padlock stays.
        m_RootOfLock?.SetActive(!(owned && m_Data.IsCondition()));
        var story = m_Data.IF.Find(c => c.NEED_TYPE == IfData.kTYPE.Story);
        if (story == null) return;
        var episode = StoryManager.Instance.GetDirectionData(story.NEED_INDEX);
        // The label names the chapter and episode to clear; if the episode is not in the table the
        // text is left as it was.
        if (m_LabelOfDisable != null && episode != null)
            m_LabelOfDisable.Text = string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetBundleText(kSTRING_NEED_CLEAR_FORMAT),
                episode.CHAPTER, UtilManagerExtension.GetEpisodeNumber(episode));
        // An episode the table does not know cannot be cleared: the memory stays shaded.
        m_RootOfDisable?.SetActive(!m_Data.IsCondition(IfData.kTYPE.Story, story.NEED_INDEX, 0));
    }

    public void UpdateRedDot()
    {
        if (m_Data == null) return;
        var record = Record;
        // A memory gets the dot when it is playable and not yet cleared, and no record counts as
        // not cleared. A gift episode needs a record that is not cleared, so a locked one shows no
        // dot.
        var dot = IsMemory
            ? OwnsItem && m_Data.IsCondition() && record is not { IS_CLEAR: true }
            : record is { IS_CLEAR: false };
        m_RootOfRedDot?.SetActive(dot);
    }

    public void OnTouchEvent()
    {
        if (m_Data == null) return;
        var gm = GameManager.Instance;
        if (IsMemory)
        {
            if (!OwnsItem)
            {
                Toast(kSTRING_NEED_ITEM);
                gm.Pop<UIRoomInfo>();
                gm.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowWardrobe);
                var c = Character;
                if (c is >= 2 and <= 5) gm.Notify<UIWardrobe>((UIWardrobe.kNOTIFY)c);
                return;
            }
            if (!m_Data.IsCondition())
            {
                Toast(kSTRING_NEED_CLEAR);
                return;
            }
        }
        else if (Record == null)
        {
            Toast(kSTRING_NEED_ITEM);
            // Here the third argument is true, unlike in OwnsItem. The room closes only if the
            // needed item is lacking; with the item in hand, or none named, it stays open after
            // the toast.
            if (m_Data.PAY.NEED_INDEX != 0 &&
                !DataManager.Instance.HasItemQty(m_Data.PAY.NEED_INDEX, Math.Max(1, m_Data.PAY.NEED_QTY), true, UIShop.kNOTIFY.ShowShopPackage))
                gm.Pop<UIRoomInfo>();
            return;
        }
        // If the story cannot be entered, the lobby and the room stay as they are.
        if (!StoryManager.Instance.EnterGiftStory(m_Data)) return;
        gm.Hide<UILobby>();
        gm.Pop<UIRoomInfo>();
    }

    private static void Toast(int code) => PoolManager.Instance.Pop<UIToast>()?.Show(code, null, 0f, false);

    public override void DisposeObject()
    {
        m_Data = null;
        // Out of its grid at once: the grid lays out before the end of the frame removes it.
        CacheGameObject.SetActive(false);
        Destroy(CacheGameObject);
    }

    // ---- the cell ----

    public const float kCELL_W = 316, kCELL_H = 150;

    internal static UIMemorySlot Build(SceneObject grid, UIRoomInfo room)
    {
        var cell = UIWidgets.Group(grid, "Memory");
        var slot = cell.AddComponent<UIMemorySlot>();
        var frame = LobbyWidgets.Common(cell, "Frame", "bt_white", kCELL_W - 4, kCELL_H - 4, 20, Vector2.Zero, true);
        LobbyWidgets.Touch(frame, slot.OnTouchEvent);
        // The picture gets a panel of its own so that it can be clipped to 300 by 134, inside the
        // frame's border.
        var window = UIWidgets.Group(cell, "Picture");
        var panel = window.AddComponent<Panel>();
        panel.Depth = UIRoomInfo.kPANEL_DEPTH + 6;
        panel.SetClip(kCELL_W - 16, kCELL_H - 16);
        slot.m_SpriteOfBG = UIWidgets.Child<TextureWidget>(window, "BG", t => { t.Width = kCELL_W - 16; t.Height = kCELL_H - 16; t.Depth = 1; });
        var over = UIWidgets.Group(cell, "Over");
        // One panel above the picture's, so that title, item plate, veils and dot draw over it.
        // The depths below order these widgets among themselves.
        over.AddComponent<Panel>().Depth = UIRoomInfo.kPANEL_DEPTH + 7;
        LobbyWidgets.Common(over, "Band", "toast_bg", kCELL_W - 16, 46, 2, new Vector2(0, -kCELL_H / 2 + 31), true);
        slot.m_LabelOfTitle = LobbyWidgets.Text(over, "Title", 0, 22, Palette.Paper, 3, new Vector2(-20, -kCELL_H / 2 + 31));
        slot.m_LabelOfTitle.Overflow = LabelOverflow.ShrinkContent;
        slot.m_LabelOfTitle.Width = kCELL_W - 90; slot.m_LabelOfTitle.Height = 30;
        var plate = LobbyWidgets.Common(over, "ItemPlate", "bt_white", 64, 64, 4, new Vector2(kCELL_W / 2 - 44, kCELL_H / 2 - 44), true);
        slot.m_SpriteOfItem = UIWidgets.Child<Sprite>(plate.SceneObject, "Item", s => { s.Width = 52; s.Height = 52; s.Depth = 5; });
        slot.m_SpriteOfState = UIWidgets.Child<Sprite>(plate.SceneObject, "State", s =>
        {
            s.Width = 24; s.Height = 24; s.Depth = 6;
            s.Transform.LocalPosition = new Vector3(22, -22, 0);
        });
        var lockRoot = UIWidgets.Group(over, "Lock");
        LobbyWidgets.Common(lockRoot, "Veil", "bg_dim", kCELL_W - 16, kCELL_H - 16, 7, Vector2.Zero, true).Alpha = 0.45f;
        LobbyWidgets.Art(lockRoot, "Padlock", "icon_lock", 56, 56, 8, new Vector2(0, 12));
        slot.m_RootOfLock = lockRoot;
        // Depths 9 and 10 put this veil and its text over the lock's veil and padlock (7 and 8),
        // since both groups can be on at once.
        var disable = UIWidgets.Group(over, "Disable");
        LobbyWidgets.Common(disable, "Veil", "bg_dim", kCELL_W - 16, kCELL_H - 16, 9, Vector2.Zero, true).Alpha = 0.5f;
        slot.m_LabelOfDisable = LobbyWidgets.Text(disable, "Label", 0, 22, Palette.Paper, 10, new Vector2(0, 12));
        slot.m_RootOfDisable = disable;
        // Depth 11 keeps the dot above both veils.
        slot.m_RootOfRedDot = LobbyWidgets.Common(over, "RedDot", "red_dot", 26, 26, 11, new Vector2(-kCELL_W / 2 + 18, kCELL_H / 2 - 18)).SceneObject;
        return slot;
    }
}
