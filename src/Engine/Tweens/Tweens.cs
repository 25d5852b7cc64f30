using System.Numerics;

namespace Engine;

/// <summary>
/// Entry point of the tweening library.
/// <list type="bullet">
/// <item>Values through a getter and setter: <c>Tweens.To(() =&gt; speed, v =&gt; speed = v, 0f, 0.5f)</c>
/// for float, int, Vector2 and Vector3 (and Color with a target); the overloads taking a target first pass the target to static
/// getter and setter lambdas (no allocation per tween) and make the tween killable by that target.</item>
/// <item>A value from a fixed start: <c>Tweens.Value(0f, 1f, 0.3f, v =&gt; ...)</c>.</item>
/// <item>Transforms: the extension methods of <see cref="TransformTweens"/> (<c>transform.TweenScale(...)</c>).</item>
/// <item>Sequences: <c>Tweens.Sequence().Append(...).Join(...)</c>.</item>
/// <item>By target: <see cref="Kill"/>, <see cref="Complete"/>, <see cref="Pause"/>, <see cref="Play"/>,
/// <see cref="IsTweening"/> act on the tweens and sequences (not tweens inside sequences) whose target it is.</item>
/// </list>
/// Settings chain in any order before the tween starts, e.g.
/// <c>transform.TweenLocalPosition(to, 0.3f).SetEase(Ease.OutBack).SetDelay(0.1f).OnComplete(Done)</c>.
/// </summary>
public static class Tweens
{
    public const Ease DEFAULT_EASE = Ease.OutQuad;

    /// <summary>The ease of new tweens that are not given one (sequences always start linear).</summary>
    public static Ease DefaultEase { get; set; } = DEFAULT_EASE;

    /// <summary>Tweens and sequences registered and not yet killed (tweens inside sequences not counted).</summary>
    public static int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in TweenEngine.Running)
            {
                if (tween.IsActive && !tween.IsNested)
                {
                    count++;
                }
            }
            return count;
        }
    }

    /// <summary>Reserves room for this many running tweens and sequences, so that reaching them does not grow the list.</summary>
    public static void SetCapacity(int tweens, int sequences) =>
        TweenEngine.EnsureCapacity(Math.Max(0, tweens) + Math.Max(0, sequences));

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Register(Tweener<float>.Create(getter, setter, to, duration));

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int to, float duration) =>
        Register(Tweener<int>.Create(getter, setter, to, duration));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Register(Tweener<Vector2>.Create(getter, setter, to, duration));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Register(Tweener<Vector3>.Create(getter, setter, to, duration));

    public static Tweener<float> To(object target, Func<object, float> getter, Action<object, float> setter, float to, float duration) =>
        Register(Tweener<float>.Create(target, getter, setter, to, duration));

    public static Tweener<int> To(object target, Func<object, int> getter, Action<object, int> setter, int to, float duration) =>
        Register(Tweener<int>.Create(target, getter, setter, to, duration));

    public static Tweener<Vector2> To(object target, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 to, float duration) =>
        Register(Tweener<Vector2>.Create(target, getter, setter, to, duration));

    public static Tweener<Vector3> To(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 to, float duration) =>
        Register(Tweener<Vector3>.Create(target, getter, setter, to, duration));

    public static Tweener<Color> To(object target, Func<object, Color> getter, Action<object, Color> setter, Color to, float duration) =>
        Register(Tweener<Color>.Create(target, getter, setter, to, duration));

    /// <summary>Animates a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue) =>
        Register(Tweener<float>.Create(null, onValue, to, duration)).From(from);

    public static Tweener<Vector3> Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue) =>
        Register(Tweener<Vector3>.Create(null, onValue, to, duration)).From(from);

    /// <summary>An empty sequence, playing; fill it before the next tween update.</summary>
    public static Sequence Sequence() => Register(Engine.Sequence.Create());

    /// <summary>
    /// Makes idle tweens again, up to those made ahead for each value type in use: called where a
    /// level starts, so that the level's bursts of tweens make none.
    /// </summary>
    public static void MakeAhead() => TweenEngine.TopUpPools();

    /// <summary>Kills the tweens of the target (completing them first when asked); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => ForTarget(target, complete ? Operation.KillCompleting : Operation.Kill);

    /// <summary>Completes the (finite) tweens of the target; returns how many.</summary>
    public static int Complete(object target) => ForTarget(target, Operation.Complete);

    public static int Pause(object target) => ForTarget(target, Operation.Pause);

    public static int Play(object target) => ForTarget(target, Operation.Play);

    /// <summary>True when the target has an active tween (paused ones included).</summary>
    public static bool IsTweening(object target)
    {
        foreach (var tween in TweenEngine.Running)
        {
            if (tween.IsActive && !tween.IsNested && ReferenceEquals(tween.target, target))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Kills every running tween and sequence.</summary>
    public static void KillAll(bool complete = false)
    {
        var running = TweenEngine.Running;
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            if (running[i].IsActive && !running[i].IsNested)
            {
                running[i].Kill(complete);
            }
        }
    }

    internal static TTween Register<TTween>(TTween tween) where TTween : Tween
    {
        TweenEngine.Add(tween);
        return tween;
    }

    static int ForTarget(object target, Operation operation)
    {
        var running = TweenEngine.Running;
        // Tweens created by the callbacks of these operations are not touched.
        var count = running.Count;
        var matched = 0;
        for (var i = 0; i < count; i++)
        {
            var tween = running[i];
            if (!tween.IsActive || tween.IsNested || !ReferenceEquals(tween.target, target))
            {
                continue;
            }
            matched++;
            switch (operation)
            {
                case Operation.Kill:
                    tween.Kill();
                    break;
                case Operation.KillCompleting:
                    tween.Kill(complete: true);
                    break;
                case Operation.Complete:
                    tween.Complete();
                    break;
                case Operation.Pause:
                    tween.Pause();
                    break;
                default:
                    tween.Play();
                    break;
            }
        }
        return matched;
    }

    enum Operation
    {
        Kill,
        KillCompleting,
        Complete,
        Pause,
        Play,
    }
}
