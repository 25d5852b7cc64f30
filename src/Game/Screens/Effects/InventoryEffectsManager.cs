using System.Collections;
using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Events.UI;
using CrowdCruiser.Ui;
using Engine;
using EndEvent = CrowdCruiser.Events.Core.End;

namespace CrowdCruiser.Screens;

/// <summary>
/// The reward flourish: gems paid out spring from where they were paid and fly into the HUD's gem
/// counter, each raising <see cref="GemParticleAbsorbed"/> as it lands. Effects (a gem particle
/// system and the force field that pulls it) are pooled; the pool grows when more bursts overlap
/// than it has idle effects. Positions are in the canvas's world space, screen pixels; the motion
/// below is in canvas units and follows the canvas's scale.
/// </summary>
public sealed class InventoryEffectsManager : Component
{
    public const string GEM_PARTICLE_SYSTEMS = "GemParticleSystems";
    public const string GEM_FORCE_FIELDS = "GemForceFields";
    public const string KEY_PARTICLES = "KeyParticles";
    public const string KEY_FORCE_FIELD = "KeyForceField";

    public const int GEM_PARTICLE_SYSTEMS_POOL_SIZE = 3;
    public const int GEM_PARTICLE_BUFFER_SIZE = 300;
    public const int KEY_PARTICLE_BUFFER_SIZE = 10;
    public const int EMIT_STEP = 2;
    public const float EMIT_INTERVAL = 0.03f;
    public const float FIELD_WARM_UP = 0.5f;
    public const float BURST_MIN_LIFETIME = 2f;

    /// <summary>How close to the counter, or how far below its height, a particle lands; canvas units.</summary>
    public const float CATCH_RADIUS = 40f;

    /// <summary>The burst's speeds, and the counter's pull and its reach; canvas units.</summary>
    public const float BURST_SPEED_MIN = 400f;
    public const float BURST_SPEED_MAX = 800f;
    public const float PULL = 6000f;
    public const float PULL_RANGE = 4000f;

    public static InventoryEffectsManager? instance;

    readonly List<ParticleSystem> gemParticleSystems = new(GEM_PARTICLE_SYSTEMS_POOL_SIZE);
    readonly List<ParticleForceField> gemForceFields = new(GEM_PARTICLE_SYSTEMS_POOL_SIZE);
    readonly List<Particle[]> gemBuffers = new(GEM_PARTICLE_SYSTEMS_POOL_SIZE);
    readonly List<GemEffect> availableGemEffects = new(GEM_PARTICLE_SYSTEMS_POOL_SIZE);
    readonly List<GemEffect> busyGemEffects = new(GEM_PARTICLE_SYSTEMS_POOL_SIZE);
    readonly Particle[] keyBuffer = new Particle[KEY_PARTICLE_BUFFER_SIZE];

    Transform? gemParticleSystemsParent;
    Transform? gemForceFieldsParent;
    ParticleSystem? gemTemplate;
    ParticleForceField? gemForceFieldTemplate;
    ParticleSystem? keyEffect;
    ParticleForceField? keyForceField;
    Canvas? canvas;

    /// <summary>A gem particle system with the force field that is its only pull, and the burst emitting into it.</summary>
    sealed class GemEffect(ParticleSystem system, ParticleForceField field)
    {
        public ParticleSystem System { get; } = system;

        public ParticleForceField Field { get; } = field;

        public Routine? Emitter { get; set; }
    }

    /// <summary>Idle effects, in the order they will be taken.</summary>
    public int AvailableGemEffects => availableGemEffects.Count;

    /// <summary>Effects owned by a running burst.</summary>
    public int BusyGemEffects => busyGemEffects.Count;

    /// <summary>Live gem particles over every gem system.</summary>
    public int LiveGemParticles
    {
        get
        {
            var live = 0;
            foreach (var system in gemParticleSystems)
            {
                live += system.ParticleCount;
            }
            return live;
        }
    }

