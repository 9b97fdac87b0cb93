namespace Quillmere.Game;

/// <summary>Base of a chat-style dialogue layer; the story player never creates one.</summary>
public abstract class UIBaseChatting : UIBaseVNLayer
{
    public abstract void UpdateUI(VNScriptData data, Action? callback);
}
