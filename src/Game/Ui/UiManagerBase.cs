using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Services;
using Engine;
using EndEvent = CrowdCruiser.Events.Core.End;
using InitEvent = CrowdCruiser.Events.Core.Init;
using Input = CrowdCruiser.Services.Input;

namespace CrowdCruiser.Ui;

/// <summary>
/// The base of a UI manager: it shows and hides the UI elements under its child "Canvas" by name
/// or by type, passes them optional data, keeps the stack of elements on display, and calls the
/// concrete manager's named methods for callers that do not know its type. On every scene
/// initialisation it hides every element and empties the stack; at the end of a level it tells
/// the shown elements they are hidden. A root-level manager is the main one.
/// </summary>
public abstract class UiManagerBase : Component
{
    public const string CANVAS_CHILD_NAME = "Canvas";

    /// <summary>The layout size screens are made for; the canvas scales by height to fit it.</summary>
    public static readonly Vector2 REFERENCE_RESOLUTION = new(576f, 1280f);

    /// <summary>The drag threshold holds on a screen of this dpi and grows with denser screens.</summary>
    public const float REFERENCE_DPI = 160f;

    /// <summary>The main UI manager, addressed by the other subsystems.</summary>
    public static UiManagerBase? main;

    /// <summary>The canvas under the child "Canvas", taken at each scene initialisation.</summary>
    public Canvas? canvas;

    readonly List<UiElement> stack = new();
    int defaultPixelDragThreshold = -1;
    bool safeAreaElementsAdjusted;
    Dictionary<string, Func<object?[], bool>> methods = new(StringComparer.Ordinal);

    /// <summary>Elements shown and not yet hidden, in the order they were shown, each once.</summary>
    public IReadOnlyList<UiElement> Stack => stack;

    /// <summary>
    /// False while the pointer is over a UI object, or a touch over one has selected a control;
    /// otherwise the connectivity overlay's answer.
    /// </summary>
    public static bool CanStartGame()
    {
        if (Ui.IsPointerOverUIObject())
        {
            return false;
        }
        if (Input.touchCount > 0 && EventSystem.IsOverUI(Input.GetTouch(0).Position) && EventSystem.Current?.CurrentSelected != null)
        {
            return false;
        }
        return Connectivity.CanStartGame();
    }

    public UiElement? Show(string objectName, bool fade = false, bool animated = true, float fadeSpeed = 1f, object? data = null)
    {
        var element = Find(objectName);
        return element == null ? null : Show(element, fade, animated, fadeSpeed, data);
    }

    /// <summary>Shows the element and calls its OnShow, also when it is already shown.</summary>
    public UiElement Show(UiElement element, bool fade = false, bool animated = true, float fadeSpeed = 1f, object? data = null)
    {
        Ui.Show(element.CanvasGroup, fade, animated, fadeSpeed);
        try
        {
            if (data != null)
            {
                element.OnShow(data);
            }
            else
            {
                if (element.OnShowRequiresData())
                {
                    Log.Error("UI element \"" + element.Name + "\" requires data passed to its OnShow", element);
                }
                element.OnShow();
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, element);
        }
        if (!stack.Contains(element))
        {
            stack.Add(element);
        }
        return element;
    }

    public T? Show<T>(bool fade = false, bool animated = true, float fadeSpeed = 1f, object? data = null) where T : UiElement
    {
        var element = FindOfType<T>();
        return element == null ? null : (T)Show(element, fade, animated, fadeSpeed, data);
    }

    public UiElement? Hide(string objectName, bool fade = false, bool animated = true, float fadeSpeed = 1f, object? data = null)
    {
        var element = Find(objectName);
        return element == null ? null : Hide(element, fade, animated, fadeSpeed, data);
    }

    /// <summary>Hides a shown element after its OnHide; an element not on display is left alone.</summary>
    public UiElement Hide(UiElement element, bool fade = false, bool animated = true, float fadeSpeed = 1f, object? data = null)
    {
        if (!Ui.IsActive(element.GameObject))
        {
            return element;
        }
        try
        {
            if (data != null)
            {
                element.OnHide(data);
            }
            else
            {
                if (element.OnHideRequiresData())
                {
                    Log.Error("UI element \"" + element.Name + "\" requires data passed to its OnHide", element);
                }
                element.OnHide();
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, element);
        }
        Ui.Hide(element.CanvasGroup, fade, animated, fadeSpeed);
        stack.Remove(element);
        return element;
    }

    public T? Hide<T>(bool fade = false, bool animated = true, float fadeSpeed = 1f, object? data = null) where T : UiElement
    {
        var element = FindOfType<T>();
        return element == null ? null : (T)Hide(element, fade, animated, fadeSpeed, data);
    }

    /// <summary>The first element of type T under the canvas, inactive ones included; none before the canvas is known.</summary>
    public T? Get<T>() where T : UiElement => canvas?.GetComponentInChildren<T>(includeInactive: true);

