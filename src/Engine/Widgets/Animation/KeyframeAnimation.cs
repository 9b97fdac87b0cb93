using System.Numerics;

namespace Quillmere.Engine;

public enum AnimatedProperty { Position, Scale, Rotation, Alpha, Active }

/// <summary>Keys of one property of one object (a path of child names below the animated object; "" for itself).</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, AnimatedProperty property, params (float time, Vector3 value)[] keys)
    {
        Path = path;
        Property = property;
        Keys = keys.OrderBy(k => k.time).ToArray();
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    /// <summary>Values at times; alpha and active use x (active: above 0.5 is on, and steps rather than blends).</summary>
    public (float time, Vector3 value)[] Keys { get; }

    public Vector3 Evaluate(float t)
    {
        if (Keys.Length == 0) return Vector3.Zero;
        if (t <= Keys[0].time) return Keys[0].value;
        if (t >= Keys[^1].time) return Keys[^1].value;
        var i = 1;
        while (Keys[i].time < t) i++;
        var (t0, v0) = Keys[i - 1]; var (t1, v1) = Keys[i];
        if (Property == AnimatedProperty.Active) return v0;
        return t1 <= t0 ? v1 : Vector3.Lerp(v0, v1, (t - t0) / (t1 - t0));
    }
}

/// <summary>A named animation: tracks, its length, whether it loops, and named events at times.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length) { Name = name; Length = length; }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; init; }
    public List<AnimationTrack> Tracks { get; } = new();
    public List<(float time, string name)> Events { get; } = new();

    public AnimationClip Add(AnimationTrack t) { Tracks.Add(t); return this; }
    public AnimationClip Event(float time, string name) { Events.Add((time, name)); return this; }
}

/// <summary>Receives the events of the animation on its object (by name, as the clip gives them).</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}

/// <summary>
/// Plays named keyframe clips on its object from their start. Events fire when the play time
/// passes them (an event at the very end fires once the clip reaches its length), to every
/// <see cref="IAnimationEventReceiver"/> on the object and to <see cref="EventRaised"/>.
/// </summary>
public class KeyframeAnimator : Behaviour
{
    private readonly Dictionary<string, AnimationClip> _clips = new();
    private readonly List<AnimationClip> _order = new();
    private float _time;

    public AnimationClip? Current { get; private set; }
    public bool IsPlaying { get; private set; }
    public float PlayTime => _time;
    public float Speed { get; set; } = 1;
    public bool IgnoreTimeScale { get; set; }
    /// <summary>Clip played when the object is enabled ("" for none).</summary>
    public string AutoPlay { get; set; } = "";

    public event Action<string>? EventRaised;
    public event Action<AnimationClip>? ClipFinished;

    public void AddClip(AnimationClip clip)
    {
        if (_clips.TryGetValue(clip.Name, out var old)) _order[_order.IndexOf(old)] = clip;
        else _order.Add(clip);
        _clips[clip.Name] = clip;
    }

    /// <summary>The clips in the order they were added (a clip added again under its name keeps its place).</summary>
    public IReadOnlyList<AnimationClip> Clips => _order;
    public AnimationClip? GetClip(string name) => _clips.TryGetValue(name, out var c) ? c : null;

    /// <summary>Starts a clip from its beginning; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip)) return false;
        Current = clip;
        _time = 0;
        IsPlaying = true;
        Apply(0);
        Fire(-1, 0);
        return true;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Jumps to a time of the current clip without events.</summary>
    public void Sample(float time) { _time = time; Apply(time); }

    protected internal override void OnEnable() { if (AutoPlay != "") Play(AutoPlay); }

    protected internal override void Update()
    {
        if (!IsPlaying || Current == null) return;
        var clip = Current;
        var dt = (IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed;
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        var prev = _time;
        _time += dt;
        if (clip.Loop && clip.Length > 0)
        {
            // A long frame passes whole loops at most once each for their events.
            if (_time >= clip.Length * 4) _time = clip.Length + _time % clip.Length;
            while (_time >= clip.Length)
            {
                Fire(prev, clip.Length);
                _time -= clip.Length;
                prev = -1;
                if (Current != clip) return;
            }
            Apply(_time);
            Fire(prev, _time);
            return;
        }
        if (_time >= clip.Length)
        {
            _time = clip.Length;
            Apply(_time);
            IsPlaying = false;
            Fire(prev, _time);
            if (Current == clip && !IsPlaying) ClipFinished?.Invoke(clip);
            return;
        }
        Apply(_time);
        Fire(prev, _time);
    }

    private void Fire(float after, float upTo)
    {
        var clip = Current;
        if (clip == null) return;
        // By index, not over copies: this runs every frame of every playing clip.
        for (var i = 0; i < clip.Events.Count; i++)
        {
            var (time, name) = clip.Events[i];
            if (time <= after || time > upTo) continue;
            if (!IsAlive(this)) return;
            var components = SceneObject.Components;
            for (var j = 0; j < components.Count; j++)
                if (components[j] is IAnimationEventReceiver r && components[j] is Behaviour b && b.IsActiveAndEnabled) r.OnAnimationEvent(name);
            EventRaised?.Invoke(name);
            if (Current != clip) return;
        }
    }

    private void Apply(float t)
    {
        if (Current == null) return;
        foreach (var track in Current.Tracks)
        {
            var target = track.Path == "" ? Transform : Transform.Find(track.Path);
            if (target == null) continue;
            var v = track.Evaluate(t);
            switch (track.Property)
            {
                case AnimatedProperty.Position: target.LocalPosition = v; break;
                case AnimatedProperty.Scale: target.LocalScale = v; break;
                case AnimatedProperty.Rotation: target.LocalEulerAngles = v; break;
                case AnimatedProperty.Alpha:
                    if (target.SceneObject.GetComponent<Widget>() is { } w) w.Alpha = v.X;
                    else if (target.SceneObject.GetComponent<Panel>() is { } p) p.Alpha = v.X;
                    break;
                case AnimatedProperty.Active:
                    if (target != Transform) target.SceneObject.SetActive(v.X > 0.5f);
                    break;
            }
        }
    }
}
