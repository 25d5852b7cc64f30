using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay.Levels.Models;

/// <summary>The particle bursts of hits and upgrades, and the skid marks under a car.</summary>
public static class EffectModels
{
    static Mesh? skidMark;

    /// <summary>Red and orange bits bursting out of a car that loses people.</summary>
    public static ParticleSystem HitParticles(Transform parent, float height) =>
        Burst("HitParticles", parent, height, 36, new Color(1f, 0.3f, 0.2f), new Color(1f, 0.75f, 0.2f, 0f), 7f, 1f);

    /// <summary>Gold and white confetti thrown up when a car upgrades.</summary>
    public static ParticleSystem EvolutionParticles(Transform parent, float height) =>
        Burst("EvolutionParticles", parent, height, 60, new Color(1f, 0.9f, 0.25f), new Color(1f, 1f, 1f, 0f), 9f, 0.6f);

    /// <summary>Sparkles of a collected gem.</summary>
    public static ParticleSystem GemSparkles(Transform parent) =>
        Burst("CollectEffect", parent, 0f, 20, Palette.Gem, new Color(1f, 1f, 1f, 0f), 4f, 0.2f);

    /// <summary>
    /// A template of white drops thrown up out of water; its effect waits to be played (the
    /// particle system sits on a child turned so that its cone opens upwards).
    /// </summary>
    public static GameObject Splash()
    {
        var splash = GameObject.CreateTemplate("Splash");
        var drops = Burst("Drops", splash.Transform, 0.1f, 36, Palette.Splash, Palette.Splash, 6f, 1.4f);
        // Drops stay solid white until they fall back: a fade would tint them with the water under them.
        drops.ColorOverLifetime.Enabled = false;
        drops.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        drops.Shape.ShapeType = ParticleShapeType.Cone;
        drops.Shape.Angle = 30f;
        drops.Shape.Radius = 0.4f;
        return splash;
    }

    /// <summary>A dark tyre trail behind a rear wheel.</summary>
    public static Mesh SkidMark => skidMark ??= new ModelMesh()
        .Box(new Vector3(0f, 0.03f, -1.5f), new Vector3(0.35f, 0.02f, 3f), Palette.SkidMark)
        .Build("SkidMark");

    static ParticleSystem Burst(string name, Transform parent, float height, int count, Color start, Color end, float speed, float gravity)
    {
        var gameObject = new GameObject(name, parent);
        gameObject.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var particles = gameObject.AddComponent<ParticleSystem>();
        particles.Main.Looping = false;
        particles.Main.PlayOnAwake = false;
        particles.Main.Duration = 1f;
        particles.Main.StartLifetime = new FloatRange(0.5f, 0.9f);
        particles.Main.StartSpeed = new FloatRange(speed * 0.5f, speed);
        particles.Main.StartSize = new FloatRange(0.2f, 0.4f);
        particles.Main.StartColor = start;
        particles.Main.GravityModifier = gravity;
        particles.Main.SimulationSpace = ParticleSimulationSpace.World;
        particles.Emission.RateOverTime = 0f;
        particles.Emission.AddBurst(new ParticleBurst(0f, count));
        particles.Shape.ShapeType = ParticleShapeType.Sphere;
        particles.Shape.Radius = 0.8f;
        particles.ColorOverLifetime.Enabled = true;
        particles.ColorOverLifetime.Color = ColorGradient.Linear(start, end);
        return particles;
    }
}
