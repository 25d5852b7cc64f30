/*
 * Turns one telemetry event into a single JSON line and back. ToJsonLine and Parse have to agree
 * on the property names, because a line that lacks the time, kind, id or value reads back as null.
 * TelemetrySummary counts that null as a damaged line, so malformed JSON comes out of Parse as a
 * result and not as an exception.
 */
using System.Buffers;
using System.Text.Json;

namespace CrowdCruiser.Analytics;

/// <summary>One recorded report: when, what kind, its id and value, and the custom dimensions then set.</summary>
public sealed record TelemetryEvent(DateTime Time, string Kind, string Id, double Value, string?[] Dimensions)
{
    /// <summary>
    /// The kinds are stored in the recorded lines and matched exactly by TelemetrySummary.Add.
    /// Changing the text of one would cut events already on disk off from its counts.
    /// </summary>
    public const string DESIGN = "design";
    public const string RESOURCE = "resource";
    public const string PROGRESSION = "progression";
    public const string ERROR = "error";

    /// <summary>The event as one line of JSON, without the line break.</summary>
    public string ToJsonLine()
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", Time);
            writer.WriteString("kind", Kind);
            writer.WriteString("id", Id);
            // JSON has no NaN or infinity and WriteNumber throws on them, so such a value is
            // recorded as 0.
            writer.WriteNumber("value", double.IsFinite(Value) ? Value : 0d);
            writer.WriteStartArray("dimensions");
            foreach (var dimension in Dimensions)
            {
                if (dimension == null)
                {
                    writer.WriteNullValue();
                }
                else
                {
                    writer.WriteStringValue(dimension);
                }
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        // Disposing the writer has flushed its last bytes into the buffer; reading before the
        // using block ends would miss them.
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads a line written by <see cref="ToJsonLine"/>; null for anything else.</summary>
    public static TelemetryEvent? Parse(string line)
    {
        try
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            var dimensions = new string?[3];
            if (root.TryGetProperty("dimensions", out var array) && array.ValueKind == JsonValueKind.Array)
            {
                var i = 0;
                foreach (var item in array.EnumerateArray())
                {
                    // Dimensions keep their position: an item that is not a string leaves null in
                    // its slot, missing ones stay null and those after the third are ignored.
                    if (i < dimensions.Length)
                    {
                        dimensions[i++] = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
                    }
                }
            }
            return new TelemetryEvent(
                root.GetProperty("time").GetDateTime(),
                root.GetProperty("kind").GetString() ?? "",
                root.GetProperty("id").GetString() ?? "",
                root.GetProperty("value").GetDouble(),
                dimensions);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            return null;
        }
    }
}
