using Quillmere.Engine.Device;

namespace Quillmere.Game;

public static class LocalizationExtension
{
    /// <summary>
    /// The current language as a platform language. Names of the unknown-language list have no
    /// platform value and give Unknown: not Korean, and the English story column.
    /// </summary>
    public static SystemLanguage GetCurrentSystemLanguage(this LocalizationSettings settings)
    {
        var name = settings.GetCurrentLanguage();
        return name.Length > 0 && !char.IsDigit(name[0]) && Enum.TryParse<SystemLanguage>(name, false, out var lang) && Enum.IsDefined(lang)
            ? lang
            : SystemLanguage.Unknown;
    }
}
