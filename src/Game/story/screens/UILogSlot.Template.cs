/*
 * Builds one backlog row and registers the builder under the row prefab key, from which UILog
 * fills its pool. Sizes and places given here are mostly starting values: UpdateUI moves the parts
 * and fits the bubble to the text each time a row is reused.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UILogSlot
{
    private const float kBUBBLE_PAD = 22;
    private const float kBUBBLE_PAD_Y = 20;
    private const float kBUBBLE_TAIL = 14;
    private const float kBUBBLE_MIN_HEIGHT = 76;
    /// <summary>
    /// Bubbles grow with the printed text up to this width: 392 + 2 * 22 + 14 gives 450 at the
    /// widest.
    /// </summary>
    private const float kTEXT_WIDTH = 392;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_LOG_SLOT, () =>
    {
        var root = new SceneObject("UILogSlot");
        var slot = root.AddComponent<UILogSlot>();
        slot.m_ColorOfMonolog = Palette.Dusk;
        slot.m_ColorOfDefaultLog = Palette.Ink;
        // UpdateCollider sizes this, and GetHeight returns that size for stacking the rows;
        // without it each row would count as 0 high.
        slot.m_BoxCollider = root.AddComponent<WidgetCollider>();
        slot.m_SpriteOfScriptBox = UIWidgets.Child<Sprite>(root, "Bubble", s =>
        {
            UIWidgets.Art(s, "log_box_1", Palette.Paper);
            s.Width = 300; s.Height = 80; s.Depth = 1;
        });
        slot.m_LabelOfScript = UIWidgets.Child<Label>(root, "Script", l =>
        {
            l.FontSize = 27; l.SpacingY = 8; l.Depth = 2; l.Width = kTEXT_WIDTH;
            l.Overflow = LabelOverflow.ResizeHeight;
        });
        slot.m_LabelOfName = UIWidgets.Child<Label>(root, "Name", l =>
        {
            l.Font = FontLibrary.Default?.Bold ?? FontLibrary.Default;
            l.FontSize = 24; l.Depth = 2; l.Color = Palette.Amber;
        });
        slot.m_SpriteOfFrame = UIWidgets.Child<Sprite>(root, "Frame", s =>
        {
            UIWidgets.Art(s, "story_btn", Palette.Night);
            s.Width = 104; s.Height = 104; s.Depth = 1;
        });
        // A child of the frame, so moving or hiding the frame takes the face and the initial
        // along.
        slot.m_SpriteOfFace = UIWidgets.Child<Sprite>(slot.m_SpriteOfFrame.SceneObject, "Face", s => { s.Width = 95; s.Height = 95; s.Depth = 2; });
        slot.m_LabelOfFaceInitial = UIWidgets.Child<Label>(slot.m_SpriteOfFrame.SceneObject, "Initial", l =>
        {
            l.Font = FontLibrary.Load(null, "NanumMyeongjo:bold") ?? FontLibrary.Default;
            l.FontSize = 44; l.Depth = 3; l.Color = Palette.Amber;
        });
        return root;
    });
}
