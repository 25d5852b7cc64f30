using CrowdCruiser.Core;
using CrowdCruiser.Gameplay.Levels;
using Engine;
using Engine.RaylibBackend;
using Engine.RaylibBackend.Showcase;

namespace CrowdCruiser.Launcher;

/// <summary>Starts the real game on one of the two hosts.</summary>
public static class GameLauncher
{
    /// <summary>Runs the game without a window for the frames the options ask, logging to the console and the data folder.</summary>
    public static int RunHeadless(LaunchOptions options)
    {
        if (options.Autoplay)
        {
            return RunHeadlessAutoplay(options);
        }
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        FileLogSink? file = null;
        try
        {
            using var host = new HeadlessHost(dataPath: DataDir(options));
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
            AddStartLevel(options);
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

    /// <summary>The driver plays without a window; only warnings and errors of the log are shown, on the error stream.</summary>
    static int RunHeadlessAutoplay(LaunchOptions options)
    {
        var problems = new ProblemLogSink();
        Log.AddSink(problems);
        try
        {
            using var host = new HeadlessHost(dataPath: DataDir(options));
            Prepare(options);
            return Autoplay.RunHeadless(host, options);
        }
        finally
        {
            Log.RemoveSink(problems);
        }
    }

    /// <summary>Runs the frames, then quits in order, so the components write what they still hold (the queued saves).</summary>
    public static void RunThenQuit(HeadlessHost host, int frames)
    {
        host.RunFrames(frames);
        World.SendApplicationQuit();
        Log.Info($"Headless run ended after {host.FramesRun} frames ({host.SecondsRun:0.###} s).");
    }

    /// <summary>The one place the game opens its window.</summary>
    public static int RunWindow(LaunchOptions options)
    {
        if (DataDir(options) is { } dir)
        {
            Application.PersistentDataPath = dir;
        }
        var pointer = options.Autoplay ? new ScriptedPointer(new System.Numerics.Vector2(Screen.DEFAULT_WIDTH / 2f, Screen.DEFAULT_HEIGHT / 2f)) : null;
        var window = new RaylibHostOptions { Frames = options.Frames, CapturePath = options.CapturePath, ScriptedPointer = pointer == null ? null : pointer.Apply };
        if (options.Showcase)
        {
            return RaylibHost.Run(ShowcaseScene.Build, window);
        }
        return RaylibHost.Run(() =>
        {
            Prepare(options);
            Scenes.Load(GameScenes.STARTUP_SCENE);
            if (pointer != null)
            {
                Autoplay.AddDriver(pointer, options.Level, 1.5f);
            }
            else
            {
                AddStartLevel(options);
            }
        }, window);
    }

    /// <summary>With --level N, the game jumps to level N once it is first up.</summary>
    static void AddStartLevel(LaunchOptions options)
    {
        if (options.Level is { } level)
        {
            var start = new GameObject("StartLevel");
            GameObject.DontDestroyOnLoad(start);
            start.AddComponent<StartLevel>().levelNumber = level;
        }
    }

    /// <summary>Settings both hosts share; called after the host has reset the engine.</summary>
    static void Prepare(LaunchOptions options)
    {
        Application.IsDevelopmentBuild = options.Dev || IsDebugBuild;
        Application.Version = typeof(GameLauncher).Assembly.GetName().Version?.ToString(3) ?? Application.Version;
        GameScenes.Register();
    }

    static string? DataDir(LaunchOptions options) =>
        options.DataDir == null ? null : Path.GetFullPath(options.DataDir);

#if DEBUG
    const bool IsDebugBuild = true;
#else
    const bool IsDebugBuild = false;
#endif
}
