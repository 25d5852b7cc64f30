using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>Rides the main camera on the player's car's camera anchor.</summary>
public sealed class CameraMovement : Component
{
    /// <summary>The player's car root (the level's child "Car").</summary>
    public Transform? target;

    /// <summary>Puts the camera under the target car's anchor, keeping its local offsets.</summary>
    public void AtStart()
    {
        var anchor = target?.GameObject.GetComponent<CarMovement>()?.cameraVectorHolder;
        if (anchor == null)
        {
            Log.Warning("The camera has no car anchor to ride on.", this);
            return;
        }
        Transform.SetParent(anchor, false);
    }
}
