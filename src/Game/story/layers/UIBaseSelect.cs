namespace Quillmere.Game;

/// <summary>Base of the choice layer: shows a group's choices; its flag is low again when UpdateUI returns.</summary>
public abstract class UIBaseSelect : UIBaseVNLayer
{
    public virtual void ShowTimeLimit(float seconds) { }
    public abstract void UpdateUI(List<VNSelectData> choices, float timeLimit);
}
