using Engine;

namespace CrowdCruiser.Ui;

/// <summary>Turns the element about the screen axis without end while it is enabled, one turn per period.</summary>
public sealed class RotatingUiElement : Component
{
    /// <summary>Seconds per turn.</summary>
    public float period = 8f;

    public bool clockWise = true;

    Tween? rotationTweener;
    float initialAngle = -1f;

    protected override void OnEnable()
    {
        if (initialAngle < 0f)
        {
            initialAngle = Transform.LocalEulerAngles.Z;
        }
        rotationTweener?.Kill();
        rotationTweener = Transform.TweenLocalRotateBy(new System.Numerics.Vector3(0f, 0f, clockWise ? -360f : 360f), period)
            .SetEase(Ease.Linear)
            .SetLoops(-1)
            .SetUpdate(true);
    }

    protected override void OnDisable()
    {
        rotationTweener?.Kill();
        rotationTweener = null;
        Transform.LocalEulerAngles = Transform.LocalEulerAngles with { Z = initialAngle };
    }
}
