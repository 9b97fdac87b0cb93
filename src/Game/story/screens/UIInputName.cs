using System.Globalization;
using System.Text;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The popup in which a new player names themself: the name is checked, confirmed and sent to the server;
/// once the server holds it the popup closes, which starts the episode. The back key does nothing here.
/// </summary>
public partial class UIInputName : WLayer
{
    public const int kTEXT_INVALID_NAME = 10031;
    public const int kTEXT_CONFIRM_NAME = 10032;
    public const int kTEXT_NAME_FAILED = 10036;

    public TextInput? m_Input;
    public Button? m_ButtonOfSubmit;

    /// <summary>A name request is on its way: further submits wait for its answer.</summary>
    public bool IsRequesting { get; private set; }

    public override void Initialization()
    {
        base.Initialization();
        UITitle.ApplyCommonAtlas(CacheGameObject);
        if (m_Input == null) return;
        m_Input.CharacterLimit = Constants.kMAX_NAME_LENGTH;
        m_Input.DefaultText = TextManager.Instance.GetLocalText(kTEXT_PLACEHOLDER);
        m_Input.Submitted += OnTouchSubmit;
        m_Input.Select(true);
    }

    /// <summary>The confirm button reads the field.</summary>
    public void OnTouchConfirm() => OnTouchSubmit(m_Input?.Value ?? "");

    public void OnTouchSubmit(string text)
    {
        if (IsRequesting) return;
        if (!IsValidText(text))
        {
            SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
            PoolManager.Instance.Pop<UIToast>()?.Show(kTEXT_INVALID_NAME, null, 0f, true);
            m_Input?.Select(true);
            return;
        }
        var name = text.Trim();
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        var question = string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetLocalText(kTEXT_CONFIRM_NAME), name);
        PopupManager.Instance.ShowYesNoPopup(question, () => Send(name), () => m_Input?.Select(true));
    }

    private void Send(string name)
    {
        IsRequesting = true;
        NetworkManager.Instance.ReqInputName(name, () =>
        {
            IsRequesting = false;
            GameManager.Instance.Pop<UIInputName>();
        }, OnRequestFailed);
    }

    private void OnRequestFailed()
    {
        if (!IsAlive(this)) return;
        // The popup stays for another try.
        IsRequesting = false;
        PoolManager.Instance.Pop<UIToast>()?.Show(kTEXT_NAME_FAILED, null, 0f, true);
        m_Input?.Select(true);
    }

    /// <summary>
    /// A name is letters and digits only, after trimming: any script's letters (other, upper- and lowercase),
    /// decimal digits, and the Thai block with its vowel signs. Spaces inside, punctuation, symbols, emoji,
    /// control and format characters are refused; the server checks the same.
    /// </summary>
    public static bool IsValidText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var trimmed = text.Trim();
        if (trimmed.Length == 0) return false;
        foreach (var rune in trimmed.EnumerateRunes())
            if (!IsNameRune(rune)) return false;
        return true;
    }

    private static bool IsNameRune(Rune rune)
    {
        var v = rune.Value;
        if (v >= 0x0E01 && v <= 0x0E5B) return true;
        if (rune.IsAscii) return (v >= 'A' && v <= 'Z') || (v >= 'a' && v <= 'z') || (v >= '0' && v <= '9');
        return Rune.GetUnicodeCategory(rune) is UnicodeCategory.OtherLetter or UnicodeCategory.UppercaseLetter
            or UnicodeCategory.LowercaseLetter or UnicodeCategory.DecimalDigitNumber;
    }

    public override void DisposeObject()
    {
        if (m_Input != null) m_Input.Submitted -= OnTouchSubmit;
        base.DisposeObject();
    }
}
