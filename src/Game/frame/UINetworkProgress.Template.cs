/*
 * Builds the object tree of the network-progress layer in code and registers the builder under the
 * layer's prefab key. The tree has two halves: a touch blocker directly under the root, and an
 * indicator group that the base class shows and hides by itself.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UINetworkProgress
{
    /// <summary>
    /// Twice the 1000 of UIPopUp, to place a wait above an open message box.
    /// </summary>
    public const int kPANEL_DEPTH = 2000;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_COMMON_NETWORK_PROGRESS, BuildTemplate);

    private static SceneObject BuildTemplate()
    {
        var root = new SceneObject("UINetworkProgress");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var layer = root.AddComponent<UINetworkProgress>();
        // Catches touches meant for the screens beneath while a wait runs.
        UIWidgets.Child<WidgetCollider>(root, "Blocker", c => c.Size = new System.Numerics.Vector2(720, 1560));
        // Kept apart from the blocker so that touches are caught at once, while the visuals wait
        // for the base class's delay.
        var indicator = UIWidgets.Group(root, "Indicator");
        UIWidgets.Child<Sprite>(indicator, "Dim", s => { s.Width = 720; s.Height = 1560; s.Color = UIWidgets.kDIM; s.Alpha = 0.35f; });
        UIWidgets.Child<Sprite>(indicator, "Plate", s =>
        {
            UIWidgets.Art(s, "toast_bg", UIWidgets.kDIM with { A = 0.85f });
            s.Width = 150; s.Height = 150; s.Depth = 1;
        });
        var spinner = UIWidgets.Child<Sprite>(indicator, "Spinner", s =>
        {
            UIWidgets.Art(s, "icon_loading", UIWidgets.kAMBER, sliced: false);
            s.Width = 96; s.Height = 96; s.Depth = 2;
        });
        // One turn a second, clockwise, for as long as the wait lasts.
        var turn = spinner.SceneObject.AddComponent<TweenRotation>();
        // Start and end are the same orientation, so the loop restarts without a visible jump.
        turn.From = System.Numerics.Vector3.Zero;
        turn.To = new System.Numerics.Vector3(0, 0, -360);
        turn.Duration = 1f;
        turn.Style = TweenStyle.Loop;
        // Needed for the delay: with m_Root left null, the base class could not hide the indicator
        // when a wait begins.
        layer.m_Root = indicator;
        return root;
    }
}
