using CrowdCruiser.Core;
using Engine;

namespace CrowdCruiser.Analytics;

/// <summary>The game's part of the analytics: the id progression events carry.</summary>
public abstract class AnalyticsExtensionsBase : Component
{
    public static AnalyticsExtensionsBase? instance;

    public abstract string GetCurrentLevelId();

    protected override void Awake() => Singleton.SetInstance(this, ref instance);
}
