/*
 * Builds the popup button's object tree and registers the builder under the prefab path that
 * DisposeObject uses to create the pool. RegisterTemplate has to run before anything is built from
 * that path. BuildTemplate then wires sprite, collider, button and caption into the fields that
 * UpdateUI later fills.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIPopUpButton
{
    internal static void RegisterTemplate() => Resources.RegisterTemplate(kPREFAB_UI_POPUP_BUTTON, BuildTemplate);

    private static SceneObject BuildTemplate()
    {
        var root = new SceneObject("UIPopUpButton");
        var button = root.AddComponent<UIPopUpButton>();
        button.m_ButtonSprite = root.AddComponent<Sprite>();
        // UpdateUI later swaps only the sprite name, so the atlas and tint chosen here stay for
        // every style.
        UIWidgets.Art(button.m_ButtonSprite, "button_cancel", Color.FromRgba(0xe4, 0xd6, 0xbc));
        button.m_ButtonSprite.Width = 240;
        button.m_ButtonSprite.Height = 84;
        button.m_ButtonSprite.Depth = 5;
        root.AddComponent<WidgetCollider>();
        button.m_Button = root.AddComponent<Button>();
        // The click goes to the component's own handler, so a reused button needs no rewiring;
        // UpdateUI just replaces the callbacks.
        button.m_Button.Clicked += button.OnTouchButton;
        button.m_ButtonLabelText = UIWidgets.Child<Label>(root, "Caption", l => { l.Depth = 6; l.FontSize = 30; l.Effect = LabelEffect.Shadow; l.EffectDistance = new System.Numerics.Vector2(0, -1); });
        // The order of these entries is the styleIndex of UpdateUI: 0 cancel, 1 confirm, 2
        // destructive.
        button.m_ButtonSpriteList.Add(new UIPopUpSpriteButtonData
        {
            m_ButtonSpriteName = "button_cancel",
            m_FontColor = Color.FromRgba(0x3a, 0x44, 0x5e),
            m_FontEffectColor = Color.FromRgba(0xf4, 0xec, 0xdc),
            m_Explain = "cancel",
        });
        button.m_ButtonSpriteList.Add(new UIPopUpSpriteButtonData
        {
            m_ButtonSpriteName = "button_confirm",
            m_FontColor = Color.FromRgba(0x5e, 0x38, 0x12),
            m_FontEffectColor = Color.FromRgba(0xff, 0xf6, 0xe4),
            m_Explain = "confirm",
        });
        button.m_ButtonSpriteList.Add(new UIPopUpSpriteButtonData
        {
            m_ButtonSpriteName = "button_destructive",
            m_FontColor = Color.FromRgba(0xff, 0xf4, 0xee),
            m_FontEffectColor = Color.FromRgba(0x5a, 0x1e, 0x18),
            m_Explain = "destructive",
        });
        return root;
    }
}
