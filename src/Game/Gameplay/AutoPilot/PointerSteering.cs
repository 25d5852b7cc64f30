using Engine;

namespace CrowdCruiser.Gameplay.AutoPilot;

/// <summary>
/// The arithmetic of steering with a finger: each physics step the car slides by the pixels the
/// pointer moved since the last step × its sideways gain × step time × 50, so one pixel is worth
/// <see cref="UnitsPerPixel"/> of offset. A move not yet taken by a physics step is still to come
/// and counts as done.
/// </summary>
public static class PointerSteering
{
    const float STEPS_PER_SECOND = 50f;

    /// <summary>Sideways units one pixel of slide moves the car now; 0 while the car cannot steer.</summary>
    public static float UnitsPerPixel(CarMovement movement) =>
        movement.tempXSpeed * Time.FixedDeltaTime * STEPS_PER_SECOND;

    /// <summary>The offset the car will have once the physics steps have taken the pointer's last move.</summary>
    public static float PredictedOffset(CarMovement movement, float pointerX)
    {
        var pending = movement.canMoveToSides ? (pointerX - movement.savedTouchPos) * UnitsPerPixel(movement) : 0f;
        return Math.Clamp(movement.xOffset + pending, movement.minXPos, movement.maxXPos);
    }

    /// <summary>
    /// Where to move the pointer to bring the car towards <paramref name="target"/>, by at most
    /// <paramref name="maxChange"/> units of offset (a sensible slide for one frame).
    /// </summary>
    public static float NextPointerX(CarMovement movement, float pointerX, float target, float maxChange)
    {
        var gain = UnitsPerPixel(movement);
        if (gain <= 0f)
        {
            return pointerX;
        }
        var change = Math.Clamp(target - PredictedOffset(movement, pointerX), -maxChange, maxChange);
        return pointerX + change / gain;
    }
}
