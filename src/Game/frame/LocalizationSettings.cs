using Quillmere.Engine;
using Quillmere.Engine.Device;

namespace Quillmere.Game;

/// <summary>
/// The languages the game offers, and which one is current: the player's saved choice, else the
/// device language when offered, else the default.
/// </summary>
public class LocalizationSettings
{
    public const string kASSET_NAME = "LocalizationSettings";
    public const string kPREFERENCE_KEY = "Quillmere_Localization";

    // Used when the asset cannot be read, so start-up still shows English texts.
    private const SystemLanguage kFALLBACK_LANGUAGE = SystemLanguage.English;

    private static LocalizationSettings? m_Instance;

    public List<LocalizationData> m_List = new();
    public List<UnknownLanguageData> m_UnknownLanguageList = new();

    public static LocalizationSettings Instance
    {
        get
        {
            if (m_Instance != null) return m_Instance;
            var loaded = JsonRecord.FromJson<LocalizationSettings>(Resources.LoadText(kASSET_NAME));
            if (loaded == null || loaded.m_List.Count == 0)
            {
                // Not kept: the next use tries the asset again.
                WDebug.LogError($"settings asset \"{kASSET_NAME}\" is missing or has no languages");
                return Fallback();
            }
            return m_Instance = loaded;
        }
    }

    /// <summary>Forgets the loaded asset (tests swap the resources folder).</summary>
    internal static void ResetInstance() => m_Instance = null;

    internal static void SetInstance(LocalizationSettings? settings) => m_Instance = settings;

    public string GetCurrentLanguage()
    {
        var saved = GetSaveData();
        // A saved name the game no longer offers would show empty texts everywhere.
        if (!string.IsNullOrEmpty(saved)) return CheckLanguage(saved);
        return CheckLanguage(DeviceServices.SystemLanguage.ToString());
    }

    public bool IsCurrentLanguage(string language) => language == GetCurrentLanguage();

    public void SetLanguage(string language)
    {
        if (IsCurrentLanguage(language)) return;
        SaveData(CheckLanguage(language));
    }

    public string CheckLanguage(string language)
    {
        if (language == nameof(SystemLanguage.Unknown))
        {
            var name = DeviceServices.CultureEnglishName;
            var space = name.IndexOf(' ');
            var word = space < 0 ? name : name[..space];
            return FindUnknown(word) ?? GetDefaultLanguage();
        }
        foreach (var data in m_List)
            if (data.m_Language.ToString() == language) return language;
        return FindUnknown(language) ?? GetDefaultLanguage();
    }

    public string GetDefaultLanguage()
    {
        foreach (var data in m_List)
            if (data.m_IsDefault) return data.m_Language.ToString();
        // An asset without a default still needs a language with texts.
        return m_List.Count > 0 ? m_List[0].m_Language.ToString() : kFALLBACK_LANGUAGE.ToString();
    }

    /// <summary>The culture dates and times are written in for a language of the game; the device's for one it has no rule for.</summary>
    public static System.Globalization.CultureInfo CultureOf(string language) => language switch
    {
        nameof(SystemLanguage.Korean) => System.Globalization.CultureInfo.GetCultureInfo("ko-KR"),
        // The English texts are British.
        nameof(SystemLanguage.English) => System.Globalization.CultureInfo.GetCultureInfo("en-GB"),
        _ => System.Globalization.CultureInfo.CurrentCulture,
    };

    public string GetSaveData() => PreferenceManager.Instance.LoadString(kPREFERENCE_KEY, "");

    public void SaveData(string language) => PreferenceManager.Instance.SaveString(kPREFERENCE_KEY, language);

    public List<LocalizationData> GetLanguageDataList() => m_List;

    public List<UnknownLanguageData> GetUnknownLanguageDataList() => m_UnknownLanguageList;

    private string? FindUnknown(string name)
    {
        foreach (var data in m_UnknownLanguageList)
            if (data.m_Language.ToString() == name) return name;
        return null;
    }

    private static LocalizationSettings Fallback() => new()
    {
        m_List = { new LocalizationData { m_Language = kFALLBACK_LANGUAGE, m_IsDefault = true } },
    };
}
