namespace CrowdCruiser.Monetization;

/// <summary>This game's ad settings, read from the content file when it wakes (or is first asked) unless a record was given.</summary>
public sealed class AdConfig : AdConfigBase
{
    /// <summary>The record this component publishes.</summary>
    public AdSettings? settings;

    /// <summary>The record, read now when none was given or read yet: the scene's builder asks before the component wakes.</summary>
    public AdSettings Settings => settings ??= AdSettings.Load(AdSettings.DefaultPath);

    public override float GetInterstitialAdInterval() => settings?.interstitialAdInterval ?? base.GetInterstitialAdInterval();

    protected override void Awake()
    {
        base.Awake();
        _ = Settings;
    }
}
