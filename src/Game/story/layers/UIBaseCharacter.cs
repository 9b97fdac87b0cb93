using System.Collections;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The story's character layer: every entry of a row's character list becomes one pooled slot on the
/// stage; the end callback fires once every slot's effect has ended, or at once on a tap.
/// </summary>
public partial class UIBaseCharacter : UIBaseVNLayer
{
    public Panel? m_PanelOfCharacter;
    /// <summary>Path of the slot template the pool is made from.</summary>
    public string m_SlotTemplatePath = Constants.kPREFAB_UI_STORY_CHARACTER;
    public List<UIBaseCharacterSlot> m_List = new();

    public override void Initialization()
    {
        base.Initialization();
        if (!PoolManager.Instance.HasKey<UIBaseCharacterSlot>())
            PoolManager.Instance.Create<UIBaseCharacterSlot>(m_SlotTemplatePath, 1);
    }

    public virtual void UpdateUI(List<VNCharacterData> list, int nameCode, Action? endCallback)
    {
        UpdateEndCallback(endCallback);
        if (list.Count == 0)
        {
            Hide();
            ExecuteEndCallback();
            return;
        }
        EnableDirection = true;
        DisposeObject();
        Show();
        var counter = 1;
        var depth = m_PanelOfCharacter?.Depth ?? 0;
        foreach (var data in list)
        {
            var slot = PoolManager.Instance.Pop<UIBaseCharacterSlot>(CacheTransform);
            if (slot == null) continue;
            slot.UpdateUI(data, counter + depth);
            m_List.Add(slot);
            counter++;
        }
        StopVNCoroutine();
        var routine = StartCoroutine(CheckFinishDirection());
        if (m_IsEnableDirection) m_Coroutine = routine;
    }

    private IEnumerator CheckFinishDirection()
    {
        while (true)
        {
            var running = 0;
            foreach (var slot in m_List)
                if (slot.IsProgress()) running++;
            if (running == 0) break;
            yield return null;
        }
        EndDirection();
    }

    public override void FinishDirection()
    {
        if (!m_IsEnableDirection) return;
        StopVNCoroutine();
        foreach (var slot in m_List) slot.FinishDirection();
        EnableDirection = false;
        ExecuteEndCallback();
    }

    public override void Hide()
    {
        base.Hide();
        DisposeObject();
    }

    /// <summary>Gives every slot back to the pool and frees the composites nothing shows any more; the layer stays open.</summary>
    public override void DisposeObject()
    {
        GameManager.Instance.DisposeObjectList(m_List);
        RuntimeTextures.UnloadUnused();
    }
}
