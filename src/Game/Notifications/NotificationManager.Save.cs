using CrowdCruiser.Persistence;
using CrowdCruiser.Util;
using Engine;

namespace CrowdCruiser.Notifications;

public sealed partial class NotificationManager
{
    public const int SAVE_FILE_VERSION = 1;
    public const string SAVE_FILE_NAME = "notifications.bin";

    /// <summary>The player's hours are read from the session starts of this many days back; older ones are dropped.</summary>
    public const int SESSION_STARTS_KEPT_DAYS = 60;

    const ulong LOCAL_TIME_MARK = 1UL << 63;

    // The smallest entries a damaged count could stand for: type, id, time and two empty strings; a time.
    const int NOTIFICATION_MIN_BYTES = 4 + 4 + 8 + 1 + 1;
    const int SESSION_START_BYTES = 8;

    public enum Type
    {
        STANDARD = 0,
        CUSTOM = 1,
    }

    /// <summary>One planned or delivered notification: its platform id, when it fires, and what it is.</summary>
    public sealed class Notification
    {
        public Type type;
        public int id;
        public DateTime dateTime;
        public string contextId = "";
        public string contentId = "";

        /// <summary>The ids the reports carry: the type's name, "_" and the stored id.</summary>
        public string ReportedContextId => $"{type}_{contextId}";

        public string ReportedContentId => $"{type}_{contentId}";
    }

    /// <summary>The persistent state: custom notifications at the front of the list, standard ones after.</summary>
    public sealed class NotificationSave
    {
        public bool authorizationRequested = true;
        public bool authorizationFirstTimeAnalyticsSent;
        public bool authorized;
        public List<Notification> notifications = new();
        public List<DateTime> sessionStarts = new();
        public int contentIndex;
        public int contentSeed;
    }

    /// <summary>A local time as the file keeps it: the UTC instant in 100-ns ticks, the top bit marking it as local.</summary>
    public static long ToStoredTime(DateTime local) =>
        (long)((ulong)DateTime.SpecifyKind(local, DateTimeKind.Local).ToUniversalTime().Ticks | LOCAL_TIME_MARK);

    /// <summary>The local time a stored value stands for; null when its ticks lie outside the calendar.</summary>
    public static DateTime? FromStoredTime(long stored)
    {
        var ticks = (long)((ulong)stored & ~LOCAL_TIME_MARK);
        return ticks <= DateTime.MaxValue.Ticks ? new DateTime(ticks, DateTimeKind.Utc).ToLocalTime() : null;
    }

    /// <summary>A first run: nothing planned, not authorized yet, and a content order of this player's own.</summary>
    static NotificationSave NewSave(SeededGenerator random) => new() { contentSeed = random.Next(int.MaxValue) };

    /// <summary>
    /// Reads "notifications.bin"; with no file the first-run state is written at once. A damaged
    /// file keeps what it held up to the damage (a list stops at its first unreadable entry).
    /// </summary>
    NotificationSave LoadSave()
    {
        if (!GameSave.Exists(SAVE_FILE_NAME))
        {
            return NewSave(random);
        }
        var file = new GameSave(GameSave.Type.READ, -1);
        file.Load(SAVE_FILE_NAME);
        var loaded = ReadSave(file, random);
        if (file.ReadFailed)
        {
            Log.Warning($"\"{SAVE_FILE_NAME}\" is damaged: the notifications read before the damage are kept.", this);
        }
        return loaded;
    }

    internal static NotificationSave ReadSave(GameSave file, SeededGenerator random)
    {
        var loaded = new NotificationSave();
        if (file.GetVersion() >= 1)
        {
            loaded.authorizationRequested = file.ReadBool(true);
            loaded.authorizationFirstTimeAnalyticsSent = file.ReadBool(true);
        }
        else
        {
            loaded.authorizationRequested = true;
            loaded.authorizationFirstTimeAnalyticsSent = true;
        }
        loaded.authorized = file.ReadBool(false);
        var count = file.ReadCount(NOTIFICATION_MIN_BYTES);
        for (var i = 0; i < count && !file.ReadFailed; i++)
        {
            var type = file.ReadInt(0);
            var id = file.ReadInt(0);
            var time = FromStoredTime(file.ReadLong(0));
            var context = file.ReadString("");
            var content = file.ReadString("");
            if (!file.ReadFailed && time != null && Enum.IsDefined((Type)type))
            {
                loaded.notifications.Add(new Notification { type = (Type)type, id = id, dateTime = time.Value, contextId = context, contentId = content });
            }
        }
        count = file.ReadCount(SESSION_START_BYTES);
        for (var i = 0; i < count && !file.ReadFailed; i++)
        {
            if (FromStoredTime(file.ReadLong(0)) is { } start && !file.ReadFailed)
            {
                loaded.sessionStarts.Add(start);
            }
        }
        loaded.contentIndex = Math.Max(0, file.ReadInt(0));
        loaded.contentSeed = file.ReadInt(-1);
        if (file.ReadFailed || loaded.contentSeed < 0)
        {
            loaded.contentSeed = random.Next(int.MaxValue);
        }
        return loaded;
    }

    void Save() => WriteSave(save);

    static void WriteSave(NotificationSave state) => BuildSave(state).Save(SAVE_FILE_NAME);

    internal static GameSave BuildSave(NotificationSave state)
    {
        var file = new GameSave(GameSave.Type.WRITE, SAVE_FILE_VERSION);
        file.WriteBool(state.authorizationRequested);
        file.WriteBool(state.authorizationFirstTimeAnalyticsSent);
        file.WriteBool(state.authorized);
        file.WriteInt(state.notifications.Count);
        foreach (var notification in state.notifications)
        {
            file.WriteInt((int)notification.type);
            file.WriteInt(notification.id);
            file.WriteLong(ToStoredTime(notification.dateTime));
            file.WriteString(notification.contextId);
            file.WriteString(notification.contentId);
        }
        file.WriteInt(state.sessionStarts.Count);
        foreach (var start in state.sessionStarts)
        {
            file.WriteLong(ToStoredTime(start));
        }
        file.WriteInt(state.contentIndex);
        file.WriteInt(state.contentSeed);
        return file;
    }
}
