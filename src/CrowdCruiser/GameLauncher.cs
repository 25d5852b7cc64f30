using CrowdCruiser.Analytics;
using CrowdCruiser.Core;
using CrowdCruiser.Gameplay.AutoPilot;
using CrowdCruiser.Progression;
using CrowdCruiser.Services;
using Engine;
using Engine.RaylibBackend;
using Engine.RaylibBackend.Showcase;

namespace CrowdCruiser.Launcher;

/// <summary>Starts the real game on one of the two hosts.</summary>
public static class GameLauncher
{
    /// <summary>Simulated seconds a headless replay may take before it is given up.</summary>
    public const float REPLAY_TIMEOUT = 300f;

    /// <summary>
    /// Runs the game without a window for the frames the options ask, logging to the console and the
    /// data folder. An autoplay prints one line per level and logs only warnings and errors (to
    /// standard error); playing every level, it returns 0 only when each was won.
    /// </summary>
    public static int RunHeadless(LaunchOptions options)
    {
        if (options.DataDir != null && !DataFolderUsable(options.DataDir))
        {
            return DataFolderCheck.EXIT_CODE;
        }
        ILogSink console = options.Autoplay ? new ProblemLogSink() : new ConsoleLogSink();
        Log.AddSink(console);
        FileLogSink? file = null;
        try
        {
            if (!LoadReplay(options, out var replay))
            {
                return 1;
            }
            // A replay runs at the frame time it was recorded at, so it plays frame for frame.
            using var host = new HeadlessHost(replay?.frameTime ?? HeadlessHost.DEFAULT_FRAME_TIME, DataDir(options));
            file = FileLogSink.InPersistentFolder();
            if (file != null)
            {
                Log.AddSink(file);
            }
            Prepare(options);
            if (!host.Boot(GameScenes.STARTUP_SCENE))
            {
                return 1;
            }
            var autoPlay = AttachPlayer(options, options.PlaysEveryLevel ? AutoPlay.Plan.EVERY_COMMON_LEVEL : AutoPlay.Plan.FOLLOW_PROGRESSION);
            if (autoPlay != null && options.PlaysEveryLevel)
            {
                return PlayEveryLevel(host, autoPlay);
            }
            if (replay != null && options.ReplaysToTheEnd)
            {
                return ReplayToTheEnd(host, replay);
            }
            RunThenQuit(host, options.HeadlessFrameCount(host.FrameTime));
            return 0;
        }
        finally
        {
            Log.RemoveSink(console);
            if (file != null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }
        }
    }

    /// <summary>Runs the frames, then quits in order, so the components write what they still hold (the queued saves).</summary>
    public static void RunThenQuit(HeadlessHost host, int frames)
    {
        host.RunFrames(frames);
        World.SendApplicationQuit();
        Log.Info($"Headless run ended after {host.FramesRun} frames ({host.SecondsRun:0.###} s).");
    }

    /// <summary>Plays until the driver has been through every common level (or a generous frame limit passes); 0 when all were won.</summary>
    static int PlayEveryLevel(HeadlessHost host, AutoPlay autoPlay)
    {
        var levels = LevelManager.instance?.GetCommonLevelCount() ?? 0;
        var secondsPerLevel = autoPlay.timeout * 2f + autoPlay.pause + 10f;
        var finished = host.RunUntil(() => autoPlay.Finished, host.FramesFor(secondsPerLevel * (2 * levels + 1)));
        World.SendApplicationQuit();
        var won = 0;
        foreach (var result in autoPlay.Results)
        {
            won += result.Outcome == LevelOutcome.WON ? 1 : 0;
        }
        Console.WriteLine($"{won} of {autoPlay.Results.Count} levels won in {host.SecondsRun:0.0} simulated seconds{(finished ? "" : " (stopped before the last level)")}.");
        return finished && autoPlay.AllWon ? 0 : 1;
    }

    /// <summary>Runs until the replayed level ends; 0 when it ended as recorded.</summary>
    static int ReplayToTheEnd(HeadlessHost host, InputRecording replay)
    {
        string? outcome = null;
        var offset = 0f;
        var events = EventManager.instance!;
        events.AddListener<Events.Progression.Win>(events, () => outcome ??= Ended(InputRecording.WON, out offset));
        events.AddListener<Events.Progression.Fail>(events, () => outcome ??= Ended(InputRecording.FAILED, out offset));
        host.RunUntil(() => outcome != null, host.FramesFor(REPLAY_TIMEOUT));
        World.SendApplicationQuit();
        Console.WriteLine($"Replay of level {replay.level}: {outcome ?? "not finished"} (recorded {replay.outcome}), car offset {offset:0.###} (recorded {replay.carOffset:0.###}).");
        return outcome == replay.outcome ? 0 : 1;
    }

