using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>A fence piece that overlaps the road removes itself.</summary>
public sealed class FenceRemover : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (CarCollisions.TaggedObject(other).CompareTag(CarCollisions.ROAD_TAG))
        {
            GameObject.Destroy(GameObject);
        }
    }
}
