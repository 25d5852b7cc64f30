using System.Collections;
using CrowdCruiser.Events.Progression;
using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>
/// The skid after a hit: the car swings its nose out and back with skid marks shown, while its
/// speed is thrown back and recovers. At a gate the player's car brakes to a stop and the level
/// fails, until a second chance lets it drive on; a beaten other car shoots forward, shrinks and
/// is removed.
/// </summary>
public sealed class CarSkid : Component
{
    public const float SKID_TIME = 0.5f;
    public const float SPEED_TIME = 0.5f;

    // Waits hold only their length, so each is made once rather than at every yield.
    static readonly WaitSeconds SkidWait = new(SKID_TIME);
    static readonly WaitSeconds HalfSkidWait = new(SKID_TIME * 0.5f);
    static readonly WaitSeconds QuarterSkidWait = new(SKID_TIME * 0.25f);
    static readonly WaitSeconds SpeedWait = new(SPEED_TIME);
    static readonly WaitSeconds RecoveryWait = new(2f * SPEED_TIME);
    static readonly WaitSeconds GateStopWait = new(SPEED_TIME / 10f * 2f);
    static readonly WaitSeconds OtherCarBoostWait = new(1.5f * SPEED_TIME);

    public GameObject[] skidMarks = [];
    public float skidAngle = 50f;
    public CarMovement? carMovement;
    public OtherCarMovement? otherCarMovement;

    /// <summary>The player's car braked to a stop at a gate; only a second chance gets it moving again.</summary>
    bool stoppedAtGate;

    /// <summary>The player's speed routines and speed tweens that may still run; a gate stop ends them all.</summary>
    readonly List<RoutineHandle> speedRoutines = new();
    readonly List<TweenHandle> speedTweens = new();

    /// <summary>The extra yaw of whichever movement this car has.</summary>
    public float Yaw
    {
        get => carMovement != null ? carMovement.yAngle : otherCarMovement != null ? otherCarMovement.yAngle : 0f;
        set
        {
            if (carMovement != null)
            {
                carMovement.yAngle = value;
            }
            else if (otherCarMovement != null)
            {
                otherCarMovement.yAngle = value;
            }
        }
    }

    /// <summary>The current speed of whichever movement this car has.</summary>
    public float Speed
    {
        get => carMovement != null ? carMovement.tempSpeed : otherCarMovement != null ? otherCarMovement.tempSpeed : 0f;
        set
        {
            if (carMovement != null)
            {
                carMovement.tempSpeed = value;
            }
            else if (otherCarMovement != null)
            {
                otherCarMovement.tempSpeed = value;
            }
        }
    }

    /// <summary>Starts the skid and, right after it, the speed routine of this car.</summary>
    public void SkidEffects(bool isGate)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }
        StartPooledRoutine(Skid());
        if (otherCarMovement != null && carMovement == null)
        {
            StartPooledRoutine(OtherCarSpeed());
            return;
        }
        if (isGate)
        {
            EndSpeedChanges();
        }
        speedRoutines.RemoveAll(static r => !r.IsRunning);
        speedRoutines.Add(StartPooledRoutine(PlayerSpeed(isGate)));
    }

    /// <summary>
    /// Gets the player's car moving again after it stopped at a gate: forward movement and
    /// steering come back on and the speed recovers as after a hit. False when it had not stopped.
    /// </summary>
    public bool DriveOn()
    {
        if (!stoppedAtGate || carMovement == null)
        {
            return false;
        }
        stoppedAtGate = false;
        EndSpeedChanges();
        carMovement.canMoveForward = true;
        carMovement.tempXSpeed = carMovement.xSpeed;
        RecoverSpeed(carMovement.speed);
        return true;
    }

    /// <summary>Stops the running speed routines and their tweens, so an earlier hit's recovery cannot restart the car.</summary>
    void EndSpeedChanges()
    {
        foreach (var routine in speedRoutines)
        {
            routine.Stop();
        }
        speedRoutines.Clear();
        foreach (var tween in speedTweens)
        {
            tween.Kill();
        }
        speedTweens.Clear();
    }

    IEnumerator Skid()
    {
        var s = skidAngle;
        var t = SKID_TIME;
        ShowSkidMarks(true);
        TweenValue(0f, s, t, static (o, v) =>
        {
            var skid = (CarSkid)o;
            skid.Yaw = v;
            skid.Speed = 0f;
        });
        yield return SkidWait;

        TweenValue(s, -0.5f * s, t * 0.5f, SetYaw);
        yield return HalfSkidWait;

        TweenValue(-0.5f * s, 0.25f * s, t * 0.25f, SetYaw);
        yield return QuarterSkidWait;

        TweenValue(0.25f * s, 0f, t * 0.25f, SetYaw);
        var otherCar = otherCarMovement != null && carMovement == null ? otherCarMovement : null;
        otherCar?.Transform.TweenScale(0f, t).SetEase(Ease.OutExpo).Recycle();
        yield return HalfSkidWait;

        ShowSkidMarks(false);
        if (otherCar != null)
        {
            GameObject.Destroy(otherCar.GameObject);
        }
    }

    IEnumerator PlayerSpeed(bool isGate)
    {
        var v = carMovement != null ? carMovement.speed : 0f;
        var T = SPEED_TIME;
        if (!isGate && stoppedAtGate)
        {
            yield break;
        }
        if (!isGate)
        {
            TrackSpeed(TweenSpeed(-v, T, Ease.OutExpo).Recycle());
            yield return SpeedWait;
            RecoverSpeed(v);
            yield return RecoveryWait;
            yield break;
        }
        stoppedAtGate = true;
        TrackSpeed(TweenSpeed(-v, T, Ease.OutExpo).From(0f).Recycle());
        yield return SpeedWait;
        TrackSpeed(TweenSpeed(0f, T / 10f * 2f, Ease.OutQuart).Recycle());
        yield return GateStopWait;
        if (!GameplayLinks.IsFailed)
        {
            GameplayLinks.Raise(new Fail(0, true));
        }
    }

    IEnumerator OtherCarSpeed()
    {
        var v = otherCarMovement != null ? otherCarMovement.speed : 0f;
        var T = SPEED_TIME;
        TweenSpeed(4f * v, T, Ease.OutExpo).Recycle();
        yield return OtherCarBoostWait;
        TweenSpeed(v, 2f * T, Ease.OutQuart).Recycle();
        yield return RecoveryWait;
    }

    void RecoverSpeed(float v) => TrackSpeed(TweenSpeed(v, 2f * SPEED_TIME, Ease.OutQuart).Recycle());

    void TrackSpeed(TweenHandle tween)
    {
        speedTweens.RemoveAll(static t => !t.IsActive);
        speedTweens.Add(tween);
    }

    static void SetYaw(object skid, float value) => ((CarSkid)skid).Yaw = value;

    void TweenValue(float from, float to, float duration, Action<object, float> setter) =>
        Tweens.To(this, static o => ((CarSkid)o).Yaw, setter, to, duration).From(from).SetEase(Ease.InOutSine).Recycle();

    Tweener<float> TweenSpeed(float to, float duration, Ease ease) =>
        Tweens.To(this, static o => ((CarSkid)o).Speed, static (o, v) => ((CarSkid)o).Speed = v, to, duration).SetEase(ease);

    void ShowSkidMarks(bool show)
    {
        foreach (var mark in skidMarks)
        {
            mark?.SetActive(show);
        }
    }
}
