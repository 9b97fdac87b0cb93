using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The widgets of one page layout of the event popup.</summary>
public sealed class EventPopupFormat
{
    public SceneObject? m_Root;
    public Label? m_LabelOfEventDate;
    public Label? m_LabelOfConfirmButton;
    public Sprite? m_SpriteOfPopup;
}
