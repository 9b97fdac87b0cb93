using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The sound manager's and the static tables' reads of the loaded content. The start sequence points them at
/// the resource manager; tests point them at their own tables.
/// </summary>
public static class ContentHooks
{
    public static void Install()
    {
        SoundManager.BundleClipLoader = (bundle, path, ext) => ResourceManager.Instance.LoadBundle<AudioClip>(bundle, path, ext);
        TableManager.LoadText = path => ResourceManager.Instance.LoadBundleJson(kBUNDLE.Scripts, path);
    }

    /// <summary>Takes both reads off the content: each throws, naming itself, until wired again.</summary>
    public static void Reset()
    {
        SoundManager.BundleClipLoader = (_, _, _) => throw new UnwiredHookException("SoundManager.BundleClipLoader");
        TableManager.LoadText = _ => throw new UnwiredHookException("TableManager.LoadText");
    }
}
