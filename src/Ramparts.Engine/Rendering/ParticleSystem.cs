using System.Numerics;

namespace Ramparts.Engine;

/// <summary>What a particle system does once it has fully stopped (no emission left, no particle alive).</summary>
public enum ParticleStopAction { None, Disable, Destroy, Callback }

/// <summary>How the backend draws each particle, always facing the camera.</summary>
public enum ParticleShape
{
    /// <summary>A soft round spot: smoke, puffs, glows.</summary>
    Spot,
    /// <summary>A streak along the particle's flight, longer the faster it goes: hit sparks.</summary>
    Spark,
    /// <summary>A thin ring: shock waves, pulses.</summary>
    Ring,
    /// <summary>A small solid square: chips and debris.</summary>
    Square,
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    /// <summary>Size across as drawn now; <see cref="StartSize"/> times the size over life.</summary>
    public float Size;
    public float StartSize;
    public float Age;
    public float Lifetime;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// A simple particle effect: while playing it emits a burst at the start and then a steady rate
/// for <see cref="Duration"/> seconds (again and again when <see cref="Looping"/>); particles start
/// within <see cref="EmitRadius"/> of the object and fly out in a cone around its up axis, fall
/// with <see cref="Gravity"/>, slow down with <see cref="Drag"/>, change colour and size over their
/// life, and die when their lifetime is over. The system counts as stopped once it emits no more
/// and its last particle has died; then its <see cref="StopAction"/> runs. The backend draws
/// <see cref="Particles"/> in the system's <see cref="Shape"/>, all systems in one batch.
/// </summary>
public sealed class ParticleSystem : Component, IDrawListed
{
    int _drawSlot = -1;
    int IDrawListed.DrawSlot { get => _drawSlot; set => _drawSlot = value; }

    Particle[] _particles = new Particle[16];
    int _count;
    bool _emitting;
    bool _playing;
    bool _playOnEnablePending;
    float _elapsed;
    float _emitDebt;
    readonly List<ParticleSystem> _playedChildren = new();
    readonly List<ParticleSystem> _scratch = new();
    RandomStream _random = new(7);

