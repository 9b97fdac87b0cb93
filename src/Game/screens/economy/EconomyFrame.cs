using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The one popup frame of the mail, reward, attendance and sale screens: veil, paper window, title plate,
/// close mark and the confirm and cancel buttons of the common button set.</summary>
internal static class EconomyFrame
{
    public static readonly Color kBUTTON_CONFIRM_TEXT = Color.FromRgba(0x5e, 0x38, 0x12);
    public static readonly Color kBUTTON_CANCEL_TEXT = Color.FromRgba(0x3a, 0x44, 0x5e);

    public static SceneObject Root<T>(string name, int depth, out T layer) where T : WLayer, new()
    {
        var root = new SceneObject(name);
        root.AddComponent<Panel>().Depth = depth;
        layer = root.AddComponent<T>();
        return root;
    }

    /// <summary>The veil over everything below; it swallows touches, and runs the action when given one.</summary>
    public static Sprite Dim(SceneObject root, Action? onTouch = null, float alpha = 0.82f)
    {
        var dim = UIWidgets.Child<Sprite>(root, "Dim", s => { s.Width = 720; s.Height = 1560; s.Color = Palette.Dim with { A = alpha }; });
        LobbyWidgets.Touch(dim, onTouch ?? (() => { }), motion: false);
        return dim;
    }

    /// <summary>The paper window with its soft shadow, centred at y.</summary>
    public static Sprite Window(SceneObject root, float w, float h, float y = 0)
    {
        UIWidgets.Child<Sprite>(root, "Shadow", s =>
        {
            UIWidgets.Art(s, "popup_shadow", UIWidgets.kDIM with { A = 0.5f });
            s.Width = w + 60; s.Height = h + 60; s.Depth = 1;
            s.Transform.LocalPosition = new Vector3(0, y - 14, 0);
        });
        var window = UIWidgets.Child<Sprite>(root, "Window", s =>
        {
            UIWidgets.Art(s, "popup_bg", UIWidgets.kPAPER);
            s.Width = w; s.Height = h; s.Depth = 2;
            s.Transform.LocalPosition = new Vector3(0, y, 0);
        });
        WidgetCollider.AddTo(window.SceneObject);
        return window;
    }

    /// <summary>The title plate on the window's top edge; the label is filled from a bundle text or by the screen.</summary>
    public static Label Title(SceneObject parent, int textCode, float y, float width = 340)
    {
        var plate = UIWidgets.Child<Sprite>(parent, "Title", s =>
        {
            UIWidgets.Art(s, "popup_title", Palette.Dusk);
            s.Width = width; s.Height = 72; s.Depth = 6;
            s.Transform.LocalPosition = new Vector3(0, y, 0);
        });
        return Text(plate.SceneObject, "Label", textCode, 32, Palette.Paper, 7, Vector2.Zero);
    }

    public static Label Text(SceneObject parent, string name, int textCode, int size, Color color, int depth, Vector2 pos, float width = 0)
    {
        var label = UIWidgets.Child<Label>(parent, name, l =>
        {
            l.FontSize = size; l.Color = color; l.Depth = depth;
            l.Transform.LocalPosition = new Vector3(pos, 0);
            if (width > 0) { l.Overflow = LabelOverflow.ResizeHeight; l.Width = width; }
        });
        if (textCode != 0)
        {
            var init = label.SceneObject.AddComponent<TextInitializer>();
            init.m_Label = label;
            init.m_TextCode = textCode;
            init.m_Type = TextInitializer.kTYPE.Bundle;
        }
        return label;
    }

    public static Sprite Close(SceneObject parent, Vector2 pos, Action onClick)
    {
        var close = UIWidgets.Child<Sprite>(parent, "Close", s =>
        {
            UIWidgets.Art(s, "icon_close", Palette.Night, sliced: false);
            s.Width = 72; s.Height = 72; s.Depth = 8;
            s.Transform.LocalPosition = new Vector3(pos, 0);
        });
        LobbyWidgets.Touch(close, onClick);
        return close;
    }

    /// <summary>A button of the common set: the amber confirm face or the cream cancel face, with its caption.</summary>
    public static Label Button(SceneObject parent, string name, int textCode, Vector2 pos, float width, bool confirm, Action onClick)
    {
        var face = UIWidgets.Child<Sprite>(parent, name, s =>
        {
            UIWidgets.Art(s, confirm ? "button_confirm" : "button_cancel", confirm ? Palette.Amber : Palette.PaperShade);
            s.Width = width; s.Height = 84; s.Depth = 8;
            s.Transform.LocalPosition = new Vector3(pos, 0);
        });
        LobbyWidgets.Touch(face, onClick);
        var caption = Text(face.SceneObject, "Caption", textCode, 30, confirm ? kBUTTON_CONFIRM_TEXT : kBUTTON_CANCEL_TEXT, 9, new Vector2(0, 2));
        caption.Effect = LabelEffect.Shadow;
        caption.EffectColor = confirm ? Color.FromRgba(0xff, 0xf6, 0xe4) : Palette.Paper;
        caption.EffectDistance = new Vector2(0, -1);
        return caption;
    }

    /// <summary>A clipped scrolling area holding a grid whose first cell sits in its top-left corner.</summary>
    public static (ScrollView Scroll, Grid Grid) ScrollGrid(SceneObject parent, string name, int depth, Vector2 centre, Vector2 size,
        ScrollMovement movement, float cellW, float cellH, int perRow)
    {
        var scroll = UIWidgets.Group(parent, name);
        scroll.Transform.LocalPosition = new Vector3(centre, 0);
        var panel = scroll.AddComponent<Panel>();
        panel.Depth = depth;
        panel.SetClip(size.X, size.Y, 0, 0);
        var view = scroll.AddComponent<ScrollView>();
        view.Movement = movement;
        var gridObj = UIWidgets.Group(scroll, "Grid");
        gridObj.Transform.LocalPosition = new Vector3(-size.X / 2 + cellW / 2, size.Y / 2 - cellH / 2, 0);
        var grid = gridObj.AddComponent<Grid>();
        grid.Arrangement = GridArrangement.Horizontal;
        grid.CellWidth = cellW;
        grid.CellHeight = cellH;
        grid.MaxPerLine = perRow;
        return (view, grid);
    }

    /// <summary>Centres a one-row grid of n cells in a view of the given width (a fuller grid starts at the left).</summary>
    public static void CentreRow(Grid grid, int count, float viewWidth, int perRow)
    {
        var shown = Math.Min(count, perRow);
        var p = grid.Transform.LocalPosition;
        grid.Transform.LocalPosition = new Vector3(-(shown - 1) * grid.CellWidth / 2, p.Y, p.Z);
    }
}
