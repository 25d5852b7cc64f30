using CrowdCruiser.Core;
using Engine;

namespace CrowdCruiser.Monetization;

/// <summary>The game's ad settings as the ad manager asks for them. One instance, set when it wakes.</summary>
public abstract class AdConfigBase : Component
{
    public const float INTERSTITIAL_AD_INTERVAL = 0f;

    public static AdConfigBase? instance;

    /// <summary>The least real time between two interstitials, in seconds.</summary>
    public virtual float GetInterstitialAdInterval() => INTERSTITIAL_AD_INTERVAL;

    protected override void Awake() => Singleton.SetInstance(this, ref instance);
}