    // ---- designer settings -------------------------------------------------------------

    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    /// <summary>Starts playing when the object becomes active (at the system's next frame).</summary>
    public bool PlayOnAwake { get; set; } = true;
    public bool UseUnscaledTime { get; set; }
    public ParticleStopAction StopAction { get; set; } = ParticleStopAction.None;
    public int MaxParticles { get; set; } = 200;
    /// <summary>Particles emitted at once when a cycle starts.</summary>
    public int BurstCount { get; set; } = 10;
    /// <summary>Particles per second during a cycle.</summary>
    public float EmissionRate { get; set; }
    public float StartLifetime { get; set; } = 0.6f;
    public float StartSpeed { get; set; } = 3f;
    public float StartSize { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colour a particle fades to as it ages (alpha included).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Half-angle of the emission cone in degrees; 180 emits in every direction.</summary>
    public float ConeAngle { get; set; } = 30f;
    public Vector3 Gravity { get; set; } = new(0f, -4f, 0f);
    /// <summary>How quickly particles lose speed, per second (0: never); a puff of smoke drifts to a stop.</summary>
    public float Drag { get; set; }
    /// <summary>Particles start anywhere within this distance of the object (0: all at its centre).</summary>
    public float EmitRadius { get; set; }
    /// <summary>How much each particle's speed, size and lifetime differ at random from the start values: 0.3 is up to 30 % either way.</summary>
    public float SpeedJitter { get; set; }
    public float SizeJitter { get; set; }
    public float LifetimeJitter { get; set; }
    /// <summary>
    /// Colours over a particle's life, evenly spaced from birth to death and blended between;
    /// when set, they replace <see cref="StartColor"/> and <see cref="EndColor"/> (an explosion:
    /// white, orange, dark smoke fading out).
    /// </summary>
    public Color[]? ColorOverLife { get; set; }
    /// <summary>Its size over its life, as factors of its start size, evenly spaced and blended between (null: 1 throughout).</summary>
    public float[]? SizeOverLife { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Spot;
    /// <summary>A <see cref="ParticleShape.Spark"/> is as long as the way it flies in this many seconds, plus its size.</summary>
    public float SparkStretch { get; set; } = 0.04f;

    /// <summary>Raised once each time the system fully stops, when <see cref="StopAction"/> is <see cref="ParticleStopAction.Callback"/>.</summary>
    public event Action<ParticleSystem>? Stopped;

    // ---- state -------------------------------------------------------------------------

    /// <summary>True from <see cref="Play"/> until the system has fully stopped.</summary>
    public bool IsPlaying => _playing;
    /// <summary>Still making new particles.</summary>
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);
    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _elapsed;

    /// <summary>Seeds the system's own random source (it never draws from the shared one).</summary>
    public void SetRandomSeed(int seed) => _random = new RandomStream(seed);

    /// <summary>
    /// Sizes this system's lists and its children's particle buffers for a cycle, so that a system made
    /// ahead (a pooled effect) allocates nothing when it first plays.
    /// </summary>
    public void Reserve()
    {
        _playedChildren.Clear();
        GameObject.GetComponentsInChildren(_playedChildren);
        _scratch.EnsureCapacity(_playedChildren.Count);
        foreach (var system in _playedChildren) system.ReserveParticles();
        _playedChildren.Clear();
    }

    /// <summary>Room for the particles a cycle keeps alive at once: the burst and what the rate adds over a longest life.</summary>
    void ReserveParticles()
    {
        float longest = StartLifetime * (1f + Math.Clamp(LifetimeJitter, 0f, 1f));
        float fromRate = EmissionRate > 0f && float.IsFinite(EmissionRate * longest) ? EmissionRate * longest : 0f;
        int room = (int)Math.Min(MaxParticles, Math.Max(0, BurstCount) + MathF.Ceiling(fromRate));
        if (_particles.Length < room) Array.Resize(ref _particles, room);
    }

    public void Play(bool withChildren = true)
    {
        _playOnEnablePending = false;
        if (withChildren)
        {
            // Into the kept list: effects played at every hit allocate nothing.
            _playedChildren.Clear();
            GameObject.GetComponentsInChildren(_playedChildren);
            _playedChildren.Remove(this);
            foreach (var child in _playedChildren) child.Play(withChildren: false);
        }
        if (_emitting) return;
        _playing = true;
        _emitting = true;
        _elapsed = 0f;
        _emitDebt = 0f;
        AskForUpdates();
        Emit(BurstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> removes them at once.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _playOnEnablePending = false;
        if (withChildren)
        {
            _scratch.Clear();
            GameObject.GetComponentsInChildren(_scratch);
            foreach (var child in _scratch)
                if (child != this) child.Stop(withChildren: false, clear);
            _scratch.Clear();
        }
        _emitting = false;
        if (clear) _count = 0;
        if (_playing && clear) FinishIfDone();
        AskForUpdates();
    }

    public void Clear() => _count = 0;

    protected internal override void OnEnable()
    {
        _playOnEnablePending = PlayOnAwake;
        AskForUpdates();
        DrawState.Of(Engine).Particles.Add(this);
    }

    /// <summary>
    /// Updates only while playing or about to play on awake: a crowd's thousand idle effects (a
    /// fighter's sparks between fights) are passed over by the update phase.
    /// </summary>
    void AskForUpdates() => NeedsUpdate(_playing || _playOnEnablePending);

    /// <summary>Switching the object off ends the effect silently: no stop action runs.</summary>
    protected internal override void OnDisable()
    {
        DrawState.Of(Engine).Particles.Remove(this);
        _playOnEnablePending = false;
        _playing = _emitting = false;
        _count = 0;
        _playedChildren.Clear();
        AskForUpdates();
    }

    protected internal override void Update()
    {
        if (_playOnEnablePending)
        {
            _playOnEnablePending = false;
            if (PlayOnAwake && !_playing) Play();
            AskForUpdates();
        }
        if (!_playing) return;
        var clock = Engine.Clock;
        float dt = UseUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime;
        Simulate(dt);
        FinishIfDone();
    }

    void Simulate(float dt)
    {
        float drag = Drag > 0f ? MathF.Exp(-Drag * dt) : 1f;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i--] = _particles[--_count];
                continue;
            }
            p.Velocity += Gravity * dt;
            if (drag < 1f) p.Velocity *= drag;
            p.Position += p.Velocity * dt;
            float t = p.NormalizedAge;
            p.Color = ColorOverLife is { Length: > 0 } colors ? Blend(colors, t) : Color.Lerp(StartColor, EndColor, t);
            if (SizeOverLife is { Length: > 0 } sizes) p.Size = p.StartSize * Blend(sizes, t);
        }

