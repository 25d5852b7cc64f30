/*
 * Start records the camera's local pose and far clip distance as a baseline, then events drive the
 * rest. Init ends running motion and restores the pose, Revive only stops routines, and the two
 * occlusion events swap the far clip between a tiny distance and the recorded one.
 */
using System.Numerics;
using CrowdCruiser.Core;
using CrowdCruiser.Events.UI;
using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>
/// Resets the camera on its anchor for every level, and saves drawing work while a full-screen
/// menu covers the world.
/// </summary>
public sealed class CameraController : Component
{
    /// <summary>The far clip distance while the world is covered.</summary>
    public const float OCCLUDED_FAR_CLIP = 1f;

    public Vector3 initialPosition;
    public Vector3 initialAngles;
    public float initialFarClipPlane;

    Camera? cameraComponent;

    protected override void Start()
    {
        cameraComponent = GetComponent<Camera>();
        var events = EventManager.instance;
        if (events != null)
        {
            events.AddListener<Events.Core.Init>(this, OnInit);
            events.AddListener<Events.Progression.Revive>(this, OnRevive);
            events.AddListener<WorldOccluded>(this, OnWorldOccluded);
            events.AddListener<WorldNoLongerOccluded>(this, OnWorldNoLongerOccluded);
        }
        // The 0 recorded without a Camera is never applied, since both occlusion handlers check
        // for null.
        initialFarClipPlane = cameraComponent != null ? cameraComponent.FarClip : 0f;
        initialPosition = Transform.LocalPosition;
        initialAngles = Transform.LocalEulerAngles;
    }

    void OnInit()
    {
        // Motion ends before the pose is written, as a live tween or routine could move the camera
        // off it again.
        Transform.KillTweens();
        StopCameraRoutines();
        // Local values fit whichever parent the camera has, such as the anchor CameraMovement
        // sets.
        Transform.LocalPosition = initialPosition;
        Transform.LocalEulerAngles = initialAngles;
    }

    void OnRevive() => StopCameraRoutines();

    void OnWorldOccluded()
    {
        if (cameraComponent != null)
        {
            cameraComponent.FarClip = OCCLUDED_FAR_CLIP;
        }
    }

    void OnWorldNoLongerOccluded()
    {
        if (cameraComponent != null)
        {
            cameraComponent.FarClip = initialFarClipPlane;
        }
    }

    void StopCameraRoutines()
    {
        // Covers routines started by sibling components, not just this one's.
        foreach (var component in GameObject.Components)
        {
            component.StopAllRoutines();
        }
    }
}
