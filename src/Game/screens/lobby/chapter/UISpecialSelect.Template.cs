/*
 * Builds the scene tree for the layer about spending a date alone. The registered builder stacks a
 * dimmed backdrop, a standing character, a speech bubble and two buttons under one panel, and
 * stores the parts that change in the UISpecialSelect component, whose OnRetry and OnStayAlone
 * handle the buttons. Character and spoken line stay blank here until UpdateUI picks a lead.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UISpecialSelect
{
    public const int kPANEL_DEPTH = 850;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_ROOM_SPECIAL_SELECT, () =>
    {
        var root = new SceneObject("UISpecialSelect");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var select = root.AddComponent<UISpecialSelect>();
        var dim = UIWidgets.Child<Sprite>(root, "Dim", s => { s.Width = 720; s.Height = 1560; s.Color = UIWidgets.kDIM; s.Alpha = 0.75f; });
        WidgetCollider.AddTo(dim.SceneObject);
        select.m_Character = UILobby.StandingSlot(root, new Vector2(0, 60));
        var bubble = UIWidgets.Child<Sprite>(root, "Bubble", s =>
        {
            UIWidgets.Art(s, "popup_bg", UIWidgets.kPAPER);
            s.Width = 600; s.Height = 180; s.Depth = 4;
            s.Transform.LocalPosition = new Vector3(0, -300, 0);
        });
        select.m_RootOfCharacterScript = bubble.SceneObject;
        select.m_LabelOfCharacterScript = UIWidgets.Child<Label>(bubble.SceneObject, "Line", l =>
        {
            l.Color = UIWidgets.kINK; l.FontSize = 28; l.SpacingY = 6; l.Depth = 5;
            // With 520 of the bubble's 600 width, the line keeps 40 free on each side and grows in
            // height as it wraps.
            l.Overflow = LabelOverflow.ResizeHeight; l.Width = 520;
        });
        ChapterPopupFrame.Button(root, "Retry", false, kSELECT_RETRY, new Vector2(0, -450), 420, select.OnRetry, out var retry);
        select.m_LabelOfRetry = retry;
        ChapterPopupFrame.Button(root, "StayAlone", true, kSELECT_STAY_ALONE, new Vector2(0, -550), 420, select.OnStayAlone, out var alone);
        select.m_LabelOfStayAlone = alone;
        return root;
    });
}
