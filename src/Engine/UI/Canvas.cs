using System.Numerics;

namespace Engine;

/// <summary>
/// A UI surface drawn over the 3D scene in screen space. A root canvas (no canvas above it) covers
/// the screen: its rectangle is the screen divided by the scale factor of its <see cref="CanvasScaler"/>,
/// and its world placement maps canvas units to screen pixels (origin bottom-left). Root canvases
/// draw in ascending <see cref="SortingOrder"/> (ties in the order they were enabled); touches go to
/// the top-most first. A canvas nested under another draws in its parent's order, and disabling it
/// hides its subtree.
/// </summary>
public sealed class Canvas : Component
{
    static readonly List<Canvas> enabledCanvases = new();
    static long nextSequence;

    long sequence;
    int lastWidth = -1;
    int lastHeight = -1;
    float scaleFactor = 1f;
    Vector2 lastReference;
    float lastMatch = -1f;

    public int SortingOrder { get; set; }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() == null;

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var canvas = t.GameObject.GetComponent<Canvas>();
                if (canvas != null)
                {
                    root = canvas;
                }
            }
            return root;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRootCanvas)
            {
                return RootCanvas.ScaleFactor;
            }
            RefreshRoot();
            return scaleFactor;
        }
    }

    /// <summary>The canvas's rectangle on screen in pixels: the whole screen for a root canvas.</summary>
    public UiRect PixelRect => IsRootCanvas ? new UiRect(0f, 0f, Screen.Width, Screen.Height) : RectTransform.GetScreenRect();

    /// <summary>
    /// The screen's unsafe margins (notches, rounded corners) in canvas units: top, bottom, left, right.
    /// </summary>
    public SafeAreaInsets SafeAreaInsets
    {
        get
        {
            var safe = Screen.SafeArea;
            var units = 1f / ScaleFactor;
            return new SafeAreaInsets(
                (Screen.Height - (safe.Y + safe.Height)) * units,
                safe.Y * units,
                safe.X * units,
                (Screen.Width - (safe.X + safe.Width)) * units);
        }
    }

    /// <summary>Enabled root canvases, bottom-most first.</summary>
    internal static List<Canvas> SortedRootCanvases
    {
        get
        {
            // Insertion sort keeps ties in enabling order and allocates nothing.
            for (var i = 1; i < enabledCanvases.Count; i++)
            {
                var item = enabledCanvases[i];
                var j = i - 1;
                while (j >= 0 && Compare(enabledCanvases[j], item) > 0)
                {
                    enabledCanvases[j + 1] = enabledCanvases[j];
                    j--;
                }
                enabledCanvases[j + 1] = item;
            }
            return enabledCanvases;
        }
    }

    /// <summary>Sizes the root canvases from the screen and runs the layout of every enabled canvas.</summary>
    public static void ForceUpdateCanvases()
    {
        var canvases = SortedRootCanvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsRootCanvas)
            {
                continue;
            }
            canvas.RefreshRoot();
            UiLayout.Run(canvas.RectTransform);
        }
    }

    protected internal override void Awake() => RefreshRoot();

    protected internal override void OnEnable()
    {
        sequence = nextSequence++;
        enabledCanvases.Add(this);
        RefreshRoot();
    }

    protected internal override void OnDisable() => enabledCanvases.Remove(this);

    /// <summary>For a root canvas: follows the screen size and the scaler, placing the canvas over the screen.</summary>
    internal void RefreshRoot()
    {
        var rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        if (!IsRootCanvas)
        {
            if (rect.DrivingCanvas == this)
            {
                rect.DrivingCanvas = null;
            }
            return;
        }
        rect.DrivingCanvas = this;
        var scaler = GameObject.GetComponent<CanvasScaler>();
        var reference = scaler?.ReferenceResolution ?? Vector2.Zero;
        var match = scaler?.MatchWidthOrHeight ?? 0f;
        var changed = Screen.Width != lastWidth || Screen.Height != lastHeight || reference != lastReference || match != lastMatch;
        if (changed)
        {
            lastWidth = Screen.Width;
            lastHeight = Screen.Height;
            lastReference = reference;
            lastMatch = match;
            scaleFactor = scaler?.ComputeScaleFactor(Screen.Width, Screen.Height) ?? 1f;
            rect.SetDriven(new Vector2(Screen.Width, Screen.Height) / scaleFactor);
        }
        PlaceOverScreen();
        if (changed)
        {
            var children = Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                children[i].GameObject.GetComponent<RectTransform>()?.ApplyWithChildren();
            }
        }
    }

    void PlaceOverScreen()
    {
        var center = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
        if (Vector3.DistanceSquared(Transform.Position, center) > 1e-6f)
        {
            Transform.Position = center;
        }
        if (Transform.Rotation != Quaternion.Identity)
        {
            Transform.Rotation = Quaternion.Identity;
        }
        var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        var scale = new Vector3(scaleFactor / parentScale.X, scaleFactor / parentScale.Y, 1f / parentScale.Z);
        if (Transform.LocalScale != scale)
        {
            Transform.LocalScale = scale;
        }
    }

    static int Compare(Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.sequence.CompareTo(b.sequence);
}

/// <summary>Unsafe screen margins in canvas units.</summary>
public readonly record struct SafeAreaInsets(float Top, float Bottom, float Left, float Right);
