/*
 * Builds the event popup's scene tree and the small page dot, and registers both as templates. The
 * popup holds two alternative pages of the same layout, one for event sales and one for currency
 * sales, plus the arrows and an empty grid for the dots. The builder hands these parts to the
 * popup's fields. CreatePageSlot later fills the grid, and UpdateUI picks the page to show.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIEventPopup
{
    public const int kPANEL_DEPTH = 190;
    public const string kPREFAB_PAGE_DOT = "Prefabs/UI/Common/UIEventPageSlot";
    public const int kTEXT_TITLE = 1950;

    internal static void RegisterTemplate()
    {
        Resources.RegisterTemplate(kPREFAB_PAGE_DOT, BuildDot);
        Resources.RegisterTemplate(Constants.kPREFAB_UI_COMMON_EVENT_POPUP, BuildTemplate);
    }

    /// <summary>
    /// A dot holds both of its looks as separate groups, the lit one drawn larger (22 against 16),
    /// and passes them to UIPageSlot as its enabled and disabled roots.
    /// </summary>
    private static SceneObject BuildDot()
    {
        var root = new SceneObject("Dot");
        var dot = root.AddComponent<UIPageSlot>();
        var off = UIWidgets.Group(root, "Off");
        UIWidgets.Child<Sprite>(off, "Mark", s => { UIWidgets.Art(s, "red_dot", Palette.Mist, sliced: false); s.Color = Palette.Mist; s.Width = 16; s.Height = 16; s.Depth = 9; });
        var on = UIWidgets.Group(root, "On");
        UIWidgets.Child<Sprite>(on, "Mark", s => { UIWidgets.Art(s, "red_dot", Palette.Amber, sliced: false); s.Color = Palette.Amber; s.Width = 22; s.Height = 22; s.Depth = 9; });
        dot.m_RootOfEnable = on;
        dot.m_RootOfDisable = off;
        return root;
    }

    /// <summary>The sale's banner in a paper frame, its dates, the button to what it is for, arrows either side and the dots.</summary>
    private static SceneObject BuildTemplate()
    {
        var root = EconomyFrame.Root<UIEventPopup>(nameof(UIEventPopup), kPANEL_DEPTH, out var popup);
        EconomyFrame.Dim(root);
        EconomyFrame.Window(root, 660, 560, 0);
        EconomyFrame.Title(root, kTEXT_TITLE, 280);
        EconomyFrame.Close(root, new Vector2(296, 250), popup.OnEscapeEvent);
        // The two pages share the same place in the window, so no more than one may be active at a
        // time; DisableAllPopup sees to that before UpdateUI activates one.
        popup.m_PopupOfEventSale = Page(root, "EventSale", popup.OnTouchEventSale);
        popup.m_PopupOfCurrencySale = Page(root, "CurrencySale", popup.OnTouchCurrencySale);

        var arrows = UIWidgets.Group(root, "Arrows");
        Arrow(arrows, "Left", -300, popup.OnTouchLeftArrow, true);
        Arrow(arrows, "Right", 300, popup.OnTouchRightArrow, false);
        // Keeping both arrows under one group lets UpdateArrowButtonActive hide them together when
        // there is a single page.
        popup.m_RootOfArrowButtons = arrows;

        var dots = UIWidgets.Group(root, "Pages");
        // Only the height is final here: CreatePageSlot replaces the X once it knows how many dots
        // there are.
        dots.Transform.LocalPosition = new Vector3(0, -236, 0);
        popup.m_GridOfPagination = dots.AddComponent<Grid>();
        popup.m_GridOfPagination.CellWidth = 30;
        popup.m_GridOfPagination.CellHeight = 30;
        // Kept as a template rather than an instance, since CreatePageSlot makes one dot from it
        // for each page.
        popup.m_PageSlotOfOrigin = Resources.LoadTemplate(kPREFAB_PAGE_DOT);
        return root;
    }

    private static EventPopupFormat Page(SceneObject root, string name, Action onConfirm)
    {
        var page = UIWidgets.Group(root, name);
        var format = new EventPopupFormat { m_Root = page };
        UIWidgets.Child<Sprite>(page, "Frame", s =>
        {
            UIWidgets.Art(s, "tray_inset", Palette.PaperShade);
            s.Width = 600; s.Height = 190; s.Depth = 3;
            s.Transform.LocalPosition = new Vector3(0, 100, 0);
        });
        format.m_SpriteOfPopup = UIWidgets.Child<Sprite>(page, "Banner", s =>
        {
            s.Depth = 4;
            s.Transform.LocalPosition = new Vector3(0, 100, 0);
        });
        format.m_LabelOfEventDate = EconomyFrame.Text(page, "Date", 0, 24, Palette.Dusk, 4, new Vector2(0, -22));
        // Text id 0 holds the place of the caption, which UpdateUI sets from the sale.
        format.m_LabelOfConfirmButton = EconomyFrame.Button(page, "Confirm", 0, new Vector2(0, -130), 320, true, onConfirm);
        // Starts hidden so that nothing blank shows before UpdateUI has filled the page.
        page.SetActive(false);
        return format;
    }

    /// <summary>
    /// The flag left only chooses the mark's art; the side comes from x and the behaviour from
    /// onClick. The plate takes the touch, and the mark sits one depth above it to stay visible.
    /// </summary>
    private static void Arrow(SceneObject parent, string name, float x, Action onClick, bool left)
    {
        var arrow = UIWidgets.Child<Sprite>(parent, name, s =>
        {
            UIWidgets.Art(s, "popup_title", Palette.Dusk);
            s.Width = 64; s.Height = 96; s.Depth = 8;
            s.Transform.LocalPosition = new Vector3(x, 100, 0);
        });
        LobbyWidgets.Touch(arrow, onClick);
        UIWidgets.Child<Sprite>(arrow.SceneObject, "Mark", s =>
        {
            UIWidgets.Art(s, left ? "arrow_left" : "arrow_right", Palette.Paper, sliced: false);
            s.Width = 48; s.Height = 48; s.Depth = 9;
        });
    }
}
