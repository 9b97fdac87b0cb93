using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One look of a map spot (main episode, a short one of many, a special, an ending): its widgets and where its number and star go.</summary>
[Serializable]
public class ChapterSlotFormat
{
    public SceneObject? m_RootOfSlot;
    public Vector2 m_StarPosition;
    /// <summary>Where the number goes; the zero vector hides the number.</summary>
    public Vector2 m_ImageFontPosition;
    public SceneObject? m_RootOfSelect;
    public SceneObject? m_RootOfLock;
    public Sprite? m_SpriteOfImageFont;
    public Sprite? m_SpriteOfShadow;
}
