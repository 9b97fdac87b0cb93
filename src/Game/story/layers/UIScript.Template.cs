/*
 * Builds the dialogue layer's scene tree and registers it as a factory under the story script
 * prefab key. The factory makes three sibling boxes, one for each talk box type, and wires their
 * roots and labels into the UIScript fields. UpdateTalkBox later shows one box and hides the
 * others, and moves the whole layer by the position list filled here. Box, NamePlate, Line and
 * Next are the shared builders, and their sizes all derive from the box constants, so changing one
 * constant moves text, plates and mark together.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIScript
{
    public const int kPANEL_DEPTH = 300;
    /// <summary>
    /// Used both for the chip sprite built here and as the limit UpdateTorso passes to
    /// UpdateMaxSize; inside the 164 frame it leaves a margin of 7 on each side.
    /// </summary>
    public const int kFACE_CHIP_SIZE = 150;

    private const float kBOX_WIDTH = 680;
    private const float kBOX_HEIGHT = 260;
    private const float kTEXT_WIDTH = 604;
    private const int kFONT_SIZE = 31;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_SCRIPT, () =>
    {
        var root = new SceneObject("UIScript");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var layer = root.AddComponent<UIScript>();
        // Placement by the row's TYPE: the usual box (what a row without TYPE gets) sits low, clear of the
        // banner; the bottom box hugs the screen's foot.
        layer.m_PosOfTalkBoxDefault = Vector3.Zero;
        layer.m_ListOfTalkBoxPos.Add(new VNScriptPosition { TYPE = (int)VNScriptData.kTYPE.CenterTalkBox, POS = Vector2.Zero });
        // UpdateTalkBox looks an entry up by TYPE and applies POS to the layer, not to a box, so
        // it adds to boxY: the box centre lands at -385 - 60 = -445. A TYPE with no entry falls
        // back to m_PosOfTalkBoxDefault.
        layer.m_ListOfTalkBoxPos.Add(new VNScriptPosition { TYPE = (int)VNScriptData.kTYPE.BottomTalkBox, POS = new Vector2(0, -60) });
        layer.m_ListOfTalkBoxPos.Add(new VNScriptPosition { TYPE = (int)VNScriptData.kTYPE.NoneTalkBox, POS = Vector2.Zero });
        const float boxY = -385;
        // Pim's lines lift the box clear of his perch; the box is as wide as the screen allows, so it stays centred.
        layer.kBOX_POSITION_FOR_CHAR_6 = new Vector3(0, boxY + 40, 0);

        // A named speaker: the night-blue box with the amber name plate on its top edge.
        var talk = UIWidgets.Group(root, "TalkBox");
        // Initialization reads this position back as the place to which rows without character 6
        // return, so a new value here needs no second edit there.
        talk.Transform.LocalPosition = new Vector3(0, boxY, 0);
        layer.m_RootOfTalkBox = talk;
        Box(talk, "talk_box");
        layer.m_RootOfName = NamePlate(talk, "NamePlate", -kBOX_WIDTH / 2 + 40, out layer.m_LabelOfName, 0f);
        // The two plates mirror each other: this one is anchored at x = 300 with pivot 1 and
        // extends leftward, the other at -300 with pivot 0 and extends rightward. UpdateName
        // switches between them by whether the speaker is the player.
        layer.m_RootOfPlayerName = NamePlate(talk, "PlayerNamePlate", kBOX_WIDTH / 2 - 40, out layer.m_LabelOfPlayerName, 1f);
        layer.m_LabelOfTalkBoxScript = Line(talk, "Script", -kTEXT_WIDTH / 2, kTEXT_WIDTH);
        // Parented to the named-speaker box alone; the chip and narration boxes get no mark of
        // their own.
        layer.m_RootOfNext = Next(talk);

        // A speaker with a face chip: the chip in a frame on the left, the text beside it.
        var chip = UIWidgets.Group(root, "FaceChipTalkBox");
        chip.Transform.LocalPosition = new Vector3(0, boxY, 0);
        layer.m_RootOfFaceChipTalkBox = chip;
        Box(chip, "talk_box");
        layer.m_RootOfFaceChip = UIWidgets.Group(chip, "FaceChip");
        // The chip centre is at -340 + 100 = -240, so its 164 frame spans -322 to -158, inside the
        // box's left edge at -340.
        layer.m_RootOfFaceChip.Transform.LocalPosition = new Vector3(-kBOX_WIDTH / 2 + 100, 0, 0);
        UIWidgets.Child<Sprite>(layer.m_RootOfFaceChip, "Frame", s =>
        {
            UIWidgets.Art(s, "story_btn", Palette.Night);
            s.Width = 164; s.Height = 164; s.Depth = 2;
        });
        layer.m_SpriteOfFaceChip = UIWidgets.Child<Sprite>(layer.m_RootOfFaceChip, "Face", s => { s.Width = kFACE_CHIP_SIZE; s.Height = kFACE_CHIP_SIZE; s.Depth = 3; });
        // The returned plate is not kept, because UpdateName only changes the text in this box:
        // the player and other speakers share this one plate.
        NamePlate(chip, "NamePlate", -kBOX_WIDTH / 2 + 200, out layer.m_LabelOfFaceChipName, 0f);
        // Shifting the left edge by 180 and narrowing by the same 180 keeps the right edge at 302:
        // the text runs from -122 for 424 units and clears the frame's edge at -158.
        layer.m_LabelOfFaceChipTalkBoxScript = Line(chip, "Script", -kTEXT_WIDTH / 2 + 180, kTEXT_WIDTH - 180);

        // Narration: no plate, a quieter box, the text centred.
        var none = UIWidgets.Group(root, "NoneTalkBox");
        none.Transform.LocalPosition = new Vector3(0, boxY, 0);
        layer.m_RootOfNoneTalkBox = none;
        Box(none, "narration_box");
        layer.m_LabelOfNoneTalkBoxScript = UIWidgets.Child<Label>(none, "Script", l =>
        {
            l.FontSize = kFONT_SIZE; l.SpacingY = 12; l.Depth = 4; l.Color = Color.White;
            l.Overflow = LabelOverflow.ShrinkContent; l.Alignment = TextAlignment.Center;
            l.Width = kTEXT_WIDTH; l.Height = kBOX_HEIGHT - 60;
            l.Effect = LabelEffect.Shadow; l.EffectColor = Palette.Night.WithAlpha(0.8f); l.EffectDistance = new Vector2(0, -2);
        });
        return root;
    });

    /// <summary>
    /// The shadow is 40 larger each way and sits 8 lower, so it shows 12 above the box, 28 below
    /// and 20 at each side. Its depth of 0 keeps it behind the box at 1, and text and plates use
    /// higher depths still.
    /// </summary>
    private static void Box(SceneObject parent, string sprite)
    {
        UIWidgets.Child<Sprite>(parent, "Shadow", s =>
        {
            UIWidgets.Art(s, "popup_shadow", Palette.Night.WithAlpha(0.45f));
            s.Width = kBOX_WIDTH + 40; s.Height = kBOX_HEIGHT + 40; s.Depth = 0;
            s.Transform.LocalPosition = new Vector3(0, -8, 0);
        });
        UIWidgets.Child<Sprite>(parent, "Box", s =>
        {
            UIWidgets.Art(s, sprite, Palette.Night);
            s.Width = kBOX_WIDTH; s.Height = kBOX_HEIGHT; s.Depth = 1;
        });
    }

    /// <summary>A plate on the box's top edge; its pivot keeps its outer end in place as the name grows.</summary>
    private static SceneObject NamePlate(SceneObject parent, string name, float x, out Label? label, float pivotX)
    {
        var plate = UIWidgets.Group(parent, name);
        // Centred at y = 134 with a height of 60, the plate spans 104 to 164 across the box's top
        // edge at 130. Text made by Line starts at 88, so the two stay 16 apart.
        plate.Transform.LocalPosition = new Vector3(x, kBOX_HEIGHT / 2 + 4, 0);
        var back = UIWidgets.Child<Sprite>(plate, "Plate", s =>
        {
            UIWidgets.Art(s, "name_plate", Palette.Amber);
            s.Width = 220; s.Height = 60; s.Depth = 5; s.Pivot = new Vector2(pivotX, 0.5f);
        });
        var text = UIWidgets.Child<Label>(plate, "Name", l =>
        {
            // Uses the default font itself when it has no bold face, and passes null on when there
            // is no default font.
            l.Font = FontLibrary.Default?.Bold ?? FontLibrary.Default;
            l.FontSize = 28; l.Color = Palette.Ink; l.Depth = 6;
        });
        // The plate grows with the name.
        plate.AddComponent<NamePlateFit>().Bind(back, text);
        label = text;
        return plate;
    }

    /// <summary>
    /// The pivot is the top-left corner, so left is the text's left edge and added lines run
    /// downward from a fixed top. The area spans y = 88 to -102 in a box that ends at -130.
    /// </summary>
    private static Label Line(SceneObject parent, string name, float left, float width) => UIWidgets.Child<Label>(parent, name, l =>
    {
        l.FontSize = kFONT_SIZE; l.SpacingY = 12; l.Depth = 4; l.Color = Color.White;
        l.Overflow = LabelOverflow.ShrinkContent; l.Alignment = TextAlignment.Left;
        l.Width = width; l.Height = kBOX_HEIGHT - 70;
        l.Pivot = new Vector2(0, 1);
        l.Transform.LocalPosition = new Vector3(left, kBOX_HEIGHT / 2 - 42, 0);
        l.Effect = LabelEffect.Shadow; l.EffectColor = Palette.Night.WithAlpha(0.8f); l.EffectDistance = new Vector2(0, -2);
    });

    private static SceneObject Next(SceneObject parent)
    {
        var next = UIWidgets.Group(parent, "Next");
        next.Transform.LocalPosition = new Vector3(kBOX_WIDTH / 2 - 44, -kBOX_HEIGHT / 2 + 32, 0);
        next.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
        UIWidgets.Child<Sprite>(next, "Mark", s =>
        {
            UIWidgets.Art(s, "glyph_auto", Palette.Amber, false);
            s.Color = Palette.Amber; s.Width = 30; s.Height = 30; s.Depth = 5;
        });
        // Starts hidden. UIScript.UpdateUI hides it again for each new row, and Update toggles it
        // every 0.4 seconds once a line that isn't empty has finished.
        next.SetActive(false);
        return next;
    }
}
