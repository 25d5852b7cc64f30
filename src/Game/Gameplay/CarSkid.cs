using System.Collections;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Util;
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

    /// <summary>Skid and speed bodies that have run to their end, reused by any car; filled ahead like the car's own.</summary>
    static readonly Stack<SkidBody> idleSkids = IdleBodies.Made<SkidBody>(IDLE_BODIES);
    static readonly Stack<PlayerSpeedBody> idleSpeeds = IdleBodies.Made<PlayerSpeedBody>(IDLE_BODIES);
    static readonly Stack<OtherCarSpeedBody> idleOtherCarSpeeds = IdleBodies.Made<OtherCarSpeedBody>(IDLE_BODIES);
    const int IDLE_BODIES = 16;

    // Made with the type as a level loads rather than at the first hit that uses them.
    static readonly Predicate<RoutineHandle> HasEnded = static r => !r.IsRunning;
    static readonly Predicate<TweenHandle> HasFinished = static t => !t.IsActive;
    static readonly Func<object, float> GetYaw = static o => ((CarSkid)o).Yaw;
    static readonly Func<object, float> GetSpeed = static o => ((CarSkid)o).Speed;
    static readonly Action<object, float> SetSpeed = static (o, v) => ((CarSkid)o).Speed = v;
    static readonly Action<object, float> SetYaw = static (o, v) => ((CarSkid)o).Yaw = v;
    static readonly Action<object, float> SetYawStopped = static (o, v) =>
    {
        var skid = (CarSkid)o;
        skid.Yaw = v;
        skid.Speed = 0f;
    };

    /// <summary>Room for the player's speed routines and tweens of hits that overlap, made as the car is.</summary>
    const int SPEED_CHANGES_AHEAD = 8;

    /// <summary>Refills the idle bodies as a level loads (see <see cref="IdleBodies.TopUp"/>).</summary>
    public static void MakeBodiesAhead()
    {
        IdleBodies.TopUp(idleSkids, IDLE_BODIES);
        IdleBodies.TopUp(idleSpeeds, IDLE_BODIES);
        IdleBodies.TopUp(idleOtherCarSpeeds, IDLE_BODIES);
    }

    public GameObject[] skidMarks = [];
    public float skidAngle = 50f;
    public CarMovement? carMovement;
    public OtherCarMovement? otherCarMovement;

    /// <summary>The player's car braked to a stop at a gate; only a second chance gets it moving again.</summary>
    bool stoppedAtGate;

    /// <summary>The player's speed routines and speed tweens that may still run; a gate stop ends them all.</summary>
    readonly List<RoutineHandle> speedRoutines = new();
    readonly List<TweenHandle> speedTweens = new();

    /// <summary>A copied car gets its lists without their room, so it is made again as the car wakes.</summary>
    protected override void Awake()
    {
        speedRoutines.EnsureCapacity(SPEED_CHANGES_AHEAD);
        speedTweens.EnsureCapacity(SPEED_CHANGES_AHEAD);
    }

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
        StartPooledRoutine((idleSkids.TryPop(out var skid) ? skid : new SkidBody()).For(this));
        if (otherCarMovement != null && carMovement == null)
        {
            StartPooledRoutine((idleOtherCarSpeeds.TryPop(out var boost) ? boost : new OtherCarSpeedBody()).For(this));
            return;
        }
        if (isGate)
        {
            EndSpeedChanges();
        }
        speedRoutines.RemoveAll(HasEnded);
        speedRoutines.Add(StartPooledRoutine((idleSpeeds.TryPop(out var speed) ? speed : new PlayerSpeedBody()).For(this, isGate)));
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

    /// <summary>
    /// The skid: the nose swings out, back past straight and home again, the skid marks showing;
    /// a beaten other car shrinks away meanwhile and is removed at the end. Written out as a
    /// routine body so that one which has run to its end can be reused by any car.
    /// </summary>
    sealed class SkidBody : IEnumerator, IDisposable
    {
        CarSkid? skid;
        OtherCarMovement? otherCar;
        float s;
        float t;
        int step;
        WaitSeconds? current;

        public object? Current => current;

        /// <summary>Back to the idle bodies, at its end or when its routine is stopped before it.</summary>
        public void Dispose()
        {
            if (skid == null)
            {
                return;
            }
            skid = null;
            otherCar = null;
            current = null;
            idleSkids.Push(this);
        }

        public SkidBody For(CarSkid skidding)
        {
            skid = skidding;
            otherCar = null;
            step = 0;
            current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (skid == null)
            {
                return false;
            }
            switch (step++)
            {
                case 0:
                    s = skid.skidAngle;
                    t = SKID_TIME;
                    skid.ShowSkidMarks(true);
                    skid.TweenValue(0f, s, t, SetYawStopped);
                    current = SkidWait;
                    return true;
                case 1:
                    skid.TweenValue(s, -0.5f * s, t * 0.5f, SetYaw);
                    current = HalfSkidWait;
                    return true;
                case 2:
                    skid.TweenValue(-0.5f * s, 0.25f * s, t * 0.25f, SetYaw);
                    current = QuarterSkidWait;
                    return true;
                case 3:
                    skid.TweenValue(0.25f * s, 0f, t * 0.25f, SetYaw);
                    otherCar = skid.otherCarMovement != null && skid.carMovement == null ? skid.otherCarMovement : null;
                    otherCar?.Transform.TweenScale(0f, t).SetEase(Ease.OutExpo).Recycle();
                    current = HalfSkidWait;
                    return true;
            }
            skid.ShowSkidMarks(false);
            if (otherCar != null)
            {
                GameObject.Destroy(otherCar.GameObject);
            }
            Dispose();
            return false;
        }

        public void Reset() => step = 0;
    }

    /// <summary>
    /// The player's speed after a hit: thrown back, then recovering. At a gate it brakes to a stop
    /// and the level fails. Written out as a routine body so that one which has run to its end can
    /// be reused.
    /// </summary>
    sealed class PlayerSpeedBody : IEnumerator, IDisposable
    {
        CarSkid? skid;
        bool isGate;
        float v;
        int step;
        WaitSeconds? current;

        public object? Current => current;

        /// <summary>Back to the idle bodies, at its end or when its routine is stopped before it.</summary>
        public void Dispose()
        {
            if (skid == null)
            {
                return;
            }
            skid = null;
            current = null;
            idleSpeeds.Push(this);
        }

        public PlayerSpeedBody For(CarSkid skidding, bool atGate)
        {
            skid = skidding;
            isGate = atGate;
            step = 0;
            current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (skid == null)
            {
                return false;
            }
            current = isGate ? StopAtGate(skid) : ThrowBack(skid);
            step++;
            if (current != null)
            {
                return true;
            }
            Dispose();
            return false;
        }

        public void Reset() => step = 0;

        WaitSeconds? ThrowBack(CarSkid skidding)
        {
            switch (step)
            {
                case 0:
                    v = skidding.carMovement != null ? skidding.carMovement.speed : 0f;
                    if (skidding.stoppedAtGate)
                    {
                        return null;
                    }
                    skidding.TrackSpeed(skidding.TweenSpeed(-v, SPEED_TIME, Ease.OutExpo).Recycle());
                    return SpeedWait;
                case 1:
                    skidding.RecoverSpeed(v);
                    return RecoveryWait;
                default:
                    return null;
            }
        }

        WaitSeconds? StopAtGate(CarSkid skidding)
        {
            switch (step)
            {
                case 0:
                    v = skidding.carMovement != null ? skidding.carMovement.speed : 0f;
                    skidding.stoppedAtGate = true;
                    skidding.TrackSpeed(skidding.TweenSpeed(-v, SPEED_TIME, Ease.OutExpo).From(0f).Recycle());
                    return SpeedWait;
                case 1:
                    skidding.TrackSpeed(skidding.TweenSpeed(0f, SPEED_TIME / 10f * 2f, Ease.OutQuart).Recycle());
                    return GateStopWait;
                default:
                    if (!GameplayLinks.IsFailed)
                    {
                        GameplayLinks.Raise(new Fail(0, true));
                    }
                    return null;
            }
        }
    }

    /// <summary>
    /// A beaten other car shoots forward and slows back to its speed. Written out as a routine
    /// body so that one which has run to its end can be reused.
    /// </summary>
    sealed class OtherCarSpeedBody : IEnumerator, IDisposable
    {
        CarSkid? skid;
        float v;
        int step;
        WaitSeconds? current;

        public object? Current => current;

        /// <summary>Back to the idle bodies, at its end or when its routine is stopped before it.</summary>
        public void Dispose()
        {
            if (skid == null)
            {
                return;
            }
            skid = null;
            current = null;
            idleOtherCarSpeeds.Push(this);
        }

        public OtherCarSpeedBody For(CarSkid skidding)
        {
            skid = skidding;
            step = 0;
            current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (skid == null)
            {
                return false;
            }
            switch (step++)
            {
                case 0:
                    v = skid.otherCarMovement != null ? skid.otherCarMovement.speed : 0f;
                    skid.TweenSpeed(4f * v, SPEED_TIME, Ease.OutExpo).Recycle();
                    current = OtherCarBoostWait;
                    return true;
                case 1:
                    skid.TweenSpeed(v, 2f * SPEED_TIME, Ease.OutQuart).Recycle();
                    current = RecoveryWait;
                    return true;
            }
            Dispose();
            return false;
        }

        public void Reset() => step = 0;
    }

    void RecoverSpeed(float v) => TrackSpeed(TweenSpeed(v, 2f * SPEED_TIME, Ease.OutQuart).Recycle());

    void TrackSpeed(TweenHandle tween)
    {
        speedTweens.RemoveAll(HasFinished);
        speedTweens.Add(tween);
    }

    void TweenValue(float from, float to, float duration, Action<object, float> setter) =>
        Tweens.To(this, GetYaw, setter, to, duration).From(from).SetEase(Ease.InOutSine).Recycle();

    Tweener<float> TweenSpeed(float to, float duration, Ease ease) =>
        Tweens.To(this, GetSpeed, SetSpeed, to, duration).SetEase(ease);

    void ShowSkidMarks(bool show)
    {
        foreach (var mark in skidMarks)
        {
            mark?.SetActive(show);
        }
    }
}
