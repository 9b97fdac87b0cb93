/*
 * Builds the mission page's scene tree in code and registers it, with the popups the page opens,
 * under their prefab names. BuildTemplate takes the common lobby sheet and adds sibling groups for
 * the waiting and the running or finished mission, an exchange button and a notice. It stores the
 * parts that change later in the page's m_ fields and binds the buttons to its OnTouch methods.
 * The state methods of UIMission then only switch these groups on and off and fill in their texts,
 * so a group left out here would silently stay missing, since the page null-checks its fields.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIMission
{
    public const int kTEXT_START = 1270, kTEXT_COLLECT = 1271, kTEXT_CHANGE = 1272, kTEXT_EXCHANGE = 1253;
    public const int kTEXT_SPEED_UP = 1279, kTEXT_TIME_LEFT = 1281;
    /// <summary>
    /// kMAP_Y is the picture's centre, not its edge: with a height of 300 its lower edge lies at
    /// 200 - 150 = 50. The lead and errand badges are placed from these values too, so they follow
    /// when the picture is resized.
    /// </summary>
    public const float kMAP_W = 560, kMAP_H = 300, kMAP_Y = 200;

    /// <summary>
    /// The page pushes these popups by prefab name, so they are registered along with it, before
    /// the page can be opened.
    /// </summary>
    internal static void RegisterTemplate()
    {
        Resources.RegisterTemplate(Constants.kPREFAB_UI_MISSION, BuildTemplate);
        UIMissionChange.RegisterTemplate();
        UIMissionComplete.RegisterTemplate();
        UIMissionReward.RegisterTemplate();
    }

    /// <summary>The page's sheet: the place's picture, its name and errand, then the buttons of the mission's state.</summary>
    private static SceneObject BuildTemplate()
    {
        var root = LobbyPageTemplate.Build<UIMission>("UIMission", -720, "Shop_Inside", "nav_mission", 1302);
        var page = root.GetComponent<UIMission>()!;
        var body = root.Transform.Find("Body")!.SceneObject;
        // The mark is optional in the shared sheet, hence the pattern test; where it exists it is
        // removed at once.
        if (body.Transform.Find("Sheet/Mark") is { } mark) SceneObject.DestroyImmediate(mark.SceneObject);

        // Waiting: where the lead asks for help, what the errand is, and the start and change buttons.
        var place = UIWidgets.Group(body, "Place");
        page.m_RootOfPlace = place;
        page.m_TextureOfMap = Map(place, "Map");
        page.m_LabelOfPlace = Heading(place, "Name", 0);
        page.m_LabelOfPlaceDesc = EconomyFrame.Text(place, "Desc", 0, 26, Palette.Ink, 6, new Vector2(0, -78), 540);
        page.m_LabelOfPlaceDesc.SpacingY = 6;
        // Start and Collect share OnTouchConfirm, which tells them apart by m_State.
        EconomyFrame.Button(place, "Start", kTEXT_START, new Vector2(0, -190), 340, true, page.OnTouchConfirm);
        EconomyFrame.Button(place, "Change", kTEXT_CHANGE, new Vector2(0, -285), 340, false, page.OnTouchChange);

        // Running or done: the place with its lead, the gauge and time left, then shortening or collecting.
        var progress = UIWidgets.Group(body, "Progress");
        page.m_RootOfProgressing = progress;
        page.m_TextureOfProgressingMap = Map(progress, "Map");
        var lead = UIWidgets.Group(progress, "Lead");
        // Places the lead near the picture's lower left corner: x = -280 + 90 = -190, y = 200 -
        // 150 + 80 = 130.
        lead.Transform.LocalPosition = new Vector3(-kMAP_W / 2 + 90, kMAP_Y - kMAP_H / 2 + 80, 0);
        LobbyWidgets.Common(lead, "Ring", "tile_item", 158, 158, 7, Vector2.Zero, true);
        // The page hands this array on whole to UpdateMissionCharacter, so the order counts: the
        // face first, the errand's prop second.
        page.m_ArrayOfCharacterSprite =
        [
            UIWidgets.Child<Sprite>(lead, "Face", s => { s.Width = 144; s.Height = 144; s.Depth = 8; }),
            UIWidgets.Child<Sprite>(Badge(progress, "Errand", new Vector2(kMAP_W / 2 - 70, kMAP_Y - kMAP_H / 2 + 62), 104), "Prop", s =>
            {
                s.Width = 84; s.Height = 84; s.Depth = 8;
            }),
        ];
        page.m_LabelOfProgressingTitle = Heading(progress, "Name", 0);
        page.m_LabelOfProgressing = EconomyFrame.Text(progress, "Doing", 0, 26, Palette.Dusk, 6, new Vector2(0, -40), 540);

        var gauge = UIWidgets.Group(progress, "Gauge");
        gauge.Transform.LocalPosition = new Vector3(0, -100, 0);
        page.m_RootOfGauge = gauge;
        UIWidgets.Child<Sprite>(gauge, "Back", s => { UIWidgets.Art(s, "progress_bg", UIWidgets.kDIM with { A = 0.8f }); s.Width = 500; s.Height = 30; s.Depth = 6; });
        page.m_SpriteOfGuage = UIWidgets.Child<Sprite>(gauge, "Fill", s =>
        {
            UIWidgets.Art(s, "progress_fill_wide", UIWidgets.kAMBER, sliced: false);
            // A filled sprite is cut by its FillAmount, which the page sets from 0 to 1 as time
            // passes; resizing it instead is not needed. The fill is 488 by 20 inside a back of
            // 500 by 30, leaving a rim of 6 and 5.
            s.Type = SpriteType.Filled; s.FillDirection = FillDirection.Horizontal;
            s.Width = 488; s.Height = 20; s.Depth = 7;
        });
        EconomyFrame.Text(gauge, "Caption", kTEXT_TIME_LEFT, 22, Palette.Dusk, 6, new Vector2(-130, -44));
        page.m_LabelOfRemainTime = EconomyFrame.Text(gauge, "Time", 0, 40, Palette.Night, 6, new Vector2(60, -46));

        var reduce = UIWidgets.Group(progress, "Reduce");
        // Same height as the Collect button below: the two take turns in one spot, and the page's
        // state methods show one at a time.
        reduce.Transform.LocalPosition = new Vector3(0, -262, 0);
        page.m_RootOfReductionButtons = reduce;
        EconomyFrame.Text(reduce, "Caption", kTEXT_SPEED_UP, 22, Palette.AmberDeep, 6, new Vector2(0, 62));
        ShopWidgets.PriceButton(reduce, "Gems", "button_confirm", 250, 84, 8, new Vector2(-140, 0), page.OnTouchReductionWithCash,
            out var gem, out var price, out _);
        SpriteManager.Instance.UpdateItem(gem, Constants.kITEM_CASH, false);
        // The price is kept as a field because Initialization writes it from the table.
        page.m_LabelOfReductionWithCash = price;
        ShopWidgets.PriceButton(reduce, "Ad", "button_cancel", 250, 84, 8, new Vector2(140, 0), page.OnTouchReductionWithAd,
            out var ad, out var adLabel, out _);
        UIWidgets.Art(ad, "icon_ad", Palette.Dusk, sliced: false);
        // This label alternates between the advertisement's caption and its running cooldown, see
        // UpdateRemainAdTime.
        page.m_LabelOfReductionWithAd = adLabel;

        var finish = UIWidgets.Group(progress, "Finish");
        page.m_RootOfFinishButton = finish;
        EconomyFrame.Button(finish, "Collect", kTEXT_COLLECT, new Vector2(0, -262), 340, true, page.OnTouchConfirm);
        finish.SetActive(false);

        // Hangs on the body rather than on Place or Progress, so it stays visible whichever of
        // them is shown.
        EconomyFrame.Button(body, "Exchange", kTEXT_EXCHANGE, new Vector2(0, -378), 340, false, page.OnTouchExchange);

        var none = EconomyFrame.Text(body, "Unavailable", kTEXT_UNAVAILABLE, 28, Palette.Dusk, 6, new Vector2(0, 80), 520);
        page.m_RootOfUnavailable = none.SceneObject;
        none.SceneObject.SetActive(false);

        page.m_Animation = root.AddComponent<KeyframeAnimator>();
        // The track finds its target by path from the root that carries the animator, so it breaks
        // if the Body or Progress object is renamed. The scale ends at one, leaving the group at
        // its normal size.
        page.m_ClipOfStart = new AnimationClip("MissionStart", 0.45f)
            .Add(new AnimationTrack("Body/Progress", AnimatedProperty.Scale, (0f, new Vector3(0.94f, 0.94f, 1)), (0.2f, new Vector3(1.03f, 1.03f, 1)), (0.45f, Vector3.One)));
        // Moves Place, not Progress: once the rewards are collected the page goes back to the
        // waiting group.
        page.m_ClipOfFinish = new AnimationClip("MissionFinish", 0.45f)
            .Add(new AnimationTrack("Body/Place", AnimatedProperty.Scale, (0f, new Vector3(0.94f, 0.94f, 1)), (0.2f, new Vector3(1.03f, 1.03f, 1)), (0.45f, Vector3.One)));
        return root;
    }

    /// <summary>The place's picture in a paper mount.</summary>
    private static TextureWidget Map(SceneObject parent, string name)
    {
        // The mount is 24 larger each way, 584 by 324, so 12 of paper shows on every side; its
        // depth of 4 keeps it behind the picture at 5.
        LobbyWidgets.Common(parent, name + "Mount", "tray_inset", kMAP_W + 24, kMAP_H + 24, 4, new Vector2(0, kMAP_Y), true);
        return UIWidgets.Child<TextureWidget>(parent, name, t =>
        {
            t.Width = kMAP_W; t.Height = kMAP_H; t.Depth = 5;
            t.Transform.LocalPosition = new Vector3(0, kMAP_Y, 0);
        });
    }

    /// <summary>
    /// Returns the group rather than the ring, so that the caller can hang a sprite on it; the
    /// ring's depth of 7 leaves 8 for that sprite.
    /// </summary>
    private static SceneObject Badge(SceneObject parent, string name, Vector2 pos, float size)
    {
        var badge = UIWidgets.Group(parent, name);
        badge.Transform.LocalPosition = new Vector3(pos, 0);
        LobbyWidgets.Common(badge, "Ring", "tile_item", size, size, 7, Vector2.Zero, true);
        return badge;
    }

    /// <summary>
    /// Puts a shadowed title at y 10 with a thin rule 26 below it. The rule is named after the
    /// title, which keeps the two apart under one parent.
    /// </summary>
    private static Label Heading(SceneObject parent, string name, int code)
    {
        var label = EconomyFrame.Text(parent, name, code, 36, Palette.AmberDeep, 6, new Vector2(0, 10));
        label.Effect = LabelEffect.Shadow;
        label.EffectColor = Palette.Paper;
        LobbyWidgets.Common(parent, name + "Rule", "popup_line", 480, 4, 5, new Vector2(0, -16), true).Alpha = 0.6f;
        return label;
    }
}
