/*
 * Boots the game once per test and has the scripted driver play the authored levels one after
 * another. A level's name is parsed into a type and number, the level is loaded by a console
 * command or a load event, and the host runs until the driver reports an outcome. Outcomes are
 * gathered as text and judged only after the last level, so a failed test names all the levels
 * that went wrong. One test expects wins, the other switches the driver to crashing and expects
 * fails.
 */
using CrowdCruiser.Core;
using CrowdCruiser.Debug;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Gameplay.Levels;
using CrowdCruiser.Progression;
using Engine;
using LevelType = CrowdCruiser.Progression.LevelManager.LevelType;

namespace Game.Tests.Scenarios;

/// <summary>
/// The scripted driver plays every authored level in one booted game: common and bonus levels
/// through the developer's level commands, challenge levels by loading their template.
/// </summary>
public sealed class AutoPilotScenarioTests : IDisposable
{
    /// <summary>
    /// Comes to 7,200 frames for one level; a level that takes longer is reported as not ended.
    /// </summary>
    const int MAX_LEVEL_FRAMES = 60 * 120;

    readonly HeadlessHost host;
    readonly AutoPilot pilot;
    readonly List<string> outcomes = new();

    /// <summary>
    /// The order matters: the scenes are registered before the boot asks for one, and the driver is
    /// added only once the game manager has a level.
    /// </summary>
    public AutoPilotScenarioTests()
    {
        host = new HeadlessHost();
        Log.ClearHistory();
        GameScenes.Register();
        Assert.True(host.Boot(GameScenes.STARTUP_SCENE));
        Assert.True(host.RunUntil(() => GameManager.instance is { IsDestroyed: false, level: not null }, 600));
        var driverObject = new GameObject("AutoPilot");
        // The driver must outlive the scene loads between levels, as one driver plays them all.
        GameObject.DontDestroyOnLoad(driverObject);
        pilot = driverObject.AddComponent<AutoPilot>();
        pilot.driver = new HeadlessPointer(host);
        // Writes results such as "COMMON 3 WON"; the tests look only at the last word.
        pilot.LevelFinished += (type, number, outcome, seconds) => outcomes.Add($"{type} {number} {outcome}");
        host.RunFrames(2);
    }

    public void Dispose() => host.Dispose();

    public static TheoryData<string> AuthoredLevels()
    {
        var data = new TheoryData<string>();
        foreach (var name in LevelLibrary.AuthoredNames())
        {
            data.Add(name);
        }
        return data;
    }

    /// <summary>Loads the level and plays it to its outcome.</summary>
    string Play(LevelType type, int number)
    {
        // An outcome left from the level before would end the wait below at once and be returned
        // for this level.
        outcomes.Clear();
        switch (type)
        {
            case LevelType.COMMON:
                Assert.True(DebugConsole.Execute($"level {number}"), string.Join("\n", DebugConsole.LogLines));
                break;
            case LevelType.BONUS:
                Assert.True(DebugConsole.Execute($"bonus {number}"));
                break;
            default:
                // No challenge manager in this build: a fresh common level is replaced by the challenge's template.
                Assert.True(DebugConsole.Execute("level 1"));
                // The common level must be ready before the event replaces it with the challenge's
                // template.
                Assert.True(host.RunUntil(() => GameManager.instance!.GetState() == GameManager.State.READY_TO_PLAY, 300));
                EventManager.instance!.Call(new LoadLevel(LevelType.CHALLENGE, number));
                break;
        }
        // The text for a timeout ends in neither WON nor FAILED, so both tests count it as a wrong
        // result.
        return host.RunUntil(() => outcomes.Count > 0, MAX_LEVEL_FRAMES) ? outcomes[0] : $"{type} {number} never ended";
    }

    /// <summary>
    /// Splits a name into type and number: "Bonus2" gives (BONUS, 2) and "Challenge3" gives
    /// (CHALLENGE, 3). Other names are taken to start with "Level", and a rest that is no number
    /// throws.
    /// </summary>
    static (LevelType, int) Parse(string name) => name.StartsWith("Bonus", StringComparison.Ordinal)
        ? (LevelType.BONUS, int.Parse(name["Bonus".Length..]))
        : name.StartsWith("Challenge", StringComparison.Ordinal)
            ? (LevelType.CHALLENGE, int.Parse(name["Challenge".Length..]))
            : (LevelType.COMMON, int.Parse(name["Level".Length..]));

    [Fact]
    public void The_driver_wins_every_authored_level()
    {
        var results = new List<string>();
        foreach (var name in LevelLibrary.AuthoredNames())
        {
            var (type, number) = Parse(name);
            results.Add(Play(type, number));
        }
        // Comparing the leftovers with an empty list, instead of asserting inside the loop, shows
        // each level that was not won in one run.
        Assert.Equal([], results.FindAll(result => !result.EndsWith("WON", StringComparison.Ordinal)));
    }

    [Fact]
    public void Driving_into_the_first_gate_fails_every_authored_level()
    {
        // Set once before the first load; the same driver keeps the mode through the whole loop.
        pilot.mode = AutoPilot.Mode.CrashIntoFirstGate;
        var results = new List<string>();
        foreach (var name in LevelLibrary.AuthoredNames())
        {
            var (type, number) = Parse(name);
            results.Add(Play(type, number));
        }
        Assert.Equal([], results.FindAll(result => !result.EndsWith("FAILED", StringComparison.Ordinal)));
    }
}
