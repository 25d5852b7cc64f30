namespace CrowdCruiser.Monetization;

/// <summary>This game's ad settings, read from the content file when it wakes unless a record was given.</summary>
public sealed class AdConfig : AdConfigBase
{
    /// <summary>The record this component publishes.</summary>
    public AdSettings? settings;

    public override float GetInterstitialAdInterval() => settings?.interstitialAdInterval ?? base.GetInterstitialAdInterval();

    protected override void Awake()
    {
        base.Awake();
        settings ??= AdSettings.Load(AdSettings.DefaultPath);
    }
}
