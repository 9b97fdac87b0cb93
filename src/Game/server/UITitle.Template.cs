/*
 * Builds the title screen's object tree in code and registers it under the title's prefab path.
 * BuildTemplate lays out the background, the logo and a Buttons group holding the start touch, the
 * sign-in list and the settings button. The parts that UITitle later switches or rearranges are
 * stored in its fields, and presses are wired to its handlers here. Captions carry only a text
 * code, which a TextInitializer holds for the label.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UITitle
{
    public const int kPANEL_DEPTH = 10;

    private static readonly Color kCream = Color.FromRgba(0xf4, 0xec, 0xdc);
    private static readonly Color kInk = Color.FromRgba(0x2a, 0x30, 0x4e);

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_TITLE, BuildTemplate);

    private static SceneObject BuildTemplate()
    {
        var root = new SceneObject("UITitle");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var title = root.AddComponent<UITitle>();

        // The layered dusk scene of the mere and the lit shop; the sky colour fills a taller screen.
        UIWidgets.Child<Sprite>(root, "Sky", s =>
        {
            s.Width = 720; s.Height = 1560; s.Color = Color.FromRgba(0x16, 0x20, 0x4c); s.Depth = -2;
        });
        var scene = UIWidgets.Child<TextureWidget>(root, "Scene", t =>
        {
            t.Texture = SceneTexture();
            t.Width = 720; t.Height = 1280; t.Depth = -1;
            // Without a scene file the widget is tinted a plain dark colour instead.
            if (t.Texture == null) t.Color = Color.FromRgba(0x1c, 0x28, 0x44);
        });
        // A taller screen shows the whole scene, grown to its height; the sides give way instead.
        Fix<FixedRatio>(scene.SceneObject, f => f.m_Type = FixedRatio.kTYPE.FitToPortrait);
        title.m_TextureOfLogo = UIWidgets.Child<TextureWidget>(root, "Logo", t =>
        {
            t.Width = 560; t.Height = 280;
            t.Transform.LocalPosition = new Vector3(0, 300, 0);
        });

        var buttons = UIWidgets.Group(root, "Buttons");
        // One switch for the start touch, the sign-in list and the settings: UITitle keeps this
        // group hidden until a sign-in has succeeded or failed.
        title.m_RootOfButtons = buttons;

        // Touch anywhere below the logo to start; the line itself is only the hint.
        var touch = UIWidgets.Group(buttons, "TouchToStart");
        title.m_RootOfBtnTouchToStart = touch;
        // Height 1000 around centre -140 covers y 360 down to -640, so the area stays clear of the
        // settings button laid out at y 570.
        var area = UIWidgets.Child<WidgetCollider>(touch, "Area", c => { c.Size = new Vector2(720, 1000); c.Center = new Vector2(0, -140); });
        area.SceneObject.AddComponent<Button>().Clicked += title.OnTouchStart;
        UIWidgets.Child<Sprite>(touch, "Plate", s =>
        {
            UIWidgets.Art(s, "toast_bg", Color.FromRgba(0x14, 0x1c, 0x3a, 0xb0));
            s.Width = 460; s.Height = 76; s.Depth = 3; s.Alpha = 0.85f;
            s.Transform.LocalPosition = new Vector3(0, -470, 0);
        });
        Caption(touch, 8103, 34, kCream, new Vector3(0, -470, 0));

        var signIn = UIWidgets.Group(buttons, "SignIn");
        signIn.Transform.LocalPosition = new Vector3(0, -300, 0);
        title.m_RootOfSignInButtons = signIn;
        title.m_GridOfSignIn = signIn.AddComponent<Grid>();
        title.m_GridOfSignIn.Arrangement = GridArrangement.Vertical;
        // The buttons are 92 tall, so a cell of 110 leaves a gap of 18 between them.
        title.m_GridOfSignIn.CellHeight = 110;
        // The Google and Apple groups are kept in fields because Initialization switches these two
        // one by one; the other two follow their parent group.
        title.m_RootOfBtnGoogle = SignInButton(signIn, "1_Google", SpriteManager.kBUTTON_ENABLE, 8100, kInk, title.OnTouchGoogle);
        title.m_RootOfBtnApple = SignInButton(signIn, "2_Apple", "bt_gray", 8101, kInk, title.OnTouchApple);
        SignInButton(signIn, "2_Social", "bt_white", 8343, kInk, title.OnTouchFacebook);
        SignInButton(signIn, "3_Guest", "bt_blue", 8102, kCream, title.OnTouchGuest);

        var setting = UIWidgets.Group(buttons, "Setting");
        setting.Transform.LocalPosition = new Vector3(270, 570, 0);
        Fix<FixedPosition>(setting, f => { f.m_Type = FixedPosition.kTYPE.Top; f.m_IsAutoStart = true; });
        var gear = UIWidgets.Child<Sprite>(setting, "Button", s =>
        {
            UIWidgets.Art(s, "bt_gold", Color.White);
            s.Width = 140; s.Height = 64; s.Depth = 3;
        });
        WidgetCollider.AddTo(gear.SceneObject);
        gear.SceneObject.AddComponent<Button>().Clicked += title.OnTouchSetting;
        Caption(setting, 8104, 26, kInk, Vector3.Zero);
        return root;
    }

    // The layout fixes act when they wake, so they are set up before their object is.
    private static void Fix<T>(SceneObject o, Action<T> setup) where T : Component, new()
    {
        // The former state is put back at the end, so an object that was inactive before stays
        // inactive.
        var active = o.ActiveSelf;
        // Adding a component to an active object would wake it at once, with its fields still at
        // their defaults.
        o.SetActive(false);
        setup(o.AddComponent<T>());
        o.SetActive(active);
    }

    private const string kPATH_SCENE_TEXTURE = "Textures/Title/Title_BG";
    /// <summary>
    /// Static, so a title built again reuses the texture; s_SceneFile remembers which file it came
    /// from.
    /// </summary>
    private static Texture2D? s_Scene;
    private static string? s_SceneFile;

    // The built-in scene is large; it is read once per file.
    private static Texture2D? SceneTexture()
    {
        var file = Resources.FindFile(kPATH_SCENE_TEXTURE, ".png");
        if (file == null) return null;
        // Loads again when the path found differs from the last one, or when no texture is held
        // because an earlier load gave none.
        if (s_Scene == null || s_SceneFile != file) { s_Scene = Texture2D.LoadFile(file); s_SceneFile = file; }
        return s_Scene;
    }

    /// <summary>
    /// Returns the group and not the button inside it, so that switching it hides the art, the
    /// touch area and the caption together.
    /// </summary>
    private static SceneObject SignInButton(SceneObject parent, string name, string sprite, int text, Color color, Action onClick)
    {
        var group = UIWidgets.Group(parent, name);
        var back = UIWidgets.Child<Sprite>(group, "Button", s =>
        {
            UIWidgets.Art(s, sprite, Color.White);
            s.Width = 460; s.Height = 92; s.Depth = 1;
        });
        WidgetCollider.AddTo(back.SceneObject);
        back.SceneObject.AddComponent<Button>().Clicked += onClick;
        Caption(group, text, 32, color, Vector3.Zero);
        return group;
    }

    private static void Caption(SceneObject parent, int code, int size, Color color, Vector3 position)
    {
        var label = UIWidgets.Child<Label>(parent, "Label", l =>
        {
            // Depth 4 keeps the text in front of the button art and plates, which lie at 1 and 3.
            l.FontSize = size; l.Color = color; l.Depth = 4;
            // The shadow takes the opposite tone, chosen by the sum of the channels. Cream gives
            // 700 / 255, about 2.75, which is over 1.5 and gets an ink shadow; ink gives 168 /
            // 255, about 0.66, and gets a cream one.
            l.Effect = LabelEffect.Shadow; l.EffectColor = color.R + color.G + color.B > 1.5f ? kInk with { A = 0.6f } : kCream with { A = 0.5f };
            l.Transform.LocalPosition = position;
        });
        var text = label.SceneObject.AddComponent<TextInitializer>();
        text.m_Label = label;
        text.m_TextCode = code;
        text.m_Type = TextInitializer.kTYPE.Local;
    }
}
