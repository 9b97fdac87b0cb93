/*
 * Reads the offerwall's placement names from a JSON text resource on the first use of Instance and
 * holds the record until Unload clears it.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Settings asset of the offerwall: the placement to open.</summary>
public class OfferwallSetting
{
    public const string kASSET_PATH = "Quillmere/Resources";
    public const string kASSET_NAME = "OfferwallSetting";

    private static OfferwallSetting? m_Instance;

    public string m_PlacementNameOfAndroid = "";
    public string m_PlacementNameOfIOS = "";

    /// <summary>
    /// A load that yields null is not kept, so the next read tries again.
    /// </summary>
    public static OfferwallSetting? Instance => m_Instance ??= JsonRecord.FromJson<OfferwallSetting>(Resources.LoadText(kASSET_NAME));

    public static void Unload() => m_Instance = null;

    public string PlacementName => m_PlacementNameOfAndroid ?? "";
}
