/*
 * Builds the top bar's object tree in code and registers the builder under the prefab's name. The
 * builder creates the panels, buttons and labels, stores in the UITopBar component those it
 * changes later, and ties touches to its handlers. Pill and MenuRow make the repeated pieces. The
 * depths and positions depend on each other: the cover, the menu and the raised bar are stacked in
 * that order, and the menu slides through a clip area that starts at the bar's underside.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UITopBar
{
    /// <summary>
    /// One below the raised bar (80) and one above the cover (78), so the menu slides out from
    /// under the bar yet stays touchable over the cover.
    /// </summary>
    public const int kMENU_PANEL_DEPTH = 79;
    public const int kCOVER_PANEL_DEPTH = 78;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_COMMON_TOP_BAR, () =>
    {
        var root = new SceneObject("UITopBar");
        var panel = root.AddComponent<Panel>();
        panel.Depth = kDEPTH_UP;
        var bar = root.AddComponent<UITopBar>();
        // Kept because UpdatePanelDepth raises and lowers the whole bar through this panel.
        bar.m_PanelOfTopBar = panel;

        // The cover under the open menu: a touch anywhere closes it.
        var cover = bar.m_RootOfOverGround = UIWidgets.Group(root, "OverGround");
        cover.AddComponent<Panel>().Depth = kCOVER_PANEL_DEPTH;
        var dim = UIWidgets.Child<Sprite>(cover, "Dim", s => { s.Width = 720; s.Height = 1560; s.Color = Palette.Dim with { A = 0.35f }; });
        LobbyWidgets.Touch(dim, bar.OnTouchMenu, motion: false);
        // Starts hidden to match m_IsOpenMenu, which starts false; OnTouchMenu switches the two
        // together.
        cover.SetActive(false);

        var anchor = UIWidgets.Group(root, "Anchor");
        var fix = anchor.AddComponent<FixedPosition>();
        fix.m_Type = FixedPosition.kTYPE.Top;
        fix.m_IsAutoStart = true;
        // Centred at 592 and 96 high, the bar spans 544 to 640. The 544 in the clip and menu
        // positions below is this lower edge, so they must move with it.
        var back = LobbyWidgets.Art(anchor, "Bar", "bar_top", 720, 96, 0, new Vector2(0, 592), true);
        WidgetCollider.AddTo(back.SceneObject);
        // Up to the top of the tallest screen, so no gap shows above the bar.
        LobbyWidgets.Art(anchor, "Above", "bar_top", 720, 200, 0, new Vector2(0, 730), true);

        var menu = bar.m_RootOfMenuButton = UIWidgets.Group(anchor, "Menu");
        menu.Transform.LocalPosition = new Vector3(-304, 592, 0);
        var menuButton = LobbyWidgets.Art(menu, "Button", "icon_menu", 68, 68, 2, Vector2.Zero);
        LobbyWidgets.Touch(menuButton, bar.OnTouchMenu);
        // UpdateNewMail shows or hides this sprite, and the red dot, being its child, goes with
        // it.
        bar.m_SpriteOfNewMail = LobbyWidgets.Art(menu, "NewMail", "icon_mail", 40, 40, 3, new Vector2(58, -2));
        LobbyWidgets.Common(bar.m_SpriteOfNewMail.SceneObject, "Dot", "red_dot", 18, 18, 4, new Vector2(16, 14));
        // The envelope beside the menu is what a player touches for the mail.
        LobbyWidgets.Touch(bar.m_SpriteOfNewMail, bar.OnTouchMail);

        var setting = bar.m_RootOfSettingButton = UIWidgets.Group(anchor, "Setting");
        // The same spot as the menu button: ShowButton shows one and hides the other, so they do
        // not overlap.
        setting.Transform.LocalPosition = new Vector3(-304, 592, 0);
        LobbyWidgets.Touch(LobbyWidgets.Art(setting, "Button", "icon_setting", 64, 64, 2, Vector2.Zero), bar.OnTouchSetting);
        setting.SetActive(false);

        bar.m_LabelOfHint = Pill(anchor, "Hint", "icon_hint", new Vector2(58, 592), bar.OnTouchHint);
        bar.m_LabelOfCash = Pill(anchor, "Cash", "icon_gem", new Vector2(262, 592), bar.OnTouchCash);

        // The drop-down menu slides out of the bar's underside; the clip hides it while closed.
        var clip = UIWidgets.Group(anchor, "MenuClip");
        var clipPanel = clip.AddComponent<Panel>();
        clipPanel.Depth = kMENU_PANEL_DEPTH;
        // The clip is 470 high and centred at 309, so it spans 74 to 544 and ends exactly at the
        // bar's underside.
        clipPanel.SetClip(300, 470, -236, 544 - 235, PanelClipping.Hard);
        var drop = bar.m_RootOfDropdownMenu = UIWidgets.Group(clip, "Dropdown");
        // Closed, the card spans 549 to 969, just above the clip and therefore unseen.
        // kMENU_OPEN_POS moves it down by 425 to 124 to 544, wholly inside. Changing the card's
        // height or position means changing that offset and the clip too.
        var card = LobbyWidgets.Art(drop, "Card", "menu_card", 260, 420, 0, new Vector2(-236, 544 + 215), true);
        WidgetCollider.AddTo(card.SceneObject);
        // Rows are 92 high and set 100 apart, which leaves a gap of 8 between them. The number
        // after the icon is the caption's text code.
        MenuRow(card.SceneObject, "Attendance", "icon_attendance", 1306, 150, bar.OnTouchAttendance);
        MenuRow(card.SceneObject, "Event", "icon_event", 1307, 50, bar.OnTouchEvent);
        MenuRow(card.SceneObject, "Setting", "icon_setting", 1308, -50, bar.OnTouchSetting);
        var mail = MenuRow(card.SceneObject, "Mail", "icon_mail", 1309, -150, bar.OnTouchMail);
        // A second mail mark, inside the menu; UpdateNewMail switches it together with the
        // envelope on the bar.
        bar.m_RootOfNoticeDot = LobbyWidgets.Common(mail, "Dot", "red_dot", 22, 22, 5, new Vector2(-52, 20)).SceneObject;
        return root;
    });

    /// <summary>
    /// The whole pill takes the touch, so the plus sign needs no handler. Only the count label is
    /// returned, because it is the one part the bar rewrites later.
    /// </summary>
    private static Label Pill(SceneObject parent, string name, string icon, Vector2 pos, Action onTouch)
    {
        var pill = LobbyWidgets.Art(parent, name, "pill", 186, 56, 1, pos, true);
        LobbyWidgets.Touch(pill, onTouch);
        LobbyWidgets.Common(pill.SceneObject, "Icon", icon, 54, 54, 2, new Vector2(-78, 2));
        LobbyWidgets.Art(pill.SceneObject, "Plus", "icon_plus", 30, 30, 2, new Vector2(72, 0)).Color = Palette.Amber;
        return UIWidgets.Child<Label>(pill.SceneObject, "Count", l =>
        {
            l.FontSize = 30; l.Color = Palette.Paper; l.Depth = 3;
            l.Transform.LocalPosition = new Vector3(0, 0, 0);
        });
    }

    /// <summary>
    /// Returns the row so that the caller can hang more on it, as the mail row does with its dot.
    /// </summary>
    private static SceneObject MenuRow(SceneObject card, string name, string icon, int caption, float y, Action onTouch)
    {
        var row = LobbyWidgets.Area(card, name, 236, 92, 1, new Vector2(0, y), onTouch);
        LobbyWidgets.Art(row, "Icon", icon, 56, 56, 2, new Vector2(-72, 0)).Color = Palette.Dusk;
        var label = LobbyWidgets.Text(row, "Label", caption, 26, Palette.Ink, 2, new Vector2(28, 0));
        // The caption shrinks to fit 140 x 36, so a long text does not run over the icon or the
        // card's edge.
        label.Overflow = LabelOverflow.ShrinkContent; label.Width = 140; label.Height = 36;
        return row;
    }
}
