/*
 * Checks how the gem counter catches up with the balance: one gem at once, larger sums by rolling,
 * with sounds and pulses on the way. The constructor brings up a counter at 100 gems; the tests
 * then raise gem events, run time in small steps and read the label, the shown count and the
 * recorded sounds. A reward's roll starts with the first absorbed particle or after a wait, so
 * tests that need the new balance raise that event themselves.
 */
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Events.UI;
using CrowdCruiser.Screens;
using Engine;

namespace Game.Tests.Screens.Hud;

/// <summary>The gem counter: a gem at once, a reward rolled in with its gems, a spend rolled down, the climbing pickup.</summary>
public sealed class GemGroupTests : HudFixture
{
    readonly GemGroup gems;

    /// <summary>
    /// The balance is set before the scene and the counter are initialised, so the counter starts
    /// from 100. Init comes before Show, and a frame passes before any test reads the label.
    /// </summary>
    public GemGroupTests()
    {
        Gems.gemCount = 100;
        InitScene();
        gems = Child("Inventory/Gems").GetComponent<GemGroup>()!;
        gems.Init();
        gems.Show();
        Run(FRAME);
    }

    Label Text => Child("Inventory/Gems/Text").GetComponent<Label>()!;

    [Fact]
    public void The_counter_shows_the_balance_and_sets_the_instance()
    {
        Assert.Same(gems, GemGroup.instance);
        Assert.Equal(("100", true), (Text.Text, gems.IsShowing()));

        gems.Hide();

        Assert.False(gems.IsShowing());
    }

    [Fact]
    public void A_single_gem_shows_at_once_with_a_pulse()
    {
        Events.Call(new AddGems(1));
        Run(FRAME);

        Assert.Equal("101", Text.Text);
        Assert.True(Text.Transform.LocalScale.X > 1.1f);
        Run(0.3f);
        Assert.Equal(1f, Text.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// Without a particle, 1.9 + 0.14 seconds just passes the two-second wait. Either way the roll
    /// is then read at 0.4 seconds, midway, and at 0.8, past its end.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reward_waits_for_its_first_gem_or_two_seconds_then_rolls_up_in_three_quarters_of_a_second(bool particle)
    {
        Events.Call(new AddGems(50));
        Run(1.9f);
        var waiting = Text.Text;
        if (particle)
        {
            Events.Call<GemParticleAbsorbed>();
        }
        else
        {
            Run(0.14f);
        }
        Run(0.4f);
        var rolling = gems.ShownCount;
        Run(0.4f);

        Assert.Equal("100", waiting);
        Assert.InRange(rolling, 101, 149);
        Assert.Equal("150", Text.Text);
    }

    [Fact]
    public void A_large_spend_rolls_down_at_once_in_four_tenths_of_a_second()
    {
        // Only sets the stage: the particle starts the roll and the forced finish brings the
        // counter to 150.
        Events.Call(new AddGems(50));
        Run(FRAME);
        Events.Call<GemParticleAbsorbed>();
        gems.ForceFinishAnimations();
        Assert.Equal("150", Text.Text);

        Events.Call(new SpendGems(50));
        // Halfway through the 0.4-second roll. A spend waits for no particle, so the count must
        // already be moving.
        Run(0.2f);
        var rolling = gems.ShownCount;
        Run(0.22f);

        Assert.InRange(rolling, 101, 149);
        Assert.Equal("100", Text.Text);
    }

    /// <summary>
    /// Gaps of 0.1 seconds raise the pitch by 0.02 each. The last gem comes 0.7 seconds after the
    /// third, long enough to fall back to 1.
    /// </summary>
    [Fact]
    public void Gems_picked_up_close_together_climb_in_pitch_and_a_pause_brings_it_back()
    {
        for (var i = 0; i < 3; i++)
        {
            Events.Call(new AddGems(1));
            Run(0.1f);
        }
        Run(0.6f);
        Events.Call(new AddGems(1));

        Assert.Equal(new[] { 1f, 1.02f, 1.04f, 1f }, Sounds.Pitched.Select(s => MathF.Round(s.pitch, 3)));
        Assert.All(Sounds.Pitched, s => Assert.Equal(GemGroup.PICKUP_SOUND, s.id));
    }

    [Fact]
    public void Arriving_gems_pulse_the_icon_and_tick_at_most_every_twentieth_of_a_second()
    {
        var icon = Child("Inventory/Gems/Icon").Transform;

        Events.Call<GemParticleAbsorbed>();
        var pulsed = icon.LocalScale.X;
        // Follows the first at the same moment, so it is too early for another tick. The third,
        // 0.06 seconds later, is past the limit, giving two in all.
        Events.Call<GemParticleAbsorbed>();
        Run(0.06f);
        Events.Call<GemParticleAbsorbed>();
        Run(0.1f);

        Assert.Equal(1.2f, pulsed, 3);
        Assert.Equal(1f, icon.LocalScale.X, 3);
        Assert.Equal(2, Sounds.Count(s => s == "vibrate selection"));
        Assert.Equal(2, Sounds.Pitched.Count);
    }

    [Fact]
    public void A_long_run_of_gems_stops_climbing_at_the_highest_pleasant_pitch()
    {
        for (var i = 0; i < 40; i++)
        {
            Events.Call<GemParticleAbsorbed>();
            Run(0.05f);
        }

        // The highest and the last pitch are both compared, so a climb that overshot the limit or
        // dropped back from it would fail.
        Assert.Equal(GemGroup.GEM_PITCH_MAX, Sounds.Pitched.Max(s => s.pitch), 3);
        Assert.Equal(GemGroup.GEM_PITCH_MAX, Sounds.Pitched[^1].pitch, 3);
        Assert.Equal(GemGroup.GEM_PITCH_MAX, gems.Pitch, 3);
    }
}
