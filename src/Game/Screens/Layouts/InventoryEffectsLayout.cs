using System.Numerics;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>
/// Builds the reward particles over the HUD: the gem particle system to copy and the point its
/// gems are pulled to (the gem counter's glyph), and the key particles with theirs (the first
/// key). Particles are cyan gem and gold key glyphs that pop up, live three seconds of real time
/// at most and shrink away if they never land. The manager makes the copies when it starts.
/// </summary>
public static class InventoryEffectsLayout
{
    public const string GEM_PARTICLES = "GemParticles";
    public const string GEM_FORCE_FIELD = "GemForceField";

    public const float GEM_GLYPH = 32f;
    public const float KEY_GLYPH = 30f;
    public const float PARTICLE_LIFETIME = 3f;

    /// <summary>Share of its speed a particle loses per second, so it settles into the pull rather than orbiting.</summary>
    public const float DRAG = 3.5f;

    /// <summary>Builds the content of the canvas child "InventoryEffects" and returns it.</summary>
    public static GameObject Build(GameObject canvas)
    {
        var effects = new GameObject(UiManager.INVENTORY_EFFECTS_NAME, canvas.Transform).Stretch();

        var gemSystems = new GameObject(InventoryEffectsManager.GEM_PARTICLE_SYSTEMS, effects.Transform).Stretch();
        var gems = Particles(gemSystems, GEM_PARTICLES, UiGlyphs.GEM, GEM_GLYPH, UiStyle.Cyan);
        var gemFields = Target(effects, InventoryEffectsManager.GEM_FORCE_FIELDS, UiAlignment.TopRight, HudLayout.GemGlyphFromTopRight);
        var field = Field(new GameObject(GEM_FORCE_FIELD, gemFields.Transform).Stretch());
        gems.ExternalForces.AddInfluence(field);

        var keys = Particles(effects, InventoryEffectsManager.KEY_PARTICLES, UiGlyphs.KEY, KEY_GLYPH, UiStyle.Gold);
        keys.Main.MaxParticles = InventoryEffectsManager.KEY_PARTICLE_BUFFER_SIZE;
        var keyField = Field(Target(effects, InventoryEffectsManager.KEY_FORCE_FIELD, UiAlignment.TopLeft, HudLayout.FirstKeyFromTopLeft));
        keys.ExternalForces.AddInfluence(keyField);

        effects.AddComponent<InventoryEffectsManager>();
        return effects;
    }

    /// <summary>
    /// A particle system drawn by the canvas (its component stays disabled: see <see cref="UiParticles"/>),
    /// emitting only when told to, in every direction, in the canvas's world space.
    /// </summary>
    static ParticleSystem Particles(GameObject parent, string name, string glyph, float size, Color color)
    {
        var gameObject = new GameObject(name, parent.Transform).Stretch();
        var system = gameObject.AddComponent<ParticleSystem>();
        system.Enabled = false;
        system.Main.PlayOnAwake = false;
        system.Main.Looping = false;
        system.Main.SimulationSpace = ParticleSimulationSpace.World;
        system.Main.StartLifetime = PARTICLE_LIFETIME;
        system.Main.StartSize = new FloatRange(0.85f, 1.15f);
        system.Emission.Enabled = false;
        system.Shape.ShapeType = ParticleShapeType.Point;
        system.SizeOverLifetime.Enabled = true;
        system.SizeOverLifetime.Size = new ParticleCurve((0f, 0.4f), (0.06f, 1.1f), (0.12f, 1f), (0.8f, 1f), (1f, 0f));
        var view = gameObject.AddComponent<UiParticles>();
        view.glyph = glyph;
        view.glyphSize = size;
        view.color = color;
        return system;
    }

    /// <summary>A point pinned to a corner of the canvas like the counter it stands for, clear of a notch as the counter is.</summary>
    static GameObject Target(GameObject parent, string name, UiAlignment corner, Vector2 fromCorner)
    {
        var target = new GameObject(name, parent.Transform).Place(corner, fromCorner, Vector2.Zero);
        target.AddComponent<SafeAreaUiElement>();
        return target;
    }

    static ParticleForceField Field(GameObject gameObject)
    {
        var field = gameObject.AddComponent<ParticleForceField>();
        field.Drag = DRAG;
        return field;
    }
}
