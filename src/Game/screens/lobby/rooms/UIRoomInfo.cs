/*
 * Runs the room of one lead: UpdateUI takes the character, then fills the gift strip, the episode
 * grid and the portrait from it. The slots work back through Notify: a gift slot asks for Refresh
 * when its count hits zero and for UpdateMemory after a gift is sent. Both lists are rebuilt
 * rather than patched, so references to old slots must not be kept. The layer owns the slots it
 * builds and disposes them when it rebuilds or closes.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>A lead's room: the lead's portrait, the gifts the player may give and the lead's gift and memory episodes.</summary>
public partial class UIRoomInfo : WLayer
{
    public enum kNOTIFY { Refresh = 0, UpdateMemory = 1 }

    public Transform? m_TransOfCharacter;
    public ScrollView? m_ScrollView;
    public Grid? m_Grid;
    public SceneObject? m_RootOfEmptyLabel;
    public Grid? m_GridOfMemory;
    public UICharacterSlot? m_Character;
    public TextureWidget? m_TextureOfPlace;
    public Label? m_LabelOfName;
    public List<UIGiftSlot> m_ListOfGiftSlot = new();
    public List<UIMemorySlot> m_ListOfMemorySlot = new();
    public CharacterData? m_Data;

    /// <summary>The place each lead's room looks onto.</summary>
    public static readonly IReadOnlyDictionary<int, string> kPLACE = new Dictionary<int, string>
    {
        [2] = "Boat_Shed", [3] = "Mere_Dusk", [4] = "Archive", [5] = "Bakery",
    };

    public void UpdateUI(CharacterData data)
    {
        // Stored first because the calls below read the lead from it and do nothing while it is
        // null.
        m_Data = data;
        if (m_LabelOfName != null) m_LabelOfName.Text = TextManager.Instance.GetBundleText(data.INDEX);
        if (m_TextureOfPlace != null) RoomArt.Place(m_TextureOfPlace, data.INDEX);
        MakeGifts();
        UpdateMemoryUI();
        UpdateCharacter();
    }

    /// <summary>
    /// Only adds slots, so Refresh empties the list beforehand. Each pass keeps the order of the
    /// items: with A for another lead, B usable and C already given, the strip reads B, C, A.
    /// </summary>
    public void MakeGifts()
    {
        if (m_Data == null || m_Grid == null) return;
        var items = DataManager.Instance.GetUserGiftItems();
        var code = m_Data.INDEX;
        // Giveable and already-given gifts first, then the ones for others or without a row.
        foreach (var pass in new[] { true, false })
            foreach (var item in items)
            {
                var state = DataManager.Instance.IsUsableGiftItem(item.ITEM_CODE, code);
                var first = state is DataManager.kGIFT_STATE.Usable or DataManager.kGIFT_STATE.Duplicate;
                if (first != pass) continue;
                var slot = UIGiftSlot.Build(m_Grid.SceneObject, this);
                m_ListOfGiftSlot.Add(slot);
                slot.UpdateUI(item, code);
            }
        m_RootOfEmptyLabel?.SetActive(m_ListOfGiftSlot.Count == 0);
        m_Grid.Reposition();
    }

    /// <summary>
    /// May be called from inside a gift slot's own UpdateQty, in which case that slot is among
    /// those disposed here.
    /// </summary>
    public void Refresh()
    {
        DisposeGifts();
        MakeGifts();
    }

    public void UpdateMemoryUI()
    {
        if (m_Data == null || m_GridOfMemory == null) return;
        var rows = TableManager.Instance.GetSubStoryDirectionData(m_Data.INDEX);
        if (rows.Count == 0) return;
        DisposeMemories();
        foreach (var row in rows)
        {
            var slot = UIMemorySlot.Build(m_GridOfMemory.SceneObject, this);
            m_ListOfMemorySlot.Add(slot);
            slot.UpdateUI(row);
        }
        // Laid out once after the loop; disposed slots have already switched their objects off,
        // though these are destroyed later.
        m_GridOfMemory.Reposition();
    }

    public void UpdateCharacter()
    {
        if (m_Character == null || m_Data == null) return;
        ChapterArt.Portrait(m_Character, m_Data.INDEX, 0);
    }

    public override void Notify(Enum value)
    {
        switch (value)
        {
            case kNOTIFY.Refresh: Refresh(); break;
            case kNOTIFY.UpdateMemory: UpdateMemoryUI(); break;
        }
    }

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
        GameManager.Instance.Pop<UIRoomInfo>();
    }

    private void DisposeGifts()
    {
        foreach (var s in m_ListOfGiftSlot) s.DisposeObject();
        m_ListOfGiftSlot.Clear();
    }

    private void DisposeMemories()
    {
        foreach (var s in m_ListOfMemorySlot) s.DisposeObject();
        m_ListOfMemorySlot.Clear();
    }

    public override void DisposeObject()
    {
        // Cleared first: MakeGifts and UpdateMemoryUI return on a null lead, so a notification
        // arriving from here on builds no new slots.
        m_Data = null;
        DisposeGifts();
        DisposeMemories();
        base.DisposeObject();
    }
}
