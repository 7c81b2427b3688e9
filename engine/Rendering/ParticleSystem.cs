namespace Engine;

public enum ParticleShape { Point, Sphere, Hemisphere, Cone }

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
    public float Spin;

    /// <summary>0 at birth .. 1 at death.</summary>
    public readonly float Progress => Lifetime <= 0f ? 1f : Age / Lifetime;
}

/// <summary>
/// A particle effect: bursts (<see cref="BurstCount"/> particles at <see cref="Play"/>), steady
/// emission over time (<see cref="EmissionRate"/>) and trails behind a moving object
/// (<see cref="RateOverDistance"/>). Particles live in world space, fly from the emitter's shape,
/// fall with <see cref="GravityModifier"/>, shrink from <see cref="StartSize"/> to
/// <see cref="EndSize"/> and fade from <see cref="StartColor"/> to <see cref="EndColor"/>.
/// They are simulated in the render step, so headless runs see the same particles as the window.
/// </summary>
public class ParticleSystem : Behaviour, IRegistered
{
    Particle[] particles = [];
    int count;
    bool emitting;
    float elapsed;
    float rateCarry;
    float distanceCarry;
    Vector3 lastPosition;
    bool hasLastPosition;
    bool commanded;
    uint rng;
    int seed = 12345;

    int IRegistered.RegistrySlot { get; set; } = -1;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>
    /// Picture of each particle, from the host's sprite library ("glow", "circle", "square" for
    /// confetti, "star" ...); null picks a soft dot for small particles and a disc for large ones.
    /// </summary>
    public string? Sprite { get; set; }

    /// <summary>Colour at the end of a particle's life; null keeps the start colour and fades it out.</summary>
    public Color? EndColor { get; set; }

    /// <summary>When set, each particle takes one of these colours at random instead of <see cref="StartColor"/> (confetti).</summary>
    public Color[]? Palette { get; set; }

    public float StartLifetime { get; set; } = 1f;
    public float LifetimeVariation { get; set; } = 0.2f;
    public float StartSpeed { get; set; } = 3f;
    public float SpeedVariation { get; set; } = 0.3f;
    public float StartSize { get; set; } = 0.25f;
    public float EndSize { get; set; }
    public float SizeVariation { get; set; } = 0.2f;

    /// <summary>Multiples of the world's gravity pulling the particles down.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Share of speed lost per second.</summary>
    public float Drag { get; set; }

