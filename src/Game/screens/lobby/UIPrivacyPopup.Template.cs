/*
 * Builds the age and advertising popup in code and registers it under its prefab name. The builder
 * stores the age label and the tick in the popup's fields and binds each button to one of its
 * touch methods, which do the rest.
 */
using System.Numerics;
using Quillmere.Engine;
using static Quillmere.Game.SettingWidgets;

namespace Quillmere.Game;

public partial class UIPrivacyPopup
{
    public const int kPANEL_DEPTH = 900;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_POPUP_PRIVACY, () =>
    {
        var root = new SceneObject("UIPrivacyPopup");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UIPrivacyPopup>();
        Window(root, 620, 820, 8334, null, 0.85f);
        var explain = Text(root, "Explain", 8335, 26, Palette.Ink, 6, new Vector2(0, 215));
        // The width is fixed and the height follows the text, so longer translations grow in
        // height.
        explain.Overflow = LabelOverflow.ResizeHeight;
        explain.Width = 520; explain.SpacingY = 6;

        Caption(root, "AgeCaption", 8336, new Vector2(-250, 80), 160);
        var age = Button(root, "Age", 0, kLOOK.Cancel, new Vector2(110, 80), new Vector2(260, 80), popup.OnTouchAge, out _, out var ageLabel);
        popup.m_LabelOfAge = ageLabel;
        // Puts a prompt on the age button until UpdateAge writes a number over it. The prompt must
        // not read as a number itself, because GetAge parses this label. Its pale colour turns to
        // ink along with the chosen age.
        var placeholder = ageLabel.SceneObject.AddComponent<TextInitializer>();
        placeholder.m_Label = ageLabel;
        placeholder.m_TextCode = 8337;
        placeholder.m_Type = TextInitializer.kTYPE.Local;
        ageLabel.Color = Palette.Dusk;

        // Keeps the object that OnTouchPersonalAd shows and hides as the tick.
        popup.m_RootOfCheckPersonalAd = CheckBox(root, "PersonalAd", new Vector2(-230, -30), popup.OnTouchPersonalAd);
        Caption(root, "PersonalAdCaption", 8338, new Vector2(-180, -30), 420);

        Button(root, "TermsOfService", 8322, kLOOK.Cancel, new Vector2(-142, -140), new Vector2(264, 72), popup.OnTouchTermOfService);
        Button(root, "PrivacyPolicy", 8323, kLOOK.Cancel, new Vector2(142, -140), new Vector2(264, 72), popup.OnTouchPrivacyPolicy);
        Rule(root, 500, -206, "BottomRule");
        Button(root, "Continue", 8339, kLOOK.Confirm, new Vector2(0, -300), new Vector2(340, 88), popup.OnTouchContinue);
        return root;
    });
}
