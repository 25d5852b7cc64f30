using System.Numerics;
using CrowdCruiser.Services;
using CrowdCruiser.Ui;
using Engine;
using InitEvent = CrowdCruiser.Events.Core.Init;

namespace Game.Tests.Ui;

/// <summary>A UI manager as a game would derive one: two named methods that record their calls.</summary>
public sealed class TestUiManager : UiManagerBase
{
    public List<string> Calls { get; } = new();

    protected override void Init()
    {
        RegisterMethod("ShowSettingsMenu", () => Calls.Add("ShowSettingsMenu"));
        RegisterMethod<string>("ShowMessage", message => Calls.Add("ShowMessage " + message));
    }
}

/// <summary>A screen that records its hooks.</summary>
public class RecordingElement : UiElement
{
    public List<string> Calls { get; } = new();

    public bool RequiresData { get; set; }

    public override void OnShow() => Calls.Add("OnShow");

    public override void OnShow(object data) => Calls.Add("OnShow " + data);

    public override void OnHide() => Calls.Add("OnHide");

    public override void OnHide(object data) => Calls.Add("OnHide " + data);

    public override bool OnShowRequiresData() => RequiresData;

    public override bool OnHideRequiresData() => RequiresData;
}

public sealed class DerivedElement : RecordingElement
{
}

/// <summary>
/// A 576 × 1280 screen with an event system and a root object "UI" holding a <see cref="TestUiManager"/>
/// and its "Canvas". The manager has started; the scene is not initialised until <see cref="InitScene"/>.
/// </summary>
public abstract class UiFixture : BusFixture, ISoundEffects
{
    public const float FRAME = 0.02f;

    protected UiFixture()
    {
        Screen.SetSize(576, 1280);
        Feedback.Sounds = this;
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var root = new GameObject("UI");
        CanvasObject = new GameObject(UiManagerBase.CANVAS_CHILD_NAME, root.Transform);
        CanvasObject.AddComponent<Canvas>();
        CanvasObject.AddComponent<CanvasScaler>();
        Manager = root.AddComponent<TestUiManager>();
        Frame(0f, 0f, false);
    }

    protected TestUiManager Manager { get; }

    protected GameObject CanvasObject { get; }

    protected List<string> Sounds { get; } = new();

    void ISoundEffects.Play(string id) => Sounds.Add(id);

    public override void Dispose()
    {
        UiManagerBase.main = null;
        Connectivity.Overlay = null;
        base.Dispose();
    }

    /// <summary>A screen in the middle of the canvas: 200 × 100, with a canvas group and an image that takes touches.</summary>
    protected T AddElement<T>(string name, GameObject? parent = null) where T : UiElement, new()
    {
        var screen = RectTransform.CreateChild(name, parent ?? CanvasObject, new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 100f));
        screen.AddComponent<CanvasGroup>();
        screen.AddComponent<Image>();
        return screen.AddComponent<T>();
    }

    /// <summary>A clickable animated button filling its parent, which takes touches.</summary>
    protected static AnimatedUiElement AddAnimatedButton(GameObject parent, AnimatedUiElement.Importance importance = AnimatedUiElement.Importance.NORMAL)
    {
        var button = RectTransform.CreateChild("Button", parent, new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 100f));
        button.AddComponent<Image>();
        var animated = button.AddComponent<AnimatedUiElement>();
        animated.importance = importance;
        animated.clickable = true;
        button.SetActive(false);
        button.SetActive(true);
        return animated;
    }

    protected void InitScene() => Events.Call<InitEvent>();

    /// <summary>Frames of <see cref="FRAME"/> seconds of real time covering the given time, the pointer in the middle of the screen.</summary>
    protected static void Run(float seconds, bool held = false)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += FRAME)
        {
            PointerAtCentre(held);
        }
    }

    /// <summary>One frame with the pointer in the middle of the screen, pressed or not.</summary>
    protected static void PointerAtCentre(bool held) => Frame(288f, 640f, held, FRAME);
}