    public ParticleShape EmitShape { get; set; } = ParticleShape.Sphere;
    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Half-angle of the cone in degrees (cone shape), around the object's up.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int BurstCount { get; set; }

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; }

    /// <summary>Particles per world unit the emitter moves while playing.</summary>
    public float RateOverDistance { get; set; }

    /// <summary>Seconds of emission per play; with <see cref="Looping"/> it starts over.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>Simulate on unscaled time (effects that must run while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    public int MaxParticles { get; set; } = 400;

    /// <summary>Seeds this effect's own random sequence (it never touches the game's random).</summary>
    public int Seed
    {
        get => seed;
        set { seed = value; rng = 0; }
    }

    /// <summary>Emitting now (from Play until Stop, or the end of a non-looping duration).</summary>
    public bool IsPlaying => emitting;

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => emitting || count > 0;

    public int ParticleCount => count;

    /// <summary>The live particles; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>
    /// With <see cref="PlayOnAwake"/> the effect starts with its first frame, so settings made
    /// right after adding the component count; an earlier Play or Stop call wins.
    /// </summary>
    protected internal override void Start()
    {
        if (PlayOnAwake && !commanded) Play();
    }

    // Only systems with something to simulate sit in the world's list: they join when played or
    // emitting while enabled, and leave in the step that finds nothing alive.
    protected internal override void OnEnable()
    {
        if (IsAlive) Join();
    }

    protected internal override void OnDisable() => RenderWorld.Of(GameObject.World).Particles.Remove(this);

    void Join()
    {
        if (EnabledInWorld && !IsDestroyed) RenderWorld.Of(GameObject.World).Particles.Add(this);
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> live particles now (at most <see cref="MaxParticles"/>),
    /// so that the effect's first bursts allocate nothing.
    /// </summary>
    public void Reserve(int count)
    {
        var n = Math.Min(Math.Max(0, MaxParticles), count);
        if (particles.Length < n) Array.Resize(ref particles, n);
    }

    /// <summary>Starts emission from the beginning, firing the burst.</summary>
    public void Play()
    {
        commanded = true;
        emitting = true;
        elapsed = 0f;
        rateCarry = 0f;
        distanceCarry = 0f;
        hasLastPosition = false;
        if (BurstCount > 0) Emit(BurstCount);
        Join();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        commanded = true;
        emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Back to a new system's state, its settings and room kept: nothing alive, not emitting, never played, its random sequence from the start.</summary>
    public void ResetState()
    {
        count = 0;
        emitting = false;
        elapsed = 0f;
        rateCarry = 0f;
        distanceCarry = 0f;
        lastPosition = default;
        hasLastPosition = false;
        commanded = false;
        rng = 0;
    }

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        if (IsDestroyed) return;
        EmitAt(Transform.Position, n);
    }

    /// <summary>
    /// Emits <paramref name="n"/> particles from <paramref name="position"/> (world space) instead
    /// of the emitter's own place, with its rotation: one emitter can serve many spots, such as
    /// every bubble of a board.
    /// </summary>
    public void EmitAt(Vector3 position, int n)
    {
        if (IsDestroyed || n <= 0) return;
        var rot = Transform.Rotation;
        for (var i = 0; i < n; i++) Spawn(position, rot);
        Join();
    }

    void Spawn(Vector3 origin, Quaternion rot)
    {
        var cap = Math.Max(0, MaxParticles);
        if (count >= cap) return;
        if (particles.Length <= count) Array.Resize(ref particles, Math.Min(cap, Math.Max(Math.Min(16, cap), particles.Length * 2)));
        Vector3 dir, offset;
        switch (EmitShape)
        {
            case ParticleShape.Point:
                dir = RandomUnit();
                offset = Vector3.Zero;
                break;
            case ParticleShape.Hemisphere:
                dir = RandomUnit();
                dir.Y = MathF.Abs(dir.Y);
                offset = dir * ShapeRadius * Next01();
                break;
            case ParticleShape.Cone:
                {
                    var spread = MathF.Tan(Mathf.Clamp(ConeAngle, 0f, 89f) * Mathf.Deg2Rad);
                    var a = Next01() * MathF.Tau;
                    var r = MathF.Sqrt(Next01()) * spread;
                    dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * r, 1f, MathF.Sin(a) * r));
                    offset = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * ShapeRadius * Next01();
                    break;
                }
            default:
                dir = RandomUnit();
                offset = dir * ShapeRadius * Next01();
                break;
        }
        dir = Vector3.Transform(dir, rot);
        offset = Vector3.Transform(offset, rot);
        ref var p = ref particles[count++];
        p.Position = origin + offset;
        p.Velocity = dir * StartSpeed * Vary(SpeedVariation);
        p.Age = 0f;
        p.Lifetime = Math.Max(0.01f, StartLifetime * Vary(LifetimeVariation));
        p.Size = StartSize * Vary(SizeVariation);
        p.Color = Palette is { Length: > 0 } pal ? pal[(int)(Next01() * pal.Length) % pal.Length] : StartColor;
        p.Spin = (Next01() - 0.5f) * 6f;
    }

    /// <summary>Size of a particle now, between its start size and <see cref="EndSize"/>.</summary>
    public float SizeOf(in Particle p)
    {
        var end = StartSize <= 0f ? 0f : EndSize * (p.Size / StartSize);
        return Mathf.LerpUnclamped(p.Size, end, p.Progress);
    }

    /// <summary>Colour of a particle now.</summary>
    public Color ColorOf(in Particle p)
    {
        var t = p.Progress;
        var end = EndColor ?? p.Color.WithAlpha(0f);
        return Color.Lerp(p.Color, end, t * t);
    }

    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (emitting)
        {
            var origin = Transform.Position;
            var rot = Transform.Rotation;
            var step = dt;
            if (!Looping && elapsed + step > Duration) step = Math.Max(0f, Duration - elapsed);
            rateCarry += EmissionRate * step;
            while (rateCarry >= 1f) { Spawn(origin, rot); rateCarry -= 1f; }
            if (RateOverDistance > 0f)
            {
                if (hasLastPosition)
                {
                    distanceCarry += Vector3.Distance(origin, lastPosition) * RateOverDistance;
                    while (distanceCarry >= 1f) { Spawn(origin, rot); distanceCarry -= 1f; }
                }
                lastPosition = origin;
                hasLastPosition = true;
            }
            elapsed += dt;
            if (elapsed >= Duration)
            {
                if (Looping) elapsed -= Duration > 0f ? Duration * MathF.Floor(elapsed / Duration) : elapsed;
                else emitting = false;
            }
        }
        var gravity = new Vector3(0f, -9.81f, 0f) * GravityModifier * dt;
        var keep = Mathf.Clamp01(1f - Drag * dt);
        for (var i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    float Next01()
    {
        if (rng == 0) rng = (uint)(seed * 2654435761u) | 1u;
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) * (1f / 16777216f);
    }

    float Vary(float amount) => 1f + (Next01() * 2f - 1f) * amount;

    Vector3 RandomUnit()
    {
        var z = Next01() * 2f - 1f;
        var a = Next01() * MathF.Tau;
        var r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }
}
