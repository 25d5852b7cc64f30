namespace Engine;

/// <summary>
/// Marks a component that rewrites its object's mesh while the game runs. Static batching must
/// leave such objects (and their meshes) out of any merged batch.
/// </summary>
public interface IMeshDeformer
{
}
