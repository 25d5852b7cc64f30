/*
 * Checks the debug lines, shapes and texts drawn into the scene, how long each stays and how their
 * renderers are pooled. ZDebug calls take a renderer from the pools that DebugDrawing.Current
 * holds, and frames run on the headless host let drawings expire. A renderer moves from live to
 * idle when it is put away and is then used again. Tests that look at Lines before running a frame
 * see what was just drawn.
 */
using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Debug;
using CrowdCruiser.Debug.ZInternal;
using Engine;

namespace Game.Tests.Debug;

public sealed class ZDebugDrawingTests : IDisposable
{
    readonly HeadlessHost host = new();

    public ZDebugDrawingTests()
    {
        World.CreateLoadedScene("Drawing");
        Application.IsDevelopmentBuild = true;
        // Drawing needs this switch as well as the development flag; with either one off nothing
        // is created.
        App.CurrentConfig = new AppConfig { debugDraw = true };
        // The size is static and is taken from the first text drawn, so a value left by another
        // test would change the sizes checked here.
        ZDebug.defaultFontSize = 0;
    }

    public void Dispose()
    {
        Application.IsDevelopmentBuild = false;
        App.CurrentConfig = new AppConfig();
        host.Dispose();
    }

    /// <summary>
    /// Works only after something was drawn, because Current is null until drawing has been let
    /// through.
    /// </summary>
    static DebugDrawPool<LineRenderer> Lines => DebugDrawing.Current!.Lines;

    /// <summary>
    /// Counts what is really displayed. The pool's live list can differ, as it may still hold an
    /// expired line until the next update.
    /// </summary>
    static int Shown => LineRenderer.AllLines.Count;

    [Fact]
    public void ALineOfDurationZeroShowsForExactlyOneFrameAndItsRendererIsReused()
    {
        var shown = new List<int>();
        ZDebug.DrawLine(Vector3.Zero, Vector3.One, Color.Red);
        for (var frame = 0; frame < 3; frame++)
        {
            host.RunFrame();
            shown.Add(Shown);
        }
        // The line shows in the first frame and is gone from the second on.
        Assert.Equal(new[] { 1, 0, 0 }, shown);

        for (var frame = 0; frame < 5; frame++)
        {
            ZDebug.DrawLine(Vector3.Zero, Vector3.One, Color.Red);
            host.RunFrame();
            Assert.Equal(1, Shown);
        }
        // Six lines were drawn in all, one after the other, and a single renderer served them.
        Assert.Equal(1, Lines.Created);
    }

    [Fact]
    public void ALineOfDurationTwoLastsTwoRealSecondsWhilePaused()
    {
        // With game time stopped, only a duration measured in real time can run out.
        Engine.Time.TimeScale = 0f;
        ZDebug.DrawLine(Vector3.Zero, Vector3.One, Color.Red, duration: 2f);

        // Stops two frames short of two seconds, when the line must still show. Three more frames
        // end one past the limit, which leaves a margin for rounding on both sides.
        host.RunFrames(host.FramesFor(2f) - 2);
        Assert.Equal(1, Shown);
        host.RunFrames(3);
        Assert.Equal(0, Shown);
        Assert.Equal(1, Lines.IdleCount);
    }

    [Fact]
    public void WithNoIdleLineADeadOneIsTakenBeforeANewOneIsMade()
    {
        ZDebug.DrawLine(Vector3.Zero, Vector3.One, Color.Red, duration: 10f);
        ZDebug.DrawLine(Vector3.Zero, Vector3.One, Color.Red);
        host.RunFrame();
        // No frame update has put the one-frame line away yet: drawing takes it from the live ones.
        ZDebug.DrawLine(Vector3.Zero, Vector3.UnitX, Color.Blue);
        ZDebug.DrawLine(Vector3.Zero, Vector3.UnitZ, Color.Blue);

        // The long line and the one-frame line made two renderers. The first blue line takes over
        // the expired one, and the second finds none free and makes the third.
        Assert.Equal(3, Lines.Created);
        Assert.Equal(3, Lines.Live.Count);
    }

