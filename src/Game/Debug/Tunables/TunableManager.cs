using System.Numerics;
using System.Text;
using CrowdCruiser.Debug.ZInternal;
using CrowdCruiser.Services;
using CrowdCruiser.Ui;
using Engine;

namespace CrowdCruiser.Debug;

/// <summary>
/// Sliders for trying values while the game runs: each row names a value, shows its bounds and
/// hands every move of its slider to a setter. The rows stack at the bottom of a canvas of their
/// own, "TunableCanvas/Container", with a share button that puts the values on the clipboard. A
/// row keeps the index it was given for good: removing one never moves the others, and an index
/// is never handed out again. Rows are copies of a template row kept aside, inactive. A
/// developer's tool: in a player's run nothing is built.
/// </summary>
public sealed class TunableManager : Component
{
    public const string CANVAS_NAME = "TunableCanvas";
    public const string CONTAINER_NAME = "Container";
    public const string TEMPLATE_NAME = "Template";
    public const string ROW_NAME = "Tunable";
    public const string SHARE_NAME = "Share";
    public const string SHARE_TITLE = "Tunable values";
    public const float ROW_WIDTH = 544f;
    public const float ROW_HEIGHT = 60f;
    public const float ROW_OPACITY = 0.8f;
    public const float BOUND_WIDTH = 64f;
    public const float NAME_WIDTH = 132f;
    public const float VALUE_WIDTH = 80f;

    static TunableManager? instance;

    readonly Dictionary<int, Tunable> tunables = new();
    GameObject? template;
    Transform? parent;
    GameObject? shareButton;
    int nextIndex;

    /// <summary>The live instance, made with its canvas under the debug object when there is none.</summary>
    public static TunableManager Instance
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

    public static TunableManager? Current => instance is { IsDestroyed: false } ? instance : null;

    public int Count => tunables.Count;

    /// <summary>A row of a slider from <paramref name="min"/> to <paramref name="max"/> at <paramref name="value"/>; its index, or -1 in a player's run.</summary>
    public static int AddTunable(string name, Action<float> setter, float value, float min, float max) =>
        Application.IsDevelopmentBuild ? Instance.Add(name, setter, value, min, max) : -1;

    /// <summary>Removes a row; other rows keep their indices. An unknown index is ignored.</summary>
    public static void RemoveTunable(int index) => Current?.Remove(index);

    /// <summary>The row shown for an index, or null for one never given or removed.</summary>
    public Tunable? RowOf(int index) => tunables.GetValueOrDefault(index);

    public int Add(string name, Action<float> setter, float value, float min, float max)
    {
        var copy = GameObject.Instantiate(template!, parent);
        copy.Name = ROW_NAME;
        copy.SetActive(true);
        var row = copy.GetComponent<Tunable>()!;
        row.Set(name, setter, value, min, max);
        var index = nextIndex++;
        tunables[index] = row;
        RefreshShareButton();
        return index;
    }

    public void Remove(int index)
    {
        if (tunables.Remove(index, out var row))
        {
            GameObject.Destroy(row.GameObject);
            RefreshShareButton();
        }
    }

    /// <summary>The product and version, then a line of four blanks, name and value per row, in the order they were added.</summary>
    public string GetShareText()
    {
        var text = new StringBuilder(Application.ProductName).Append(" v").Append(Application.Version).Append(":\n");
        text.AppendJoin("\n", tunables.OrderBy(t => t.Key).Select(t => "    " + t.Value.NameText + ": " + t.Value.ValueText));
        return text.ToString();
    }

    public void OnShareClicked() => ZSocial.ShareText(SHARE_TITLE, GetShareText());

