/*
 * Builds the episode title card in code: backdrop, texts, one decorated style per chapter or kind
 * of episode, and the clip that fades it all in and out. BuildTemplate wires each part into a
 * field of UIStoryLogo, which later picks one style and recolours the shared parts from it. Style
 * adds a style's lamps and its EpisodeLogo record to the lists on that component. The clip finds
 * its targets by object name, so the names given here and the track paths have to change together.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIStoryLogo
{
    public const int kPANEL_DEPTH = 860;
    public const string kCLIP_NAME = "StoryLogo";
    public const float kCLIP_LENGTH = 3.0f;
    /// <summary>
    /// Added to the clip's length before the fallback timer ends the card: 3.0 + 0.5 gives 3.5 s,
    /// which leaves the clip's own end event time to come first.
    /// </summary>
    private const float kEND_FALLBACK_GRACE = 0.5f;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_LOGO, () => BuildTemplate(true));

    /// <summary>The card; without its end event only the timer starts the episode (kept for the test of that
    /// road); a clip of length 0 hands over at once (for tests of what follows the card).</summary>
    internal static SceneObject BuildTemplate(bool withEndEvent, float length = kCLIP_LENGTH)
    {
        var root = new SceneObject("UIStoryLogo");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        // The styles, sprites and labels below are stored on this component, whose UpdateLogoUI
        // skips a missing label or sprite instead of failing.
        var logo = root.AddComponent<UIStoryLogo>();

        // The backdrop: the bottom colour, the top colour fading down over it, and a block for touches.
        logo.m_SpriteOfGradient = UIWidgets.Child<Sprite>(root, "Gradient", s => { s.Width = 720; s.Height = 1560; s.Depth = 0; });
        WidgetCollider.AddTo(logo.m_SpriteOfGradient.SceneObject);
        logo.m_SpriteOfGradientTop = UIWidgets.Child<Sprite>(root, "GradientTop", s =>
        {
            UIWidgets.Art(s, "fade_down", Color.White.WithAlpha(0.6f));
            s.Width = 720; s.Height = 1560; s.Depth = 1;
        });
        // A plain white strip, so the style's colour tints it directly; the clip stretches it from
        // a tenth of its width, 56, to the full 560.
        logo.m_TextureOfDeco = UIWidgets.Child<TextureWidget>(root, "Deco", t =>
        {
            t.Texture = Sprite.White; t.Width = 560; t.Height = 2; t.Depth = 3;
            t.Transform.LocalPosition = new Vector3(0, -70, 0);
        });

        // The clip slides this group as a whole, so the image and labels inside keep their own
        // positions while they rise together.
        var content = UIWidgets.Group(root, "Content");
        // The art named here is a starting value: UpdateLogoUI swaps in the image of the style's
        // chapter, or hides the sprite for a style with chapter 0.
        logo.m_SpriteOfMainImageFont = UIWidgets.Child<Sprite>(content, "ChapterImage", s =>
        {
            UIWidgets.Art(s, "storylogo_episode_1", Palette.Amber.WithAlpha(0.5f), false);
            s.Width = 300; s.Height = 300; s.Depth = 2;
            s.Transform.LocalPosition = new Vector3(0, 170, 0);
        });
        logo.m_LabelOfChapterName = UIWidgets.Child<Label>(content, "ChapterName", l =>
        {
            l.FontSize = 30; l.SpacingX = 6; l.Depth = 5;
            l.Transform.LocalPosition = new Vector3(0, 30, 0);
        });
        // The box is fixed at 620 by 170 and the text shrinks to fit, so a long title does not run
        // into the parts around it.
        logo.m_LabelEpisodeName = UIWidgets.Child<Label>(content, "EpisodeName", l =>
        {
            l.Font = FontLibrary.Load(null, "NanumMyeongjo:bold") ?? FontLibrary.Default;
            l.FontSize = 76; l.Depth = 5; l.Width = 620; l.Height = 170;
            l.Overflow = LabelOverflow.ShrinkContent; l.Alignment = TextAlignment.Center;
            l.Effect = LabelEffect.Shadow; l.EffectColor = Palette.Night.WithAlpha(0.6f); l.EffectDistance = new Vector2(0, -3);
            l.Transform.LocalPosition = new Vector3(0, -150, 0);
        });
        // This label and EndingNumber are alternatives: UpdateLogoUI hides both, then shows at
        // most one according to the kind of episode.
        logo.m_LabelOfMainNumber = UIWidgets.Child<Label>(content, "MainNumber", l =>
        {
            l.Font = FontLibrary.Load(null, "NanumMyeongjo:bold") ?? FontLibrary.Default;
            l.FontSize = 120; l.Depth = 6;
            l.Transform.LocalPosition = new Vector3(0, 175, 0);
        });
        logo.m_LabelOfEndingNumber = UIWidgets.Child<Label>(content, "EndingNumber", l =>
        {
            l.Font = FontLibrary.Load(null, "NanumMyeongjo:bold") ?? FontLibrary.Default;
            l.FontSize = 64; l.Depth = 6;
            l.Transform.LocalPosition = new Vector3(0, -300, 0);
        });

        // One style per chapter (chapters 5 to 8 share 1 to 4) and one per kind of episode.
        var styles = UIWidgets.Group(root, "Styles");
        // Keep this style first: UpdateLogoUI falls back to the first entry when no style matches.
        // The colours run top, bottom, title, accent, and the last number is the lamp count. The
        // kind styles further down pass chapter 0, which keeps them out of the lookup by chapter
        // number.
        Style(logo, styles, DirectionData.kTYPE.Main, 1, Palette.Night, Palette.Dusk, Palette.Paper, Palette.Amber, 3);
        Style(logo, styles, DirectionData.kTYPE.Main, 2, Color.Lerp(Palette.Night, Palette.Moss, 0.35f), Palette.Moss, Palette.Paper, Palette.Amber, 5);
        Style(logo, styles, DirectionData.kTYPE.Main, 3, Palette.Ink, Color.Lerp(Palette.Ink, Palette.AmberDeep, 0.45f), Palette.Paper, Palette.PaperShade, 4);
        Style(logo, styles, DirectionData.kTYPE.Main, 4, Color.Lerp(Palette.Night, Palette.Rose, 0.4f), Palette.AmberDeep, Palette.Paper, Palette.Paper, 6);
        Style(logo, styles, DirectionData.kTYPE.Gift, 0, Palette.PaperShade, Palette.Paper, Palette.Ink, Palette.AmberDeep, 8);
        Style(logo, styles, DirectionData.kTYPE.BadEnding, 0, Color.Lerp(Palette.Night, Color.Black, 0.6f), Color.Lerp(Palette.Ink, Palette.Rose, 0.3f), Palette.PaperShade, Palette.Rose, 2);
        Style(logo, styles, DirectionData.kTYPE.Special, 0, Color.Lerp(Palette.Dusk, Palette.Rose, 0.6f), Color.Lerp(Palette.Rose, Palette.Amber, 0.5f), Palette.Paper, Palette.Paper, 10);
        Style(logo, styles, DirectionData.kTYPE.Hidden, 0, Color.Lerp(Palette.Night, Color.Black, 0.4f), Color.Lerp(Palette.Dusk, Palette.Mist, 0.4f), Palette.Paper, Palette.Mist, 7);
        Style(logo, styles, DirectionData.kTYPE.Event, 0, Palette.Night, Color.Lerp(Palette.Night, Palette.AmberDeep, 0.5f), Palette.Paper, Palette.Amber, 12);

        logo.m_Animator = root.AddComponent<KeyframeAnimator>();
        // The first track fades the card: with a length of 3 its keys fall at 0, 0.35, 2.55 and 3
        // s. The Min and Max keep the middle keys inside the clip for a length of 0, where all
        // four fall at 0. The other tracks finish by 1.1 s, so the card then stands still until
        // the fade out.
        var clip = new AnimationClip(kCLIP_NAME, length)
            .Add(new AnimationTrack("", AnimatedProperty.Alpha, (0f, new Vector3(0, 0, 0)), (MathF.Min(0.35f, length), new Vector3(1, 0, 0)),
                (MathF.Max(0f, length - 0.45f), new Vector3(1, 0, 0)), (length, new Vector3(0, 0, 0))))
            .Add(new AnimationTrack("Content", AnimatedProperty.Position, (0f, new Vector3(0, -30, 0)), (0.9f, Vector3.Zero)))
            .Add(new AnimationTrack("Content/MainNumber", AnimatedProperty.Scale, (0.2f, new Vector3(1.25f, 1.25f, 1)), (0.8f, Vector3.One)))
            .Add(new AnimationTrack("Deco", AnimatedProperty.Scale, (0.3f, new Vector3(0.1f, 1, 1)), (1.1f, Vector3.One)));
        // Placed at the very end of the clip, after the fade out. Left out, EndFallbackRoutine is
        // what calls EndAnimationEvent.
        if (withEndEvent) clip.Event(length, kEVENT_END_ANIMATION);
        logo.m_Animator.AddClip(clip);
        return root;
    }

    /// <summary>A style with its own ring of small lamps around the card: the count and colour tell the styles apart.</summary>
    private static void Style(UIStoryLogo logo, SceneObject parent, DirectionData.kTYPE type, int chapter, Color top, Color bottom,
        Color title, Color accent, int lamps)
    {
        // One group per style lets UpdateLogoUI switch a whole ring of lamps on or off at once; a
        // chapter style is named like Chapter2, a kind style after its type, like Gift.
        var group = UIWidgets.Group(parent, chapter != 0 ? $"Chapter{chapter}" : type.ToString());
        for (var i = 0; i < lamps; i++)
        {
            // Even steps around the circle, starting at the top. With 4 lamps the angles are 90,
            // 180, 270 and 360 degrees, which the ellipse below turns into (0, 510), (-300, 40),
            // (0, -430) and (300, 40).
            var angle = MathF.PI * 2 * i / lamps + MathF.PI / 2;
            var lamp = UIWidgets.Child<Sprite>(group, "Lamp" + i, s =>
            {
                UIWidgets.Art(s, "touch_glow", accent.WithAlpha(0.55f), false);
                s.Width = 46; s.Height = 46; s.Depth = 2; s.Alpha = 0.55f;
                s.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * 300, 40 + MathF.Sin(angle) * 470, 0);
            });
            // The lamps of all styles go into one list, and UpdateLogoUI recolours the whole list;
            // the inactive groups keep the other styles' lamps out of sight.
            logo.m_ListOfDecoSprite.Add(lamp);
        }
        // The accent does several jobs here: chapter name, lamps, strip and number all draw on it,
        // while the number's outline takes the top colour to stand out from the backdrop.
        logo.m_ListEpisodeLogo.Add(new EpisodeLogo
        {
            m_EpisodeType = type,
            m_ChapterIndex = chapter,
            m_TitleColor = title,
            m_ChapterColor = accent,
            m_TextureDecoColor = accent.WithAlpha(0.8f),
            m_GradientTopColor = top,
            m_GradientBottomColor = bottom,
            m_NumberGradientTopColor = accent,
            m_NumberGradientBottomColor = Color.Lerp(accent, bottom, 0.5f),
            m_NumberEffect = LabelEffect.Outline,
            m_NumberEffectColor = top.WithAlpha(0.8f),
            m_NumberEffectSpacing = new Vector2(2, 2),
            m_SpriteDecoColor = accent,
            m_Root = group,
        });
    }
}