    [Fact]
    public void ALineTakesItsColourWidthAndEnds()
    {
        ZDebug.DrawLine(new Vector3(1f, 2f, 3f), new Vector3(4f, 5f, 6f), Color.Green, 0.2f);

        var line = Lines.Live[0].renderer;
        Assert.Equal((Color.Green, Color.Green, 0.2f, 0.2f), (line.StartColor, line.EndColor, line.StartWidth, line.EndWidth));
        Assert.Equal(new[] { new Vector3(1f, 2f, 3f), new Vector3(4f, 5f, 6f) }, line.Positions.ToArray());
        Assert.Equal(DebugDrawing.OBJECT_NAME, line.Transform.Parent!.GameObject.Name);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void NothingIsDrawnOutsideADevelopmentRunOrWithDebugDrawingOff(bool development, bool debugDraw)
    {
        Application.IsDevelopmentBuild = development;
        App.CurrentConfig = new AppConfig { debugDraw = debugDraw };

        ZDebug.DrawLine(Vector3.Zero, Vector3.One, Color.Red);
        ZDebug.DrawSphere(Vector3.Zero, 1f, Color.Red);
        ZDebug.DrawText("x", Vector3.Zero, Color.Red);
        host.RunFrame();

        Assert.Null(DebugDrawing.Current);
    }

    /// <summary>
    /// A circle has 16 segments times the resolution but no fewer than 4, so 0.1 gives 4 and not 1.
    /// The sphere's count is n × (n − 1) for a circle of n segments: 16 × 15 = 240 and 8 × 7 = 56.
    /// </summary>
    [Theory]
    [InlineData(1f, 16, 240)]
    [InlineData(0.5f, 8, 56)]
    [InlineData(0.1f, 4, 12)]
    [InlineData(2f, 32, 992)]
    public void CirclesAndSpheresHaveTheirSegmentCounts(float resolution, int circleSegments, int sphereLines)
    {
        ZDebug.DrawCircle(Vector3.Zero, 1f, Color.Red, resolution: resolution);
        Assert.Equal(circleSegments, Lines.Live.Count);

        ZDebug.DrawSphere(Vector3.Zero, 1f, Color.Red, resolution: resolution);
        // No frame has run since the circle was drawn, so its lines are still live and count too.
        Assert.Equal(circleSegments + sphereLines, Lines.Live.Count);
    }

    [Fact]
    public void ACircleLiesAcrossItsAxis()
    {
        // A slanted axis, so that a circle that only handles the main axes would fail. A dot
        // product of 0 means the point lies in the plane across the axis.
        var axis = Vector3.Normalize(new Vector3(1f, 1f, 0f));
        foreach (var (start, end) in DebugShapes.Circle(new Vector3(2f, 0f, 0f), 3f, 1f, axis))
        {
            Assert.Equal(3f, Vector3.Distance(start, new Vector3(2f, 0f, 0f)), 4);
            Assert.Equal(0f, Vector3.Dot(start - new Vector3(2f, 0f, 0f), axis), 4);
            Assert.Equal(0f, Vector3.Dot(end - new Vector3(2f, 0f, 0f), axis), 4);
        }
    }

    [Fact]
    public void PointsAndBoundsDrawTheirLines()
    {
        ZDebug.DrawPoint(Vector3.One, Color.Red, axisLength: 2f);
        Assert.Equal(3, Lines.Live.Count);
        // The axis length is the full length of each of the three lines, not the half on either
        // side of the point.
        Assert.All(Lines.Live, r => Assert.Equal(2f, Vector3.Distance(r.renderer.Positions[0], r.renderer.Positions[1]), 4));

        ZDebug.DrawBounds(new Bounds(Vector3.Zero, Vector3.One), Color.Red);
        // A box adds its 12 edges to the point's 3 lines. Each edge is 2 long because the bounds
        // are given by their extents, half the size.
        Assert.Equal(15, Lines.Live.Count);
        Assert.All(Lines.Live.Skip(3), r => Assert.Equal(2f, Vector3.Distance(r.renderer.Positions[0], r.renderer.Positions[1]), 4));
        host.RunFrames(2);
        Assert.Equal(0, Shown);
    }

    [Fact]
    public void TextsScaleTheFirstTextsSizeAndFaceAwayFromTheCamera()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        camera.AddComponent<Camera>();
        ZDebug.DrawText("speed", new Vector3(0f, 0f, 10f), Color.Yellow);
        // Given a duration so that it outlives the plain text, which is the only one missing after
        // the second frame.
        ZDebug.DrawText("big", new Vector3(0f, 0f, 10f), Color.Yellow, sizeMultiplier: 2f, duration: 1f);
        host.RunFrame();

        var texts = DebugDrawing.Current!.Texts.Live.Select(r => r.renderer).ToList();
        Assert.Equal(TextMesh.DEFAULT_FONT_SIZE, ZDebug.defaultFontSize);
        Assert.Equal(new[] { ("speed", TextMesh.DEFAULT_FONT_SIZE), ("big", 2 * TextMesh.DEFAULT_FONT_SIZE) }, texts.Select(t => (t.Text, t.FontSize)));
        var forward = Vector3.Transform(Vector3.UnitZ, texts[0].Transform.Rotation);
        // The text's forward axis points along +Z, from the camera towards the text.
        Assert.Equal(1f, forward.Z, 4);
        host.RunFrame();
        Assert.Equal(new[] { "big" }, TextMesh.AllTextMeshes.Select(t => t.Text));
    }
}
