using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>A label look kept by a screen: text colour, effect and its colour, character spacing.</summary>
[Serializable]
public class LabelStyle
{
    public Color m_LabelTextColor = Color.White;
    public Color m_LabelEffectColor = Color.White;
    public LabelEffect m_LabelEffect;
    public Vector2 m_LableEffectSpacing;

    public void ApplyStyle(Label label)
    {
        label.Color = m_LabelTextColor;
        label.Effect = m_LabelEffect;
        label.EffectColor = m_LabelEffectColor;
        label.SpacingX = m_LableEffectSpacing.X;
        label.SpacingY = m_LableEffectSpacing.Y;
    }
}
