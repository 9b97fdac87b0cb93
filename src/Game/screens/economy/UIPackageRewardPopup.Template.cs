/*
 * Builds the scene tree of the package reward popup and registers the builder under its prefab
 * key. The builder fills the popup's m_LabelOfPage and m_Grid, into which the paging code later
 * writes the page title and the reward cells. Both the dimmed background and the confirm button
 * call OnTouchConfirm, so a touch on either turns the page.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIPackageRewardPopup
{
    public const int kPANEL_DEPTH = 240;
    public const int kTEXT_CONFIRM = 1947;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_PACKAGE_REWEARD_POPUP, BuildTemplate);

    /// <summary>A page of the opened parcel: the plate names what is shown, the cells sit on a glow, the button turns the page.</summary>
    private static SceneObject BuildTemplate()
    {
        var root = EconomyFrame.Root<UIPackageRewardPopup>(nameof(UIPackageRewardPopup), kPANEL_DEPTH, out var popup);
        EconomyFrame.Dim(root, popup.OnTouchConfirm);
        EconomyFrame.Window(root, 620, 560, 0);
        popup.m_LabelOfPage = EconomyFrame.Title(root, 0, 280, 400);
        UIWidgets.Child<Sprite>(root, "Glow", s =>
        {
            UIWidgets.Art(s, "touch_glow", Palette.Amber, sliced: false);
            s.Width = 560; s.Height = 300; s.Depth = 3; s.Alpha = 0.45f;
            s.Transform.LocalPosition = new Vector3(0, 50, 0);
        });
        var gridObj = UIWidgets.Group(root, "Grid");
        // Same centre as the glow above, so the cells stay over its middle; move the two together.
        gridObj.Transform.LocalPosition = new Vector3(0, 50, 0);
        popup.m_Grid = gridObj.AddComponent<Grid>();
        popup.m_Grid.Arrangement = GridArrangement.Horizontal;
        popup.m_Grid.CellWidth = UIMailRewardSlot.kCELL_WIDTH;
        popup.m_Grid.CellHeight = UIMailRewardSlot.kCELL_HEIGHT;
        popup.m_Grid.MaxPerLine = kPER_ROW;
        EconomyFrame.Button(root, "Confirm", kTEXT_CONFIRM, new Vector2(0, -190), 280, true, popup.OnTouchConfirm);
        return root;
    }
}
