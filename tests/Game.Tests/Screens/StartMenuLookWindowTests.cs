using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Progression;
using CrowdCruiser.Screens;
using CrowdCruiser.Ui;
using Engine;
using Game.Tests.Scenarios;
using static Game.Tests.Ui.LookBoard;

namespace Game.Tests.Screens;

/// <summary>
/// The start screen drawn in the 540 × 960 window over road and grass at level 25, its bar of
/// four tiles up: the rate tile in the signature blue, the skins tile (unlocked at 30) grey.
/// </summary>
public sealed class StartMenuLookWindowTests : IDisposable
{
    const float TILE_Y = 1092f;
    const float TILE_STEP = 136f;

    readonly string folder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-start-" + Guid.NewGuid().ToString("N"));

    readonly int frameRate = Application.TargetFrameRate;

    readonly string previousDataPath = Application.PersistentDataPath;

    // The bar rests on the banner strip only while banner ads may show: no other test's app record may linger.
    // The progress is read from a data folder of the test's own, never one another test left.
    public StartMenuLookWindowTests()
    {
        World.Reset();
        App.CurrentConfig = new AppConfig();
        Application.PersistentDataPath = Path.Combine(folder, "data");
    }

    public void Dispose()
    {
        Application.TargetFrameRate = frameRate;
        Application.PersistentDataPath = previousDataPath;
        App.CurrentConfig = new AppConfig();
        World.Reset();
        UiManagerBase.main = null;
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [WindowFact]
    public void At_level_25_the_bar_shows_open_tiles_in_blue_and_locked_ones_in_grey()
    {
        var capture = Path.Combine(folder, "start.png");

        // A second and a half at 60 frames a second: the bar's delay and slide, in real time, are long over.
        Application.TargetFrameRate = 60;
        // Beside each tile's glyph, under its shine: the first tile and the third.
        var pixels = CaptureAt(BuildBoard, 90, capture,
            new Vector2(CANVAS_WIDTH / 2f - TILE_STEP * 1.5f - 40f, TILE_Y + 8f),
            new Vector2(CANVAS_WIDTH / 2f + TILE_STEP * 0.5f - 40f, TILE_Y + 8f));

        Assert.True(Near(pixels[0], App.GetSignatureColor(), 12), $"the rate tile is {pixels[0]}");
        Assert.True(Near(pixels[1], UiStyle.GreyDark, 12), $"the locked skins tile is {pixels[1]}");
    }

    static void BuildBoard()
    {
        World.CreateLoadedScene("StartLook");
        Backdrop();

        var managers = Managers();
        managers.AddComponent<CommonUi>().config = new CommonUiConfig
        {
            startMenuBottomButtons =
            [
                new BottomButtonData { type = BottomButton.RATE },
                new BottomButtonData { type = BottomButton.CHALLENGE, lockLevel = 20 },
                new BottomButtonData { type = BottomButton.SKINS, lockLevel = 30 },
                new BottomButtonData { type = BottomButton.REWARD, lockLevel = 40 },
            ],
        };
        managers.AddComponent<LevelManager>().config = new ProgressionConfig { commonLevelCount = 20 };
        UiSceneLayout.Build();
        new GameObject("Scene").AddComponent<LevelStart>();
    }

    /// <summary>
    /// Once the progress has been read and the UI has started: level 25 is ready, and the start
    /// screen comes up as the manager shows it.
    /// </summary>
    sealed class LevelStart : Component
    {
        protected override void Start()
        {
            LevelManager.instance!.commonLevelNumber = 25;
            EventManager.instance!.Call<CrowdCruiser.Events.Core.Init>();
        }
    }
}
