/*
 * Tests how the launcher's level and autoplay options reach the game. One test boots the host
 * itself with a starting-level component and listens for the first level announced. Another runs
 * the launcher's headless mode from parsed options and reads what it prints on the console. The
 * last checks the text of a single result without running a game. World and the development flag
 * are static, so each test starts from a reset world and leaves both reset.
 */
using CrowdCruiser.Core;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Gameplay.AutoPilot;
using CrowdCruiser.Launcher;
using CrowdCruiser.Progression;
using Engine;
using LevelType = CrowdCruiser.Progression.LevelManager.LevelType;

namespace Game.Tests.Scenarios;

/// <summary>The executable's --level and --autoplay on the headless host.</summary>
public sealed class AutoplayLaunchTests : IDisposable
{
    public AutoplayLaunchTests() => World.Reset();

    public void Dispose()
    {
        World.Reset();
        // The launcher turns development on in a Debug build; later tests expect a shipped run.
        Application.IsDevelopmentBuild = false;
    }

    [Fact]
    public void AStartingLevelIsTheFirstLevelAnnounced()
    {
        using var host = new HeadlessHost();
        GameScenes.Register();
        Assert.True(host.Boot(GameScenes.STARTUP_SCENE));
        var start = new GameObject("Start");
        start.AddComponent<DoNotDestroyOnLoad>();
        // In place before the first frame, so that it can act before a level is chosen.
        start.AddComponent<StartingLevel>().level = 5;
        var loaded = new List<(LevelType, int)>();
        host.RunFrame();
        EventManager.instance!.AddListener<LoadLevel>(this, e => loaded.Add((e.levelType, e.levelNumber)));

        Assert.True(host.RunUntil(() => loaded.Count > 0, 600));

        // The list must hold this one entry: a first load of level 1, followed by level 5, would
        // fail.
        Assert.Equal(new[] { (LevelType.COMMON, 5) }, loaded);
    }

    /// <summary>
    /// Level 20 must use its own template, Level20. For level 21 the pattern accepts any template
    /// from Level1 to Level19, and so refuses Level20 twice in a row.
    /// </summary>
    [Theory]
    [InlineData("20", @"^level 20 \(Level20\): WON in \d+\.\d s$")]
    [InlineData("21", @"^level 21 \(Level([1-9]|1\d)\): WON in \d+\.\d s$")]
    public void AHeadlessAutoplayPrintsThePlayersLevelWithItsTemplateAndSucceeds(string level, string line)
    {
        var output = new StringWriter();
        var previous = Console.Out;
        // Console output is shared by the whole process, so it is put back in the finally block
        // even if the launcher throws.
        Console.SetOut(output);
        int code;
        try
        {
            code = GameLauncher.RunHeadless(LaunchOptions.Parse(["--headless", "--autoplay", "--level", level], out _)!);
        }
        finally
        {
            Console.SetOut(previous);
        }

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(0, code);
        // Standard output must hold results only, with no line that opens with a bracket. The
        // first line is then the level's result and the last one the total.
        Assert.DoesNotContain(lines, line => line.StartsWith('['));
        Assert.Matches(line, lines[0]);
        Assert.StartsWith("1 of 1 levels won", lines[^1], StringComparison.Ordinal);
    }

    /// <summary>
    /// The number is the player's level and the name in brackets its template, so the two may
    /// differ, as in level 20 on Level13. Seconds are cut to one decimal, 41.24 to 41.2, and an
    /// unfinished level reads "after" where the others read "in".
    /// </summary>
    [Theory]
    [InlineData(LevelType.COMMON, 20, "Level13", LevelOutcome.WON, 41.24f, "level 20 (Level13): WON in 41.2 s")]
    [InlineData(LevelType.BONUS, 2, "Bonus2", LevelOutcome.FAILED, 9f, "bonus 2 (Bonus2): FAILED in 9.0 s")]
    [InlineData(LevelType.CHALLENGE, 1, "Level1", LevelOutcome.UNFINISHED, 300f, "challenge 1 (Level1): UNFINISHED after 300.0 s")]
    public void AResultReadsAsOneLine(LevelType type, int number, string template, LevelOutcome outcome, float seconds, string expected)
    {
        Assert.Equal(expected, new AutoPlayResult(type, number, template, outcome, seconds).ToString());
    }
}
