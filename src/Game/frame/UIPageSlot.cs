using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One dot of a page indicator: lit for the current page.</summary>
public class UIPageSlot : WObject
{
    public SceneObject? m_RootOfEnable;
    public SceneObject? m_RootOfDisable;

    public void SetActive(bool isOn)
    {
        Show();
        m_RootOfEnable?.SetActive(isOn);
        m_RootOfDisable?.SetActive(!isOn);
    }

    public override void DisposeObject() => PoolManager.Instance.Push<UIPageSlot>(this);
}
