namespace Quillmere.Game;

/// <summary>One version entry of the server's platform record, as the developer tools read it.</summary>
public class BaseVersionData
{
    public string VERSION_NAME = "";
    public int STATE;
    public int SERVER_VERSION;
    public int BUNDLE_VERSION;
    public int VERSION_CODE;
}
