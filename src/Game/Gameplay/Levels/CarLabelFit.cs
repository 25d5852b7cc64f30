using System.Numerics;
using Engine;

namespace CrowdCruiser.Gameplay.Levels;

/// <summary>
/// Keeps the player's level label just above the front of the roof of the model the car shows.
/// Seen from behind and above, a label at one fixed height would sit on the roof of the long, tall
/// models (white text on a white box) and float far above the small ones.
/// </summary>
public sealed class CarLabelFit : Component
{
    /// <summary>Height of the label's foot above the roof.</summary>
    public const float ROOF_GAP = 0.8f;

    public CarEvolution? evolution;
    public Transform? label;

    /// <summary>The label's local place for each car level's model.</summary>
    public Vector3[] places = [];

    int fittedModel = -1;

    /// <summary>Where the label goes above a model of that roof height and length.</summary>
    public static Vector3 PlaceAbove(float roofHeight, float length) => new(0f, roofHeight + ROOF_GAP, length / 2f);

    // After the updates: the evolution swaps the shown model in its routine.
    protected override void LateUpdate()
    {
        if (evolution == null || label == null)
        {
            return;
        }
        var shown = ShownModel(evolution.vehicles);
        if (shown >= 0 && shown < places.Length && shown != fittedModel)
        {
            fittedModel = shown;
            label.LocalPosition = places[shown];
        }
    }

    static int ShownModel(GameObject[] vehicles)
    {
        for (var i = 0; i < vehicles.Length; i++)
        {
            if (vehicles[i] != null && vehicles[i].ActiveSelf)
            {
                return i;
            }
        }
        return -1;
    }
}
