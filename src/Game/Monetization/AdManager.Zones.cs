using System.Text;

namespace CrowdCruiser.Monetization;

public sealed partial class AdManager
{
    /// <summary>What went wrong with an ad, as providers report it; each has the message the player sees.</summary>
    public enum AdError
    {
        NO_INTERNET = 0,
        TRY_LATER = 1,
        WATCH_COMPLETELY = 2,
        CRITICAL = 3,
    }

    /// <summary>One internal rewarded zone: whether its ad is loading or ready, and what the provider gave for it.</summary>
    public sealed class RewardedAdZoneState
    {
        public enum State
        {
            IDLE = 0,
            LOADING = 1,
            READY = 2,
        }

        public State state;
        public object? loadedAdHandle;
        public float loadStartTime;
    }

    /// <summary>A named ad zone in the process-wide registry.</summary>
    public sealed class AdZone
    {
        static List<AdZone>? zones;

        AdZone(string id, Func<bool>? shouldAutoLoad)
        {
            Id = id;
            ShouldAutoLoad = shouldAutoLoad;
        }

        public string Id { get; }

        public Func<bool>? ShouldAutoLoad { get; }

        public static void Add(string id) => Add(id, null);

        /// <summary>Adds the zone unless one with the same id exists.</summary>
        public static void Add(string id, Func<bool>? shouldAutoLoad)
        {
            zones ??= new List<AdZone>();
            if (!Exists(id))
            {
                zones.Add(new AdZone(id, shouldAutoLoad));
            }
        }

        public static AdZone? Get(string id)
        {
            if (zones == null)
            {
                return null;
            }
            foreach (var zone in zones)
            {
                if (zone.Id == id)
                {
                    return zone;
                }
            }
            return null;
        }

        public static bool Exists(string id) => Get(id) != null;
    }

    /// <summary>The text shown for an error; none for a critical one.</summary>
    public static string GetMessage(AdError error) => error switch
    {
        AdError.NO_INTERNET => "No Internet connection",
        AdError.TRY_LATER => "Please try again later",
        AdError.WATCH_COMPLETELY => "Please watch the ad completely",
        _ => "",
    };

    /// <summary>The zone name as analytics spells it: "level-reward-multiplier" gives "LevelRewardMultiplier".</summary>
    public static string GetAdZoneNameCamelCase(string zoneName)
    {
        var name = new StringBuilder(zoneName.Length);
        var startsWord = true;
        foreach (var c in zoneName)
        {
            if (c == '-')
            {
                startsWord = true;
                continue;
            }
            name.Append(startsWord ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c));
            startsWord = false;
        }
        return name.ToString();
    }
}
