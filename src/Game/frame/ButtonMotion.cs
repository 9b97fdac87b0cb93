/*
 * Slides a transform between a rest position and a small offset in answer to pointer events.
 * OnEnable records the rest position; each press, release or drag-out then starts a coroutine
 * towards its goal and stops the one still running, so two motions never pull at the same target.
 */
using System.Collections;
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Nudges a button while it is pressed and eases it back on release or drag-out.</summary>
public class ButtonMotion : WObject, IPointerHandler
{
    public Transform? m_MotionTarget;
    public AnimationCurve? m_AnimCurveOfMotion;
    public Vector3 m_MotionPos = new(2, -2, 0);
    public float m_Duration = 0.2f;
    public Vector3 m_StartPos;
    private Coroutine? m_Motion;

    public bool IsMoving => m_Motion is { IsDone: false };

    protected override void OnEnable()
    {
        m_MotionTarget ??= CacheTransform;
        m_StartPos = m_MotionTarget.LocalPosition;
    }

    void IPointerHandler.OnPress(bool pressed) => StartMotion(pressed ? m_StartPos + m_MotionPos : m_StartPos);
    void IPointerHandler.OnDragOut() => StartMotion(m_StartPos);

    private void StartMotion(Vector3 goal)
    {
        // An inactive object ignores the request, and its target stays where it is.
        if (!CacheGameObject.ActiveInHierarchy) return;
        StopMotion();
        m_Motion = StartCoroutine(Motion(goal));
    }

    private IEnumerator Motion(Vector3 goal)
    {
        var target = m_MotionTarget ?? CacheTransform;
        // Starting from the current position keeps a release halfway through a press from jumping.
        var begin = target.LocalPosition;
        var t = 0f;
        while (true)
        {
            // Tested before the division below, so a duration of 0 lands on the goal at once.
            if (t >= m_Duration)
            {
                target.LocalPosition = goal;
                m_Motion = null;
                yield break;
            }
            var x = t / m_Duration;
            // Without a curve progress is linear: 0.05 s of 0.2 s gives 0.25. The clamp stops a
            // curve from overshooting the goal.
            var k = Math.Clamp(m_AnimCurveOfMotion?.Evaluate(x) ?? x, 0, 1);
            target.LocalPosition = begin + (goal - begin) * k;
            yield return null;
            t += Time.DeltaTime;
        }
    }

    public void StopMotion()
    {
        if (m_Motion != null) StopCoroutine(m_Motion);
        m_Motion = null;
    }

    /// <summary>
    /// Call it only at rest: during a motion it would record a halfway point as the rest position.
    /// </summary>
    public void UpdateStartPos() => m_StartPos = (m_MotionTarget ?? CacheTransform).LocalPosition;

    public void Reset() => m_MotionTarget = CacheTransform;

    public override void DisposeObject() => StopMotion();
}
