/*
 * Registers the factory for the account link popup: a window with an explanation and a column of
 * provider buttons. The component is added before the widgets because their callbacks and its
 * fields are bound to that instance.
 */
using System.Numerics;
using Quillmere.Engine;
using static Quillmere.Game.SettingWidgets;

namespace Quillmere.Game;

public partial class UIAccountLink
{
    public const int kPANEL_DEPTH = 400;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_SETTING_ACCOUNT_LINK, () =>
    {
        var root = new SceneObject("UIAccountLink");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var link = root.AddComponent<UIAccountLink>();
        Window(root, 600, 520, UISetting.kTEXT_LINK_ACCOUNT_BUTTON, link.OnEscapeEvent);
        var explain = Text(root, "Explain", 8326, 26, Palette.Ink, 6, new Vector2(0, 100));
        // The width is fixed and the height follows the text, so long translations wrap downwards.
        explain.Overflow = LabelOverflow.ResizeHeight;
        explain.Width = 500; explain.SpacingY = 6;

        var grid = UIWidgets.Group(root, "Grid");
        grid.Transform.LocalPosition = new Vector3(0, -20, 0);
        link.m_Grid = grid.AddComponent<Grid>();
        link.m_Grid.Arrangement = GridArrangement.Horizontal;
        // One cell per line turns the horizontal arrangement into a column.
        link.m_Grid.MaxPerLine = 1;
        link.m_Grid.CellHeight = 110;
        link.m_Grid.CellWidth = 460;
        link.m_RootOfGoogle = Provider(grid, "1_Google", 8327, link.OnTouchGoogle);
        Provider(grid, "2_Facebook", 8328, link.OnTouchFacebook);
        return root;
    });

    /// <summary>
    /// The position is zero because the grid places each button; 92 high in a 110 cell leaves a gap
    /// of 18.
    /// </summary>
    private static SceneObject Provider(SceneObject grid, string name, int caption, Action onClick) =>
        Button(grid, name, caption, kLOOK.Confirm, Vector2.Zero, new Vector2(440, 92), onClick);
}
