using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The first screen (least form until the title flow lands): logo by language, title music,
/// buttons hidden; when the download screen reports the content ready it loads the tables.
/// </summary>
public partial class UITitle : WLayer
{
    public enum kNOTIFY
    {
        SignInSuccess = 0,
        SignInFailure = 1,
        CompleteBundle = 2,
        ClearEnding = 3,
    }

    public static string kPATH_LOGO_TEXTURE = "Textures/Logo/";
    public static int kTEXT_ENDING_POPUP = 1611;

    public SceneObject? m_RootOfButtons;
    public SceneObject? m_RootOfBtnTouchToStart;
    public TextureWidget? m_TextureOfLogo;

    /// <summary>The download screen has said the content is ready.</summary>
    public bool IsBundleComplete { get; private set; }

    public override void Initialization()
    {
        base.Initialization();
        m_RootOfButtons?.SetActive(false);
        UpdateLogo();
        SoundManager.Instance.PlayBGM(kBGM.TITLE);
    }

    public void UpdateLogo()
    {
        var language = LocalizationSettings.Instance.GetCurrentLanguage() == "Korean" ? "Korean" : "English";
        var texture = Resources.LoadTexture(kPATH_LOGO_TEXTURE + language);
        if (m_TextureOfLogo == null || texture == null) return;
        m_TextureOfLogo.Texture = texture;
        m_TextureOfLogo.MakePixelPerfect();
    }

    public override void Notify(Enum value)
    {
        if (value is kNOTIFY.CompleteBundle) CompleteBundle();
    }

    public void CompleteBundle()
    {
        IsBundleComplete = true;
        TableManager.Instance.LoadDefaultBundles();
        m_RootOfButtons?.SetActive(true);
        m_RootOfBtnTouchToStart?.SetActive(true);
    }

    public override void OnEscapeEvent() =>
        PopupManager.Instance.ShowLocalYesNoPopup(1035, false, () => UtilManager.Instance.KillApp(), null);
}
