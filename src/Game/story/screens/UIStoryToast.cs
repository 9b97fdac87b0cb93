namespace Quillmere.Game;

/// <summary>The story reward toast (minimal stand-in: keeps the reward or note and shows nothing).</summary>
public partial class UIStoryToast : UIBaseReward
{
    public VNRewardData? m_Data;
    public int m_NoteItemCode;

    public override void UpdateUI(VNRewardData reward) => m_Data = reward;

    public void UpdateNoteUI(int noteItemCode) => m_NoteItemCode = noteItemCode;

    public override void FinishDirection()
    {
        if (!m_IsEnableDirection) return;
        Hide();
        EnableDirection = false;
    }

    public override void DisposeObject()
    {
        m_Data = null;
        base.DisposeObject();
    }
}
