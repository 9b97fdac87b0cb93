using System.Globalization;
using System.Text.Json.Nodes;

namespace Quillmere.Tools.Developer;

/// <summary>
/// The platform and version record as the operator edits it: pulled from a game server, checked, pushed back.
/// It remembers which server it was pulled from and the revision of each platform's record, so a push can only
/// replace what was pulled.
/// </summary>
public sealed class PlatformVersionSetting
{
    public const string kASSET_NAME = "PlatformVersionSetting";

    public List<string> kARRAY_STATE = ["Release", "Review", "Test"];
    public List<BaseVersionData> m_ListOfAosVersionData = new();
    public List<BaseVersionData> m_ListOfIosVersionData = new();
    public int m_AosEssentialVersion;
    public int m_IosEssentialVersion;
    public int m_AosReviewVersion;
    public int m_IosReviewVersion;
    public string m_AosURL = "";
    public string m_IosURL = "";
    public bool m_IsAddedCheckServerNode = true;

    /// <summary>The server the record was last pulled from; empty when never pulled or when the last pull failed.</summary>
    public string m_PulledFrom = "";
    /// <summary>The revision of each platform's record at the pull (or the last push); absent: no such node on the server.</summary>
    public Dictionary<string, long> m_Revision = new();

    public List<BaseVersionData> Entries(string platform) => platform == "AOS" ? m_ListOfAosVersionData : m_ListOfIosVersionData;
    public int Essential(string platform) => platform == "AOS" ? m_AosEssentialVersion : m_IosEssentialVersion;
    public int Review(string platform) => platform == "AOS" ? m_AosReviewVersion : m_IosReviewVersion;
    public string Url(string platform) => platform == "AOS" ? m_AosURL : m_IosURL;

    /// <summary>The platforms this record holds: those the server had at the pull, and those the operator filled in.</summary>
    public IEnumerable<string> Platforms() =>
        new[] { "AOS", "IOS" }.Where(p => m_Revision.ContainsKey(p) || Entries(p).Count > 0);

    /// <summary>Reads the server-data reply: the platforms at its top level or under "PLATFORM"; the store links are read back too.</summary>
    public void ParseToPlatform(JsonObject? node, TextWriter log)
    {
        m_ListOfAosVersionData.Clear();
        m_ListOfIosVersionData.Clear();
        m_Revision.Clear();
        if (node == null)
        {
            log.WriteLine("Error:: Platform Version Setting Load Failed");
            return;
        }
        if (node["PLATFORM"] is JsonObject wrapped) node = wrapped;
        ParseToPlatformData(node["AOS"] as JsonObject, true, log);
        ParseToPlatformData(node["IOS"] as JsonObject, false, log);
    }

    public void ParseToPlatformData(JsonObject? platformNode, bool isAos, TextWriter log)
    {
        var platform = isAos ? "AOS" : "IOS";
        if (platformNode == null)
        {
            if (isAos) { m_AosEssentialVersion = 0; m_AosReviewVersion = 0; m_AosURL = ""; }
            else { m_IosEssentialVersion = 0; m_IosReviewVersion = 0; m_IosURL = ""; }
            return;
        }
        var essential = Int(platformNode["ESSENTIAL_VERSION"]);
        var review = Int(platformNode["REVIEW_VERSION"]);
        var url = platformNode["URL"] is JsonValue u && u.TryGetValue(out string? s) ? s : "";
        if (isAos) { m_AosEssentialVersion = essential; m_AosReviewVersion = review; m_AosURL = url; }
        else { m_IosEssentialVersion = essential; m_IosReviewVersion = review; m_IosURL = url; }
        m_Revision[platform] = platformNode["REVISION"] is JsonValue r && r.TryGetValue(out long rev) ? rev : 0;

        var versions = platformNode["VERSION"] as JsonObject ?? new JsonObject();
        log.WriteLine(string.Format(CultureInfo.InvariantCulture, "Parse {0} Node : ", platform) + versions.ToJsonString());
        var list = Entries(platform);
        foreach (var (key, value) in versions)
        {
            if (value is not JsonObject entry) continue;
            var stateText = entry["STATE"] is JsonValue st && st.TryGetValue(out string? t) ? t : null;
            var state = stateText == null ? 0 : kARRAY_STATE.IndexOf(stateText);
            if (state < 0) log.WriteLine($"warning: {platform} entry \"{key}\" has the unknown STATE \"{stateText}\"; push refuses it without --force");
            list.Add(new BaseVersionData
            {
                VERSION_NAME = key,
                STATE = state,
                SERVER_VERSION = Int(entry["SERVER_VERSION"]),
                BUNDLE_VERSION = Int(entry["BUNDLE_VERSION"]),
                VERSION_CODE = Int(entry["VERSION_CODE"]),
            });
        }
    }

    /// <summary>Whether every platform passes; the message is that of the first failure.</summary>
    public bool CheckValidVersion(out string error)
    {
        foreach (var platform in Platforms())
            if (!CheckValidVersion(platform, out error)) return false;
        error = "";
        return true;
    }

    /// <summary>The essential version, and the review version when one is set, must each match an entry's version code.</summary>
    public bool CheckValidVersion(string platform, out string message)
    {
        platform = platform.ToUpperInvariant();
        var entries = Entries(platform);
        foreach (var (key, version, optional) in new[] { ("ESSENTIAL_VERSION", Essential(platform), false), ("REVIEW_VERSION", Review(platform), true) })
        {
            // A review version of 0 means no build is in review.
            if (optional && version == 0) continue;
            if (entries.All(e => e.VERSION_CODE != version))
            {
                message = string.Format(CultureInfo.InvariantCulture,
                    "당신이 셋팅한 \n {0} " + key + " : {1}\n에 맞는 프로젝트의 버전이 존재하지 않습니다. \n 그래도 진행하시겠습니까?", platform, version);
                return false;
            }
        }
        message = "";
        return true;
    }

    /// <summary>Entries whose state is none of the known names.</summary>
    public IEnumerable<BaseVersionData> UnknownStates(string platform) =>
        Entries(platform).Where(e => e.STATE < 0 || e.STATE >= kARRAY_STATE.Count);

    public static JsonObject GetCheckServerJson() => new()
    {
        ["EDDT"] = 0, ["FORMAT"] = "yy-dd HH:MM", ["STDT"] = 0, ["TYPE"] = 0,
    };

    /// <summary>The record of one platform as it is written; an unknown state is written as the first name.</summary>
    public JsonObject BuildRecord(string platform)
    {
        var record = new JsonObject();
        if (m_IsAddedCheckServerNode) record["CHECK_SERVER"] = GetCheckServerJson();
        record["ESSENTIAL_VERSION"] = Essential(platform);
        record["REVIEW_VERSION"] = Review(platform);
        record["URL"] = Url(platform);
        var versions = new JsonObject();
        foreach (var e in Entries(platform))
        {
            versions.Remove(e.VERSION_NAME); // a repeated name keeps the last, in the last place
            versions[e.VERSION_NAME] = new JsonObject
            {
                ["BUNDLE_VERSION"] = e.BUNDLE_VERSION,
                ["SERVER_VERSION"] = e.SERVER_VERSION,
                ["STATE"] = kARRAY_STATE[e.STATE >= 0 && e.STATE < kARRAY_STATE.Count ? e.STATE : 0],
                ["VERSION_CODE"] = e.VERSION_CODE,
            };
        }
        record["VERSION"] = versions;
        return record;
    }

    private static int Int(JsonNode? node) => node is JsonValue v
        ? v.TryGetValue(out int i) ? i : v.TryGetValue(out string? s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out i) ? i : 0
        : 0;
}
