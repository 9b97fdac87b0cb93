namespace Quillmere.Engine;

/// <summary>One key of a curve: time, value and the slopes coming in and going out.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0, float OutTangent = 0);

/// <summary>A value over time through keys joined by cubic Hermite segments; clamped outside the keys.</summary>
public sealed class AnimationCurve
{
    private readonly List<CurveKey> _keys = new();

    public AnimationCurve(params CurveKey[] keys)
    {
        _keys.AddRange(keys);
        _keys.Sort((a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<CurveKey> Keys => _keys;

    public static AnimationCurve Linear() => new(new CurveKey(0, 0, 1, 1), new CurveKey(1, 1, 1, 1));
    public static AnimationCurve EaseInOut() => new(new CurveKey(0, 0), new CurveKey(1, 1));
    /// <summary>Rises past 1 and settles back (a press that bounces).</summary>
    public static AnimationCurve Overshoot() => new(new CurveKey(0, 0, 3, 3), new CurveKey(0.6f, 1.12f), new CurveKey(1, 1));

    public float Evaluate(float t)
    {
        if (_keys.Count == 0) return 0;
        if (t <= _keys[0].Time) return _keys[0].Value;
        if (t >= _keys[^1].Time) return _keys[^1].Value;
        var i = 1;
        while (_keys[i].Time < t) i++;
        var a = _keys[i - 1]; var b = _keys[i];
        var dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        var s = (t - a.Time) / dt;
        var s2 = s * s; var s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * dt * a.OutTangent
             + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * dt * b.InTangent;
    }
}

/// <summary>Shapes of a tween's progress when no curve is given.</summary>
public enum Ease { Linear, EaseIn, EaseOut, EaseInOut, BounceOut }

public static class Easing
{
    public static float Apply(Ease e, float t) => e switch
    {
        Ease.EaseIn => t * t,
        Ease.EaseOut => 1 - (1 - t) * (1 - t),
        Ease.EaseInOut => t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t),
        Ease.BounceOut => Bounce(t),
        _ => t,
    };

    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
