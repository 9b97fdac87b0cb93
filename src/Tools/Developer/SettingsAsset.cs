using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quillmere.Tools.Developer;

/// <summary>Reads and writes the tools' settings assets: JSON files of a record's public fields, by their exact names.</summary>
public static class SettingsAsset
{
    public static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The asset in <paramref name="path"/>, or its defaults when there is no such file.</summary>
    public static T Load<T>(string path) where T : new()
    {
        if (!File.Exists(path)) return new T();
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), Json) ?? new T();
        }
        catch (JsonException e)
        {
            throw new ToolException($"{path} is not a valid {typeof(T).Name}: {e.Message}");
        }
    }

    /// <summary>Writes atomically: a half-written asset never replaces a good one.</summary>
    public static void Save<T>(string path, T asset)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(asset, Json) + "\n");
        File.Move(temp, path, overwrite: true);
    }
}
