/*
 * Carries the look of an episode title card as plain data, with no logic of its own. The public
 * fields are written directly, and the properties beside them only read them, so a later change to
 * a field shows through its property at once.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One look of the episode title card: which episodes it belongs to, its colours and its decoration group.</summary>
public sealed class EpisodeLogo
{
    /// <summary>
    /// Together with the chapter index this tells which episodes the look is for.
    /// </summary>
    public DirectionData.kTYPE m_EpisodeType;
    public int m_ChapterIndex;
    public Color m_TitleColor;
    public Color m_ChapterColor;
    public Color m_TextureDecoColor;
    public Color m_GradientTopColor;
    public Color m_GradientBottomColor;
    public Color m_NumberGradientTopColor;
    public Color m_NumberGradientBottomColor;
    public LabelEffect m_NumberEffect;
    /// <summary>
    /// Belongs with m_NumberEffect and m_NumberEffectSpacing; the three describe one effect on the
    /// number.
    /// </summary>
    public Color m_NumberEffectColor;
    public System.Numerics.Vector2 m_NumberEffectSpacing;
    public Color m_SpriteDecoColor;
    /// <summary>
    /// May be null, so a reader of Root has to allow for a look without a decoration group.
    /// </summary>
    public SceneObject? m_Root;

    public DirectionData.kTYPE EpisodeType => m_EpisodeType;
    public int ChapterIndex => m_ChapterIndex;
    public Color TitleColor => m_TitleColor;
    public Color ChapterColor => m_ChapterColor;
    public Color TextureDecoColor => m_TextureDecoColor;
    public Color GradientTopColor => m_GradientTopColor;
    public Color GradientBottomColor => m_GradientBottomColor;
    public Color NumberGradientTopColor => m_NumberGradientTopColor;
    public Color NumberGradientBottomColor => m_NumberGradientBottomColor;
    public LabelEffect NumberEffect => m_NumberEffect;
    public Color NumberEffectColor => m_NumberEffectColor;
    public System.Numerics.Vector2 NumberEffectSpacing => m_NumberEffectSpacing;
    public Color SpriteDecoColor => m_SpriteDecoColor;
    public SceneObject? Root => m_Root;
}
