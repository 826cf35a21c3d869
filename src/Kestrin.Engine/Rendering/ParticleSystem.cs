using System.Numerics;
using Kestrin.Engine.Mathematics;

namespace Kestrin.Engine.Rendering;

/// <summary>
/// A burst-and-stream particle effect with a duration. Particles live in a fixed array (no allocation per frame);
/// <see cref="Play"/> restarts the effect.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>One live particle.</summary>
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age, lifetime, size, rotation, angularVelocity;
        public Color color;
    }

    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _elapsed;
    private float _emitDebt;
    private bool _burstDone;

    /// <summary>Length of one cycle in seconds (what a self-recycling effect waits for).</summary>
    public float duration { get; set; } = 1f;
    public bool loop { get; set; }
    public bool playOnAwake { get; set; } = true;
    public float startLifetime { get; set; } = 1f;
    public float startLifetimeRandom { get; set; }
    public float startSpeed { get; set; } = 2f;
    public float startSpeedRandom { get; set; }
    public float startSize { get; set; } = 0.2f;
    public float startSizeRandom { get; set; }
    public Color startColor { get; set; } = Color.White;
    public Color endColor { get; set; } = new(1, 1, 1, 0);
    public float endSizeFactor { get; set; } = 1f;

    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime { get; set; }

    /// <summary>Particles emitted at once when the effect starts.</summary>
    public int burstCount { get; set; } = 10;

    /// <summary>Emission cone around the up direction, in degrees (360 for all around).</summary>
    public float spreadAngle { get; set; } = 360f;

    /// <summary>Radius of the emission circle.</summary>
    public float shapeRadius { get; set; }

    public float gravityModifier { get; set; }
    public float angularSpeedRandom { get; set; }

    /// <summary>Use real time (the effect keeps its pace during slow motion).</summary>
    public bool useUnscaledTime { get; set; }

    /// <summary>Particles stay where they were emitted (world) rather than following the object.</summary>
    public bool worldSpace { get; set; } = true;

    public int maxParticles
    {
        get => _particles.Length;
        set { if (value > 0 && value != _particles.Length) { Array.Resize(ref _particles, value); _count = Math.Min(_count, value); } }
    }

    public Sprite sprite { get; set; }

    public bool isPlaying { get; private set; }
    public bool isEmitting => isPlaying && (loop || _elapsed < duration);
    public int particleCount => _count;
    public float elapsed => _elapsed;
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (playOnAwake) Play();
    }

    /// <summary>Starts (or restarts) the effect from its beginning.</summary>
    public void Play()
    {
        isPlaying = true;
        _elapsed = 0;
        _emitDebt = 0;
        _burstDone = false;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => isPlaying = false;

    public void Clear() => _count = 0;

    protected internal override void Update()
    {
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        var gravity = new Vector3(0, -9.81f * gravityModifier * dt, 0);
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity += gravity;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            _particles[w++] = p;
        }
        _count = w;
        if (!isPlaying) return;
        if (!_burstDone) { _burstDone = true; for (int i = 0; i < burstCount; i++) Emit(); }
        if (rateOverTime > 0 && (loop || _elapsed < duration))
        {
            _emitDebt += rateOverTime * dt;
            while (_emitDebt >= 1) { _emitDebt -= 1; Emit(); }
        }
        _elapsed += dt;
        if (_elapsed >= duration)
        {
            if (loop) { _elapsed -= duration; _burstDone = false; }
            else if (_count == 0) isPlaying = false;
        }
    }

    private void Emit()
    {
        if (_count >= _particles.Length) return;
        var rnd = Runtime.Random;
        float angle = (90f + rnd.Range(-spreadAngle / 2f, spreadAngle / 2f)) * MathUtil.Deg2Rad;
        var dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
        float speed = startSpeed + rnd.Range(-startSpeedRandom, startSpeedRandom);
        var origin = worldSpace ? transform.Position : Vector3.Zero;
        ref var p = ref _particles[_count++];
        p.position = origin + dir * rnd.Range(0f, shapeRadius);
        p.velocity = dir * speed;
        p.age = 0;
        p.lifetime = MathF.Max(0.01f, startLifetime + rnd.Range(-startLifetimeRandom, startLifetimeRandom));
        p.size = MathF.Max(0, startSize + rnd.Range(-startSizeRandom, startSizeRandom));
        p.rotation = rnd.Range(0f, 360f);
        p.angularVelocity = rnd.Range(-angularSpeedRandom, angularSpeedRandom);
        p.color = startColor;
    }
}
