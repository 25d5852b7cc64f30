using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>A fresh world with a 576 × 1280 screen and a root canvas at scale 1, plus builders.</summary>
public abstract class UiFixture : IDisposable
{
    protected UiFixture()
    {
        World.Reset();
        World.CreateLoadedScene("Test");
        Screen.SetSize(576, 1280);
        CanvasObject = new GameObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        CanvasObject.AddComponent<CanvasScaler>();
        Events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    protected GameObject CanvasObject { get; }

    protected Canvas Canvas { get; }

    protected EventSystem Events { get; }

    public void Dispose() => World.Reset();

    /// <summary>An object under the parent, centred on its anchor point, with an image when asked.</summary>
    protected static GameObject Box(string name, GameObject parent, Vector2 position, Vector2 size, bool image = true)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.SetParent(parent.Transform, false);
        var rect = RectTransform.Of(gameObject);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        if (image)
        {
            gameObject.AddComponent<Image>();
        }
        return gameObject;
    }

    /// <summary>One frame with the pointer at the position, held or not.</summary>
    protected static void Frame(Vector2 position, bool held)
    {
        RawInput.BeginFrame();
        RawInput.SetPointerPosition(position);
        RawInput.SetMouseButton(0, held);
        World.Step(1f / 60f);
    }

    protected static void Tap(Vector2 position)
    {
        Frame(position, false);
        Frame(position, true);
        Frame(position, false);
    }

    /// <summary>Screen point of a canvas position (the canvas centre is the screen centre at scale 1).</summary>
    protected static Vector2 At(float x, float y) => new(288f + x, 640f + y);
}
