using System.Text.Json;
using System.Text.Json.Nodes;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// Reads episode scripts and the choice table into their records. Members are filled by name (a
/// member of the wrong kind keeps its default, as every table does); a script whose shape cannot be
/// played is refused with its file and row named: not an array of row objects, a "CHARACTER" that is
/// not one object, an "ILLUST" entry that is not an object, or INDEX numbering that is not 1, 2, 3, ...
/// in array order (rows are found by INDEX, the backlog by position, so both must agree).
/// </summary>
public static class VNScriptReader
{
    private static readonly JsonDocumentOptions s_Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static List<VNStoryData>? ReadStory(string? text, string file, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = $"{file}: no script";
            return null;
        }
        if (!TryParse(text, out var root, out var why))
        {
            error = $"{file}: not JSON ({why})";
            return null;
        }
        if (root is not JsonArray array)
        {
            error = $"{file}: not an array of rows";
            return null;
        }
        if (array.Count == 0)
        {
            error = $"{file}: no rows";
            return null;
        }
        var rows = new List<VNStoryData>(array.Count);
        for (var i = 0; i < array.Count; i++)
        {
            var row = ReadRow(array[i], file, i + 1, out error);
            if (row == null) return null;
            if (row.INDEX != i + 1)
            {
                error = $"{file} row {i + 1}: INDEX {row.INDEX} where {i + 1} was expected (rows are numbered 1, 2, 3, ... without gaps)";
                return null;
            }
            rows.Add(row);
        }
        return rows;
    }

    private static VNStoryData? ReadRow(JsonNode? node, string file, int position, out string? error)
    {
        error = null;
        if (node is not JsonObject obj)
        {
            error = $"{file} row {position}: not an object";
            return null;
        }
        try
        {
            var row = JsonRecord.Fill(new VNStoryData(), obj).Normalize();
            // The two special members never come from the generic fill.
            row.CHARACTER = new List<VNCharacterData>();
            row.ILLUST = new List<VNIllustData>();
            var character = obj["CHARACTER"];
            if (character != null)
            {
                if (character is not JsonObject c)
                {
                    error = $"{file} row {position}: CHARACTER must be one object";
                    return null;
                }
                row.CHARACTER.Add(JsonRecord.Fill(new VNCharacterData(), c));
            }
            switch (obj["ILLUST"])
            {
                case null: break;
                case JsonObject one: row.ILLUST.Add(JsonRecord.Fill(new VNIllustData(), one)); break;
                case JsonArray many:
                    foreach (var entry in many)
                    {
                        if (entry is not JsonObject e)
                        {
                            error = $"{file} row {position}: every ILLUST entry must be an object";
                            return null;
                        }
                        row.ILLUST.Add(JsonRecord.Fill(new VNIllustData(), e));
                    }
                    break;
                default:
                    error = $"{file} row {position}: ILLUST must be an object or an array of objects";
                    return null;
            }
            return row;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or JsonException)
        {
            // A member written twice, for one.
            error = $"{file} row {position}: {e.Message}";
            return null;
        }
    }

    /// <summary>The choice table; a missing or empty text is an empty table, and only well-formed rows are kept.</summary>
    public static List<VNSelectData> ReadSelectTable(string? text, string file, out string? error)
    {
        error = null;
        var list = new List<VNSelectData>();
        if (string.IsNullOrWhiteSpace(text)) return list;
        if (!TryParse(text, out var root, out var why))
        {
            error = $"{file}: not JSON ({why})";
            return list;
        }
        if (root is not JsonArray array)
        {
            error = $"{file}: not an array of rows";
            return list;
        }
        for (var i = 0; i < array.Count; i++)
        {
            if (array[i] is not JsonObject obj)
            {
                error ??= $"{file} row {i + 1}: not an object";
                continue;
            }
            try
            {
                list.Add(JsonRecord.Fill(new VNSelectData(), obj).Normalize());
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or JsonException)
            {
                error ??= $"{file} row {i + 1}: {e.Message}";
            }
        }
        return list;
    }

    private static bool TryParse(string text, out JsonNode? root, out string why)
    {
        why = "";
        try
        {
            root = JsonNode.Parse(text, documentOptions: s_Options);
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            root = null;
            why = e.Message;
            return false;
        }
    }
}
