using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>A water surface with a trigger: whatever falls in makes a splash where it entered.</summary>
public sealed class Water : Component
{
    /// <summary>How long a splash copy stays before it is removed.</summary>
    public const float SPLASH_LIFETIME = 2f;

    /// <summary>The splash template; its particle effect waits to be played.</summary>
    public GameObject? splashEffect;

    protected override void OnTriggerEnter(Collider other)
    {
        if (splashEffect == null)
        {
            return;
        }
        var splash = GameObject.Instantiate(splashEffect, other.Transform.Position, Quaternion.Identity, Transform.Parent);
        // The copy's own effect: the template's lies outside the scene and would play nowhere.
        splash.GetComponentInChildren<ParticleSystem>(true)?.Play();
        DestroyTimer.Schedule(splash, SPLASH_LIFETIME);
    }
}
