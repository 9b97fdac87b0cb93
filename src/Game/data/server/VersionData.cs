/*
 * Groups the server, bundle and code version numbers carried by ServerData.
 */
namespace Quillmere.Game;

public class VersionData
{
    public int SERVER_VERSION;
    public int BUNDLE_VERSION;
    public int VERSION_CODE;
}
