using System.Text.Json.Nodes;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Text codes to strings of the current language, from the built-in and the downloaded tables.</summary>
public class TextManager : SingletonGameObject<TextManager>
{
    private readonly Dictionary<int, string> m_DicLocalText = new();
    private readonly Dictionary<int, string> m_DicBundleText = new();

    /// <summary>The column of the current language.</summary>
    public static string LanguageKey { get; set; } = "ENGLISH";

    public void LoadJson(string? json, bool isLocal, bool isClear)
    {
        var table = isLocal ? m_DicLocalText : m_DicBundleText;
        if (isClear) table.Clear();
        if (string.IsNullOrEmpty(json)) return;
        if (JsonNode.Parse(json) is not JsonArray rows) return;
        foreach (var row in rows)
        {
            if (row is not JsonObject o || o["SCRIPT"] is not JsonNode script) continue;
            var index = o["INDEX"] is JsonValue v && v.TryGetValue<int>(out var i) ? i : 0;
            table[index] = script is JsonObject s && s[LanguageKey] is JsonValue t ? t.ToString() : "";
        }
    }

    public void LoadLocalTextFile(string path, bool isClear) => LoadJson(Resources.LoadText(path), true, isClear);

    public string GetLocalText(int index) => m_DicLocalText.TryGetValue(index, out var s) ? s : "";
    public string GetBundleText(int index) => m_DicBundleText.TryGetValue(index, out var s) ? s : "";

    public override void DisposeObject()
    {
        m_DicLocalText.Clear();
        m_DicBundleText.Clear();
        base.DisposeObject();
    }
}
