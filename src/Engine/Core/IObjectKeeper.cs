namespace Engine;

/// <summary>Takes objects back after their retirement (<see cref="GameObject.Retire"/>), to revive them later.</summary>
public interface IObjectKeeper
{
    /// <summary>
    /// Called at the end of the frame the object was retired in, once its destruction callbacks
    /// have run; revive it in a later frame.
    /// </summary>
    void Keep(GameObject retired);
}
