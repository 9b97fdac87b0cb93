/*
 * Builds the note toast and registers that builder under the toast's prefab key. Everything
 * visible hangs under one holder with its own clipping panel, which ToastRoutine wipes open, holds
 * and fades, while the root carries the component that runs the routine.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIStoryToast
{
    public const int kPANEL_DEPTH = 450;
    /// <summary>
    /// Start of the mask's clip offset, brought evenly to 0 over kSLIDE_TIME: halfway through it is
    /// -185.
    /// </summary>
    private const float kSLIDE_FROM = -370;
    private const float kSLIDE_TIME = 0.35f;
    private const float kSTAY_TIME = 2.2f;
    private const float kFADE_TIME = 0.4f;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_TOAST, () =>
    {
        var root = new SceneObject("UIStoryToast");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var toast = root.AddComponent<UIStoryToast>();
        var holder = UIWidgets.Group(root, "Toast");
        holder.Transform.LocalPosition = new Vector3(0, 440, 0);
        toast.m_RootOfToast = holder;
        toast.m_PanelOfMask = holder.AddComponent<Panel>();
        toast.m_PanelOfMask.Depth = kPANEL_DEPTH + 1;
        toast.m_PanelOfMask.SetClip(560, 120);
        toast.m_PanelOfMask.Softness = new Vector2(40, 0);
        UIWidgets.Child<Sprite>(holder, "Back", s =>
        {
            UIWidgets.Art(s, "toast_bg", Palette.Night.WithAlpha(0.92f));
            s.Width = 540; s.Height = 96; s.Depth = 0;
        });
        toast.m_SpriteOfIcon = UIWidgets.Child<Sprite>(holder, "Icon", s =>
        {
            UIWidgets.Art(s, kSPRITE_ICON_NOTE, Palette.Paper, false);
            s.Width = 64; s.Height = 64; s.Depth = 1;
            s.Transform.LocalPosition = new Vector3(-220, 0, 0);
        });
        toast.m_LabelOfToast = UIWidgets.Child<Label>(holder, "Text", l =>
        {
            // The text starts at x = -175, just right of the icon's edge at -188, and its width of
            // 320 ends at 145, short of the reward at 205.
            l.FontSize = 28; l.Color = Palette.Paper; l.Depth = 2; l.Width = 320; l.Height = 70;
            l.Overflow = LabelOverflow.ShrinkContent; l.Alignment = TextAlignment.Left; l.Pivot = new Vector2(0, 0.5f);
            l.Transform.LocalPosition = new Vector3(-175, 0, 0);
        });
        // A group of its own, so UpdateUI can hide the bonus part when the note is already held.
        toast.m_RootOfFirstReward = UIWidgets.Group(holder, "FirstReward");
        toast.m_RootOfFirstReward.Transform.LocalPosition = new Vector3(205, 0, 0);
        toast.m_LabelOfFirstRewardQty = UIWidgets.Child<Label>(toast.m_RootOfFirstReward, "Qty", l =>
        {
            l.Font = FontLibrary.Default?.Bold ?? FontLibrary.Default;
            l.FontSize = 34; l.Color = Palette.Amber; l.Depth = 2;
        });
        // Only the holder starts hidden; ToastRoutine switches it on, and IsToastShown reads its
        // state.
        holder.SetActive(false);
        return root;
    });
}
