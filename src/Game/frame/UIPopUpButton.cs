/*
 * Shows one popup choice and runs its action when touched. UpdateUI places the button, stores two
 * callbacks and applies a style from m_ButtonSpriteList; OnTouchButton runs them, and
 * DisposeObject clears them before pushing the button back to its pool. UpdateUI must therefore
 * run on each reuse.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>A pooled button of the generic popup.</summary>
public partial class UIPopUpButton : WLayer
{
    public const string kPREFAB_UI_POPUP_BUTTON = "Prefabs/UI/Popup/UIPopUpButton";

    public Button? m_Button;
    public Label? m_ButtonLabelText;
    public Sprite? m_ButtonSprite;
    private Action? m_PopUpExit;
    private Action? m_Callback;
    public List<UIPopUpSpriteButtonData> m_ButtonSpriteList = new();

    public void UpdateUI(Vector3 position, string text, int styleIndex, Action? callback, Action popUpExit)
    {
        CacheTransform.LocalPosition = position;
        if (m_ButtonLabelText != null) m_ButtonLabelText.Text = text;
        m_PopUpExit = popUpExit;
        m_Callback = callback;
        var caption = m_ButtonLabelText?.Transform;
        // An index outside the list, such as 3 with three styles, keeps the current sprite and
        // colours and only centres the caption.
        if (m_ButtonSpriteList.Count > 0 && styleIndex >= 0 && styleIndex < m_ButtonSpriteList.Count)
        {
            var style = m_ButtonSpriteList[styleIndex];
            if (caption != null) caption.LocalPosition = new Vector3(style.m_PosX, 0, 0);
            if (m_ButtonLabelText != null)
            {
                m_ButtonLabelText.Color = style.m_FontColor;
                m_ButtonLabelText.EffectColor = style.m_FontEffectColor;
            }
            if (m_ButtonSprite != null) m_ButtonSprite.SpriteName = style.m_ButtonSpriteName;
        }
        else if (caption != null) caption.LocalPosition = Vector3.Zero;
    }

    public void OnTouchButton()
    {
        // The choice's own action runs before the popup's exit. If it disposes this button,
        // m_PopUpExit is already null and the exit is skipped.
        m_Callback?.Invoke();
        m_PopUpExit?.Invoke();
    }

    public override void DisposeObject()
    {
        m_Callback = null;
        m_PopUpExit = null;
        var pools = PoolManager.Instance;
        // Push needs a pool for this type, so one is made first when none exists.
        if (!pools.HasKey<UIPopUpButton>()) pools.Create<UIPopUpButton>(kPREFAB_UI_POPUP_BUTTON, 2);
        pools.Push<UIPopUpButton>(this);
    }
}
