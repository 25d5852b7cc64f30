using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Monetization;
using CrowdCruiser.Progression;
using CrowdCruiser.Screens;
using CrowdCruiser.Ui;
using Engine;
using Game.Tests.Scenarios;
using RlColor = Raylib_cs.Color;
using static Game.Tests.Ui.LookBoard;

namespace Game.Tests.Screens.End;

/// <summary>
/// The end screens drawn in the 540 × 960 window over road and grass, a few seconds after they
/// came up: the win screen's dial (red in its middle band), the fail screen's green ring part
/// drained, the bonus screen's gold claim button.
/// </summary>
public sealed class EndScreensLookWindowTests : IDisposable
{

    readonly string folder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-end-" + Guid.NewGuid().ToString("N"));

    public EndScreensLookWindowTests() => World.Reset();

    public void Dispose()
    {
        World.Reset();
        RewardedAds.Manager = null;
        UiManagerBase.main = null;
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [WindowFact]
    public void The_win_screen_swings_its_pointer_over_the_multiplier_dial()
    {
        // The dial's middle band, halfway out from its pivot (y 840) towards its rim, on both sides
        // of upright: the window runs on real frame times, so the pointer may stand over either point.
        var pixels = CaptureAt(() => BuildBoard("win"), 180, Path.Combine(folder, "win.png"),
            new Vector2(CANVAS_WIDTH / 2f + 40f, 840f - 150f), new Vector2(CANVAS_WIDTH / 2f - 40f, 840f - 150f));
        Assert.True(pixels.Any(pixel => Near(pixel, UiStyle.Red, 40)), $"the dial's middle is {pixels[0]} and {pixels[1]}");
    }

    [WindowFact]
    public void The_fail_screen_drains_its_ring()
    {
        // The ring's right edge: still green after a few seconds (it empties from the top, anticlockwise).
        var pixel = Capture("fail", 150, new Vector2(CANVAS_WIDTH / 2f + 100f, 760f));
        Assert.True(Near(pixel, UiStyle.Green, 40), $"the ring is {pixel}");
    }

    [WindowFact]
    public void The_bonus_screen_offers_its_claim()
    {
        var pixel = Capture("bonus", 400, new Vector2(CANVAS_WIDTH / 2f + 170f, 880f));
        Assert.True(Near(pixel, UiStyle.Gold, 40), $"the claim button is {pixel}");
    }

    RlColor Capture(string screen, int frames, Vector2 at) =>
        CaptureAt(() => BuildBoard(screen), frames, Path.Combine(folder, screen + ".png"), at)[0];

    static void BuildBoard(string screen)
    {
        World.CreateLoadedScene("EndLook");
        Backdrop();

        var managers = Managers();
        var levels = managers.AddComponent<LevelManager>();
        levels.config = new ProgressionConfig { commonLevelCount = 20 };
        levels.commonLevelNumber = 8;
        managers.AddComponent<GemManager>();
        RewardedAds.Manager = new ReadyAds();
        UiSceneLayout.Build();
        new GameObject("Scene").AddComponent<EndOfLevel>().screen = screen;
    }

    /// <summary>Once the UI has started: the level ends and the screen under test comes up as the manager shows it.</summary>
    sealed class EndOfLevel : Component
    {
        public string screen = "";

        protected override void Start()
        {
            var events = EventManager.instance!;
            var levels = LevelManager.instance!;
            levels.bonusActivated = screen == "bonus";
            events.Call<CrowdCruiser.Events.Core.Init>();
            events.Call<Start>();
            GemManager.instance!.currentLevelGemsCollected = 12;
            // The level manager has moved on to the next level by the time the win screen names the one won.
            levels.commonLevelNumber = 8;
            if (screen == "fail")
            {
                events.Call(new Fail(0, true));
            }
            else
            {
                events.Call(new Win(20, true, 10));
            }
        }
    }

    sealed class ReadyAds : IRewardedAds
    {
        public bool IsRewardedAdReady() => true;

        public void ShowRewardedAd(string zoneName, Action onSuccess, Action onFailure)
        {
        }
    }
}
