namespace Quillmere.Game;

/// <summary>One bundle rule of the bundle settings: a folder or file made into a bundle, named after the folder or the file.</summary>
public class BundleSettingData
{
    public enum kNAME_TYPE { DirectoryName = 0, FileName = 1 }

    public bool IS_ENABLE;
    public string TARGET = "";
    public kNAME_TYPE NAME_TYPE = kNAME_TYPE.DirectoryName;
}
