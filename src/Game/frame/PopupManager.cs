/*
 * Each public method picks a text source and callbacks, then goes through Open, which plays the
 * show sound, pops a UIPopUp from the pool and sets its message. The caller's buttons and back-key
 * action are set next, and Show comes last because pooled instances arrive hidden. PoolManager
 * must already have a pool for UIPopUp; without one the methods return null and neither callback
 * runs. Button texts, styles and sounds are shared settings held here.
 */
namespace Quillmere.Game;

/// <summary>Opens the pooled generic popups: one button, yes/no and the exit question.</summary>
public class PopupManager : SingletonObject<PopupManager>
{
    private int m_BtnConfirmTextCode = 1000;
    private int m_BtnCencelTextCode = 999;
    private string? m_BtnConfirmSFX;
    private string? m_BtnCancelSFX;
    private string? m_ShowSFX;

    private const int kSTYLE_CANCEL = 0;
    private const int kSTYLE_CONFIRM = 1;
    /// <summary>The confirm button of a step that cannot be undone, in the warning colour.</summary>
    public const int kSTYLE_DESTRUCTIVE = 2;

    public void SetBtnText(int confirm, int cancel)
    {
        // Codes are handed over when a popup is opened, so a change reaches only popups opened
        // afterwards.
        m_BtnConfirmTextCode = confirm;
        m_BtnCencelTextCode = cancel;
    }

    public void SetBtnSFX(string? confirm, string? cancel)
    {
        // Names are read when a button is pressed, so a change also affects popups already open.
        // Null or empty means silence.
        m_BtnConfirmSFX = confirm;
        m_BtnCancelSFX = cancel;
    }

    public void SetShowSFX(string? sfx) => m_ShowSFX = sfx;
    public int GetBtnConfirmTextCode() => m_BtnConfirmTextCode;
    public int GetBtnCancelTextCode() => m_BtnCencelTextCode;

    /// <summary>
    /// The popup is returned so that the caller can adjust it, for instance by replacing the
    /// back-key action set here.
    /// </summary>
    public UIPopUp? ShowLocalPopup(int code, bool isDontEscapeEvent, Action? confirm) =>
        ShowOneButton(p => p.MainLocalText(code), isDontEscapeEvent, confirm);

    public UIPopUp? ShowPopup(int code, bool isDontEscapeEvent, Action? confirm) =>
        ShowOneButton(p => p.MainBundleText(code), isDontEscapeEvent, confirm);

    public UIPopUp? ShowPopup(string text, bool isDontEscapeEvent, Action? confirm) =>
        ShowOneButton(p => p.MainStringText(text), isDontEscapeEvent, confirm);

    public UIPopUp? ShowLocalYesNoPopup(int code, bool isDontEscapeEvent, Action? confirm, Action? cancel) =>
        ShowYesNo(p => p.MainLocalText(code), isDontEscapeEvent, confirm, cancel);

    public UIPopUp? ShowLocalYesNoPopup(string text, bool isDontEscapeEvent, Action? confirm, Action? cancel) =>
        ShowYesNo(p => p.MainStringText(text), isDontEscapeEvent, confirm, cancel);

    /// <summary>A yes/no question whose yes cannot be undone (deleting the account): its confirm button stands apart.</summary>
    public UIPopUp? ShowLocalDestructivePopup(int code, Action? confirm, Action? cancel) =>
        ShowYesNo(p => p.MainLocalText(code), false, confirm, cancel, kSTYLE_DESTRUCTIVE);

    public UIPopUp? ShowYesNoPopup(int code, Action? confirm, Action? cancel) =>
        ShowYesNo(p => p.MainBundleText(code), false, confirm, cancel);

    public UIPopUp? ShowYesNoPopup(string text, Action? confirm, Action? cancel) =>
        ShowYesNo(p => p.MainStringText(text), false, confirm, cancel);

    public UIPopUp? ShowExitYesNoPopup(int code, Action? exit, Action? cancel)
    {
        var popup = Open(p => p.MainBundleText(code));
        if (popup == null) return null;
        popup.LeftButtonLocalSetting(m_BtnCencelTextCode, kSTYLE_CANCEL, () => Cancel(cancel));
        // Confirming hands the exit action to the popup through ExitEventSetting instead of
        // invoking it here, and it skips Confirm, so no confirm sound is played from this class.
        popup.RightButtonLocalSetting(m_BtnConfirmTextCode, kSTYLE_CONFIRM, () => popup.ExitEventSetting(exit));
        popup.DontEscapeEvent(false);
        popup.EscapeEventSetting(() => Cancel(cancel));
        popup.Show();
        return popup;
    }

    private UIPopUp? ShowOneButton(Action<UIPopUp> message, bool isDontEscapeEvent, Action? confirm)
    {
        var popup = Open(message);
        if (popup == null) return null;
        popup.ButtonLocalSetting(m_BtnConfirmTextCode, kSTYLE_CONFIRM, () => Confirm(confirm));
        popup.DontEscapeEvent(isDontEscapeEvent);
        // With a single button there is nothing to decline, so the back key's action is the same
        // as the button's, sound and callback included.
        popup.EscapeEventSetting(() => Confirm(confirm));
        popup.Show();
        return popup;
    }

    private UIPopUp? ShowYesNo(Action<UIPopUp> message, bool isDontEscapeEvent, Action? confirm, Action? cancel, int confirmStyle = kSTYLE_CONFIRM)
    {
        var popup = Open(message);
        if (popup == null) return null;
        popup.LeftButtonLocalSetting(m_BtnCencelTextCode, kSTYLE_CANCEL, () => Cancel(cancel));
        popup.RightButtonLocalSetting(m_BtnConfirmTextCode, confirmStyle, () => Confirm(confirm));
        popup.DontEscapeEvent(isDontEscapeEvent);
        // The back key counts as a no: it gets the left button's action, never the confirm
        // callback.
        popup.EscapeEventSetting(() => Cancel(cancel));
        popup.Show();
        return popup;
    }

    private UIPopUp? Open(Action<UIPopUp> message)
    {
        // Played before the pop, so the sound is heard even when no popup can be had.
        PlaySound(m_ShowSFX);
        var popup = PoolManager.Instance.Pop<UIPopUp>();
        if (popup == null) return null;
        message(popup);
        return popup;
    }

    private void Confirm(Action? callback)
    {
        // The sound starts before the callback, which may be null for a popup that only informs.
        PlaySound(m_BtnConfirmSFX);
        callback?.Invoke();
    }

    private void Cancel(Action? callback)
    {
        PlaySound(m_BtnCancelSFX);
        callback?.Invoke();
    }

    private static void PlaySound(string? name)
    {
        if (!string.IsNullOrEmpty(name)) SoundManager.Instance.PlayEffect(name, 1f);
    }
}
