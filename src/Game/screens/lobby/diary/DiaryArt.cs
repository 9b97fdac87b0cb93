using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Builders the diary's and the endings' templates share: tabs, red dots, picture frames, labels, in the lobby's palette.</summary>
internal static class DiaryArt
{
    public static SceneObject RedDot(SceneObject parent, Vector2 pos, int depth)
    {
        var dot = LobbyWidgets.Common(parent, "RedDot", "red_dot", 30, 30, depth, pos);
        if (dot.Atlas == null) dot.Color = Palette.Rose;
        return dot.SceneObject;
    }

    public static Label Label(SceneObject parent, string name, int size, Color color, int depth, Vector2 pos, float width = 0, int code = 0)
    {
        var label = LobbyWidgets.Text(parent, name, code, size, color, depth, pos);
        if (width > 0)
        {
            label.Overflow = LabelOverflow.ShrinkContent;
            label.Width = width;
            label.Height = size + 8;
        }
        return label;
    }

    /// <summary>A wrapped block of text of a fixed width that grows downwards.</summary>
    public static Label Paragraph(SceneObject parent, string name, int size, Color color, int depth, Vector2 pos, float width)
    {
        var label = LobbyWidgets.Text(parent, name, 0, size, color, depth, pos);
        label.Overflow = LabelOverflow.ResizeHeight;
        label.Width = width;
        label.SpacingY = 8;
        return label;
    }

    /// <summary>A tab plate: a dark plate while off, a lit one while on, a caption and a red dot.</summary>
    public static void TabFace(SceneObject root, float w, float h, Action onTouch, out Sprite? off, out Sprite? on, out Label? caption, out SceneObject? dot, int code = 0)
    {
        var face = LobbyWidgets.Common(root, "Off", "bt_blue", w, h, 12, Vector2.Zero, true);
        off = face;
        on = LobbyWidgets.Common(root, "On", "bt_gold", w, h + 8, 13, new Vector2(0, 4), true);
        on.SceneObject.SetActive(false);
        var area = LobbyWidgets.Area(root, "Button", w, h, 14, Vector2.Zero, onTouch);
        caption = Label(area, "Label", 24, Palette.Paper, 15, new Vector2(0, 2), w - 12, code);
        dot = RedDot(root, new Vector2(w / 2 - 8, h / 2 - 6), 16);
        dot.SetActive(false);
    }

    /// <summary>A clipped, vertically scrolled area with a grid of cells under it.</summary>
    public static (ScrollView Scroll, Grid Grid) ScrollGrid(SceneObject parent, string name, Vector2 center, float w, float h, int panelDepth,
        float cellW, float cellH, int perLine)
    {
        var scroll = UIWidgets.Group(parent, name);
        scroll.Transform.LocalPosition = new Vector3(center, 0);
        scroll.AddComponent<Panel>().Depth = panelDepth;
        scroll.GetComponent<Panel>()!.SetClip(w, h, 0, 0, PanelClipping.Soft);
        scroll.GetComponent<Panel>()!.Softness = new Vector2(0, 16);
        var view = scroll.AddComponent<ScrollView>();
        view.Movement = ScrollMovement.Vertical;
        // Drags start anywhere on the area, also between cells.
        var c = scroll.AddComponent<WidgetCollider>();
        c.Size = new Vector2(w, h);
        var grid = UIWidgets.Group(scroll, "Grid").AddComponent<Grid>();
        grid.Arrangement = GridArrangement.Horizontal;
        grid.CellWidth = cellW; grid.CellHeight = cellH; grid.MaxPerLine = perLine;
        grid.Transform.LocalPosition = new Vector3(-(perLine - 1) * cellW / 2, h / 2 - cellH / 2 - 8, 0);
        return (view, grid);
    }
}
