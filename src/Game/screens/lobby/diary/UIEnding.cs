namespace Quillmere.Game;

/// <summary>The choice of endings at the end of the main story: one slot per lead and the hidden one; an ending whose conditions hold is opened and played.</summary>
public partial class UIEnding : WLayer
{
    public UIEndingCharacterSlot[] m_EndingSlots = [];

    public override void Initialization()
    {
        base.Initialization();
        UpdateUI();
    }

    public void UpdateUI()
    {
        foreach (var slot in m_EndingSlots) slot.UpdateUI();
    }

    public override void DisposeObject()
    {
        foreach (var slot in m_EndingSlots) slot.DisposeObject();
        base.DisposeObject();
    }

    public override void OnEscapeEvent()
    {
        if (Array.Exists(m_EndingSlots, s => s.IsWaiting)) return;
        GameManager.Instance.Pop<UIEnding>();
    }
}
