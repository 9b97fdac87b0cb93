namespace Quillmere.Game;

/// <summary>The story character layer (minimal stand-in: takes the row's characters and ends its step at once).</summary>
public partial class UIBaseCharacter : UIBaseVNLayer
{
    public List<VNCharacterData> m_ListOfData = new();

    public virtual void UpdateUI(List<VNCharacterData> list, int nameCode, Action? callback)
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
