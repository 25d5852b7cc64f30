/*
 * Sorts each collision by the tag of the object CarCollisions.TaggedObject picks: a person is
 * removed and the car's evolution gets a level change of 1, an obstacle breaks, and other tags are
 * ignored.
 */
using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>An other car runs over people (one person each, whatever they carry) and breaks obstacles.</summary>
public sealed class OtherCarCollisions : Component
{
    public CarEvolution? carEvolution;
    public CarSkid? carSkid;

    protected override void Awake()
    {
        carEvolution = GetComponent<CarEvolution>();
        carSkid = GetComponent<CarSkid>();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = CarCollisions.TaggedObject(collision);
        if (other.CompareTag(CarCollisions.PEOPLE_TAG))
        {
            // Retires the person to its keeper when it has one, otherwise destroys it.
            PeopleMovement.Remove(CarCollisions.PersonObject(other));
            carEvolution?.ChangeLevel(1, 0, false, null);
        }
        else if (other.CompareTag(CarCollisions.OBSTACLE_TAG))
        {
            other.GetComponentInParent<ObstacleCollisions>()?.ActiveBrokens(Transform);
        }
    }
}
