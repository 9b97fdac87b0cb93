/*
 * Builds the pieces that the shop's cells and popups have in common, on top of the lobby's widget
 * helpers and the general UI ones. The builders keep no state: they attach a subtree under the
 * given parent and return, or pass out, the parts the caller fills or toggles later. The price
 * button, ribbon, pill and cover stack their own parts up to two above the depth they are given,
 * so callers must space their depths accordingly. PopupFrame instead uses fixed depths up to 4.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Builders the shop's templates share: paper cards, price buttons, ribbons and sold-out covers.</summary>
internal static class ShopWidgets
{
    public static Sprite Card(SceneObject parent, string name, float w, float h, int depth, Vector2 pos) =>
        LobbyWidgets.Common(parent, name, "shop_card", w, h, depth, pos, true);

    /// <summary>
    /// Without a width the label keeps the overflow mode the lobby helper gave it. With one, the
    /// text shrinks to stay inside a box one and a half font sizes high, so size 28 gives a height
    /// of 42.
    /// </summary>
    public static Label Text(SceneObject parent, string name, int code, int size, Color color, int depth, Vector2 pos, float width = 0)
    {
        var label = LobbyWidgets.Text(parent, name, code, size, color, depth, pos);
        if (width > 0)
        {
            label.Overflow = LabelOverflow.ShrinkContent;
            label.Width = width;
            label.Height = size * 1.5f;
        }
        return label;
    }

    /// <summary>A button of the one button set with a currency icon and an amount on it.</summary>
    public static Sprite PriceButton(SceneObject parent, string name, string face, float w, float h, int depth, Vector2 pos, Action onClick,
        out Sprite icon, out Label amount, out Button button)
    {
        var back = LobbyWidgets.Common(parent, name, face, w, h, depth, pos, true);
        button = LobbyWidgets.Touch(back, onClick);
        icon = UIWidgets.Child<Sprite>(back.SceneObject, "Icon", s =>
        {
            s.Width = 40; s.Height = 40; s.Depth = depth + 1;
            // The icon's centre is 40 in from the left edge, which leaves 20 free beside its 40
            // wide picture: on a 188 wide button the centre is at -54 and the picture starts at
            // -74.
            s.Transform.LocalPosition = new Vector3(-w / 2 + 40, 2, 0);
        });
        // The amount gets 80 less than the button's width and sits right of the middle, leaving
        // the left side to the icon; a 188 wide button gives it 108. Text code 0 is passed because
        // the caller sets the text or attaches an initializer.
        amount = Text(back.SceneObject, "Amount", 0, 28, Palette.Ink, depth + 2, new Vector2(18, 0), w - 80);
        amount.Effect = LabelEffect.Shadow;
        amount.EffectColor = Palette.Paper with { A = 0.6f };
        return back;
    }

    /// <summary>A small red ribbon with a short text (bonus, discount, offer kind).</summary>
    public static SceneObject Ribbon(SceneObject parent, string name, float w, int depth, Vector2 pos, out Label label)
    {
        // The position goes on the group, not on its parts, and the group is returned, so one
        // SetActive hides the back and the label together.
        var root = UIWidgets.Group(parent, name);
        root.Transform.LocalPosition = new Vector3(pos, 0);
        LobbyWidgets.Common(root, "Back", "shop_ribbon", w, 44, depth, Vector2.Zero, true);
        label = Text(root, "Label", 0, 22, Palette.Paper, depth + 1, new Vector2(0, 1), w - 16);
        label.Effect = LabelEffect.Outline;
        label.EffectColor = Palette.Rose with { A = 0.8f };
        return root;
    }

    /// <summary>A dark pill with a short count (limits, owned amounts).</summary>
    public static SceneObject Pill(SceneObject parent, string name, float w, int depth, Vector2 pos, out Label label)
    {
        var root = UIWidgets.Group(parent, name);
        root.Transform.LocalPosition = new Vector3(pos, 0);
        LobbyWidgets.Common(root, "Back", "shop_pill", w, 40, depth, Vector2.Zero, true);
        label = Text(root, "Label", 0, 21, Palette.Paper, depth + 1, Vector2.Zero, w - 16);
        return root;
    }

    /// <summary>The cover of a cell that cannot be bought now.</summary>
    public static SceneObject SoldOut(SceneObject parent, float w, float h, int depth)
    {
        // The depth has to be above everything in the cell, or parts would show through the cover.
        // The shop's cells pass 20 while their own parts end at 15.
        var root = UIWidgets.Group(parent, "SoldOut");
        var shade = UIWidgets.Child<Sprite>(root, "Shade", s =>
        {
            UIWidgets.Art(s, "shop_cover", Palette.Night with { A = 0.72f });
            s.Width = w; s.Height = h; s.Depth = depth;
        });
        // Nothing under the cover takes a touch.
        WidgetCollider.AddTo(shade.SceneObject);
        var stamp = LobbyWidgets.Common(root, "Stamp", "shop_ribbon", 180, 60, depth + 1, Vector2.Zero, true);
        var label = Text(stamp.SceneObject, "Label", UIShop.kSTRING_SOLD_OUT, 28, Palette.Paper, depth + 2, Vector2.Zero, 160);
        label.Effect = LabelEffect.Outline;
        label.EffectColor = Palette.Rose;
        // The cover starts hidden; the owning cell switches it on when it works out that its offer
        // is gone.
        root.SetActive(false);
        return root;
    }

    /// <summary>A clipped vertical list with a grid, its top at the clip's top.</summary>
    public static (ScrollView Scroll, Grid Grid) List(SceneObject parent, string name, int panelDepth, float w, float h, Vector2 centre,
        float cellW, float cellH, int perLine)
    {
        var scroll = UIWidgets.Group(parent, name);
        scroll.Transform.LocalPosition = new Vector3(centre, 0);
        var clip = scroll.AddComponent<Panel>();
        clip.Depth = panelDepth;
        clip.SetClip(w, h, 0, 0, PanelClipping.Soft);
        var view = scroll.AddComponent<ScrollView>();
        view.Movement = ScrollMovement.Vertical;
        var grid = UIWidgets.Group(scroll, "Grid").AddComponent<Grid>();
        grid.Arrangement = GridArrangement.Horizontal;
        // Cells are ordered by object name, so the name given to a cell decides its place in the
        // list.
        grid.Sorting = GridSort.Alphabetic;
        grid.CellWidth = cellW; grid.CellHeight = cellH; grid.MaxPerLine = perLine;
        // The grid's origin is the centre of the first cell. With three cells of 230 per line it
        // is at x -230, so the row at -230, 0 and 230 is centred; with a clip 800 high and cells
        // 350 high, y is 225 and the first cell's upper edge meets the clip's at 400. This needs
        // perLine to be at least 1.
        grid.Transform.LocalPosition = new Vector3(-cellW * (perLine - 1) / 2f, h / 2 - cellH / 2, 0);
        return (view, grid);
    }

    /// <summary>A close cross at the top right of a popup window.</summary>
    public static void Close(SceneObject parent, Vector2 pos, int depth, Action onClick) =>
        LobbyWidgets.Touch(LobbyWidgets.Common(parent, "Close", "icon_close", 64, 64, depth, pos), onClick);

    /// <summary>The generic popup's frame: dim, shadow, paper window and a title band.</summary>
    public static void PopupFrame(SceneObject root, float w, float h, int titleCode, out Label title)
    {
        var dim = UIWidgets.Child<Sprite>(root, "Dim", s => { s.Width = 720; s.Height = 1560; s.Color = UIWidgets.kDIM; s.Alpha = 0.6f; });
        // The dim and the window both carry a collider, so that touches beside the window or on
        // its bare paper stop here instead of reaching the screen behind.
        WidgetCollider.AddTo(dim.SceneObject);
        UIWidgets.Child<Sprite>(root, "Shadow", s =>
        {
            UIWidgets.Art(s, "popup_shadow", UIWidgets.kDIM with { A = 0.5f });
            s.Width = w + 60; s.Height = h + 60; s.Depth = 1;
            s.Transform.LocalPosition = new Vector3(0, -14, 0);
        });
        var window = UIWidgets.Child<Sprite>(root, "Window", s =>
        {
            UIWidgets.Art(s, "popup_bg", UIWidgets.kPAPER);
            s.Width = w; s.Height = h; s.Depth = 2;
        });
        WidgetCollider.AddTo(window.SceneObject);
        // The band is capped at 380 and its label at 350, both reached at a window width of 500,
        // so the label stays 30 narrower at any width. Its centre lies 10 below the window's top,
        // so the 64 high band rises 22 above the edge.
        var band = LobbyWidgets.Common(root, "Title", "popup_title", Math.Min(w - 120, 380), 64, 3, new Vector2(0, h / 2 - 10), true);
        title = Text(band.SceneObject, "Label", titleCode, 30, Palette.Paper, 4, Vector2.Zero, Math.Min(w - 150, 350));
    }
}
