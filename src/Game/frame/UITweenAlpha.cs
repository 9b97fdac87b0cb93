/*
 * Drives a widget's alpha over time. Each Update adds the frame time, waits out any start delay,
 * turns the elapsed time into a fraction from 0 to 1 and blends between m_From and m_To.
 * ResetToPlay rewinds the clock and arms the delay; without it, m_StartDelay has no effect unless
 * m_IsEndStartDelay is set directly.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Fades a widget between two alphas: once, looping or back and forth, after an optional delay.</summary>
public class UITweenAlpha : WObject
{
    public enum kTYPE { Once = 0, Loop = 1, PingPong = 2 }

    public float m_To = 1;
    public float m_From;
    public kTYPE m_Type;
    public float m_During = 1;
    public float m_StartDelay;
    public Widget? m_Widget;
    public float m_PlayTime;
    public bool m_IsReverse;
    /// <summary>
    /// True while the delay is still to be waited out, despite the name; Update clears it when the
    /// delay has passed.
    /// </summary>
    public bool m_IsEndStartDelay;

    public float From { get => m_From; set => m_From = value; }
    public float To { get => m_To; set => m_To = value; }
    public float During { get => m_During; set => m_During = value; }
    public float StartDelay { get => m_StartDelay; set => m_StartDelay = value; }

    protected override void Update()
    {
        m_PlayTime += Time.DeltaTime;
        if (m_IsEndStartDelay)
        {
            if (m_PlayTime <= m_StartDelay) return;
            m_IsEndStartDelay = false;
            // The fade starts from zero, so time spent beyond the delay is not counted.
            m_PlayTime = 0;
        }
        // A zero duration counts as already complete (no division by zero).
        var ratio = m_During > 0 ? m_PlayTime / m_During : float.PositiveInfinity;
        var t = Math.Clamp(ratio, 0, 1);
        switch (m_Type)
        {
            case kTYPE.Once:
                SetAlpha(m_From + t * (m_To - m_From));
                // The final alpha is already set, so the component can switch itself off.
                if (m_PlayTime >= m_During) Enabled = false;
                break;
            case kTYPE.Loop:
                SetAlpha(m_From + t * (m_To - m_From));
                // The end alpha is shown for this frame; the next one starts again near m_From.
                if (ratio >= 1) m_PlayTime = 0;
                break;
            case kTYPE.PingPong:
                // From 0 to 1 over 2 seconds, 0.5 seconds gives 0.25 going forward and 0.75 on the
                // way back.
                SetAlpha(m_IsReverse ? m_To + t * (m_From - m_To) : m_From + t * (m_To - m_From));
                if (ratio >= 1) { m_PlayTime = 0; m_IsReverse = !m_IsReverse; }
                break;
        }
    }

    private void SetAlpha(float a)
    {
        var w = m_Widget ?? CacheGameObject.GetComponent<Widget>();
        if (w != null) w.Alpha = a;
    }

    /// <summary>
    /// Leaves Enabled alone, so a finished Once fade must also be enabled again by the caller.
    /// </summary>
    public void ResetToPlay()
    {
        m_PlayTime = 0;
        m_IsReverse = false;
        m_IsEndStartDelay = true;
    }

    public override void DisposeObject() { }
}
