/*
 * Builds the pooled reward cell that both the mail popup and the select box popup fill their grids
 * with. BuildTemplate stacks tile, icon, quantity, veil and chosen mark by depth and stores the
 * changing parts in the slot's fields. UIMailRewardSlot.CreatePool loads the registered template,
 * so RegisterTemplate has to run before a popup is initialized.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIMailRewardSlot
{
    /// <summary>
    /// Grid pitch for both popups: the tile is 116 wide, which leaves 16 between neighbours.
    /// </summary>
    public const float kCELL_WIDTH = 132;
    public const float kCELL_HEIGHT = 150;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_MAIL_REWARD_SLOT, BuildTemplate);

    /// <summary>A cream tile with the icon, the quantity on a small ink tab below it, a dimming veil and a chosen mark.</summary>
    private static SceneObject BuildTemplate()
    {
        var root = new SceneObject(nameof(UIMailRewardSlot));
        var slot = root.AddComponent<UIMailRewardSlot>();
        var tile = UIWidgets.Child<Sprite>(root, "Tile", s =>
        {
            UIWidgets.Art(s, "tile_item", Palette.Paper);
            s.Width = 116; s.Height = 116; s.Depth = 10;
            s.Transform.LocalPosition = new Vector3(0, 12, 0);
        });
        // The touch is wired for every cell; OnTouch ignores it unless the cell was filled as
        // selectable.
        LobbyWidgets.Touch(tile, slot.OnTouch, motion: false);
        slot.m_SpriteOfIcon = UIWidgets.Child<Sprite>(tile.SceneObject, "Icon", s => { s.Depth = 11; s.Width = kICON_BOX; s.Height = kICON_BOX; });
        var tab = UIWidgets.Child<Sprite>(root, "QtyTab", s =>
        {
            UIWidgets.Art(s, "toast_bg", Palette.Night);
            s.Width = 84; s.Height = 34; s.Depth = 12;
            s.Transform.LocalPosition = new Vector3(0, -52, 0);
        });
        slot.m_LabelOfQTY = EconomyFrame.Text(tab.SceneObject, "Qty", 0, 24, Palette.Paper, 13, Vector2.Zero);

        var disable = UIWidgets.Group(root, "Disable");
        UIWidgets.Child<Sprite>(disable, "Veil", s =>
        {
            UIWidgets.Art(s, "tile_item", Palette.Night);
            // Set after Art so that the alpha of 0.55 is the last one written. Depth 14 covers the
            // icon at 11 and the quantity at 13, while the check at 15 stays bright.
            s.Color = Palette.Night with { A = 0.55f }; s.Width = 116; s.Height = 116; s.Depth = 14;
            s.Transform.LocalPosition = new Vector3(0, 12, 0);
        });
        UIWidgets.Child<Sprite>(disable, "Check", s =>
        {
            UIWidgets.Art(s, "icon_able", Palette.Moss, sliced: false);
            s.Width = 56; s.Height = 56; s.Depth = 15;
            s.Transform.LocalPosition = new Vector3(0, 12, 0);
        });
        slot.m_RootOfDisable = disable;

        var selector = UIWidgets.Group(root, "Selector");
        UIWidgets.Child<Sprite>(selector, "Ring", s =>
        {
            UIWidgets.Art(s, "touch_glow", Palette.Amber, sliced: false);
            // At depth 9 the ring lies behind the tile, and its 150 against 116 lets 17 show on
            // each side.
            s.Width = 150; s.Height = 150; s.Depth = 9;
            s.Transform.LocalPosition = new Vector3(0, 12, 0);
        });
        UIWidgets.Child<Sprite>(selector, "Mark", s =>
        {
            UIWidgets.Art(s, "icon_able", Palette.Amber, sliced: false);
            s.Width = 44; s.Height = 44; s.Depth = 16;
            s.Transform.LocalPosition = new Vector3(44, 56, 0);
        });
        slot.m_RootOfSelector = selector;
        // A new cell starts unchosen; IsSelected reads this active state, so it is the selection
        // itself and not just its picture.
        selector.SetActive(false);
        return root;
    }
}
