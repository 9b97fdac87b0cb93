using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// Refuses to start a release build whose shipped bundle settings would leave the game empty: a sheet switch of
/// Always makes every table load as empty text, a bundle switch other than Server makes every bundle asset missing.
/// A development build only warns, since those switches are how the editor side is tried out.
/// </summary>
public static class ShippedSettingsCheck
{
    /// <summary>The exit code of a refused start.</summary>
    public const int kEXIT_CODE = 4;

#if DEBUG
    public static bool IsReleaseBuild { get; internal set; }
#else
    public static bool IsReleaseBuild { get; internal set; } = true;
#endif

    /// <summary>What the setting would empty, or none.</summary>
    public static string? Problem(AssetBundleSetting setting)
    {
        if (setting.GetSheetType() == AssetBundleSetting.kSHEET_TYPE.Always)
            return "AssetBundleSetting m_SheetType is Always: every table would load empty";
        if (setting.GetBundleType() != AssetBundleSetting.kBUNDLE_TYPE.Server)
            return $"AssetBundleSetting m_BundleType is {setting.GetBundleType()}: no asset would load from the bundles";
        return null;
    }

    /// <summary>True when the start must stop: the reason goes to <paramref name="error"/> (and a development build only warns).</summary>
    public static bool RefuseStart(TextWriter error)
    {
        var problem = Problem(AssetBundleSetting.Instance);
        if (problem == null) return false;
        if (!IsReleaseBuild)
        {
            Log.Warning(problem + " (allowed in a development build only)");
            return false;
        }
        error.WriteLine(problem + "; this build does not start with it. Ship m_BundleType 1 (Server) and m_SheetType 0 or 2.");
        return true;
    }
}
