/*
 * Builds and registers the widget tree of the attendance popup. BuildTemplate takes the common
 * parts from EconomyFrame, adds the face and its bubble, then has UIAttendanceSlot build the day
 * cells, storing the bubble label and the cells on the popup for Initialization to fill.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIAttendance
{
    public const int kPANEL_DEPTH = 180;
    public const int kTEXT_TITLE = 1949;
    public const int kDAYS = 7;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_ATTENDANCE, BuildTemplate);

    /// <summary>Pim's bubble over a calendar card: six days in two rows and the seventh, larger, across the foot.</summary>
    private static SceneObject BuildTemplate()
    {
        var root = EconomyFrame.Root<UIAttendance>(nameof(UIAttendance), kPANEL_DEPTH, out var popup);
        EconomyFrame.Dim(root);
        EconomyFrame.Window(root, 640, 900, -40);
        EconomyFrame.Title(root, kTEXT_TITLE, 400);
        // The close mark runs the same handler as the escape event, so both ways out play the
        // sound and pop the popup.
        EconomyFrame.Close(root, new Vector2(286, 380), popup.OnEscapeEvent);

        var face = UIWidgets.Child<Sprite>(root, "Face", s =>
        {
            s.Width = 96; s.Height = 96; s.Depth = 5;
            s.Transform.LocalPosition = new Vector3(-236, 278, 0);
        });
        SpriteManager.Instance.UpdateFaceChip(face, (int)kCHARACTER.Char6);
        SpriteManager.Instance.UpdateMaxSize(face, 96);
        var bubble = UIWidgets.Child<Sprite>(root, "Bubble", s =>
        {
            UIWidgets.Art(s, "log_box_1", Palette.Paper);
            s.Width = 440; s.Height = 104; s.Depth = 4;
            s.Flip = SpriteFlip.Horizontally;
            s.Transform.LocalPosition = new Vector3(52, 278, 0);
        });
        popup.m_LabelOfBubble = UIWidgets.Child<Label>(bubble.SceneObject, "Label", l =>
        {
            l.FontSize = 24; l.Color = Palette.Ink; l.Depth = 5;
            l.Overflow = LabelOverflow.ShrinkContent; l.Width = 380; l.Height = 80;
        });

        for (var i = 0; i < kDAYS; i++)
        {
            var last = i == kDAYS - 1;
            // For i = 4 the column is 1 and the row is 1, giving (0, -90).
            var pos = last ? new Vector2(0, -330) : new Vector2(-190 + 190 * (i % 3), 110 - 200 * (i / 3));
            // Cells are added in day order because UpdateAttendanceSlot pairs them with table rows
            // by position.
            popup.m_ListOfAttendanceSlot.Add(UIAttendanceSlot.Build(root, "Day" + (i + 1), pos, last ? new Vector2(560, 170) : new Vector2(170, 184)));
        }
        return root;
    }
}
