/*
 * Adds up recorded events in memory, one line at a time. Read walks the rotated files and passes
 * each line to AddLine, which parses it and hands a good event to Add. Add updates the totals that
 * hold for each event, then picks a method by kind that takes the id apart for sessions, ads,
 * levels or gems. The tables only grow, and TelemetrySummaryText prints them once reading is done.
 */
namespace CrowdCruiser.Analytics;

/// <summary>
/// What the recorded telemetry of a data folder adds up to: events per kind and id, sessions,
/// levels started, won and failed, gems by source and sink, ads by zone and the time span. A line
/// that does not read as an event is counted and skipped.
/// </summary>
public sealed class TelemetrySummary
{
    /// <summary>The zone the interstitial ads are counted under.</summary>
    public const string INTERSTITIAL_ZONE = "Interstitial";

    const string REWARDED_AD = Analytics.REWARDED_AD;
    const string INTERSTITIAL_AD = Analytics.INTERSTITIAL_AD;
    const string SESSION_START = "Session:Start:";

    /// <summary>
    /// A class and not a struct, so that raising a field on the object fetched from the dictionary
    /// changes the stored counts; a struct would change only a copy. GemCounts and AdCounts depend
    /// on the same thing.
    /// </summary>
    public sealed class LevelCounts
    {
        public int Started;
        public int Won;
        public int Failed;
    }

    public sealed class GemCounts
    {
        public double Amount;
        public int Times;
    }

    public sealed class AdCounts
    {
        public int Requested;
        public int Loaded;
        /// <summary>
        /// Raised by the "Start" step of an ad id, while Requested, Loaded and Finished come from
        /// "Request", "Load" and "Finish".
        /// </summary>
        public int Shown;
        public int Finished;
    }

    public int Files { get; private set; }

    /// <summary>
    /// Equals the sum of PerKind, since Add raises both; damaged and blank lines are in neither.
    /// </summary>
    public int Events { get; private set; }

    public int DamagedLines { get; private set; }

    /// <summary>
    /// Null until the first event is added; First and Last are set together, so either both have a
    /// value or neither does.
    /// </summary>
    public DateTime? First { get; private set; }

    public DateTime? Last { get; private set; }

    public int Sessions { get; private set; }

    /// <summary>Files that could not be read, with the reason.</summary>
    public List<string> Problems { get; } = new();

    public SortedDictionary<string, int> PerKind { get; } = new(StringComparer.Ordinal);

    /// <summary>Per kind, the count of each id.</summary>
    public SortedDictionary<string, Dictionary<string, int>> PerId { get; } = new(StringComparer.Ordinal);

    public SortedDictionary<string, LevelCounts> Levels { get; } = new(StringComparer.Ordinal);

    public SortedDictionary<string, GemCounts> GemsEarned { get; } = new(StringComparer.Ordinal);

    public SortedDictionary<string, GemCounts> GemsSpent { get; } = new(StringComparer.Ordinal);

    public SortedDictionary<string, AdCounts> Ads { get; } = new(StringComparer.Ordinal);

    /// <summary>Reads the rotated files of <paramref name="folder"/>, oldest first.</summary>
    public static TelemetrySummary Read(string folder)
    {
        var summary = new TelemetrySummary();
        foreach (var path in TelemetryLog.FilesOldestFirst(folder))
        {
            try
            {
                foreach (var line in File.ReadLines(path))
                {
                    summary.AddLine(line);
                }
                // Reached only when the file was read to its end. If reading fails midway, the
                // lines already added stay counted, but the file appears in Problems and not in
                // Files.
                summary.Files++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                summary.Problems.Add($"\"{path}\" could not be read ({e.Message}).");
            }
        }
        return summary;
    }

    /// <summary>Counts one recorded line; blank lines are passed over.</summary>
    public void AddLine(string line)
    {
        if (string.IsNullOrWhiteSpace(line))
        {
            return;
        }
        if (TelemetryEvent.Parse(line) is { } read)
        {
            Add(read);
        }
        else
        {
            DamagedLines++;
        }
    }