    /// <summary>
    /// The point of the canvas over a position of the game world, as the main camera sees it: the
    /// canvas covers the screen, so its world space is the screen's pixels (origin bottom-left).
    /// </summary>
    public static Vector3 WorldToUi(Vector3 worldPosition)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            Log.Error("No main camera to place the point of the world on the canvas");
            return Vector3.Zero;
        }
        var viewport = camera.WorldToViewportPoint(worldPosition);
        return new Vector3(viewport.X * Screen.Width, viewport.Y * Screen.Height, 0f);
    }

    protected override void Awake() => Singleton.SetInstance(this, ref instance);

    protected override void Start()
    {
        if (EventManager.instance is { IsDestroyed: false } events)
        {
            events.AddListener<EndEvent>(this, Clear);
            events.AddListener<AddGemParticlesWorld>(this, added => AddGems(added.position, added.particleCount));
        }
        canvas = GetComponentInParent<Canvas>();
        gemParticleSystemsParent = Transform.Find(GEM_PARTICLE_SYSTEMS);
        gemForceFieldsParent = Transform.Find(GEM_FORCE_FIELDS);
        gemTemplate = FirstChild<ParticleSystem>(gemParticleSystemsParent, GEM_PARTICLE_SYSTEMS);
        gemForceFieldTemplate = FirstChild<ParticleForceField>(gemForceFieldsParent, GEM_FORCE_FIELDS);
        if (gemTemplate != null && gemForceFieldTemplate != null)
        {
            SetUpGemEffects(gemTemplate, gemForceFieldTemplate);
        }
        keyEffect = Transform.Find(KEY_PARTICLES)?.GameObject.GetComponent<ParticleSystem>();
        keyForceField = Transform.Find(KEY_FORCE_FIELD)?.GameObject.GetComponent<ParticleForceField>();
        if (keyEffect == null || keyForceField == null)
        {
            Log.Error($"Inventory effects have no \"{KEY_PARTICLES}\" or no \"{KEY_FORCE_FIELD}\"", this);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Starts a burst of gem particles at a position of the canvas's world space.</summary>
    public void AddGems(Vector3 position, int particleCount)
    {
        var effect = GetNextAvailableGemEffect();
        if (effect == null)
        {
            return;
        }
        effect.Emitter = StartRoutine(EmitGems(effect, position, particleCount));
        StartRoutine(UpdateGemParticlesGravity(effect));
    }

    /// <summary>Ends every burst's emission and removes every live gem and key particle, so none lands later.</summary>
    public void Clear()
    {
        foreach (var effect in busyGemEffects)
        {
            StopRoutine(effect.Emitter);
        }
        foreach (var system in gemParticleSystems)
        {
            system.Clear();
        }
        keyEffect?.Clear();
    }

    protected override void Update()
    {
        var target = gemForceFieldsParent?.Position ?? Vector3.Zero;
        for (var i = 0; i < gemParticleSystems.Count; i++)
        {
            if (gemParticleSystems[i].GameObject.ActiveInHierarchy)
            {
                UpdateGemParticlesDeath(gemParticleSystems[i], gemBuffers[i], target);
            }
        }
        if (keyEffect != null && keyForceField != null)
        {
            Absorb(keyEffect, keyBuffer, keyForceField.Transform.Position);
        }
    }

    void SetUpGemEffects(ParticleSystem template, ParticleForceField fieldTemplate)
    {
        for (var i = 1; i < GEM_PARTICLE_SYSTEMS_POOL_SIZE; i++)
        {
            GameObject.Instantiate(template.GameObject, gemParticleSystemsParent);
            GameObject.Instantiate(fieldTemplate.GameObject, gemForceFieldsParent);
        }
        var systems = gemParticleSystemsParent!.Children;
        var fields = gemForceFieldsParent!.Children;
        for (var i = 0; i < systems.Count && i < fields.Count; i++)
        {
            var system = systems[i].GameObject.GetComponent<ParticleSystem>();
            var field = fields[i].GameObject.GetComponent<ParticleForceField>();
            if (system == null || field == null)
            {
                continue;
            }
            var effect = Pair(system, field);
            Deactivate(effect);
            availableGemEffects.Add(effect);
            Watch(system);
        }
    }

    GemEffect? GetNextAvailableGemEffect()
    {
        GemEffect effect;
        if (availableGemEffects.Count > 0)
        {
            effect = availableGemEffects[0];
            availableGemEffects.RemoveAt(0);
        }
        else if (gemTemplate != null && gemForceFieldTemplate != null)
        {
            var system = GameObject.Instantiate(gemTemplate, gemParticleSystemsParent);
            effect = Pair(system, GameObject.Instantiate(gemForceFieldTemplate, gemForceFieldsParent));
            Watch(system);
        }
        else
        {
            Log.Error("Inventory effects have no gem particle system to copy", this);
            return null;
        }
        ScaleToCanvas(effect);
        effect.System.GameObject.SetActive(true);
        effect.Field.GameObject.SetActive(true);
        busyGemEffects.Add(effect);
        return effect;
    }

    /// <summary>The burst leaves in pairs from where it was paid, 0.03 s of real time apart.</summary>
    IEnumerator EmitGems(GemEffect effect, Vector3 position, int particleCount)
    {
        var remaining = particleCount;
        while (remaining > 0)
        {
            RectTransform.Of(effect.System.GameObject).MoveTo(position);
            var count = Math.Min(EMIT_STEP, remaining);
            effect.System.Emit(count);
            remaining -= count;
            yield return new WaitRealSeconds(EMIT_INTERVAL);
        }
    }

    /// <summary>The effect stays the burst's for at least 2.5 s of real time, then until its last particle is gone.</summary>
    IEnumerator UpdateGemParticlesGravity(GemEffect effect)
    {
        yield return new WaitRealSeconds(FIELD_WARM_UP);
        yield return new WaitRealSeconds(BURST_MIN_LIFETIME);
        while (effect.System.ParticleCount > 0)
        {
            yield return null;
        }
        busyGemEffects.Remove(effect);
        availableGemEffects.Add(effect);
        Deactivate(effect);
    }

    void UpdateGemParticlesDeath(ParticleSystem system, Particle[] buffer, Vector3 target)
    {
        var absorbed = Absorb(system, buffer, target);
        for (var i = 0; i < absorbed; i++)
        {
            EventManager.instance?.Call<GemParticleAbsorbed>();
        }
    }

    /// <summary>
    /// Ends the life of every particle that has risen to within the catch radius below the
    /// target's height (which takes in every particle that close to the target); returns how many.
    /// </summary>
    int Absorb(ParticleSystem system, Particle[] buffer, Vector3 target)
    {
        var count = system.GetParticles(buffer);
        var catchRadius = CATCH_RADIUS * (canvas?.ScaleFactor ?? 1f);
        var absorbed = 0;
        for (var i = 0; i < count; i++)
        {
            ref var particle = ref buffer[i];
            if (particle.RemainingLifetime <= 0f)
            {
                continue;
            }
            if (target.Y - particle.Position.Y <= catchRadius)
            {
                particle.RemainingLifetime = 0f;
                absorbed++;
            }
        }
        if (absorbed > 0)
        {
            system.SetParticles(buffer, count);
        }
        return absorbed;
    }

    /// <summary>The motion is authored in canvas units; the particles move in screen pixels.</summary>
    void ScaleToCanvas(GemEffect effect)
    {
        var scale = canvas?.ScaleFactor ?? 1f;
        effect.System.Main.StartSpeed = new FloatRange(BURST_SPEED_MIN * scale, BURST_SPEED_MAX * scale);
        effect.Field.Gravity = PULL * scale;
        effect.Field.Radius = PULL_RANGE * scale;
    }

    void Watch(ParticleSystem system)
    {
        system.Main.MaxParticles = GEM_PARTICLE_BUFFER_SIZE;
        gemParticleSystems.Add(system);
        gemBuffers.Add(new Particle[GEM_PARTICLE_BUFFER_SIZE]);
    }

    /// <summary>The field becomes the system's only pull: a copy would also keep the template's.</summary>
    static GemEffect Pair(ParticleSystem system, ParticleForceField field)
    {
        system.ExternalForces.RemoveAllInfluences();
        system.ExternalForces.AddInfluence(field);
        return new GemEffect(system, field);
    }

    static void Deactivate(GemEffect effect)
    {
        effect.System.GameObject.SetActive(false);
        effect.Field.GameObject.SetActive(false);
    }

    T? FirstChild<T>(Transform? parent, string name) where T : class
    {
        var found = parent != null && parent.Children.Count > 0 ? parent.Children[0].GameObject.GetComponent<T>() : null;
        if (found == null)
        {
            Log.Error($"Inventory effects have no \"{name}\" with a first child to copy", this);
        }
        return found;
    }
}
