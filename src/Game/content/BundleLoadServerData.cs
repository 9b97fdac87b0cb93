namespace Quillmere.Game;

/// <summary>The developer tools' loader of the server's version entries; the game only creates it.</summary>
public class BundleLoadServerData
{
    public List<BaseVersionData> m_ListOfVersionData = new();

    public List<BaseVersionData> GetVersionList() => m_ListOfVersionData;
}
