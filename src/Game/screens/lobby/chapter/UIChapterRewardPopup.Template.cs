/*
 * Builds the reward popup's scene tree and ties it to the popup logic. RegisterTemplate gives
 * Resources a builder under the popup's prefab key; the builder makes the root, adds the
 * UIChapterRewardPopup component, then hangs the frame, reward icon, texts and buttons below it.
 * Widgets that UpdateUI fills later are stored in the component's fields, and the close and claim
 * callbacks are bound to that same instance, so the component has to be added before the frame and
 * buttons.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIChapterRewardPopup
{
    public const int kPANEL_DEPTH = 900;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_CHAPTER_REWARD_POPUP, () =>
    {
        var root = new SceneObject("UIChapterRewardPopup");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UIChapterRewardPopup>();
        ChapterPopupFrame.Build(root, 600, 600, popup.OnEscapeEvent);
        var title = ChapterArt.BundleText(root, "Title", 1355, 34, UIWidgets.kINK, 4, 0, 230);
        title.Effect = LabelEffect.None;
        ChapterPopupFrame.Rule(root, 440, 190);
        ChapterArt.Child(root, "Glow", "chapter_glow", 260, 260, 3, 0, 70);
        popup.m_SpriteOfReward = UIWidgets.Child<Sprite>(root, "Reward", s =>
        {
            s.Width = 128; s.Height = 128; s.Depth = 4;
            s.Transform.LocalPosition = new Vector3(0, 76, 0);
        });
        // The count sits 64 right of and 58 below the icon's position, at depth 5 over the icon's
        // 4 and the glow's 3; the paper-coloured outline sets the ink digits off from the art.
        popup.m_LabelOfRewardQty = ChapterArt.Text(root, "Qty", 34, UIWidgets.kINK, 5, 64, 18);
        popup.m_LabelOfRewardQty.Effect = LabelEffect.Outline;
        popup.m_LabelOfRewardQty.EffectColor = UIWidgets.kPAPER;
        popup.m_LabelOfText = UIWidgets.Child<Label>(root, "Message", l =>
        {
            l.Color = UIWidgets.kINK; l.FontSize = 28; l.SpacingY = 6; l.Depth = 4;
            l.Overflow = LabelOverflow.ResizeHeight; l.Width = 500;
            l.Transform.LocalPosition = new Vector3(0, -60, 0);
        });
        var buttons = UIWidgets.Group(root, "Buttons");
        popup.m_RootOfButtons = buttons;
        ChapterPopupFrame.Button(buttons, "Claim", false, 1356, new Vector2(-142, -200), 250, popup.OnTouchReward, out _);
        var ad = ChapterPopupFrame.Button(buttons, "ClaimAd", true, 1357, new Vector2(142, -200), 270, popup.OnTouchRewardAd, out var caption);
        // Smaller type and a shift of 14 to the right leave room for the video mark at -108.
        caption.FontSize = 24;
        caption.Transform.LocalPosition = new Vector3(14, 0, 0);
        // The advertisement's play mark, as on every button that shows a video.
        UIWidgets.Child<Sprite>(ad, "Video", s =>
        {
            UIWidgets.Art(s, "icon_ad", Palette.Dusk, sliced: false);
            s.Width = 34; s.Height = 34; s.Depth = 7;
            s.Transform.LocalPosition = new Vector3(-108, 0, 0);
        });
        return root;
    });
}