    public void Add(TelemetryEvent read)
    {
        Events++;
        // Keeps the earliest time, and Last the latest, by comparison and not by reading order. On
        // the first event the pattern does not match null, so that event's time is taken.
        First = First is { } first && first <= read.Time ? first : read.Time;
        Last = Last is { } last && last >= read.Time ? last : read.Time;
        PerKind[read.Kind] = PerKind.GetValueOrDefault(read.Kind) + 1;
        // PerId gets an entry for each kind that PerKind has; TelemetrySummaryText looks kinds up
        // in it without a check and would throw if one were missing.
        if (!PerId.TryGetValue(read.Kind, out var ids))
        {
            PerId[read.Kind] = ids = new Dictionary<string, int>(StringComparer.Ordinal);
        }
        ids[read.Id] = ids.GetValueOrDefault(read.Id) + 1;
        // A kind without a case here, such as an error, counts only in the totals above.
        switch (read.Kind)
        {
            case TelemetryEvent.DESIGN:
                AddDesign(read.Id);
                break;
            case TelemetryEvent.PROGRESSION:
                AddProgression(read.Id);
                break;
            case TelemetryEvent.RESOURCE:
                AddResource(read.Id, read.Value);
                break;
        }
    }

    void AddDesign(string id)
    {
        // The ids are matched by how they begin, so whatever follows the session prefix does not
        // matter.
        if (id.StartsWith(SESSION_START, StringComparison.Ordinal))
        {
            Sessions++;
        }
        else if (id.StartsWith(REWARDED_AD, StringComparison.Ordinal))
        {
            var rest = id[REWARDED_AD.Length..];
            // The last colon separates zone from step, so a zone may hold colons itself:
            // "Shop:Daily:Finish" after the prefix gives zone "Shop:Daily" and step "Finish". With
            // no colon, or an empty zone, the ad is not counted.
            var colon = rest.LastIndexOf(':');
            if (colon > 0)
            {
                CountAd(rest[..colon], rest[(colon + 1)..]);
            }
        }
        else if (id.StartsWith(INTERSTITIAL_AD, StringComparison.Ordinal))
        {
            // These ids name no zone; all that follows the prefix is the step, and the fixed zone
            // gives them a row beside the rewarded ones.
            CountAd(INTERSTITIAL_ZONE, id[INTERSTITIAL_AD.Length..]);
        }
    }

    void CountAd(string zone, string step)
    {
        // The zone gets its entry before the step is looked at, so an unknown step still leaves a
        // row, with nothing raised.
        if (!Ads.TryGetValue(zone, out var ads))
        {
            Ads[zone] = ads = new AdCounts();
        }
        switch (step)
        {
            case "Request":
                ads.Requested++;
                break;
            case "Load":
                ads.Loaded++;
                break;
            case "Start":
                ads.Shown++;
                break;
            case "Finish":
                ads.Finished++;
                break;
        }
    }

    /// <summary>"start:Level_0007", "complete:…" or "fail:…".</summary>
    void AddProgression(string id)
    {
        // For "start:Level_0007" the first colon is at 5, which gives the word "start" and the
        // level "Level_0007". Later colons stay part of the level. An id with no colon or nothing
        // before it is left out of Levels.
        var colon = id.IndexOf(':');
        if (colon <= 0)
        {
            return;
        }
        var level = id[(colon + 1)..];
        if (!Levels.TryGetValue(level, out var counts))
        {
            Levels[level] = counts = new LevelCounts();
        }
        switch (id[..colon])
        {
            case "start":
                counts.Started++;
                break;
            case "complete":
                counts.Won++;
                break;
            case "fail":
                counts.Failed++;
                break;
        }
    }

    /// <summary>"source:Gem:Default:LevelReward" or "sink:Gem:Default:Skin", the amount as the value.</summary>
    void AddResource(string id, double amount)
    {
        // Only ids of exactly four parts are counted. "source:Gem:Default:LevelReward" with value
        // 50 adds 50 to Amount and 1 to Times under "LevelReward" in GemsEarned; "sink" does the
        // same in GemsSpent.
        var parts = id.Split(':');
        if (parts.Length != 4)
        {
            return;
        }
        var table = parts[0] switch
        {
            "source" => GemsEarned,
            "sink" => GemsSpent,
            _ => null,
        };
        if (table == null)
        {
            return;
        }
        if (!table.TryGetValue(parts[3], out var counts))
        {
            table[parts[3]] = counts = new GemCounts();
        }
        counts.Amount += amount;
        counts.Times++;
    }
}
