using System.Numerics;

namespace Quillmere.Engine;

/// <summary>
/// Particles in the emitter's own space: a steady rate and timed bursts over <see cref="Duration"/>
/// (or looping), each with a lifetime, a speed in a cone, gravity, and size and colour over life,
/// drawn as a sprite. <see cref="Stopped"/> fires once emission has ended and the last particle died.
/// </summary>
public class ParticleEmitter : Widget
{
    private struct Particle
    {
        public Vector2 Pos, Vel;
        public float Age, Life, Spin, Angle;
    }

    private Particle[] _items = new Particle[64];
    private int _count;
    private float _time, _emitCarry;
    private int _burstIndex;
    private Random _random = new(7);
    private bool _stopReported;

    public Atlas? Atlas { get; set; }
    public string SpriteName { get; set; } = "";
    public float Rate { get; set; } = 10;
    public List<(float time, int count)> Bursts { get; } = new();
    /// <summary>Seconds of emission (loops when <see cref="Loop"/>).</summary>
    public float Duration { get; set; } = 2;
    public bool Loop { get; set; }
    public Vector2 Lifetime { get; set; } = new(1, 1.5f);
    public Vector2 Speed { get; set; } = new(80, 120);
    /// <summary>Direction of emission in degrees (0 = up, clockwise) and the cone's full width.</summary>
    public float Angle { get; set; }
    public float Spread { get; set; } = 60;
    public Vector2 Gravity { get; set; } = new(0, -200);
    public float StartSize { get; set; } = 16;
    public float EndSize { get; set; } = 4;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    /// <summary>Spin in degrees a second, picked between −x and +x.</summary>
    public float SpinSpeed { get; set; }
    public int MaxParticles { get; set; } = 500;
    /// <summary>Particles start anywhere in a box of this size centred on the emitter (zero: at its centre).</summary>
    public Vector2 SpawnArea { get; set; }
    /// <summary>Height of a particle over its width (a raindrop is long and thin).</summary>
    public float Aspect { get; set; } = 1f;
    /// <summary>Seconds simulated at once when play starts, so a weather effect is already under way.</summary>
    public float Prewarm { get; set; }
    public bool PlayOnEnable { get; set; } = true;

    public bool IsEmitting { get; private set; }
    public int ParticleCount => _count;
    public bool HasLife => IsEmitting || _count > 0;
    public event Action<ParticleEmitter>? Stopped;

    protected internal override bool CullByRect => false;

    public void Play(int? seed = null)
    {
        if (seed is { } s) _random = new Random(s);
        _time = 0; _emitCarry = 0; _burstIndex = 0;
        IsEmitting = true;
        _stopReported = false;
        if (Prewarm > 0) _count = 0;
        for (var t = 0f; t < Prewarm; t += 0.1f) Simulate(MathF.Min(0.1f, Prewarm - t));
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => IsEmitting = false;

    public void Clear() => _count = 0;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable) Play();
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        if (IsEmitting)
        {
            _time += dt;
            _emitCarry += Rate * dt;
            var n = (int)_emitCarry;
            _emitCarry -= n;
            for (var i = 0; i < n; i++) Spawn();
            var bursts = Bursts.OrderBy(b => b.time).ToList();
            while (_burstIndex < bursts.Count && bursts[_burstIndex].time <= _time)
            {
                for (var i = 0; i < bursts[_burstIndex].count; i++) Spawn();
                _burstIndex++;
            }
            if (_time >= Duration)
            {
                if (Loop) { _time = Duration > 0 ? _time % Duration : 0; _burstIndex = 0; }
                else IsEmitting = false;
            }
        }
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _items[i];
            p.Age += dt;
            if (p.Age >= p.Life) { _items[i] = _items[--_count]; i--; continue; }
            p.Vel += Gravity * dt;
            p.Pos += p.Vel * dt;
            p.Angle += p.Spin * dt;
        }
        if (!IsEmitting && _count == 0 && !_stopReported)
        {
            _stopReported = true;
            Stopped?.Invoke(this);
        }
    }

    private void Spawn()
    {
        if (_count >= MaxParticles) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        var a = (Angle + ((float)_random.NextDouble() - 0.5f) * Spread) * MathF.PI / 180;
        var speed = Speed.X + (Speed.Y - Speed.X) * (float)_random.NextDouble();
        _items[_count++] = new Particle
        {
            Pos = SpawnArea == Vector2.Zero ? Vector2.Zero
                : new Vector2(((float)_random.NextDouble() - 0.5f) * SpawnArea.X, ((float)_random.NextDouble() - 0.5f) * SpawnArea.Y),
            Vel = new Vector2(MathF.Sin(a), MathF.Cos(a)) * speed,
            Life = MathF.Max(0.01f, Lifetime.X + (Lifetime.Y - Lifetime.X) * (float)_random.NextDouble()),
            Spin = SpinSpeed * ((float)_random.NextDouble() * 2 - 1),
        };
    }

    protected internal override void Fill(MeshBuilder mb)
    {
        if (_count == 0) return;
        var tex = Atlas?.Texture ?? Sprite.White;
        var d = Atlas?.GetSprite(SpriteName);
        float uL = 0.375f, vT = 0.375f, uR = 0.625f, vB = 0.625f;
        if (d != null) { uL = d.X / (float)tex.Width; vT = d.Y / (float)tex.Height; uR = (d.X + d.Width) / (float)tex.Width; vB = (d.Y + d.Height) / (float)tex.Height; }
        var tint = mb.Tint;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _items[i];
            var k = p.Age / p.Life;
            var s = (StartSize + (EndSize - StartSize) * k) / 2;
            var c = Color.Lerp(StartColor, EndColor, k) * tint;
            if (p.Angle == 0) mb.Quad(tex, p.Pos.X - s, p.Pos.Y - s * Aspect, p.Pos.X + s, p.Pos.Y + s * Aspect, uL, vB, uR, vT, c);
            else
            {
                var r = p.Angle * MathF.PI / 180;
                var ax = new Vector2(MathF.Cos(r), MathF.Sin(r)) * s; var ay = new Vector2(-ax.Y, ax.X) * Aspect;
                mb.Quad4(tex, p.Pos - ax - ay, p.Pos - ax + ay, p.Pos + ax + ay, p.Pos + ax - ay,
                    new(uL, vB), new(uL, vT), new(uR, vT), new(uR, vB), c);
            }
        }
    }
}
