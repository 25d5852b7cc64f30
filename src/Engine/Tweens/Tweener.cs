using System.Numerics;

namespace Engine;

/// <summary>
/// A tween of one value of type <typeparamref name="T"/> (float, int, Vector2, Vector3,
/// Quaternion or Color) from a start to an end value, read and written through a getter and setter.
/// Created by <see cref="Tweens"/> and the transform shortcuts of <see cref="TransformTweens"/>.
/// Integers are rounded to the nearest value (halves away from zero); quaternions are interpolated spherically.
/// </summary>
public class Tweener<T> : Tween where T : struct
{
    static readonly TweenMath<T> math = TweenMath<T>.Instance;

    /// <summary>
    /// Recycled tweens of exactly this type, ready to be reused; sized ahead so that returning
    /// one does not grow it the first time as many are idle, and filled ahead so that the first
    /// burst of tweens in play (a skid, a crowd taken at once) makes none.
    /// </summary>
    static readonly Stack<Tweener<T>> pool = MadeAhead();

    Func<T>? getter;
    Action<T>? setter;
    Func<object, T>? targetGetter;
    Action<object, T>? targetSetter;
    T startValue;
    T endValue;
    bool hasFixedStart;
    bool isRelative;

    internal Tweener(Func<T>? getter, Action<T> setter, T endValue, float duration)
        : base(Tweens.DefaultEase)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        this.duration = MathF.Max(0f, duration);
    }

    internal Tweener(object target, Func<object, T> getter, Action<object, T> setter, T endValue, float duration)
        : base(Tweens.DefaultEase)
    {
        this.target = target;
        targetGetter = getter;
        targetSetter = setter;
        this.endValue = endValue;
        this.duration = MathF.Max(0f, duration);
    }

    Tweener()
        : base(Tweens.DefaultEase)
    {
    }

    static Stack<Tweener<T>> MadeAhead()
    {
        var idle = new Stack<Tweener<T>>(TweenEngine.DEFAULT_TWEEN_CAPACITY);
        TopUp(idle);
        TweenEngine.AddPoolTopUp(static () => TopUp(pool));
        return idle;
    }

    /// <summary>Makes idle tweens until the pool holds those made ahead (tweens never recycled take theirs for good).</summary>
    static void TopUp(Stack<Tweener<T>> idle)
    {
        while (idle.Count < TweenEngine.TWEENS_MADE_AHEAD)
        {
            idle.Push(new Tweener<T>());
        }
    }

    /// <summary>A tween through a getter and setter, reused from the pool when one is there.</summary>
    internal static Tweener<T> Create(Func<T>? getter, Action<T> setter, T endValue, float duration)
    {
        if (!pool.TryPop(out var tween))
        {
            return new Tweener<T>(getter, setter, endValue, duration);
        }
        tween.Reuse(duration, endValue);
        tween.getter = getter;
        tween.setter = setter;
        return tween;
    }

    /// <summary>A tween of a target, reused from the pool when one is there.</summary>
    internal static Tweener<T> Create(object target, Func<object, T> getter, Action<object, T> setter, T endValue, float duration)
    {
        if (!pool.TryPop(out var tween))
        {
            return new Tweener<T>(target, getter, setter, endValue, duration);
        }
        tween.Reuse(duration, endValue);
        tween.target = target;
        tween.targetGetter = getter;
        tween.targetSetter = setter;
        return tween;
    }

    void Reuse(float newDuration, T newEndValue)
    {
        ResetForReuse(Tweens.DefaultEase);
        startValue = default;
        endValue = newEndValue;
        hasFixedStart = false;
        isRelative = false;
        duration = MathF.Max(0f, newDuration);
    }

    private protected override void ReturnToPool()
    {
        // Subclasses keep settings of their own; only plain tweens are reused.
        if (GetType() == typeof(Tweener<T>))
        {
            // An idle tween keeps nothing of its last target alive, which may belong to a world long gone.
            target = null;
            getter = null;
            setter = null;
            targetGetter = null;
            targetSetter = null;
            pool.Push(this);
        }
    }

    public T StartValue => startValue;

    public T EndValue => endValue;

    /// <summary>
    /// Plays from the end value to the value the target has now; the target jumps to the end value
    /// at once. With <paramref name="relative"/> the start is the current value plus the given one.
    /// </summary>
    public Tweener<T> From(bool relative = false)
    {
        if (HasStarted || IsNested)
        {
            Log.Warning("From ignored: the tween has already started or is part of a sequence.", target);
            return this;
        }
        var current = Read();
        startValue = relative || isRelative ? math.Add(current, endValue) : endValue;
        endValue = current;
        hasFixedStart = true;
        isRelative = false;
        Write(startValue);
        return this;
    }

    /// <summary>Plays from the given value instead of the target's value when the tween starts.</summary>
    public Tweener<T> From(T value)
    {
        startValue = value;
        hasFixedStart = true;
        return this;
    }

    internal void SetRelative(bool relative) => isRelative = relative && !hasFixedStart;

    /// <summary>Lets a subclass adjust the endpoints once they are known (rotations take the short way).</summary>
    private protected virtual void PrepareEndpoints(ref T start, ref T end, bool relative)
    {
    }

    private protected override void Startup()
    {
        if (!hasFixedStart)
        {
            startValue = Read();
        }
        if (isRelative)
        {
            endValue = math.Add(startValue, endValue);
        }
        PrepareEndpoints(ref startValue, ref endValue, isRelative);
    }

    private protected override void ApplyProgress(float fraction, int cycle)
    {
        if (target != null && IsTargetDestroyed())
        {
            return;
        }
        var eased = EaseFraction(fraction);
        Write(eased == 1f ? endValue : eased == 0f ? startValue : math.Lerp(startValue, endValue, eased));
    }

    T Read()
    {
        if (getter != null)
        {
            return getter();
        }
        return targetGetter != null && target != null ? targetGetter(target) : startValue;
    }

    void Write(T value)
    {
        if (setter != null)
        {
            setter(value);
        }
        else if (targetSetter != null && target != null)
        {
            targetSetter(target, value);
        }
    }
}

