namespace Quillmere.Tools.Developer;

/// <summary>One bundle version found in the store.</summary>
public sealed class BaseS3VersionData
{
    /// <summary>Marked for removal.</summary>
    public bool CHECKED;
    /// <summary>The bundle version: the key's second segment.</summary>
    public int VERSION;
    /// <summary>The server entry that uses this version (the one of the highest version code), or "".</summary>
    public string SERVER_NAME = "";
    /// <summary>How many files the store holds under it.</summary>
    public int FILES;
}
