using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The countdown bar of a timed choice group; it stands still while something else holds the player's attention.</summary>
public partial class UISelectTimer : WLayer
{
    public enum kNOTIFY { Pause = 0, Resume = 1 }

    public Sprite? m_SpriteOfSlider;
    public float m_Duration;
    public float m_RemainTime;
    public bool m_IsPause;

    // The backlog comes with the dialogue layer; looked up by name so the timer does not depend on it.
    private static readonly Type?[] kPAUSE_SCREENS =
    [
        typeof(UINetworkProgress), typeof(UICharacterPopup), typeof(UIShop), typeof(UISetting),
        typeof(UISelectTimer).Assembly.GetType("Quillmere.Game.UILog"),
    ];

    public override void Initialization()
    {
        base.Initialization();
        IsEscapeEvent = false;
        IsTopCheckable = false;
    }

    public void UpdateUI(float time)
    {
        m_Duration = time;
        m_RemainTime = time;
        m_IsPause = false;
        UpdateBar();
    }

    public override void Notify(Enum value)
    {
        if (value is not kNOTIFY n) return;
        m_IsPause = n == kNOTIFY.Pause;
    }

    /// <summary>
    /// Whether the countdown stands still: paused, one of the attention screens open, the option bar
    /// covered by another screen or a popup, or a rewarded video showing.
    /// </summary>
    public static bool IsHeld(bool isPause)
    {
        if (isPause) return true;
        var gm = GameManager.Instance;
        foreach (var type in kPAUSE_SCREENS)
            if (type != null && gm.IsActive(type)) return true;
        if (gm.HasKey<UIStoryOption>() && !gm.IsTop<UIStoryOption>()) return true;
        if (gm.IsActivePopup()) return true;
        return AdManager.HasInstance && AdManager.Instance.m_RewardedVideoCallback != null;
    }

    protected override void FixedUpdate()
    {
        if (m_Duration <= 0 || IsHeld(m_IsPause)) return;
        m_RemainTime -= Time.FixedDeltaTime;
        if (m_RemainTime <= 0)
        {
            m_RemainTime = 0;
            m_Duration = 0;
            GameManager.Instance.Notify<UISelect>(UISelect.kNOTIFY.TimeOut);
            if (GameManager.Instance.HasKey<UISelectTimer>()) GameManager.Instance.Pop<UISelectTimer>();
            return;
        }
        UpdateBar();
    }

    private void UpdateBar()
    {
        if (m_SpriteOfSlider != null) m_SpriteOfSlider.FillAmount = m_Duration <= 0 ? 0 : m_RemainTime / m_Duration;
    }

    public Transform? m_Bar;

    public void SetBarY(float y)
    {
        if (m_Bar != null) m_Bar.LocalPosition = m_Bar.LocalPosition with { Y = y };
    }

    public float Fill => m_Duration <= 0 ? 0 : m_RemainTime / m_Duration;
}
