using System.Collections;
using System.Numerics;
using Engine;

namespace CrowdCruiser.Debug.ZInternal;

/// <summary>
/// The debug object "Debug" (made on first use, kept across scene loads) and its line and text
/// renderers: it reclaims dead ones every frame and moves both pools to the next frame at the
/// end of every frame.
/// </summary>
public sealed class DebugDrawing : Component
{
    public const string OBJECT_NAME = "Debug";
    public const string LINE_NAME = "DebugLine";
    public const string TEXT_NAME = "DebugText";

    static DebugDrawing? instance;

    DebugDrawPool<LineRenderer>? lines;
    DebugDrawPool<TextMesh>? texts;

    public DebugDrawPool<LineRenderer> Lines => lines!;

    public DebugDrawPool<TextMesh> Texts => texts!;

    /// <summary>The live instance, made with its object when there is none.</summary>
    public static DebugDrawing Instance
    {
        get
        {
            if (instance is { IsDestroyed: false })
            {
                return instance;
            }
            var debug = new GameObject(OBJECT_NAME);
            GameObject.DontDestroyOnLoad(debug);
            return instance = debug.AddComponent<DebugDrawing>();
        }
    }

    /// <summary>The live instance, or null where nothing was drawn yet.</summary>
    public static DebugDrawing? Current => instance is { IsDestroyed: false } ? instance : null;

    protected override void Awake()
    {
        lines = new DebugDrawPool<LineRenderer>(CreateLine);
        texts = new DebugDrawPool<TextMesh>(CreateText);
    }

    protected override void Start() => StartRoutine(EndOfFrames());

    protected override void Update()
    {
        lines!.Reclaim();
        texts!.Reclaim();
    }

    IEnumerator EndOfFrames()
    {
        while (true)
        {
            yield return WaitEndOfFrame.Instance;
            lines!.EndFrame();
            texts!.EndFrame();
        }
    }

    LineRenderer CreateLine()
    {
        var line = new GameObject(LINE_NAME, Transform).AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.UseWorldSpace = true;
        return line;
    }

    TextMesh CreateText()
    {
        var text = new GameObject(TEXT_NAME, Transform);
        text.AddComponent<DebugBillboard>();
        var mesh = text.AddComponent<TextMesh>();
        mesh.Anchor = TextAnchor.MiddleCenter;
        return mesh;
    }
}
