/*
 * Registers a factory that builds the heading row of the odds list, a titled band in a box taller
 * than an outcome row's.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIViewChanceTitle
{
    public const float kHEIGHT = 76;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_VIEW_CHANCE_TITLE, () =>
    {
        var root = new SceneObject("UIViewChanceTitle");
        var row = root.AddComponent<UIViewChanceTitle>();
        row.m_BoxCollider = root.AddComponent<WidgetCollider>();
        row.m_BoxCollider.Size = new Vector2(580, kHEIGHT);
        // The shift of -(76 - 50) / 2 = -13 centres the 56 high band between its neighbours,
        // leaving 10 to the outcome row above and 10 to the one below.
        var band = LobbyWidgets.Common(root, "Band", "popup_title", 560, 56, 2, new Vector2(0, -(kHEIGHT - UIViewChanceElementSlot.kHEIGHT) / 2), true);
        row.m_Label = ShopWidgets.Text(band.SceneObject, "Label", 0, 26, Palette.Paper, 3, Vector2.Zero, 520);
        return root;
    });
}
