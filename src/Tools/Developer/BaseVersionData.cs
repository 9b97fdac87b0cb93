namespace Quillmere.Tools.Developer;

/// <summary>One version entry of a platform record: the application version it serves and what that version uses.</summary>
public sealed class BaseVersionData
{
    /// <summary>The entry's key in the record (an application version name).</summary>
    public string VERSION_NAME = "";
    /// <summary>Index into the state names; -1 when the server's record named a state the tools do not know.</summary>
    public int STATE;
    public int SERVER_VERSION;
    /// <summary>The content folder number ("AOS/" + it + "/").</summary>
    public int BUNDLE_VERSION;
    public int VERSION_CODE;
}
