/*
 * Registers the builder of the screen effect layer: a panel root with one centred overlay picture,
 * an animator and the flash clip. The clip's tracks find the overlay by its child name, so both
 * names must stay equal.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIBaseScreenEffect
{
    public const int kPANEL_DEPTH = 240;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_SCREEN_EFFECT, () =>
    {
        var root = new SceneObject("UIScreenEffect");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var layer = root.AddComponent<UIBaseScreenEffect>();
        layer.m_Texture = UIWidgets.Child<TextureWidget>(root, "Overlay", t => { t.Width = 720; t.Height = 1280; t.Pivot = new Vector2(0.5f, 0.5f); });
        layer.m_Animation = root.AddComponent<KeyframeAnimator>();
        // FlashOut ends at once, without playing, when this is false or the clip is null.
        layer.m_IsUseAnimation = true;
        // The flash bursts a little larger as it fades.
        layer.kFLASH_OUT_CLIP = new AnimationClip("FlashOut", 0.6f)
            .Add(new AnimationTrack("Overlay", AnimatedProperty.Alpha, (0f, new Vector3(1, 0, 0)), (0.1f, new Vector3(1, 0, 0)), (0.6f, Vector3.Zero)))
            .Add(new AnimationTrack("Overlay", AnimatedProperty.Scale, (0f, Vector3.One), (0.6f, new Vector3(1.15f, 1.15f, 1))));
        return root;
    });
}
