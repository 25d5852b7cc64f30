/*
 * Tests particle emission, lifetime, forces and copying by stepping World in frames of 0.02 s.
 * MakeSystem builds a quiet system that emits nothing by itself, and each test switches on only
 * the feature it examines, then calls Emit or Play and advances time with Run. Results are read
 * from the particle count, the live particles and IsPlaying. The copy tests call
 * GameObject.Instantiate to check that settings are separate and that a warmed-up copy plays
 * without allocating.
 */
using System.Numerics;

namespace Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    const float FRAME = 0.02f;

    public ParticleSystemTests()
    {
        World.Reset();
        World.CreateLoadedScene("Test");
    }

    public void Dispose() => World.Reset();

    /// <summary>
    /// The object stays inactive until setup has run, so the system wakes with its final settings.
    /// Setup comes after the defaults and may override them. With no rate and no speed, particles
    /// come only from what the test asks for and stay where they start.
    /// </summary>
    static ParticleSystem MakeSystem(Action<ParticleSystem>? setup = null)
    {
        var gameObject = new GameObject("Particles");
        gameObject.SetActive(false);
        var system = gameObject.AddComponent<ParticleSystem>();
        system.Main.PlayOnAwake = false;
        system.Main.StartLifetime = 1f;
        system.Main.StartSpeed = 0f;
        system.Main.SimulationSpace = ParticleSimulationSpace.World;
        system.Emission.RateOverTime = 0f;
        setup?.Invoke(system);
        gameObject.SetActive(true);
        return system;
    }

    static void Run(float seconds)
    {
        // Adding 0.02 repeatedly gathers rounding error. The small margin keeps a sum just below
        // the target from causing an extra frame, so 0.5 s is 25 frames.
        for (var t = 0f; t < seconds - 1e-4f; t += FRAME)
        {
            World.Step(FRAME);
        }
    }

    [Fact]
    public void EmittedParticlesLiveTheirLifetimeAndNoMore()
    {
        var system = MakeSystem(s => s.Main.MaxParticles = 5);

        // Only 5 of the 8 fit under MaxParticles. They are alive at 0.9 s and gone by 1.1 s, past
        // their lifetime of 1 s, and an emptied system stops playing.
        system.Emit(8);
        Assert.Equal(5, system.ParticleCount);
        Run(0.9f);
        Assert.Equal(5, system.ParticleCount);
        Run(0.2f);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void ColourAndSizeFollowTheLifetime()
    {
        var system = MakeSystem(s =>
        {
            s.ColorOverLifetime.Enabled = true;
            s.ColorOverLifetime.Color = ColorGradient.Linear(Color.White, Color.White.WithAlpha(0f));
            s.SizeOverLifetime.Enabled = true;
            s.SizeOverLifetime.Size = ParticleCurve.Linear(1f, 0f);
            s.Main.StartSize = 2f;
        });

        system.Emit(1);
        Run(0.5f);

        var particle = system.LiveParticles[0];
        // Halfway through a life of 1 s the alpha has fallen from 1 to 0.5. The size curve also
        // gives 0.5, which multiplies the start size of 2 to 1.
        Assert.Equal(0.5f, particle.Color.A, 2);
        Assert.Equal(1f, particle.Size, 2);
    }

    [Fact]
    public void ANonLoopingSystemFiresItsBurstsOnceAndStopsWhenEmpty()
    {
        var system = MakeSystem(s =>
        {
            s.Main.Duration = 0.5f;
            s.Main.Looping = false;
            s.Main.StartLifetime = 0.3f;
            s.Emission.AddBurst(new ParticleBurst(0f, 10));
            s.Emission.AddBurst(new ParticleBurst(0.5f, 4));
        });

        system.Play();
        World.Step(FRAME);
        Assert.Equal(10, system.ParticleCount);
        // Now at 0.52 s: the first 10 died at about 0.3 s, and the burst placed exactly at the end
        // of the duration has still fired. The system counts as playing while those 4 live, until
        // about 0.8 s.
        Run(0.5f);
        Assert.Equal(4, system.ParticleCount);
        Assert.True(system.IsPlaying);
        Run(0.4f);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Theory]
    [InlineData(false, 36, 0f)]
    [InlineData(true, 36, 0f)]
    [InlineData(true, 20, 50f)]
    public void A_copy_of_a_system_plays_its_bursts_without_allocating_and_holds_only_what_can_live(bool looping, int burst, float rate)
    {
        var template = GameObject.CreateTemplate("Effect");
        var original = template.AddComponent<ParticleSystem>();
        original.Main.PlayOnAwake = false;
        original.Main.Duration = 0.5f;
        original.Main.Looping = looping;
        // The longest life, 0.8 s, exceeds the duration of 0.5 s, so in a looping system particles
        // of one burst can overlap the next and need room together.
        original.Main.StartLifetime = new FloatRange(0.2f, 0.8f);
        original.Emission.RateOverTime = rate;
        original.Emission.AddBurst(new ParticleBurst(0f, burst));
        var system = GameObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        // Lets the copy wake and the frame loop warm up before allocations are counted. It does
        // not play yet, as PlayOnAwake is off.
        Run(0.1f);

        var peak = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        system.Play();
        // 150 frames are 3 s, or six rounds of the 0.5 s duration when looping.
        for (var i = 0; i < 150; i++)
        {
            World.Step(FRAME);
            peak = Math.Max(peak, system.ParticleCount);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against avoiding allocation by dropping particles: even the shortest life, 0.2 s,
        // outlasts the first frame, so a full burst must be visible at once.
        Assert.True(peak >= burst, $"{peak} particles at most");
    }

    [Fact]
    public void RateOverTimeEmitsAtTheRateAndStopEndsIt()
    {
        var system = MakeSystem(s => s.Emission.RateOverTime = 50f);

        system.Play();
        Run(0.5f);
        // 50 per second for 0.5 s gives 25, and none has died yet at a lifetime of 1 s. One either
        // way allows for rounding at the edges.
        Assert.InRange(system.ParticleCount, 24, 26);

        system.Stop(ParticleStopBehavior.StopEmittingAndClear);
        Run(0.2f);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void AForceFieldPullsParticlesToItsCentre()
    {
        var field = new GameObject("Field").AddComponent<ParticleForceField>();
        field.Transform.Position = new Vector3(0f, 10f, 0f);
        field.Radius = 20f;
        field.Gravity = 40f;
        var system = MakeSystem(s =>
        {
            s.Main.StartLifetime = 5f;
            // With no shape and no speed the particle starts at rest at the origin, straight below
            // the field's centre and within its radius of 20. The pull is then purely upwards, so
            // X must stay at zero.
            s.Shape.Enabled = false;
            s.ExternalForces.AddInfluence(field);
        });

        system.Emit(1);
        Run(0.5f);

        var particle = system.LiveParticles[0];
        Assert.True(particle.Position.Y > 3f, $"pulled up to {particle.Position}");
        Assert.True(MathF.Abs(particle.Position.X) < 1e-4f);
    }

    [Fact]
    public void ParticlesWrittenBackWithNoLifeAreRemovedAndTheSeedRepeats()
    {
        var system = MakeSystem(s =>
        {
            s.RandomSeed = 7;
            s.Main.StartSpeed = new FloatRange(1f, 5f);
            s.Shape.ShapeType = ParticleShapeType.Sphere;
        });
        // Same seed and same settings as the first system. Comparing the third particle shows that
        // the whole sequence of random draws agrees, not just its start.
        var twin = MakeSystem(s =>
        {
            s.RandomSeed = 7;
            s.Main.StartSpeed = new FloatRange(1f, 5f);
            s.Shape.ShapeType = ParticleShapeType.Sphere;
        });
        system.Emit(3);
        twin.Emit(3);
        Assert.Equal(system.LiveParticles[2].Velocity, twin.LiveParticles[2].Velocity);

        var buffer = new Particle[10];
        // The buffer has 10 slots but only the first 3 are filled, so the count has to go back
        // with it. The change to the second particle reaches the system only through SetParticles,
        // and the next step removes it.
        var count = system.GetParticles(buffer);
        buffer[1].RemainingLifetime = 0f;
        system.SetParticles(buffer, count);
        World.Step(FRAME);

        Assert.Equal(2, system.ParticleCount);
    }

    [Fact]
    public void ACopyOwnsItsSettingsStartsEmptyAndIsPulledByTheCopyOfAFieldInsideItsTree()
    {
        var outside = new GameObject("Outside").AddComponent<ParticleForceField>();
        var original = MakeSystem(s =>
        {
            // Influence 0 lies inside the copied tree and influence 1 outside it, so the first
            // must be redirected to the copy's own Field and the second kept.
            s.ExternalForces.AddInfluence(new GameObject("Field", s.Transform).AddComponent<ParticleForceField>());
            s.ExternalForces.AddInfluence(outside);
            s.Emission.AddBurst(new ParticleBurst(0f, 3));
        });

        original.Emit(2);
        var copy = GameObject.Instantiate(original);
        Assert.Equal(0, copy.ParticleCount);
        copy.Main.MaxParticles = 1;
        copy.Emission.ClearBursts();
        copy.ExternalForces.RemoveInfluence(1);

        // Each edit above touched a different setting of the copy. The original still has its
        // limit of 1000, one burst and two influences.
        Assert.Equal((1000, 1, 2), (original.Main.MaxParticles, original.Emission.Bursts.Count, original.ExternalForces.InfluenceCount));
        Assert.Same(copy.Transform.Find("Field")!.GameObject.GetComponent<ParticleForceField>(), copy.ExternalForces.GetInfluence(0));
        // A second copy is needed here because the first one has already dropped its influence 1.
        Assert.Same(outside, GameObject.Instantiate(original).ExternalForces.GetInfluence(1));
    }
}
