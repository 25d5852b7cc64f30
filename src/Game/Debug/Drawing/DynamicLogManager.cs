using System.Numerics;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Debug.ZInternal;

/// <summary>
/// The on-screen live logs: rows of text down the left edge, under the HUD, of a canvas of their own,
/// "DynamicLogCanvas/Logs", each re-read from its provider at the end of every frame's updates.
/// A row keeps the index it was given for good: removing one never moves the others, and an
/// index is never handed out again. Rows are copies of a template row kept aside, inactive.
/// </summary>
public sealed class DynamicLogManager : Component
{
    public const string CANVAS_NAME = "DynamicLogCanvas";
    public const string LOGS_NAME = "Logs";
    public const string TEMPLATE_NAME = "Template";
    public const string ROW_NAME = "Log";
    public const float ROW_WIDTH = 540f;

    /// <summary>How far down the rows start: below the HUD's top row and its progress bar, which they would hide.</summary>
    public const float TOP = 200f;

    static DynamicLogManager? instance;

    readonly Dictionary<int, Row> rows = new();
    GameObject? template;
    Transform? parent;
    int nextIndex;

    sealed class Row
    {
        public Func<string> log = null!;
        public Label text = null!;
    }

    /// <summary>The live instance, made with its canvas under the debug object when there is none.</summary>
    public static DynamicLogManager Instance
    {
        get
        {
            if (instance is { IsDestroyed: false })
            {
                return instance;
            }
            return instance = Build(DebugDrawing.Instance.Transform);
        }
    }

    public static DynamicLogManager? Current => instance is { IsDestroyed: false } ? instance : null;

    /// <summary>The row shown for an index, or null for one never given or removed.</summary>
    public Label? TextOf(int index) => rows.TryGetValue(index, out var row) ? row.text : null;

    public int Count => rows.Count;

    public int Add(Func<string> log, Color color)
    {
        var copy = GameObject.Instantiate(template!, parent);
        copy.Name = ROW_NAME;
        copy.SetActive(true);
        var text = copy.GetComponent<Label>()!;
        text.Color = color;
        text.Text = Read(log);
        var index = nextIndex++;
        rows[index] = new Row { log = log, text = text };
        return index;
    }

    public void Remove(int index)
    {
        if (rows.Remove(index, out var row))
        {
            GameObject.Destroy(row.text.GameObject);
        }
    }

    public void SetColor(int index, Color color)
    {
        if (rows.TryGetValue(index, out var row))
        {
            row.text.Color = color;
        }
    }

    protected override void Awake()
    {
        parent = Transform.Find(CANVAS_NAME + "/" + LOGS_NAME);
        template = parent?.Find(TEMPLATE_NAME)?.GameObject;
        if (template?.GetComponent<Label>() == null)
        {
            Log.Error($"The live logs need \"{CANVAS_NAME}/{LOGS_NAME}/{TEMPLATE_NAME}\" with a label.", this);
        }
    }

    protected override void LateUpdate()
    {
        foreach (var row in rows.Values)
        {
            row.text.Text = Read(row.log);
        }
    }

    static string Read(Func<string> log)
    {
        try
        {
            return log() ?? string.Empty;
        }
        catch (Exception e)
        {
            return "(" + e.GetType().Name + ": " + e.Message + ")";
        }
    }

    static DynamicLogManager Build(Transform parent)
    {
        var root = new GameObject(nameof(DynamicLogManager), parent);
        var canvasObject = new GameObject(CANVAS_NAME, root.Transform);
        canvasObject.AddComponent<Canvas>().SortingOrder = int.MaxValue - 1;
        canvasObject.AddComponent<CanvasScaler>();
        var logs = new GameObject(LOGS_NAME, canvasObject.Transform)
            .Place(UiAlignment.TopLeft, new Vector2(UiStyle.SPACING, TOP), new Vector2(ROW_WIDTH, 0f))
            .Column(0f);
        var row = UiStyle.Label(logs, TEMPLATE_NAME, string.Empty, UiStyle.Caption);
        var label = row.GetComponent<Label>()!;
        label.Alignment = UiAlignment.MiddleLeft;
        label.WordWrap = false;
        label.RichText = false;
        row.SetActive(false);
        return root.AddComponent<DynamicLogManager>();
    }
}
