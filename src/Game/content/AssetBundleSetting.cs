using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Run-time switches of bundle loading, loaded once from the built-in resources.</summary>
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
    public string m_OutPutPath = "Assets/AssetBundles/";

    // The developer tools' part of the asset; the game never reads it.
    public List<string> m_BundleBuildList = new();
    public List<string> m_StorageBuckets = new();
    public List<string> m_StorageVersions = new();
    public List<float> m_UploadProgress = new();
    public BundleLoadServerData m_BundleLoadServerData;

    public AssetBundleSetting() => m_BundleLoadServerData = new BundleLoadServerData();

    public bool IsInit => m_BundleLoadServerData != null;
    public bool IsS3DataLoad => m_StorageVersions.Count > 0;
    public int TargetProgressCount => m_UploadProgress.Count;
    public int CurrentProgressCount => m_UploadProgress.Count(p => p >= 1f);
    public List<string> GetSettingDatas() => m_BundleBuildList;

    public kBUNDLE_TYPE GetBundleType() => m_BundleType;

    public kSHEET_TYPE GetSheetType() => m_SheetType;
}
