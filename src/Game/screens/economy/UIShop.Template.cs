/*
 * Builds the whole shop screen in code and registers the builder under the shop's prefab key. The
 * root gets a backdrop, a header with a close button and three shop buttons, and then one page
 * each for the item shop, the exchange and the ad shop. While building, it files roots, tabs,
 * grids and scroll views in the matching preset and single widgets in fields of UIShop, where the
 * screen's other code finds them. Pages and On looks start hidden, so nothing is selected until
 * that code chooses a shop. List positions in a preset follow the order of the calls here.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIShop
{
    public const int kPANEL_DEPTH = 40;
    public const int kSTRING_SOLD_OUT = 1245;
    public const int kSTRING_WATCH_AD = 1246;
    public const int kSTRING_RENEWAL = 1247;
    public const int kSTRING_VIEW_CHANCE = 1248;
    public const int kSTRING_SHOP = 1252;
    public const int kSTRING_EXCHANGE = 1253;
    public const int kSTRING_AD_SHOP = 1254;
    public const int kSTRING_TAB_PACKAGE = 1255;
    public const int kSTRING_TAB_COSTUME = 1256;
    public const int kSTRING_TAB_ITEM = 1257;
    public const int kSTRING_TAB_GIFT = 1258;
    public const string kBACKDROP = "Shop_Inside";

    public TextureWidget? m_TextureOfBackdrop;

    // Pages sit under the top bar (the page header starts below it); lists fill the rest of a 1280 screen.
    private const float kHEADER_Y = 492;
    /// <summary>
    /// The tabs, 66 high, reach down to 404 - 33 = 371, which leaves them clear of the lists
    /// starting at 336.
    /// </summary>
    private const float kTAB_Y = 404;
    private static readonly Vector2 kLIST_CENTRE = new(0, -112);
    /// <summary>
    /// Around a centre of -112 the list runs from 336 down to -560; on a 1280 screen the lower edge
    /// is at -640, which leaves a strip for the odds button.
    /// </summary>
    private const float kLIST_HEIGHT = 896;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_SHOP, () =>
    {
        var root = new SceneObject("UIShop");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var shop = root.AddComponent<UIShop>();
        shop.m_TextureOfBackdrop = UIWidgets.Child<TextureWidget>(root, "Backdrop", t => { t.Width = 720; t.Height = 1560; t.Color = Palette.Night; });
        // At 1560 high, backdrop and veil reach 140 units past a 1280 layout at the top and at the
        // bottom, so a taller screen shows no bare edge.
        var veil = UIWidgets.Child<Sprite>(root, "Veil", s => { s.Width = 720; s.Height = 1560; s.Depth = 1; s.Color = Palette.Night with { A = 0.62f }; });
        WidgetCollider.AddTo(veil.SceneObject);

        var top = UIWidgets.Group(root, "Top");
        var fix = top.AddComponent<FixedPosition>();
        fix.m_Type = FixedPosition.kTYPE.Top;
        fix.m_IsAutoStart = true;
        // The header is 104 high around 492, so it ends at 440, just above the tabs, whose top is
        // 437.
        LobbyWidgets.Common(top, "HeaderBack", "shop_header", 720, 104, 2, new Vector2(0, kHEADER_Y), true);
        ShopWidgets.Close(top, new Vector2(-318, kHEADER_Y), 6, shop.OnEscapeEvent);
        // The three buttons stand 208 apart and are 200 wide, which leaves a gap of 8. Each call
        // gets the preset whose On and Off roots it fills.
        ShopButton(top, shop.m_ShopPreset, "ShopButton", kSTRING_SHOP, -166, shop.OnTouchShop);
        ShopButton(top, shop.m_ExchangePreset, "ExchangeButton", kSTRING_EXCHANGE, 42, shop.OnTouchExchange);
        ShopButton(top, shop.m_AdShopPreset, "AdShopButton", kSTRING_AD_SHOP, 250, shop.OnTouchAdShop);

        // Each page is built after the header and stays hidden; the header is outside the pages,
        // so it remains when one page replaces another.
        BuildItemShop(root, top, shop);
        BuildExchange(root, top, shop);
        BuildAdShop(root, top, shop);
        return root;
    });

    /// <summary>A group of the page kept at the top of the screen, as the header is.</summary>
    private static SceneObject Anchor(SceneObject page, string name)
    {
        var group = UIWidgets.Group(page, name);
        var fix = group.AddComponent<FixedPosition>();
        fix.m_Type = FixedPosition.kTYPE.Top;
        fix.m_IsAutoStart = true;
        return group;
    }

    /// <summary>
    /// Builds both looks of a button at the same place and stores them in the preset, so selecting
    /// a shop means showing one and hiding the other. The Off look is the one left visible.
    /// </summary>
    private static void ShopButton(SceneObject parent, ShopPresetData preset, string name, int caption, float x, Action onClick)
    {
        var group = LobbyWidgets.Area(parent, name, 200, 80, 5, new Vector2(x, kHEADER_Y), onClick);
        var on = preset.RootOfParentOnTab = UIWidgets.Group(group, "On");
        LobbyWidgets.Common(on, "Back", "bt_gold", 200, 76, 3, Vector2.Zero, true);
        ShopWidgets.Text(on, "Label", caption, 28, Palette.Ink, 4, Vector2.Zero, 180);
        var off = preset.RootOfParentOffTab = UIWidgets.Group(group, "Off");
        LobbyWidgets.Common(off, "Back", "shop_tab_off", 200, 76, 3, Vector2.Zero, true);
        ShopWidgets.Text(off, "Label", caption, 28, Palette.Mist, 4, Vector2.Zero, 180);
        on.SetActive(false);
    }

    /// <summary>
    /// Like ShopButton, but the looks are appended to the preset's lists, so the order of calls
    /// gives each tab its index. With Package, Costume and Item, Item has index 2.
    /// </summary>
    private static void Tab(SceneObject parent, ShopPresetData preset, string name, int caption, float x, Action onClick)
    {
        var group = LobbyWidgets.Area(parent, name, 220, 66, 5, new Vector2(x, kTAB_Y), onClick);
        var on = UIWidgets.Group(group, "On");
        LobbyWidgets.Common(on, "Back", "shop_tab_on", 220, 62, 3, Vector2.Zero, true);
        ShopWidgets.Text(on, "Label", caption, 26, Palette.Ink, 4, Vector2.Zero, 200);
        var off = UIWidgets.Group(group, "Off");
        LobbyWidgets.Common(off, "Back", "shop_tab_off", 220, 62, 3, Vector2.Zero, true);
        ShopWidgets.Text(off, "Label", caption, 26, Palette.Mist, 4, Vector2.Zero, 200);
        on.SetActive(false);
        preset.RootOfChildOnTab.Add(on);
        preset.RootOfChildOffTab.Add(off);
    }

    private static void BuildItemShop(SceneObject root, SceneObject top, UIShop shop)
    {
        var page = shop.m_ShopPreset.RootOfParent = UIWidgets.Group(root, "ShopPage");
        var tabs = Anchor(page, "ShopTabs");
        // This order must match the names array below: the tab at index i belongs to the list at
        // index i.
        Tab(tabs, shop.m_ShopPreset, "Package", kSTRING_TAB_PACKAGE, -228, shop.OnTouchShopPackage);
        Tab(tabs, shop.m_ShopPreset, "Costume", kSTRING_TAB_COSTUME, 0, shop.OnTouchShopCostume);
        Tab(tabs, shop.m_ShopPreset, "Item", kSTRING_TAB_ITEM, 228, shop.OnTouchShopItem);
        string[] names = { "PackageList", "CostumeList", "ItemList" };
        // Each tab has its own list here. Root, grid and scroll view are added in the same pass,
        // so one index reaches all three.
        for (var i = 0; i < 3; i++)
        {
            var child = UIWidgets.Group(page, names[i]);
            // The item list has two cells of 344 to a row, 688 of the 704 width; packages and
            // costumes take one cell of 680. The scroll views use depth 41, one above the shop's
            // own panel.
            var (scroll, grid) = i == 2
                ? ShopWidgets.List(child, "Scroll", kPANEL_DEPTH + 1, 704, kLIST_HEIGHT, kLIST_CENTRE, 344, 350, 2)
                : ShopWidgets.List(child, "Scroll", kPANEL_DEPTH + 1, 704, kLIST_HEIGHT, kLIST_CENTRE, 680, 282, 1);
            shop.m_ShopPreset.RootOfChild.Add(child);
            shop.m_ShopPreset.GridsOfTab.Add(grid);
            shop.m_ShopPreset.ScrollViewsOfTab.Add(scroll);
            child.SetActive(false);
        }
        var odds = UIWidgets.Group(page, "Odds");
        var oddsFix = odds.AddComponent<FixedPosition>();
        // Tied to the bottom edge, unlike the header and tabs. At -602 and 56 high the button
        // spans -574 to -630, below the end of the lists at -560.
        oddsFix.m_Type = FixedPosition.kTYPE.Bottom;
        oddsFix.m_IsAutoStart = true;
        var button = LobbyWidgets.Common(odds, "Button", "bt_white", 200, 56, 6, new Vector2(236, -602), true);
        LobbyWidgets.Touch(button, shop.OnTouchViewChance);
        ShopWidgets.Text(button.SceneObject, "Label", kSTRING_VIEW_CHANCE, 24, Palette.Ink, 7, Vector2.Zero, 180);
        page.SetActive(false);
    }

    private static void BuildExchange(SceneObject root, SceneObject top, UIShop shop)
    {
        var page = shop.m_ExchangePreset.RootOfParent = UIWidgets.Group(root, "ExchangePage");
        var tabs = Anchor(page, "ExchangeTabs");
        Tab(tabs, shop.m_ExchangePreset, "Gift", kSTRING_TAB_GIFT, -228, shop.OnTouchExchangeGift);
        Tab(tabs, shop.m_ExchangePreset, "Costume", kSTRING_TAB_COSTUME, 0, shop.OnTouchExchangeCostume);
        Tab(tabs, shop.m_ExchangePreset, "Item", kSTRING_TAB_ITEM, 228, shop.OnTouchExchangeItem);
        // With the top bar lowered behind this page, the page shows the balance of pieces itself.
        var bar = Anchor(page, "PieceBar");
        LobbyWidgets.Art(bar, "Back", "bar_top", 720, 96, 3, new Vector2(0, 592), true);
        ShopWidgets.Text(bar, "Title", kSTRING_EXCHANGE, 30, Palette.Paper, 4, new Vector2(-150, 592), 300);
        var pill = LobbyWidgets.Art(bar, "Pill", "pill", 190, 56, 4, new Vector2(250, 592), true);
        // Kept in a field, like the quantity label below, because icon and balance are not known
        // while the tree is built.
        shop.m_SpriteOfExchangeCoin = UIWidgets.Child<Sprite>(pill.SceneObject, "Icon", s =>
        {
            s.Width = 44; s.Height = 44; s.Depth = 5;
            s.Transform.LocalPosition = new Vector3(-66, 0, 0);
        });
        shop.m_LabelOfExchangeCoin = ShopWidgets.Text(pill.SceneObject, "Qty", 0, 28, Palette.Paper, 5, new Vector2(16, 0), 120);
        // The three exchange tabs share this one list, with three cells of 230 to a row, 690 of
        // 704.
        var (scroll, grid) = ShopWidgets.List(page, "Scroll", kPANEL_DEPTH + 1, 704, kLIST_HEIGHT, kLIST_CENTRE, 230, 340, 3);
        // The page itself stands as the only child, with one grid and one scroll view. Code that
        // indexes these lists by tab must not go past 0 here, although there are three tabs.
        shop.m_ExchangePreset.RootOfChild.Add(page);
        shop.m_ExchangePreset.GridsOfTab.Add(grid);
        shop.m_ExchangePreset.ScrollViewsOfTab.Add(scroll);
        page.SetActive(false);
    }

    private static void BuildAdShop(SceneObject root, SceneObject top, UIShop shop)
    {
        var page = shop.m_AdShopPreset.RootOfParent = UIWidgets.Group(root, "AdShopPage");
        var head = Anchor(page, "AdShopHead");
        LobbyWidgets.Common(head, "Pim", "freecharging_face_2", 110, 110, 4, new Vector2(-292, 366));
        var bubble = LobbyWidgets.Art(head, "Bubble", "bubble", 420, 110, 3, new Vector2(-22, 372), true);
        shop.m_LabelOfAdShopBubble = ShopWidgets.Text(bubble.SceneObject, "Label", 0, 23, Palette.Ink, 4, new Vector2(6, 4), 380);
        // Some bubble texts may be longer than others; the text shrinks to fit 380 by 80 so that
        // it stays inside the bubble of 420 by 110.
        shop.m_LabelOfAdShopBubble.Overflow = LabelOverflow.ShrinkContent;
        shop.m_LabelOfAdShopBubble.Height = 80;
        var renew = ShopWidgets.PriceButton(head, "Renewal", "bt_blue", 150, 96, 4, new Vector2(270, 372), shop.OnTouchAdShopRenewal,
            out var gem, out var price, out var renewButton);
        // Kept so that OnTouchAdShopRenewal can switch the button off while its request is under
        // way.
        shop.m_ButtonOfRenewal = renewButton;
        gem.SpriteName = "icon_gem";
        gem.Atlas = LobbyWidgets.CommonAtlas;
        // Icon and price are raised to y 14 to make room for the renewal count, which shares the
        // button at y -22.
        gem.Transform.LocalPosition = new Vector3(-36, 14, 0);
        price.Transform.LocalPosition = new Vector3(20, 14, 0);
        price.Color = Palette.Paper;
        price.EffectColor = Palette.Night with { A = 0.6f };
        shop.m_LabelOfPrice = price;
        shop.m_LabelOfRenewalLimit = ShopWidgets.Text(renew.SceneObject, "Count", 0, 22, Palette.Paper, 6, new Vector2(0, -22), 130);
        // At y -62 this caption lies below the button, whose lower edge is at -48, so the shade
        // does not cover it.
        ShopWidgets.Text(renew.SceneObject, "Caption", kSTRING_RENEWAL, 18, Palette.Mist, 6, new Vector2(0, -62), 150);
        shop.m_RootOfDisable = UIWidgets.Group(renew.SceneObject, "Disable");
        UIWidgets.Child<Sprite>(shop.m_RootOfDisable, "Shade", s =>
        {
            UIWidgets.Art(s, "shop_cover", Palette.Night with { A = 0.7f });
            // The same 150 by 96 as the button, at depth 7, above the count at depth 6.
            // UpdatePopupUI shows it when no renewals are left.
            s.Width = 150; s.Height = 96; s.Depth = 7;
        });
        shop.m_RootOfDisable.SetActive(false);
        var clock = LobbyWidgets.Common(head, "Clock", "shop_pill", 420, 48, 3, new Vector2(0, 280), true);
        shop.m_LabelOfRemain = ShopWidgets.Text(clock.SceneObject, "Remain", 0, 24, Palette.Amber, 4, Vector2.Zero, 400);
        // Shorter than the other lists, because bubble and clock stand above it: around -170 it
        // runs from 220 to -560, below the clock's lower edge at 256 and down to the same end as
        // the other pages.
        var (scroll, grid) = ShopWidgets.List(page, "Scroll", kPANEL_DEPTH + 1, 704, 780, new Vector2(0, -170), 230, 360, 3);
        shop.m_AdShopPreset.RootOfChild.Add(page);
        // The only grid of this preset; UpdateAdShopSlot puts its cells into GridsOfTab[0].
        shop.m_AdShopPreset.GridsOfTab.Add(grid);
        shop.m_AdShopPreset.ScrollViewsOfTab.Add(scroll);
        page.SetActive(false);
    }
}
