/*
 * Builds the picker cell in code and registers the builder under the prefab key from which
 * UILobbyIllust creates its pool. It only creates widgets and hands them to the slot's fields;
 * which groups are visible is decided later by UpdateSlotUI, so each group must be assigned here.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UILobbyIllustSlot
{
    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_LOBBY_ILLUST_SLOT, () =>
    {
        var root = new SceneObject("UILobbyIllustSlot");
        var slot = root.AddComponent<UILobbyIllustSlot>();
        var frame = LobbyWidgets.Common(root, "Frame", "popup_bg", 104, 164, 13, Vector2.Zero, true);
        LobbyWidgets.Touch(frame, slot.OnTouchSlot);
        // The slot restores this size after each texture load, so 88 by 146 is what every picture
        // is fitted to.
        slot.m_TextureOfIllust = UIWidgets.Child<TextureWidget>(frame.SceneObject, "Illust", t => { t.Width = 88; t.Height = 146; t.Depth = 14; });

        slot.m_RootOfStanding = UIWidgets.Group(frame.SceneObject, "Standing");
        LobbyWidgets.Art(slot.m_RootOfStanding, "Icon", "nav_home", 64, 64, 15, new Vector2(0, 10)).Color = Palette.Dusk;

        slot.m_RootOfLock = UIWidgets.Group(frame.SceneObject, "Lock");
        // One unit wider than the picture on each side, (90 - 88) / 2, so no bright edge shows.
        UIWidgets.Child<Sprite>(slot.m_RootOfLock, "Shade", s => { s.Width = 90; s.Height = 148; s.Depth = 16; s.Color = Palette.Night with { A = 0.6f }; });
        LobbyWidgets.Art(slot.m_RootOfLock, "Icon", "icon_lock", 56, 56, 17, Vector2.Zero);

        slot.m_RootOfEquip = UIWidgets.Group(frame.SceneObject, "Equip");
        LobbyWidgets.Common(slot.m_RootOfEquip, "Mark", "flag_check", 36, 40, 18, new Vector2(32, 60));

        // The toggle keeps the on state of the group; the frame's button takes the touch.
        var state = UIWidgets.Child<Sprite>(root, "Toggle", s => { s.Width = 112; s.Height = 172; s.Depth = 12; s.Color = Palette.Amber; });
        var toggle = slot.m_Toggle = state.SceneObject.AddComponent<Toggle>();
        toggle.Group = kTOGGLE_GROUP;
        toggle.Checkmark = state;
        // The toggle tints its widget by state: keep the amber of the chosen frame.
        toggle.NormalColor = toggle.HoverColor = toggle.PressedColor = Palette.Amber;
        // Touching a locked cell disables its toggle, so this colour is needed too.
        toggle.DisabledColor = Palette.Amber;
        return root;
    });
}
