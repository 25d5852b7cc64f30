using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The window host: opens the portrait game window, feeds mouse and keys into the engine, runs
/// the frame loop (update, draw the scene and the canvas, end of frame) and reports focus,
/// minimising and quitting to the components.
/// </summary>
public static class RaylibHost
{
    /// <summary>Longest frame the engine is told about; a stall (window drag, debugger) is not replayed.</summary>
    public const float MAX_FRAME_TIME = 0.1f;

    /// <summary>The exit code of a run whose requested capture was not written.</summary>
    public const int CAPTURE_FAILED_EXIT_CODE = 1;

    const int WINDOW_ATTEMPTS = 5;

    const int MIN_WINDOW_WIDTH = 180;
    const int MIN_WINDOW_HEIGHT = 320;

    /// <summary>Builds the scene with <paramref name="buildScene"/> and runs it in a window until it closes.</summary>
    /// <returns>
    /// 0 on a normal end; <see cref="DisplayCheck.NO_DISPLAY_EXIT_CODE"/> when no window could be
    /// opened; <see cref="CAPTURE_FAILED_EXIT_CODE"/> when the capture asked for was not written.
    /// </returns>
    public static int Run(Action buildScene, RaylibHostOptions options)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NO_DISPLAY_MESSAGE);
            return DisplayCheck.NO_DISPLAY_EXIT_CODE;
        }
        if (DisplayCheck.ProbeDisplay() is { } problem)
        {
            Console.Error.WriteLine($"could not open the window: {problem}");
            return DisplayCheck.NO_DISPLAY_EXIT_CODE;
        }
        // The sinks come first, so what raylib and its window library say while opening is seen.
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        var file = FileLogSink.InPersistentFolder();
        if (file != null)
        {
            Log.AddSink(file);
        }
        bool captureFailed;
        try
        {
            if (!OpenWindow(options))
            {
                Console.Error.WriteLine("could not open the window: the display offers no OpenGL 3.3 context");
                return DisplayCheck.NO_DISPLAY_EXIT_CODE;
            }
            try
            {
                using var session = new WindowSession();
                buildScene();
                session.Loop(options);
                World.SendApplicationQuit();
                captureFailed = session.CaptureFailed;
            }
            finally
            {
                Raylib.CloseWindow();
            }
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
        return captureFailed ? CAPTURE_FAILED_EXIT_CODE : 0;
    }

    /// <summary>
    /// One try at the window. When it fails, raylib has already closed its window library again, so
    /// another try starts clean: the display's connection can be refused at random (see
    /// <see cref="DisplayCheck.OPEN_ATTEMPTS"/>) even though the probe just reached it.
    /// </summary>
    static bool TryInitWindow(RaylibHostOptions options, ConfigFlags flags)
    {
        // Vertical sync and the frame rate follow the application's settings once the frames run.
        Raylib.SetConfigFlags(flags);
        RaylibLog.WatchWindowOpening(true);
        try
        {
            Raylib.InitWindow(options.Width, options.Height, Application.ProductName);
        }
        finally
        {
            RaylibLog.WatchWindowOpening(false);
        }
        return Raylib.IsWindowReady();
    }

    static bool OpenWindow(RaylibHostOptions options)
    {
        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow | WindowAntialiasing.Flags(options.Antialiasing);
        for (var attempt = 1; !TryInitWindow(options, flags); attempt++)
        {
            if (attempt == WINDOW_ATTEMPTS)
            {
                return false;
            }
            Log.Warning($"The window did not open (attempt {attempt} of {WINDOW_ATTEMPTS}); trying again.");
            Thread.Sleep(DisplayCheck.RetryPause * attempt);
        }
        Raylib.SetWindowMinSize(MIN_WINDOW_WIDTH, MIN_WINDOW_HEIGHT);
        // Escape belongs to the game (back, close a dialog), not to raylib's built-in quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        if (refresh > 0)
        {
            Screen.RefreshRate = refresh;
        }
        return true;
    }
}
