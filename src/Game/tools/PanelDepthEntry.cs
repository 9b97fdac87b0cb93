namespace Quillmere.Game;

/// <summary>One screen template's panel depth, with a note for the developer.</summary>
public class PanelDepthEntry
{
    /// <summary>The screen template's path.</summary>
    public string m_Template = "";
    public int m_Depth;
    public string m_Explain = "";
    public bool m_IsFolding;
}
