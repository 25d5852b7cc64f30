using System.Numerics;

namespace Engine;

/// <summary>
/// Tween shortcuts on a <see cref="Transform"/>; the transform is the tween's target, so
/// <c>Tweens.Kill(transform)</c> (or <see cref="KillTweens"/>) stops them and they stop by
/// themselves when its object is destroyed. Positions and rotations come in world and local
/// forms; scale is always the local scale. Rotations given as Euler angles (degrees, z then x then
/// y) follow a <see cref="RotateMode"/>; "RotateBy" tweens turn by the given angles from wherever
/// the transform is when they start, any amount (−360 is a full turn).
/// </summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 to, float duration) =>
        Tweens.To(transform, static t => T(t).Position, static (t, v) => T(t).Position = v, to, duration);

    public static Tweener<float> TweenPositionX(this Transform transform, float to, float duration) =>
        Tweens.To(transform, static t => T(t).Position.X, static (t, v) => T(t).Position = T(t).Position with { X = v }, to, duration);

    public static Tweener<float> TweenPositionY(this Transform transform, float to, float duration) =>
        Tweens.To(transform, static t => T(t).Position.Y, static (t, v) => T(t).Position = T(t).Position with { Y = v }, to, duration);

    public static Tweener<float> TweenPositionZ(this Transform transform, float to, float duration) =>
        Tweens.To(transform, static t => T(t).Position.Z, static (t, v) => T(t).Position = T(t).Position with { Z = v }, to, duration);

    public static Tweener<Vector3> TweenLocalPosition(this Transform transform, Vector3 to, float duration) =>
        Tweens.To(transform, static t => T(t).LocalPosition, static (t, v) => T(t).LocalPosition = v, to, duration);

    public static Tweener<float> TweenLocalPositionX(this Transform transform, float to, float duration) =>
        Tweens.To(transform, static t => T(t).LocalPosition.X, static (t, v) => T(t).LocalPosition = T(t).LocalPosition with { X = v }, to, duration);

    public static Tweener<float> TweenLocalPositionY(this Transform transform, float to, float duration) =>
        Tweens.To(transform, static t => T(t).LocalPosition.Y, static (t, v) => T(t).LocalPosition = T(t).LocalPosition with { Y = v }, to, duration);

    public static Tweener<float> TweenLocalPositionZ(this Transform transform, float to, float duration) =>
        Tweens.To(transform, static t => T(t).LocalPosition.Z, static (t, v) => T(t).LocalPosition = T(t).LocalPosition with { Z = v }, to, duration);

    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 to, float duration) =>
        Tweens.To(transform, static t => T(t).LocalScale, static (t, v) => T(t).LocalScale = v, to, duration);

    /// <summary>Scales uniformly to the given factor on every axis.</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, float to, float duration) =>
        transform.TweenScale(new Vector3(to), duration);

    public static Tweener<float> TweenScaleX(this Transform transform, float to, float duration) =>
        Tweens.To(transform, static t => T(t).LocalScale.X, static (t, v) => T(t).LocalScale = T(t).LocalScale with { X = v }, to, duration);

    public static Tweener<float> TweenScaleY(this Transform transform, float to, float duration) =>
        Tweens.To(transform, static t => T(t).LocalScale.Y, static (t, v) => T(t).LocalScale = T(t).LocalScale with { Y = v }, to, duration);

    public static Tweener<float> TweenScaleZ(this Transform transform, float to, float duration) =>
        Tweens.To(transform, static t => T(t).LocalScale.Z, static (t, v) => T(t).LocalScale = T(t).LocalScale with { Z = v }, to, duration);

    /// <summary>World rotation to the given Euler angles.</summary>
    public static Tweener<Vector3> TweenRotation(this Transform transform, Vector3 eulerAngles, float duration, RotateMode mode = RotateMode.Shortest) =>
        Tweens.Register(new EulerTweener(transform, static t => T(t).EulerAngles, static (t, v) => T(t).EulerAngles = v, eulerAngles, duration, mode));

    /// <summary>World rotation to the given rotation along the shortest arc.</summary>
    public static Tweener<Quaternion> TweenRotation(this Transform transform, Quaternion to, float duration) =>
        Tweens.Register(Tweener<Quaternion>.Create(transform, static t => T(t).Rotation, static (t, v) => T(t).Rotation = v, to, duration));

    public static Tweener<Vector3> TweenLocalRotation(this Transform transform, Vector3 eulerAngles, float duration, RotateMode mode = RotateMode.Shortest) =>
        Tweens.Register(new EulerTweener(transform, static t => T(t).LocalEulerAngles, static (t, v) => T(t).LocalEulerAngles = v, eulerAngles, duration, mode));

    public static Tweener<Quaternion> TweenLocalRotation(this Transform transform, Quaternion to, float duration) =>
        Tweens.Register(Tweener<Quaternion>.Create(transform, static t => T(t).LocalRotation, static (t, v) => T(t).LocalRotation = v, to, duration));

    /// <summary>Turns the world Euler angles by the given amounts.</summary>
    public static Tweener<Vector3> TweenRotateBy(this Transform transform, Vector3 byEulerAngles, float duration) =>
        transform.TweenRotation(byEulerAngles, duration, RotateMode.Beyond360).SetRelative();

    /// <summary>Turns the local Euler angles by the given amounts.</summary>
    public static Tweener<Vector3> TweenLocalRotateBy(this Transform transform, Vector3 byEulerAngles, float duration) =>
        transform.TweenLocalRotation(byEulerAngles, duration, RotateMode.Beyond360).SetRelative();

    /// <summary>Kills the tweens targeting this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Tweens.Kill(transform, complete);

    static Transform T(object target) => (Transform)target;
}
