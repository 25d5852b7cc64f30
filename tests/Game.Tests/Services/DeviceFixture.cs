using CrowdCruiser.Core;
using CrowdCruiser.Services;
using CrowdCruiser.Ui;
using Engine;
using Game.Tests.Ui;

namespace Game.Tests.Services;

/// <summary>Records the helper programs the game asks for and answers each with a chosen outcome.</summary>
public sealed class RecordingStarter : IProcessStarter
{
    public List<ProcessCall> Calls { get; } = new();

    /// <summary>The outcome per program; a program not listed starts.</summary>
    public Dictionary<string, ProcessOutcome> Outcomes { get; } = new(StringComparer.Ordinal);

    public ProcessOutcome Run(ProcessCall call)
    {
        Calls.Add(call);
        return Outcomes.GetValueOrDefault(call.Program, ProcessOutcome.Started);
    }
}

/// <summary>A screen capture that writes a small file, as the window host does after it draws.</summary>
public sealed class FileWritingCapture : IScreenCaptureBackend
{
    public void WritePng(string fullPath) => File.WriteAllBytes(fullPath, [0x89, 0x50, 0x4E, 0x47]);
}

/// <summary>
/// A world with the bus, a main UI manager that records its calls, a recording process starter
/// and the app record's defaults; the manager has started. Frames run 0.05 s; <see cref="Frame"/> lets a capture backend
/// write what was asked for, as the window host does between the update and the end of the frame.
/// </summary>
public abstract class DeviceFixture : BusFixture
{
    public const float DT = 0.05f;

    protected DeviceFixture()
    {
        App.CurrentConfig = new AppConfig();
        Application.ProductName = Application.DEFAULT_PRODUCT_NAME;
        DesktopTools.Starter = Starter;
        Ui = new GameObject("UI").AddComponent<TestUiManager>();
        Frame();
    }

    protected RecordingStarter Starter { get; } = new();

    protected TestUiManager Ui { get; }

    public override void Dispose()
    {
        ScreenCapture.Backend = null;
        DesktopTools.Reset();
        UiManagerBase.main = null;
        App.CurrentConfig = new AppConfig();
        Application.IsDevelopmentBuild = false;
        base.Dispose();
    }

    protected static void Frame()
    {
        World.Update(DT);
        ScreenCapture.ProcessPending();
        World.EndFrame();
    }

    protected static void Frames(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += DT)
        {
            Frame();
        }
    }

    protected static string[] Logged(LogLevel level) => Log.History.Where(e => e.Level == level).Select(e => e.Message).ToArray();
}
