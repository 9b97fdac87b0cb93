namespace Quillmere.Game;

/// <summary>The line of a row: speaker, the text in every language, branch tag, jump target and talk-box placement.</summary>
public class VNScriptData
{
    public enum kTYPE { CenterTalkBox = 0, BottomTalkBox = 1, NoneTalkBox = 2 }

    public float SPEED;
    /// <summary>Branch tag: 0 outside every branch, n inside the branch tagged n.</summary>
    public int SELECT_TYPE;
    public int NAME_CODE;
    public int FACE_CHIP;
    public string? KOREAN;
    public string? ENGLISH;
    public string? SPANISH;
    public string? INDONESIAN;
    public string? PORTUGUESE;
    public string? JAPANESE;
    public string? VIETNAMESE;
    public string? GERMAN;
    public string? FRENCH;
    public string? DUTCH;
    /// <summary>Present (even empty): the row is a jump row naming another episode's script.</summary>
    public string? GOTO;
    public bool AUTO;
    public kTYPE TYPE;

    /// <summary>The line in the current language; a language without its own column reads English.</summary>
    public string? Script
    {
        get => GetLine(CurrentLanguage());
        set => SetLine(CurrentLanguage(), value);
    }

    public string? GetLine(string language) => language switch
    {
        "Dutch" => DUTCH,
        "French" => FRENCH,
        "German" => GERMAN,
        "Indonesian" => INDONESIAN,
        "Japanese" => JAPANESE,
        "Korean" => KOREAN,
        "Portuguese" => PORTUGUESE,
        "Spanish" => SPANISH,
        "Vietnamese" => VIETNAMESE,
        _ => ENGLISH,
    };

    public void SetLine(string language, string? value)
    {
        switch (language)
        {
            case "Dutch": DUTCH = value; break;
            case "French": FRENCH = value; break;
            case "German": GERMAN = value; break;
            case "Indonesian": INDONESIAN = value; break;
            case "Japanese": JAPANESE = value; break;
            case "Korean": KOREAN = value; break;
            case "Portuguese": PORTUGUESE = value; break;
            case "Spanish": SPANISH = value; break;
            case "Vietnamese": VIETNAMESE = value; break;
            default: ENGLISH = value; break;
        }
    }

    private static string CurrentLanguage() => LocalizationSettings.Instance.GetCurrentLanguage();
}