    public bool IsActive<T>() where T : UiElement => Get<T>() is { } element && Ui.IsActive(element.GameObject);

    public bool IsElementOfType<T>(UiElement element) where T : UiElement => element is T;

    /// <summary>Calls the named method the concrete manager registered, without parameters.</summary>
    public void Invoke(string methodName) => Invoke(methodName, Array.Empty<object?>());

    public void Invoke(string methodName, params object?[] parameters)
    {
        if (!methods.TryGetValue(methodName, out var call))
        {
            Log.Error("UI method \"" + methodName + "\" not found", this);
            return;
        }
        try
        {
            if (!call(parameters))
            {
                Log.Error($"UI method \"{methodName}\" does not take the {parameters.Length} parameter(s) given", this);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    /// <summary>The canvas draws in screen space over every camera: it has no camera, and its positions are screen pixels.</summary>
    public Camera? GetUiCamera() => null;

    /// <summary>Called once when the manager starts; derived managers subscribe to their events and register their named methods here.</summary>
    protected virtual void Init()
    {
    }

    /// <summary>Makes a method callable through <see cref="Invoke(string)"/> by its name.</summary>
    protected void RegisterMethod(string name, Action method) =>
        methods[name] = parameters =>
        {
            if (parameters.Length != 0)
            {
                return false;
            }
            method();
            return true;
        };

    /// <summary>Makes a method of one parameter callable through <see cref="Invoke(string, object[])"/>.</summary>
    protected void RegisterMethod<T>(string name, Action<T> method) =>
        methods[name] = parameters =>
        {
            if (parameters is not [T argument])
            {
                return false;
            }
            method(argument);
            return true;
        };

    protected override void Start()
    {
        if (Transform.Parent == null)
        {
            if (main is { IsDestroyed: false })
            {
                Log.Error("Two UI managers qualify for main", this);
            }
            else
            {
                main = this;
            }
        }
        // A copy made from this manager registers its own methods, bound to itself.
        methods = new Dictionary<string, Func<object?[], bool>>(StringComparer.Ordinal);
        if (EventManager.instance is { IsDestroyed: false } events)
        {
            events.AddListener<InitEvent>(this, OnSceneInit);
            events.AddListener<EndEvent>(this, OnSceneEnd);
        }
        else
        {
            Log.Error("No event bus: the UI manager never resets its screens.", this);
        }
        Init();
    }

    void OnSceneInit()
    {
        StopAllRoutines();
        canvas = Transform.Find(CANVAS_CHILD_NAME)?.GameObject.GetComponent<Canvas>();
        if (canvas == null)
        {
            Log.Error($"UI manager \"{Name}\" has no child \"{CANVAS_CHILD_NAME}\" with a canvas", this);
        }
        else
        {
            PrepareCanvas(canvas);
        }
        stack.Clear();
        ScaleDragThreshold();
    }

    void PrepareCanvas(Canvas found)
    {
        if (found.GetComponent<CanvasScaler>() is { } scaler)
        {
            scaler.ReferenceResolution = REFERENCE_RESOLUTION;
            scaler.MatchWidthOrHeight = 1f;
        }
        if (!safeAreaElementsAdjusted)
        {
            safeAreaElementsAdjusted = true;
            foreach (var element in found.GetComponentsInChildren<SafeAreaUiElement>(includeInactive: true))
            {
                element.Adjust();
            }
        }
        foreach (var child in found.Transform.Children)
        {
            if (child.GameObject.GetComponent<UiElement>() is { } element)
            {
                Ui.MakeInvisible(element.CanvasGroup);
            }
        }
    }

    /// <summary>A finger on a dense screen trembles over more pixels, so a press turns into a drag later.</summary>
    void ScaleDragThreshold()
    {
        if (EventSystem.Current is not { } events)
        {
            return;
        }
        if (defaultPixelDragThreshold < 0)
        {
            defaultPixelDragThreshold = events.PixelDragThreshold;
        }
        events.PixelDragThreshold = Math.Max(defaultPixelDragThreshold, (int)(Screen.Dpi * defaultPixelDragThreshold / REFERENCE_DPI));
    }

    void OnSceneEnd()
    {
        foreach (var element in stack.ToArray())
        {
            try
            {
                element.OnHide();
            }
            catch (Exception e)
            {
                Log.Exception(e, element);
            }
        }
    }

    UiElement? Find(string objectName)
    {
        var found = canvas?.Transform.Find(objectName);
        if (found == null)
        {
            Log.Error("UI object \"" + objectName + "\" not found", this);
            return null;
        }
        var element = found.GameObject.GetComponent<UiElement>();
        if (element == null)
        {
            Log.Error("UI object \"" + objectName + "\" is not a UiElement", this);
        }
        return element;
    }

    T? FindOfType<T>() where T : UiElement
    {
        var element = Get<T>();
        if (element == null)
        {
            Log.Error("UI object \"" + typeof(T).Name + "\" not found", this);
        }
        return element;
    }
}
