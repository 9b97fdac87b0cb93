using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// Points the sound manager's and the static tables' bundle reads at the loaded content.
/// Start-up calls it once, before the title screen.
/// </summary>
public static class ContentHooks
{
    public static void Install()
    {
        SoundManager.BundleClipLoader = (bundle, path, ext) => ResourceManager.Instance.LoadBundle<AudioClip>(bundle, path, ext);
        TableManager.LoadText = path => ResourceManager.Instance.LoadBundleJson(kBUNDLE.Scripts, path);
    }

    /// <summary>Back to the reads a process starts with (for a game that ends without the process).</summary>
    public static void Reset()
    {
        SoundManager.BundleClipLoader = null;
        TableManager.LoadText = ContentTables.LoadText;
    }
}