    protected override void Awake()
    {
        parent = Transform.Find(CANVAS_NAME + "/" + CONTAINER_NAME);
        template = parent?.Find(TEMPLATE_NAME)?.GameObject;
        shareButton = Transform.Find(CANVAS_NAME + "/" + SHARE_NAME)?.GameObject;
        if (template?.GetComponent<Tunable>() == null)
        {
            Log.Error($"The tunables need \"{CANVAS_NAME}/{CONTAINER_NAME}/{TEMPLATE_NAME}\" with a tunable row.", this);
        }
        shareButton?.GetComponent<Button>()?.OnClick.AddListener(OnShareClicked);
        RefreshShareButton();
    }

    void RefreshShareButton() => shareButton?.SetActive(tunables.Count > 0);

    static TunableManager Build(Transform debug)
    {
        var root = new GameObject(nameof(TunableManager), debug);
        var canvasObject = new GameObject(CANVAS_NAME, root.Transform);
        canvasObject.AddComponent<Canvas>().SortingOrder = int.MaxValue - 2;
        canvasObject.AddComponent<CanvasScaler>();
        UiStyle.RoundButton(canvasObject, SHARE_NAME, UiGlyphs.SHARE, UiStyle.BlueButton)
            .Place(UiAlignment.BottomRight, new Vector2(UiStyle.MARGIN, UiStyle.MARGIN), new Vector2(UiStyle.ROUND_BUTTON));
        var container = new GameObject(CONTAINER_NAME, canvasObject.Transform)
            .Place(UiAlignment.BottomCenter, new Vector2(0f, UiStyle.MARGIN + UiStyle.ROUND_BUTTON + UiStyle.SPACING), new Vector2(ROW_WIDTH, 0f))
            .Column(UiStyle.SPACING * 0.5f);
        BuildRow(container).SetActive(false);
        return root.AddComponent<TunableManager>();
    }

    /// <summary>The template row: name, lower bound, slider, upper bound and value from left to right on a dark strip.</summary>
    static GameObject BuildRow(GameObject container)
    {
        var row = UiStyle.Panel(container, TEMPLATE_NAME, new Vector2(ROW_WIDTH, ROW_HEIGHT), UiStyle.InkDeep.WithAlpha(ROW_OPACITY), UiStyle.CHIP_RADIUS);
        var x = UiStyle.SPACING * 0.5f;
        Text(row, Tunable.NAME_CHILD, UiAlignment.MiddleLeft, x, NAME_WIDTH);
        x += NAME_WIDTH;
        Text(row, Tunable.MIN_CHILD, UiAlignment.MiddleRight, x, BOUND_WIDTH);
        x += BOUND_WIDTH + UiStyle.SPACING;
        var sliderWidth = ROW_WIDTH - x - UiStyle.SPACING - BOUND_WIDTH - VALUE_WIDTH - UiStyle.SPACING * 0.5f;
        UiStyle.Slider(row, Tunable.SLIDER_CHILD).Place(UiAlignment.MiddleLeft, new Vector2(x, 0f), new Vector2(sliderWidth, UiStyle.SliderSize.Y));
        x += sliderWidth + UiStyle.SPACING;
        Text(row, Tunable.MAX_CHILD, UiAlignment.MiddleLeft, x, BOUND_WIDTH);
        x += BOUND_WIDTH;
        var value = Text(row, Tunable.VALUE_CHILD, UiAlignment.MiddleRight, x, VALUE_WIDTH);
        UiStyle.Apply(value, UiStyle.Caption with { Color = UiStyle.Gold });
        row.AddComponent<Tunable>();
        return row;
    }

    static Label Text(GameObject row, string name, UiAlignment alignment, float left, float width)
    {
        var gameObject = UiStyle.Label(row, name, string.Empty, UiStyle.Caption)
            .Place(UiAlignment.MiddleLeft, new Vector2(left, 0f), new Vector2(width, ROW_HEIGHT));
        var label = gameObject.GetComponent<Label>()!;
        label.Alignment = alignment;
        label.WordWrap = false;
        label.Overflow = TextOverflow.Truncate;
        label.RichText = false;
        return label;
    }
}
