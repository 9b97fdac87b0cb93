/*
 * Builds the scene tree of the story debug panel and registers it under its prefab key as a
 * factory delegate. The factory makes the root with its panel and UIDebug component, then hangs a
 * backing sprite, a text label and a two-sprite gauge under one group. It stores the group, label
 * and gauge in the component's fields, which UpdateUI later fills for each row.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIDebug
{
    // Over every story screen, the title card included: it is a developer's tool.
    public const int kPANEL_DEPTH = 900;
    private const float kWIDTH = 300;
    private const float kHEIGHT = 118;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_DEBUG, () =>
    {
        var root = new SceneObject("UIDebug");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var layer = root.AddComponent<UIDebug>();
        // The top-left corner, beside the option bar's buttons.
        var box = UIWidgets.Group(root, "Root");
        // Places the box by its centre: x is -360 + 16 + 150 = -194 and y is 640 - 20 - 59 = 561.
        box.Transform.LocalPosition = new Vector3(-360 + 16 + kWIDTH / 2, 640 - 20 - kHEIGHT / 2, 0);
        layer.m_Root = box;
        UIWidgets.Child<Sprite>(box, "Back", s =>
        {
            UIWidgets.Art(s, "narration_box", Palette.Night.WithAlpha(0.85f));
            s.Width = kWIDTH; s.Height = kHEIGHT; s.Depth = 0;
        });
        layer.m_Label = UIWidgets.Child<Label>(box, "Label", l =>
        {
            l.FontSize = 20; l.SpacingY = 4; l.Depth = 2; l.Color = Palette.Paper;
            l.Overflow = LabelOverflow.ShrinkContent; l.Alignment = TextAlignment.Left; l.SupportMarkup = false;
            l.Width = kWIDTH - 28; l.Height = kHEIGHT - 40; l.Pivot = new Vector2(0, 1);
            l.Transform.LocalPosition = new Vector3(-kWIDTH / 2 + 14, kHEIGHT / 2 - 10, 0);
        });
        UIWidgets.Child<Sprite>(box, "GaugeBack", s =>
        {
            UIWidgets.Art(s, "white", Palette.Dusk);
            s.Color = Palette.Dusk; s.Width = kWIDTH - 28; s.Height = 10; s.Depth = 1;
            s.Transform.LocalPosition = new Vector3(0, -kHEIGHT / 2 + 16, 0);
        });
        layer.m_SpriteOfGauge = UIWidgets.Child<Sprite>(box, "Gauge", s =>
        {
            UIWidgets.Art(s, "white", Palette.Amber);
            s.Color = Palette.Amber; s.Width = kWIDTH - 28; s.Height = 10; s.Depth = 2;
            // Starts empty; UpdateUI sets the fill to index / length, so row 5 of 20 fills a
            // quarter of the bar.
            s.Type = SpriteType.Filled; s.FillDirection = FillDirection.Horizontal; s.FillAmount = 0;
            s.Transform.LocalPosition = new Vector3(0, -kHEIGHT / 2 + 16, 0);
        });
        return root;
    });
}
