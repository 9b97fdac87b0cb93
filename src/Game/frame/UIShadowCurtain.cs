using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The dimming curtain under story illustrations; never the top layer, deaf to the back key.</summary>
public partial class UIShadowCurtain : WLayer
{
    public new Panel? m_Panel;

    public override void Initialization() => UpdateDepth();

    public void UpdateUI(int depth)
    {
        if (m_Panel != null) m_Panel.Depth = depth;
        UpdateDepth();
    }
}
