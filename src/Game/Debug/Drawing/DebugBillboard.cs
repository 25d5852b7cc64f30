using System.Numerics;
using Engine;

namespace CrowdCruiser.Debug;

/// <summary>Turns its object every frame to look away from the main camera, <see cref="up"/> as its up.</summary>
public sealed class DebugBillboard : Component
{
    public Vector3 up = Vector3.UnitY;

    protected override void LateUpdate()
    {
        if (Camera.Main is not { } camera)
        {
            return;
        }
        var away = Transform.Position - camera.Transform.Position;
        if (away.LengthSquared() > 1e-12f)
        {
            Transform.Rotation = EulerMath.LookRotation(away, up);
        }
    }
}