        if (!_emitting) return;
        _elapsed += dt;
        float emitTime = dt;
        if (_elapsed >= Duration)
        {
            emitTime -= _elapsed - Duration;
            if (Looping)
            {
                _elapsed -= Duration;
                _emitDebt += EmissionRate * MathF.Max(emitTime, 0f);
                Emit(BurstCount);
                emitTime = _elapsed;
            }
            else _emitting = false;
        }
        _emitDebt += EmissionRate * MathF.Max(emitTime, 0f);
        int n = (int)_emitDebt;
        _emitDebt -= n;
        Emit(n);
    }

    void FinishIfDone()
    {
        if (_emitting || _count > 0) return;
        foreach (var child in _playedChildren)
            if (Alive(child) && child._playing) return;
        _playing = false;
        _playedChildren.Clear();
        AskForUpdates();
        switch (StopAction)
        {
            case ParticleStopAction.Callback: Stopped?.Invoke(this); break;
            case ParticleStopAction.Disable: GameObject.SetActive(false); break;
            case ParticleStopAction.Destroy: Destroy(GameObject); break;
        }
    }

    void Emit(int n)
    {
        n = Math.Min(n, MaxParticles - _count);
        if (n <= 0) return;
        if (_count + n > _particles.Length) Array.Resize(ref _particles, Math.Max(_count + n, _particles.Length * 2));
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < n; i++)
        {
            var direction = Vector3.Transform(ConeDirection(), rotation);
            float size = StartSize * Jitter(SizeJitter);
            _particles[_count++] = new Particle
            {
                Position = EmitRadius > 0f ? origin + InsideBall() * EmitRadius : origin,
                Velocity = direction * (StartSpeed * Jitter(SpeedJitter)),
                Color = ColorOverLife is { Length: > 0 } colors ? colors[0] : StartColor,
                StartSize = size,
                Size = SizeOverLife is { Length: > 0 } sizes ? size * sizes[0] : size,
                Lifetime = MathF.Max(StartLifetime * Jitter(LifetimeJitter), 1e-3f),
            };
        }
    }

    /// <summary>A factor of 1 ± up to <paramref name="amount"/>, never below 0.</summary>
    float Jitter(float amount) =>
        amount > 0f ? MathF.Max(0f, 1f + Math.Clamp(amount, 0f, 1f) * (2f * (float)_random.NextDouble() - 1f)) : 1f;

    /// <summary>A random point in the unit ball, evenly spread.</summary>
    Vector3 InsideBall()
    {
        while (true)
        {
            var p = new Vector3((float)_random.NextDouble(), (float)_random.NextDouble(), (float)_random.NextDouble()) * 2f - Vector3.One;
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    /// <summary>Evenly spaced keys over [0, 1], blended between the two either side of <paramref name="t"/>.</summary>
    static Color Blend(Color[] keys, float t)
    {
        if (keys.Length == 1) return keys[0];
        float at = Math.Clamp(t, 0f, 1f) * (keys.Length - 1);
        int i = Math.Min((int)at, keys.Length - 2);
        return Color.Lerp(keys[i], keys[i + 1], at - i);
    }

    static float Blend(float[] keys, float t)
    {
        if (keys.Length == 1) return keys[0];
        float at = Math.Clamp(t, 0f, 1f) * (keys.Length - 1);
        int i = Math.Min((int)at, keys.Length - 2);
        return keys[i] + (keys[i + 1] - keys[i]) * (at - i);
    }

    /// <summary>A random unit direction within <see cref="ConeAngle"/> of local up.</summary>
    Vector3 ConeDirection()
    {
        float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathF.PI / 180f);
        float cos = 1f - (float)_random.NextDouble() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = (float)_random.NextDouble() * MathF.PI * 2f;
        return new Vector3(MathF.Cos(phi) * sin, cos, MathF.Sin(phi) * sin);
    }
}
