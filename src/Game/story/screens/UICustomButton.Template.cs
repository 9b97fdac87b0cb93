/*
 * Registers the factory that builds the button's scene tree and fills the fields UpdateUI works
 * from. The root carries the component, while background, icon and label hang under the "Face"
 * group so that they shift together. A touch on the background reaches OnTouch through its Button.
 * Kind, text and icon are left open here, since UpdateUI sets them for each use.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UICustomButton
{
    public const float kWIDTH = 200, kHEIGHT = 84;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_POPUP_CUSTOM_BUTTON, () =>
    {
        var root = new SceneObject("UICustomButton");
        var button = root.AddComponent<UICustomButton>();
        // The motion moves the face of the button, not the cell the grid places.
        var face = UIWidgets.Group(root, "Face");
        button.m_SpriteOfButton = UIWidgets.Child<Sprite>(face, "Back", s =>
        {
            UIWidgets.Art(s, "bt_white", UIWidgets.kPAPER);
            s.Width = kWIDTH; s.Height = kHEIGHT; s.Depth = 10;
        });
        WidgetCollider.AddTo(button.m_SpriteOfButton.SceneObject);
        button.m_SpriteOfButton.SceneObject.AddComponent<Button>().Clicked += button.OnTouch;
        var motion = button.m_SpriteOfButton.SceneObject.AddComponent<ButtonMotion>();
        // DisposeObject resets this same transform, so the two have to agree on what moves.
        motion.m_MotionTarget = face.Transform;
        button.m_ButtonMotion = motion;
        button.m_SpriteOfIcon = UIWidgets.Child<Sprite>(face, "Icon", s =>
        {
            s.Depth = 11; s.Width = 44; s.Height = 44;
            // -200 / 2 + 36 = -64, so the 44-wide icon covers -86 to -42.
            s.Transform.LocalPosition = new Vector3(-kWIDTH / 2 + 36, 2, 0);
        });
        button.m_Label = UIWidgets.Child<Label>(face, "Label", l =>
        {
            l.Depth = 12; l.FontSize = 28;
            l.Overflow = LabelOverflow.ShrinkContent; l.Width = kWIDTH - 28; l.Height = 44;
        });
        button.m_LabelPosOfNormal = new Vector3(0, 2, 0);
        // Shifted by 22 and narrowed to 116 by UpdateUI, the label covers -36 to 80 and clears the
        // icon's right edge at -42.
        button.m_LabelPosOfUsingIcon = new Vector3(22, 2, 0);
        button.m_LabelStyleOfEnable = new LabelStyle { m_LabelTextColor = UIWidgets.kINK, m_LabelEffectColor = UIWidgets.kPAPER, m_LabelEffect = LabelEffect.Shadow };
        button.m_LabelStyleOfDisable = new LabelStyle { m_LabelTextColor = UIWidgets.kPAPER, m_LabelEffectColor = UIWidgets.kINK, m_LabelEffect = LabelEffect.Shadow };
        return root;
    });
}
