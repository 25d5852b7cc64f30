using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>
/// Places its object once on a path: at a distance from the start (or from the end), shifted
/// sideways and lifted. A copy of the guide template (at least one child) is left on the path at
/// that distance; from the guide's first child to the guide itself is the sideways direction.
/// </summary>
public sealed class SetPositionAlongPath : Component
{
    public PathCreator? path;
    public EndOfPathInstruction endOfPathInstruction;
    public GameObject? VectorHolder;
    public bool distanceFromEnd;
    public float distance;
    public float yOffset;
    public float xOffset;

    protected override void Start()
    {
        if (path == null || VectorHolder == null)
        {
            Log.Warning("SetPositionAlongPath needs a path and a guide template.", this);
            return;
        }
        var road = path.Path;
        var along = distanceFromEnd ? road.Length - distance : distance;
        var point = road.GetPointAtDistance(along, EndOfPathInstruction.Loop);
        var rotation = road.GetRotationAtDistance(along, EndOfPathInstruction.Loop);
        var guide = GameObject.Instantiate(VectorHolder, point, rotation, Transform.Parent).Transform;
        guide.Rotation = PathFrame.Upright(guide.Rotation);
        var point1 = guide;
        var point2 = guide.ChildCount > 0 ? guide.GetChild(0) : guide;
        var sideways = point1.Position - point2.Position;
        sideways = sideways.LengthSquared() > 1e-12f ? Vector3.Normalize(sideways) : Vector3.Zero;
        Transform.SetPositionAndRotation(point, guide.Rotation);
        Transform.Position = point + xOffset * sideways + yOffset * road.Up;
    }
}
