/*
 * Builds one day cell inside the popup's template and stores on the slot the widgets its other
 * half fills in. The stamp clip made here ends by raising the event that lets the claim go on, so
 * the object names, the clip name and the event must stay in step with the code that uses them.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIAttendanceSlot
{
    public const float kSTAMP_SECONDS = 0.45f;

    /// <summary>A day cell placed in the popup's template: date band, up to two icons, the quantity, the stamp and its clip.</summary>
    internal static UIAttendanceSlot Build(SceneObject parent, string name, Vector2 pos, Vector2 size)
    {
        var root = UIWidgets.Group(parent, name);
        root.Transform.LocalPosition = new Vector3(pos, 0);
        var slot = root.AddComponent<UIAttendanceSlot>();
        UIWidgets.Child<Sprite>(root, "Card", s =>
        {
            UIWidgets.Art(s, "card_paper", Palette.Paper);
            s.Width = size.X; s.Height = size.Y; s.Depth = 10;
        });
        var band = UIWidgets.Child<Sprite>(root, "Band", s =>
        {
            UIWidgets.Art(s, "popup_title", Palette.Dusk);
            // The narrow cell gives 170 - 24 = 146; the wide one is capped at 150.
            s.Width = Math.Min(size.X - 24, 150); s.Height = 40; s.Depth = 11;
            s.Transform.LocalPosition = new Vector3(0, size.Y / 2 - 26, 0);
        });
        slot.m_LabelOfDate = EconomyFrame.Text(band.SceneObject, "Date", 0, 22, Palette.Paper, 12, Vector2.Zero);
        for (var i = 0; i < 2; i++)
        {
            // The second icon is one depth higher, so it lies over the first where a pair
            // overlaps.
            var icon = UIWidgets.Child<Sprite>(root, "Icon" + i, s => { s.Depth = 12 + i; s.Transform.LocalPosition = new Vector3(0, 4, 0); });
            slot.m_ListOfIconSprite.Add(icon);
        }
        slot.m_LabelOfQty = EconomyFrame.Text(root, "Qty", 0, 24, Palette.AmberDeep, 14, new Vector2(0, -size.Y / 2 + 26));
        slot.m_LabelOfQty.Effect = LabelEffect.Outline;
        slot.m_LabelOfQty.EffectColor = Palette.Paper;

        var disable = UIWidgets.Group(root, "Disable");
        UIWidgets.Child<Sprite>(disable, "Veil", s =>
        {
            UIWidgets.Art(s, "card_paper", Palette.Night);
            s.Color = Palette.Night with { A = 0.5f };
            // Depth 15 dims everything up to the quantity at 14, while the mark at 16 stays
            // bright.
            s.Width = size.X; s.Height = size.Y; s.Depth = 15;
        });
        var stamp = UIWidgets.Group(disable, "Stamp");
        UIWidgets.Child<Sprite>(stamp, "Mark", s =>
        {
            UIWidgets.Art(s, "icon_able", Palette.Moss, sliced: false);
            s.Width = 84; s.Height = 84; s.Depth = 16;
        });
        slot.m_RootOfDisable = disable;
        disable.SetActive(false);

        // The stamp lands: large and faint, then down hard, with the event at its end.
        slot.m_Animation = root.AddComponent<KeyframeAnimator>();
        // The track finds its target by the path of object names below the cell, so renaming
        // either group would leave the stamp unanimated.
        slot.m_Animation.AddClip(new AnimationClip(kCLIP_CLAIM, kSTAMP_SECONDS)
            .Add(new AnimationTrack("Disable/Stamp", AnimatedProperty.Scale,
                (0f, new Vector3(2.4f, 2.4f, 1)), (0.3f, new Vector3(0.9f, 0.9f, 1)), (kSTAMP_SECONDS, Vector3.One)))
            .Event(kSTAMP_SECONDS, kEVENT_CLAIM));
        return slot;
    }
}
