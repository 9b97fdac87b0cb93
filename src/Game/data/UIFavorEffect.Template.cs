/*
 * Registers and builds the template of the favour effect. BuildTemplate creates the faces, gauge
 * and sprays, stores them in the fields the effect's methods use, and adds the clip whose events
 * drive those methods. Texts and amounts are not set here: UpdateUI chooses the faces and the
 * starting fill for each change.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIFavorEffect
{
    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_COMMON_FAVOR_EFFECT, BuildTemplate);

    /// <summary>Two faces, a gauge and two particle sprays; the animation calls the four steps.</summary>
    private static SceneObject BuildTemplate()
    {
        var root = new SceneObject(nameof(UIFavorEffect));
        root.AddComponent<Panel>().Depth = 810;
        var effect = root.AddComponent<UIFavorEffect>();

        var before = TemplateParts.Child(root, "FaceBegin", new Vector3(0, 80, 0));
        effect.m_SpriteOfFace[kINDEX_FACE_BEGIN] = before.AddComponent<Sprite>();
        // Sits exactly where FaceBegin does, so the cross-fade looks like one face changing its
        // expression.
        var after = TemplateParts.Child(root, "FaceEnd", new Vector3(0, 80, 0));
        effect.m_SpriteOfFace[kINDEX_FACE_END] = after.AddComponent<Sprite>();

        var back = TemplateParts.Child(root, "GaugeBack", new Vector3(0, -60, 0));
        var track = back.AddComponent<Sprite>();
        track.Size = new Vector2(320, 24);
        track.Color = new Color(0.2f, 0.24f, 0.4f, 0.8f);
        var gauge = TemplateParts.Child(root, "Gauge", new Vector3(0, -60, 0));
        effect.m_SpriteOfGauge = gauge.AddComponent<Sprite>();
        // The effect moves the gauge only through FillAmount, which needs the filled sprite type.
        effect.m_SpriteOfGauge.Type = SpriteType.Filled;
        effect.m_SpriteOfGauge.FillDirection = FillDirection.Horizontal;
        effect.m_SpriteOfGauge.Size = new Vector2(320, 24);
        effect.m_SpriteOfGauge.Color = new Color(0.95f, 0.66f, 0.3f);
        effect.m_SpriteOfGauge.Depth = 1;

        effect.m_ParticleOfIncrease = Spray(root, "Increase", new Color(1f, 0.7f, 0.4f), 0);
        effect.m_ParticleOfDecrease = Spray(root, "Decrease", new Color(0.5f, 0.6f, 0.8f), 180);

        var animator = root.AddComponent<KeyframeAnimator>();
        // Event names come from nameof and must match the cases in OnAnimationEvent. The gauge
        // starts at 0.35 s and runs 0.6 s by default, ending near 0.95 s; a longer
        // m_FavorGaugeTime must still fit before the release at 1.6 s.
        animator.AddClip(new AnimationClip(kCLIP_FAVOR, 1.6f)
            .Add(new AnimationTrack("FaceBegin", AnimatedProperty.Alpha, (0f, Vector3.One), (0.35f, Vector3.One), (0.5f, Vector3.Zero)))
            .Add(new AnimationTrack("FaceEnd", AnimatedProperty.Alpha, (0f, Vector3.Zero), (0.35f, Vector3.Zero), (0.5f, Vector3.One)))
            .Event(0.3f, nameof(OnAnimationPlayParticle))
            .Event(0.35f, nameof(OnAnimationUpdateGauge))
            .Event(0.35f, nameof(OnAnimationPlaySoundEffect))
            .Event(1.6f, nameof(OnAnimationReleaseObject)));
        animator.AutoPlay = kCLIP_FAVOR;
        return root;
    }

    /// <summary>
    /// Builds one spray that stays silent until OnAnimationPlayParticle activates its object and
    /// calls Play.
    /// </summary>
    private static ParticleEmitter Spray(SceneObject root, string name, Color color, float angle)
    {
        var o = TemplateParts.Child(root, name, new Vector3(0, 80, 0));
        var p = o.AddComponent<ParticleEmitter>();
        p.PlayOnEnable = false;
        p.Duration = 0.8f;
        p.Angle = angle;
        p.StartColor = color;
        // The same colour with zero alpha, so particles fade out without a change of hue.
        p.EndColor = color with { A = 0 };
        p.Depth = 2;
        o.SetActive(false);
        return p;
    }
}
