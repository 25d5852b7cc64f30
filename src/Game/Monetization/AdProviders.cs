using Engine;

namespace CrowdCruiser.Monetization;

/// <summary>Names the providers as the ad record and the command line write them, and adds the chosen one.</summary>
public static class AdProviders
{
    public const string IMMEDIATE_NAME = "immediate";
    public const string SIMULATED_NAME = "simulated";

    /// <summary>The names, for messages: "immediate" or "simulated".</summary>
    public const string NAMES = $"\"{IMMEDIATE_NAME}\" or \"{SIMULATED_NAME}\"";

    public static bool TryParse(string text, out AdProviderKind kind)
    {
        switch (text)
        {
            case IMMEDIATE_NAME:
                kind = AdProviderKind.IMMEDIATE;
                return true;
            case SIMULATED_NAME:
                kind = AdProviderKind.SIMULATED;
                return true;
            default:
                kind = AdProviderKind.IMMEDIATE;
                return false;
        }
    }

    /// <summary>The launcher's choice wins over the record's.</summary>
    public static AdProviderKind Choose(AdSettings settings, AdProviderKind? launchChoice) => launchChoice ?? settings.provider;

    /// <summary>Adds the chosen provider to the managers' object; the simulated one takes the record's settings.</summary>
    public static AdProviderInterfaceBase Add(GameObject managers, AdSettings settings, AdProviderKind? launchChoice)
    {
        if (Choose(settings, launchChoice) == AdProviderKind.IMMEDIATE)
        {
            return managers.AddComponent<AdProviderInterface>();
        }
        var simulated = managers.AddComponent<SimulatedAdProvider>();
        simulated.settings = settings.simulated;
        Log.Info("Ads come from the simulated development network.");
        return simulated;
    }
}
