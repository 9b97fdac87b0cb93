using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>A full-screen background that fades in over 1.5 s and then closes itself, running the opener's next step.</summary>
public partial class UIFade : WLayer
{
    public float m_FadeTime = 1.5f;
    public Sprite? m_SpriteBG;
    private float m_Time;

    public override void Initialization()
    {
        base.Initialization();
        if (m_SpriteBG != null) m_SpriteBG.Alpha = 0f;
        m_Time = 0f;
    }

    protected override void Update()
    {
        m_Time += Time.DeltaTime;
        if (m_SpriteBG == null) return;
        m_SpriteBG.Alpha = Math.Min(1f, m_Time / m_FadeTime);
        if (m_SpriteBG.Alpha >= 1f) GameManager.Instance.Pop<UIFade>();
    }
}
