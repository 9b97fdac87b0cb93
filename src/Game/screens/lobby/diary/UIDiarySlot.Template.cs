/*
 * Registers the factory for a diary cell, which carries one collider and button but two complete
 * layouts, one for cut scenes and one for a lead's pictures. UIDiarySlot.UpdateUI activates the
 * layout that fits its entry, then sizes and places the parts.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIDiarySlot
{
    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_DIARY_SLOT, () =>
    {
        var root = new SceneObject("UIDiarySlot");
        var slot = root.AddComponent<UIDiarySlot>();
        // Gets no size here; UpdateUI gives it the size of the frame.
        slot.m_Collider = root.AddComponent<WidgetCollider>();
        slot.m_Collider.Depth = 20;
        root.AddComponent<Button>().Clicked += slot.OnTouch;
        root.AddComponent<ButtonMotion>();
        Format(root, "CutScene", slot.m_CutSceneFormat);
        Format(root, "Illust", slot.m_IllustFormat);
        return root;
    });

    private static void Format(SceneObject root, string name, DiarySlotFormat f)
    {
        var group = f.m_RootOfSlot = UIWidgets.Group(root, name);
        // Starting size only: the full picture of 305 by 661 plus the frame padding of 16 by 104.
        f.m_SpriteOfSlotBG = LobbyWidgets.Common(group, "BG", "popup_bg", 321, 765, 10, Vector2.Zero, true);
        f.m_SpriteOfSlotBG.Color = Palette.Paper;
        f.m_TextureOfIllust = UIWidgets.Child<TextureWidget>(group, "Illust", t => { t.Width = 305; t.Height = 661; t.Depth = 11; });
        f.m_LabelOfTitle = DiaryArt.Label(group, "Title", 24, Palette.Ink, 12, Vector2.Zero, 297);
        f.m_LabelOfExplanation = DiaryArt.Label(group, "Explanation", 18, Palette.Dusk, 12, Vector2.Zero, 297);
        // Lies over the picture and texts but under the red dot. The icon is its child, so both
        // vanish together when the picture is owned.
        var lockShade = UIWidgets.Child<Sprite>(group, "Lock", s => { s.Width = 305; s.Height = 661; s.Depth = 13; s.Color = Palette.Night with { A = 0.78f }; });
        f.m_RootOfLock = lockShade.SceneObject;
        LobbyWidgets.Art(f.m_RootOfLock, "Icon", "icon_lock", 72, 72, 14, Vector2.Zero);
        f.m_RootOfRedDot = DiaryArt.RedDot(group, Vector2.Zero, 15);
    }
}
