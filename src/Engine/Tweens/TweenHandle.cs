namespace Engine;

/// <summary>
/// A safe reference to a recycled tween (see <see cref="Tween.Recycle"/>): once the engine reuses
/// the tween for another, the handle reads inactive and its Kill does nothing.
/// </summary>
public readonly struct TweenHandle
{
    readonly Tween? tween;
    readonly int generation;

    internal TweenHandle(Tween tween)
    {
        this.tween = tween;
        generation = tween.generation;
    }

    /// <summary>False once the tween was killed or reused.</summary>
    public bool IsActive => tween != null && tween.generation == generation && tween.IsActive;

    /// <summary>Kills the tween this handle was made for, if it is still that tween and alive.</summary>
    public void Kill(bool complete = false)
    {
        if (IsActive)
        {
            tween!.Kill(complete);
        }
    }
}
