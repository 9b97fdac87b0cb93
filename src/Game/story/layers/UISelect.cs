namespace Quillmere.Game;

/// <summary>
/// The choice layer (minimal stand-in: keeps the offered choices; nothing is drawn, so tests and the
/// choices work take them through <see cref="m_ListOfSelectData"/>).
/// </summary>
public partial class UISelect : UIBaseSelect
{
    public enum kNOTIFY { TimeOut = 0, ShowHint = 1 }

    public List<VNSelectData> m_ListOfSelectData = new();
    public float m_TimeLimit;

    public override void UpdateUI(List<VNSelectData> choices, float timeLimit)
    {
        m_ListOfSelectData = choices;
        m_TimeLimit = timeLimit;
        Show();
    }

    public override void FinishDirection()
    {
        if (!m_IsEnableDirection) return;
        EnableDirection = false;
        ExecuteEndCallback();
    }
}
