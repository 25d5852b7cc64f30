using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay.Levels;

/// <summary>What a scripted driver does with the pointer; every action takes effect at the start of the next frame.</summary>
public interface IPointerDriver
{
    void Press(Vector2 position);

    void Move(Vector2 position);

    void Release();
}

/// <summary>Drives the headless host's scripted pointer.</summary>
public sealed class HeadlessPointer(HeadlessHost host) : IPointerDriver
{
    public void Press(Vector2 position) => host.PointerDown(position);

    public void Move(Vector2 position) => host.PointerMove(position);

    public void Release() => host.PointerUp();
}

/// <summary>
/// Holds the scripted pointer for a window whose own mouse is switched off: the host calls
/// <see cref="Apply"/> at the start of every frame, in place of reading the mouse.
/// </summary>
public sealed class ScriptedPointer : IPointerDriver
{
    Vector2 position;
    bool held;

    public ScriptedPointer(Vector2 start) => position = start;

    public void Press(Vector2 at)
    {
        position = at;
        held = true;
    }

    public void Move(Vector2 at) => position = at;

    public void Release() => held = false;

    /// <summary>Writes the pointer and its button into the frame's raw input.</summary>
    public void Apply()
    {
        RawInput.SetPointerPosition(position);
        RawInput.SetMouseButton(0, held);
    }
}
