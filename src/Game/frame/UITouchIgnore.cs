using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Keeps touches from the screens beneath for a while, then closes itself.</summary>
public partial class UITouchIgnore : WLayer
{
    public float m_Duration;
    public float m_Time;

    public void UpdateUI(float duration)
    {
        m_Duration = duration;
        m_Time = 0f;
    }

    protected override void Update()
    {
        m_Time += Time.DeltaTime;
        if (m_Time >= m_Duration) GameManager.Instance.Pop<UITouchIgnore>();
    }
}
