/*
 * Reads the server's record through the uploader and turns the entries under its AOS object into a
 * list. ReqLoadServerPlatform sends the request, throws when it fails, and otherwise passes the
 * reply to ParseToPlatform, which refills the one list this object keeps.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Quillmere.Tools.Developer;

/// <summary>The Android version entries of the server's record, read-only, for the bundle uploader.</summary>
public sealed class BundleLoadServerData(BaseDataUploader uploader, TextWriter log)
{
    public List<BaseVersionData> m_ListOfVersionData = new();

    public List<BaseVersionData> GetVersionList() => m_ListOfVersionData;

    /// <summary>
    /// The returned list is the field itself, so a later load changes it under a caller that still
    /// holds it.
    /// </summary>
    public async Task<List<BaseVersionData>> ReqLoadServerPlatform(CancellationToken ct = default)
    {
        var result = await uploader.RequestAsync("onGetServerData", null, ct);
        if (result.IsError || result.Reply == null)
        {
            log.WriteLine("ReqLoadServerPlatform :: failed");
            throw new ToolException("the server's version entries could not be read: " + result.Text);
        }
        ParseToPlatform(result.Reply);
        return m_ListOfVersionData;
    }

    /// <summary>
    /// Clearing comes first, so a null node or a reply without an AOS object leaves the list empty.
    /// </summary>
    public void ParseToPlatform(JsonObject? node)
    {
        m_ListOfVersionData.Clear();
        if (node == null)
        {
            log.WriteLine("Error:: Platform Version Setting Load Failed");
            return;
        }
        if (node["AOS"] is not JsonObject aos) return;
        var versions = aos["VERSION"] as JsonObject ?? new JsonObject();
        log.WriteLine("Parse Server Node : " + versions.ToJsonString());
        foreach (var (key, value) in versions)
        {
            if (value is not JsonObject entry) continue;
            m_ListOfVersionData.Add(new BaseVersionData
            {
                VERSION_NAME = key,
                BUNDLE_VERSION = Int(entry["BUNDLE_VERSION"]),
                SERVER_VERSION = Int(entry["SERVER_VERSION"]),
                VERSION_CODE = Int(entry["VERSION_CODE"]),
            });
        }
    }

    /// <summary>
    /// Accepts a number or numeric text: 12 and "12" both give 12, while a missing value, 1.5 or
    /// "abc" gives 0.
    /// </summary>
    private static int Int(JsonNode? node) => node is JsonValue v
        ? v.TryGetValue(out int i) ? i : v.TryGetValue(out string? s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out i) ? i : 0
        : 0;
}
