namespace Quillmere.Game;

/// <summary>Base of a row inspector: handed each row with the script's largest INDEX, it must let play go on.</summary>
public abstract class UIBaseVNDebug : UIBaseVNLayer
{
    public abstract void UpdateUI(VNStoryData row, int length, Action? callback);
}
