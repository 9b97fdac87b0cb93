using System.Numerics;

namespace Quillmere.Engine;

public enum TweenStyle { Once, Loop, PingPong }

/// <summary>
/// Moves a value from <c>From</c> to <c>To</c> over <see cref="Duration"/> seconds after <see cref="Delay"/>:
/// once, looping or ping-pong, forward or reverse, shaped by a curve or an ease. A once tween
/// disables itself at its end and raises <see cref="Finished"/>. It plays while enabled.
/// </summary>
public abstract class Tween : Behaviour
{
    private float _factor;
    private float _delayLeft;
    private bool _started;

    public float Duration { get; set; } = 1f;
    public float Delay { get; set; }
    public TweenStyle Style { get; set; }
    public Ease Ease { get; set; }
    public AnimationCurve? Curve { get; set; }
    public bool IgnoreTimeScale { get; set; } = true;
    /// <summary>+1 playing forward, −1 in reverse.</summary>
    public int Direction { get; private set; } = 1;
    /// <summary>Progress 0..1 before the curve.</summary>
    public float Factor => _factor;
    public event Action<Tween>? Finished;

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    public void Play(bool forward)
    {
        Direction = forward ? 1 : -1;
        _delayLeft = Delay;
        _started = true;
        Enabled = true;
    }

    /// <summary>Back to the start of the current direction, the value set there.</summary>
    public void ResetToBeginning()
    {
        _factor = Direction > 0 ? 0 : 1;
        _delayLeft = Delay;
        Sample(_factor);
    }

    /// <summary>Jumps to a progress and shows its value.</summary>
    public void Sample(float factor)
    {
        _factor = Math.Clamp(factor, 0, 1);
        var k = Curve?.Evaluate(_factor) ?? Easing.Apply(Ease, _factor);
        OnUpdate(k);
    }

    protected internal override void OnEnable()
    {
        if (!_started) { _delayLeft = Delay; _started = true; }
    }

    protected internal override void Update()
    {
        var dt = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
        }
        var f = Duration > 0 ? _factor + Direction * dt / Duration : (Direction > 0 ? 1.0001f : -0.0001f);
        switch (Style)
        {
            case TweenStyle.Loop:
                if (Duration <= 0) { Sample(Direction > 0 ? 1 : 0); return; }
                f -= MathF.Floor(f);
                Sample(f);
                break;
            case TweenStyle.PingPong:
                if (Duration <= 0) { Sample(Direction > 0 ? 1 : 0); Direction = -Direction; return; }
                // Fold the overshoot back at each end it passed; an odd number of ends turns the direction.
                if (f > 1)
                {
                    var k = MathF.Floor(f); var rem = f - k;
                    var odd = k % 2 == 1;
                    f = odd ? 1 - rem : rem;
                    if (odd) Direction = -Direction;
                }
                else if (f < 0)
                {
                    var r = -f; var k = MathF.Floor(r); var rem = r - k;
                    var even = k % 2 == 0;
                    f = even ? rem : 1 - rem;
                    if (even) Direction = -Direction;
                }
                Sample(f);
                break;
            default:
                if (f >= 1 || f <= 0)
                {
                    Sample(f >= 1 ? 1 : 0);
                    _started = false;
                    Enabled = false;
                    Finished?.Invoke(this);
                    return;
                }
                Sample(f);
                break;
        }
    }

    /// <summary>Shows the value at curved progress <paramref name="k"/> (0 = From, 1 = To).</summary>
    protected abstract void OnUpdate(float k);

    protected static T Begin<T>(SceneObject o, float duration) where T : Tween, new()
    {
        var t = o.GetComponent<T>() ?? o.AddComponent<T>();
        t.Duration = duration;
        t.Style = TweenStyle.Once;
        t.Direction = 1;
        t._factor = 0;
        t.Play(true);
        return t;
    }
}

public class TweenPosition : Tween
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }
    protected override void OnUpdate(float k) => Transform.LocalPosition = Vector3.Lerp(From, To, k);

    public static TweenPosition Begin(SceneObject o, float duration, Vector3 to)
    {
        var t = Begin<TweenPosition>(o, duration);
        t.From = o.Transform.LocalPosition; t.To = to;
        return t;
    }
}

public class TweenScale : Tween
{
    public Vector3 From { get; set; } = Vector3.One;
    public Vector3 To { get; set; } = Vector3.One;
    protected override void OnUpdate(float k) => Transform.LocalScale = Vector3.Lerp(From, To, k);

    public static TweenScale Begin(SceneObject o, float duration, Vector3 to)
    {
        var t = Begin<TweenScale>(o, duration);
        t.From = o.Transform.LocalScale; t.To = to;
        return t;
    }
}

/// <summary>Euler angles in degrees, interpolated per axis (so a full turn is 0 to 360).</summary>
public class TweenRotation : Tween
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }
    protected override void OnUpdate(float k) => Transform.LocalEulerAngles = Vector3.Lerp(From, To, k);
}

/// <summary>Alpha of the widget or the panel on its object.</summary>
public class TweenAlpha : Tween
{
    public float From { get; set; } = 1;
    public float To { get; set; } = 1;
    protected override void OnUpdate(float k)
    {
        var a = From + (To - From) * k;
        if (GetComponent<Widget>() is { } w) w.Alpha = a;
        else if (GetComponent<Panel>() is { } p) p.Alpha = a;
    }

    public static TweenAlpha Begin(SceneObject o, float duration, float to)
    {
        var t = Begin<TweenAlpha>(o, duration);
        t.From = o.GetComponent<Widget>()?.Alpha ?? o.GetComponent<Panel>()?.Alpha ?? 1; t.To = to;
        return t;
    }
}

public class TweenColor : Tween
{
    public Color From { get; set; } = Color.White;
    public Color To { get; set; } = Color.White;
    protected override void OnUpdate(float k) { if (GetComponent<Widget>() is { } w) w.Color = Color.Lerp(From, To, k); }
}

public class TweenWidth : Tween
{
    public float From { get; set; } = 100;
    public float To { get; set; } = 100;
    protected override void OnUpdate(float k) { if (GetComponent<Widget>() is { } w) w.Width = From + (To - From) * k; }
}

public class TweenHeight : Tween
{
    public float From { get; set; } = 100;
    public float To { get; set; } = 100;
    protected override void OnUpdate(float k) { if (GetComponent<Widget>() is { } w) w.Height = From + (To - From) * k; }
}
