/*
 * Maps a .NET culture to one value of a fixed language list. FromCulture looks up the ISO language
 * code in a table, but handles Chinese first, since there the script or region decides between two
 * values.
 */
using System.Globalization;

namespace Quillmere.Engine.Device;

/// <summary>The languages the platform reports; anything else is Unknown.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// Numbers follow position, so inserting a name shifts those after it. The default value 0 is
    /// Afrikaans; Unknown is 41.
    /// </summary>
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch,
    English, Estonian, Faroese, Finnish, French, German, Greek, Hebrew, Icelandic, Indonesian,
    Italian, Japanese, Korean, Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian,
    Russian, SerboCroatian, Slovak, Slovenian, Spanish, Swedish, Thai, Turkish, Ukrainian,
    Vietnamese, ChineseSimplified, ChineseTraditional, Unknown, Hungarian,
}

public static class SystemLanguageMap
{
    /// <summary>
    /// Several codes may share a value, as nb, nn and no do for Norwegian. Chinese has no entry
    /// because FromCulture settles it before the lookup.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> _byIso = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian,
        ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian, ["no"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian, ["sh"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese, ["hu"] = SystemLanguage.Hungarian,
    };

    /// <summary>The platform language of a culture; Unknown for languages it has no value for.</summary>
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        var iso = culture.TwoLetterISOLanguageName;
        if (iso == "zh") return IsTraditionalChinese(culture) ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        // Cultures without a two-letter code report a three-letter one, such as fil, which is not
        // in the table and gives Unknown.
        return _byIso.TryGetValue(iso, out var lang) ? lang : SystemLanguage.Unknown;
    }

    /// <summary>
    /// Climbs from the culture through its parents until a listed name decides, ending at the
    /// invariant culture, whose name is empty. A name such as zh-Hant-TW is not listed itself, but
    /// its parent zh-Hant is, so the result is true.
    /// </summary>
    private static bool IsTraditionalChinese(CultureInfo culture)
    {
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            switch (c.Name)
            {
                case "zh-Hant": case "zh-TW": case "zh-HK": case "zh-MO": case "zh-CHT": return true;
                case "zh-Hans": case "zh-CN": case "zh-SG": case "zh-CHS": return false;
            }
        }
        // Plain zh names neither script nor region and ends up here, so it counts as simplified.
        return false;
    }
}
