using System.Numerics;

namespace Engine;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

public enum ParticleShapeType
{
    /// <summary>From the centre in random directions.</summary>
    Point,
    /// <summary>From inside a sphere, outwards.</summary>
    Sphere,
    /// <summary>From a disc on the local XY plane along +Z, spreading by the cone angle.</summary>
    Cone,
    /// <summary>From inside a box, along +Z.</summary>
    Box,
}

public enum ParticleStopBehavior
{
    /// <summary>No new particles; live ones finish their lives.</summary>
    StopEmitting,
    StopEmittingAndClear,
}

/// <summary>A number of particles emitted at once at a time of each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Emits and moves particles each frame (scaled time, or unscaled when set): start values, shape,
/// emission rate and bursts, gravity, external force fields, colour and size over lifetime.
/// Randomness comes from <see cref="RandomSeed"/>, so a run repeats exactly. Steady-state
/// updates allocate nothing: the particle buffer is sized for the most particles the settings can
/// keep alive at once (capped by <see cref="MainModule.MaxParticles"/>) when a level copies the
/// system or it first plays, and only grows if the settings change to need more.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Downward acceleration scaled by the gravity modifier, in units per second squared.</summary>
    public const float GRAVITY = 9.81f;

    static readonly List<ParticleSystem> enabledSystems = new();

    Particle[] particles = Array.Empty<Particle>();
    Random random = new(0);
    int randomSeed;
    int count;
    bool playing;
    bool paused;
    bool emitting;
    float cycleTime;
    float emissionDebt;

    public sealed class MainModule
    {
        int maxParticles = 1000;

        /// <summary>Length of one emission cycle in seconds.</summary>
        public float Duration { get; set; } = 5f;

        public bool Looping { get; set; } = true;

        public FloatRange StartLifetime { get; set; } = 5f;

        public FloatRange StartSpeed { get; set; } = 5f;

        public FloatRange StartSize { get; set; } = 1f;

        public Color StartColor { get; set; } = Color.White;

        public float GravityModifier { get; set; }

        public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

        /// <summary>Starts playing when the object is enabled.</summary>
        public bool PlayOnAwake { get; set; } = true;

        /// <summary>Simulates on real time, unaffected by the time scale.</summary>
        public bool UseUnscaledTime { get; set; }

        public int MaxParticles
        {
            get => maxParticles;
            set => maxParticles = Math.Max(0, value);
        }

        internal MainModule Copy() => (MainModule)MemberwiseClone();
    }

    public sealed class EmissionModule
    {
        readonly List<ParticleBurst> bursts = new();

        public bool Enabled { get; set; } = true;

        /// <summary>Particles per second while playing.</summary>
        public float RateOverTime { get; set; } = 10f;

        public IReadOnlyList<ParticleBurst> Bursts => bursts;

        public void AddBurst(ParticleBurst burst) => bursts.Add(burst);

        public void ClearBursts() => bursts.Clear();

        internal EmissionModule Copy()
        {
            var copy = new EmissionModule { Enabled = Enabled, RateOverTime = RateOverTime };
            copy.bursts.AddRange(bursts);
            return copy;
        }
    }

    public sealed class ShapeModule
    {
        public bool Enabled { get; set; } = true;

        public ParticleShapeType ShapeType { get; set; } = ParticleShapeType.Cone;

        public float Radius { get; set; } = 1f;

        /// <summary>Half-angle of the cone in degrees.</summary>
        public float Angle { get; set; } = 25f;

        public Vector3 BoxSize { get; set; } = Vector3.One;

        internal ShapeModule Copy() => (ShapeModule)MemberwiseClone();
    }

    public sealed class ColorOverLifetimeModule
    {
        public bool Enabled { get; set; }

        public ColorGradient Color { get; set; } = ColorGradient.Linear(Engine.Color.White, Engine.Color.White);

        internal ColorOverLifetimeModule Copy() => (ColorOverLifetimeModule)MemberwiseClone();
    }

    public sealed class SizeOverLifetimeModule
    {
        public bool Enabled { get; set; }

        public ParticleCurve Size { get; set; } = ParticleCurve.Linear(1f, 1f);

        internal SizeOverLifetimeModule Copy() => (SizeOverLifetimeModule)MemberwiseClone();
    }

    /// <summary>The force fields that act on this system's particles.</summary>
    public sealed class ExternalForcesModule
    {
        readonly List<ParticleForceField> influences = new();

        public bool Enabled { get; set; } = true;

        public int InfluenceCount => influences.Count;

        public ParticleForceField GetInfluence(int index) => influences[index];

        public void AddInfluence(ParticleForceField field)
        {
            if (!influences.Contains(field))
            {
                influences.Add(field);
            }
        }

        public void RemoveInfluence(int index)
        {
            if ((uint)index < (uint)influences.Count)
            {
                influences.RemoveAt(index);
            }
        }

        public void RemoveInfluence(ParticleForceField field) => influences.Remove(field);

        public void RemoveAllInfluences() => influences.Clear();

        /// <summary>The same fields, except that those of the copied tree become their copies.</summary>
        internal ExternalForcesModule Copy(IReadOnlyDictionary<object, object> copies)
        {
            var copy = new ExternalForcesModule { Enabled = Enabled };
            foreach (var field in influences)
            {
                copy.influences.Add(copies.TryGetValue(field, out var mapped) ? (ParticleForceField)mapped : field);
            }
            return copy;
        }
    }

    public MainModule Main { get; private set; } = new();

    public EmissionModule Emission { get; private set; } = new();

    public ShapeModule Shape { get; private set; } = new();

    public ColorOverLifetimeModule ColorOverLifetime { get; private set; } = new();

    public SizeOverLifetimeModule SizeOverLifetime { get; private set; } = new();

    public ExternalForcesModule ExternalForces { get; private set; } = new();

    /// <summary>The look of the particles for the backend (texture, colour); null draws plain squares.</summary>
    public Material? Material { get; set; }

    /// <summary>Seed of the system's random draws; setting it restarts the sequence.</summary>
    public int RandomSeed
    {
        get => randomSeed;
        set { randomSeed = value; random = new Random(value); }
    }

    /// <summary>Playing from <see cref="Play"/> until stopped, or until a finished cycle's particles are gone.</summary>
    public bool IsPlaying => playing && !paused;

    public bool IsPaused => paused;

    public bool IsEmitting => playing && emitting && !paused;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => cycleTime;

    /// <summary>The live particles as stored, for the backend (positions in simulation space).</summary>
    public ReadOnlySpan<Particle> LiveParticles => particles.AsSpan(0, count);

    /// <summary>Whether particles live or the system still emits.</summary>
    public bool IsAlive() => count > 0 || IsEmitting;

    public void Play()
    {
        Reserve();
        if (paused)
        {
            paused = false;
            return;
        }
        if (!playing || !emitting)
        {
            cycleTime = 0f;
            emissionDebt = 0f;
        }
        playing = true;
        emitting = true;
    }

    public void Pause() => paused = true;

    public void Stop(ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        playing = false;
        emitting = false;
        paused = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear)
        {
            Clear();
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits particles now, whether playing or not (up to the maximum).</summary>
    public void Emit(int particleCount)
    {
        EnsureCapacity(count + particleCount);
        var limit = Math.Min(particles.Length, Main.MaxParticles);
        for (var i = 0; i < particleCount && count < limit; i++)
        {
            particles[count++] = NewParticle();
        }
    }

    /// <summary>Copies up to the buffer's length of live particles into it; returns how many.</summary>
    public int GetParticles(Particle[] buffer)
    {
        var copied = Math.Min(buffer.Length, count);
        Array.Copy(particles, buffer, copied);
        return copied;
    }

    /// <summary>Replaces the live particles by the first <paramref name="size"/> of the buffer.</summary>
    public void SetParticles(Particle[] buffer, int size)
    {
        EnsureCapacity(size);
        count = Math.Clamp(Math.Min(size, buffer.Length), 0, Math.Min(particles.Length, Main.MaxParticles));
        Array.Copy(buffer, particles, count);
    }

    /// <summary>Advances the system by a time step outside the frame loop (tools and previews).</summary>
    public void Simulate(float deltaTime) => Step(deltaTime);

    /// <summary>
    /// A copy takes its own settings (gradients and curves stay shared), starts without particles
    /// (the original's live ones are not the copy's to show) and restarts the seed's sequence.
    /// </summary>
    internal override void OnCopied(IReadOnlyDictionary<object, object> copies)
    {
        particles = Array.Empty<Particle>();
        count = 0;
        Main = Main.Copy();
        Emission = Emission.Copy();
        Shape = Shape.Copy();
        ColorOverLifetime = ColorOverLifetime.Copy();
        SizeOverLifetime = SizeOverLifetime.Copy();
        ExternalForces = ExternalForces.Copy(copies);
        random = new Random(randomSeed);
        // Copies are made while a level loads: the buffer is made then, not at the first burst.
        Reserve();
    }

    /// <summary>Enabled particle systems in the order they were enabled, for the backend.</summary>
    public static IReadOnlyList<ParticleSystem> AllParticleSystems => enabledSystems;

    protected internal override void OnEnable()
    {
        enabledSystems.Add(this);
        if (Main.PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => enabledSystems.Remove(this);

    internal static void ResetRegistry() => enabledSystems.Clear();

    protected internal override void Update() =>
        Step(Main.UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime);

    void Step(float deltaTime)
    {
        if (paused || deltaTime <= 0f)
        {
            return;
        }
        if (playing && emitting)
        {
            Advance(deltaTime);
        }
        Move(deltaTime);
        if (playing && !emitting && count == 0)
        {
            playing = false;
        }
    }

    void Advance(float deltaTime)
    {
        var duration = MathF.Max(Main.Duration, 0.001f);
        var previous = cycleTime;
        cycleTime += deltaTime;
        if (Emission.Enabled)
        {
            var emitTime = Main.Looping ? deltaTime : MathF.Min(deltaTime, duration - previous);
            emissionDebt += Emission.RateOverTime * emitTime;
            var due = (int)emissionDebt;
            emissionDebt -= due;
            Emit(due);
        }
        while (cycleTime >= duration)
        {
            FireBursts(previous, duration, includeEnd: !Main.Looping);
            if (!Main.Looping)
            {
                cycleTime = duration;
                emitting = false;
                return;
            }
            cycleTime -= duration;
            previous = 0f;
        }
        FireBursts(previous, cycleTime, includeEnd: false);
    }

    void FireBursts(float from, float to, bool includeEnd)
    {
        if (!Emission.Enabled)
        {
            return;
        }
        var bursts = Emission.Bursts;
        for (var i = 0; i < bursts.Count; i++)
        {
            var time = bursts[i].Time;
            if (time >= from && (time < to || (includeEnd && time <= to)))
            {
                Emit(bursts[i].Count);
            }
        }
    }

    void Move(float deltaTime)
    {
        if (count == 0)
        {
            return;
        }
        var local = Main.SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var rotation = local ? Transform.Rotation : Quaternion.Identity;
        var inverseRotation = Quaternion.Inverse(rotation);
        var gravity = new Vector3(0f, -GRAVITY * Main.GravityModifier, 0f);
        var localGravity = local ? Vector3.Transform(gravity, inverseRotation) : gravity;
        var forces = ExternalForces.Enabled ? ExternalForces.InfluenceCount : 0;
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.RemainingLifetime -= deltaTime;
            if (p.RemainingLifetime <= 0f)
            {
                particles[i] = particles[--count];
                continue;
            }
            var acceleration = localGravity;
            if (forces > 0)
            {
                var worldPosition = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                var worldVelocity = local ? Vector3.Transform(p.Velocity, rotation) : p.Velocity;
                var pull = Vector3.Zero;
                for (var f = 0; f < forces; f++)
                {
                    var field = ExternalForces.GetInfluence(f);
                    if (field.IsActiveAndEnabled)
                    {
                        pull += field.Acceleration(worldPosition, worldVelocity);
                    }
                }
                acceleration += local ? Vector3.Transform(pull, inverseRotation) : pull;
            }
            p.Velocity += acceleration * deltaTime;
            p.Position += p.Velocity * deltaTime;
            ApplyLifetimeStyle(ref p);
            i++;
        }
    }

    void ApplyLifetimeStyle(ref Particle p)
    {
        var age = p.NormalizedAge;
        p.Color = ColorOverLifetime.Enabled ? p.StartColor * ColorOverLifetime.Color.Evaluate(age) : p.StartColor;
        p.Size = SizeOverLifetime.Enabled ? p.StartSize * SizeOverLifetime.Size.Evaluate(age) : p.StartSize;
    }

    Particle NewParticle()
    {
        var (position, direction) = SampleShape();
        var velocity = direction * Main.StartSpeed.Pick(random);
        if (Main.SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            velocity = Vector3.Transform(velocity, Transform.Rotation);
        }
        var lifetime = MathF.Max(Main.StartLifetime.Pick(random), 0.0001f);
        var particle = new Particle
        {
            Position = position,
            Velocity = velocity,
            StartColor = Main.StartColor,
            StartSize = Main.StartSize.Pick(random),
            StartLifetime = lifetime,
            RemainingLifetime = lifetime,
        };
        ApplyLifetimeStyle(ref particle);
        return particle;
    }

    (Vector3 Position, Vector3 Direction) SampleShape()
    {
        if (!Shape.Enabled)
        {
            return (Vector3.Zero, Vector3.UnitZ);
        }
        switch (Shape.ShapeType)
        {
            case ParticleShapeType.Sphere:
            {
                var direction = RandomDirection();
                var distance = Shape.Radius * MathF.Cbrt(NextFloat());
                return (direction * distance, direction);
            }
            case ParticleShapeType.Cone:
            {
                var disc = RandomInDisc();
                var spread = MathF.Tan(Math.Clamp(Shape.Angle, 0f, 89.9f) * MathF.PI / 180f);
                var position = new Vector3(disc * Shape.Radius, 0f);
                return (position, Vector3.Normalize(new Vector3(disc * spread, 1f)));
            }
            case ParticleShapeType.Box:
            {
                var size = Shape.BoxSize;
                var position = new Vector3((NextFloat() - 0.5f) * size.X, (NextFloat() - 0.5f) * size.Y, (NextFloat() - 0.5f) * size.Z);
                return (position, Vector3.UnitZ);
            }
            default:
                return (Vector3.Zero, RandomDirection());
        }
    }

    Vector3 RandomDirection()
    {
        var z = NextFloat() * 2f - 1f;
        var angle = NextFloat() * 2f * MathF.PI;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    Vector2 RandomInDisc()
    {
        var r = MathF.Sqrt(NextFloat());
        var angle = NextFloat() * 2f * MathF.PI;
        return new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle));
    }

    float NextFloat() => (float)random.NextDouble();

    /// <summary>Sizes the buffer for the most particles alive at once: the bursts of every cycle a particle outlives, plus the rate over a lifetime.</summary>
    void Reserve()
    {
        var lifetime = MathF.Max(Main.StartLifetime.Max, Main.StartLifetime.Min);
        var duration = MathF.Max(Main.Duration, 0.001f);
        var cycles = Main.Looping ? Math.Min((int)MathF.Ceiling(lifetime / duration) + 1, Main.MaxParticles) : 1;
        var bursts = 0L;
        var list = Emission.Bursts;
        for (var i = 0; i < list.Count; i++)
        {
            bursts += Math.Max(list[i].Count, 0);
        }
        var peak = bursts * cycles + (long)MathF.Ceiling(MathF.Max(Emission.RateOverTime, 0f) * lifetime) + 1;
        EnsureCapacity((int)Math.Min(peak, int.MaxValue));
    }

    /// <summary>Grows the buffer to hold <paramref name="needed"/> particles (doubling, never past the maximum).</summary>
    void EnsureCapacity(int needed)
    {
        var wanted = Math.Min(needed, Main.MaxParticles);
        if (particles.Length < wanted)
        {
            Array.Resize(ref particles, Math.Min(Math.Max(wanted, particles.Length * 2), Main.MaxParticles));
        }
    }
}
