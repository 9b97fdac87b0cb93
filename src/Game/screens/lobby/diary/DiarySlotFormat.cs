using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One of a diary cell's two looks (a story cut scene or a lead's illustration): its widgets, set in the cell's template.</summary>
public class DiarySlotFormat
{
    public SceneObject? m_RootOfSlot;
    public Sprite? m_SpriteOfSlotBG;
    public TextureWidget? m_TextureOfIllust;
    public Label? m_LabelOfTitle;
    public Label? m_LabelOfExplanation;
    public SceneObject? m_RootOfLock;
    public SceneObject? m_RootOfRedDot;
}
