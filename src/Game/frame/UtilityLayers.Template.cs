/*
 * Builds shared overlays in code: each RegisterTemplate gives Resources a prefab path and a
 * builder that makes a root object, adds the layer component and fills the fields it needs. Click
 * handlers are methods of that component, so it has to be added before a button is wired to it.
 * Fixed panel depths keep the overlays in order: 700 permission, 750 quit, 800 credits, 900 fade,
 * 950 touch block, 3000 touch effect. The shadow curtain, age slot and quit banner set no panel
 * depth here.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIFade
{
    public const int kPANEL_DEPTH = 900;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_COMMON_FADE, () =>
    {
        var root = new SceneObject("UIFade");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var fade = root.AddComponent<UIFade>();
        // The sprite goes into m_SpriteBG so the component holds it directly and needs no search
        // by the name "BG".
        fade.m_SpriteBG = UIWidgets.Child<Sprite>(root, "BG", s => { s.Width = 720; s.Height = 1560; s.Color = UIWidgets.kDIM; });
        return root;
    });
}

public partial class UITouchIgnore
{
    public const int kPANEL_DEPTH = 950;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_COMMON_TOUCH_IGNORE, () =>
    {
        var root = new SceneObject("UITouchIgnore");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        root.AddComponent<UITouchIgnore>();
        // A collider without a sprite draws nothing. Its 720 by 1560 matches the full-size dims,
        // so keep the sizes in step.
        UIWidgets.Child<WidgetCollider>(root, "Blocker", c => c.Size = new Vector2(720, 1560));
        return root;
    });
}

public partial class UITouchEffect
{
    public const int kPANEL_DEPTH = 3000;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_COMMON_TOUCH_EFFECT, () =>
    {
        var root = new SceneObject("UITouchEffect");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var effect = root.AddComponent<UITouchEffect>();
        var sparkle = effect.m_Particle = root.AddComponent<ParticleEmitter>();
        // With the rate at zero, the burst entry below is the only source of particles set here,
        // giving a puff instead of a steady stream.
        sparkle.Rate = 0;
        sparkle.Bursts.Add((0f, 10));
        sparkle.Duration = 0.1f;
        sparkle.Lifetime = new Vector2(0.3f, 0.5f);
        sparkle.Speed = new Vector2(90, 180);
        sparkle.Spread = 360;
        sparkle.Gravity = Vector2.Zero;
        sparkle.StartSize = 14;
        sparkle.EndSize = 2;
        sparkle.StartColor = Color.FromRgba(0xf6, 0xd2, 0x8c);
        // Same red, green and blue as the start colour with alpha 0, so a sparkle fades out
        // without changing hue.
        sparkle.EndColor = Color.FromRgba(0xf6, 0xd2, 0x8c, 0);
        return root;
    });
}

public partial class UIShadowCurtain
{
    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_COMMON_SHADOW_CURTAIN, () =>
    {
        var root = new SceneObject("UIShadowCurtain");
        var curtain = root.AddComponent<UIShadowCurtain>();
        // No depth is given here, unlike the other panels; m_Panel keeps the reference through
        // which the component can set one.
        curtain.m_Panel = root.AddComponent<Panel>();
        UIWidgets.Child<Sprite>(root, "Curtain", s => { s.Width = 720; s.Height = 1560; s.Color = UIWidgets.kDIM; s.Alpha = 0.7f; });
        return root;
    });
}

public partial class UICredit
{
    public const string kPREFAB_UI_CREDIT = "Prefabs/UI/Common/UICredit";

    // Text codes of the lines; 0 leaves a blank line.
    private static readonly int[] kLINES = { 10220, 0, 10221, 10222, 0, 10223, 10224, 0, 10225 };

    internal static void RegisterTemplate() => Resources.RegisterTemplate(kPREFAB_UI_CREDIT, () =>
    {
        var root = new SceneObject("UICredit");
        root.AddComponent<Panel>().Depth = 800;
        var credit = root.AddComponent<UICredit>();
        credit.m_ScrollView = UIWidgets.Child<Panel>(root, "Scroll", v => v.SetClip(720, 1280));
        var content = UIWidgets.Group(credit.m_ScrollView.SceneObject, "Content");
        credit.m_BoxCollider = content.AddComponent<WidgetCollider>();
        for (var i = 0; i < kLINES.Length; i++)
        {
            // Code 0 is caught before the lookup, so TextManager is not asked for it. The text is
            // read when the builder runs, not at registration.
            var text = kLINES[i] == 0 ? "" : TextManager.Instance.GetLocalText(kLINES[i]);
            UIWidgets.Child<Label>(content, "Line" + i, l => { l.Text = text; l.Transform.LocalPosition = new Vector3(0, -60 * i, 0); });
        }
        return root;
    });
}

public partial class UIAgeSlot
{
    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_COMMON_AGE_SLOT, () =>
    {
        var root = new SceneObject("UIAgeSlot");
        var slot = root.AddComponent<UIAgeSlot>();
        UIWidgets.Child<Sprite>(root, "BG", s => { UIWidgets.Art(s, "button_cancel", UIWidgets.kPAPER); s.Width = 300; s.Height = 64; s.Depth = 2; });
        slot.m_LabelOfAge = UIWidgets.Child<Label>(root, "Age", l => { l.Color = UIWidgets.kINK; l.FontSize = 30; l.Depth = 3; });
        // Six units taller than the 64-high plate, so the touch area is slightly larger than what
        // is drawn.
        root.AddComponent<WidgetCollider>().Size = new Vector2(300, 70);
        root.AddComponent<Button>().Clicked += slot.OnTouchSlot;
        return root;
    });
}

public partial class UIPermissionPopup
{
    public const int kTEXT_PERMISSION = 10226;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_COMMON_PERMISSION_POPUP, () =>
    {
        var root = new SceneObject("UIPermissionPopup");
        root.AddComponent<Panel>().Depth = 700;
        var popup = root.AddComponent<UIPermissionPopup>();
        UIWidgets.Child<Sprite>(root, "Dim", s => { s.Width = 720; s.Height = 1560; s.Color = UIWidgets.kDIM; s.Alpha = 0.6f; });
        UIWidgets.Child<Sprite>(root, "Window", s => { s.Color = UIWidgets.kPAPER; s.Width = 600; s.Height = 520; });
        UIWidgets.Child<Label>(root, "Message", l => l.Text = TextManager.Instance.GetLocalText(kTEXT_PERMISSION));
        var ok = UIWidgets.Child<Sprite>(root, "OK", s => { s.SpriteName = "button_confirm"; s.Width = 240; s.Height = 84; s.Transform.LocalPosition = new Vector3(0, -180, 0); });
        // Only the OK sprite gets a collider and a button here; a touch on the dim or the window
        // does not reach OnTouch.
        WidgetCollider.AddTo(ok.SceneObject);
        ok.SceneObject.AddComponent<Button>().Clicked += popup.OnTouch;
        return root;
    });
}

public partial class UIQuitPopup
{
    public const string kPREFAB_UI_QUIT_POPUP = "Prefabs/UI/Common/UIQuitPopup";

    internal static void RegisterTemplate() => Resources.RegisterTemplate(kPREFAB_UI_QUIT_POPUP, () =>
    {
        var root = new SceneObject("UIQuitPopup");
        root.AddComponent<Panel>().Depth = 750;
        var popup = root.AddComponent<UIQuitPopup>();
        UIWidgets.Child<Sprite>(root, "Dim", s => { s.Width = 720; s.Height = 1560; s.Color = UIWidgets.kDIM; s.Alpha = 0.6f; });
        // The clipped panel starts empty: the template adds no banners, only the 640 by 700 view
        // that m_ScrollView refers to.
        popup.m_ScrollView = UIWidgets.Child<Panel>(root, "Banners", p => p.SetClip(640, 700));
        var exit = UIWidgets.Child<Sprite>(root, "Exit", s => { s.SpriteName = "button_confirm"; s.Width = 240; s.Height = 84; s.Transform.LocalPosition = new Vector3(0, -480, 0); });
        WidgetCollider.AddTo(exit.SceneObject);
        exit.SceneObject.AddComponent<Button>().Clicked += popup.OnBtnExit;
        return root;
    });
}

public partial class UIQuitBanner
{
    public const string kPREFAB_UI_QUIT_BANNER = "Prefabs/UI/Common/UIQuitBanner";

    internal static void RegisterTemplate() => Resources.RegisterTemplate(kPREFAB_UI_QUIT_BANNER, () =>
    {
        var root = new SceneObject("UIQuitBanner");
        var banner = root.AddComponent<UIQuitBanner>();
        banner.m_Texture = root.AddComponent<TextureWidget>();
        // Texture, collider and button share the root object, so the picture itself is the click
        // target and no child is needed.
        WidgetCollider.AddTo(root);
        root.AddComponent<Button>().Clicked += banner.OnBtn;
        return root;
    });
}
