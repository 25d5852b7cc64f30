using System.Collections;
using CrowdCruiser.Core;
using CrowdCruiser.Events.DataStorage;
using CrowdCruiser.Persistence;
using Engine;

namespace CrowdCruiser.Analytics;

/// <summary>
/// The streak of consecutive calendar days the game ran, looked at every 5 s of game time.
/// Only the days of the month are compared: a return on the day after the streak's last day
/// of the month (in any month) extends it, the same day keeps it, any other day restarts it.
/// Keeps "retention.bin".
/// </summary>
public sealed class RetentionManager : Component
{
    public const int SAVE_FILE_VERSION = 0;
    public const string SAVE_FILE_NAME = "retention.bin";
    public const float CHECK_INTERVAL = 5f;

    static readonly WaitSeconds checkWait = new(CHECK_INTERVAL);

    public static RetentionManager? instance;

    DateTime firstTime;
    DateTime consecutiveStartTime;
    int consecutiveDayCount = 1;

    public int GetConsecutiveDayCount() => consecutiveDayCount;

    public DateTime FirstTime => firstTime;

    protected override void Awake() => Singleton.SetInstance(this, ref instance);

    protected override void Start()
    {
        Load();
        StartRoutine(CheckRoutine());
        EventManager.instance?.AddListener<CloudSaveLoaded>(this, Load);
    }

    /// <summary>Reads "retention.bin"; a missing or damaged file starts a fresh streak today (a damaged one with a warning).</summary>
    public void Load()
    {
        if (!GameSave.Exists(SAVE_FILE_NAME))
        {
            StartFresh();
            return;
        }
        var save = new GameSave(GameSave.Type.READ, -1);
        save.Load(SAVE_FILE_NAME);
        var first = save.ReadLong(0);
        var start = save.ReadLong(0);
        var count = save.ReadInt(0);
        if (save.ReadFailed || !IsDate(first) || !IsDate(start) || count < 1 || count >= (DateTime.MaxValue - new DateTime(start)).TotalDays)
        {
            Log.Warning($"\"{SAVE_FILE_NAME}\" is damaged: the day streak starts again today.", this);
            StartFresh();
            return;
        }
        firstTime = new DateTime(first, DateTimeKind.Local);
        consecutiveStartTime = new DateTime(start, DateTimeKind.Local);
        consecutiveDayCount = count;
    }

    public void Save()
    {
        var save = new GameSave(GameSave.Type.WRITE, SAVE_FILE_VERSION);
        save.WriteLong(firstTime.Ticks);
        save.WriteLong(consecutiveStartTime.Ticks);
        save.WriteInt(consecutiveDayCount);
        save.Save(SAVE_FILE_NAME);
    }

    /// <summary>Extends, keeps or restarts the streak by today's day of the month.</summary>
    public void CheckStreak()
    {
        var now = Time.Now;
        var last = consecutiveStartTime.AddDays(consecutiveDayCount - 1).Day;
        var next = consecutiveStartTime.AddDays(consecutiveDayCount).Day;
        var today = now.Day;
        if (today != last && today != next)
        {
            consecutiveDayCount = 1;
            consecutiveStartTime = now;
            Save();
        }
        else if (today == next)
        {
            consecutiveDayCount++;
            Save();
        }
    }

    /// <summary>A date the streak can count on from: after the year 1 (what an empty file reads as) and before the last day.</summary>
    static bool IsDate(long ticks) => ticks > 0 && ticks < DateTime.MaxValue.AddDays(-1).Ticks;

    void StartFresh()
    {
        firstTime = consecutiveStartTime = Time.Now;
        consecutiveDayCount = 1;
        Save();
    }

    IEnumerator CheckRoutine()
    {
        while (true)
        {
            CheckStreak();
            yield return checkWait;
        }
    }
}
