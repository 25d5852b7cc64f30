/*
 * Setup boots the real startup scene, attaches a pilot that steers through the host's pointer, and
 * picks the longest level among common, bonus and challenge ones. Each measured stretch then
 * continues the same drive where the last one stopped. KeepDriving checks before each stretch that
 * enough road is left and reloads the level through StartLevel if not.
 */
using BenchmarkDotNet.Attributes;
using CrowdCruiser.Core;
using CrowdCruiser.Debug;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Gameplay.Levels;
using CrowdCruiser.Progression;
using Engine;

namespace Benchmarks;

/// <summary>
/// The headless game driving the longest authored level with the scripted driver. Five simulated
/// seconds per invocation: the multiple of real time is 5 s over the mean; the managed bytes
/// allocated per frame are the allocation over 300.
/// </summary>
[MemoryDiagnoser]
public class LevelDrivingBenchmarks
{
    const int FRAMES = 300;

    HeadlessHost host = null!;
    string longest = "";
    /// <summary>
    /// Running maximum during the search, then the restart limit in KeepDriving; FindLongestLevel
    /// must run before either use.
    /// </summary>
    float endLine;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameScenes.Register();
        host.Boot(GameScenes.STARTUP_SCENE);
        host.RunUntil(() => GameManager.instance is { IsDestroyed: false, level: not null }, 600);
        var driverObject = new GameObject("AutoPilot");
        // Keeps the pilot alive through the scene loads that changing level may cause.
        GameObject.DontDestroyOnLoad(driverObject);
        var pilot = driverObject.AddComponent<AutoPilot>();
        pilot.driver = new HeadlessPointer(host);
        longest = FindLongestLevel();
        Console.WriteLine($"// Longest level: {longest} ({endLine:0} units to the end line)");
        StartLevel();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Back to the start of the level when the end line is near, so every invocation drives.</summary>
    [IterationSetup]
    public void KeepDriving()
    {
        var car = Car;
        // Restarts when under 90 units remain: with an end line at 500, once the car has passed
        // 410.
        if (GameManager.instance!.GetState() != GameManager.State.PLAYING || car == null || car.distanceTravelled > endLine - 90f)
        {
            StartLevel();
        }
    }

    [Benchmark]
    [InvocationCount(1)]
    public void DriveFiveSeconds() => host.RunFrames(FRAMES);

    /// <summary>
    /// Looked up on every read because loading replaces the level; null while no manager, level or
    /// car exists.
    /// </summary>
    static CarMovement? Car => GameManager.instance?.level?.Transform.Find(LevelGenerator.CAR_CHILD)?.GameObject.GetComponent<CarMovement>();

    void StartLevel()
    {
        DebugConsole.Execute("level 1");
        host.RunUntil(() => GameManager.instance!.GetState() == GameManager.State.READY_TO_PLAY, 600);
        var (type, number) = Parse(longest);
        EventManager.instance!.Call(new LoadLevel(type, number));
        host.RunUntil(() => Car is { canMoveForward: true }, 600);
        // Two simulated seconds of driving, so the start of the level stays out of the
        // measurement.
        host.RunFrames(120);
    }

    string FindLongestLevel()
    {
        var best = "";
        foreach (var name in LevelLibrary.AuthoredNames())
        {
            var layout = Resources.Load<GameObject>(LevelLibrary.PREFIX + name)?.GetComponent<LevelLayout>();
            // The strict comparison keeps the first of equally long levels and skips names without
            // a layout.
            if (layout != null && layout.endLineDistance > endLine)
            {
                endLine = layout.endLineDistance;
                best = name;
            }
        }
        return best;
    }

    /// <summary>
    /// The prefix picks the type and the rest is the number: "Bonus3" gives BONUS and 3. Names
    /// without either prefix are read as "Level" plus digits, and int.Parse throws on anything
    /// else.
    /// </summary>
    static (LevelManager.LevelType, int) Parse(string name) => name.StartsWith("Challenge", StringComparison.Ordinal)
        ? (LevelManager.LevelType.CHALLENGE, int.Parse(name["Challenge".Length..]))
        : name.StartsWith("Bonus", StringComparison.Ordinal)
            ? (LevelManager.LevelType.BONUS, int.Parse(name["Bonus".Length..]))
            : (LevelManager.LevelType.COMMON, int.Parse(name["Level".Length..]));
}
