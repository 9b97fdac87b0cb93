/*
 * Shows a message with buttons and runs the caller's actions as it closes. A caller sets the text,
 * buttons and events, then calls Show, which enters the popup in GameManager and marks it open. A
 * button's close action and the escape event both end in DisposeObject, which acts only on an open
 * popup. Popup and buttons return to pools, so state left on an instance can reach its next user.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The generic message box: a message and one or two buttons, pooled.</summary>
public partial class UIPopUp : WLayer
{
    public Template? m_ButtonPrefab;
    public Transform? m_ButtonParent;
    public Label? m_LabelText;
    public Vector3 m_OneButtonPos;
    /// <summary>
    /// Index 0 is the left place, index 1 the right.
    /// </summary>
    public Vector3[] m_TwoButtonPos = new Vector3[2];
    public List<UIPopUpButton> m_ButtonList = new();
    public bool m_IsOneButtonEdit;
    public bool m_IsTwoButtonEdit;
    private bool m_IsDontEscapeEvent;
    private bool m_IsExitEvent;
    private Action? m_ExitCallback;
    private Action? m_DisposeCallback;
    private Action? m_EscapeCallback;
    /// <summary>
    /// True from Show until the close begins; DisposeObject does nothing while it is false.
    /// </summary>
    private bool m_IsOpen;

    public bool IsDontEscape => m_IsDontEscapeEvent;
    public string MessageText => m_LabelText?.Text ?? "";

    // ---- message ----

    public void MainStringText(string text)
    {
        if (m_LabelText != null) m_LabelText.Text = text ?? "";
    }

    public void MainLocalText(int code) => MainStringText(TextManager.Instance.GetLocalText(code));
    public void MainBundleText(int code) => MainStringText(TextManager.Instance.GetBundleText(code));

    // ---- buttons ----

    public void ButtonStringSetting(string text, int style, Action? action) => ButtonSetting(m_OneButtonPos, text, style, action);
    public void ButtonLocalSetting(int code, int style, Action? action) => ButtonStringSetting(TextManager.Instance.GetLocalText(code), style, action);
    public void ButtonBundleSetting(int code, int style, Action? action) => ButtonStringSetting(TextManager.Instance.GetBundleText(code), style, action);

    public void LeftButtonStringSetting(string text, int style, Action? action) => ButtonSetting(m_TwoButtonPos[0], text, style, action);
    public void LeftButtonLocalSetting(int code, int style, Action? action) => LeftButtonStringSetting(TextManager.Instance.GetLocalText(code), style, action);
    public void LeftButtonBundleSetting(int code, int style, Action? action) => LeftButtonStringSetting(TextManager.Instance.GetBundleText(code), style, action);

    public void RightButtonStringSetting(string text, int style, Action? action) => ButtonSetting(m_TwoButtonPos[1], text, style, action);
    public void RightButtonLocalSetting(int code, int style, Action? action) => RightButtonStringSetting(TextManager.Instance.GetLocalText(code), style, action);
    public void RightButtonBundleSetting(int code, int style, Action? action) => RightButtonStringSetting(TextManager.Instance.GetBundleText(code), style, action);

    /// <summary>
    /// Each call adds another button and replaces none. The button is given DisposeObject as its
    /// way to close the popup.
    /// </summary>
    public void ButtonSetting(Vector3 position, string text, int style, Action? action)
    {
        var button = ButtonCreate();
        if (button == null) return;
        button.UpdateUI(position, text, style, action, DisposeObject);
        button.Show();
        m_ButtonList.Add(button);
    }

    public UIPopUpButton? ButtonCreate()
    {
        var pools = PoolManager.Instance;
        // The button pool is shared by type, so the first popup that needs a button creates it and
        // later ones reuse it.
        if (!pools.HasKey<UIPopUpButton>())
        {
            if (m_ButtonPrefab != null) pools.Create<UIPopUpButton>(m_ButtonPrefab, 1);
            else pools.Create<UIPopUpButton>(UIPopUpButton.kPREFAB_UI_POPUP_BUTTON, 1);
        }
        return pools.Pop<UIPopUpButton>(m_ButtonParent ?? CacheTransform);
    }

    // ---- events ----

    public void EscapeEventSetting(Action? action) => m_EscapeCallback = action;
    public void DisposeEventSetting(Action? action) => m_DisposeCallback = action;

    /// <summary>
    /// The flag and the action are both needed at close, so passing null means no exit action runs.
    /// </summary>
    public void ExitEventSetting(Action? action)
    {
        m_IsExitEvent = true;
        m_ExitCallback = action;
    }

    public void DontEscapeEvent(bool value) => m_IsDontEscapeEvent = value;

    /// <summary>
    /// Initialization runs on every show because a pooled popup is shown many times. Without this
    /// call the popup is not marked open, and DisposeObject would return early.
    /// </summary>
    public override void Show()
    {
        GameManager.Instance.AddPopup(this);
        m_IsOpen = true;
        base.Initialization();
        base.Show();
    }

    public override void OnEscapeEvent()
    {
        // A blocked escape leaves the callback in place.
        if (m_IsDontEscapeEvent) return;
        // Taken out before the call, so an escape raised from inside the action cannot run it
        // again. If the action itself closes the popup, the DisposeObject below finds it closed
        // and returns.
        var escape = m_EscapeCallback;
        m_EscapeCallback = null;
        escape?.Invoke();
        DisposeObject();
    }

    /// <summary>The close: dispose action, out of the escape queue, buttons and popup back to their pools, then the exit action.</summary>
    public override void DisposeObject()
    {
        // A button whose callback already closed this popup (a restart) must not close it twice.
        if (!m_IsOpen) return;
        // Cleared before the dispose action runs, so an action that calls DisposeObject again
        // returns at once instead of pushing the popup to its pool twice.
        m_IsOpen = false;
        var dispose = m_DisposeCallback;
        m_DisposeCallback = null;
        dispose?.Invoke();
        // Reset for the next user of this pooled instance, which would otherwise ignore escape.
        m_IsDontEscapeEvent = false;
        GameManager.Instance.RemovePopup(this);
        GameManager.Instance.DisposeObjectList(m_ButtonList);
        PoolManager.Instance.Push<UIPopUp>(this);
        if (m_IsExitEvent && m_ExitCallback != null)
        {
            // The popup is already back in its pool, and the exit action may open a message box
            // that gets this very instance. Copying and clearing first keeps the new user's exit
            // event from being wiped afterwards.
            var exit = m_ExitCallback;
            m_IsExitEvent = false;
            m_ExitCallback = null;
            exit();
        }
    }
}
