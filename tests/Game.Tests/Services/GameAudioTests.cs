/*
 * Boots the startup scene on a headless host for each test and checks the sound it sets up: the
 * effects must be ready and play through one output group, and the music must follow its
 * preference switch. The constructor runs the scene for 1.5 s first, so a test begins with loading
 * over.
 */
using CrowdCruiser.Core;
using CrowdCruiser.Persistence;
using CrowdCruiser.Services;
using Engine;

namespace Game.Tests.Services;

/// <summary>The sound of the real startup scene on the headless host: set up from the shipped content, music by the switch.</summary>
public sealed class GameAudioTests : IDisposable
{
    readonly HeadlessHost host = new();

    public GameAudioTests()
    {
        // The log history is static and shared, so it is emptied before the boot; the later check
        // for errors then covers this run alone.
        Log.ClearHistory();
        GameScenes.Register();
        Assert.True(host.Boot(GameScenes.STARTUP_SCENE));
        host.RunSeconds(1.5f);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void After_loading_the_effects_play_from_the_shipped_sound_set()
    {
        var sfx = AudioManager.Sfx!;
        Assert.True(sfx.IsReady);
        Assert.Same(sfx, Feedback.Sounds);

        Feedback.PlaySound("win");
        Feedback.PlaySound("confetti-burst");

        Assert.Equal(["win.wav", "confetti-burst.wav"], sfx.BusySources.Select(s => s.Clip!.Name));
        Assert.All(sfx.BusySources, s => Assert.Equal(GameAudio.SFX_GROUP_NAME, s.OutputGroup!.Name));
        Assert.DoesNotContain(Log.History, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void The_music_loops_while_its_switch_is_on()
    {
        var music = World.FindObjectOfType<MusicPlayer>()!;
        Assert.True(music.IsPlaying);

        Preferences.instance!.SetMusic(false);
        host.RunFrame();
        Assert.False(music.IsPlaying);

        Preferences.instance.SetMusic(true);
        host.RunSeconds(45f);
        Assert.True(music.IsPlaying);
    }
}
