using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Moves one transform a share of the way between its start point and start + offset per call.</summary>
public class TweenPosModular
{
    public enum kTWEEN_TYPE { ToBeginPoint = 0, ToEndPoint = 1 }

    public const float kRATIO_MAX = 1f;
    public const float kRATIO_MIN = 0f;

    public Transform m_TweenTarget;
    public Vector3 m_BeginPoint;
    public Vector3 m_EndPoint;

    public TweenPosModular(Transform target, Vector3 beginPoint, Vector3 offset)
    {
        m_TweenTarget = target;
        m_BeginPoint = beginPoint;
        m_EndPoint = beginPoint + offset;
    }

    /// <summary>Each step starts from where the object is now, so a reversal mid-way starts from there.</summary>
    public void Lerp(kTWEEN_TYPE type, float ratio)
    {
        ratio = Math.Clamp(ratio, kRATIO_MIN, kRATIO_MAX);
        Vector3 target;
        switch (type)
        {
            case kTWEEN_TYPE.ToEndPoint: target = m_EndPoint; break;
            case kTWEEN_TYPE.ToBeginPoint: target = m_BeginPoint; break;
            default: return;
        }
        var current = m_TweenTarget.LocalPosition;
        m_TweenTarget.LocalPosition = current + (target - current) * ratio;
    }
}
