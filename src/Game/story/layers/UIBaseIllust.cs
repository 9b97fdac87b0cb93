using System.Collections;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The illustrations, cut scenes and videos of a row, one pooled slot per entry; a slot showing the
/// same name is reused, others stack until a row without illustrations (or a video's end) clears them.
/// </summary>
public partial class UIBaseIllust : UIBaseVNLayer
{
    public Template? m_SlotTemplate;
    public List<UIBaseIllustSlot> m_List = new();

    public override void Initialization()
    {
        base.Initialization();
        if (m_SlotTemplate != null) PoolManager.Instance.Create<UIBaseIllustSlot>(m_SlotTemplate, 1);
    }

    public virtual void UpdateUI(List<VNIllustData> list, Action? endCallback)
    {
        UpdateEndCallback(endCallback);
        if (list.Count == 0)
        {
            Hide();
            DisposeObject();
            ExecuteEndCallback();
            return;
        }
        EnableDirection = true;
        Show();
        foreach (var data in list)
        {
            var slot = m_List.FirstOrDefault(s => s.IsSame(data.IMAGE_NAME));
            if (slot == null)
            {
                slot = PoolManager.Instance.Pop<UIBaseIllustSlot>(CacheTransform);
                if (slot == null) continue;
                m_List.Add(slot);
                // Later illustrations draw over earlier ones.
                if (slot.m_Panel != null) slot.m_Panel.Depth = Depth + m_List.Count;
            }
            slot.UpdateUI(data);
        }
        StopVNCoroutine();
        m_Coroutine = null;
        var started = StartCoroutine(CheckFinishDirection());
        if (EnableDirection) m_Coroutine = started;
    }

    private IEnumerator CheckFinishDirection()
    {
        while (m_List.Any(s => s.IsProgress)) yield return null;
        CheckVideo();
        EnableDirection = false;
        m_Coroutine = null;
        ExecuteEndCallback();
    }

    /// <summary>A video that has ended releases every slot and hides the layer.</summary>
    public void CheckVideo()
    {
        if (!m_List.Any(s => s.IsVideo)) return;
        DisposeObject();
        Hide();
    }

    public override void FinishDirection()
    {
        if (!EnableDirection || m_List.Any(s => s.IsVideo)) return;
        StopVNCoroutine();
        foreach (var slot in m_List.ToArray()) slot.FinishDirection();
        CheckVideo();
        EnableDirection = false;
        ExecuteEndCallback();
    }

    public override void DisposeObject()
    {
        GameManager.Instance.DisposeObjectList(m_List);
        MainCamera?.Reset(UIBaseIllustSlot.kCAMERA_OFFSET);
    }

    private static SceneCamera? MainCamera => UtilManager.Instance.FindObject<SceneCamera>(SceneCamera.MainCameraTag);
}
