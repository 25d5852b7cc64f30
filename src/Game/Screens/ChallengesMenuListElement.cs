using Engine;

namespace CrowdCruiser.Screens;

/// <summary>Marks an entry of the challenges list; the list holds one per challenge, in challenge order.</summary>
public sealed class ChallengesMenuListElement : Component
{
}