    static string Ended(string outcome, out float offset)
    {
        offset = Input.CarOffset();
        return outcome;
    }

    /// <summary>Reads the --replay file, if any, and hands it to the input facade; false (logged) when it cannot be used.</summary>
    static bool LoadReplay(LaunchOptions options, out InputRecording? replay)
    {
        replay = null;
        if (options.ReplayPath == null)
        {
            return true;
        }
        replay = InputRecording.Load(options.ReplayPath);
        Input.pendingReplay = replay;
        return replay != null;
    }

    /// <summary>
    /// With --autoplay, puts the driver on the game, printing a line per level; with --level
    /// alone, only moves the progression to that level. Call after the startup scene is loaded.
    /// </summary>
    static AutoPlay? AttachPlayer(LaunchOptions options, AutoPlay.Plan plan)
    {
        if (options.Autoplay)
        {
            var autoPlay = AutoPlay.Attach(plan, options.Level);
            autoPlay.LevelEnded += result => Console.WriteLine(result.ToString());
            return autoPlay;
        }
        if (options.Level is { } level)
        {
            var start = new GameObject(StartingLevel.STEP_NAME);
            start.AddComponent<DoNotDestroyOnLoad>();
            start.AddComponent<StartingLevel>().level = level;
        }
        return null;
    }

    /// <summary>The one place the game opens its window.</summary>
    public static int RunWindow(LaunchOptions options)
    {
        if (!DataFolderUsable(options.DataDir ?? Application.PersistentDataPath))
        {
            return DataFolderCheck.EXIT_CODE;
        }
        if (DataDir(options) is { } dir)
        {
            Application.PersistentDataPath = dir;
        }
        if (!LoadReplay(options, out _))
        {
            return 1;
        }
        var window = new RaylibHostOptions
        {
            Frames = options.Frames,
            CapturePath = options.CapturePath,
            CaptureFolder = options.CaptureFolder,
            Antialiasing = options.Antialiasing ?? Antialiasing.Auto,
        };
        if (options.Showcase)
        {
            return RaylibHost.Run(ShowcaseScene.Build, window);
        }
        return RaylibHost.Run(() =>
        {
            Prepare(options);
            Scenes.Load(GameScenes.STARTUP_SCENE);
            AttachPlayer(options, AutoPlay.Plan.FOLLOW_PROGRESSION);
        }, window);
    }

    /// <summary>
    /// Prints what the telemetry of the data folder adds up to, without starting the game or
    /// creating anything; <see cref="DataFolderCheck.EXIT_CODE"/> when the folder does not exist.
    /// </summary>
    public static int PrintTelemetrySummary(LaunchOptions options, TextWriter output, TextWriter error)
    {
        var dataFolder = DataDir(options) ?? Application.PersistentDataPath;
        if (!Directory.Exists(dataFolder))
        {
            error.WriteLine($"There is no data folder \"{dataFolder}\" to read telemetry from.");
            return DataFolderCheck.EXIT_CODE;
        }
        var folder = Path.Combine(dataFolder, TelemetryLog.FOLDER_NAME);
        TelemetrySummaryText.Write(TelemetrySummary.Read(folder), folder, output);
        return 0;
    }

    /// <summary>Settings both hosts share; called after the host has reset the engine.</summary>
    static void Prepare(LaunchOptions options)
    {
        // Replayed input applies in a development run only.
        Application.IsDevelopmentBuild = options.Dev || options.ReplayPath != null || IsDebugBuild;
        Application.Version = typeof(GameLauncher).Assembly.GetName().Version?.ToString(3) ?? Application.Version;
        GameScenes.Register(options.Ads);
    }

    /// <summary>Checks the folder before anything else runs; the log is not open yet, so a problem goes to standard error.</summary>
    static bool DataFolderUsable(string folder)
    {
        if (DataFolderCheck.Problem(folder) is not { } problem)
        {
            return true;
        }
        Console.Error.WriteLine(problem);
        return false;
    }

    static string? DataDir(LaunchOptions options) =>
        options.DataDir == null ? null : Path.GetFullPath(options.DataDir);

#if DEBUG
    const bool IsDebugBuild = true;
#else
    const bool IsDebugBuild = false;
#endif
}
