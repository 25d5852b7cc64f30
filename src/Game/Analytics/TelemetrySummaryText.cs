/*
 * Prints a finished summary section by section to any TextWriter and changes nothing in it. Write
 * sets the order: read problems, the header, then sessions, levels, gems, ads and events, each
 * section opening with its own blank line. The table sections print their totals even when they
 * have no rows, then return before measuring column widths. Numbers and dates go through the small
 * helpers at the end, which use the invariant culture so the text does not vary with the machine's
 * settings.
 */
using System.Globalization;

namespace CrowdCruiser.Analytics;

/// <summary>Writes a <see cref="TelemetrySummary"/> as the plain text a designer reads after a play session.</summary>
public static class TelemetrySummaryText
{
    /// <summary>The most ids listed per kind; the rest are added up on one line.</summary>
    public const int MAX_IDS_PER_KIND = 20;

    /// <summary>The most levels listed under where players fail most.</summary>
    public const int MAX_HARDEST_LEVELS = 5;

    const string TIME_FORMAT = "yyyy-MM-dd HH:mm:ss";

    public static void Write(TelemetrySummary summary, string folder, TextWriter output)
    {
        // Written before the empty check, so an unreadable file is reported even when no event
        // could be counted.
        foreach (var problem in summary.Problems)
        {
            output.WriteLine(problem);
        }
        // With damaged lines but no events the report goes on, so that the damage is shown.
        if (summary.Events == 0 && summary.DamagedLines == 0)
        {
            output.WriteLine($"No telemetry has been recorded in \"{folder}\".");
            return;
        }
        output.WriteLine($"Telemetry in \"{folder}\": {summary.Events} events in {summary.Files} {Plural(summary.Files, "file")}.");
        // Both are null when each line read was damaged; the time span is then left out.
        if (summary.First is { } first && summary.Last is { } last)
        {
            output.WriteLine($"From {Time(first)} to {Time(last)} ({Span(last - first)}).");
        }
        if (summary.DamagedLines > 0)
        {
            output.WriteLine($"{summary.DamagedLines} damaged {Plural(summary.DamagedLines, "line")} skipped.");
        }
        output.WriteLine();
        output.WriteLine($"Sessions started: {summary.Sessions}");
        WriteLevels(summary, output);
        WriteGems("Gems earned", summary.GemsEarned, output);
        WriteGems("Gems spent", summary.GemsSpent, output);
        WriteAds(summary, output);
        WriteEvents(summary, output);
    }

    static void WriteLevels(TelemetrySummary summary, TextWriter output)
    {
        var levels = summary.Levels;
        output.WriteLine();
        output.WriteLine($"Levels: {levels.Values.Sum(l => l.Started)} started, {levels.Values.Sum(l => l.Won)} won, {levels.Values.Sum(l => l.Failed)} failed");
        if (levels.Count == 0)
        {
            return;
        }
        // Max throws on an empty sequence, which is why the method returns above when there are no
        // levels. The heading counts towards the width, so short names still line up beneath it.
        var width = Math.Max("level".Length, levels.Keys.Max(k => k.Length));
        output.WriteLine($"  {"level".PadRight(width)}  started      won   failed");
        foreach (var (level, counts) in levels)
        {
            // The widths of 7 match the heading, where each title is padded to 7 characters after
            // two spaces; change both together.
            output.WriteLine($"  {level.PadRight(width)}  {counts.Started,7}  {counts.Won,7}  {counts.Failed,7}");
        }
        // Ranked by the number of failures, not their share of starts: 6 fails in 60 starts come
        // before 5 in 5. Equal counts are ordered by name, so the same data gives the same list.
        var hardest = levels.Where(l => l.Value.Failed > 0)
            .OrderByDescending(l => l.Value.Failed)
            .ThenBy(l => l.Key, StringComparer.Ordinal)
            .Take(MAX_HARDEST_LEVELS)
            .ToList();
        if (hardest.Count == 0)
        {
            return;
        }
        output.WriteLine("Where players fail most:");
        foreach (var (level, counts) in hardest)
        {
            output.WriteLine($"  {level}: {counts.Failed} {Plural(counts.Failed, "fail")} in {counts.Started} {Plural(counts.Started, "start")}");
        }
    }

