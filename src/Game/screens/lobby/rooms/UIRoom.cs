/*
 * Fills the page's card places with one slot per character row and keeps the slots for later
 * updates. The slots are built once, in Initialization; after that, Show and the notifications
 * only refresh their favour and thumbnails. Other screens reach the page through Notify, as a gift
 * slot does after a gift is sent.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The rooms page of the lobby's strip: one room card per lead with face, name and favour gauge.</summary>
public partial class UIRoom : UILobbyPage
{
    public enum kNOTIFY { UpdateFavor = 0, UpdateThumbnail = 1, ActiveObject = 2, UnActiveObject = 3 }

    public Transform[] m_TransOfRoot = [];
    public List<UIRoomSlot> m_List = new();

    public override void Initialization()
    {
        base.Initialization();
        MakeSlot();
    }

    public void MakeSlot()
    {
        var rows = TableManager.Instance.GetCharacterDatas();
        // A template with more card places than character rows leaves the extra places empty.
        var count = Math.Min(m_TransOfRoot.Length, rows.Count);
        if (rows.Count < m_TransOfRoot.Length)
            WDebug.Log($"rooms: {m_TransOfRoot.Length} room places but {rows.Count} characters; the rest stay empty");
        for (var i = 0; i < count; i++)
        {
            var slot = UIRoomSlot.Build(m_TransOfRoot[i].SceneObject);
            slot.UpdateUI(rows[i]);
            m_List.Add(slot);
        }
    }

    public override void Show()
    {
        base.Show();
        // Favour may have changed while the page was out of sight, so the gauges are read again on
        // showing.
        UpdateFavor();
    }

    public void UpdateFavor()
    {
        foreach (var s in m_List) s.UpdateFavor();
    }

    public void UpdateThumbnail()
    {
        foreach (var s in m_List) s.UpdateThumbnail();
    }

    public override void Notify(Enum value)
    {
        // The cases match on enum type as well as number, so a value of another screen's enum is
        // ignored.
        switch (value)
        {
            case kNOTIFY.UpdateFavor: UpdateFavor(); break;
            case kNOTIFY.UpdateThumbnail: UpdateThumbnail(); UpdateFavor(); break;
            case kNOTIFY.ActiveObject: CacheGameObject.SetActive(true); break;
            case kNOTIFY.UnActiveObject: CacheGameObject.SetActive(false); break;
        }
    }

    public override void DisposeObject()
    {
        // The slots go before the base page, and the list is emptied so that no disposed slot is
        // updated later.
        foreach (var s in m_List) s.DisposeObject();
        m_List.Clear();
        base.DisposeObject();
    }
}
