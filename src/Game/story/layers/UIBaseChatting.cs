namespace Quillmere.Game;

/// <summary>
/// Base of a chat-style dialogue layer: it is handed the row's line and keeps running until the line is
/// finished (a tap, or the layer itself once its line is in place).
/// </summary>
public abstract class UIBaseChatting : UIBaseVNLayer
{
    public virtual void UpdateUI(VNScriptData data, Action? endCallback)
    {
        UpdateEndCallback(endCallback);
        EnableDirection = true;
        Show();
    }

    public override void FinishDirection()
    {
        if (!m_IsEnableDirection) return;
        EnableDirection = false;
        ExecuteEndCallback();
    }
}
