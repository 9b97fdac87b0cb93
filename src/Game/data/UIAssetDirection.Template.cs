/*
 * Registers and builds the template of the item fly-up. RegisterTemplate has to run before the
 * prefab is requested; BuildTemplate then creates the icon and label, stores them in the fields
 * UpdateUI writes to, and adds the clip that ends the object's life through OnAnimationEvent.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIAssetDirection
{
    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_COMMON_ASSET_DIRECTION, BuildTemplate);

    /// <summary>An icon and a number that rise and fade over a second, then go back to the pool.</summary>
    private static SceneObject BuildTemplate()
    {
        var root = new SceneObject(nameof(UIAssetDirection));
        var fly = root.AddComponent<UIAssetDirection>();
        var icon = TemplateParts.Child(root, "Icon", new Vector3(-24, 0, 0));
        fly.m_SpriteOfItem = icon.AddComponent<Sprite>();
        fly.m_SpriteOfItem.Depth = 50;
        var qty = TemplateParts.Child(root, "Qty", new Vector3(24, 0, 0));
        fly.m_LabelOfQty = qty.AddComponent<Label>();
        fly.m_LabelOfQty.Size = new Vector2(96, 32);
        fly.m_LabelOfQty.FontSize = 24;
        fly.m_LabelOfQty.Depth = 51;

        var animator = root.AddComponent<KeyframeAnimator>();
        // Track names repeat the child names, so rename both together. Both alphas hold at 1 until
        // 0.7 s, and the release event sits at the clip's end so that the fade finishes first.
        animator.AddClip(new AnimationClip(kCLIP_FLY, 1f)
            .Add(new AnimationTrack("", AnimatedProperty.Position, (0f, Vector3.Zero), (1f, new Vector3(0, 60, 0))))
            .Add(new AnimationTrack("Icon", AnimatedProperty.Alpha, (0f, Vector3.One), (0.7f, Vector3.One), (1f, Vector3.Zero)))
            .Add(new AnimationTrack("Qty", AnimatedProperty.Alpha, (0f, Vector3.One), (0.7f, Vector3.One), (1f, Vector3.Zero)))
            .Event(1f, kEVENT_RELEASE));
        animator.AutoPlay = kCLIP_FLY;
        return root;
    }
}
