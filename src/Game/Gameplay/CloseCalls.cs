using CrowdCruiser.Gameplay.AutoPilot;
using Engine;

namespace CrowdCruiser.Gameplay;

/// <summary>
/// Awards the points of a close call when the player's car, while playing, passes a gate or an
/// obstacle untouched with little room between its side and the thing. It looks at the level
/// through the driver's survey, scanned once per level, and judges each thing once, when the
/// car's rear has passed it.
/// </summary>
public sealed class CloseCalls : Component
{
    /// <summary>The most room, in road units between the car's side and the thing, that is still close.</summary>
    public const float CLOSE_GAP = 1.2f;

    /// <summary>The praise of a close call.</summary>
    public const int CLOSE_CALL_TIER = 1;

    readonly RoadSurvey survey = new();
    int next;

    /// <summary>Close calls awarded on the current level.</summary>
    public int Count { get; private set; }

    protected override void FixedUpdate()
    {
        if (survey.Level != GameplayLinks.Level)
        {
            Rescan();
        }
        if (!survey.Ready || !GameplayLinks.IsPlaying)
        {
            return;
        }
        survey.Refresh(measureOtherCars: false);
        var movement = survey.Movement!;
        var rear = movement.distanceTravelled - survey.CarHalfLength;
        var sightings = survey.Sightings;
        for (; next < sightings.Count; next++)
        {
            var sighting = sightings[next];
            if (sighting.kind is not (SightingKind.Gate or SightingKind.Obstacle))
            {
                continue;
            }
            if (sighting.along + sighting.halfLength >= rear)
            {
                return;
            }
            // A broken obstacle was hit, not missed; a gate driven through after a second chance was touched.
            var room = MathF.Abs(sighting.lateral - movement.xOffset) - sighting.halfWidth - survey.CarHalfWidth;
            if (!sighting.gone && room >= 0f && room <= CLOSE_GAP)
            {
                Count++;
                GameplayLinks.AddScore(GameplayLinks.ScoreRewards.closeCall);
                GameplayLinks.ShowVerbalReward(CLOSE_CALL_TIER);
            }
        }
    }

    void Rescan()
    {
        next = 0;
        Count = 0;
        var level = GameplayLinks.Level;
        if (level == null || level.IsDestroyed)
        {
            survey.Clear();
        }
        else
        {
            survey.Scan(level);
        }
    }
}
