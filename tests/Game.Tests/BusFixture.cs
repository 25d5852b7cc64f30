using CrowdCruiser.Core;
using CrowdCruiser.Debug;
using CrowdCruiser.Services;
using Engine;

namespace Game.Tests;

/// <summary>A fresh world with the event bus and the query bus, empty debug registries, and a data folder.</summary>
public abstract class BusFixture : DataFolderFixture
{
    protected BusFixture()
    {
        DebugConsole.Reset();
        DebugShortcuts.Reset();
        Feedback.Reset();
        World.CreateLoadedScene("Test");
        var managers = new GameObject("Managers");
        Events = managers.AddComponent<EventManager>();
        Queries = managers.AddComponent<MessageManager>();
    }

    protected EventManager Events { get; }

    protected MessageManager Queries { get; }

    public override void Dispose()
    {
        DebugShortcuts.Reset();
        DebugConsole.Reset();
        Feedback.Reset();
        base.Dispose();
    }

    /// <summary>One frame with the primary pointer at the position, held or not.</summary>
    protected static void Frame(float x, float y, bool held, float frameTime = 1f / 60f)
    {
        RawInput.BeginFrame();
        RawInput.SetPointerPosition(new System.Numerics.Vector2(x, y));
        RawInput.SetMouseButton(0, held);
        RawInput.UpdateTouchFromPointer(Time.RealtimeSinceStartup + frameTime);
        World.Step(frameTime);
    }

    /// <summary>One frame with a key pressed (it went down this frame).</summary>
    protected static void KeyFrame(Key key)
    {
        RawInput.BeginFrame();
        RawInput.SetKey(key, true);
        World.Step(1f / 60f);
        RawInput.BeginFrame();
        RawInput.SetKey(key, false);
    }
}
