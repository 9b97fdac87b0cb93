/*
 * Builds the diary row in code and registers the builder under the note slot's prefab key. The
 * builder hangs the widgets on a root that carries a UINoteSlot and hands that slot the references
 * its update methods later fill, show or hide. The tag and the shade are groups switched as a
 * whole, so whatever is parented to them appears and vanishes with them.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UINoteSlot
{
    public const float kWIDTH = 612;
    public const float kHEIGHT = 118;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_NOTE_SLOT, () =>
    {
        var root = new SceneObject("UINoteSlot");
        var slot = root.AddComponent<UINoteSlot>();
        var card = LobbyWidgets.Common(root, "Card", "popup_bg", kWIDTH, kHEIGHT, 10, Vector2.Zero, true);
        card.Color = Palette.Paper;
        var area = LobbyWidgets.Area(root, "Button", kWIDTH, kHEIGHT, 20, Vector2.Zero, slot.OnTouchEvent);
        var seal = LobbyWidgets.Common(root, "Seal", "bt_blue", 84, 84, 11, new Vector2(-246, 0), true);
        slot.m_LabelOfNumber = DiaryArt.Label(seal.SceneObject, "Number", 34, Palette.Paper, 12, new Vector2(0, 2), 70);

        Label Left(string name, int size, Color color, float y)
        {
            var l = DiaryArt.Label(area, name, size, color, 12, new Vector2(-186, y), 390);
            // The left-middle pivot makes x the label's left edge: text starts at -186, 18 clear
            // of the seal, whose right edge is -246 + 42 = -204.
            l.Pivot = new Vector2(0, 0.5f);
            l.Alignment = TextAlignment.Left;
            return l;
        }
        slot.m_LabelOfTitle = Left("Title", 28, Palette.Ink, 18);
        slot.m_LabelOfExplanation = Left("Explanation", 20, Palette.Dusk, -22);

        slot.m_RootOfTag = UIWidgets.Group(root, "Tag");
        slot.m_RootOfTag.Transform.LocalPosition = new Vector3(252, 0, 0);
        LobbyWidgets.Common(slot.m_RootOfTag, "Plate", "bt_gold", 76, 56, 13, Vector2.Zero, true);
        slot.m_SpriteOfTagReward = UIWidgets.Child<Sprite>(slot.m_RootOfTag, "Reward", s => { s.Width = 40; s.Height = 40; s.Depth = 14; });
        DiaryArt.RedDot(slot.m_RootOfTag, new Vector2(32, 24), 15);

        // Depth 16 lays the shade over the tag's plate, reward and dot (13 to 15); the padlock at
        // 17 stays above it.
        var shade = UIWidgets.Child<Sprite>(root, "Disable", s => { s.Width = kWIDTH - 8; s.Height = kHEIGHT - 8; s.Depth = 16; s.Color = Palette.Night with { A = 0.55f }; });
        slot.m_RootOfDisable = shade.SceneObject;
        LobbyWidgets.Art(slot.m_RootOfDisable, "Icon", "icon_lock_small", 40, 40, 17, new Vector2(252, 0));
        return root;
    });
}
