using Engine;

namespace CrowdCruiser.Ui;

/// <summary>A double beat of the element's scale, then a rest, without end while it is enabled.</summary>
public sealed class HeartbeatAnimation : Component
{
    public const float REST = 0.3f;
    public const float BEAT_SCALE = 1.1f;
    public const float BEAT_STEP = 0.1f;

    Sequence? heartbeatSequence;

    protected override void OnEnable()
    {
        heartbeatSequence?.Kill();
        Transform.LocalScale = System.Numerics.Vector3.One;
        heartbeatSequence = Tweens.Sequence().SetUpdate(true).SetTarget(this)
            .AppendInterval(REST)
            .Append(Transform.TweenScale(BEAT_SCALE, BEAT_STEP).SetEase(Ease.OutQuad))
            .Append(Transform.TweenScale(1f, BEAT_STEP).SetEase(Ease.InQuad))
            .Append(Transform.TweenScale(BEAT_SCALE, BEAT_STEP).SetEase(Ease.OutQuad))
            .Append(Transform.TweenScale(1f, BEAT_STEP).SetEase(Ease.InQuad))
            .AppendInterval(REST)
            .SetLoops(-1);
    }

    /// <summary>A beat left running would fight the next one started on enable.</summary>
    protected override void OnDisable()
    {
        heartbeatSequence?.Kill();
        heartbeatSequence = null;
    }
}
