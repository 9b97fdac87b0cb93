/*
 * Fills the popup with one pooled slot when it opens and gives the slot up again when it is
 * disposed.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The free-charging popup: one entry that opens the offerwall, whose earnings the server grants as gems.</summary>
public partial class UIFreeChargingPopup : WLayer
{
    public Grid? m_Grid;
    public UIFreeChargingSlot? m_UsedFreeChargingSlot;

    public override void Initialization()
    {
        base.Initialization();
        // The pool is created only if missing, so opening the popup again reuses it.
        if (!PoolManager.Instance.HasKey<UIFreeChargingSlot>()) PoolManager.Instance.Create<UIFreeChargingSlot>(Constants.kPREFAB_UI_FREE_CHARGING_SLOT, 1);
        CreateSlotUI();
    }

    public void CreateSlotUI()
    {
        // Without a grid the slot hangs directly under the popup, so the entry still appears.
        var slot = PoolManager.Instance.Pop<UIFreeChargingSlot>(m_Grid?.Transform ?? CacheTransform);
        if (slot == null) return;
        m_UsedFreeChargingSlot = slot;
        slot.UpdateUI();
        m_Grid?.Reposition();
    }

    public override void OnEscapeEvent() => GameManager.Instance.Pop<UIFreeChargingPopup>();

    public override void DisposeObject()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
        m_UsedFreeChargingSlot?.DisposeObject();
        // Dropping the reference keeps a second dispose from releasing the slot twice.
        m_UsedFreeChargingSlot = null;
        base.DisposeObject();
    }
}
