using System.Numerics;
using Engine.Core;

namespace Engine.Rendering.Effects;

/// <summary>The shape particles are born in.</summary>
public enum EmitterShape
{
    /// <summary>On a disc of <see cref="ParticleEmitter.ShapeRadius"/>, flying out within <see cref="ParticleEmitter.ShapeAngle"/> of the object's forward axis.</summary>
    Cone,
    /// <summary>Inside a ball of <see cref="ParticleEmitter.ShapeRadius"/>, flying out from its centre.</summary>
    Sphere,
}

/// <summary>A number drawn at random between two bounds (equal bounds give a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Lerp(float t) => Min + (Max - Min) * t;
}

/// <summary>A value that runs from <see cref="Start"/> at a particle's birth to <see cref="End"/> at its death.</summary>
public readonly record struct OverLifetime<T>(T Start, T End);

/// <summary><paramref name="Count"/> particles at once, <paramref name="Time"/> seconds into each cycle of the emitter.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>How far through its life the particle is, 0 to 1.</summary>
    public readonly float Life => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// A particle effect: particles born at the object by bursts and at a steady rate, flying out with a start
/// speed, falling with gravity and changing size and colour over their life, in world space and game time.
/// A cycle lasts <see cref="Duration"/> seconds; a looping emitter starts the next cycle, another stops
/// emitting and is done when its last particle dies. <see cref="Emit"/> adds particles at any time.
/// <see cref="IsPlaying"/> holds from <see cref="Play"/> until <see cref="Stop"/>, or until a run that does
/// not loop has ended and its particles have died. Enabling the object restarts a <see cref="PlayOnEnable"/> emitter.
/// </summary>
public sealed class ParticleEmitter : WorldEffect
{
    public const float Gravity = 9.81f;

    private Particle[] _particles = new Particle[16];
    private int _count;
    private float _time;
    private double _rateCarry;
    private int _nextBurst;
    private bool _playing;
    private bool _emitting;
    private float _duration = 1f;
    private Random _random = new();

    public float Duration
    {
        get => _duration;
        set => _duration = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "Duration must be a positive number of seconds.");
    }

    public bool Looping { get; set; }
    public bool PlayOnEnable { get; set; } = true;
    public FloatRange StartLifetime { get; set; } = 1f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Factors of the start size over a particle's life.</summary>
    public OverLifetime<float> SizeOverLifetime { get; set; } = new(1f, 1f);

    /// <summary>Tints of the start colour over a particle's life.</summary>
    public OverLifetime<Color> ColorOverLifetime { get; set; } = new(Color.White, Color.White);

    /// <summary>Multiples of <see cref="Gravity"/> pulling particles down (negative rise).</summary>
    public float GravityModifier { get; set; }

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public float ShapeRadius { get; set; } = 0.5f;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>Births beyond this many live particles are dropped.</summary>
    public int MaxParticles { get; set; } = 1000;

    public ITexture? Texture { get; set; }

    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _time;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    protected override bool HasContent => _count > 0;

    /// <summary>Particles are decoration: the quality level's effects switch hides them; they still fly and die as usual.</summary>
    protected override bool IsQualityEffect => true;

    /// <summary>Makes the random draws repeatable.</summary>
    public void SetRandomSeed(int seed) => _random = new Random(seed);

    /// <summary>Starts a run from the beginning of a cycle; an emitter that is already playing goes on as it is.</summary>
    public void Play()
    {
        if (_playing) return;
        _playing = true;
        _emitting = true;
        StartCycle();
    }

    /// <summary>Stops emitting; the live particles fly on until they die, unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Adds <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        int room = MaxParticles - _count;
        count = Math.Min(count, Math.Max(room, 0));
        if (count == 0) return;
        if (_count + count > _particles.Length) Array.Resize(ref _particles, Math.Max(_count + count, _particles.Length * 2));
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < count; i++) _particles[_count++] = Spawn(origin, rotation);
    }

    public override void Draw(IWorldPainter painter)
    {
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            float life = p.Life;
            float size = p.StartSize * Mathf.LerpUnclamped(SizeOverLifetime.Start, SizeOverLifetime.End, life);
            var color = p.StartColor * Color.LerpUnclamped(ColorOverLifetime.Start, ColorOverLifetime.End, life);
            painter.DrawBillboard(p.Position, size, color, Texture);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!PlayOnEnable) return;
        Stop(clear: true);
        Play();
    }

    protected internal override void Update()
    {
        float dt = Runtime.Clock.DeltaTime;
        if (dt <= 0f) return;
        Simulate(dt);
        if (_emitting) Advance(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    private void Simulate(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * GravityModifier, 0f);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter for drawing; the last particle takes the place of the dead one.
                _particles[i--] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
        }
    }

    private void Advance(float dt)
    {
        while (dt > 0f && _emitting)
        {
            float step = MathF.Min(dt, _duration - _time);
            float from = _time;
            _time += step;
            dt -= step;
            EmitBursts(from, _time);
            _rateCarry += RateOverTime * step;
            int n = (int)_rateCarry;
            _rateCarry -= n;
            Emit(n);
            if (_time < _duration - 1e-6f) break;
            if (Looping) StartCycle();
            else _emitting = false;
        }
    }

    private void StartCycle()
    {
        _time = 0f;
        _rateCarry = 0;
        _nextBurst = 0;
        Bursts.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        EmitBursts(-1f, 0f);
    }

    /// <summary>Bursts due after <paramref name="from"/> up to <paramref name="to"/> seconds into the cycle.</summary>
    private void EmitBursts(float from, float to)
    {
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= to)
        {
            var burst = Bursts[_nextBurst++];
            if (burst.Time > from) Emit(burst.Count);
        }
    }

    private Particle Spawn(Vector3 origin, Quaternion rotation)
    {
        Vector3 offset, direction;
        if (Shape == EmitterShape.Sphere)
        {
            direction = RandomUnitVector();
            offset = direction * ShapeRadius * MathF.Cbrt(Next());
        }
        else
        {
            // Directions spread evenly over the cone's cap; births spread evenly over its base disc.
            float cosMax = MathF.Cos(Math.Clamp(ShapeAngle, 0f, 180f) * Mathf.Deg2Rad);
            float cos = 1f - Next() * (1f - cosMax);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float phi = Next() * MathF.Tau;
            direction = new Vector3(MathF.Cos(phi) * sin, MathF.Sin(phi) * sin, cos);
            float r = ShapeRadius * MathF.Sqrt(Next());
            float psi = Next() * MathF.Tau;
            offset = new Vector3(MathF.Cos(psi) * r, MathF.Sin(psi) * r, 0f);
            direction = Vector3.Transform(direction, rotation);
            offset = Vector3.Transform(offset, rotation);
        }
        return new Particle
        {
            Position = origin + offset,
            Velocity = direction * StartSpeed.Lerp(Next()),
            Age = 0f,
            Lifetime = MathF.Max(StartLifetime.Lerp(Next()), 1e-3f),
            StartSize = StartSize.Lerp(Next()),
            StartColor = StartColor,
        };
    }

    private float Next() => (float)_random.NextDouble();

    private Vector3 RandomUnitVector()
    {
        float z = Next() * 2f - 1f;
        float phi = Next() * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(phi) * s, MathF.Sin(phi) * s, z);
    }
}
