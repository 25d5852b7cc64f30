using System.Numerics;
using CrowdCruiser.Debug;
using Engine;

namespace CrowdCruiser.Gameplay.AutoPilot;

/// <summary>
/// The driver's plan drawn on the road with debug lines, for watching why it steers as it does:
/// from the car, over the lookahead, the path the car takes when it holds its line for the
/// plan's delay, then slides to the plan's offset as fast as the driver can and holds it there.
/// </summary>
public static class PlannedLine
{
    public const int SEGMENTS = 16;

    /// <summary>Above the road surface, so the line is not lost in it.</summary>
    public const float HEIGHT = 0.25f;

    public const float THICKNESS = 0.12f;

    public static readonly Color LineColor = new(0.2f, 0.95f, 0.9f);

    static readonly Vector3[] points = new Vector3[SEGMENTS + 1];

    /// <summary>Writes the <see cref="SEGMENTS"/> + 1 points of the plan, from the car to the end of the lookahead (or of the road).</summary>
    public static void Points(VertexPath road, in CarState car, float target, float delay, Span<Vector3> into)
    {
        var speed = MathF.Max(car.speed, 0.1f);
        var horizon = LanePlanner.Lookahead(car) / speed;
        var goal = Math.Clamp(target, car.minOffset, car.maxOffset);
        for (var i = 0; i <= SEGMENTS; i++)
        {
            var time = horizon * i / SEGMENTS;
            var along = MathF.Min(car.along + speed * time, road.Length);
            var offset = LanePlanner.PlannedOffset(car, goal, delay, time);
            into[i] = road.GetPointAtDistance(along, EndOfPathInstruction.Stop)
                + RoadSurvey.Sideways(road, along) * offset
                + road.Up * HEIGHT;
        }
    }

    /// <summary>Draws the plan for this frame; nothing unless debug drawing is on.</summary>
    public static void Draw(VertexPath road, in CarState car, float target, float delay)
    {
        if (!ZDebug.IsDrawingEnabled)
        {
            return;
        }
        Points(road, car, target, delay, points);
        for (var i = 0; i < SEGMENTS; i++)
        {
            ZDebug.DrawLine(points[i], points[i + 1], LineColor, THICKNESS);
        }
    }
}
