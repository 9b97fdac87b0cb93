/*
 * Builds the mail box's scene tree and registers it under its prefab key. Everything but the
 * dimmed backdrop sits in one content group, kept as m_Root so the box can be hidden and shown as
 * a whole. The scroll's grid starts empty and MakeSlot fills it with rows. The two buttons at the
 * foot call the handlers for deleting and collecting.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIMail
{
    public const int kPANEL_DEPTH = 60;
    public const int kTEXT_TITLE = 1942;
    public const int kTEXT_EMPTY = 1943;
    public const int kTEXT_OBTAIN_ALL = 1944;
    public const int kTEXT_DELETE_ALL = 1945;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_MAIL, BuildTemplate);

    /// <summary>The box under the raised top bar: a tall paper window, the rows in a scroll, the two buttons at its foot.</summary>
    private static SceneObject BuildTemplate()
    {
        var root = EconomyFrame.Root<UIMail>(nameof(UIMail), kPANEL_DEPTH, out var box);
        // Attached to the root rather than to the content group, so the dimming doesn't depend on
        // m_Root being active.
        EconomyFrame.Dim(root, null, 0.9f);
        var content = UIWidgets.Group(root, "Root");
        box.m_Root = content;
        EconomyFrame.Window(content, 660, 1040, -50);
        EconomyFrame.Title(content, kTEXT_TITLE, 470);
        EconomyFrame.Close(content, new Vector2(300, 460), box.OnEscapeEvent);
        UIWidgets.Child<Sprite>(content, "Rule", s =>
        {
            UIWidgets.Art(s, "popup_line", UIWidgets.kAMBER);
            s.Width = 560; s.Height = 4; s.Depth = 3; s.Alpha = 0.7f;
            s.Transform.LocalPosition = new Vector3(0, -428, 0);
        });
        // The cell size comes from the row's own constants, so changing UIMailSlot's size keeps
        // grid and rows in step.
        var (scroll, grid) = EconomyFrame.ScrollGrid(content, "Scroll", kPANEL_DEPTH + 1, new Vector2(0, -4), new Vector2(UIMailSlot.kROW_WIDTH, 820),
            ScrollMovement.Vertical, UIMailSlot.kROW_WIDTH, UIMailSlot.kROW_HEIGHT, 1);
        box.m_ScrollView = scroll;
        box.m_Grid = grid;

        var empty = UIWidgets.Group(content, "Empty");
        LobbyWidgets.Common(empty, "Mark", "icon_mail_off", 140, 140, 4, new Vector2(0, 60));
        EconomyFrame.Text(empty, "Label", kTEXT_EMPTY, 28, Palette.Dusk, 4, new Vector2(0, -50));
        box.m_RootOfEmpty = empty;
        // Hidden until MakeSlot knows that no row was made, so the notice doesn't flash up first.
        empty.SetActive(false);

        EconomyFrame.Button(content, "DeleteAll", kTEXT_DELETE_ALL, new Vector2(-150, -500), 270, false, box.OnTouchDeleteAll);
        EconomyFrame.Button(content, "ObtainAll", kTEXT_OBTAIN_ALL, new Vector2(150, -500), 270, true, box.OnTouchObtainAll);
        return root;
    }
}
