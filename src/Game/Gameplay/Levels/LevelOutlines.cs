using CrowdCruiser.Gameplay.Levels.Models;
using Engine;

namespace CrowdCruiser.Gameplay.Levels;

/// <summary>The outlines of a level: the player's car reads with a dark line, the people it can collect with a white one.</summary>
public static class LevelOutlines
{
    public static readonly Color CarColor = new(0.08f, 0.09f, 0.16f);
    public const float CAR_WIDTH = 6f;
    public const float PERSON_WIDTH = 3f;

    /// <summary>Outlines one of the player's car models where it is seen.</summary>
    public static OutlinedObject Car(GameObject model) => Add(model, OutlinedObject.Mode.OutlineVisible, CarColor, CAR_WIDTH);

    /// <summary>
    /// Outlines a person whatever stands before it: seen from above, the ground right beside its
    /// short legs lies nearer than the outline behind them, so a depth-tested line would lose them.
    /// Other outlined objects still cover it.
    /// </summary>
    public static OutlinedObject Person(GameObject person) => Add(person, OutlinedObject.Mode.OutlineAll, Palette.White, PERSON_WIDTH);

    static OutlinedObject Add(GameObject target, OutlinedObject.Mode mode, Color color, float width)
    {
        var outline = target.AddComponent<OutlinedObject>();
        outline.outlineMode = mode;
        outline.outlineColor = color;
        outline.outlineWidth = width;
        return outline;
    }
}
