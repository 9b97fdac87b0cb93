/*
 * Builds the object tree of the lobby screen and hands its pieces to the UILobby fields that the
 * rest of the class switches, fills and moves. The root holds the touch area, the backgrounds, the
 * standing character, three groups that slide away in view mode, and a full-screen area that ends
 * view mode. UILobby moves the outer groups, while edge anchoring sits on groups inside them.
 * StandingSlot is shared with the illustration picker, which shows the same kind of character.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UILobby
{
    /// <summary>
    /// Far below the illustration picker's 300, so the picker's panel is ordered over the lobby.
    /// </summary>
    public const int kPANEL_DEPTH = 5;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_LOBBY, () =>
    {
        var root = new SceneObject("UILobby");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var lobby = root.AddComponent<UILobby>();
        // With sensitivity 1, a finger has to move more than 60 units sideways before Update
        // treats it as a swipe.
        lobby.m_TargetDragDistance = 60f;
        lobby.m_DragSensitivity = 1f;

        // The lobby's own touch area: under every button, it tells the bar when a swipe lets go.
        var area = UIWidgets.Child<WidgetCollider>(root, "TouchArea", c => c.Size = new Vector2(720, 1560));
        area.SceneObject.AddComponent<Button>().Pressed += lobby.OnPress;

        lobby.m_TextureOfLobbyBG = UIWidgets.Child<TextureWidget>(root, "Background", t => { t.Width = 720; t.Height = 1560; });
        // The offset cancels the strip's own position: when the lobby root stands at x =
        // kPOS_X_WARDROBE, this child at minus that value lies at 0, the middle of the screen.
        lobby.m_TextureOfWardrobeBG = UIWidgets.Child<TextureWidget>(root, "WardrobeBackground", t =>
        {
            t.Width = 720; t.Height = 1560;
            t.Transform.LocalPosition = new Vector3(-UILobbyNav.kPOS_X_WARDROBE, 0, 0);
        });
        SpriteManager.Instance.UpdateTextureBG(lobby.m_TextureOfWardrobeBG, kWARDROBE_DEFAULT_BG, false);
        // Set again after the texture is assigned, so the final size is the full 720 by 1560
        // whatever size the assignment left.
        lobby.m_TextureOfWardrobeBG.Size = new Vector2(720, 1560);

        lobby.m_RootOfVideoPlayer = UIWidgets.Group(root, "Video");
        lobby.m_VideoPlayer = UIWidgets.Child<TextureWidget>(lobby.m_RootOfVideoPlayer, "Player", t => { t.Width = 720; t.Height = 1560; t.Depth = 1; });
        // Stays hidden until UpdateLobbyBG finds a clip for the chosen illustration.
        lobby.m_RootOfVideoPlayer.SetActive(false);

        // This is null when the character template can't be loaded, which is why UILobby checks
        // the slot before each use.
        lobby.m_CharacterSlot = StandingSlot(root, new Vector2(0, -96));

        // Upper group: the speech bubble, which is also the button for the next line.
        lobby.m_RootOfViewModeUp = UIWidgets.Group(root, "ViewModeUp");
        // Two switches govern the bubble: UpdateLobbyBG turns the outer group on or off with the
        // character, and the tutorial check in Show turns this inner one. Both must be on for it
        // to be seen.
        lobby.m_RootOfLobbyScriptButton = UIWidgets.Group(lobby.m_RootOfViewModeUp, "Bubble");
        lobby.m_RootOfLobbyScriptButton.Transform.LocalPosition = new Vector3(16, 296, 0);
        var bubble = LobbyWidgets.Art(lobby.m_RootOfLobbyScriptButton, "Back", "bubble", 396, 144, 20, Vector2.Zero, true);
        LobbyWidgets.Touch(bubble, lobby.OnTouchLobbyScript);
        var script = lobby.m_LobbyScript = lobby.m_RootOfLobbyScriptButton.AddComponent<UILobbyScript>();
        script.m_LabelOfBubble = UIWidgets.Child<Label>(bubble.SceneObject, "Line", l =>
        {
            // Three lines of 27 with two gaps of 6 come to about 93, inside the height of 108;
            // longer text shrinks to fit.
            l.FontSize = 27; l.Color = Palette.Ink; l.Depth = 21; l.SpacingY = 6;
            l.Overflow = LabelOverflow.ShrinkContent; l.Width = 340; l.Height = 108; l.MaxLines = 3;
            l.Transform.LocalPosition = new Vector3(8, 2, 0);
        });

        // Left column: lobby picture, view mode, the advertisement shop, free gems.
        lobby.m_RootOfViewModeLeft = UIWidgets.Group(root, "ViewModeLeft");
        // The anchor goes on this inner group because view mode tweens the outer one; on the same
        // object, both would set one position.
        var left = UIWidgets.Group(lobby.m_RootOfViewModeLeft, "Anchor");
        AnchorTop(left);
        // The column steps down by 140 for each button: 448, 308, 168, 28.
        LobbyWidgets.RoundButton(left, "Illust", "icon_illust", 1314, new Vector2(-296, 448), lobby.OnTouchLobbyIllust);
        LobbyWidgets.RoundButton(left, "ViewMode", "icon_view", 1316, new Vector2(-296, 308), lobby.OnTouchViewMode);
        var adShop = LobbyWidgets.RoundButton(left, "AdShop", "icon_shop", 1317, new Vector2(-296, 168), lobby.OnTouchAdShop);
        // UpdateAdShopAlarm decides whether this dot shows; the one on the offer button below
        // follows UpdateOfferEvent.
        lobby.m_RootOfAdShopDot = LobbyWidgets.Common(adShop.SceneObject, "RedDot", "red_dot", 28, 28, 14, new Vector2(36, 36)).SceneObject;
        var offer = LobbyWidgets.RoundButton(left, "Offerwall", "icon_event", 1319, new Vector2(-296, 28), lobby.OnTouchOfferwall);
        lobby.m_RootOfOfferSale = LobbyWidgets.Common(offer.SceneObject, "Sale", "red_dot", 28, 28, 14, new Vector2(36, 36)).SceneObject;

        // Right column: the advertisement button and the piece exchange up top, the story button above the bar.
        lobby.m_RootOfViewModeRight = UIWidgets.Group(root, "ViewModeRight");
        var rightTop = UIWidgets.Group(lobby.m_RootOfViewModeRight, "Top");
        AnchorTop(rightTop);
        // The click action is empty here because the real handler belongs to a component that can
        // be added only once the button's object exists; it is attached two steps below.
        var adButton = LobbyWidgets.RoundButton(rightTop, "RewardedAd", "icon_video", 0, new Vector2(290, 448), () => { });
        var ad = lobby.m_LobbyRewardedAd = adButton.SceneObject.AddComponent<UIRewardedAd>();
        // Relies on RoundButton having put a Button on this same object; without one this throws
        // while the template is being built.
        adButton.SceneObject.GetComponent<Button>()!.Clicked += ad.OnTouch;
        LobbyWidgets.Art(adButton.SceneObject, "Plate", "pill", 164, 40, 12, new Vector2(-18, -70), true);
        ad.m_LabelOfAds = UIWidgets.Child<Label>(adButton.SceneObject, "Label", l =>
        {
            l.FontSize = 21; l.Color = Palette.Paper; l.Depth = 13;
            l.Overflow = LabelOverflow.ShrinkContent; l.Width = 148; l.Height = 32;
            l.Transform.LocalPosition = new Vector3(-18, -70, 0);
        });
        ad.m_RootOfAdAlarm = LobbyWidgets.Common(adButton.SceneObject, "Alarm", "red_dot", 28, 28, 14, new Vector2(36, 36)).SceneObject;
        LobbyWidgets.RoundButton(rightTop, "MissionExchange", "icon_story", 1318, new Vector2(290, 290), lobby.OnTouchMissionExchange);

        // The story button is held to the bottom edge and the two above to the top, so each needs
        // its own anchor group inside the one right-hand group that slides.
        var rightBottom = UIWidgets.Group(lobby.m_RootOfViewModeRight, "Bottom");
        rightBottom.AddComponent<FixedPosition>().m_Type = FixedPosition.kTYPE.Bottom;
        rightBottom.GetComponent<FixedPosition>()!.m_IsAutoStart = true;
        var story = LobbyWidgets.Art(rightBottom, "EnterStory", "story_button", 300, 100, 10, new Vector2(176, -398), true);
        LobbyWidgets.Touch(story, lobby.OnTouchEnterStory);
        LobbyWidgets.Art(story.SceneObject, "Icon", "icon_story", 52, 52, 11, new Vector2(-110, 2)).Color = Palette.AmberDeep;
        var storyLabel = LobbyWidgets.Text(story.SceneObject, "Label", 1310, 30, Palette.Ink, 12, new Vector2(22, 2));
        storyLabel.Overflow = LabelOverflow.ShrinkContent; storyLabel.Width = 200; storyLabel.Height = 44;

        // View mode: a full-screen touch brings the interface back.
        lobby.m_RootOfViewModeScreen = UIWidgets.Group(root, "ViewModeScreen");
        var screen = UIWidgets.Child<WidgetCollider>(lobby.m_RootOfViewModeScreen, "Area", c => { c.Size = new Vector2(720, 1560); c.Depth = 40; });
        screen.SceneObject.AddComponent<Button>().Clicked += lobby.OnTouchViewMode;
        var hint = LobbyWidgets.Art(lobby.m_RootOfViewModeScreen, "HintPlate", "pill", 420, 52, 41, new Vector2(0, -560), true);
        var hintBottom = hint.SceneObject.AddComponent<FixedPosition>();
        hintBottom.m_Type = FixedPosition.kTYPE.Bottom;
        hintBottom.m_IsAutoStart = true;
        var hintLabel = LobbyWidgets.Text(hint.SceneObject, "Label", 1312, 24, Palette.Paper, 42, Vector2.Zero);
        hintLabel.Overflow = LabelOverflow.ShrinkContent; hintLabel.Width = 390; hintLabel.Height = 36;
        // Hidden from the start, or its area would take the lobby's touches; StartTweenRoutine
        // turns it on and off with view mode.
        lobby.m_RootOfViewModeScreen.SetActive(false);
        return root;
    });

    /// <summary>The story's character slot, standing as a portrait: its body's top stands above the slot.</summary>
    internal static UICharacterSlot? StandingSlot(SceneObject parent, Vector2 position)
    {
        // Returns null when the template is unavailable, and also when the instance carries no
        // UICharacterSlot, so callers must accept a missing character.
        if (Resources.LoadTemplate(Constants.kPREFAB_UI_STORY_CHARACTER) is not { } template) return null;
        var character = SceneObject.Instantiate(template, parent.Transform);
        character.Name = "Character";
        character.Transform.LocalPosition = new Vector3(position, 0);
        return character.GetComponent<UICharacterSlot>();
    }

    /// <summary>
    /// Expects a group without a FixedPosition of its own, as it adds a new one on each call.
    /// </summary>
    private static void AnchorTop(SceneObject group)
    {
        var fix = group.AddComponent<FixedPosition>();
        fix.m_Type = FixedPosition.kTYPE.Top;
        fix.m_IsAutoStart = true;
    }
}
