/*
 * Registers the builder for the settings screen's object tree. The builder creates the root with
 * its panel and UISetting component, then the window, the two tab buttons and the two tab bodies.
 * The helpers receive that component's handlers, and widgets that change at run time are stored in
 * its fields. No setting is read here: Initialization later fills in the values and decides which
 * groups show.
 */
using System.Numerics;
using Quillmere.Engine;
using static Quillmere.Game.SettingWidgets;

namespace Quillmere.Game;

public partial class UISetting
{
    public const int kPANEL_DEPTH = 300;
    private const int kTEXT_TITLE = 8104;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_SETTING, () =>
    {
        var root = new SceneObject("UISetting");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var setting = root.AddComponent<UISetting>();
        // These must be set because the field defaults are a white tint and empty styles, and
        // white is also the colour of an enabled button.
        setting.m_SpriteColorOfDisableButton = Palette.Mist;
        setting.m_LabelStyleOfEnableButton = new LabelStyle { m_LabelTextColor = Palette.Night, m_LabelEffectColor = Palette.Paper };
        setting.m_LabelStyleOfDisableButton = new LabelStyle { m_LabelTextColor = Palette.Dusk, m_LabelEffectColor = Palette.Paper };
        Window(root, 680, 1180, kTEXT_TITLE, setting.OnEscapeEvent, 0.85f);

        // The starting looks match the default tab being open; ShowTab later swaps the art through
        // the two stored sprites. The centres lie 304 apart and each button is 290 wide, which
        // leaves a gap of 14.
        Button(root, "DefaultTab", 8300, kLOOK.Confirm, new Vector2(-152, 420), new Vector2(290, 76), setting.OnTouchDefault, out setting.m_SpriteOfDefaultTab, out _);
        Button(root, "PrivacyTab", 8301, kLOOK.Cancel, new Vector2(152, 420), new Vector2(290, 76), setting.OnTouchPrivacy, out setting.m_SpriteOfPrivacyTab, out _);

        BuildDefaultTab(root, setting);
        BuildPrivacyTab(root, setting);
        return root;
    });

    private static void BuildDefaultTab(SceneObject root, UISetting setting)
    {
        var body = setting.m_RootOfDefault = UIWidgets.Group(root, "Default");
        var aos = setting.m_RootOfDefaultAOS = UIWidgets.Group(body, "AOS");
        // Stays empty; Initialization hides it and shows the AOS group.
        setting.m_RootOfDefaultIOS = UIWidgets.Group(body, "IOS");

        const float left = -280;
        Caption(aos, "MusicCaption", 8302, new Vector2(left, 320));
        // The sliders are built without their stored values. Initialization sets those, and the
        // handlers ignore changes until it has finished.
        setting.m_SliderOfBGMVol = Slider(aos, "Music", new Vector2(110, 320), 330, setting.OnTouchBGM);
        Caption(aos, "EffectCaption", 8303, new Vector2(left, 240));
        setting.m_SliderOfSFXVol = Slider(aos, "Effect", new Vector2(110, 240), 330, setting.OnTouchSFX);
        Caption(aos, "VoiceCaption", 8304, new Vector2(left, 160));
        setting.m_SliderOfVoiceVol = Slider(aos, "Voice", new Vector2(110, 160), 330, setting.OnTouchVoice);
        Rule(aos, 560, 112, "SoundRule");

        Caption(aos, "PushCaption", 8305, new Vector2(left, 60), 400);
        // The returned object is what UpdatePush switches on and off with the setting; the caption
        // is separate and stays.
        setting.m_RootOfCheckPush = CheckBox(aos, "Push", new Vector2(240, 60), setting.OnTouchPush);
        Caption(aos, "VibrateCaption", 8306, new Vector2(left, -20), 400);
        setting.m_RootOfCheckVibrate = CheckBox(aos, "Vibrate", new Vector2(240, -20), setting.OnTouchVIB);
        Rule(aos, 560, -70, "SwitchRule");

        // Text code 0 because the wording depends on the login type: UpdateAccountLink writes it.
        setting.m_LabelOfAccountState = Text(aos, "AccountState", 0, 24, Palette.Dusk, 6, new Vector2(0, -110));
        var size = new Vector2(290, 84);
        Button(aos, "AccountLink", kTEXT_LINK_ACCOUNT_BUTTON, kLOOK.Cancel, new Vector2(-152, -180), size, setting.OnTouchAccountLink,
            out setting.m_SpriteOfAosAccountLink, out setting.m_LabelOfAosAccountLink);
        Button(aos, "Language", 8308, kLOOK.Cancel, new Vector2(152, -180), size, setting.OnTouchLanguage);
        Button(aos, "Inquiry", 8309, kLOOK.Cancel, new Vector2(-152, -280), size, setting.OnTouchInquiry);
        // The sprite and label are kept for UpdateResetButton, which dims them while a story is in
        // play.
        Button(aos, "Reset", 8310, kLOOK.Cancel, new Vector2(152, -280), size, setting.OnTouchReset,
            out setting.m_SpriteOfResetButton, out setting.m_LabelOfResetButton);
        Rule(aos, 560, -340, "AccountRule");
        Button(aos, "SignOut", 8311, kLOOK.Cancel, new Vector2(-152, -410), size, setting.OnTouchSignOut);
        Button(aos, "AccountDrop", 8107, kLOOK.Destructive, new Vector2(152, -410), size, setting.OnTouchAccountDrop);
        setting.m_LabelOfVersion = Text(aos, "Version", 0, 22, Palette.Mist, 6, new Vector2(0, -510));
    }

    private static void BuildPrivacyTab(SceneObject root, UISetting setting)
    {
        var body = setting.m_RootOfPrivacy = UIWidgets.Group(root, "Privacy");
        var aos = setting.m_RootOfPrivacyAOS = UIWidgets.Group(body, "AOS");
        setting.m_RootOfPrivacyIOS = UIWidgets.Group(body, "IOS");

        setting.m_LabelOfPersonalAd = Caption(aos, "PersonalAdCaption", 0, new Vector2(-280, 320), 330);
        var info = LobbyWidgets.Area(aos, "PersonalAdInfo", 72, 72, 8, new Vector2(86, 320), setting.OnTouchPersonalAdInfo);
        UIWidgets.Child<Sprite>(info, "Icon", s => { UIWidgets.Art(s, "flag_what", Palette.Dusk, false); s.Width = 48; s.Height = 48; s.Depth = 7; });

        // One touch area carries both pictures and UpdatePersonalAd shows one of them, so the
        // touch target is the same in either state.
        var toggle = LobbyWidgets.Area(aos, "PersonalAd", 150, 72, 8, new Vector2(210, 320), setting.OnTouchPersonalAd);
        setting.m_RootOfActivePersonalAd = UIWidgets.Group(toggle, "On");
        UIWidgets.Child<Sprite>(setting.m_RootOfActivePersonalAd, "Back", s => { UIWidgets.Art(s, "bt_gold", Palette.Amber); s.Width = 130; s.Height = 60; s.Depth = 6; });
        Text(setting.m_RootOfActivePersonalAd, "Label", 8341, 26, Palette.Ink, 7, new Vector2(0, 2));
        setting.m_RootOfDeactivePersonalAd = UIWidgets.Group(toggle, "Off");
        UIWidgets.Child<Sprite>(setting.m_RootOfDeactivePersonalAd, "Back", s => { UIWidgets.Art(s, "bt_gray", Palette.Mist); s.Width = 130; s.Height = 60; s.Depth = 6; });
        Text(setting.m_RootOfDeactivePersonalAd, "Label", 8342, 26, Palette.Paper, 7, new Vector2(0, 2));

        // Hidden by Initialization and toggled by the info icon. Counted from centres, the back
        // covers y 75 to 265, between the toggle area's lower edge at 284 and the first button's
        // upper edge at 42.
        var panel = setting.m_RootOfPersonalAdInfo = UIWidgets.Group(aos, "PersonalAdInfoPanel");
        UIWidgets.Child<Sprite>(panel, "Back", s =>
        {
            UIWidgets.Art(s, "log_box_1", Palette.PaperShade);
            s.Width = 580; s.Height = 190; s.Depth = 4;
            s.Transform.LocalPosition = new Vector3(0, 170, 0);
        });
        var explain = Text(panel, "Text", 8318, 24, Palette.Ink, 5, new Vector2(0, 170));
        // The width is fixed at 530, which leaves 25 of the back on each side. Only the label's
        // height follows the text; the back keeps its 190.
        explain.Overflow = LabelOverflow.ResizeHeight;
        explain.Width = 530; explain.SpacingY = 6;

        var size = new Vector2(560, 84);
        Button(aos, "DoNotSell", 8320, kLOOK.Cancel, new Vector2(0, 0), size, setting.OnTouchDoNotSell);
        Button(aos, "TermsOfService", 8322, kLOOK.Cancel, new Vector2(0, -100), size, setting.OnTouchToS);
        Button(aos, "PrivacyPolicy", 8323, kLOOK.Cancel, new Vector2(0, -200), size, setting.OnTouchPrivacyPolicy);
    }
}
