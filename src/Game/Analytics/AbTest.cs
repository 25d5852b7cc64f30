using System.Globalization;
using CrowdCruiser.Core;
using CrowdCruiser.Events.Core;
using CrowdCruiser.Persistence;
using Engine;

namespace CrowdCruiser.Analytics;

/// <summary>
/// Assigns the player once and for good to a variant of each configured experiment, keeps the
/// assignments in "test.bin", tags players assigned at their first run with a custom dimension
/// per experiment and reports those assignments once, at the next <see cref="Init"/>. Nothing
/// happens until <see cref="Initialize"/> is called; this game calls it nowhere.
/// </summary>
public sealed partial class AbTest : Component
{
    public const int SAVE_FILE_VERSION = 1;
    public const string SAVE_FILE_NAME = "test.bin";

    public static AbTest? instance;
    static bool initialized;
    static bool initializedFirstTime;

    public AbTestConfig? config;

    /// <summary>Makes the variant draws repeatable (tests); each test's place is added to it.</summary>
    public int? seed;

    readonly Dictionary<string, SavedValue> savedValues = new(StringComparer.Ordinal);
    Test[] tests = [];

    /// <summary>A stored assignment, and whether it was made at the player's first run.</summary>
    public readonly record struct SavedValue(string variant, bool newUser);

    public static bool IsInitialized => initialized;

    public IReadOnlyDictionary<string, SavedValue> SavedValues => savedValues;

    /// <summary>The player's variant for the key; a refused test answers its default, an unknown key none.</summary>
    public string? GetVariant(string key)
    {
        if (savedValues.TryGetValue(key, out var saved))
        {
            return saved.variant;
        }
        var refused = tests.FirstOrDefault(t => t.key == key && t.isInitialized && !t.isActive);
        return refused != null && refused.IsDefaultIndexValid() ? refused.values[refused.defaultIndexForNonParticipants].variant : null;
    }

    public void Initialize()
    {
        initialized = true;
        Load();
        SetCustomDimensions();
    }

    protected override void Awake()
    {
        Singleton.SetInstance(this, ref instance);
        initialized = initializedFirstTime = false;
    }

    protected override void Start()
    {
        config ??= AbTestConfig.Load(AbTestConfig.DefaultPath);
        tests = [config.Test1, config.Test2, config.Test3];
        foreach (var test in tests)
        {
            test.Init();
        }
        RefuseUnsafeTests();
        EventManager.instance?.AddListener<Init>(this, ReportFirstAssignments);
    }

    /// <summary>
    /// A test whose weights are all zero could draw no variant, and a second test of the same key
    /// would reassign its players on every run: both are refused.
    /// </summary>
    void RefuseUnsafeTests()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var test in tests.Where(t => t.isActive))
        {
            if (!keys.Add(test.key))
            {
                Log.Error($"A/B test \"{test.key}\" is configured twice: only the first runs.", this);
                test.isActive = false;
            }
            else if (test.values.All(v => v.probability <= 0))
            {
                Log.Error($"A/B test \"{test.key}\" has no variant with a weight above 0: it is not run, and its key answers its default.", this);
                test.isActive = false;
            }
        }
    }

    void Load()
    {
        if (!GameSave.Exists(SAVE_FILE_NAME))
        {
            for (var p = 0; p < tests.Length; p++)
            {
                if (tests[p].IsActive() && Draw(tests[p], p) is { } variant)
                {
                    savedValues[tests[p].key] = new SavedValue(variant, true);
                }
            }
            initializedFirstTime = true;
            Save();
            return;
        }
        Read();
        var assigned = false;
        for (var p = 0; p < tests.Length; p++)
        {
            var test = tests[p];
            if (!test.IsActive() || savedValues.TryGetValue(test.key, out var saved) && test.HasVariant(saved.variant))
            {
                continue;
            }
            if ((test.IsDefaultIndexValid() ? test.GetDefaultVariant() : Draw(test, p)) is { } variant)
            {
                savedValues[test.key] = new SavedValue(variant, false);
                assigned = true;
            }
        }
        if (assigned)
        {
            Save();
        }
    }

    string? Draw(Test test, int position) => test.GetRandomVariant(seed + position);

    void Read()
    {
        var save = new GameSave(GameSave.Type.READ, -1);
        save.Load(SAVE_FILE_NAME);
        var version = save.GetVersion();
        if (version == 0)
        {
            save.ReadString("");
        }
        // Each entry holds at least two length prefixes (and a flag from version 1).
        var count = save.ReadCount(version == 0 ? 2 : 3);
        for (var i = 0; i < count; i++)
        {
            var key = save.ReadString("");
            var variant = save.ReadString("");
            var newUser = version != 0 && save.ReadBool(false);
            savedValues[key] = new SavedValue(variant, newUser);
        }
        if (save.ReadFailed)
        {
            Log.Warning($"\"{SAVE_FILE_NAME}\" is damaged: the assignments it did not hold are made again.", this);
        }
    }

    void Save()
    {
        var save = new GameSave(GameSave.Type.WRITE, SAVE_FILE_VERSION);
        save.WriteInt(savedValues.Count);
        foreach (var (key, value) in savedValues)
        {
            save.WriteString(key);
            save.WriteString(value.variant);
            save.WriteBool(value.newUser);
        }
        save.Save(SAVE_FILE_NAME);
    }

    void SetCustomDimensions()
    {
        for (var p = 0; p < tests.Length; p++)
        {
            var test = tests[p];
            if (!test.IsActive())
            {
                continue;
            }
            if (!savedValues.TryGetValue(test.key, out var saved))
            {
                Log.Error("Test is not Initialized!", this);
            }
            else if (!test.HasVariant(saved.variant))
            {
                Log.Error("Variant is not Reinitialized!", this);
            }
            else if (saved.newUser)
            {
                Analytics.SetCustomDimension(p + 1, "Group_" + TwoDigits(test.GetVariantId(saved.variant)));
            }
        }
    }

    void ReportFirstAssignments()
    {
        if (!initializedFirstTime)
        {
            return;
        }
        initializedFirstTime = false;
        for (var p = 0; p < tests.Length; p++)
        {
            var test = tests[p];
            if (test.IsActive() && savedValues.TryGetValue(test.key, out var saved) && test.HasVariant(saved.variant))
            {
                Analytics.SendCustomEvent("ABTest", TwoDigits(p) + "_" + test.key, TwoDigits(test.GetVariantId(saved.variant)) + "_" + saved.variant, 1f);
            }
        }
    }

    static string TwoDigits(int n) => n.ToString("00", CultureInfo.InvariantCulture);
}
