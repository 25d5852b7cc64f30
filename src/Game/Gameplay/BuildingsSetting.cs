using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>A roadside building: moved sideways by its offset and set level when it starts.</summary>
public sealed class BuildingsSetting : Component
{
    public float xOffset = -15f;
    public float firstXpos;

    protected override void Start()
    {
        var position = Transform.Position;
        Transform.Position = position with { X = position.X + xOffset };
        var angles = Transform.EulerAngles;
        Transform.EulerAngles = angles with { Z = 0f };
    }
}
