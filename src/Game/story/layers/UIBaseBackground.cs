using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The story background (minimal stand-in: shows the row's picture and ends its step at once; the
/// effects come with the background layer itself).
/// </summary>
public partial class UIBaseBackground : UIBaseVNLayer
{
    public TextureWidget? m_Texture;
    public string? m_ImageName;

    /// <summary>Shows the record's picture; an empty name keeps the current one. Ends at once.</summary>
    public virtual void UpdateUI(VNBackgroundData data, Action? callback)
    {
        UpdateEndCallback(callback);
        if (!string.IsNullOrEmpty(data.IMAGE_NAME) && data.IMAGE_NAME != m_ImageName && m_Texture != null)
        {
            m_ImageName = data.IMAGE_NAME;
            m_Texture.Texture = GetResource(data.IMAGE_NAME);
            Show();
        }
        ExecuteEndCallback();
    }

    public virtual Texture2D? GetResource(string name) =>
        ResourceManager.Instance.LoadBundle<Texture2D>(kBUNDLE.BG, "Textures/BG/" + name, ".png");

    public override void FinishDirection()
    {
        if (!m_IsEnableDirection) return;
        StopVNCoroutine();
        EndDirection();
    }

    public override void DisposeObject()
    {
        m_ImageName = null;
        base.DisposeObject();
    }
}
