/*
 * Checks a platform/version record and gathers what is wrong as readable text, so that one refusal
 * can name several problems at once. The top-level keys are tested first, then each entry under
 * VERSION. It changes neither the record nor any state of its own;
 * UploadServerPlatformDataFunction refuses an upload whose list is not empty.
 */
using System.Text.Json.Nodes;

namespace Quillmere.GameServer.Data;

/// <summary>The rules every stored platform/version record keeps, checked by the server before it stores one and by
/// the developer tools before they send one.</summary>
public static class PlatformRecord
{
    public static readonly IReadOnlyList<string> Platforms = ["AOS", "IOS"];
    public static readonly IReadOnlyList<string> States = ["Release", "Review", "Test"];

    /// <summary>What is wrong with the record; empty when it may be stored.</summary>
    public static List<string> Problems(JsonObject record)
    {
        var problems = new List<string>();
        foreach (var key in new[] { "ESSENTIAL_VERSION", "REVIEW_VERSION" })
            if (!IsInt(record[key], 0)) problems.Add($"{key} is missing or not a whole number of 0 or more");
        if (record["URL"] is not JsonValue url || !url.TryGetValue(out string? u) || string.IsNullOrWhiteSpace(u))
            problems.Add("URL is empty: clients that must update would be sent nowhere");
        if (record["VERSION"] is not JsonObject versions || versions.Count == 0)
        {
            // Returning here keeps the loop below from running without entries to read.
            problems.Add("VERSION has no entries: no application version could start");
            return problems;
        }
        foreach (var (name, node) in versions)
        {
            if (node is not JsonObject entry)
            {
                problems.Add($"VERSION \"{name}\" is not an object");
                continue;
            }
            foreach (var key in new[] { "SERVER_VERSION", "BUNDLE_VERSION", "VERSION_CODE" })
                if (!IsInt(entry[key], 1)) problems.Add($"VERSION \"{name}\": {key} is missing or not a whole number of 1 or more");
            // The comparison is case-sensitive: "Release" passes, "release" is reported.
            if (entry["STATE"] is not JsonValue s || !s.TryGetValue(out string? state) || !States.Contains(state))
                problems.Add($"VERSION \"{name}\": STATE is none of {string.Join(", ", States)}");
        }
        return problems;
    }

    /// <summary>
    /// A missing key, a numeric string or a fraction such as 1.5 yields no int and fails; with a
    /// least of 1, 0 fails too.
    /// </summary>
    private static bool IsInt(JsonNode? node, int least) =>
        node is JsonValue v && v.TryGetValue(out int i) && i >= least;
}
