using CrowdCruiser.Core;
using Engine;

namespace CrowdCruiser.Screens;

/// <summary>
/// The access point to the common screens' switches (<see cref="CommonUiConfig"/>), read from the
/// content file when it wakes unless a record was given. Before any CommonUi wakes, the
/// defaults answer.
/// </summary>
public sealed class CommonUi : Component
{
    static readonly CommonUiConfig defaults = new();

    public static CommonUi? instance;

    /// <summary>The record this component publishes.</summary>
    public CommonUiConfig? config;

    /// <summary>The record of the live CommonUi, or the defaults.</summary>
    public static CommonUiConfig Config => instance is { IsDestroyed: false, config: { } config } ? config : defaults;

    public static bool ShouldShowLevelRewardsMultiplier() => Config.showLevelRewardsMultiplier;

    protected override void Awake()
    {
        Singleton.SetInstance(this, ref instance);
        config ??= CommonUiConfig.Load(CommonUiConfig.DefaultPath);
    }
}
