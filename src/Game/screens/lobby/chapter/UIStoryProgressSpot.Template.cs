/*
 * Builds the pooled spot of one reward step around the point on the bar it marks, with the icon
 * above and the episode count below. The glow and the tick are separate roots that
 * UpdateSpotObject switches.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIStoryProgressSpot
{
    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_LOBBY_PROGRESS_SPOT, () =>
    {
        var root = new SceneObject("UIStoryProgressSpot");
        var spot = root.AddComponent<UIStoryProgressSpot>();
        // Must name the same sprite as the icon below: a due step swaps in its reward's picture,
        // and a reused spot returns to this one by name.
        spot.m_DefaultIcon = "chapter_gift";
        ChapterArt.Child(root, "Notch", "chapter_notch", 14, 34, 44);
        spot.m_RootOfRewardEffect = ChapterArt.Child(root, "Glow", "chapter_glow", 120, 120, 44, 0, 50).SceneObject;
        spot.m_SpriteOfIcon = ChapterArt.Child(root, "Icon", "chapter_gift", 60, 60, 46, 0, 50);
        spot.m_LabelOfQty = ChapterArt.Text(root, "Qty", 20, ChapterArt.kPAPER, 47, 24, 28);
        spot.m_LabelOfQty.Effect = LabelEffect.Outline;
        spot.m_LabelOfQty.EffectColor = Palette.Night;
        spot.m_LabelOfSpot = ChapterArt.Text(root, "Stage", 20, ChapterArt.kMIST, 45, 0, -34);
        spot.m_RootOfDisableEffect = UIWidgets.Child<Sprite>(root, "Taken", s =>
        {
            UIWidgets.Art(s, "flag_check", Palette.Moss, false);
            s.Width = 36; s.Height = 36; s.Depth = 48;
            s.Transform.LocalPosition = new Vector3(18, 40, 0);
        }).SceneObject;
        return root;
    });
}
