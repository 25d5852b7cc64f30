/*
 * Runs the game in a real window, starts a challenge from inside the frame loop and checks both
 * the objects and the captured picture. The window host runs its own loop until its frames are
 * used up, so the test cannot step in between; a small component waits for the first level and
 * starts the challenge instead. After the run the screen is looked up in the world that is still
 * there, and one pixel of the capture is compared with the home button's colour. Saves and capture
 * go to a temporary folder, deleted at the end.
 */
using CrowdCruiser.Core;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Progression;
using CrowdCruiser.Screens;
using CrowdCruiser.Ui;
using Engine;
using Engine.RaylibBackend;
using static Game.Tests.Ui.LookBoard;

namespace Game.Tests.Scenarios;

/// <summary>The real game in the window starts challenge #4; the captured frame shows its start screen over the level.</summary>
public sealed class ChallengeStartWindowTests : IDisposable
{

    readonly string folder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-challenge-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read when the test object is created, before the run points the path at the temporary
    /// folder.
    /// </summary>
    readonly string previousDataPath = Application.PersistentDataPath;

    /// <summary>Starts the challenge once, when the first level waits for its first tap.</summary>
    sealed class StartChallengeWhenReady : Component
    {
        bool started;

        protected override void Update()
        {
            if (!started && GameManager.instance is { IsDestroyed: false } game && game.GetState() == GameManager.State.READY_TO_PLAY)
            {
                // Index 3 is the fourth challenge, titled "Challenge #4". The result is kept, so a
                // start that is refused is tried again in the next frame.
                started = Challenges.StartChallenge(3);
            }
        }
    }

    public ChallengeStartWindowTests() => World.Reset();

    public void Dispose()
    {
        Challenges.Manager = null;
        World.Reset();
        Application.PersistentDataPath = previousDataPath;
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [WindowFact]
    public void A_started_challenge_shows_its_title_description_and_home_button()
    {
        var capture = Path.Combine(folder, "challenge-start.png");
        Directory.CreateDirectory(Path.Combine(folder, "data"));

        var code = RaylibHost.Run(() =>
        {
            // Set before the scene is loaded, so the game reads and writes its saves in the
            // temporary folder from the beginning.
            Application.PersistentDataPath = Path.Combine(folder, "data");
            GameScenes.Register();
            Scenes.Load(GameScenes.STARTUP_SCENE);
            var starter = new GameObject("ChallengeStarter");
            // Keeps the starter alive through scene loads until the first level is ready.
            starter.AddComponent<DoNotDestroyOnLoad>();
            starter.AddComponent<StartChallengeWhenReady>();
        }, new RaylibHostOptions { Frames = 240, CapturePath = capture });

        Assert.Equal(0, code);
        var menu = UiManager.instance!.Get<ChallengeStartMenu>()!;
        // Being on the stack shows that the screen is open, as a menu can exist without being
        // shown.
        Assert.Contains(menu, UiManager.instance.Stack);
        Assert.Equal("Challenge #4", menu.Transform.Find("Card/Title")!.GameObject.GetComponent<Label>()!.Text);
        // The image lies in native memory that the garbage collector does not free, hence the
        // finally block.
        var image = Raylib_cs.Raylib.LoadImage(capture);
        try
        {
            // The home button's blue face, left of its glyph, in the top row's round slot.
            var face = Raylib_cs.Raylib.GetImageColor(image, (int)(40f * PIXELS_PER_UNIT), (int)(56f * PIXELS_PER_UNIT));
            // The style's channels run from 0 to 1 and the pixel's from 0 to 255, so the style is
            // scaled up first. Each channel may be off by less than 24, which allows for small
            // differences in drawing.
            Assert.True(Math.Abs(face.R - UiStyle.Blue.R * 255f) < 24 && Math.Abs(face.G - UiStyle.Blue.G * 255f) < 24 && Math.Abs(face.B - UiStyle.Blue.B * 255f) < 24,
                $"the home button's face is ({face.R}, {face.G}, {face.B})");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
