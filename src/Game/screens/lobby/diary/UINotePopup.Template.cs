/*
 * Builds the popup for reading a note and registers it under its prefab key. The upper part is a
 * stack of picture and text, which UINotePopup.Reposition arranges at run time; the lower part is
 * a reward group with item, quantity, check mark and three buttons. UpdateNoteReward later
 * switches these between claimable and claimed, so the builder sets the claimable look as the
 * starting state.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UINotePopup
{
    public const int kPANEL_DEPTH = 900;
    public const int kTEXT_REWARD_HEADING = 1652;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_NOTE_POPUP, () =>
    {
        var root = new SceneObject("UINotePopup");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UINotePopup>();
        ChapterPopupFrame.Build(root, 620, 820, popup.OnEscapeEvent);
        popup.m_LabelOfTitle = DiaryArt.Label(root, "Title", 34, Palette.Ink, 4, new Vector2(0, 348), 480);
        ChapterPopupFrame.Rule(root, 480, 310);

        var stack = UIWidgets.Group(root, "Stack");
        // The stack's origin is its top edge and contents hang down from it. With a 280 high
        // picture and the gap of 28, the text starts at 282 - 308 = -26, which leaves 124 above
        // the reward rule at -150.
        stack.Transform.LocalPosition = new Vector3(0, 282, 0);
        popup.m_Grid = stack;
        popup.m_Texture = UIWidgets.Child<TextureWidget>(stack, "Picture", t => { t.Width = 500; t.Height = 280; t.Depth = 4; });
        popup.m_LabelOfDesc = DiaryArt.Paragraph(stack, "Desc", 26, Palette.Ink, 4, Vector2.Zero, 500);
        // The pivot is at the top centre, so longer text grows downwards and does not run up into
        // the picture.
        popup.m_LabelOfDesc.Pivot = new Vector2(0.5f, 1);

        // Everything about the reward hangs under this one object, so a note without a reward can
        // hide it in one step.
        var reward = popup.m_RootOfRewardObjects = UIWidgets.Group(root, "Reward");
        reward.Transform.LocalPosition = new Vector3(0, -230, 0);
        ChapterPopupFrame.Rule(reward, 480, 80);
        DiaryArt.Label(reward, "Heading", 24, Palette.AmberDeep, 4, new Vector2(0, 46), 400, kTEXT_REWARD_HEADING);
        popup.m_SpriteOfRewardItem = UIWidgets.Child<Sprite>(reward, "Item", s => { s.Width = 72; s.Height = 72; s.Depth = 4; s.Transform.LocalPosition = new Vector3(-30, -10, 0); });
        popup.m_LabelOfQty = DiaryArt.Label(reward, "Qty", 30, Palette.Ink, 5, new Vector2(40, -10));
        popup.m_RootOfRewardCheck = LobbyWidgets.Common(reward, "Check", "flag_check", 44, 48, 6, new Vector2(-4, 0)).SceneObject;
        popup.m_RootOfRewardCheck.SetActive(false);

        popup.m_RootOfButtonReward = ChapterPopupFrame.Button(reward, "Claim", false, 1356, new Vector2(-142, -110), 250, popup.OnTouchReward, out _);
        popup.m_RootOfButtonAd = ChapterPopupFrame.Button(reward, "ClaimAd", true, 1357, new Vector2(142, -110), 270, popup.OnTouchRewardAd, out var caption);
        caption.FontSize = 24;
        // The caption is moved right to make room for the video icon at the button's left.
        caption.Transform.LocalPosition = new Vector3(14, 0, 0);
        LobbyWidgets.Common(popup.m_RootOfButtonAd, "Video", "icon_ad", 34, 34, 7, new Vector2(-108, 0));
        // Takes the place of both claim buttons once the reward is taken; its handler is empty, so
        // a touch does nothing.
        popup.m_RootOfButtonDisable = ChapterPopupFrame.Button(reward, "Claimed", false, 1650, new Vector2(0, -110), 300, () => { }, out _);
        popup.m_RootOfButtonDisable.GetComponent<Sprite>()!.Color = Palette.PaperShade;
        popup.m_RootOfButtonDisable.SetActive(false);
        return root;
    });
}
