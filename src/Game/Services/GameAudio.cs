using Engine;

namespace CrowdCruiser.Services;

/// <summary>
/// Puts the game's sound on the long-lived managers' object: the mixer with its effect and music
/// groups, the sound-effect manager with its "SFXSource" child and the music player, filled from
/// the authored sound content.
/// </summary>
public static class GameAudio
{
    public const string MIXER_NAME = "GameMixer";
    public const string SFX_GROUP_NAME = "SFX";
    public const string MUSIC_GROUP_NAME = "Music";

    public static void Build(GameObject managers, SoundContent content)
    {
        var mixer = new AudioMixer(MIXER_NAME);
        var sfxGroup = mixer.CreateGroup(SFX_GROUP_NAME);
        mixer.ExposeVolume(SfxManager.VOLUME_PARAMETER, sfxGroup);

        _ = new GameObject(SfxManager.SOURCE_CHILD_NAME, managers.Transform);
        var sfx = managers.AddComponent<SfxManager>();
        sfx.coreConfig = new SfxManagerConfig { audioMixerGroup = sfxGroup };
        sfx.defaultSfxConfig = content.DefaultSet;
        foreach (var set in content.soundSets)
        {
            if (set != sfx.defaultSfxConfig)
            {
                sfx.AddConfig(set);
            }
        }
        managers.AddComponent<AudioManager>();

        var music = managers.AddComponent<MusicPlayer>();
        music.clip = content.music;
        music.volume = content.musicVolume;
        music.audioMixerGroup = mixer.CreateGroup(MUSIC_GROUP_NAME);
    }
}
