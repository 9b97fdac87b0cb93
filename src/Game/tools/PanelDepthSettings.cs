namespace Quillmere.Game;

/// <summary>The developer's list of screen templates with their panel depths and notes; the game only constructs it.</summary>
public class PanelDepthSettings
{
    public List<PanelDepthEntry> m_List = new();
}
