using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>
/// A person on the road. It stands until a car gives it a target, then hops towards the target in
/// growing leaps (the height follows the cosine of its phase) until it hits the car, which counts
/// it as <see cref="increaseNum"/> people.
/// </summary>
public sealed class PeopleMovement : Component
{
    public Transform? target;
    public float offset;
    public float XZScale = 10f;
    public float _YScale = 1f;
    public float posOffset;
    public Vector3 firstPos;
    public int increaseNum = 1;
    public bool isInStation;

    /// <summary>Takes the person back when a car takes it or runs it over; null to destroy it.</summary>
    public IObjectKeeper? keeper;

    /// <summary>Takes every setting and state of <paramref name="original"/>, as a new copy of it has them.</summary>
    public void CopyFrom(PeopleMovement original)
    {
        target = original.target;
        offset = original.offset;
        XZScale = original.XZScale;
        _YScale = original._YScale;
        posOffset = original.posOffset;
        firstPos = original.firstPos;
        increaseNum = original.increaseNum;
        isInStation = original.isInStation;
    }

    /// <summary>Ends a person a car took or ran over: retired to its keeper, or destroyed.</summary>
    public static void Remove(GameObject person)
    {
        var keeper = person.GetComponent<PeopleMovement>()?.keeper;
        if (keeper != null)
        {
            GameObject.Retire(person, keeper);
        }
        else
        {
            GameObject.Destroy(person);
        }
    }

    protected override void Start()
    {
        offset = 0f;
        firstPos = Transform.Position;
    }

    protected override void FixedUpdate()
    {
        if (target == null || target.GameObject.IsDestroyed)
        {
            return;
        }
        var position = Transform.Position;
        var targetPosition = target.Position;
        var toTarget = Unit(targetPosition - position);
        var drift = posOffset * Unit(Vector3.Cross(Unit(firstPos - targetPosition), Vector3.UnitY));
        Transform.Position = position
            + new Vector3(toTarget.X * offset * _YScale, MathF.Cos(offset), toTarget.Z * offset * _YScale)
            + drift;
        offset += Time.FixedDeltaTime * XZScale;
    }

    static Vector3 Unit(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-6f ? v / length : Vector3.Zero;
    }
}
