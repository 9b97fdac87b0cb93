using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Run-time switches of bundle loading, loaded once from the built-in resources, with the editor's lists the game
/// carries without using. The developer tools read their own part from content/settings.</summary>
public class AssetBundleSetting
{
    public enum kBUNDLE_TYPE { None = 0, Server = 1, Local = 2 }

    public enum kSHEET_TYPE { None = 0, Always = 1, Possible = 2 }

    public const string kRESOURCE_NAME = "AssetBundleSetting";

    private static AssetBundleSetting? m_Instance;

    public static AssetBundleSetting Instance
    {
        get => m_Instance ??= JsonRecord.FromJson<AssetBundleSetting>(Resources.LoadText(kRESOURCE_NAME)) ?? new AssetBundleSetting();
        set => m_Instance = value;
    }

    public kBUNDLE_TYPE m_BundleType = kBUNDLE_TYPE.None;
    public kSHEET_TYPE m_SheetType = kSHEET_TYPE.None;
    public string m_BundleResourcePath = "Assets/Editor Default Resources/BundleResources/";
    public kBUNDLE_TYPE m_EditorBundleType = kBUNDLE_TYPE.None;
    public kSHEET_TYPE m_EditorSheetType = kSHEET_TYPE.None;
    public string m_OutPutPath = "Assets/AssetBundles/";
    public bool m_IsRemoveSheetLibrary;
    public List<BundleSettingData> m_ListOfSettingData = new();

    public List<BundleSettingData> GetSettingDatas() => m_ListOfSettingData;

    public kBUNDLE_TYPE GetBundleType() => m_BundleType;

    public kSHEET_TYPE GetSheetType() => m_SheetType;
}
