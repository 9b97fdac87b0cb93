using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Builders the lobby's templates share: sprites from the lobby and common atlases, labels from the text tables, buttons.</summary>
internal static class LobbyWidgets
{
    public const string kLOBBY_ATLAS = "Lobby";

    public static Atlas? LobbyAtlas => ResourceManager.Instance.LoadBundle<Atlas>(kBUNDLE.Atlas, "Atlas/" + kLOBBY_ATLAS, ".asset");

    public static Atlas? CommonAtlas =>
        ResourceManager.Instance.LoadBundle<Atlas>(kBUNDLE.Atlas, "Atlas/" + SpriteManager.kCOMMON_ATLAST_NAME, ".asset") ?? UIWidgets.BuiltInCommonAtlas;

    /// <summary>A lobby-atlas sprite; without the atlas it keeps a plain tint so the layout still reads.</summary>
    public static Sprite Art(SceneObject parent, string name, string sprite, float w, float h, int depth, Vector2 pos, bool sliced = false, Atlas? atlas = null)
    {
        atlas ??= LobbyAtlas;
        return UIWidgets.Child<Sprite>(parent, name, s =>
        {
            s.SpriteName = sprite;
            if (sliced) s.Type = SpriteType.Sliced;
            if (atlas != null && atlas.HasSprite(sprite)) s.Atlas = atlas;
            else s.Color = Palette.Dusk;
            s.Width = w; s.Height = h; s.Depth = depth;
            s.Transform.LocalPosition = new Vector3(pos, 0);
        });
    }

    public static Sprite Common(SceneObject parent, string name, string sprite, float w, float h, int depth, Vector2 pos, bool sliced = false) =>
        Art(parent, name, sprite, w, h, depth, pos, sliced, CommonAtlas);

    public static Label Text(SceneObject parent, string name, int bundleCode, int size, Color color, int depth, Vector2 pos)
    {
        var label = UIWidgets.Child<Label>(parent, name, l =>
        {
            l.FontSize = size; l.Color = color; l.Depth = depth;
            l.Transform.LocalPosition = new Vector3(pos, 0);
        });
        if (bundleCode != 0)
        {
            var init = label.SceneObject.AddComponent<TextInitializer>();
            init.m_Label = label;
            init.m_TextCode = bundleCode;
            init.m_Type = TextInitializer.kTYPE.Bundle;
        }
        return label;
    }

    /// <summary>Makes the sprite's object touchable, pressed down a little while held.</summary>
    public static Button Touch(Widget widget, Action onClick, bool motion = true)
    {
        var o = widget.SceneObject;
        WidgetCollider.AddTo(o);
        var button = o.AddComponent<Button>();
        // The button tints its widget by state: keep the widget's own colour as the normal one.
        var c = widget.Color;
        button.NormalColor = c;
        button.HoverColor = c;
        button.PressedColor = new Color(c.R * 0.8f, c.G * 0.8f, c.B * 0.8f, c.A);
        button.DisabledColor = new Color(c.R * 0.55f, c.G * 0.55f, c.B * 0.6f, c.A);
        button.Clicked += onClick;
        if (motion) o.AddComponent<ButtonMotion>();
        return button;
    }

    /// <summary>An invisible touch area of a size, for buttons drawn by their children.</summary>
    public static SceneObject Area(SceneObject parent, string name, float w, float h, int depth, Vector2 pos, Action onClick, bool motion = true)
    {
        var o = UIWidgets.Group(parent, name);
        o.Transform.LocalPosition = new Vector3(pos, 0);
        var c = o.AddComponent<WidgetCollider>();
        c.Size = new Vector2(w, h);
        c.Depth = depth;
        o.AddComponent<Button>().Clicked += onClick;
        if (motion) o.AddComponent<ButtonMotion>();
        return o;
    }

    /// <summary>A round icon button with a caption under it.</summary>
    public static Sprite RoundButton(SceneObject parent, string name, string icon, int captionCode, Vector2 pos, Action onClick)
    {
        var group = UIWidgets.Group(parent, name);
        group.Transform.LocalPosition = new Vector3(pos, 0);
        var back = Art(group, "Button", "round_button", 104, 104, 10, Vector2.Zero, true);
        Touch(back, onClick);
        Art(back.SceneObject, "Icon", icon, 64, 64, 11, new Vector2(0, 2));
        if (captionCode != 0)
        {
            var caption = Text(back.SceneObject, "Caption", captionCode, 22, Palette.Paper, 12, new Vector2(0, -70));
            caption.Effect = LabelEffect.Outline;
            caption.EffectColor = Palette.Night;
        }
        return back;
    }
}
