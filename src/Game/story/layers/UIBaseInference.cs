namespace Quillmere.Game;

/// <summary>Base of a tap-region layer; the story player never creates one.</summary>
public abstract class UIBaseInference : UIBaseVNLayer
{
    public abstract void UpdateUI(string? imageName, List<VNInferenceData> regions);
    public virtual void OnSelected(int index) { }
}
