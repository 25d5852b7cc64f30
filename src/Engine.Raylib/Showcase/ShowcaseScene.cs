/*
 * Fills the engine's world with a fixed test scene, made entirely from values in the code. Build
 * is the entry point: it has the shape of the action RaylibHost.Run takes, resets the world,
 * creates a loaded scene, and only then calls the helpers that add objects to it. Each helper
 * makes its own game objects and configures their components; nothing here draws or advances time,
 * which is left to the host's frame loop. The click counter is the one value that changes
 * afterwards, held by the button's listener.
 */
using System.Numerics;

namespace Engine.RaylibBackend.Showcase;

/// <summary>
/// A small scene built by code for looking at the window backend on its own: a road strip, lit
/// boxes (red on the right with an outline, blue on the left), a 3D label, a looping particle burst, and a canvas
/// panel with a label and a button that counts its clicks.
/// </summary>
public static class ShowcaseScene
{
    public static readonly Color SkyColor = new(0.45f, 0.7f, 0.95f);
    public static readonly Color RoadColor = new(0.3f, 0.3f, 0.32f);
    public static readonly Color PanelColor = new(1f, 0.55f, 0.1f);
    public static readonly Color ButtonColor = new(0.15f, 0.65f, 0.3f);
    public static readonly Color OutlineColor = new(0.1f, 1f, 0.85f);

    /// <summary>Wide enough to see at a glance in a small window.</summary>
    const float OUTLINE_WIDTH = 8f;

    public static void Build()
    {
        // The reset has to precede everything else, or it would act on the objects added below.
        // WindowSession.Loop subscribes to application events after the build for the same reason.
        World.Reset();
        World.CreateLoadedScene("Showcase");
        AddCamera();
        AddLight();
        AddRoad();
        // AddBox returns its renderer so that a caller can add more materials; only this box uses
        // that. In all three calls the height is half the size (0.5 for 1, 1 for 2), which rests a
        // centred unit box on the road at y = 0.
        AddOutline(AddBox("Right Box", new Vector3(2.2f, 0.5f, 6f), new Color(0.9f, 0.2f, 0.2f), 25f));
        AddBox("Left Box", new Vector3(-2.2f, 0.5f, 9f), new Color(0.2f, 0.4f, 0.95f), -15f);
        AddBox("Far Box", new Vector3(0f, 1f, 16f), new Color(0.95f, 0.85f, 0.2f), 45f, 2f);
        AddLabel();
        AddParticles();
        AddCanvas();
    }

