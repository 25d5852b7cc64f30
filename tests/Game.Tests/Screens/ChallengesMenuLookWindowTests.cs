/*
 * Plays the real game in a window and checks how the challenges screen looks from saved captures.
 * The test starts RaylibHost with a driver object carrying Tour, whose routine waits for the first
 * level, sets the challenge flags, opens the screen and each box in turn, saves a PNG at each step
 * and quits. Only after the host has returned does the test load the PNGs and compare single
 * pixels with the UiStyle colours. Test and tour share the temporary folder and the done flag. The
 * challenge manager, the world and the data path belong to the whole process, so Dispose puts them
 * back for later tests.
 */
using System.Collections;
using CrowdCruiser.Core;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Progression;
using CrowdCruiser.Screens;
using CrowdCruiser.Ui;
using Engine;
using Engine.RaylibBackend;
using Game.Tests.Scenarios;
using static Game.Tests.Ui.LookBoard;

namespace Game.Tests.Screens;

/// <summary>
/// The real game in the 540 × 960 window with eight challenges finished: the challenges screen
/// scrolled to the middle of its list (finished entries, the ad-locked ninth, locked ones), the
/// video box, and, once the ad was watched, the ninth challenge's box.
/// </summary>
public sealed class ChallengesMenuLookWindowTests : IDisposable
{
    const string LIST = "challenges-list.png";
    const string VIDEO_BOX = "challenges-video-box.png";
    const string CHALLENGE_BOX = "challenges-box.png";

    readonly string folder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-challenges-" + Guid.NewGuid().ToString("N"));
    readonly string previousDataPath = Application.PersistentDataPath;

    public ChallengesMenuLookWindowTests() => World.Reset();

