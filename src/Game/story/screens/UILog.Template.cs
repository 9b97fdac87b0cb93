/*
 * Builds the backlog popup as a scene tree and registers that builder under the story log prefab
 * key. The tree is a dimmed backdrop, a sheet with title and close button, and a clipped view that
 * scrolls. The builder also sets the two fields that MakeLogSlot depends on: m_ScrollView, which
 * becomes the parent of the pooled rows, and m_RootOfEmpty, the caption shown when there are none.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UILog
{
    public const int kPANEL_DEPTH = 700;
    public const int kTEXT_TITLE = 10055;
    public const int kTEXT_EMPTY = 10056;
    private const float kVIEW_HEIGHT = 1040;
    /// <summary>
    /// Half the view height is its top edge, 520, so the first row starts 20 below it, at y 500.
    /// MakeLogSlot subtracts the heights already used: after a row 120 high, the next one sits at
    /// 380.
    /// </summary>
    private const float kFIRST_SLOT_Y = kVIEW_HEIGHT / 2 - 20;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_LOG, () =>
    {
        var root = new SceneObject("UILog");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var log = root.AddComponent<UILog>();
        var dim = UIWidgets.Child<Sprite>(root, "Dim", s => { s.Width = 720; s.Height = 1560; s.Color = Palette.Dim; });
        WidgetCollider.AddTo(dim.SceneObject);
        UIWidgets.Child<Sprite>(root, "Sheet", s =>
        {
            UIWidgets.Art(s, "popup_bg", Palette.Paper);
            s.Width = 700; s.Height = 1200; s.Depth = 1;
            s.Transform.LocalPosition = new Vector3(0, -20, 0);
        });
        UIWidgets.Child<Sprite>(root, "TitlePlate", s =>
        {
            UIWidgets.Art(s, "popup_title", Palette.Dusk);
            s.Width = 320; s.Height = 68; s.Depth = 3;
            s.Transform.LocalPosition = new Vector3(0, 580, 0);
        });
        StoryWidgets.Caption(root, "Title", kTEXT_TITLE, 32, Palette.Paper, new Vector3(0, 580, 0), 4);
        var close = UIWidgets.Child<Sprite>(root, "Close", s =>
        {
            UIWidgets.Art(s, "icon_close", Palette.Night, false);
            s.Width = 72; s.Height = 72; s.Depth = 4;
            s.Transform.LocalPosition = new Vector3(300, 560, 0);
        });
        WidgetCollider.AddTo(close.SceneObject);
        // The button shares the back key's handler, so both ways out play the cancel sound and pop
        // the layer.
        close.SceneObject.AddComponent<Button>().Clicked += log.OnEscapeEvent;
        close.SceneObject.AddComponent<ButtonMotion>();

        var view = UIWidgets.Group(root, "View");
        view.Transform.LocalPosition = new Vector3(0, -40, 0);
        var panel = view.AddComponent<Panel>();
        panel.Depth = kPANEL_DEPTH + 1;
        panel.SetClip(680, kVIEW_HEIGHT);
        panel.Softness = new Vector2(0, 30);
        log.m_ScrollView = view.AddComponent<ScrollView>();
        log.m_ScrollView.Movement = ScrollMovement.Vertical;
        // Drags anywhere in the sheet move the list.
        UIWidgets.Child<WidgetCollider>(view, "DragArea", c => c.Size = new Vector2(680, kVIEW_HEIGHT));
        // A child of the root, not of the view, so the caption neither scrolls nor gets clipped
        // with the rows.
        log.m_RootOfEmpty = StoryWidgets.Caption(root, "Empty", kTEXT_EMPTY, 28, Palette.Dusk, new Vector3(0, 0, 0), 3).SceneObject;
        return root;
    });
}
