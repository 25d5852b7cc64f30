using CrowdCruiser.Core;
using Engine;
using Engine.RaylibBackend;
using Engine.RaylibBackend.Showcase;

namespace CrowdCruiser.Launcher;

/// <summary>Starts the real game on one of the two hosts.</summary>
public static class GameLauncher
{
    /// <summary>Runs the game without a window for the frames the options ask, printing the log.</summary>
    public static int RunHeadless(LaunchOptions options)
    {
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        try
        {
            using var host = new HeadlessHost(dataPath: DataDir(options));
            Prepare(options);
            if (!host.Boot(GameScenes.STARTUP_SCENE))
            {
                return 1;
            }
            host.RunFrames(options.HeadlessFrameCount(host.FrameTime));
            Log.Info($"Headless run ended after {host.FramesRun} frames ({host.SecondsRun:0.###} s).");
            return 0;
        }
        finally
        {
            Log.RemoveSink(console);
        }
    }

    /// <summary>The one place the game opens its window.</summary>
    public static int RunWindow(LaunchOptions options)
    {
        if (DataDir(options) is { } dir)
        {
            Application.PersistentDataPath = dir;
        }
        var window = new RaylibHostOptions { Frames = options.Frames, CapturePath = options.CapturePath };
        if (options.Showcase)
        {
            return RaylibHost.Run(ShowcaseScene.Build, window);
        }
        return RaylibHost.Run(() =>
        {
            Prepare(options);
            Scenes.Load(GameScenes.STARTUP_SCENE);
        }, window);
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
