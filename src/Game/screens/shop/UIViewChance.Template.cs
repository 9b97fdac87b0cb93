/*
 * Registers a factory that builds the odds popup: a frame, a clipped vertical scroll view with an
 * empty content group, and two ways to close it. The rows are not built here; Initialization pops
 * them from pools into the content group. The close button and the OK button both run
 * OnEscapeEvent.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIViewChance
{
    public const int kPANEL_DEPTH = 900;
    public const int kSTRING_TITLE = 1248;
    public const int kTEXT_OK = 1000;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_VIEW_CHANCE, () =>
    {
        var root = new SceneObject("UIViewChance");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UIViewChance>();
        ShopWidgets.PopupFrame(root, 640, 1000, kSTRING_TITLE, out _);
        ShopWidgets.Close(root, new Vector2(282, 462), 6, popup.OnEscapeEvent);
        var scroll = UIWidgets.Group(root, "Scroll");
        scroll.Transform.LocalPosition = new Vector3(0, 20, 0);
        var clip = scroll.AddComponent<Panel>();
        // One above the popup's own panel, so the list draws over the frame.
        clip.Depth = kPANEL_DEPTH + 1;
        clip.SetClip(590, 800, 0, 0, PanelClipping.Soft);
        popup.m_ScrollView = scroll.AddComponent<ScrollView>();
        popup.m_ScrollView.Movement = ScrollMovement.Vertical;
        popup.m_RootOfContent = UIWidgets.Group(scroll, "Content");
        // Rows are placed by their centres, so the first one sits half a title below the clip's
        // top: 400 - 76 / 2 = 362. Changing the 800 clip height means changing the 400 too.
        popup.m_RootOfContent.Transform.LocalPosition = new Vector3(0, 400 - UIViewChanceTitle.kHEIGHT / 2, 0);
        var ok = LobbyWidgets.Common(root, "Ok", "button_confirm", 240, 84, 5, new Vector2(0, -430), true);
        LobbyWidgets.Touch(ok, popup.OnEscapeEvent);
        var caption = UIWidgets.Child<Label>(ok.SceneObject, "Caption", l =>
        {
            l.FontSize = 30; l.Depth = 6; l.Color = Color.FromRgba(0x5e, 0x38, 0x12);
            l.Effect = LabelEffect.Shadow; l.EffectColor = Color.FromRgba(0xff, 0xf6, 0xe4);
        });
        var init = caption.SceneObject.AddComponent<TextInitializer>();
        init.m_Label = caption;
        init.m_TextCode = kTEXT_OK;
        init.m_Type = TextInitializer.kTYPE.Local;
        return root;
    });
}
