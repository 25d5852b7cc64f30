using System.Text.RegularExpressions;
using Engine;

namespace CrowdCruiser.Gameplay.Levels;

/// <summary>
/// Serves the level templates as resources: "Levels/Level7", "Levels/Bonus2" and "Levels/Challenge3"
/// are built from content/Levels/Level7.json and so on the first time they are asked for, and kept.
/// A name without a file is simply not there; a broken file is logged once, refused, and not there
/// either.
/// </summary>
public static partial class LevelLibrary
{
    public const string PREFIX = "Levels/";
    public const string FOLDER = "Levels";
    public const string EXTENSION = ".json";
    public const string COMMON_KIND = "Level";
    public const string BONUS_KIND = "Bonus";

    /// <summary>Templates whose file was read and refused: they are not read again until the next engine reset.</summary>
    static readonly HashSet<string> refused = new(StringComparer.Ordinal);

    /// <summary>
    /// Whether templates built from now on merge their static geometry (on by default); off only
    /// to compare the look and the speed with and without merging.
    /// </summary>
    public static bool BatchStaticGeometry { get; set; } = true;

    /// <summary>The folder of the level files (inside the read-only content folder).</summary>
    public static string Folder => Path.Combine(Application.StreamingAssetsPath, FOLDER);

    /// <summary>Lets the resources find the level templates; call after every engine reset.</summary>
    public static void Register()
    {
        refused.Clear();
        Resources.RegisterProvider(PREFIX, Provide);
    }

    /// <summary>True when the resource path names a level file that exists but cannot be built.</summary>
    public static bool IsRefused(string path) => path.StartsWith(PREFIX, StringComparison.Ordinal) && refused.Contains(path[PREFIX.Length..]);

    /// <summary>
    /// The resource path of the first common level after the refused one (by number, wrapping round
    /// once) whose template builds, or null when none does.
    /// </summary>
    public static string? NextBuildable(string refusedPath)
    {
        var after = Number(refusedPath[PREFIX.Length..]);
        var common = AuthoredNames().Where(n => Kind(n) == COMMON_KIND).ToList();
        var start = Math.Max(0, common.FindIndex(n => Number(n) > after));
        for (var i = 0; i < common.Count; i++)
        {
            var path = PREFIX + common[(start + i) % common.Count];
            if (Resources.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    /// <summary>The names ("Level1", "Bonus2", …) of every level file present, in a stable order.</summary>
    public static IReadOnlyList<string> AuthoredNames()
    {
        if (!Directory.Exists(Folder))
        {
            return [];
        }
        var names = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Folder, "*" + EXTENSION))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (TemplateName().IsMatch(name))
            {
                names.Add(name);
            }
        }
        names.Sort(CompareNames);
        return names;
    }

    /// <summary>How many files of the kind ("Level", "Bonus") are numbered 1, 2, 3, … without a gap.</summary>
    public static int CountFromOne(string kind)
    {
        var count = 0;
        while (File.Exists(Path.Combine(Folder, kind + (count + 1) + EXTENSION)))
        {
            count++;
        }
        return count;
    }

    /// <summary>Reads and builds a template straight from its file (null when it is missing or broken).</summary>
    public static GameObject? BuildFromFile(string name)
    {
        var file = Path.Combine(Folder, name + EXTENSION);
        if (!File.Exists(file))
        {
            return null;
        }
        var level = LevelReader.ReadFile(file);
        return level == null ? null : LevelBuilder.Build(level, name, file, BatchStaticGeometry);
    }

    static object? Provide(string path)
    {
        var name = path[PREFIX.Length..];
        if (!TemplateName().IsMatch(name) || refused.Contains(name))
        {
            return null;
        }
        var template = BuildFromFile(name);
        if (template == null && File.Exists(Path.Combine(Folder, name + EXTENSION)))
        {
            refused.Add(name);
            Log.Error($"Level \"{name}\" is refused: its file has the errors above, so it is never played.");
        }
        return template;
    }

    /// <summary>By kind (Level, Bonus, Challenge), then by number.</summary>
    static int CompareNames(string a, string b)
    {
        var kind = string.CompareOrdinal(KindOrder(Kind(a)), KindOrder(Kind(b)));
        return kind != 0 ? kind : Number(a).CompareTo(Number(b));
    }

    /// <summary>The kind of a template name ("Level", "Bonus", "Challenge"), or "" for another name.</summary>
    static string Kind(string name) => TemplateName().Match(name).Groups[1].Value;

    /// <summary>The number of a template name, or 0 for another name.</summary>
    static int Number(string name)
    {
        var match = TemplateName().Match(name);
        return match.Success ? int.Parse(match.Groups[2].Value) : 0;
    }

    static string KindOrder(string kind) => kind switch
    {
        "Level" => "0",
        "Bonus" => "1",
        _ => "2",
    };

    [GeneratedRegex("^(Level|Bonus|Challenge)([1-9][0-9]{0,3})$")]
    private static partial Regex TemplateName();
}
