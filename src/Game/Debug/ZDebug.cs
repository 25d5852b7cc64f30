using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Debug.ZInternal;
using Engine;

namespace CrowdCruiser.Debug;

/// <summary>
/// The developer's log and drawing helpers. The logs write their arguments joined by ", " to the
/// engine log; the editor logs do nothing (there is no editor). Live logs are on-screen rows of
/// text, in a development run only. The drawing shows world-space
/// lines, points, spheres, circles, boxes and texts for a time, only in a development run with
/// the app record's debug drawing on; otherwise the calls do nothing.
/// </summary>
public static class ZDebug
{
    public const float DEFAULT_LINE_THICKNESS = 0.05f;

    /// <summary>The font size of a new debug text, taken from the first one; 0 until then.</summary>
    public static int defaultFontSize;

    public static bool IsDrawingEnabled => Application.IsDevelopmentBuild && App.IsDebugDrawEnabled();

    public static void Log(params object?[] args) => Engine.Log.Info(Join(args));

    public static void LogWarning(params object?[] args) => Engine.Log.Warning(Join(args));

    public static void LogError(params object?[] args) => Engine.Log.Error(Join(args));

    public static void EditorLog(params object?[] args)
    {
    }

    public static void EditorLogWarning(params object?[] args)
    {
    }

    public static void EditorLogError(params object?[] args)
    {
    }

    /// <summary>An on-screen row showing <paramref name="log"/>() as of each frame; its index, or -1 outside a development run.</summary>
    public static int AddDynamicLog(Func<string> log, Color? color = null) =>
        Application.IsDevelopmentBuild ? DynamicLogManager.Instance.Add(log, color ?? Color.White) : -1;

    public static int AddStaticLog(string text, Color? color = null) => AddDynamicLog(() => text, color);

    /// <summary>Removes a row; other rows keep their indices. An unknown index is ignored.</summary>
    public static void RemoveDynamicLog(int index) => DynamicLogManager.Current?.Remove(index);

    public static void SetDynamicLogColor(int index, Color color) => DynamicLogManager.Current?.SetColor(index, color);

    public static void DrawLine(Vector3 start, Vector3 end, Color color, float thickness = DEFAULT_LINE_THICKNESS, float duration = 0f)
    {
        if (IsDrawingEnabled)
        {
            Line(start, end, color, thickness, duration);
        }
    }

    /// <summary>Three lines of <paramref name="axisLength"/> through the point, along up, left-right and forward-back.</summary>
    public static void DrawPoint(Vector3 position, Color color, float thickness = DEFAULT_LINE_THICKNESS, float axisLength = 0.3f, float duration = 0f)
    {
        if (!IsDrawingEnabled)
        {
            return;
        }
        var half = axisLength * 0.5f;
        Line(position - Vector3.UnitY * half, position + Vector3.UnitY * half, color, thickness, duration);
        Line(position - Vector3.UnitX * half, position + Vector3.UnitX * half, color, thickness, duration);
        Line(position - Vector3.UnitZ * half, position + Vector3.UnitZ * half, color, thickness, duration);
    }

    public static void DrawSphere(Vector3 position, float radius, Color color, float thickness = DEFAULT_LINE_THICKNESS, float resolution = 1f, float duration = 0f)
    {
        if (!IsDrawingEnabled)
        {
            return;
        }
        foreach (var (start, end) in DebugShapes.Sphere(position, radius, resolution))
        {
            Line(start, end, color, thickness, duration);
        }
    }

    public static void DrawCircle(Vector3 position, float radius, Color color, float thickness = DEFAULT_LINE_THICKNESS, float resolution = 1f, float duration = 0f, Vector3? centerAxis = null)
    {
        if (!IsDrawingEnabled)
        {
            return;
        }
        foreach (var (start, end) in DebugShapes.Circle(position, radius, resolution, centerAxis ?? Vector3.UnitY))
        {
            Line(start, end, color, thickness, duration);
        }
    }

    /// <summary>A text at the position turned away from the camera, <paramref name="sizeMultiplier"/> times the first text's size.</summary>
    public static void DrawText(string text, Vector3 position, Color color, float sizeMultiplier = 1f, float duration = 0f, Vector3? billboardUp = null)
    {
        if (!IsDrawingEnabled)
        {
            return;
        }
        var mesh = DebugDrawing.Instance.Texts.Take(duration);
        if (defaultFontSize == 0)
        {
            defaultFontSize = mesh.FontSize;
        }
        mesh.Color = color;
        mesh.Transform.Position = position;
        mesh.Text = text;
        mesh.FontSize = Math.Max(1, (int)MathF.Round(defaultFontSize * sizeMultiplier));
        if (mesh.GameObject.GetComponent<DebugBillboard>() is { } billboard)
        {
            billboard.up = billboardUp ?? Vector3.UnitY;
        }
    }

    /// <summary>The twelve edges of the box, for <paramref name="duration"/> seconds or one frame when it is 0 or less.</summary>
    public static void DrawBounds(Bounds bounds, Color color, float duration = -1f)
    {
        if (!IsDrawingEnabled)
        {
            return;
        }
        foreach (var (start, end) in DebugShapes.Box(bounds))
        {
            Line(start, end, color, DEFAULT_LINE_THICKNESS, Math.Max(0f, duration));
        }
    }

    static void Line(Vector3 start, Vector3 end, Color color, float thickness, float duration)
    {
        var line = DebugDrawing.Instance.Lines.Take(duration);
        line.Color = color;
        line.Width = thickness;
        line.SetPosition(0, start);
        line.SetPosition(1, end);
    }

    static string Join(object?[] args) => string.Join(", ", args.Select(a => a?.ToString() ?? "null"));
}
