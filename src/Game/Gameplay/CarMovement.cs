using System.Numerics;
using CrowdCruiser.Events.Progression;
using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>
/// Drives the player's car along the road: it advances along the road's path every physics step,
/// shifts sideways by the finger's slide, yaws the visible model towards the slide and keeps the
/// camera anchor on the centre line. The first release of the level starts the car; later presses
/// steer while held; the car stops 3 units before the path's end.
///
/// Expected template structure (the level root's direct child "Car"):
/// <code>
/// Level root
/// ├── road object with PathCreator ("Road" tagged surface below it), people, obstacles, gates, ...
/// ├── end line trigger (tag "EndLine")
/// └── "Car"                  CarMovement (path, vectorHolder, point1, point2, cameraVectorHolder, child, carEvolution)
///     ├── "VectorHolder"     guide placed on the path; children "Point1" at local (1, 0, 0) and
///     │                      "Point2" at (0, 0, 0): Point2 → Point1 is the sideways direction
///     ├── "CameraHolder"     cameraVectorHolder, the camera's anchor on the centre line
///     └── "Body"             tag "Car"; CarEvolution, CarCollisions, CarSkid; kinematic Rigidbody,
///         │                  a solid collider (contacts) and a larger trigger collider (calling people)
///         ├── "Models"       the yawed child; one model per car level (CarEvolution.vehicles), the first active
///         ├── "LevelText"    TextMesh (CarEvolution.levelText)
///         ├── particles      CarEvolution.hitParticle, evolutionParticle
///         └── skid marks     CarSkid.skidMarks, inactive
/// </code>
/// CarEvolution.carMovement points at this component. Its missedPeople template is a person
/// (PeopleMovement) without a collider; robedPeople is a person tagged "People" with a collider.
/// </summary>
public sealed class CarMovement : Component
{
    /// <summary>Height of the car above the path, before the evolution's offset.</summary>
    public const float BASE_HEIGHT = 1.45f;

    /// <summary>The car stops this far before the path's end.</summary>
    public const float STOP_BEFORE_END = 3f;

    /// <summary>Smallest change of the level progress worth reporting.</summary>
    public const float PROGRESS_STEP = 0.01f;

    const float SMOOTHING = 0.135f;
    const float STEPS_PER_SECOND = 50f;

    public CarEvolution? carEvolution;
    public Transform? vectorHolder;
    public Transform? cameraVectorHolder;
    public Transform? point1;
    public Transform? point2;
    public PathCreator? path;
    public EndOfPathInstruction endOfPathInstruction;
    public float speed = 5f;
    public float tempSpeed;
    public float xSpeed = 2f;
    public float tempXSpeed;
    public float rotationSpeed = 5f;
    public float minXPos = -9f;
    public float maxXPos = 9f;
    public float minYRot = -10f;
    public float maxYRot = 10f;
    public float firstDistanceTravelled = 4f;
    public float yOffset;
    public float yAngle;
    public Transform? child;

    public float distanceTravelled;
    public float xOffset;
    public bool canMoveForward;
    public bool canMoveToSides;
    public float savedTouchPos;
    public float touchPos;
    public float xDiff;
    public float savedYRot;
    public float yRot;

    PathCreator? subscribedPath;
    bool endLineSearched;
    float endLineDistance;
    float reportedProgress = -1f;
    readonly LevelProgressChanged progressChanged = new(0f);

    protected override void Start()
    {
        savedYRot = 0f;
        yRot = 0f;
        yAngle = 0f;
        tempSpeed = 0f;
        tempXSpeed = 0f;
        xOffset = 0f;
        xDiff = 0f;
        savedTouchPos = 0f;
        touchPos = 0f;
        canMoveForward = false;
        canMoveToSides = false;
        distanceTravelled = firstDistanceTravelled;
        // An input recording notes where the player's car ends across the road.
        Services.Input.CarOffset = () => IsDestroyed ? 0f : xOffset;
        if (path != null)
        {
            subscribedPath = path;
            path.PathChanged += OnPathChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribedPath != null)
        {
            subscribedPath.PathChanged -= OnPathChanged;
        }
    }

    protected override void Update()
    {
        if (GameplayLinks.PointerDown && canMoveForward)
        {
            savedTouchPos = GameplayLinks.PointerX;
            canMoveToSides = true;
        }
        if (GameplayLinks.PointerUp)
        {
            if (!canMoveForward)
            {
                canMoveForward = true;
                tempXSpeed = xSpeed;
                tempSpeed = speed;
            }
            canMoveToSides = false;
        }
        if (path != null && distanceTravelled >= path.Path.Length - STOP_BEFORE_END)
        {
            tempXSpeed = 0f;
            tempSpeed = 0f;
        }
    }