    static void WriteGems(string title, SortedDictionary<string, TelemetrySummary.GemCounts> gems, TextWriter output)
    {
        output.WriteLine();
        // The sum of no entries is 0, so the title line reads "Gems spent: 0" when nothing was
        // spent.
        output.WriteLine($"{title}: {Number(gems.Values.Sum(g => g.Amount))}");
        if (gems.Count == 0)
        {
            return;
        }
        var width = gems.Keys.Max(k => k.Length);
        foreach (var (source, counts) in gems)
        {
            output.WriteLine($"  {source.PadRight(width)}  {Number(counts.Amount),8}  ({counts.Times} {Plural(counts.Times, "time")})");
        }
    }

    static void WriteAds(TelemetrySummary summary, TextWriter output)
    {
        output.WriteLine();
        output.WriteLine($"Ads: {summary.Ads.Values.Sum(a => a.Requested)} requested, {summary.Ads.Values.Sum(a => a.Shown)} shown");
        if (summary.Ads.Count == 0)
        {
            return;
        }
        var width = Math.Max("zone".Length, summary.Ads.Keys.Max(k => k.Length));
        output.WriteLine($"  {"zone".PadRight(width)}  requested   loaded    shown  finished");
        foreach (var (zone, ads) in summary.Ads)
        {
            // The widths 9, 7, 7 and 8 follow the titles in the heading above.
            output.WriteLine($"  {zone.PadRight(width)}  {ads.Requested,9}  {ads.Loaded,7}  {ads.Shown,7}  {ads.Finished,8}");
        }
    }

    static void WriteEvents(TelemetrySummary summary, TextWriter output)
    {
        output.WriteLine();
        output.WriteLine("Events per kind and id:");
        foreach (var (kind, count) in summary.PerKind)
        {
            output.WriteLine($"  {kind}: {count}");
            // Most frequent ids first, ties by name. The whole list is kept because the ids past
            // the limit are needed for the closing line.
            var ids = summary.PerId[kind]
                .OrderByDescending(id => id.Value)
                .ThenBy(id => id.Key, StringComparer.Ordinal)
                .ToList();
            foreach (var (id, times) in ids.Take(MAX_IDS_PER_KIND))
            {
                output.WriteLine($"    {times,6}  {OneLine(id)}");
            }
            if (ids.Count > MAX_IDS_PER_KIND)
            {
                // With 23 ids, 20 get a line of their own and the last line adds up the counts of
                // the other 3, so the column still sums to the kind's total.
                var rest = ids.Skip(MAX_IDS_PER_KIND).ToList();
                output.WriteLine($"    {rest.Sum(id => id.Value),6}  ({rest.Count} more ids)");
            }
        }
    }

    /// <summary>Error messages may hold line breaks; the summary keeps one line per id.</summary>
    static string OneLine(string id) => id.ReplaceLineEndings(" ");

    /// <summary>
    /// Prints the time as it was recorded, without converting it to another time zone.
    /// </summary>
    static string Time(DateTime time) => time.ToString(TIME_FORMAT, CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows the two largest units and drops the rest without rounding: 90 seconds give "1 min 30
    /// s". Hours come from TotalHours, because the Hours part starts again at 0 each day; 26 hours
    /// and 5 minutes give "26 h 5 min".
    /// </summary>
    static string Span(TimeSpan span) =>
        span.TotalHours >= 1
            ? $"{(int)span.TotalHours} h {span.Minutes} min"
            : span.TotalMinutes >= 1 ? $"{span.Minutes} min {span.Seconds} s" : $"{span.Seconds} s";

    /// <summary>
    /// At most two decimals, and none for whole amounts: 12.5 stays "12.5" and 3 is "3".
    /// </summary>
    static string Number(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Zero takes the plural, as in "0 files"; it suits only words that form it with an "s".
    /// </summary>
    static string Plural(int count, string word) => count == 1 ? word : word + "s";
}
