/*
 * Holds the look that UIPopUpButton.UpdateUI copies onto its sprite and caption when a style index
 * selects it; m_PosX shifts the caption sideways.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One button style of the generic popup's button.</summary>
public class UIPopUpSpriteButtonData
{
    public bool m_IsSpriteMode = true;
    public Atlas? m_ButtonSpriteData;
    public string m_ButtonSpriteName = "";
    public int m_SpriteIndex;
    public string m_Explain = "";
    public float m_PosX;
    public Color m_FontColor = Color.White;
    public Color m_FontEffectColor = Color.Black;
}
