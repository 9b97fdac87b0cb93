/*
 * Builds the page bar and registers it under its prefab key. Each entry of kBUTTONS yields a touch
 * area with an enabled look, a disabled look and, for some pages, a red dot or a lock. The
 * finished buttons are stored by kSTATE value, which is how UILobbyNav later assigns each one its
 * page.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UILobbyNav
{
    public const int kPANEL_DEPTH = 20;

    // Left to right as the pages lie on the strip; the array below keeps the page order.
    private static readonly (kSTATE State, float X, string Icon, int Caption)[] kBUTTONS =
    {
        (kSTATE.Wardrobe, -288, "nav_wardrobe", 1301),
        (kSTATE.Mission, -144, "nav_mission", 1302),
        (kSTATE.Lobby, 0, "nav_home", 1303),
        (kSTATE.Room, 144, "nav_room", 1304),
        (kSTATE.Gallery, 288, "nav_diary", 1305),
    };

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_LOBBY_NAV, () =>
    {
        var root = new SceneObject("UILobbyNav");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var nav = root.AddComponent<UILobbyNav>();
        var anchor = UIWidgets.Group(root, "Anchor");
        var fix = anchor.AddComponent<FixedPosition>();
        fix.m_Type = FixedPosition.kTYPE.Bottom;
        fix.m_IsAutoStart = true;
        var bar = LobbyWidgets.Art(anchor, "Bar", "bar_nav", 708, 136, 0, new Vector2(0, -566), true);
        WidgetCollider.AddTo(bar.SceneObject);

        var buttons = new UILobbyNavButton[kBUTTONS.Length];
        foreach (var (state, x, icon, caption) in kBUTTONS)
        {
            var group = UIWidgets.Group(anchor, state.ToString());
            group.Transform.LocalPosition = new Vector3(x, -566, 0);
            // The touch handler needs the button, but the button is added to the object that Area
            // returns. The lambda captures the variable, which is filled on the next line, before
            // any touch can come.
            UILobbyNavButton? button = null;
            var hitObject = LobbyWidgets.Area(group, "Button", 136, 124, 1, Vector2.Zero, () => button!.OnTouch());
            button = hitObject.AddComponent<UILobbyNavButton>();

            var on = button.m_RootOfEnableButton = UIWidgets.Group(hitObject, "Enable");
            LobbyWidgets.Art(on, "Plate", "nav_current", 128, 116, 2, Vector2.Zero, true);
            LobbyWidgets.Art(on, "Icon", icon, 64, 64, 3, new Vector2(0, 16)).Color = Palette.Amber;
            var onLabel = LobbyWidgets.Text(on, "Label", caption, 22, Palette.Amber, 3, new Vector2(0, -34));
            // Captions differ in length by language; shrinking to 124 keeps them inside the 136
            // wide touch area.
            onLabel.Overflow = LabelOverflow.ShrinkContent; onLabel.Width = 124; onLabel.Height = 28;

            var off = button.m_RootOfDisableButton = UIWidgets.Group(hitObject, "Disable");
            LobbyWidgets.Art(off, "Icon", icon, 60, 60, 3, new Vector2(0, 16)).Color = Palette.Paper with { A = 0.8f };
            var offLabel = LobbyWidgets.Text(off, "Label", caption, 22, Palette.Mist, 3, new Vector2(0, -34));
            offLabel.Overflow = LabelOverflow.ShrinkContent; offLabel.Width = 124; offLabel.Height = 28;
            // Starts with Lobby as the current page, matching the initial m_State of UILobbyNav.
            off.SetActive(state != kSTATE.Lobby);
            on.SetActive(state == kSTATE.Lobby);

            // Only these two pages have something to announce; on the others m_RootOfNew stays
            // null and UpdateNewSomething returns at once.
            if (state is kSTATE.Mission or kSTATE.Gallery)
            {
                button.m_RootOfNew = LobbyWidgets.Common(hitObject, "RedDot", "red_dot", 24, 24, 6, new Vector2(34, 44)).SceneObject;
                button.m_RootOfNew.SetActive(false);
            }
            // The same two pages for which UpdateUnLock has an unlock key; a new lockable page
            // needs both.
            if (state is kSTATE.Room or kSTATE.Gallery)
            {
                var lockMark = button.m_RootOfLock = UIWidgets.Group(hitObject, "Lock");
                LobbyWidgets.Art(lockMark, "Shade", "nav_current", 120, 108, 4, Vector2.Zero, true).Color = Palette.Night with { A = 0.55f };
                LobbyWidgets.Art(lockMark, "Icon", "icon_lock_small", 40, 40, 5, new Vector2(0, 16));
            }
            // Stored by enum value, not by screen position: Wardrobe is leftmost but goes to index
            // 4.
            buttons[(int)state] = button;
        }
        nav.m_ArrayOfNavButton = buttons;
        return root;
    });
}
