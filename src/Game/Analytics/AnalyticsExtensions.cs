using CrowdCruiser.Progression;

namespace CrowdCruiser.Analytics;

/// <summary>
/// Level ids as "Level_0007", "Bonus_0012" or "Challenge_0003": the type of the level being
/// played and the player's common level number in four digits, "9999+" from 10000 on.
/// </summary>
public sealed class AnalyticsExtensions : AnalyticsExtensionsBase
{
    public const int MAX_NUMBERED_LEVEL = 9999;

    public override string GetCurrentLevelId()
    {
        var levels = LevelManager.instance is { IsDestroyed: false } manager ? manager : null;
        var type = levels?.IsBonusLevel() == true ? "Bonus" : Challenges.GetActiveChallengeIndex() >= 0 ? "Challenge" : "Level";
        return LevelId(type, levels?.GetCommonLevelNumber() ?? 1);
    }

    public static string LevelId(string type, int number) =>
        type + "_" + (number > MAX_NUMBERED_LEVEL ? MAX_NUMBERED_LEVEL + "+" : number.ToString("0000", System.Globalization.CultureInfo.InvariantCulture));
}
