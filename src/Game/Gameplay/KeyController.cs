using System.Numerics;
using CrowdCruiser.Util;
using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>A key along the road (a pooled object) that bobs and rocks while it is out; the car passes it by.</summary>
public sealed class KeyController : ReusableObject
{
    public const float Y_MOVEMENT = 0.5f;
    public const float MOVE_DURATION = 2.0f;
    public const float ANGLE_CHANGE = 30.0f;
    public const float ROTATE_DURATION = 1.1560694f;

    Transform? model;
    Vector3 modelPosition;

    /// <summary>A key placed straight in a level, not handed out by a pool, starts by itself.</summary>
    protected override void Start()
    {
        if (GetTemplate() == null)
        {
            OnStart();
        }
    }

    public override void OnStart()
    {
        if (model == null)
        {
            model = Transform.Find(GemController.MODEL_CHILD);
            if (model == null)
            {
                base.OnStart();
                return;
            }
            modelPosition = model.LocalPosition;
        }
        model.TweenLocalPositionY(modelPosition.Y + Y_MOVEMENT / 2f, MOVE_DURATION)
            .SetLoops(-1, LoopType.Yoyo)
            .SetEase(Ease.InOutSine);
        var angles = model.LocalEulerAngles;
        model.LocalEulerAngles = angles with { Z = angles.Z - ANGLE_CHANGE / 2f };
        model.TweenLocalRotateBy(new Vector3(0f, 0f, ANGLE_CHANGE), ROTATE_DURATION)
            .SetLoops(-1, LoopType.Yoyo)
            .SetEase(Ease.InOutSine);
        base.OnStart();
    }

    /// <summary>Back in the pool the model stops and returns to its place.</summary>
    public override void OnRecycle()
    {
        if (model != null)
        {
            model.KillTweens();
            model.LocalPosition = modelPosition;
            var angles = model.LocalEulerAngles;
            model.LocalEulerAngles = angles with { Z = 0f };
        }
        base.OnRecycle();
    }
}
