/*
 * Assembles the settings popups from code, each builder hanging its widgets under the object it is
 * given and wiring the callbacks passed in. A template usually calls Window first on its root,
 * then adds captions, buttons, sliders or check boxes to that same root or to a group inside it.
 * Touch areas come from LobbyWidgets.Area or a WidgetCollider, and the visible sprites are
 * separate children. Depths are fixed numbers shared across the builders, from the dim at the back
 * to the close area at 9, so a new part has to fit between them.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Builders the settings screen and its popups share: the paper window, buttons in the game's three
/// looks, rows with a caption, sliders and check boxes.</summary>
internal static class SettingWidgets
{
    public enum kLOOK { Cancel, Confirm, Destructive }

    /// <summary>A label whose text comes from the built-in text table (shown before any download).</summary>
    public static Label Text(SceneObject parent, string name, int localCode, int size, Color color, int depth, Vector2 pos)
    {
        var label = UIWidgets.Child<Label>(parent, name, l =>
        {
            l.FontSize = size; l.Color = color; l.Depth = depth;
            l.Transform.LocalPosition = new Vector3(pos, 0);
        });
        // Code 0 adds no TextInitializer, so the caller has to set the text itself.
        if (localCode != 0)
        {
            var init = label.SceneObject.AddComponent<TextInitializer>();
            init.m_Label = label;
            init.m_TextCode = localCode;
            // Local is what separates this from LobbyWidgets.Text, which marks its codes as
            // Bundle.
            init.m_Type = TextInitializer.kTYPE.Local;
        }
        return label;
    }

    /// <summary>A left-aligned row caption starting at x.</summary>
    public static Label Caption(SceneObject parent, string name, int localCode, Vector2 pos, float width = 220)
    {
        var label = Text(parent, name, localCode, 28, Palette.Ink, 6, pos);
        // A translation longer than the width shrinks instead of running into the control to its
        // right.
        label.Overflow = LabelOverflow.ShrinkContent;
        label.Alignment = TextAlignment.Left;
        // With the pivot on the left edge, pos marks where the row's text begins, and changing the
        // width leaves that start in place.
        label.Pivot = new Vector2(0, 0.5f);
        label.Width = width; label.Height = 40;
        return label;
    }

    /// <summary>The dim, shadow and paper window of a popup, with its title and the close mark.</summary>
    public static SceneObject Window(SceneObject root, float width, float height, int titleCode, Action? onClose, float dimAlpha = 0.7f)
    {
        var dim = UIWidgets.Child<Sprite>(root, "Dim", s => { s.Width = 720; s.Height = 1560; s.Color = UIWidgets.kDIM; s.Alpha = dimAlpha; });
        // The dim has a collider but no button, so touching beside the window does not close the
        // popup.
        WidgetCollider.AddTo(dim.SceneObject);
        UIWidgets.Child<Sprite>(root, "Shadow", s =>
        {
            UIWidgets.Art(s, "popup_shadow", UIWidgets.kDIM with { A = 0.5f });
            // The shadow reaches 30 past the window on each side and hangs 14 lower: a 600 by 520
            // window gets one of 660 by 580.
            s.Width = width + 60; s.Height = height + 60; s.Depth = 1;
            s.Transform.LocalPosition = new Vector3(0, -14, 0);
        });
        var window = UIWidgets.Child<Sprite>(root, "Window", s =>
        {
            UIWidgets.Art(s, "popup_bg", UIWidgets.kPAPER);
            s.Width = width; s.Height = height; s.Depth = 2;
        });
        WidgetCollider.AddTo(window.SceneObject);
        if (titleCode != 0)
        {
            // Positions count from the root's centre, so height / 2 is the top edge. For a height
            // of 520 the title sits at 202 and the rule under it at 156.
            var title = Text(root, "Title", titleCode, 38, Palette.Ink, 6, new Vector2(0, height / 2 - 58));
            title.Effect = LabelEffect.Shadow;
            title.EffectColor = Palette.PaperShade;
            title.EffectDistance = new Vector2(0, -2);
            Rule(root, width - 120, height / 2 - 104);
        }
        if (onClose != null)
        {
            // The 88 touch area is larger than its 60 icon, which makes the corner easier to hit.
            // A null onClose leaves the popup without a close mark.
            var close = LobbyWidgets.Area(root, "Close", 88, 88, 9, new Vector2(width / 2 - 50, height / 2 - 52), onClose);
            UIWidgets.Child<Sprite>(close, "Icon", s =>
            {
                UIWidgets.Art(s, "icon_close", UIWidgets.kINK, false);
                s.Width = 60; s.Height = 60; s.Depth = 8;
            });
        }
        // This is the window sprite's object, while title, rule and close mark hang on the root
        // beside it; content placed on the root shares their coordinates.
        return window.SceneObject;
    }

    /// <summary>
    /// The y counts from the root's centre. Pass a different name when a popup needs more rules
    /// that must be told apart.
    /// </summary>
    public static void Rule(SceneObject root, float width, float y, string name = "Rule") => UIWidgets.Child<Sprite>(root, name, s =>
    {
        UIWidgets.Art(s, "popup_line", UIWidgets.kAMBER);
        s.Width = width; s.Height = 4; s.Depth = 3; s.Alpha = 0.7f;
        s.Transform.LocalPosition = new Vector3(0, y, 0);
    });

    /// <summary>
    /// Cancel has no arm of its own: it and any value added later fall to the cancel sprite.
    /// </summary>
    public static string SpriteOf(kLOOK look) => look switch
    {
        kLOOK.Confirm => "button_confirm",
        kLOOK.Destructive => "button_destructive",
        _ => "button_cancel",
    };

    /// <summary>
    /// Keep these in step with SpriteOf, since each colour has to read on the sprite chosen there.
    /// </summary>
    public static Color CaptionColor(kLOOK look) => look switch
    {
        kLOOK.Destructive => Palette.Paper,
        kLOOK.Confirm => Palette.Ink,
        _ => Palette.Night,
    };

    /// <summary>A touch area named <paramref name="name"/> drawn by a "Back" sprite with a "Label" caption.</summary>
    public static SceneObject Button(SceneObject parent, string name, int localCode, kLOOK look, Vector2 pos, Vector2 size, Action onClick,
        out Sprite back, out Label label)
    {
        // The area lies at depth 8, above the back at 6 and the label at 7, and it alone takes the
        // click.
        var area = LobbyWidgets.Area(parent, name, size.X, size.Y, 8, pos, onClick);
        back = UIWidgets.Child<Sprite>(area, "Back", s =>
        {
            UIWidgets.Art(s, SpriteOf(look), Palette.PaperShade);
            s.Width = size.X; s.Height = size.Y; s.Depth = 6;
        });
        label = Text(area, "Label", localCode, 28, CaptionColor(look), 7, new Vector2(0, 2));
        label.Overflow = LabelOverflow.ShrinkContent;
        // The text gets 18 of margin on either side: a 440 wide button leaves 404, and longer
        // captions shrink to fit.
        label.Width = size.X - 36; label.Height = 40;
        return area;
    }

    /// <summary>
    /// For callers that never restyle the button and so need neither its sprite nor its label.
    /// </summary>
    public static SceneObject Button(SceneObject parent, string name, int localCode, kLOOK look, Vector2 pos, Vector2 size, Action onClick) =>
        Button(parent, name, localCode, look, pos, size, onClick, out _, out _);

    /// <summary>A volume slider: track, amber fill and a round thumb; the track carries the touch area.</summary>
    public static Slider Slider(SceneObject parent, string name, Vector2 pos, float width, Action<float> changed)
    {
        var track = UIWidgets.Child<Sprite>(parent, name, s =>
        {
            UIWidgets.Art(s, "progress_bg", Palette.PaperShade);
            s.Width = width; s.Height = 26; s.Depth = 6;
            s.Transform.LocalPosition = new Vector3(pos, 0);
        });
        var collider = WidgetCollider.AddTo(track.SceneObject);
        // The touch area is 20 longer at each end and much taller than the 26 high track, so the
        // thumb can be grabbed at the ends too.
        collider.Size = new Vector2(width + 40, 64);
        var fill = UIWidgets.Child<Sprite>(track.SceneObject, "Fill", s =>
        {
            UIWidgets.Art(s, "progress_fill_wide", Palette.Amber, false);
            // Filled lets the slider show part of the sprite without rescaling it; being 8
            // narrower, the fill leaves 4 of track at each end.
            s.Type = SpriteType.Filled;
            s.Width = width - 8; s.Height = 18; s.Depth = 7;
        });
        var thumb = UIWidgets.Child<Sprite>(track.SceneObject, "Thumb", s =>
        {
            UIWidgets.Art(s, "bt_gold", Palette.Amber);
            s.Width = 46; s.Height = 46; s.Depth = 8;
        });
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.Foreground = fill;
        slider.Thumb = thumb;
        // The callback is attached after fill and thumb, so assigning those cannot reach it.
        slider.Changed += changed;
        return slider;
    }

    /// <summary>A check box whose mark object is returned; the box is the touch area.</summary>
    public static SceneObject CheckBox(SceneObject parent, string name, Vector2 pos, Action onClick)
    {
        // The click does not switch the mark here. The caller keeps the returned object and turns
        // it on or off to match its own state.
        var area = LobbyWidgets.Area(parent, name, 84, 84, 8, pos, onClick);
        UIWidgets.Child<Sprite>(area, "Box", s =>
        {
            UIWidgets.Art(s, "bt_white", Palette.Paper);
            s.Width = 60; s.Height = 60; s.Depth = 6;
        });
        var mark = UIWidgets.Child<Sprite>(area, "Check", s =>
        {
            UIWidgets.Art(s, "flag_check", Palette.Moss, false);
            s.Width = 48; s.Height = 48; s.Depth = 7;
        });
        return mark.SceneObject;
    }
}
