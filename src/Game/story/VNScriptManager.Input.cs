using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Taps and auto-advance: a tap first completes what still runs, and only the next one advances.</summary>
public abstract partial class VNScriptManager<T>
{
    /// <summary>A press that travels this far sideways is a drag and does nothing.</summary>
    public const float kDRAG_LIMIT = 10f;

    private bool IsTakingInput => m_State is kSTATE.Talk or kSTATE.SelectTalk;

    protected override void Update()
    {
        if (!IsTakingInput || m_Auto != kAUTO.None) return;
        if (!PrimaryTouch(TouchPhase.Began, out var touch) || OnTouchIgnore()) return;
        m_IsTouch = true;
        m_PrevTouchPos = new Vector3(touch.Position, 0);
    }

    protected override void LateUpdate()
    {
        if (!IsTakingInput) return;
        if (m_Auto != kAUTO.None)
        {
            if (OnTouchIgnore() || IsEnableDirection()) return;
            if (!MoveToNext(false)) Auto = kAUTO.None;
            return;
        }
        if (!m_IsTouch) return;
        if (PrimaryTouch(TouchPhase.Ended, out var up))
        {
            m_IsTouch = false;
            if (MathF.Abs(up.Position.X - m_PrevTouchPos.X) >= kDRAG_LIMIT || OnTouchIgnore()) return;
            if (IsEnableDirection()) FinishDirection();
            else if (!MoveToNext(false)) FinishEpisode(m_EscapeType, false);
            return;
        }
        if (!Input.PointerDown) { m_IsTouch = false; return; }
        if (MathF.Abs(Input.PointerPosition.X - m_PrevTouchPos.X) >= kDRAG_LIMIT) m_IsTouch = false;
    }

    private static bool PrimaryTouch(TouchPhase phase, out Touch touch)
    {
        foreach (var t in Input.Touches)
        {
            if (t.FingerId != 0 || t.Phase != phase) continue;
            touch = t;
            return true;
        }
        touch = default;
        return false;
    }

    /// <summary>The illustration slot's own touch completes the running directions through this.</summary>
    public void StoryFinishDirection() => FinishDirection();
}
