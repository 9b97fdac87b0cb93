namespace Quillmere.Game;

/// <summary>Tables read straight into records from the built-in resources or a loaded bundle.</summary>
public partial class UtilManager
{
    /// <summary>A JSON array of the built-in resources; missing or empty text is an empty list.</summary>
    public List<T> ParseToResourceJson<T>(string path) where T : class, new()
    {
        var text = ResourceManager.Instance.LoadResourceJson(path);
        return string.IsNullOrEmpty(text) ? new List<T>() : ParseToJsonData<T>(text);
    }

    /// <summary>A JSON array (path + ".json") of a loaded bundle; missing or empty text is an empty list.</summary>
    public List<T> ParseToBundleJson<T>(Enum bundle, string path) where T : class, new()
    {
        var text = ResourceManager.Instance.LoadBundleJson(bundle, path);
        return string.IsNullOrEmpty(text) ? new List<T>() : ParseToJsonData<T>(text);
    }

    /// <summary>A text asset (path + extension) of a loaded bundle, parsed as it is: missing text is an error (logged) and an empty list.</summary>
    public List<T> ParseToBundleData<T>(Enum bundle, string path, string extension) where T : class, new() =>
        ParseToJsonData<T>(ResourceManager.Instance.LoadBundle<string>(bundle, path, extension) ?? "");
}
