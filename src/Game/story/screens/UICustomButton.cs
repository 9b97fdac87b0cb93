/*
 * Sets up a pooled button for one use and hands it back to the pool afterwards. UpdateUI stores
 * the callback and refreshes icon, label, background and name before showing the button; OnTouch
 * then runs the callback. DisposeObject undoes what could leak into the next use. Because
 * instances are reused, UpdateUI has to set both the icon and the no-icon layout explicitly.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>A pooled button of the character popup: background by kind, an optional icon, a label and a callback.</summary>
public partial class UICustomButton : WObject
{
    public static readonly Vector3 kBUTTON_MOTION_START_POS = Vector3.Zero;

    public Sprite? m_SpriteOfButton;
    public Sprite? m_SpriteOfIcon;
    public Label? m_Label;
    public LabelStyle m_LabelStyleOfEnable = new();
    public LabelStyle m_LabelStyleOfDisable = new();
    public Vector3 m_LabelPosOfUsingIcon;
    public Vector3 m_LabelPosOfNormal;
    public ButtonMotion? m_ButtonMotion;
    public Action? m_Callback;
    public SpriteManager.kBUTTON m_ButtonType;

    public void UpdateUI(SpriteManager.kBUTTON type, int textCode, bool isBundle, Action? callback, string? icon)
    {
        if (m_SpriteOfIcon != null)
        {
            // Set either way, because a reused button may still show the icon of its last use.
            m_SpriteOfIcon.SceneObject.SetActive(icon != null);
            if (icon != null) SpriteManager.Instance.UpdateCommon(m_SpriteOfIcon, icon);
        }
        if (m_Label != null)
        {
            m_Label.Transform.LocalPosition = icon != null ? m_LabelPosOfUsingIcon : m_LabelPosOfNormal;
            // 200 - 84 = 116 beside an icon, 200 - 28 = 172 without one.
            m_Label.Width = icon != null ? kWIDTH - 84 : kWIDTH - 28;
        }
        m_ButtonType = type;
        m_Callback = callback;
        if (m_SpriteOfButton != null)
        {
            SpriteManager.Instance.UpdateAtlas(m_SpriteOfButton, SpriteManager.kCOMMON_ATLAST_NAME);
            SpriteManager.Instance.UpdateButton(m_SpriteOfButton, type);
            // Every button of the row has the same size, whatever its sprite's own.
            m_SpriteOfButton.Width = kWIDTH;
            m_SpriteOfButton.Height = kHEIGHT;
        }
        if (m_Label != null)
        {
            // isBundle picks the text source in which textCode is looked up.
            m_Label.Text = isBundle ? TextManager.Instance.GetBundleText(textCode) : TextManager.Instance.GetLocalText(textCode);
            (type == SpriteManager.kBUTTON.Disable ? m_LabelStyleOfDisable : m_LabelStyleOfEnable).ApplyStyle(m_Label);
        }
        Name = "Button_" + textCode;
        Show();
    }

    public void OnTouch() => m_Callback?.Invoke();

    public override void DisposeObject()
    {
        // Drops the reference to the last owner's closure; a touch after this does nothing, as
        // OnTouch tests for null.
        m_Callback = null;
        if (m_ButtonMotion != null)
        {
            // Stopped before the position is reset, or a running motion could move the target
            // again.
            m_ButtonMotion.StopAllCoroutines();
            var target = m_ButtonMotion.m_MotionTarget ?? m_ButtonMotion.CacheTransform;
            target.LocalPosition = kBUTTON_MOTION_START_POS;
        }
        // Comes last, since the instance can be handed out again from here on.
        PoolManager.Instance.Push<UICustomButton>(this);
    }
}
