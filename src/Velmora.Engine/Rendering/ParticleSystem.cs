using System.Numerics;

namespace Velmora.Engine;

/// <summary>A value picked uniformly between two ends (equal ends: a constant).</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public MinMax(float constant)
        : this(constant, constant)
    {
    }

    public float Pick(RandomGenerator random) => Min == Max ? Min : random.Range(Min, Max);

    public static implicit operator MinMax(float constant) => new(constant);
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Emits and ages particles on the engine clock, headless: emission per second and bursts, a sphere
/// emitter, colour and size over the lifetime, gravity. The window host draws each particle as a
/// small cube, all of one system in one draw call. Random values come from the scene's generator.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const float Gravity = 9.81f;

    [ThreadStatic] private static List<ParticleSystem>? _children;

    private Particle[] _particles = new Particle[64];
    private float _emitDebt;
    private bool _playing;

    /// <summary>Seconds one emission cycle lasts.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public MinMax StartLifetime { get; set; } = new(1f);
    public MinMax StartSpeed { get; set; } = new(2f, 4f);
    public MinMax StartSize { get; set; } = new(0.1f, 0.2f);
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour a particle fades to by the end of its life.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>Fraction of gravity (9.81 down) acting on the particles.</summary>
    public float GravityModifier { get; set; } = 1f;

    /// <summary>Particles per second while playing; 0 emits only bursts.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Radius of the sphere particles start in; they fly outward from its centre.</summary>
    public float ShapeRadius { get; set; } = 0.1f;

    public int MaxParticles { get; set; } = 1000;

    /// <summary>Sizes, speeds and the emitter radius scale with the object's world scale.</summary>
    public bool UseWorldScale { get; set; } = true;

    /// <summary>Playing; a one-shot system stops by itself once its cycle is over and its particles are gone.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => _playing || ParticleCount > 0;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time { get; private set; }

    public int ParticleCount { get; private set; }

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, ParticleCount);

    public void Play(bool withChildren = true) => ForEach(withChildren, static p => p._playing = true);

    public void Stop(bool withChildren = true) => ForEach(withChildren, static p => p._playing = false);

    public void Clear(bool withChildren = true) => ForEach(withChildren, static p => p.ParticleCount = 0);

    /// <summary>Back to time 0 with no particles, then playing — for this system and, by default, its children.</summary>
    public void Restart(bool withChildren = true) => ForEach(withChildren, static p =>
    {
        p.ParticleCount = 0;
        p.Time = 0f;
        p._emitDebt = 0f;
        p._playing = true;
    });

    /// <summary>Emits <paramref name="count"/> particles at once (a burst), playing or not.</summary>
    public void Emit(int count)
    {
        var random = GameObject.Scene.Random;
        var scale = UseWorldScale ? Math.Abs(Transform.LossyScale.X) : 1f;
        var centre = Transform.Position;
        for (var i = 0; i < count && ParticleCount < MaxParticles; i++)
        {
            if (ParticleCount == _particles.Length)
            {
                Array.Resize(ref _particles, Math.Min(_particles.Length * 2, Math.Max(MaxParticles, 1)));
            }

            var direction = random.OnUnitSphere;
            _particles[ParticleCount++] = new Particle
            {
                Position = centre + direction * (ShapeRadius * scale * random.Value),
                Velocity = direction * (StartSpeed.Pick(random) * scale),
                Lifetime = StartLifetime.Pick(random),
                StartSize = StartSize.Pick(random) * scale,
                StartColor = StartColor,
            };
        }
    }

    /// <summary>Current size and colour of a particle.</summary>
    public (float Size, Color Color) Appearance(in Particle particle)
    {
        var t = particle.NormalizedAge;
        return (particle.StartSize * (1f + (EndSizeMultiplier - 1f) * t), Color.Lerp(particle.StartColor, EndColor, t));
    }

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds (the frame hook calls this).</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }

        if (_playing && (Looping || Time < Duration))
        {
            Emission(deltaTime);
        }

        var fall = new Vector3(0f, -Gravity * GravityModifier * deltaTime, 0f);
        var i = 0;
        while (i < ParticleCount)
        {
            ref var p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--ParticleCount];
                continue;
            }

            p.Velocity += fall;
            p.Position += p.Velocity * deltaTime;
            i++;
        }

        if (_playing && !Looping && Time >= Duration && ParticleCount == 0)
        {
            _playing = false;
        }
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake)
        {
            _playing = true;
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Of(GameObject.Scene).Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(GameObject.Scene).Remove(this);

    protected internal override void Update() => Simulate(Engine.Time.DeltaTime);

    private void Emission(float deltaTime)
    {
        var emitTime = deltaTime;
        Time += deltaTime;
        if (Time >= Duration)
        {
            if (Looping)
            {
                Time %= Math.Max(Duration, 1e-6f);
            }
            else
            {
                emitTime -= Time - Duration;
                Time = Duration;
            }
        }

        _emitDebt += EmissionRate * Math.Max(emitTime, 0f);
        var whole = (int)_emitDebt;
        if (whole > 0)
        {
            _emitDebt -= whole;
            Emit(whole);
        }
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }

        // One list for the thread: every hit restarts and plays a burst, and a new array each time
        // was garbage. The actions only set fields, so nothing re-enters while it is in use.
        var systems = _children ??= new List<ParticleSystem>();
        systems.Clear();
        GameObject.GetComponentsInChildren(systems, includeInactive: true);
        foreach (var system in systems)
        {
            action(system);
        }

        systems.Clear();
    }
}
