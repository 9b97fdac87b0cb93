/*
 * Registers the factory that builds the full-screen picture viewer and wires its widgets into the
 * UIDiaryIllust fields. Three layers sit under the root: the picture or clip, the GUI group with
 * its bands, buttons and reward plate, and the ViewMode group that stands in for the GUI while it
 * is hidden. The factory sets only starting states; UpdateUI, UpdateItem and the touch handlers
 * switch the groups on and off afterwards.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIDiaryIllust
{
    public const int kPANEL_DEPTH = 800;
    public const int kTEXT_REPLAY = 1649;
    public const int kTEXT_VIEW = 1316;
    public const int kTEXT_REWARD_HEADING = 1651;
    public const int kTEXT_CLAIMED = 1650;
    public const int kTEXT_VIEW_MODE_HINT = 1656;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_DIARY_ILLUST, () =>
    {
        var root = new SceneObject("UIDiaryIllust");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var viewer = root.AddComponent<UIDiaryIllust>();
        var back = UIWidgets.Child<Sprite>(root, "Back", s => { s.Width = 720; s.Height = 1560; s.Color = Palette.Night; });
        WidgetCollider.AddTo(back.SceneObject);
        // The picture again behind itself, stretched and darkened, so no bare bars show around it.
        viewer.m_TextureBG = UIWidgets.Child<TextureWidget>(root, "PictureBG", t => { t.Width = 1560; t.Height = 1560; t.Depth = 1; t.Color = new Color(0.35f, 0.35f, 0.42f, 1f); });
        viewer.m_Texture = UIWidgets.Child<TextureWidget>(root, "Picture", t => { t.Width = 720; t.Height = 1280; t.Depth = 2; });
        var video = UIWidgets.Group(root, "Video");
        viewer.m_VideoPlayer = video.AddComponent<VideoPlayer>();
        // The player neither starts on enabling nor is active at first; UpdateBG activates it and
        // calls Play once a clip has been loaded.
        viewer.m_VideoPlayer.PlayOnEnable = false;
        // The frame is a child of the player's object, so hiding that object takes the clip's
        // picture away too.
        viewer.m_TextureOfVideo = UIWidgets.Child<TextureWidget>(video, "Frame", t => { t.Width = 720; t.Height = 1280; t.Depth = 2; });
        video.SetActive(false);

        // Everything that view mode hides hangs under this group. OnEscapeEvent also reads its
        // active state to tell whether to close the viewer or bring the buttons back.
        var gui = viewer.m_RootOfGUI = UIWidgets.Group(root, "GUI");
        var band = UIWidgets.Child<Sprite>(gui, "TopBand", s => { s.Width = 720; s.Height = 150; s.Depth = 5; s.Color = Palette.Night with { A = 0.7f }; s.Transform.LocalPosition = new Vector3(0, 565, 0); });
        viewer.m_LabelOfTitle = DiaryArt.Label(band.SceneObject, "Title", 32, Palette.Paper, 6, new Vector2(0, -20), 520);
        var close = LobbyWidgets.Common(gui, "Close", "icon_close", 64, 64, 7, new Vector2(300, 545));
        close.Color = Palette.Paper;
        // Shares its handler with the back key, so closing by touch is likewise refused while a
        // claim is waiting.
        LobbyWidgets.Touch(close, viewer.OnEscapeEvent);

        // Reaches from -680 to -260, behind both the tool buttons at -296 and the reward plate
        // around -506.
        var bottom = UIWidgets.Child<Sprite>(gui, "BottomBand", s => { s.Width = 720; s.Height = 420; s.Depth = 5; s.Color = Palette.Night with { A = 0.72f }; s.Transform.LocalPosition = new Vector3(0, -470, 0); });
        var tools = UIWidgets.Group(gui, "Tools");
        tools.Transform.LocalPosition = new Vector3(0, -296, 0);
        // The object stored is the parent of the returned widget, so UpdateUI hides that whole
        // object when the picture has no story to replay.
        viewer.m_RootOfReplay = LobbyWidgets.RoundButton(tools, "Replay", "icon_story", kTEXT_REPLAY, new Vector2(-250, 0), viewer.OnTouchReplay).SceneObject.Transform.Parent!.SceneObject;
        LobbyWidgets.RoundButton(tools, "View", "icon_view", kTEXT_VIEW, new Vector2(250, 0), viewer.OnTouchView);

        var reward = viewer.m_RootOfRewardUI = UIWidgets.Group(gui, "Reward");
        reward.Transform.LocalPosition = new Vector3(0, -506, 0);
        var plate = LobbyWidgets.Common(reward, "Plate", "popup_bg", 640, 176, 6, Vector2.Zero, true);
        plate.Color = Palette.PaperShade;
        DiaryArt.Label(reward, "Heading", 24, Palette.AmberDeep, 7, new Vector2(-196, 46), 220, kTEXT_REWARD_HEADING);
        viewer.m_SpriteOfItem = UIWidgets.Child<Sprite>(reward, "Item", s => { s.Width = 72; s.Height = 72; s.Depth = 7; s.Transform.LocalPosition = new Vector3(-236, -14, 0); });
        viewer.m_LabelOfQty = DiaryArt.Label(reward, "Qty", 30, Palette.Ink, 8, new Vector2(-166, -14));
        viewer.m_RootOfItemDisable = LobbyWidgets.Common(reward, "ItemDisable", "flag_check", 44, 48, 9, new Vector2(-232, -6)).SceneObject;
        // The check mark and the claimed button start hidden and the two claim buttons visible.
        // This is the unclaimed look, and UpdateItem leaves it alone when the user has no record
        // for the picture.
        viewer.m_RootOfItemDisable.SetActive(false);
        viewer.m_RootOfReward = ChapterPopupFrame.Button(reward, "Claim", false, 1356, new Vector2(0, -4), 170, viewer.OnTouchReward, out _);
        viewer.m_RootOfAd = ChapterPopupFrame.Button(reward, "ClaimAd", true, 1357, new Vector2(190, -4), 240, viewer.OnTouchAd, out var caption);
        // The smaller caption is moved right to leave room for the video icon at the button's
        // left.
        caption.FontSize = 22;
        caption.Transform.LocalPosition = new Vector3(16, 0, 0);
        LobbyWidgets.Common(viewer.m_RootOfAd, "Video", "icon_ad", 32, 32, 7, new Vector2(-94, 0));
        // Takes the place of the two claim buttons once the reward is claimed; its empty handler
        // makes a touch do nothing.
        viewer.m_RootOfDisable = ChapterPopupFrame.Button(reward, "Claimed", false, kTEXT_CLAIMED, new Vector2(96, -4), 300, () => { }, out _);
        viewer.m_RootOfDisable.GetComponent<Sprite>()!.Color = Palette.PaperShade;
        viewer.m_RootOfDisable.SetActive(false);

        // In view mode a touch anywhere brings the buttons back, as the back key does.
        var viewMode = viewer.m_RootOfViewMode = UIWidgets.Group(root, "ViewMode");
        var area = viewMode.AddComponent<WidgetCollider>();
        area.Size = new Vector2(720, 1560);
        // Above the depths used in the picture and GUI groups, which end at 9.
        area.Depth = 30;
        viewMode.AddComponent<Button>().Clicked += viewer.OnEscapeEvent;
        var hint = DiaryArt.Label(viewMode, "Hint", 22, Palette.Paper, 31, new Vector2(0, -580), 600, kTEXT_VIEW_MODE_HINT);
        hint.Effect = LabelEffect.Outline;
        hint.EffectColor = Palette.Night;
        viewMode.SetActive(false);
        return root;
    });
}
