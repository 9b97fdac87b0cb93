/*
 * Registers the factory that builds the episode reward popup: backdrop, window, title, gem
 * picture, two claim buttons and a close cross. The component is added before the children,
 * because their handlers and label fields belong to it. Button builds both claim buttons and
 * returns their labels, which UpdateButton later fills with the amounts. Rising depths stack the
 * layers from the shadow at 1 to the button labels at 6.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIEpisodeRewardPopup
{
    public const int kPANEL_DEPTH = 640;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_POPUP_EPISODE_REWARD_POPUP, () =>
    {
        var root = new SceneObject("UIEpisodeRewardPopup");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UIEpisodeRewardPopup>();
        var dim = UIWidgets.Child<Sprite>(root, "Dim", s => { s.Width = 720; s.Height = 1560; s.Color = UIWidgets.kDIM with { A = 0.7f }; });
        // The dim has a collider but no click handler, so a touch beside the window lands here and
        // closes nothing.
        WidgetCollider.AddTo(dim.SceneObject);
        // 60 wider than the window and 14 lower, so it shows 30 at each side, 16 above and 44
        // below.
        UIWidgets.Child<Sprite>(root, "Shadow", s => { UIWidgets.Art(s, "popup_shadow", UIWidgets.kDIM with { A = 0.5f }); s.Width = 660; s.Height = 640; s.Depth = 1; s.Transform.LocalPosition = new Vector3(0, -14, 0); });
        UIWidgets.Child<Sprite>(root, "Window", s => { UIWidgets.Art(s, "popup_bg", UIWidgets.kPAPER); s.Width = 600; s.Height = 580; s.Depth = 2; });
        popup.m_LabelOfTitle = UIWidgets.Child<Label>(root, "Title", l =>
        {
            l.Depth = 4; l.FontSize = 34; l.Color = UIWidgets.kINK;
            l.Overflow = LabelOverflow.ShrinkContent; l.Width = 520; l.Height = 90;
            l.Transform.LocalPosition = new Vector3(0, 210, 0);
        });
        UIWidgets.Child<Sprite>(root, "Rule", s => { UIWidgets.Art(s, "popup_line", UIWidgets.kAMBER); s.Width = 480; s.Height = 4; s.Depth = 3; s.Transform.LocalPosition = new Vector3(0, 160, 0); });
        // The reward itself: a gem on a warm glow.
        UIWidgets.Child<Sprite>(root, "Glow", s => { UIWidgets.Art(s, "touch_glow", UIWidgets.kAMBER with { A = 0.55f }, sliced: false); s.Width = 240; s.Height = 240; s.Depth = 3; s.Transform.LocalPosition = new Vector3(0, 50, 0); });
        // Shares the glow's centre and sits one depth above it.
        UIWidgets.Child<Sprite>(root, "Gem", s => { UIWidgets.Art(s, "icon_gem", UIWidgets.kAMBER, sliced: false); s.Width = 112; s.Height = 112; s.Depth = 4; s.Transform.LocalPosition = new Vector3(0, 50, 0); });

        popup.m_LabelOfNextButton = Button(root, "Next", false, new Vector3(0, -102, 0), null, popup.OnTouchNext);
        // Centres 108 apart with 90-high buttons leave a gap of 18 between the two.
        popup.m_LabelOfAdButton = Button(root, "Ad", true, new Vector3(0, -210, 0), "icon_ad", popup.OnTouchAd);

        var close = UIWidgets.Child<Sprite>(root, "Close", s =>
        {
            UIWidgets.Art(s, "icon_close", UIWidgets.kINK, sliced: false);
            s.Width = 56; s.Height = 56; s.Depth = 5;
            s.Transform.LocalPosition = new Vector3(258, 248, 0);
        });
        WidgetCollider.AddTo(close.SceneObject);
        // The cross shares the back key's handler, so closing sends the skip request and gives the
        // reward up.
        close.SceneObject.AddComponent<Button>().Clicked += popup.OnEscapeEvent;
        return root;
    });

    /// <summary>One of the game's popup buttons (the confirm look for the advertisement, the cancel look for the plain claim).</summary>
    private static Label Button(SceneObject root, string name, bool confirm, Vector3 pos, string? icon, Action onClick)
    {
        var back = UIWidgets.Child<Sprite>(root, name, s =>
        {
            UIWidgets.Art(s, confirm ? "button_confirm" : "button_cancel", Color.FromRgba(0xe4, 0xd6, 0xbc));
            s.Width = 440; s.Height = 90; s.Depth = 4;
            s.Transform.LocalPosition = pos;
        });
        WidgetCollider.AddTo(back.SceneObject);
        back.SceneObject.AddComponent<Button>().Clicked += onClick;
        // No m_MotionTarget is set here, unlike in UICustomButton: icon and label are children of
        // the background and follow its transform.
        back.SceneObject.AddComponent<ButtonMotion>();
        if (icon != null)
            UIWidgets.Child<Sprite>(back.SceneObject, "Icon", s => { UIWidgets.Art(s, icon, Palette.Dusk, sliced: false); s.Width = 40; s.Height = 40; s.Depth = 5; s.Transform.LocalPosition = new Vector3(-170, 2, 0); });
        return UIWidgets.Child<Label>(back.SceneObject, "Label", l =>
        {
            l.Depth = 6; l.FontSize = 28; l.Color = confirm ? EconomyFrame.kBUTTON_CONFIRM_TEXT : EconomyFrame.kBUTTON_CANCEL_TEXT;
            l.Effect = LabelEffect.Shadow; l.EffectDistance = new Vector2(0, -1); l.EffectColor = Color.FromRgba(0xff, 0xf6, 0xe4);
            // With an icon the label covers -138 to 182, 12 clear of the icon's right edge at
            // -150; without one it is centred, with 20 left at each side of the 440-wide button.
            l.Overflow = LabelOverflow.ShrinkContent; l.Width = icon != null ? 320 : 400; l.Height = 44;
            l.Transform.LocalPosition = new Vector3(icon != null ? 22 : 0, 2, 0);
        });
    }
}
