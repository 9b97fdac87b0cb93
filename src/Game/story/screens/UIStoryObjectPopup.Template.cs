/*
 * Builds the object-offer popup as a tree of widgets and registers that builder under the popup's
 * prefab key. The UIStoryObjectPopup component goes on the root before the children, so the
 * builder can store the icon, labels and pay sprite in its fields and hook its methods to the
 * buttons. Those widgets start without content; UpdateUI fills them from the choice's data.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIStoryObjectPopup
{
    /// <summary>
    /// Above the option bar's 400 and the toast's 450, so the popup draws over both.
    /// </summary>
    public const int kPANEL_DEPTH = 620;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_POPUP_STORY_OBJECT, () =>
    {
        var root = new SceneObject("UIStoryObjectPopup");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UIStoryObjectPopup>();
        var dim = UIWidgets.Child<Sprite>(root, "Dim", s => { s.Width = 720; s.Height = 1560; s.Color = UIWidgets.kDIM with { A = 0.6f }; });
        // The dim takes a collider but no Button, so a tap beside the window hits it and closes
        // nothing.
        WidgetCollider.AddTo(dim.SceneObject);
        UIWidgets.Child<Sprite>(root, "Shadow", s =>
        {
            UIWidgets.Art(s, "popup_shadow", UIWidgets.kDIM with { A = 0.5f });
            // Reaches 30 units past the 580 by 540 window on each side; the -14 shift makes that
            // 44 below and 16 above.
            s.Width = 640; s.Height = 600; s.Depth = 1;
            s.Transform.LocalPosition = new Vector3(0, -14, 0);
        });
        UIWidgets.Child<Sprite>(root, "Window", s => { UIWidgets.Art(s, "popup_bg", UIWidgets.kPAPER); s.Width = 580; s.Height = 540; s.Depth = 2; });
        // The object sits on a soft lamp glow, its count on a badge at its corner.
        UIWidgets.Child<Sprite>(root, "Glow", s =>
        {
            UIWidgets.Art(s, "touch_glow", UIWidgets.kAMBER with { A = 0.5f }, sliced: false);
            s.Width = 220; s.Height = 220; s.Depth = 3;
            s.Transform.LocalPosition = new Vector3(0, 120, 0);
        });
        popup.m_SpriteOfIcon = UIWidgets.Child<Sprite>(root, "Icon", s => { s.Depth = 4; s.Transform.LocalPosition = new Vector3(0, 120, 0); });
        var badge = UIWidgets.Child<Sprite>(root, "QtyBadge", s =>
        {
            UIWidgets.Art(s, "red_dot", UIWidgets.kAMBER, sliced: false);
            s.Width = 52; s.Height = 52; s.Depth = 5;
            s.Transform.LocalPosition = new Vector3(62, 66, 0);
        });
        // Parented to the badge, so it needs no position of its own and follows if the badge is
        // moved.
        popup.m_LabelOfQty = UIWidgets.Child<Label>(badge.SceneObject, "Qty", l => { l.Depth = 6; l.FontSize = 26; l.Color = UIWidgets.kPAPER; });
        popup.m_LabelOfObjectName = UIWidgets.Child<Label>(root, "Name", l =>
        {
            l.Depth = 4; l.FontSize = 34; l.Color = UIWidgets.kINK;
            l.Transform.LocalPosition = new Vector3(0, 8, 0);
        });
        popup.m_LabelOfDesc = UIWidgets.Child<Label>(root, "Desc", l =>
        {
            l.Depth = 4; l.FontSize = 26; l.Color = UIWidgets.kINK with { A = 0.8f };
            l.Overflow = LabelOverflow.ShrinkContent; l.Width = 500; l.Height = 80;
            l.Transform.LocalPosition = new Vector3(0, -62, 0);
        });
        var buy = UIWidgets.Child<Sprite>(root, "Buy", s =>
        {
            UIWidgets.Art(s, "bt_gold", UIWidgets.kAMBER);
            s.Width = 260; s.Height = 88; s.Depth = 4;
            s.Transform.LocalPosition = new Vector3(0, -180, 0);
        });
        WidgetCollider.AddTo(buy.SceneObject);
        buy.SceneObject.AddComponent<Button>().Clicked += popup.OnTouchPurchase;
        buy.SceneObject.AddComponent<ButtonMotion>();
        popup.m_SpriteOfPay = UIWidgets.Child<Sprite>(buy.SceneObject, "PayIcon", s => { s.Depth = 5; s.Transform.LocalPosition = new Vector3(-40, 2, 0); });
        // The left pivot makes a longer price grow rightwards from x = -8, clear of the pay icon,
        // which UpdatePay sizes to 44 around x = -40 and so ends at -18.
        popup.m_LabelOfPrice = UIWidgets.Child<Label>(buy.SceneObject, "Price", l =>
        {
            l.Depth = 6; l.FontSize = 34; l.Color = UIWidgets.kINK; l.Pivot = new Vector2(0, 0.5f);
            l.Transform.LocalPosition = new Vector3(-8, 2, 0);
        });
        var close = UIWidgets.Child<Sprite>(root, "Close", s =>
        {
            UIWidgets.Art(s, "icon_close", UIWidgets.kINK, sliced: false);
            s.Width = 56; s.Height = 56; s.Depth = 5;
            s.Transform.LocalPosition = new Vector3(248, 228, 0);
        });
        WidgetCollider.AddTo(close.SceneObject);
        close.SceneObject.AddComponent<Button>().Clicked += popup.OnEscapeEvent;
        return root;
    });
}
