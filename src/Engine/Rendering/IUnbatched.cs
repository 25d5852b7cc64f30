namespace Engine;

/// <summary>
/// Marks a component that changes its object's meshes or materials while the game runs (a mesh
/// deformer, an outline that adds passes): <see cref="StaticBatcher"/> leaves the object and
/// everything under it drawn on its own.
/// </summary>
public interface IUnbatched
{
}
