using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay.Levels;

/// <summary>
/// Keeps a car's colliders the size of the model it shows: when the car level changes, the solid
/// box takes the new model's footprint and the trigger that calls people in grows with it.
/// </summary>
public sealed class CarColliderFit : Component
{
    public const float BODY_HEIGHT = 6f;
    public const float TRIGGER_MARGIN = 4f;

    public CarEvolution? evolution;
    public BoxCollider? solid;
    public BoxCollider? trigger;

    /// <summary>Length (x) and width (y) of each car level's model.</summary>
    public Vector2[] footprints = [];

    int fittedLevel;

    protected override void Start() => Fit();

    protected override void FixedUpdate()
    {
        if (evolution != null && evolution.level != fittedLevel)
        {
            Fit();
        }
    }

    void Fit()
    {
        if (evolution == null || footprints.Length == 0)
        {
            return;
        }
        fittedLevel = evolution.level;
        var footprint = footprints[Math.Clamp(fittedLevel - 1, 0, footprints.Length - 1)];
        if (solid != null)
        {
            solid.Size = new Vector3(footprint.Y, BODY_HEIGHT, footprint.X);
            solid.Center = new Vector3(0f, BODY_HEIGHT / 2f + 0.1f, 0f);
        }
        if (trigger != null)
        {
            trigger.Size = new Vector3(footprint.Y + TRIGGER_MARGIN, BODY_HEIGHT, footprint.X + TRIGGER_MARGIN);
            trigger.Center = new Vector3(0f, BODY_HEIGHT / 2f, 0f);
        }
    }
}
