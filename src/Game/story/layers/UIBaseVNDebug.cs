namespace Quillmere.Game;

/// <summary>Base of a row inspector layer; the story player never creates one.</summary>
public abstract class UIBaseVNDebug : UIBaseVNLayer
{
    public abstract void UpdateUI(VNStoryData row, int length, Action? callback);
}
