using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Persistence;
using CrowdCruiser.Progression;
using CrowdCruiser.Screens;
using CrowdCruiser.Ui;
using Engine;
using Game.Tests.Scenarios;
using RlColor = Raylib_cs.Color;
using static Game.Tests.Ui.LookBoard;

namespace Game.Tests.Screens.Menus;

/// <summary>
/// The boxes drawn in the 540 × 960 window over road and grass once they have popped in: the
/// settings' switches green when on and grey when off, the fifth star gold only at five stars,
/// the notice box white.
/// </summary>
public sealed class MenusLookWindowTests : IDisposable
{
    // Canvas units: the sound switch's track right of its label and below it, the fifth star's centre, the notice box's corner.
    static readonly Vector2 SoundTrack = new(CANVAS_WIDTH / 2f + 162f, 538f);
    static readonly Vector2 VibrationTrack = SoundTrack + new Vector2(0f, 104f);
    static readonly Vector2 NotificationsTrack = SoundTrack + new Vector2(0f, 208f);
    static readonly Vector2 FifthStar = new(CANVAS_WIDTH / 2f + 168f, 620f);
    static readonly Vector2 NoticeBox = new(CANVAS_WIDTH / 2f - 200f, 470f);

    readonly string folder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-menus-" + Guid.NewGuid().ToString("N"));
    readonly string previousDataPath = Application.PersistentDataPath;

    public MenusLookWindowTests()
    {
        World.Reset();
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
    }

    public void Dispose()
    {
        World.Reset();
        UiManagerBase.main = null;
        Application.PersistentDataPath = previousDataPath;
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [WindowFact]
    public void The_settings_switches_read_green_when_on_and_grey_when_off()
    {
        foreach (var on in new[] { true, false })
        {
            var pixels = Capture(on ? "settings-on" : "settings-off", SoundTrack, VibrationTrack, NotificationsTrack);
            Assert.All(pixels, pixel => Assert.True(Near(pixel, on ? UiStyle.Green : UiStyle.Grey, 40), $"a switch {(on ? "on" : "off")} is {pixel}"));
        }
    }

    [WindowFact]
    public void The_fifth_star_is_gold_only_at_five_stars()
    {
        var three = Capture("rate-3", FifthStar)[0];
        var five = Capture("rate-5", FifthStar)[0];

        Assert.True(Near(three, UiStyle.Pale, 40), $"the fifth star at three stars is {three}");
        Assert.True(Near(five, UiStyle.Gold, 40), $"the fifth star at five stars is {five}");
    }

    [WindowFact]
    public void The_notice_box_is_white()
    {
        var pixel = Capture("message", NoticeBox)[0];

        Assert.True(Near(pixel, UiStyle.White, 20), $"the notice box is {pixel}");
    }

    RlColor[] Capture(string board, params Vector2[] points)
    {
        // Each board is a fresh world with a UI manager of its own.
        World.Reset();
        UiManagerBase.main = null;
        var capture = Path.Combine(folder, board + ".png");
        return CaptureAt(() => BuildBoard(board), 90, capture, points);
    }

    static void BuildBoard(string board)
    {
        World.CreateLoadedScene("MenusLook");
        Backdrop();

        var managers = Managers();
        managers.AddComponent<Preferences>();
        managers.AddComponent<LevelManager>().config = new ProgressionConfig { commonLevelCount = 20 };
        new GameObject("GameManager").AddComponent<GameManager>();
        UiSceneLayout.Build();
        new GameObject("Scene").AddComponent<Opener>().board = board;
    }

    /// <summary>Once the UI has started: the level is set up and the box under test comes up as the game brings it.</summary>
    sealed class Opener : Component
    {
        public string board = "";

        protected override void Start()
        {
            EventManager.instance!.Call<CrowdCruiser.Events.Core.Init>();
            var ui = (UiManager)UiManagerBase.main!;
            switch (board)
            {
                case "settings-on":
                case "settings-off":
                    var on = board == "settings-on";
                    Preferences.instance!.SetSound(on);
                    Preferences.instance.SetVibration(on);
                    Preferences.instance.SetNotifications(on);
                    ui.ShowSettingsMenu();
                    break;
                case "rate-3":
                case "rate-5":
                    ui.Show<RateOffer>()!.OnStarClicked(board == "rate-3" ? 2 : 4);
                    break;
                default:
                    ui.ShowMessage("Please watch the ad completely");
                    break;
            }
        }
    }
}
