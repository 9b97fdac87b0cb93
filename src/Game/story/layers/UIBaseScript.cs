using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Base of the dialogue layer: types a row's line and tells the interpreter when it is done.</summary>
public abstract class UIBaseScript : UIBaseVNLayer
{
    /// <summary>A line is being typed (the character slots move mouths meanwhile).</summary>
    public bool m_IsScriptDirection;

    public abstract string GetText();
    public abstract void UpdateUI(VNScriptData data, bool isSkip, Action? callback);
    public virtual void UpdateName() { }
    public virtual void UpdateTalkBox() { }
    public virtual void UpdateTorso(int faceChip) { }
    public abstract Label? GetLabelWithType();
}
