namespace Quillmere.Game;

/// <summary>A script line: its text in each language.</summary>
public class VNScriptData
{
    public string KOREAN = "";
    public string ENGLISH = "";

    /// <summary>The line in the current language; English for a language without its column.</summary>
    public string Script
    {
        get => LocalizationSettings.Instance.GetCurrentLanguage() == "Korean" ? KOREAN : ENGLISH;
        set
        {
            if (LocalizationSettings.Instance.GetCurrentLanguage() == "Korean") KOREAN = value;
            else ENGLISH = value;
        }
    }
}