    protected override void FixedUpdate()
    {
        if (path == null)
        {
            return;
        }
        var road = path.Path;
        var step = Time.FixedDeltaTime;

        distanceTravelled += tempSpeed * step;
        Transform.Rotation = PathFrame.UprightAt(road, distanceTravelled, endOfPathInstruction);

        if (canMoveToSides)
        {
            touchPos = GameplayLinks.PointerX;
        }
        xDiff = touchPos - savedTouchPos;
        xOffset += xDiff * tempXSpeed * Time.FixedDeltaTime * STEPS_PER_SECOND;
        xOffset = xOffset > 0f ? MathF.Min(xOffset, maxXPos) : MathF.Max(xOffset, minXPos);
        Transform.Position = GetOffsetPosition(distanceTravelled, xOffset);

        yRot = Math.Clamp(rotationSpeed * xDiff, minYRot, maxYRot);
        savedYRot += (yRot - savedYRot) * SMOOTHING;
        YawModel(savedYRot + yAngle);

        if (cameraVectorHolder != null)
        {
            cameraVectorHolder.SetPositionAndRotation(
                road.GetPointAtDistance(distanceTravelled, EndOfPathInstruction.Loop),
                PathFrame.UprightAt(road, distanceTravelled, EndOfPathInstruction.Loop));
        }

        savedTouchPos = touchPos;
        ReportProgress(road);
    }

    /// <summary>
    /// The car's place at distance <paramref name="distance"/> shifted sideways by <paramref name="offset"/>,
    /// lifted by the base height and the evolution's offset along the path's up vector.
    /// </summary>
    public Vector3 GetOffsetPosition(float distance, float offset)
    {
        if (path == null || vectorHolder == null)
        {
            return Transform.Position;
        }
        var road = path.Path;
        vectorHolder.SetPositionAndRotation(
            road.GetPointAtDistance(distance, EndOfPathInstruction.Loop),
            PathFrame.UprightAt(road, distance, EndOfPathInstruction.Loop));
        var sideways = point1 != null && point2 != null ? Unit(point1.Position - point2.Position) : vectorHolder.Right;
        return vectorHolder.Position + offset * sideways + (yOffset + BASE_HEIGHT) * road.Up;
    }

    /// <summary>The car has reached its last model, which turns about z instead of yawing.</summary>
    bool IsAtLastLevel => carEvolution != null && carEvolution.level == carEvolution.vehicles.Length;

    void YawModel(float angle)
    {
        if (child == null)
        {
            return;
        }
        var x = child.LocalEulerAngles.X;
        child.LocalEulerAngles = IsAtLastLevel ? new Vector3(x, 0f, -angle) : new Vector3(x, angle, 0f);
    }

    void OnPathChanged()
    {
        if (path != null)
        {
            distanceTravelled = path.Path.GetClosestDistanceAlongPath(Transform.Position);
        }
    }

    /// <summary>
    /// Raises the level progress when it moved by a step or reached an end: the share of the road
    /// from the car's starting place to the end line, so the bar is empty until the car moves.
    /// </summary>
    void ReportProgress(VertexPath road)
    {
        if (!endLineSearched)
        {
            endLineSearched = true;
            endLineDistance = FindEndLineDistance(road);
        }
        var length = endLineDistance - firstDistanceTravelled;
        if (length <= 0f)
        {
            return;
        }
        var progress = Math.Clamp((distanceTravelled - firstDistanceTravelled) / length, 0f, 1f);
        var reachedEnd = progress >= 1f && reportedProgress < 1f;
        if (MathF.Abs(progress - reportedProgress) < PROGRESS_STEP && !reachedEnd)
        {
            return;
        }
        reportedProgress = progress;
        progressChanged.progress = progress;
        GameplayLinks.Raise(progressChanged);
    }

    /// <summary>The end line's distance along the road, 0 when the level has none.</summary>
    float FindEndLineDistance(VertexPath road)
    {
        var level = Transform.Parent;
        var endLine = level == null ? null : FindTagged(level, CarCollisions.END_LINE_TAG);
        return endLine == null ? 0f : road.GetClosestDistanceAlongPath(endLine.Position);
    }

    static Transform? FindTagged(Transform parent, string tag)
    {
        foreach (var child in parent.Children)
        {
            if (child.GameObject.CompareTag(tag))
            {
                return child;
            }
            var found = FindTagged(child, tag);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    static Vector3 Unit(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-6f ? v / length : Vector3.Zero;
    }
}
