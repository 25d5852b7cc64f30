/*
 * Follows gem bursts from AddGems or an event to their landing on the HUD's counter, in simulated
 * frames. The constructor builds the effects on the fixture's canvas, counts every
 * GemParticleAbsorbed in absorbed and runs one frame before a test begins. Tests then run time
 * forward and compare that count with the manager's live particles and its busy and available
 * effects. An effect stays busy for about two and a half seconds after its burst, which decides
 * when a further one must be made.
 */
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
    /// <summary>
    /// Halfway across the 576 pixel width and 200 up from the bottom edge, as y grows upwards here.
    /// </summary>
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
        // A full lifetime and a second to spare, so no particle can still be in flight when the
        // counts are compared.
        Run(InventoryEffectsLayout.PARTICLE_LIFETIME + 1f);

        Assert.Equal(particles, absorbed);
        Assert.Equal((0, 0, InventoryEffectsManager.GEM_PARTICLE_SYSTEMS_POOL_SIZE), (effects.LiveGemParticles, effects.BusyGemEffects, effects.AvailableGemEffects));
    }

    [Fact]
    public void Bursts_a_second_apart_keep_to_the_three_effects()
    {
        var mostBusy = 0;
        for (var burst = 0; burst < 8; burst++)
        {
            effects.AddGems(Bottom, 20);
            for (var t = 0f; t < 1f; t += FRAME)
            {
                Run(FRAME);
                // Sampled on every frame, because the busy count falls again between bursts and a
                // look at the end would miss its peak.
                mostBusy = Math.Max(mostBusy, effects.BusyGemEffects);
            }
        }
        Run(InventoryEffectsLayout.PARTICLE_LIFETIME);

        // Bursts start at 0, 1 and 2 s, and the first effect is free again at about 2.5 s, before
        // the burst at 3 s needs one. So three suffice, and 8 × 20 = 160 gems land.
        Assert.Equal((3, 3, 8 * 20), (mostBusy, effects.AvailableGemEffects, absorbed));
        Assert.Equal(3, Child("InventoryEffects/GemParticleSystems").Transform.Children.Count);
    }

    [Fact]
    public void Four_bursts_within_two_and_a_half_seconds_make_a_fourth_effect_that_stays()
    {
        for (var burst = 0; burst < 4; burst++)
        {
            effects.AddGems(Bottom, 10);
            Run(0.5f);
        }
        // The fourth burst starts at 1.5 s, when the first effect is still held, so none is free
        // and a new one is made. At 2 s all four are busy.
        Assert.Equal((4, 0), (effects.BusyGemEffects, effects.AvailableGemEffects));
        Run(InventoryEffectsLayout.PARTICLE_LIFETIME + 0.5f);

        // The added effect joins the pool instead of being destroyed, so four are available
        // afterwards.
        Assert.Equal((0, 4, 40), (effects.BusyGemEffects, effects.AvailableGemEffects, absorbed));
        Assert.Equal(4, Child("InventoryEffects/GemForceFields").Transform.Children.Count);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 2)]
    public void A_burst_leaves_in_pairs_and_even_an_empty_one_keeps_its_effect_two_and_a_half_seconds(int particles, int emittedAtOnce)
    {
        effects.AddGems(Bottom, particles);
        // Read before any frame runs, so it counts what AddGems emits by itself: two of the five,
        // and the rest follow later.
        var atOnce = effects.LiveGemParticles;
        // Just short of the two and a half seconds, so the effect must still be held, even by a
        // burst of no particles.
        Run(2.4f);
        var heldAt = effects.BusyGemEffects;
        Run(InventoryEffectsLayout.PARTICLE_LIFETIME);

        Assert.Equal((emittedAtOnce, 1), (atOnce, heldAt));
        Assert.Equal((0, 3, particles), (effects.BusyGemEffects, effects.AvailableGemEffects, absorbed));
    }

    [Fact]
    public void A_gem_paid_at_the_counters_height_lands_on_the_next_frame()
    {
        // The gem starts one unit inside the catch radius, directly below the target, so it needs
        // no flight and is caught by the first update.
        effects.AddGems(Target - new Vector3(0f, InventoryEffectsManager.CATCH_RADIUS - 1f, 0f), 1);
        Run(FRAME);

        Assert.Equal(1, absorbed);
    }

    [Theory]
    [InlineData(1, 0.1f)]
    [InlineData(1, 1.2f)]
    [InlineData(4, 0.1f)]
    [InlineData(4, 1.2f)]
    public void The_end_of_the_level_mid_burst_leaves_no_gem_to_land_later(int bursts, float after)
    {
        for (var burst = 0; burst < bursts; burst++)
        {
            effects.AddGems(Bottom, 40);
        }
        Run(after);
        var landedBefore = absorbed;

        Events.Call<EndEvent>();
        // Read with no frame in between: the End event itself must clear the particles. Running a
        // whole lifetime afterwards shows that none of them lands late.
        var live = effects.LiveGemParticles;
        Run(InventoryEffectsLayout.PARTICLE_LIFETIME + 1f);

        Assert.Equal((0, landedBefore), (live, absorbed));
        // Four bursts in the same frame have made a fourth effect, which is kept; a single burst
        // leaves the pool at its three.
        Assert.Equal((0, Math.Max(bursts, 3)), (effects.BusyGemEffects, effects.AvailableGemEffects));
    }

    [Fact]
    public void The_console_reward_flies_in_and_the_counter_rolls_up_as_its_gems_land()
    {
        Gems.gemCount = 100;
        var counter = Child("Inventory/Gems").GetComponent<GemGroup>()!;
        counter.Init();
        counter.Show();
        Run(FRAME);

        Events.Call(new AddGems(50));
        // The count and the flight are separate events: 50 gems are added but only 20 particles
        // fly, so the counter can't simply go up by one for each landing.
        Events.Call(new AddGemParticlesWorld(Bottom, 20));
        var shown = new List<int>();
        var landed = new List<int>();
        for (var t = 0f; t < InventoryEffectsLayout.PARTICLE_LIFETIME; t += FRAME)
        {
            Run(FRAME);
            shown.Add(counter.ShownCount);
            landed.Add(absorbed);
        }

        var firstLanding = landed.FindIndex(count => count > 0);
        // FindIndex gives -1 when nothing landed. The range check fails on that first, before the
        // index is used below.
        Assert.InRange(firstLanding, 5, 75);
        Assert.All(shown.Take(firstLanding), count => Assert.Equal(100, count));
        // Ten frames after the first landing the counter must be between 100 and 150, which shows
        // that it rolls and doesn't jump.
        Assert.InRange(shown[firstLanding + 10], 101, 149);
        Assert.Equal((150, 20), (counter.ShownCount, absorbed));
        Assert.Contains(Sounds.Pitched, sound => sound.id == GemGroup.PICKUP_SOUND);
        Assert.Contains("vibrate selection", Sounds);
    }

    [Fact]
    public void Each_gem_in_flight_is_a_glyph_and_a_later_burst_reuses_them()
    {
        var view = Child("InventoryEffects/GemParticleSystems/GemParticles").GetComponent<UiParticles>()!;
        effects.AddGems(Bottom, 30);
        Run(0.6f);
        var live = effects.LiveGemParticles;
        var inFlight = view.Shown;
        Run(InventoryEffectsLayout.PARTICLE_LIFETIME);
        // Counted once every gem has landed: the glyph objects stay as children although none is
        // shown.
        var made = view.Transform.Children.Count;

        Assert.True(live > 10, $"{live} gems in flight");
        Assert.Equal(live, inFlight);
        Assert.Equal(0, view.Shown);
        for (var burst = 0; burst < 3; burst++)
        {
            effects.AddGems(Bottom, 30);
        }
        Run(0.6f);
        Assert.True(view.Shown > 10);
        // Three bursts at once, 90 gems, must not add a single glyph object to those already made.
        Assert.Equal(made, view.Transform.Children.Count);
    }

    [Theory]
    [InlineData(false, 0f, 0f, 10f, 288f, 640f)]
    [InlineData(false, 0f, 10f, 10f, 288f, 1280f)]
    [InlineData(true, 0f, 0f, 3f, 288f, 640f)]
    [InlineData(true, 2.25f, -5f, 3f, 576f, 0f)]
    [InlineData(true, -1.125f, 2.5f, 3f, 144f, 960f)]
    public void A_point_of_the_world_maps_to_the_canvas_point_over_it(bool orthographic, float x, float y, float z, float expectedX, float expectedY)
    {
        // WorldToUi is given no camera, so the tag is what marks this one as the main camera.
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 5f;
        // At 90 degrees the view reaches as far up as it is deep, so y 10 at depth 10 is the top
        // edge, 1280. The orthographic view is 5 high each way and 5 × 576 / 1280 = 2.25 wide, so
        // (2.25, -5) is the bottom right corner, (576, 0).
        camera.FieldOfView = 90f;

        var point = InventoryEffectsManager.WorldToUi(new Vector3(x, y, z));

        Assert.Equal(expectedX, point.X, 2);
        Assert.Equal(expectedY, point.Y, 2);
        Assert.Equal(0f, point.Z);
    }
}
