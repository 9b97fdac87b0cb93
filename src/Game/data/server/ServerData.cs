namespace Quillmere.Game;

public class ServerData
{
    /// <summary>Server time of the answer, epoch ms; the base of the server clock.</summary>
    public long DT;
    public int ESSENTIAL_VERSION;
    public int REVIEW_VERSION;
    public string URL = "";
    public VersionData VERSION = new();
    public List<NoticeData> NOTICE = new();
}
