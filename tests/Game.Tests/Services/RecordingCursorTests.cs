/*
 * Checks a drawn cursor that the M shortcut fades in and out and that shrinks while the pointer is
 * held. Each test builds it in a development run, calls the shortcut's command and steps frames
 * with the pointer at 270, 480 until the animation is part way or done.
 */
using System.Numerics;
using CrowdCruiser.Debug;
using CrowdCruiser.Services;
using Engine;

namespace Game.Tests.Services;

public sealed class RecordingCursorTests : BusFixture
{
    readonly RecordingCursor cursor;

    public RecordingCursorTests()
    {
        Application.IsDevelopmentBuild = true;
        cursor = RecordingCursor.Build();
        Frame(0, 0, false);
    }

    public override void Dispose()
    {
        Application.IsDevelopmentBuild = false;
        base.Dispose();
    }

    /// <summary>
    /// Runs the registered command directly, without a key press; Single throws unless M is
    /// registered exactly once.
    /// </summary>
    void PressM() => DebugShortcuts.ActionShortcuts.Single(s => s.key == Key.M).command();

    void Frames(int count, bool held = false)
    {
        for (var i = 0; i < count; i++)
        {
            Frame(270, 480, held);
        }
    }

    [Fact]
    public void MFadesTheCursorInAndOutOnRealTimeEvenWhenPaused()
    {
        Assert.Contains(DebugShortcuts.ActionShortcuts, s => s.key == Key.M && s.description == "Show cursor");
        Time.TimeScale = 0f;

        PressM();
        // With game time stopped, the fade must be part way after 5 frames and complete after 15.
        Frames(5);
        Assert.InRange(cursor.Group!.Alpha, 0.4f, 0.7f);
        Frames(10);
        Assert.Equal(1f, cursor.Group.Alpha);
        Assert.False(cursor.Group.BlocksRaycasts);

        PressM();
        Frames(15);
        Assert.Equal(0f, cursor.Group.Alpha);
    }

    [Fact]
    public void APressShrinksTheCursorUnderTheFingerAndAReleaseRestoresIt()
    {
        PressM();
        Frames(15);

        Frames(15, held: true);
        Assert.Equal(RecordingCursor.PRESSED_SCALE, cursor.Cursor!.Transform.LocalScale.X, 4);
        Assert.Equal(Vector2.Zero, cursor.Cursor.AnchoredPosition);

        Frames(15);
        Assert.Equal(1f, cursor.Cursor.Transform.LocalScale.X, 4);
    }
}
