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

    public GameObject[] skidMarks = [];
    public float skidAngle = 50f;
    public CarMovement? carMovement;
    public OtherCarMovement? otherCarMovement;

    /// <summary>The player's car braked to a stop at a gate; only a second chance gets it moving again.</summary>
    bool stoppedAtGate;

    /// <summary>The player's speed routines and speed tweens that may still run; a gate stop ends them all.</summary>
    readonly List<Routine> speedRoutines = new();
    readonly List<Tween> speedTweens = new();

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
        StartRoutine(Skid());
        if (otherCarMovement != null && carMovement == null)
        {
            StartRoutine(OtherCarSpeed());
            return;
        }
        if (isGate)
        {
            EndSpeedChanges();
        }
        speedRoutines.RemoveAll(static r => r.IsDone);
        speedRoutines.Add(StartRoutine(PlayerSpeed(isGate)));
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
            StopRoutine(routine);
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
        yield return new WaitSeconds(t);

        TweenValue(s, -0.5f * s, t * 0.5f, SetYaw);
        yield return new WaitSeconds(t * 0.5f);

        TweenValue(-0.5f * s, 0.25f * s, t * 0.25f, SetYaw);
        yield return new WaitSeconds(t * 0.25f);

        TweenValue(0.25f * s, 0f, t * 0.25f, SetYaw);
        var otherCar = otherCarMovement != null && carMovement == null ? otherCarMovement : null;
        otherCar?.Transform.TweenScale(0f, t).SetEase(Ease.OutExpo);
        yield return new WaitSeconds(t * 0.5f);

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
            TrackSpeed(TweenSpeed(-v, T, Ease.OutExpo));
            yield return new WaitSeconds(T);
            RecoverSpeed(v);
            yield return new WaitSeconds(2f * T);
            yield break;
        }
        stoppedAtGate = true;
        TrackSpeed(TweenSpeed(-v, T, Ease.OutExpo).From(0f));
        yield return new WaitSeconds(T);
        TrackSpeed(TweenSpeed(0f, T / 10f * 2f, Ease.OutQuart));
        yield return new WaitSeconds(T / 10f * 2f);
        if (!GameplayLinks.IsFailed)
        {
            GameplayLinks.Raise(new Fail(0, true));
        }
    }

    IEnumerator OtherCarSpeed()
    {
        var v = otherCarMovement != null ? otherCarMovement.speed : 0f;
        var T = SPEED_TIME;
        TweenSpeed(4f * v, T, Ease.OutExpo);
        yield return new WaitSeconds(1.5f * T);
        TweenSpeed(v, 2f * T, Ease.OutQuart);
        yield return new WaitSeconds(2f * T);
    }

    void RecoverSpeed(float v) => TrackSpeed(TweenSpeed(v, 2f * SPEED_TIME, Ease.OutQuart));

    void TrackSpeed(Tween tween)
    {
        speedTweens.RemoveAll(static t => !t.IsActive);
        speedTweens.Add(tween);
    }

    static void SetYaw(object skid, float value) => ((CarSkid)skid).Yaw = value;

    void TweenValue(float from, float to, float duration, Action<object, float> setter) =>
        Tweens.To(this, static o => ((CarSkid)o).Yaw, setter, to, duration).From(from).SetEase(Ease.InOutSine);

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
