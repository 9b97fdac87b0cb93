/*
 * Builds the choice layer's scene tree and registers it, together with the templates of the slot,
 * timer and reward popup. The tree holds an empty table for the buttons, a hint lamp with a price
 * label, and a tip bubble with an illustration preview. Build leaves no choice button in it:
 * UISelect.UpdateUI pops slots from the pool into the table for each group. Many positions set
 * here are only starting values that UpdatePosition and Reposition replace when a group is shown.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UISelect
{
    public const int kPANEL_DEPTH = 320;

    internal static void RegisterTemplate()
    {
        // UISelect asks for slots and the timer only when a group is shown, so their templates are
        // registered along with the layer that needs them.
        UISelectSlot.RegisterTemplate();
        UISelectTimer.RegisterTemplate();
        UIEpisodeRewardPopup.RegisterTemplate();
        Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_SELECT, Build);
    }

    private static SceneObject Build()
    {
        var root = new SceneObject("UISelect");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var layer = root.AddComponent<UISelect>();
        // Stays at the layer's origin, so the slot positions that Reposition computes are
        // effectively relative to the layer itself.
        layer.m_Table = UIWidgets.Group(root, "Table").Transform;

        // The hint lamp sits at the right edge above the talk box, with the branch price under it.
        var hint = UIWidgets.Group(root, "Hint");
        hint.Transform.LocalPosition = new Vector3(300, -250, 0);
        layer.m_RootOfHint = hint;
        var lamp = UIWidgets.Child<Sprite>(hint, "Button", s =>
        {
            UIWidgets.Art(s, "bt_purple", UIWidgets.kDIM);
            s.Width = 92; s.Height = 92; s.Depth = 30;
        });
        WidgetCollider.AddTo(lamp.SceneObject);
        // Bound to this layer instance, so the handler reads the choices that this layer is
        // showing.
        lamp.SceneObject.AddComponent<Button>().Clicked += layer.OnTouchHint;
        lamp.SceneObject.AddComponent<ButtonMotion>();
        UIWidgets.Child<Sprite>(lamp.SceneObject, "Icon", s => { UIWidgets.Art(s, "icon_hint", UIWidgets.kAMBER, sliced: false); s.Width = 56; s.Height = 56; s.Depth = 31; });
        // Holds the price of a branch hint. UpdateUI hides it for each group and UpdateBranchTip
        // shows it again only if a choice has a NEXT.
        layer.m_LabelOfBranchHint = UIWidgets.Child<Label>(hint, "BranchPrice", l =>
        {
            l.Depth = 32; l.FontSize = 24; l.Color = UIWidgets.kPAPER; l.Effect = LabelEffect.Outline; l.EffectColor = UIWidgets.kDIM;
            l.Transform.LocalPosition = new Vector3(0, -60, 0);
        });

        // Tips: a bubble that names what the group can lead to, and the illustration it may unlock.
        var tips = UIWidgets.Group(root, "Tips");
        tips.Transform.LocalPosition = new Vector3(0, kTIP_DEFAULT_POS_Y, 0);
        layer.m_RootOfTip = tips;
        var tipRoot = UIWidgets.Group(tips, "Tip");
        // A starting offset only; Reposition recomputes it from the top button's height.
        tipRoot.Transform.LocalPosition = new Vector3(0, 1030, 0);
        layer.m_TipObject = tipRoot;
        var tip = UIWidgets.Group(tipRoot, "PayCutSceneTip");
        layer.m_RootOfPayCutSceneTip = tip;
        UIWidgets.Child<Sprite>(tip, "Back", s => { UIWidgets.Art(s, "toast_bg", UIWidgets.kDIM with { A = 0.85f }); s.Width = 620; s.Height = 76; s.Depth = 20; });
        layer.m_LabelOfPayCutSceneTip = UIWidgets.Child<Label>(tip, "Text", l =>
        {
            l.Depth = 21; l.FontSize = 26; l.Color = UIWidgets.kPAPER;
            l.Overflow = LabelOverflow.ShrinkContent; l.Width = 580; l.Height = 60;
        });
        var preview = UIWidgets.Group(tipRoot, "PayCutScene");
        preview.Transform.LocalPosition = new Vector3(0, 160, 0);
        layer.m_RootOfPayCutScene = preview;
        UIWidgets.Child<Sprite>(preview, "Frame", s => { UIWidgets.Art(s, "popup_bg", UIWidgets.kPAPER); s.Width = 300; s.Height = 200; s.Depth = 20; });
        layer.m_TextureOfPayCutScene = UIWidgets.Child<TextureWidget>(preview, "Texture", t => { t.Width = 272; t.Height = 150; t.Depth = 21; t.Transform.LocalPosition = new Vector3(0, 12, 0); });
        layer.m_LabelOfPayCutSceneTitle = UIWidgets.Child<Label>(preview, "Title", l =>
        {
            l.Depth = 22; l.FontSize = 22; l.Color = UIWidgets.kINK;
            l.Overflow = LabelOverflow.ShrinkContent; l.Width = 270; l.Height = 30;
            l.Transform.LocalPosition = new Vector3(0, -80, 0);
        });
        var lockMark = UIWidgets.Group(preview, "Lock");
        layer.m_RootOfPayCutSceneLock = lockMark;
        // Has the same size and the same offset of 12 as the preview texture, so it covers the
        // picture exactly; change both together. Depths 23 and 24 put the lock above the picture
        // at 21 and the title at 22.
        UIWidgets.Child<Sprite>(lockMark, "Dim", s => { UIWidgets.Art(s, "bg_dim", UIWidgets.kDIM); s.Width = 272; s.Height = 150; s.Depth = 23; s.Alpha = 0.55f; s.Transform.LocalPosition = new Vector3(0, 12, 0); });
        UIWidgets.Child<Sprite>(lockMark, "Mark", s => { UIWidgets.Art(s, "flag_what", UIWidgets.kAMBER, sliced: false); s.Width = 54; s.Height = 60; s.Depth = 24; s.Transform.LocalPosition = new Vector3(0, 12, 0); });
        return root;
    }
}
