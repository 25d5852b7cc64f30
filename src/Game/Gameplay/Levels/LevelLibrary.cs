using System.Text.RegularExpressions;
using Engine;

namespace CrowdCruiser.Gameplay.Levels;

/// <summary>
/// Serves the level templates as resources: "Levels/Level7", "Levels/Bonus2" and "Levels/Challenge3"
/// are built from content/Levels/Level7.json and so on the first time they are asked for, and kept.
/// A name without a file is simply not there; a broken file is logged and not there either.
/// </summary>
public static partial class LevelLibrary
{
    public const string PREFIX = "Levels/";
    public const string FOLDER = "Levels";
    public const string EXTENSION = ".json";

    /// <summary>The folder of the level files (inside the read-only content folder).</summary>
    public static string Folder => Path.Combine(Application.StreamingAssetsPath, FOLDER);

    /// <summary>Lets the resources find the level templates; call after every engine reset.</summary>
    public static void Register() => Resources.RegisterProvider(PREFIX, Provide);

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
        return level == null ? null : LevelBuilder.Build(level, name, file);
    }

    static object? Provide(string path)
    {
        var name = path[PREFIX.Length..];
        return TemplateName().IsMatch(name) ? BuildFromFile(name) : null;
    }

    /// <summary>By kind (Level, Bonus, Challenge), then by number.</summary>
    static int CompareNames(string a, string b)
    {
        var matchA = TemplateName().Match(a);
        var matchB = TemplateName().Match(b);
        var kind = string.CompareOrdinal(KindOrder(matchA.Groups[1].Value), KindOrder(matchB.Groups[1].Value));
        return kind != 0 ? kind : int.Parse(matchA.Groups[2].Value).CompareTo(int.Parse(matchB.Groups[2].Value));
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
