using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The full-screen effect layer (minimal stand-in: takes the row's record and plays nothing).</summary>
public partial class UIBaseScreenEffect : UIBaseVNLayer
{
    public VNScreenData? m_Data;

    /// <summary>Not waited for: the interpreter goes on with the characters at once.</summary>
    public virtual void UpdateUI(VNScreenData data) => m_Data = data;

    public virtual Texture2D? GetResource(string name) =>
        ResourceManager.Instance.LoadBundle<Texture2D>(kBUNDLE.ScreenEffect, "Textures/ScreenEffect/" + name, ".png");

    public override void FinishDirection()
    {
        if (!m_IsEnableDirection) return;
        StopVNCoroutine();
        EnableDirection = false;
        m_Coroutine = null;
    }

    public override void DisposeObject()
    {
        m_Data = null;
        base.DisposeObject();
    }
}
