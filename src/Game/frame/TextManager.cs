/*
 * Reads JSON arrays of rows into two dictionaries keyed by text code, one built-in and one
 * downloaded, and answers lookups from them. The file loaders fetch the JSON text and pass it to
 * LoadJson, which picks the table, optionally empties it and stores one language's string per row.
 * That language is the one current at load time, so showing another means loading the tables
 * again. A lookup with an unknown code gives "" instead of failing.
 */
using System.Globalization;
using System.Text.Json;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// Text codes to strings of the current language: the built-in table (usable before any
/// download) and the downloaded table.
/// </summary>
public class TextManager : SingletonGameObject<TextManager>
{
    private const string kSCRIPT = "SCRIPT";
    private const string kINDEX = "INDEX";

    private static readonly JsonDocumentOptions kJSON_OPTIONS = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private readonly Random m_Random = new();

    public Dictionary<int, string> m_DicLocalText = new();
    public Dictionary<int, string> m_DicBundleText = new();

    public void LoadJson(string json, bool isLocal, bool isClear)
    {
        var table = isLocal ? m_DicLocalText : m_DicBundleText;
        // Clearing comes before any check of the input, so a failed load with isClear leaves the
        // table empty; without isClear the earlier rows stay.
        if (isClear) table.Clear();
        var which = isLocal ? "built-in" : "downloaded";
        // JSON property names are matched case-sensitively, so the SCRIPT object must name its
        // languages in upper case.
        var key = LocalizationSettings.Instance.GetCurrentLanguage().ToUpperInvariant();

        if (string.IsNullOrWhiteSpace(json))
        {
            WDebug.LogError($"text table ({which}): no text to load");
            return;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, kJSON_OPTIONS);
        }
        catch (JsonException ex)
        {
            WDebug.LogError($"text table ({which}): not valid JSON ({ex.Message})");
            return;
        }
        // The document can be released after the loop because the table holds only ints and
        // separate strings, no JsonElement.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                WDebug.LogError($"text table ({which}): not a JSON array");
                return;
            }
            var repeated = 0;
            var firstRepeated = 0;
            // One instance serves every row; only its two values go into the table, so overwriting
            // it is harmless.
            var data = new StringData();
            foreach (var row in doc.RootElement.EnumerateArray())
            {
                if (row.ValueKind != JsonValueKind.Object) continue;
                // A row without SCRIPT, or with a null one, adds nothing. A SCRIPT object that
                // lacks the current language still adds its code, with "".
                if (!row.TryGetProperty(kSCRIPT, out var script) || script.ValueKind == JsonValueKind.Null) continue;

                // A missing or unreadable INDEX becomes 0, so such rows share code 0 and the last
                // one wins.
                data.INDEX = row.TryGetProperty(kINDEX, out var index) ? ReadInt(index) : 0;
                data.STRING = script.ValueKind == JsonValueKind.Object && script.TryGetProperty(key, out var text) ? ReadText(text) : "";

                // This must run before the write below, or every code would count as repeated. The
                // counter is 0 only at the first repeat, so that code is the one reported. When
                // the table was not cleared, codes from earlier loads count too.
                if (table.ContainsKey(data.INDEX) && repeated++ == 0) firstRepeated = data.INDEX;
                table[data.INDEX] = data.STRING;
            }
            if (repeated > 0)
                WDebug.LogWarning($"text table ({which}): {repeated} repeated text codes, the last row kept (first: {firstRepeated})");
        }
    }

    public void LoadLocalTextFile(string path, bool isClear)
    {
        var json = Resources.LoadText(path);
        if (json == null)
        {
            // LoadJson is not reached on this path, so the requested clear has to happen here.
            if (isClear) m_DicLocalText.Clear();
            WDebug.LogError($"text table \"{path}\" is missing from the built-in resources");
            return;
        }
        LoadJson(json, true, isClear);
    }

    public void LoadBundleTextFile(Enum bundleName, string path, string extension, bool isClear) =>
        LoadBundleTextFile(bundleName.ToString(), path, extension, isClear);

    /// <summary>The downloaded table from a text asset (path + extension) of a loaded bundle.</summary>
    public void LoadBundleTextFile(string bundleName, string path, string extension, bool isClear)
    {
        // The bundle has to be loaded already; a null result is logged, and the table is emptied
        // only if isClear asks for it.
        var json = ResourceManager.Instance.LoadBundle<string>(bundleName, path, extension);
        if (json == null)
        {
            if (isClear) m_DicBundleText.Clear();
            WDebug.LogError($"text table \"{path}{extension}\" is missing from bundle {bundleName}");
            return;
        }
        LoadJson(json, false, isClear);
    }

    /// <summary>Replaces the downloaded table with the rows of json.</summary>
    public void LoadBundleTextFile(string json) => LoadJson(json, false, true);

    public string GetLocalText(int index) => m_DicLocalText.TryGetValue(index, out var s) ? s : "";

    public string GetBundleText(int index) => m_DicBundleText.TryGetValue(index, out var s) ? s : "";

    /// <summary>
    /// Both ends can be drawn. A drawn code that has no row gives "", so the range should have no
    /// gaps.
    /// </summary>
    public string GetRandomLocalText(int min, int max) => GetLocalText(Draw(min, max));

    public string GetRandomBundleText(int min, int max) => GetBundleText(Draw(min, max));

    public override void DisposeObject()
    {
        m_DicLocalText.Clear();
        m_DicBundleText.Clear();
        base.DisposeObject();
    }

    /// <summary>
    /// NextInt64 excludes its upper bound, hence the + 1: (3, 5) draws 3, 4 or 5. The sum is done
    /// in long so that a max of int.MaxValue does not overflow. An empty or reversed range gives
    /// min.
    /// </summary>
    private int Draw(int min, int max) => max <= min ? min : (int)m_Random.NextInt64(min, (long)max + 1);

    private static int ReadInt(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                if (e.TryGetInt32(out var i)) return i;
                // Reached by numbers that are not plain ints: 12.7 becomes 12, while 3000000000 is
                // out of range and becomes 0.
                var d = Math.Truncate(e.GetDouble());
                return d is >= int.MinValue and <= int.MaxValue ? (int)d : 0;
            case JsonValueKind.String:
                return int.TryParse(e.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : 0;
            default:
                return 0;
        }
    }

    /// <summary>
    /// A value that is neither string nor null keeps its JSON spelling, so the number 12.50 becomes
    /// "12.50".
    /// </summary>
    private static string ReadText(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString() ?? "",
        JsonValueKind.Null => "",
        _ => e.GetRawText(),
    };
}
