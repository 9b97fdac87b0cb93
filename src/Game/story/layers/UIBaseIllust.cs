namespace Quillmere.Game;

/// <summary>The illustration layer (minimal stand-in: takes the row's illustrations and ends its step at once).</summary>
public partial class UIBaseIllust : UIBaseVNLayer
{
    public List<VNIllustData> m_ListOfData = new();

    public virtual void UpdateUI(List<VNIllustData> list, Action? callback)
    {
        UpdateEndCallback(callback);
        m_ListOfData = list;
        if (list.Count == 0) Hide();
        ExecuteEndCallback();
    }

    public override void FinishDirection()
    {
        if (!m_IsEnableDirection) return;
        StopVNCoroutine();
        EndDirection();
    }
}
