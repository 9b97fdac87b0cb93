/*
 * Registers the builder for the free-charging popup: a frame with title and close button around a
 * single-column grid. The grid is left empty and handed to the popup's m_Grid, where CreateSlotUI
 * places the one slot taken from the pool.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIFreeChargingPopup
{
    public const int kPANEL_DEPTH = 900;
    public const int kSTRING_TITLE = 1249;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_FREE_CHARGING_POPUP, () =>
    {
        var root = new SceneObject("UIFreeChargingPopup");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UIFreeChargingPopup>();
        ShopWidgets.PopupFrame(root, 620, 380, kSTRING_TITLE, out _);
        ShopWidgets.Close(root, new Vector2(272, 152), 6, popup.OnEscapeEvent);
        var grid = popup.m_Grid = UIWidgets.Group(root, "Grid").AddComponent<Grid>();
        grid.CellWidth = 560; grid.CellHeight = 230; grid.MaxPerLine = 1;
        grid.Transform.LocalPosition = new Vector3(0, -16, 0);
        return root;
    });
}
