namespace Quillmere.Tools.Developer;

/// <summary>The server-table settings asset: which server version's tables are handled and where their files are.</summary>
public sealed class ServerTableAsset
{
    public const string kASSET_NAME = "ServerTableAsset";

    /// <summary>The server version whose tables are checked and uploaded.</summary>
    public int m_ServerVersion = 1;

    /// <summary>Folder of the table files ("SHOP.json", ...), relative to the repository root unless absolute.</summary>
    public string m_Directory = "content/tables/Scripts";
}
