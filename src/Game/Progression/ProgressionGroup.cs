using System.Text.Json;
using Engine;

namespace CrowdCruiser.Progression;

/// <summary>Reads a group (a nested object) of the progression record field by field.</summary>
static class ProgressionGroup
{
    /// <summary>
    /// Hands each field of the group to <paramref name="apply"/>; a group that is not an object
    /// logs an error naming it, and its defaults (<paramref name="defaults"/>) stay.
    /// </summary>
    public static void Read(JsonElement value, string source, string fieldName, string defaults, Action<JsonProperty> apply)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"Progression configuration \"{source}\": field \"{fieldName}\" is not an object; keeping the default {defaults}.");
            return;
        }
        foreach (var property in value.EnumerateObject())
        {
            apply(property);
        }
    }
}
