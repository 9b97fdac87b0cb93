using System.Security.Cryptography;
using System.Text;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>A scrolling column of notice images from the server data, filtered by platform and time window.</summary>
public class UIBaseNotice : WLayer
{
    public Template? m_SlotTemplate;
    public ScrollView? m_Scrollview;
    public List<UIBaseNoticeSlot> m_ListSlot = new();

    protected virtual Type SlotType => typeof(UIBaseNoticeSlot);

    public override void Initialization()
    {
        base.Initialization();
        UITitle.ApplyCommonAtlas(CacheGameObject);
        // The pool lives for the run; a later board finds it made.
        if (m_SlotTemplate != null) CreateSlotPool(m_SlotTemplate);
    }

    protected virtual void CreateSlotPool(Template slot) => PoolManager.Instance.Create<UIBaseNoticeSlot>(slot, 1);

    public virtual void UpdateUI(List<NoticeData> list, long serverTime)
    {
        list.Sort((a, b) => a.ORDER_BY_ASC.CompareTo(b.ORDER_BY_ASC));
        foreach (var notice in list)
        {
            if (!IsValid(notice, serverTime)) continue;
            if (PoolManager.Instance.Pop(SlotType, m_Scrollview?.Transform) is not UIBaseNoticeSlot slot) continue;
            m_ListSlot.Add(slot);
            slot.UpdateUI(notice);
        }
        if (m_ListSlot.Count > 0) m_Scrollview?.ResetPosition();
        else OnEmpty();
    }

    public virtual void UpdateUI(string json, long serverTime) =>
        UpdateUI(UtilManager.Instance.ParseToJsonData<NoticeData>(json), serverTime);

    /// <summary>What the board does when no notice is valid; the pushed board closes itself.</summary>
    protected virtual void OnEmpty() { }

    public static bool IsValid(NoticeData data, long serverTime)
    {
        if (!string.IsNullOrEmpty(data.PLATFORM) && data.PLATFORM != "AOS") return false;
        if (data.STDT == 0 && data.EDDT == 0) return true;
        return data.STDT <= serverTime && serverTime <= data.EDDT;
    }

    public static bool IsNewNotice(List<NoticeData> list, long serverTime) =>
        list.Exists(n => IsValid(n, serverTime) && !File.Exists(GetNoticeLocalPath(n.IMAGE_PATH)));

    /// <summary>The cache pair's path. The name is a hash of the whole address, so nothing the server sends can
    /// reach outside the data folder, and two addresses never share an entry by accident.</summary>
    public static string GetNoticeLocalPath(string imagePath)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(imagePath ?? ""));
        return Path.Combine(ContentPlatform.PersistentDataPath, "notice_" + Convert.ToHexString(hash, 0, 16).ToLowerInvariant());
    }

    public void UpdateSlotHeight()
    {
        foreach (var slot in m_ListSlot) slot.CacheTransform.LocalPosition = System.Numerics.Vector3.Zero;
        for (var i = 0; i < m_ListSlot.Count; i++)
        {
            var h = m_ListSlot[i].GetTextureHeight();
            if (h == 0) break;
            for (var k = i + 1; k < m_ListSlot.Count; k++)
                m_ListSlot[k].CacheTransform.LocalPosition -= new System.Numerics.Vector3(0, h, 0);
        }
    }

    public override void Notify(Enum value)
    {
        if (value is UINotice.kNOTIFY.UpdateHeight) UpdateSlotHeight();
    }

    public override void DisposeObject()
    {
        base.DisposeObject();
        foreach (var slot in m_ListSlot) slot.DisposeObject();
        m_ListSlot.Clear();
    }
}
