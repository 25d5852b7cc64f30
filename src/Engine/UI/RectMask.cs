namespace Engine;

/// <summary>Clips the drawing and the touches of its subtree to its own rectangle (a scroll view's viewport).</summary>
public sealed class RectMask : Component
{
}
