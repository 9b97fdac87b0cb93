/*
 * Assembles one character's card in three layers and stores the changing widgets in the button
 * component. The frame lies on the selector's own panel, the portrait on a panel one deeper, and
 * name, star, pictures, lock and costume marks on a panel above that. The button's UpdateUI later
 * fills these widgets and switches the roots on and off, so each root groups what is shown or
 * hidden together.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UISpecialSelectorButton
{
    /// <summary>One character's card: portrait and date picture, name, star, the costumes it needs and their marks.</summary>
    internal static UISpecialSelectorButton Build(SceneObject parent, kCHARACTER character, float w, float h)
    {
        var card = UIWidgets.Group(parent, "Card_" + (int)character);
        var button = card.AddComponent<UISpecialSelectorButton>();
        button.m_Type = character;
        var frame = ChapterArt.Child(card, "Frame", "chapter_card", w, h, 10);
        frame.Type = SpriteType.Sliced;
        ChapterArt.Touch(frame.SceneObject, button.OnTouchEvent);
        // The motion target is read while card still means the outermost group, so frame, portrait
        // and overlay move as one.
        card.AddComponent<ButtonMotion>().m_MotionTarget = card.Transform;
        // The lead stands in the card above its frame; names, marks and the lock lie over the lead.
        var window = UIWidgets.Group(card, "Portrait");
        window.AddComponent<Panel>().Depth = UISpecialSelector.kPANEL_DEPTH + 1;
        button.m_Portrait = UILobby.StandingSlot(window, new Vector2(0, kPORTRAIT_Y));
        if (button.m_Portrait != null) button.m_Portrait.CacheTransform.LocalScale = new Vector3(kPORTRAIT_SCALE, kPORTRAIT_SCALE, 1);
        var over = UIWidgets.Group(card, "Over");
        over.AddComponent<Panel>().Depth = UISpecialSelector.kPANEL_DEPTH + 2;
        // From here on card means the overlay, so children added to it are drawn over the
        // portrait; widgets meant to lie behind the portrait must hang on the frame instead.
        card = over;
        button.m_TextureOfIllust = UIWidgets.Child<TextureWidget>(card, "Illust", t =>
        {
            t.Width = w - 40; t.Height = h - 140; t.Depth = 12;
            t.Transform.LocalPosition = new Vector3(0, 30, 0);
        });
        button.m_SpriteOfIllust = ChapterArt.Child(card, "EventArt", "chapter_event", 160, 160, 12, 0, 40);
        ChapterArt.Child(card, "NameBand", "chapter_name_band", w - 24, 56, 13, 0, -h / 2 + 78);
        button.m_LabelOfName = ChapterArt.Text(card, "Name", 28, Palette.Paper, 14, 0, -h / 2 + 80);
        var star = ChapterArt.Child(card, "StarPill", "chapter_star_plate", 110, 36, 14, 0, h / 2 - 34);
        button.m_LabelOfStar = ChapterArt.Text(star.SceneObject, "Star", 20, Palette.Paper, 15, 0, 0);
        // Larger than the frame by 16 and one depth below it, so just a rim of 8 shows around the
        // card. It hangs on the frame, not on the overlay.
        button.m_RootOfBG = ChapterArt.Child(frame.SceneObject, "Ready", "chapter_card_ready", w + 16, h + 16, 9).SceneObject;

        var lockRoot = UIWidgets.Group(card, "Lock");
        var veil = ChapterArt.Child(lockRoot, "Veil", "chapter_veil_rect", w - 30, h - 30, 16, 0, 0, Color.White with { A = 0.6f });
        veil.Type = SpriteType.Sliced;
        ChapterArt.Child(lockRoot, "Padlock", "chapter_lock", 46, 56, 17, 0, -30);
        button.m_RootOfLock = lockRoot;

        // Costume marks: one costume in the middle, two side by side.
        var one = UIWidgets.Group(card, "One");
        one.Transform.LocalPosition = new Vector3(0, -h / 2 + 24, 0);
        button.m_IfFormat = Mark(one, "Costume", Vector2.Zero);
        button.m_RootOfOne = one;
        var two = UIWidgets.Group(card, "Two");
        two.Transform.LocalPosition = new Vector3(0, -h / 2 + 24, 0);
        // List order is display order: the first costume of the episode fills the left mark, the
        // second the right. Plates of 66 at -40 and 40 leave a gap of 14.
        button.m_ListOfIfFormat.Add(Mark(two, "Costume1", new Vector2(-40, 0)));
        button.m_ListOfIfFormat.Add(Mark(two, "Costume2", new Vector2(40, 0)));
        button.m_RootOfTwo = two;
        // Both groups start hidden; UpdateIfDataState turns on the one that fits the number of
        // costumes.
        one.SetActive(false);
        two.SetActive(false);
        return button;
    }

    private const float kPORTRAIT_Y = 40, kPORTRAIT_SCALE = 0.32f;

    /// <summary>
    /// Builds one costume mark and returns its widgets for later filling. Its depths 18 to 20 lie
    /// above the veil at 16 and the padlock at 17, so a locked card still shows which costumes it
    /// asks for.
    /// </summary>
    private static CostumeIfDataFormat Mark(SceneObject parent, string name, Vector2 pos)
    {
        var group = UIWidgets.Group(parent, name);
        group.Transform.LocalPosition = new Vector3(pos, 0);
        ChapterArt.Child(group, "Plate", "chapter_mark_plate", 66, 66, 18);
        var icon = UIWidgets.Child<Sprite>(group, "Item", s => { s.Width = 52; s.Height = 52; s.Depth = 19; });
        var check = UIWidgets.Child<Sprite>(group, "Check", s =>
        {
            s.Width = 28; s.Height = 28; s.Depth = 20;
            s.Transform.LocalPosition = new Vector3(22, -20, 0);
        });
        return new CostumeIfDataFormat { m_Root = group, m_SpriteOfItem = icon, m_SpriteOfCheck = check };
    }
}