/// <summary>How a rotation tween given in Euler angles travels.</summary>
public enum RotateMode
{
    /// <summary>Each angle takes the short way round (at most 180°).</summary>
    Shortest,

    /// <summary>The angles move literally from the current ones to the given ones (0 to 720 spins twice).</summary>
    Beyond360,
}

/// <summary>A tween of Euler angles (degrees) whose endpoints follow a <see cref="RotateMode"/>.</summary>
internal sealed class EulerTweener : Tweener<Vector3>
{
    readonly RotateMode mode;

    internal EulerTweener(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 endValue, float duration, RotateMode mode)
        : base(target, getter, setter, endValue, duration) => this.mode = mode;

    private protected override void PrepareEndpoints(ref Vector3 start, ref Vector3 end, bool relative)
    {
        if (mode == RotateMode.Shortest && !relative)
        {
            end = start + new Vector3(ShortDelta(start.X, end.X), ShortDelta(start.Y, end.Y), ShortDelta(start.Z, end.Z));
        }
    }

    static float ShortDelta(float from, float to)
    {
        var delta = (to - from) % 360f;
        if (delta > 180f)
        {
            delta -= 360f;
        }
        else if (delta < -180f)
        {
            delta += 360f;
        }
        return delta;
    }
}

/// <summary>Interpolation and addition for each value type a tween can animate.</summary>
internal abstract class TweenMath<T>
{
    public static readonly TweenMath<T> Instance = Create();

    public abstract T Lerp(T a, T b, float t);

    public abstract T Add(T a, T b);

    static TweenMath<T> Create()
    {
        object math = typeof(T) switch
        {
            var t when t == typeof(float) => new FloatMath(),
            var t when t == typeof(int) => new IntMath(),
            var t when t == typeof(Vector2) => new Vector2Math(),
            var t when t == typeof(Vector3) => new Vector3Math(),
            var t when t == typeof(Quaternion) => new QuaternionMath(),
            var t when t == typeof(Color) => new ColorMath(),
            _ => throw new NotSupportedException($"Tweens of {typeof(T).Name} are not supported."),
        };
        return (TweenMath<T>)math;
    }

    sealed class FloatMath : TweenMath<float>
    {
        public override float Lerp(float a, float b, float t) => a + (b - a) * t;

        public override float Add(float a, float b) => a + b;
    }

    sealed class IntMath : TweenMath<int>
    {
        public override int Lerp(int a, int b, float t) => (int)MathF.Round(a + (b - a) * t, MidpointRounding.AwayFromZero);

        public override int Add(int a, int b) => a + b;
    }

    sealed class Vector2Math : TweenMath<Vector2>
    {
        public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

        public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    }

    sealed class Vector3Math : TweenMath<Vector3>
    {
        public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

        public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    }

    sealed class QuaternionMath : TweenMath<Quaternion>
    {
        public override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);

        public override Quaternion Add(Quaternion a, Quaternion b) => a * b;
    }

    sealed class ColorMath : TweenMath<Color>
    {
        public override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);

        public override Color Add(Color a, Color b) => a + b;
    }
}
