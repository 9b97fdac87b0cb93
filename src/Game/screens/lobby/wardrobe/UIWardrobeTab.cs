using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The wardrobe's row of character tabs; exactly one is selected.</summary>
public class UIWardrobeTab : WObject
{
    public UIWardrobeTabButton[] m_ListOfTabButton = [];

    /// <summary>Raised with the character whose tab was newly selected.</summary>
    public event Action<int>? CharacterChangedEvent;

    public void Select(int character)
    {
        foreach (var b in m_ListOfTabButton)
            if ((int)b.m_Character == character) b.OnTouchCharacterButton();
    }

    internal void Selected(UIWardrobeTabButton button)
    {
        foreach (var b in m_ListOfTabButton)
            if (b != button) b.SetToggle(false);
        CharacterChangedEvent?.Invoke((int)button.m_Character);
    }

    public override void DisposeObject() { }
}
