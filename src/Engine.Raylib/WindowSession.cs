using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Everything that lives while the window is open: the renderers, the audio device and the
/// screen capture, and the focus state reported to the components.
/// </summary>
sealed class WindowSession : IDisposable
{
    readonly FrameRenderer renderer = new();
    readonly RaylibAudioDevice audio = new();
    readonly RaylibScreenCapture capture = new();
    bool focused = true;
    bool minimized;
    bool backgroundRequested;
    int appliedFrameRate;
    int appliedVSyncCount;

    /// <summary>The capture the options asked for was not written (the reason is in the log).</summary>
    public bool CaptureFailed { get; private set; }

    /// <summary>Runs frames until the window closes, the game quits or the requested last frame is done.</summary>
    public void Loop(RaylibHostOptions options)
    {
        // Subscribed here, after the scene was built: building may reset the application facts.
        Application.MoveToBackgroundRequested += OnMoveToBackground;
        ScreenCapture.Backend = capture;
        AudioOutput.Device = audio;
        GlDrawCallCounter.Install();
        try
        {
            RunFrames(options);
        }
        finally
        {
            Application.MoveToBackgroundRequested -= OnMoveToBackground;
            ScreenCapture.Backend = null;
            AudioOutput.Device = null;
            GlDrawCallCounter.Uninstall();
            RenderStats.DrawCalls = null;
        }
    }

    public void Dispose()
    {
        renderer.Dispose();
        audio.Dispose();
    }

    void RunFrames(RaylibHostOptions options)
    {
        var frame = 0;
        while (!Raylib.WindowShouldClose() && !Application.QuitRequested)
        {
            ApplyDisplayRules();
            RaylibInput.Read();
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            TrackFocus();
            World.Update(options.CaptureFolder != null ? RaylibHostOptions.SEQUENCE_FRAME_TIME : Math.Min(Raylib.GetFrameTime(), RaylibHost.MAX_FRAME_TIME));

            frame++;
            var last = frame == options.LastFrame;
            var capturing = last && options.CapturePath != null;
            var written = capture.WrittenCount;
            if (capturing)
            {
                ScreenCapture.CaptureScreenshot(options.CapturePath!);
            }
            if (options.CaptureFolder != null)
            {
                ScreenCapture.CaptureScreenshot(Path.Combine(options.CaptureFolder, $"frame-{frame:D5}.png"));
            }
            var drawCalls = GlDrawCallCounter.Count;
            Raylib.BeginDrawing();
            renderer.Draw();
            ScreenCapture.ProcessPending();
            // Ending the frame draws what raylib still holds in its batch: it counts too.
            Raylib.EndDrawing();
            if (GlDrawCallCounter.Installed)
            {
                RenderStats.DrawCalls = (int)(GlDrawCallCounter.Count - drawCalls);
            }
            CaptureFailed |= capturing && capture.WrittenCount == written;

            World.EndFrame();
            audio.Update();
            if (backgroundRequested)
            {
                backgroundRequested = false;
                Raylib.MinimizeWindow();
            }
            if (last)
            {
                break;
            }
        }
    }

    /// <summary>Follows the frame rate and vertical sync the game asks for (the boot sets them after the window opened).</summary>
    void ApplyDisplayRules()
    {
        if (Application.TargetFrameRate != appliedFrameRate)
        {
            appliedFrameRate = Application.TargetFrameRate;
            Raylib.SetTargetFPS(Math.Max(0, appliedFrameRate));
        }
        if (Application.VSyncCount != appliedVSyncCount)
        {
            appliedVSyncCount = Application.VSyncCount;
            if (appliedVSyncCount > 0)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    // The request can come from any component mid-frame; the window is minimised between frames.
    void OnMoveToBackground() => backgroundRequested = true;

    void TrackFocus()
    {
        var nowMinimized = Raylib.IsWindowMinimized();
        var nowFocused = Raylib.IsWindowFocused() && !nowMinimized;
        Application.IsFocused = nowFocused;
        if (nowFocused != focused)
        {
            focused = nowFocused;
            World.SendApplicationFocus(nowFocused);
        }
        if (nowMinimized != minimized)
        {
            minimized = nowMinimized;
            World.SendApplicationPause(nowMinimized);
        }
    }
}
