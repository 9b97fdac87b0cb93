/*
 * Builds the endings popup in code and registers it under its prefab key. The builder makes the
 * panel and frame, then one slot per lead in a two-by-two grid and a wide slot for the hidden
 * ending below. Slot wires each plate's widgets into its UIEndingCharacterSlot, so the slot's own
 * UpdateUI can fill them. The slots end up in m_EndingSlots, the array UIEnding loops over to
 * refresh, dispose and check for a pending request.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIEnding
{
    public const int kPANEL_DEPTH = 880;
    public const int kTEXT_TITLE = 1653;
    public const int kTEXT_HIDDEN = 1654;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_ENDING, () =>
    {
        var root = new SceneObject("UIEnding");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UIEnding>();
        ChapterPopupFrame.Build(root, 660, 1060, popup.OnEscapeEvent);
        DiaryArt.Label(root, "Title", 34, Palette.Ink, 4, new Vector2(0, 462), 480, kTEXT_TITLE);
        ChapterPopupFrame.Rule(root, 500, 422);
        var slots = new List<UIEndingCharacterSlot>();
        var leads = new[] { kCHARACTER.Char2, kCHARACTER.Char3, kCHARACTER.Char4, kCHARACTER.Char5 };
        // Even indices go left and odd ones right, and integer division picks the row: i = 3 gives
        // x = 148 and y = 240 - 330 = -90.
        for (var i = 0; i < leads.Length; i++)
            slots.Add(Slot(root, leads[i], new Vector2(i % 2 == 0 ? -148 : 148, 240 - i / 2 * 330), new Vector2(280, 310)));
        // The width of 576 spans both columns: 2 × 148 between their centres plus one slot width
        // of 280.
        slots.Add(Slot(root, kCHARACTER.Char7, new Vector2(0, -372), new Vector2(576, 220)));
        popup.m_EndingSlots = slots.ToArray();
        return root;
    });

    private static UIEndingCharacterSlot Slot(SceneObject root, kCHARACTER type, Vector2 pos, Vector2 size)
    {
        var group = UIWidgets.Group(root, "Slot_" + (int)type);
        group.Transform.LocalPosition = new Vector3(pos, 0);
        var slot = group.AddComponent<UIEndingCharacterSlot>();
        // The type must be set before the slot's UpdateUI runs, as it selects both the ending and
        // the name.
        slot.m_Type = type;
        var frame = LobbyWidgets.Common(group, "Frame", "popup_bg", size.X + 14, size.Y + 14, 3, Vector2.Zero, true);
        frame.Color = Palette.PaperShade;
        UIWidgets.Child<Sprite>(group, "Paper", s => { s.Width = size.X; s.Height = size.Y; s.Depth = 4; s.Color = Palette.Dusk; });
        slot.m_SpriteOfBG = UIWidgets.Child<TextureWidget>(group, "Picture", t => { t.Width = size.X; t.Height = size.Y; t.Depth = 5; });
        var band = UIWidgets.Child<Sprite>(group, "Band", s =>
        {
            s.Width = size.X; s.Height = 54; s.Depth = 6; s.Color = Palette.Night with { A = 0.75f };
            s.Transform.LocalPosition = new Vector3(0, -size.Y / 2 + 27, 0);
        });
        slot.m_LabelOfName = DiaryArt.Label(band.SceneObject, "Name", 26, Palette.Paper, 7, Vector2.Zero, size.X - 20);
        // The veil leaves the name band uncovered: on a plate 310 high it is 256 high and raised
        // by 27, so it ends where the 54 high band begins.
        slot.m_RootOfLock = UIWidgets.Child<Sprite>(group, "Lock", s => { s.Width = size.X; s.Height = size.Y - 54; s.Depth = 8; s.Color = Palette.Night with { A = 0.55f };
            s.Transform.LocalPosition = new Vector3(0, 27, 0); }).SceneObject;
        LobbyWidgets.Art(slot.m_RootOfLock, "Icon", "icon_lock", 72, 72, 9, new Vector2(0, 30));
        slot.m_LabelOfAbleUnlock = DiaryArt.Label(slot.m_RootOfLock, "AbleUnlock", 20, Palette.Paper, 9, new Vector2(0, -34), size.X - 24);
        slot.m_LabelOfAbleUnlock.Effect = LabelEffect.Outline;
        slot.m_LabelOfAbleUnlock.EffectColor = Palette.Night;
        // Depth 10 puts the touch area above the veil, so a locked slot still answers with a hint
        // or the boost offer.
        LobbyWidgets.Area(group, "Button", size.X, size.Y, 10, Vector2.Zero, slot.OnTouch);
        return slot;
    }
}