    static void AddCamera()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        var component = camera.AddComponent<Camera>();
        component.BackgroundColor = SkyColor;
        component.FieldOfView = 55f;
        camera.Transform.Position = new Vector3(0f, 5f, -6f);
        // The target lies 14 ahead and 5 below, so the view tilts down by about 20 degrees.
        camera.Transform.LookAt(new Vector3(0f, 0f, 8f));
    }

    static void AddLight()
    {
        var light = new GameObject("Sun");
        light.AddComponent<Light>().Intensity = 0.9f;
        light.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        // Ambient light is a static setting, not part of the Sun object.
        RenderSettings.AmbientLight = new Color(0.35f, 0.37f, 0.42f);
    }

    static void AddRoad()
    {
        var road = new GameObject("Road");
        road.AddComponent<MeshFilter>().SharedMesh =
            RoadStrip.Build(80f, d => new PathSample(new Vector3(0f, 0f, d - 10f), Quaternion.Identity));
        road.AddComponent<MeshRenderer>().SharedMaterial = new Material("Road") { Color = RoadColor };
    }

    static MeshRenderer AddBox(string name, Vector3 position, Color color, float yaw, float size = 1f)
    {
        var box = new GameObject(name);
        box.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Box;
        box.AddComponent<MeshRenderer>().SharedMaterial = new Material(name) { Color = color };
        box.Transform.Position = position;
        box.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        box.Transform.LocalScale = new Vector3(size);
        return box.GetComponent<MeshRenderer>()!;
    }

    /// <summary>The outline's two passes: the mask, then the fill in the outline colour.</summary>
    static void AddOutline(MeshRenderer renderer)
    {
        renderer.AddMaterial(new Material(MaterialLibrary.Get(MaterialLibrary.OUTLINE_MASK)!));
        // Colour and width are set on a new material built from the library's entry, not on the
        // entry itself.
        var fill = new Material(MaterialLibrary.Get(MaterialLibrary.OUTLINE_FILL)!);
        fill.SetColor("_OutlineColor", OutlineColor);
        fill.SetFloat("_OutlineWidth", OUTLINE_WIDTH);
        renderer.AddMaterial(fill);
    }

    static void AddLabel()
    {
        var label = new GameObject("Level Label");
        var text = label.AddComponent<TextMesh>();
        // The digit is drawn at size 20, and the second tag brings the rest back to 10, the same
        // as FontSize.
        text.Text = "<size=20>7<size=10> Level";
        text.FontSize = 10;
        text.Color = Color.White;
        text.Billboard = true;
        label.Transform.Position = new Vector3(0f, 2.6f, 9f);
    }

    static void AddParticles()
    {
        var burst = new GameObject("Burst");
        burst.Transform.Position = new Vector3(0f, 1f, 5f);
        var particles = burst.AddComponent<ParticleSystem>();
        // The cycle of 1.5 is longer than the longest lifetime of 1.4, so one burst has died out
        // before the next begins.
        particles.Main.Duration = 1.5f;
        particles.Main.StartLifetime = new FloatRange(0.8f, 1.4f);
        particles.Main.StartSpeed = new FloatRange(3f, 6f);
        particles.Main.StartSize = new FloatRange(0.12f, 0.25f);
        particles.Main.GravityModifier = 1f;
        particles.Main.StartColor = new Color(1f, 0.9f, 0.3f);
        // With no steady rate, particles come only from the burst of 80 at time 0 of the cycle.
        particles.Emission.RateOverTime = 0f;
        particles.Emission.AddBurst(new ParticleBurst(0f, 80));
        particles.ColorOverLifetime.Enabled = true;
        // The end colour has alpha 0, so particles fade out over their life instead of vanishing
        // abruptly.
        particles.ColorOverLifetime.Color = ColorGradient.Linear(new Color(1f, 0.9f, 0.3f), new Color(1f, 0.3f, 0.1f, 0f));
        particles.RandomSeed = 7;
    }

    static void AddCanvas()
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var panel = RectTransform.CreateChild("Panel", canvasObject, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(480f, 300f));
        // The pivot at the bottom centre makes the offset of 80 count from the panel's lower edge;
        // at a height of 300 it reaches up to 380.
        panel.Transform.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0f);
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = PanelColor;
        panelImage.CornerRadius = 36f;

        var title = RectTransform.CreateChild("Title", panel, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(440f, 80f));
        var titleLabel = title.AddComponent<Label>();
        titleLabel.Text = "Crowd <size=60%>Cruiser</size>";
        titleLabel.FontSize = 56f;
        titleLabel.Bold = true;

        var button = RectTransform.CreateChild("Button", panel, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(300f, 100f));
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Color = ButtonColor;
        // Half the button's height of 100, which rounds its short ends completely.
        buttonImage.CornerRadius = 50f;
        var clicks = 0;
        var buttonLabelObject = RectTransform.CreateChild("Text", button, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 100f));
        var buttonLabel = buttonLabelObject.AddComponent<Label>();
        buttonLabel.Text = "Play";
        buttonLabel.FontSize = 44f;
        // The lambda captures clicks and the label, so the count lives as long as the listener and
        // starts at zero with each Build. Incrementing before formatting makes the first click
        // replace "Play" with "Clicked 1".
        button.AddComponent<Button>().OnClick.AddListener(() => buttonLabel.Text = $"Clicked {++clicks}");

        var ring = RectTransform.CreateChild("Ring", canvasObject, new Vector2(1f, 1f), new Vector2(-90f, -90f), new Vector2(120f, 120f));
        var ringImage = ring.AddComponent<Image>();
        ringImage.Shape = ImageShape.Circle;
        ringImage.FillMethod = FillMethod.Radial360;
        ringImage.FillOrigin = FillOrigin.Top;
        // Fills 0.7 of the full turn, 252 degrees, starting from the top.
        ringImage.FillAmount = 0.7f;
        ringImage.Color = new Color(1f, 1f, 1f, 0.85f);
    }
}
