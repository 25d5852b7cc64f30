using Engine;

namespace CrowdCruiser.Ui;

/// <summary>
/// A light sweep: the slanted child "Light" waits just off the element's left side, crosses to
/// the right, and waits again, without end while the element is enabled.
/// </summary>
public sealed class LightEffect : Component
{
    public const string LIGHT_CHILD = "Light";
    public const float WAIT = 1f;
    public const float SWEEP_DURATION = 0.75f;

    Sequence? lightSequence;

    protected override void OnEnable()
    {
        lightSequence?.Kill();
        var light = Transform.Find(LIGHT_CHILD)?.GameObject.GetComponent<RectTransform>();
        if (light == null)
        {
            Log.Error($"Light effect \"{Name}\" has no child \"{LIGHT_CHILD}\" with a layout rectangle", this);
            return;
        }
        var start = StartX(light.Size, light.Transform.LocalEulerAngles.Z, RectTransform.Of(GameObject).Size.X);
        light.AnchoredPosition = light.AnchoredPosition with { X = start };
        lightSequence = Tweens.Sequence().SetUpdate(true).SetTarget(this)
            .AppendInterval(WAIT)
            .Append(light.TweenAnchoredPositionX(-start, SWEEP_DURATION).SetEase(Ease.Linear))
            .AppendInterval(WAIT)
            .SetLoops(-1);
    }

    protected override void OnDisable()
    {
        lightSequence?.Kill();
        lightSequence = null;
    }

    /// <summary>Where the light, of the given size and turned by the angle in degrees, lies just outside the parent's left side.</summary>
    public static float StartX(System.Numerics.Vector2 lightSize, float angle, float parentWidth)
    {
        var phi = (360f - angle) * MathF.PI / 180f;
        return -(lightSize.X * MathF.Cos(phi) + lightSize.Y * MathF.Sin(phi) + parentWidth) / 2f;
    }
}