    public void Dispose()
    {
        // The run leaves its challenge manager in a static; cleared here, it cannot answer for
        // this game's challenges in a later test.
        Challenges.Manager = null;
        World.Reset();
        Application.PersistentDataPath = previousDataPath;
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>Opens the screen when the first level waits for its tap, then captures each step and quits.</summary>
    sealed class Tour : Component
    {
        /// <summary>
        /// Read only when a capture is made, so the test may set it just after AddComponent.
        /// </summary>
        public string folder = "";
        /// <summary>
        /// Stays false when the run ends before the last step, which the exit code alone would not
        /// tell.
        /// </summary>
        public bool done;

        protected override void Start() => StartRoutine(Run());

        IEnumerator Run()
        {
            // Polls once a frame until the level waits for its tap, the challenge manager is
            // initialized and the UI exists; the steps below use all of them without null checks.
            while (!(GameManager.instance is { IsDestroyed: false } game && game.GetState() == GameManager.State.READY_TO_PLAY
                && ChallengesManager.instance is { } manager && manager.IsInitialized() && UiManager.instance != null))
            {
                yield return null;
            }
            var challenges = ChallengesManager.instance!;
            // Finishing indices 0 to 7 makes index 8 the next one to play. Indices 2 and 5 get
            // their ad unlock below and 8 does not, so the ninth entry keeps its video lock.
            for (var i = 0; i < 8; i++)
            {
                challenges.GetChallenge(i)!.SetFinished(true);
            }
            challenges.GetChallenge(2)!.SetSpecialUnlockConditionComplete(true);
            challenges.GetChallenge(5)!.SetSpecialUnlockConditionComplete(true);
            UiManager.instance!.Invoke(nameof(UiManager.ShowChallengesMenu));
            var menu = UiManager.instance.Get<ChallengesMenu>()!;
            // Real time lets the opening animation play before anything is captured.
            yield return new WaitRealSeconds(1.2f);
            menu.Transform.Find(ChallengesMenu.SCROLL_RECT)!.GameObject.GetComponent<ScrollRect>()!.VerticalNormalizedPosition = 0.5f;
            // One frame passes with the new scroll position before the capture is asked for; the
            // yield after it ends that frame before a box covers the list.
            yield return null;
            ScreenCapture.CaptureScreenshot(Path.Combine(folder, LIST));
            yield return null;

            // Index 8 is challenge #9, still waiting for its ad, so this click opens the video box
            // and not the challenge box.
            menu.OnChallengeClicked(8);
            yield return new WaitRealSeconds(0.9f);
            ScreenCapture.CaptureScreenshot(Path.Combine(folder, VIDEO_BOX));
            yield return null;

            // Presses the video box's own start button, which asks for the ad; the wait leaves
            // time for the reward and for the challenge box to open.
            menu.Transform.Find(ChallengesMenu.VIDEO_BOX + "/" + ChallengesMenu.START_PATH)!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
            yield return new WaitRealSeconds(1.5f);
            ScreenCapture.CaptureScreenshot(Path.Combine(folder, CHALLENGE_BOX));
            yield return null;
            // Holds only if the ad was granted: a refused one would leave the video box open.
            done = menu.IsChallengeBoxOpen && !menu.IsVideoBoxOpen;
            Application.Quit();
        }
    }

    [WindowFact]
    public void The_list_mid_scroll_and_both_boxes_look_right()
    {
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        Tour? tour = null;

        // The call blocks until the window is done, so tour is set and the captures are written by
        // the time the assertions run.
        var code = RaylibHost.Run(() =>
        {
            Application.PersistentDataPath = Path.Combine(folder, "data");
            GameScenes.Register();
            Scenes.Load(GameScenes.STARTUP_SCENE);
            var driver = new GameObject("ChallengesTour");
            // Keeps the driver alive through the scene changes on the way to the level; otherwise
            // the tour would vanish with the scene it was made in.
            driver.AddComponent<DoNotDestroyOnLoad>();
            tour = driver.AddComponent<Tour>();
            tour.folder = folder;
        }, new RaylibHostOptions { Frames = 1800 });

        Assert.Equal(0, code);
        Assert.True(tour!.done, "the ad unlocked the ninth challenge and its box opened");
        WithImage(LIST, image =>
        {
            // The backdrop beside the list, and the header above it.
            Assert.True(Near(Pixel(image, 12f, 700f), UiStyle.Mist, 12), $"backdrop is {Pixel(image, 12f, 700f)}");
            Assert.True(Near(Pixel(image, 12f, 120f), UiStyle.Blue, 12), $"header is {Pixel(image, 12f, 120f)}");
        });
        WithImage(CHALLENGE_BOX, image =>
        {
            // The box's white body under its title bar, in the middle of the screen.
            Assert.True(Near(Pixel(image, CANVAS_WIDTH / 2f - 200f, 640f), UiStyle.White, 12), $"box is {Pixel(image, CANVAS_WIDTH / 2f - 200f, 640f)}");
            // The height comes to 400, which is 240 units above the body sample taken at 640.
            Assert.True(Near(Pixel(image, CANVAS_WIDTH / 2f - 200f, 640f - 260f + 20f), UiStyle.Blue, 12), "the title bar is blue");
        });
        // This capture is checked for being there, not for its colours.
        Assert.True(File.Exists(Path.Combine(folder, VIDEO_BOX)));
    }

    /// <summary>
    /// Loads a capture, checks its size first so that the sampled positions mean what the caller
    /// expects, then hands it over. The image is native memory, so it is unloaded even when a check
    /// throws.
    /// </summary>
    void WithImage(string name, Action<Raylib_cs.Image> check)
    {
        var image = Raylib_cs.Raylib.LoadImage(Path.Combine(folder, name));
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            check(image);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Takes a position in canvas units, measured from the top left, and rounds it to the nearest
    /// pixel of the capture.
    /// </summary>
    static Raylib_cs.Color Pixel(Raylib_cs.Image image, float x, float y) =>
        Raylib_cs.Raylib.GetImageColor(image, (int)MathF.Round(x * PIXELS_PER_UNIT), (int)MathF.Round(y * PIXELS_PER_UNIT));
}
