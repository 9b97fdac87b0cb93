/*
 * Registers a factory that builds one row of the odds list, used both for the column heads and for
 * an outcome. The three labels serve both uses, and UpdateUI switches the header group on or off.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIViewChanceElementSlot
{
    public const float kHEIGHT = 50;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_VIEW_CHANCE_ELEMENT, () =>
    {
        var root = new SceneObject("UIViewChanceElementSlot");
        var row = root.AddComponent<UIViewChanceElementSlot>();
        row.m_BoxCollider = root.AddComponent<WidgetCollider>();
        // The list reads this height through GetHeight to place the next row, so it sets the
        // spacing.
        row.m_BoxCollider.Size = new Vector2(580, kHEIGHT);
        const float y = 0;
        row.m_RootOfHeader = UIWidgets.Group(root, "Header");
        UIWidgets.Child<Sprite>(row.m_RootOfHeader, "Back", s =>
        {
            UIWidgets.Art(s, "shop_pill", Palette.Dusk);
            s.Type = SpriteType.Sliced; s.Width = 560; s.Height = 44; s.Depth = 1;
            s.Transform.LocalPosition = new Vector3(0, y, 0);
        });
        // The line hangs on the root, not on the header group, so it shows in both uses. Its
        // centre is at 0 - 50 / 2 + 2 = -23, just inside the row's lower edge at -25.
        UIWidgets.Child<Sprite>(root, "Line", s =>
        {
            UIWidgets.Art(s, "popup_line", Palette.PaperShade);
            s.Width = 540; s.Height = 2; s.Depth = 1; s.Alpha = 0.8f;
            s.Transform.LocalPosition = new Vector3(0, y - kHEIGHT / 2 + 2, 0);
        });
        row.m_LabelOfName = ShopWidgets.Text(root, "Name", 0, 24, Palette.Ink, 2, new Vector2(-110, y), 320);
        row.m_LabelOfQty = ShopWidgets.Text(root, "Qty", 0, 24, Palette.Ink, 2, new Vector2(110, y), 90);
        row.m_LabelOfProb = ShopWidgets.Text(root, "Prob", 0, 24, Palette.AmberDeep, 2, new Vector2(220, y), 120);
        return root;
    });
}
