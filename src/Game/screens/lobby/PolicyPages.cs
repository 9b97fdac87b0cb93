using Quillmere.Engine.Device;

namespace Quillmere.Game;

/// <summary>The outside pages the settings and privacy screens open, each in a Korean and an English version.</summary>
public static class PolicyPages
{
    public static readonly (string Korean, string English) PrivacyPolicy =
        ("https://quillmere.example.org/ko/privacy", "https://quillmere.example.org/en/privacy");

    public static readonly (string Korean, string English) DoNotSell =
        ("https://quillmere.example.org/ko/do-not-sell", "https://quillmere.example.org/en/do-not-sell");

    /// <summary>The Korean page when the game speaks Korean, the English one otherwise.</summary>
    public static string For((string Korean, string English) page) =>
        LocalizationSettings.Instance.GetCurrentSystemLanguage() == SystemLanguage.Korean ? page.Korean : page.English;

    public static void Open((string Korean, string English) page)
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        UtilManager.Instance.OpenURL(For(page), null);
    }
}
