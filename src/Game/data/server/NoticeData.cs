namespace Quillmere.Game;

/// <summary>One notice of the server data, in the current language.</summary>
public class NoticeData
{
    public string APP_EVENT = "";
    public string AOS_URL = "";
    public string IOS_URL = "";
    public long STDT;
    public long EDDT;
    public int ORDER_BY_ASC;
    public string PLATFORM = "";
    public string IMAGE_PATH = "";
}
