namespace Quillmere.Tools.Developer;

/// <summary>The bundle settings asset as the tools read it: where built content versions lie and which bucket
/// they are published to. The game ships its own run-time part of it.</summary>
public sealed class AssetBundleSetting
{
    public const string kASSET_NAME = "AssetBundleSetting";

    public enum kBUNDLE_TYPE { None = 0, Server = 1, Local = 2 }

    public enum kSHEET_TYPE { None = 0, Always = 1, Possible = 2 }

    public kBUNDLE_TYPE m_EditorBundleType = kBUNDLE_TYPE.None;
    public kSHEET_TYPE m_EditorSheetType = kSHEET_TYPE.None;

    /// <summary>Folder of the built content versions ("{m_OutPutPath}{version}/"), relative to the repository root unless absolute.</summary>
    public string m_OutPutPath = "build/content/AOS/";

    /// <summary>The bucket uploads go to when no --bucket is given.</summary>
    public string m_BucketName = "";

    /// <summary>What the content build makes into bundles (the build itself reads content/bundles.json).</summary>
    public List<BundleSettingData> m_ListOfSettingData = new();
}

/// <summary>One bundle rule: a folder or file made into a bundle named after the folder or the file.</summary>
public sealed class BundleSettingData
{
    public enum kNAME_TYPE { DirectoryName = 0, FileName = 1 }

    public bool IS_ENABLE;
    public string TARGET = "";
    public kNAME_TYPE NAME_TYPE = kNAME_TYPE.DirectoryName;
}
