/*
 * Registers the builder for the tutorial overlay: a dim that takes touches, a pointer, a talk box
 * and a skip button. Their handles go into the UITutorial component, whose CheckTutorial places,
 * fills and shows the pointer and talk box for each step. Those two are built inactive, so neither
 * is visible before a step's data has been read.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UITutorial
{
    public const int kPANEL_DEPTH = 700;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_TUTORIAL, () =>
    {
        var root = new SceneObject("UITutorial");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var tutorial = root.AddComponent<UITutorial>();
        // Lifted widgets land on this panel above the dim, which sits at depth 0 beneath them.
        var dim = UIWidgets.Child<Sprite>(root, "Dim", s => { s.Width = 720; s.Height = 1560; s.Color = Palette.Dim with { A = 0.6f }; s.Depth = -10; });
        // Kept so that LiftTarget can switch it off for a moment; otherwise its raycast could hit
        // the dim and not the widget beneath.
        tutorial.m_BoxCollider = WidgetCollider.AddTo(dim.SceneObject);
        LobbyWidgets.Touch(dim, tutorial.OnTouchTutorial, motion: false);

        var mouse = tutorial.m_ObjectOfMouse = UIWidgets.Group(root, "Mouse");
        var pointer = LobbyWidgets.Art(mouse, "Pointer", "tutorial_pointer", 96, 96, 60, Vector2.Zero);
        var bob = pointer.SceneObject.AddComponent<TweenPosition>();
        // The tween moves the pointer inside its group, 24 units each way in 0.6 seconds, while
        // CheckTutorial places and turns the group itself, so neither overwrites the other.
        bob.From = new Vector3(0, -14, 0); bob.To = new Vector3(0, -38, 0);
        bob.Duration = 0.6f; bob.Style = TweenStyle.PingPong;
        mouse.SetActive(false);

        var talk = tutorial.m_ObjectOfTalkBox = UIWidgets.Group(root, "TalkBox");
        LobbyWidgets.Common(talk, "Shadow", "popup_shadow", 640, 230, 50, new Vector2(0, -10), true);
        LobbyWidgets.Common(talk, "Frame", "popup_bg", 600, 200, 51, Vector2.Zero, true);
        // Pim, perched on his books on the box's edge, is the one talking.
        UIWidgets.Child<TextureWidget>(talk, "Pim", t =>
        {
            t.Texture = ResourceManager.Instance.LoadBundle<Texture2D>(kBUNDLE.Character, "Textures/Character/Char_6/Body/0", ".png");
            t.Width = 210; t.Height = 378; t.Depth = 54;
            t.Transform.LocalPosition = new Vector3(-214, 262, 0);
        });
        var name = LobbyWidgets.Common(talk, "NamePlate", "popup_title", 150, 50, 52, new Vector2(-40, 100), true);
        LobbyWidgets.Text(name.SceneObject, "Name", 6, 26, Palette.Paper, 53, Vector2.Zero);
        tutorial.m_LabelOfTalkbox = UIWidgets.Child<Label>(talk, "Text", l =>
        {
            l.FontSize = 28; l.Color = Palette.Ink; l.Depth = 53; l.SpacingY = 6;
            // Long text shrinks to fit 520 by 130 and three lines, as the frame around it has a
            // fixed size.
            l.Overflow = LabelOverflow.ShrinkContent; l.Width = 520; l.Height = 130; l.MaxLines = 3;
            l.Transform.LocalPosition = new Vector3(0, -6, 0);
        });
        talk.SetActive(false);

        var skip = tutorial.m_RootOfSkip = UIWidgets.Group(root, "Skip");
        var skipFix = skip.AddComponent<FixedPosition>();
        skipFix.m_Type = FixedPosition.kTYPE.Bottom;
        skipFix.m_IsAutoStart = true;
        var skipButton = LobbyWidgets.Art(skip, "Button", "pill", 150, 52, 55, new Vector2(-276, -436), true);
        // Has its own handler, as a touch on the dim only goes one step on.
        LobbyWidgets.Touch(skipButton, tutorial.OnTouchSkip);
        LobbyWidgets.Text(skipButton.SceneObject, "Label", 1313, 24, Palette.Paper, 56, Vector2.Zero);
        return root;
    });
}
