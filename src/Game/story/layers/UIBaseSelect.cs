/*
 * Lays out one button per choice, taken from a shared pool, and gives them back when the layer
 * hides or is disposed. Initialization must run before UpdateUI so that the pool exists; m_List
 * holds the buttons now on loan.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Base of the choice layer: a pool of choice buttons and the list shown for one group.</summary>
public abstract class UIBaseSelect : UIBaseVNLayer
{
    public const float kSTART_POSITION_X = 30, kSTART_POSITION_Y = -100, kCELL_WIDTH = 70, kCELL_HEIGHT = 80;

    public List<UIBaseSelectSlot> m_List = new();

    public override void Initialization()
    {
        base.Initialization();
        // The pool outlives a single layer, so it is created only when the key is missing.
        if (!PoolManager.Instance.HasKey<UISelectSlot>())
            PoolManager.Instance.Create<UISelectSlot>(UISelectSlot.kTEMPLATE, 3);
    }

    public override void DisposeObject()
    {
        foreach (var slot in m_List) slot.DisposeObject();
        m_List.Clear();
    }

    public override void Hide()
    {
        DisposeObject();
        base.Hide();
    }

    public override void FinishDirection() { }

    public virtual void ShowTimeLimit(float timeLimit) { }

    public virtual void UpdateUI(List<VNSelectData> choices, float timeLimit)
    {
        EnableDirection = true;
        for (var i = 0; i < choices.Count; i++)
        {
            var slot = PoolManager.Instance.Pop<UISelectSlot>(CacheTransform);
            if (slot == null) continue;
            slot.UpdateUI(choices[i]);
            // Each choice steps right and down by its index: the third (i = 2) stands at (170,
            // -260). A choice skipped for lack of a slot leaves its place empty.
            slot.CacheTransform.LocalPosition = new Vector3(kSTART_POSITION_X + kCELL_WIDTH * i, kSTART_POSITION_Y - kCELL_HEIGHT * i, 0);
            m_List.Add(slot);
        }
        ShowTimeLimit(timeLimit);
        Show();
    }
}
