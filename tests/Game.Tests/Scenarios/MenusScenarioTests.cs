using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Persistence;
using CrowdCruiser.Progression;
using CrowdCruiser.Screens;
using CrowdCruiser.Services;
using CrowdCruiser.Ui;
using Engine;

namespace Game.Tests.Scenarios;

/// <summary>
/// The real game on the headless host, played through its boxes with taps: the settings opened
/// before a level, sound switched off and the box closed, then the level started; and the
/// rating box that comes up over a level from the rate offer's level on.
/// </summary>
public sealed class MenusScenarioTests : IDisposable
{
    const int BOOT_FRAMES = 600;

    readonly HeadlessHost host = new();

    public MenusScenarioTests()
    {
        Log.ClearHistory();
        GameScenes.Register();
        Assert.True(host.Boot(GameScenes.STARTUP_SCENE));
        Assert.True(host.RunUntil(() => State == GameManager.State.READY_TO_PLAY, BOOT_FRAMES));
        host.RunSeconds(0.5f);
    }

    public void Dispose()
    {
        OfferManager.IsInterstitialAdDue = OfferManager.DefaultInterstitialAdDue;
        host.Dispose();
    }

    static GameManager.State State => GameManager.instance is { IsDestroyed: false } manager ? manager.GetState() : GameManager.State.NONE;

    static UiManager Ui => UiManager.instance!;

    static bool OnStack<T>() where T : UiElement => Ui.Stack.Contains(Ui.Get<T>()!);

    /// <summary>Taps the middle of a screen's child, where the player would.</summary>
    void TapOn<T>(string path) where T : UiElement
    {
        var rect = Ui.Get<T>()!.Transform.Find(path)!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        host.Tap(new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));
        host.RunSeconds(0.3f);
    }

    void TapTheRoad()
    {
        host.Tap(new Vector2(Screen.Width / 2f, Screen.Height * 0.7f));
        host.RunSeconds(0.3f);
    }

    [Fact]
    public void SoundSwitchedOffInTheSettingsStaysOffAndTheLevelStartsOnceTheyClose()
    {
        Ui.Invoke(nameof(UiManager.ShowSettingsMenu));
        host.RunSeconds(1f);

        TapOn<SettingsMenu>(SettingsMenu.ButtonPath(SettingsMenu.SOUND_ROW, SettingsMenu.SOUND_BUTTON));
        Assert.False(Preferences.instance!.IsSoundOn());
        Assert.Equal(0f, SfxManager.GetMasterVolume());
        TapTheRoad();
        Assert.Equal(GameManager.State.READY_TO_PLAY, State);
        Ui.Invoke(nameof(UiManager.ShowSettingsMenu));
        host.RunSeconds(1f);
        TapOn<SettingsMenu>(SettingsMenu.PANEL + "/" + SettingsMenu.CLOSE_BUTTON);

        Assert.False(OnStack<SettingsMenu>());
        TapTheRoad();
        Assert.Equal(GameManager.State.PLAYING, State);
        Assert.False(Preferences.instance.IsSoundOn());
        KeyValueStore.Load();
        Assert.Equal(0, KeyValueStore.GetInt(Preferences.SOUND_KEY, -1));
        Assert.DoesNotContain(Log.History, LogProblems.IsUnexpected);
    }

    [Fact]
    public void TheRatingBoxComesUpOverALevelAtTheRateOfferLevelAndARatingEndsItsSchedule()
    {
        // The rate offer gives way to a due interstitial; this build's provider always has one loaded.
        OfferManager.IsInterstitialAdDue = static () => false;
        LevelManager.instance!.commonLevelNumber = OfferManager.instance!.nextRateOfferTryLevel;
        SceneTransitionManager.instance!.RestartGameScene();
        Assert.True(host.RunUntil(() => OnStack<RateOffer>(), BOOT_FRAMES));
        Assert.Equal(25, OfferManager.instance.nextRateOfferTryLevel);

        TapTheRoad();
        Assert.Equal(GameManager.State.READY_TO_PLAY, State);
        TapOn<RateOffer>(RateOffer.BOX + "/" + RateOffer.STARS + "/" + RateOfferLayout.STAR_PREFIX + 5);
        TapOn<RateOffer>(RateOffer.BOX + "/" + RateOffer.RATE_BUTTON);

        Assert.False(OnStack<RateOffer>());
        Assert.False(OfferManager.instance.shouldTryToShowRateOffer);
        TapTheRoad();
        Assert.Equal(GameManager.State.PLAYING, State);
        Assert.DoesNotContain(Log.History, LogProblems.IsUnexpected);
    }
}
