/*
 * Builds the "mission complete" stamp in code, with its one animation. The face and place label
 * are stored in fields for UpdateUI to fill, and Show plays the clip, whose end event makes the
 * stamp close itself.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIMissionComplete
{
    public const int kPANEL_DEPTH = 300;
    /// <summary>
    /// Serves as the clip's length, the time of its last keys and the time of its end event, so
    /// these move together. The fallback in CloseLate adds its margin to it: 1.7 + 1.0 = 2.7
    /// seconds.
    /// </summary>
    public const float kLENGTH = 1.7f;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_MISSION_COMPLETE, () =>
    {
        var root = EconomyFrame.Root<UIMissionComplete>(nameof(UIMissionComplete), kPANEL_DEPTH, out var layer);
        EconomyFrame.Dim(root);
        // All parts of the stamp hang under this group, so the two tracks named "Seal" scale and
        // fade them as one; renaming it would break that link.
        var seal = UIWidgets.Group(root, "Seal");
        seal.AddComponent<Panel>().Depth = kPANEL_DEPTH + 1;
        LobbyWidgets.Common(seal, "Halo", "shop_halo", 520, 520, 1, new Vector2(0, 40));
        LobbyWidgets.Common(seal, "Ring", "tile_item", 190, 190, 2, new Vector2(0, 90), true);
        layer.m_SpriteOfFace = UIWidgets.Child<Sprite>(seal, "Face", s =>
        {
            s.Width = 170; s.Height = 170; s.Depth = 3;
            s.Transform.LocalPosition = new Vector3(0, 90, 0);
        });
        var plate = LobbyWidgets.Common(seal, "Stamp", "popup_title", 440, 96, 4, new Vector2(0, -60), true);
        var done = EconomyFrame.Text(plate.SceneObject, "Label", UIMission.kTEXT_MISSION_COMPLETE, 44, Palette.Paper, 5, new Vector2(0, 2));
        done.Effect = LabelEffect.Shadow;
        done.EffectColor = Palette.Night;
        var card = LobbyWidgets.Common(seal, "PlaceCard", "card_paper", 380, 64, 4, new Vector2(0, -140), true);
        layer.m_LabelOfPlace = EconomyFrame.Text(card.SceneObject, "Place", 0, 28, Palette.Ink, 5, Vector2.Zero);

        layer.m_Animation = root.AddComponent<KeyframeAnimator>();
        // The seal grows from 0.3 to 1.08 by 0.28 s, settles at 1 by 0.42 s, holds until 1.35 s,
        // then swells to 1.1 while fading out.
        layer.m_Animation.AddClip(new AnimationClip(kCLIP, kLENGTH)
            .Add(new AnimationTrack("Seal", AnimatedProperty.Scale, (0f, new Vector3(0.3f, 0.3f, 1)), (0.28f, new Vector3(1.08f, 1.08f, 1)),
                (0.42f, Vector3.One), (1.35f, Vector3.One), (kLENGTH, new Vector3(1.1f, 1.1f, 1))))
            .Add(new AnimationTrack("Seal", AnimatedProperty.Alpha, (0f, Vector3.Zero), (0.2f, Vector3.One), (1.35f, Vector3.One), (kLENGTH, Vector3.Zero)))
            .Add(new AnimationTrack("Dim", AnimatedProperty.Alpha, (0f, Vector3.Zero), (0.2f, Vector3.One), (1.4f, Vector3.One), (kLENGTH, new Vector3(0.6f, 0, 0))))
            .Event(kLENGTH, kEVENT_END));
        return root;
    });
}
