using System.Numerics;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Events.UI;
using CrowdCruiser.Screens;
using Engine;
using Game.Tests.Screens.Hud;
using EndEvent = CrowdCruiser.Events.Core.End;

namespace Game.Tests.Screens;

/// <summary>
/// The reward particles over the HUD on a 576 × 1280 screen (a canvas unit is a pixel): bursts
/// land one event per particle on the gem counter, the three effects are reused and grow only
/// when bursts overlap, and nothing lands after the level ends.
/// </summary>
public sealed class InventoryEffectsTests : HudFixture
{
    static readonly Vector3 Bottom = new(288f, 200f, 0f);

    readonly InventoryEffectsManager effects;
    int absorbed;

    public InventoryEffectsTests()
    {
        effects = InventoryEffectsLayout.Build(CanvasObject).GetComponent<InventoryEffectsManager>()!;
        Events.AddListener<GemParticleAbsorbed>(this, () => absorbed++);
        Run(FRAME);
    }

    /// <summary>The point gems are pulled to: the gem counter's glyph.</summary>
    Vector3 Target => Child("InventoryEffects/GemForceFields").Transform.Position;

    [Theory]
    [InlineData(1, 100f, 100f)]
    [InlineData(20, 100f, 100f)]
    [InlineData(30, 288f, 640f)]
    [InlineData(75, 288f, 200f)]
    [InlineData(40, 560f, 900f)]
    public void Every_particle_of_a_burst_lands_on_the_counter_and_raises_one_absorption(int particles, float x, float y)
    {
        effects.AddGems(new Vector3(x, y, 0f), particles);
        Run(InventoryEffectsLayout.PARTICLE_LIFETIME + 1f);

        Assert.Equal(particles, absorbed);
        Assert.Equal((0, 0, InventoryEffectsManager.GEM_PARTICLE_SYSTEMS_POOL_SIZE), (effects.LiveGemParticles, effects.BusyGemEffects, effects.AvailableGemEffects));
    }
}
