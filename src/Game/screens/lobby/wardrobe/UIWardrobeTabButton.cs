using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One character's tab in the wardrobe: the lead's face chip and name, lit while selected.</summary>
public class UIWardrobeTabButton : WObject
{
    public kCHARACTER m_Character;
    public bool m_Toggle;
    public SceneObject? m_RootOfOn, m_RootOfOff;
    public UIWardrobeTab? m_Tab;

    public void SetToggle(bool on)
    {
        m_Toggle = on;
        m_RootOfOn?.SetActive(on);
        m_RootOfOff?.SetActive(!on);
    }

    public void OnTouchCharacterButton()
    {
        if (m_Toggle) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        SetToggle(true);
        m_Tab?.Selected(this);
    }

    public override void DisposeObject() { }
}
