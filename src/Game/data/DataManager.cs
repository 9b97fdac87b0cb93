using System.Text.Json.Nodes;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The one holder of the player's state, the server data and the device settings, and the rules that read them.</summary>
public partial class DataManager : SingletonGameObject<DataManager>
{
    public const string kSETTING_KEY = "SettingData";

    public SettingData m_SettingData = new();
    public UserData? m_UserData;
    public ServerData? m_ServerData;

    /// <summary>Script row at which the built-in prologue stopped.</summary>
    public int PrologueLastIndex;
    /// <summary>The name typed during the prologue, sent with the next sign-in.</summary>
    public string PrologueName = "";

    public SettingData SettingData => m_SettingData;
    public UserData? UserData => m_UserData;
    public ServerData? ServerData => m_ServerData;

    public StoryData? UserStoryData => m_UserData?.STORY;
    public UserAttendanceData UserAttendanceData => m_UserData!.ATTENDANCE;
    public AdData UserAdData => m_UserData!.AD;
    public UserAdShopData UserAdShopData => m_UserData!.AD_SHOP;
    public List<MailData> UserMailData => m_UserData!.MAIL;

    /// <summary>The timed mission; a mission is picked locally while none is set.</summary>
    public UserMissionData UserMissionData
    {
        get
        {
            var mission = m_UserData!.MISSION;
            if (mission.INDEX == 0) mission.INDEX = TableManager.Instance.PickMission(0);
            return mission;
        }
    }

    // ---- settings record ----

    public void LoadSettingData()
    {
        var text = DataHooks.LoadPreference(kSETTING_KEY);
        m_SettingData = (string.IsNullOrWhiteSpace(text) ? null : JsonRecord.FromJson<SettingData>(text)) ?? new SettingData();
    }

    public void SaveSettingData() => DataHooks.SavePreference(kSETTING_KEY, JsonRecord.ToJson(m_SettingData));

    // ---- server data ----

    public void SetServerData(JsonNode? document)
    {
        if (document is not JsonObject doc) return;
        var aos = doc["AOS"] as JsonObject;
        doc.Remove("AOS");
        var data = new ServerData();
        var rest = doc.DeepClone().AsObject();
        rest.Remove("NOTICE");
        RecordFill.Overwrite(data, rest);
        data.NOTICE = new List<NoticeData>();
        if (aos != null)
        {
            var versions = aos["VERSION"];
            aos.Remove("VERSION");
            data.VERSION = ParseToVersionData(versions);
            rest = aos.DeepClone().AsObject();
            rest.Remove("VERSION");
            rest.Remove("NOTICE");
            RecordFill.Overwrite(data, rest);
        }
        m_ServerData = data;
    }

    /// <summary>The first version entry for this build's code, in document order; zeros when there is none.</summary>
    public VersionData ParseToVersionData(JsonNode? versions)
    {
        if (versions is JsonObject obj)
            foreach (var (_, entry) in obj)
                if (entry is JsonObject e && e["VERSION_CODE"] is JsonValue v && v.TryGetValue<int>(out var code) && code == Constants.kVERSION)
                    return RecordFill.New<VersionData>(e);
        return new VersionData();
    }

    public void ParseToNoticeData(JsonNode? document)
    {
        if (document is not JsonObject doc || m_ServerData == null) return;
        var notices = doc["NOTICE"];
        doc.Remove("NOTICE");
        if (notices is not JsonObject byLanguage) return;
        if (byLanguage[DataHooks.GetCurrentLanguage()] is not JsonArray list) return;
        foreach (var n in list)
            if (n is JsonObject o) m_ServerData.NOTICE.Add(RecordFill.New<NoticeData>(o));
    }

    /// <summary>Get: the server data's time. Set: rebases the server clock to the value.</summary>
    public long ServerDT
    {
        get => m_ServerData?.DT ?? 0;
        set
        {
            GameManager.Instance.ClearTick();
            m_ServerData ??= new ServerData();
            m_ServerData.DT = value;
        }
    }

    /// <summary>This build is the one under store review.</summary>
    public bool IsReviewMode => m_ServerData != null && m_ServerData.REVIEW_VERSION == Constants.kVERSION;

    /// <summary>The server's essential version is above this build: the store update is forced.</summary>
    public bool IsForceUpdate => m_ServerData != null && m_ServerData.ESSENTIAL_VERSION > Constants.kVERSION;
}
