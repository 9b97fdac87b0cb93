/*
 * Builds the speaking-character popup: a dimmed backdrop, the character slot, a message card, a
 * description line and an empty button row. The builder stores the parts that change in the popup
 * component's fields, and the other half fills them once a mode is notified. It also works out,
 * for each character code, where the slot must stand so that the faces share one height.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UICharacterPopup
{
    public const int kPANEL_DEPTH = 600;
    /// <summary>Height of the speaker's face above the screen's centre.</summary>
    public const float kFACE_Y = 150;

    internal static void RegisterTemplate()
    {
        // Initialization makes its button pool from this template, so the two are registered
        // together.
        UICustomButton.RegisterTemplate();
        Resources.RegisterTemplate(Constants.kPREFAB_UI_POPUP_CHARACTER, Build);
    }

    private static SceneObject Build()
    {
        var root = new SceneObject("UICharacterPopup");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UICharacterPopup>();
        // Spans 720 by 1560 and gets a collider, so touches beside the card land on the dim.
        var dim = UIWidgets.Child<Sprite>(root, "Dim", s => { s.Width = 720; s.Height = 1560; s.Color = UIWidgets.kDIM with { A = 0.7f }; });
        WidgetCollider.AddTo(dim.SceneObject);

        // The speaker stands behind the message card, as on the stage.
        if (Resources.LoadTemplate(Constants.kPREFAB_UI_STORY_CHARACTER) is { } slotTemplate)
        {
            // Without the slot template m_CharacterSlot stays null, and UpdateCharacter then
            // returns at once.
            var character = SceneObject.Instantiate(slotTemplate, root.Transform);
            character.Name = "Character";
            popup.m_CharacterSlot = character.GetComponent<UICharacterSlot>();
        }
        // Solves for the slot's Y that puts the face at kFACE_Y. With a body top of 500 and a head
        // offset of 120, Y is 150 - 500 + 120 = -230, and the face is at -230 + 500 - 120 = 150.
        foreach (var (code, headY) in UICharacterSlot.kHEAD_Y)
            popup.m_ListOfCharacterPosition.Add(new VNCharacterPosition(code, 0, kFACE_Y - UICharacterSlot.BodyTop(code) + headY));

        UIWidgets.Child<Sprite>(root, "Shadow", s =>
        {
            UIWidgets.Art(s, "popup_shadow", UIWidgets.kDIM with { A = 0.5f });
            s.Width = 700; s.Height = 400; s.Depth = 1;
            s.Transform.LocalPosition = new Vector3(0, -352, 0);
        });
        UIWidgets.Child<Sprite>(root, "Window", s =>
        {
            UIWidgets.Art(s, "popup_bg", UIWidgets.kPAPER);
            s.Width = 640; s.Height = 340; s.Depth = 2;
            s.Transform.LocalPosition = new Vector3(0, -340, 0);
        });
        popup.m_Label = UIWidgets.Child<Label>(root, "Message", l =>
        {
            l.Color = UIWidgets.kINK; l.FontSize = 30; l.SpacingY = 6; l.Depth = 4;
            l.Overflow = LabelOverflow.ShrinkContent; l.Width = 560; l.Height = 150;
            l.Transform.LocalPosition = new Vector3(0, -262, 0);
        });
        var description = UIWidgets.Group(root, "Description");
        description.Transform.LocalPosition = new Vector3(0, -360, 0);
        // Initialization hides this group; only the review mode shows it again.
        popup.m_RootOfDescription = description;
        popup.m_LabelOfDescription = UIWidgets.Child<Label>(description, "Text", l =>
        {
            l.Color = UIWidgets.kINK with { A = 0.7f }; l.FontSize = 24; l.Depth = 4;
            l.Overflow = LabelOverflow.ShrinkContent; l.Width = 560; l.Height = 36;
        });
        UIWidgets.Child<Sprite>(root, "Rule", s =>
        {
            UIWidgets.Art(s, "popup_line", UIWidgets.kAMBER);
            s.Width = 520; s.Height = 4; s.Depth = 3; s.Alpha = 0.7f;
            s.Transform.LocalPosition = new Vector3(0, -388, 0);
        });
        var grid = UIWidgets.Group(root, "Buttons");
        // GridReposition replaces the X to centre the row and keeps this Y.
        grid.Transform.LocalPosition = new Vector3(0, -446, 0);
        var g = grid.AddComponent<Grid>();
        // The extra 12 is the gap between buttons; GridReposition uses the same width for
        // centring.
        g.CellWidth = UICustomButton.kWIDTH + 12;
        g.CellHeight = UICustomButton.kHEIGHT;
        popup.m_Grid = g;
        return root;
    }
}
