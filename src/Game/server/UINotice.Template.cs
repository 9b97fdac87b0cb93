/*
 * Builds the notice board's object tree in code and registers it, together with the slot's
 * builder, under the prefab paths they are loaded by. BuildTemplate stacks dim, shadow, frame, a
 * clipped scroll area and a close button, and hands the scroll view and the slot template to the
 * UINotice component on the root.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UINotice
{
    /// <summary>
    /// Base of three panel depths: 400 for the board, 401 for the scroll area and 402 for the close
    /// button.
    /// </summary>
    public const int kPANEL_DEPTH = 400;
    public const string kPREFAB_UI_NOTICE_SLOT = "Prefabs/UI/Notice/UINoticeSlot";

    internal static void RegisterTemplate()
    {
        // BuildTemplate loads the slot by this path, so the registration must be in place before a
        // board is built.
        Resources.RegisterTemplate(kPREFAB_UI_NOTICE_SLOT, UINoticeSlot.BuildTemplate);
        Resources.RegisterTemplate(Constants.kPREFAB_UI_NOTICE, BuildTemplate);
    }

    private static SceneObject BuildTemplate()
    {
        var root = new SceneObject("UINotice");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var board = root.AddComponent<UINotice>();

        // The dim swallows touches meant for the title underneath.
        var dim = UIWidgets.Child<Sprite>(root, "Dim", s => { s.Width = 720; s.Height = 1560; s.Color = Color.FromRgba(0x0c, 0x10, 0x24, 0xb8); });
        WidgetCollider.AddTo(dim.SceneObject);
        UIWidgets.Child<Sprite>(root, "Shadow", s =>
        {
            UIWidgets.Art(s, "popup_shadow", Color.FromRgba(0x06, 0x0a, 0x1c, 0x80));
            s.Width = 760; s.Height = 1140; s.Depth = 0;
            s.Transform.LocalPosition = new Vector3(0, -16, 0);
        });
        UIWidgets.Child<Sprite>(root, "Frame", s =>
        {
            UIWidgets.Art(s, "popup_bg", Color.FromRgba(0xf4, 0xec, 0xdc));
            s.Width = 700; s.Height = 1080; s.Depth = 1;
        });

        var scroll = new SceneObject("Scroll");
        scroll.Transform.SetParent(root.Transform, false);
        scroll.Transform.LocalPosition = new Vector3(0, 490, 0);
        var panel = scroll.AddComponent<Panel>();
        panel.Depth = kPANEL_DEPTH + 1;
        // With the scroll origin at y 490 and the centre 500 below it, the 1000 tall clip covers y
        // 490 to -510, inside the frame's 540 to -540.
        panel.SetClip(660, 1000, 0, -500);
        board.m_Scrollview = scroll.AddComponent<ScrollView>();
        board.m_Scrollview.Movement = ScrollMovement.Vertical;

        var close = UIWidgets.Child<Sprite>(root, "Close", s =>
        {
            UIWidgets.Art(s, "icon_close", Color.FromRgba(0x2a, 0x34, 0x62), sliced: false);
            s.Width = 72; s.Height = 72; s.Depth = 5;
            s.Transform.LocalPosition = new Vector3(310, 520, 0);
        });
        close.SceneObject.AddComponent<Panel>().Depth = kPANEL_DEPTH + 2;
        WidgetCollider.AddTo(close.SceneObject);
        close.SceneObject.AddComponent<Button>().Clicked += board.OnEscapeEvent;

        board.m_SlotTemplate = Resources.LoadTemplate(kPREFAB_UI_NOTICE_SLOT);
        return root;
    }
}
