using System.Numerics;
using Engine;

namespace CrowdCruiser.Ui;

/// <summary>
/// An on/off switch: the backgrounds "On" and "Off", the knob "Toggle" at the right (on) or left
/// (off) edge, and the label "Text" on the other side reading "ON" or "OFF". A click flips it
/// with a bounce. Its first state is the first one set: by the screen that owns it (from the
/// player's settings) or, when none was set by then, on when it starts.
/// </summary>
public sealed class ToggleButton : Component
{
    public const string ON_CHILD = "On";
    public const string OFF_CHILD = "Off";
    public const string TOGGLE_CHILD = "Toggle";
    public const string TEXT_CHILD = "Text";

    public const string ON_TEXT = "ON";
    public const string OFF_TEXT = "OFF";

    /// <summary>The knob's distance from the edge it sits at.</summary>
    public const float KNOB_X = 20f;

    /// <summary>The label's x from the left edge when on.</summary>
    public const float ON_TEXT_X = 32f;

    /// <summary>The label's x from the right edge when off.</summary>
    public const float OFF_TEXT_X = -37.5f;

    bool initialized;
    bool on;
    bool stateSet;
    GameObject? onBase;
    GameObject? offBase;
    RectTransform? toggle;
    Label? text;

    public bool IsOn() => on;

    public void SetState(bool value)
    {
        Initialize();
        stateSet = true;
        on = value;
        onBase?.SetActive(value);
        offBase?.SetActive(!value);
        if (toggle != null)
        {
            var anchor = new Vector2(value ? 1f : 0f, 0.5f);
            toggle.AnchorMin = anchor;
            toggle.AnchorMax = anchor;
            toggle.AnchoredPosition = toggle.AnchoredPosition with { X = value ? -KNOB_X : KNOB_X };
        }
        if (text != null)
        {
            var rect = text.RectTransform;
            var anchorX = value ? 0f : 1f;
            rect.AnchorMin = rect.AnchorMin with { X = anchorX };
            rect.AnchorMax = rect.AnchorMax with { X = anchorX };
            rect.AnchoredPosition = rect.AnchoredPosition with { X = value ? ON_TEXT_X : OFF_TEXT_X };
            text.Text = value ? ON_TEXT : OFF_TEXT;
        }
    }

    public void Toggle()
    {
        SetState(!on);
        GetComponent<AnimatedUiElement>()?.OnToggle();
    }

    /// <summary>Each instance listens to its own button, a copy too (whose parts were found already).</summary>
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(Toggle);

    protected override void Start()
    {
        Initialize();
        if (!stateSet)
        {
            SetState(true);
        }
    }

    void Initialize()
    {
        if (initialized)
        {
            return;
        }
        initialized = true;
        onBase = FindChild(ON_CHILD)?.GameObject;
        offBase = FindChild(OFF_CHILD)?.GameObject;
        toggle = FindChild(TOGGLE_CHILD)?.GameObject.GetComponent<RectTransform>();
        text = FindChild(TEXT_CHILD)?.GameObject.GetComponent<Label>();
    }

    Transform? FindChild(string name)
    {
        var child = Transform.Find(name);
        if (child == null)
        {
            Log.Error($"Toggle button \"{Name}\" has no child \"{name}\"", this);
        }
        return child;
    }
}
