using CrowdCruiser.Analytics;
using CrowdCruiser.Core;
using CrowdCruiser.Events.Core;
using CrowdCruiser.Persistence;
using CrowdCruiser.Progression;
using CrowdCruiser.Util;
using Engine;

namespace CrowdCruiser.Notifications;

/// <summary>
/// Keeps the plan of notifications that bring the player back: standard ones placed by the
/// timing contexts under caps that grow with progress, and custom ones game code schedules under
/// an id of its own. Replans at start-up and when the situation changed, replans when the settings
/// switch notifications, and reports what was received. Keeps "notifications.bin".
/// </summary>
public sealed partial class NotificationManager : Component
{
    const string ICON_FOLDER = "Notifications";

    public static NotificationManager? instance;

    NotificationSave save = new();
    bool customUpdatedJustNow;
    bool authorizedJustNow;
    int lastLimitIndex;
    bool initialised;

    /// <summary>The record of texts and thresholds; content/config/notifications.json unless a test gives one.</summary>
    public NotificationConfig config = new();

    /// <summary>Every draw of the scheduler (ids, offsets, texts); tests seed it.</summary>
    public SeededGenerator random = new(ZRandom.R.Next(int.MaxValue));

    /// <summary>The platform's notification service; the desktop's unless a test gives one before the first frame.</summary>
    public Internal? platform;

    /// <summary>The persistent state, for reading.</summary>
    public NotificationSave State => save;

    public IReadOnlyList<Notification> Notifications => save.notifications;

    public List<DateTime> GetSessionStarts() => save.sessionStarts;

    public int GetContentSeed() => save.contentSeed;

    protected override void Awake()
    {
        Singleton.SetInstance(this, ref instance);
        config = NotificationConfig.Load(NotificationConfig.DefaultPath);
    }

    protected override void Start()
    {
        platform ??= new Internal(FreedesktopNotifier.ForSessionBus(), random, Path.Combine(Application.PersistentDataPath, ICON_FOLDER));
        var stepName = ResourceManager.StepName(typeof(NotificationManager));
        if (ResourceManager.instance is { IsDestroyed: false } resources && !resources.IsLoadingDone())
        {
            resources.AddToLoadingQueue(Init, stepName, [ResourceManager.StepName(typeof(LevelManager))]);
        }
        else
        {
            Init();
        }
        var events = EventManager.instance;
        if (events == null)
        {
            Log.Error("No event bus: notifications are planned only at start-up.", this);
            return;
        }
        events.AddListener<Init>(this, OnInit);
        events.AddListener<SessionStart>(this, OnSessionStart);
    }

    protected override void Update()
    {
        if (initialised)
        {
            platform!.Update(NotificationConfig.GetCurrentDateTime());
        }
    }

    /// <summary>Minimised: due notifications go to the desktop. Back: the ones shown meanwhile are closed and dropped from the list.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        platform?.SetInBackground(paused);
        if (initialised && !paused && save.authorized)
        {
            CancelReceived();
            Save();
        }
    }

    /// <summary>The loading step: the file, the platform, the setting, what was delivered meanwhile, and a fresh plan.</summary>
    public void Init()
    {
        save = LoadSave();
        platform!.Init(OnReceived);
        initialised = true;
        UpdateAuthorization();
        ReportDelivered();
        if (save.authorized)
        {
            CancelReceived();
            ReplanStandards();
        }
        Save();
    }

    /// <summary>Called a moment after the player switched notifications on or off.</summary>
    public void OnPreferenceChanged()
    {
        if (!initialised)
        {
            return;
        }
        UpdateAuthorization();
        if (save.authorized)
        {
            authorizedJustNow = true;
        }
        Save();
    }

    /// <summary>Plans a custom notification under the caller's id, replacing a pending one of that id; one that falls in the night moves to its end.</summary>
    public void Schedule(string uniqueId, DateTime dateTime, string title, string text, NotificationConfig.Feel feel)
    {
        if (!initialised || !save.authorized)
        {
            return;
        }
        CancelPendingCustom(uniqueId);
        if (NotificationDay.InNight(dateTime))
        {
            dateTime = NotificationDay.NightEnd(dateTime).AddSeconds(random.Next((int)NotificationConfig.NIGHT_DELAYED_DURATION.TotalSeconds));
        }
        var content = new NotificationConfig.Content(uniqueId, title, text, feel, random);
        var id = platform!.Schedule(dateTime, content.title, content.text, content.color);
        if (id >= 0)
        {
            save.notifications.Insert(0, new Notification { type = Type.CUSTOM, id = id, dateTime = dateTime, contextId = uniqueId, contentId = uniqueId });
        }
        customUpdatedJustNow = true;
        Save();
    }

    /// <summary>Withdraws the pending custom notification of that id.</summary>
    public void Cancel(string uniqueId)
    {
        if (!initialised || !save.authorized)
        {
            return;
        }
        customUpdatedJustNow = CancelPendingCustom(uniqueId);
        Save();
    }

    /// <summary>The caps' row for the player's progress.</summary>
    public int GetLimitIndex() => config.GetLimitIndex(MessageManager.instance?.AskInt(LevelManager.COMMON_LEVEL_QUERY) ?? 0);

    void OnInit()
    {
        if (initialised && save.authorized && (customUpdatedJustNow || authorizedJustNow || GetLimitIndex() != lastLimitIndex))
        {
            ReplanStandards();
            Save();
        }
        customUpdatedJustNow = false;
        authorizedJustNow = false;
    }

    void OnSessionStart()
    {
        if (!initialised)
        {
            return;
        }
        var now = NotificationConfig.GetCurrentDateTime();
        save.sessionStarts.Add(now);
        save.sessionStarts.RemoveAll(start => start < now.AddDays(-SESSION_STARTS_KEPT_DAYS));
        Save();
    }

    /// <summary>Authorization follows the setting. Switching off withdraws everything; the first answer and later changes are reported.</summary>
    void UpdateAuthorization()
    {
        var was = save.authorized;
        save.authorized = (Preferences.instance?.AreNotificationsOn() ?? false) && platform!.IsAuthorized();
        if (was && !save.authorized)
        {
            platform!.CancelAll();
            save.notifications.Clear();
        }
        if (!save.authorizationRequested)
        {
            return;
        }
        if (!save.authorizationFirstTimeAnalyticsSent)
        {
            if (save.authorized)
            {
                NotificationAnalytics.OnAuthorized();
            }
            else
            {
                NotificationAnalytics.OnDeclined();
            }
            save.authorizationFirstTimeAnalyticsSent = true;
        }
        else if (was && !save.authorized)
        {
            NotificationAnalytics.OnDeclinedLater();
        }
        else if (!was && save.authorized)
        {
            NotificationAnalytics.OnAuthorizedLater();
        }
    }

    /// <summary>
    /// The notifications that fell due before this start: those the platform shows as delivered
    /// are reported as received and move the standard texts on; the one that opened the game is reported.
    /// </summary>
    void ReportDelivered()
    {
        var now = NotificationConfig.GetCurrentDateTime();
        var delivered = 0;
        foreach (var notification in save.notifications.Where(n => n.dateTime < now && platform!.WasShown(n.id)))
        {
            NotificationAnalytics.OnReceived(notification.ReportedContextId, notification.ReportedContentId);
            delivered += notification.type == Type.STANDARD ? 1 : 0;
        }
        var responded = platform!.GetRespondedId();
        if (responded >= 0 && save.notifications.Find(n => n.id == responded) is { } opened)
        {
            NotificationAnalytics.OnResponded(opened.ReportedContextId, opened.ReportedContentId);
        }
        AdvanceContentIndex(delivered);
    }

    /// <summary>
    /// The desktop took a notification while the game ran: it is reported as received and leaves
    /// the list, and the save follows, so the report is neither lost nor made twice. Its bubble
    /// stays up until the player comes back.
    /// </summary>
    void OnReceived(int id)
    {
        var index = save.notifications.FindIndex(n => n.id == id);
        if (index < 0)
        {
            return;
        }
        var notification = save.notifications[index];
        NotificationAnalytics.OnReceived(notification.ReportedContextId, notification.ReportedContentId);
        AdvanceContentIndex(notification.type == Type.STANDARD ? 1 : 0);
        save.notifications.RemoveAt(index);
        Save();
    }

    void AdvanceContentIndex(int delivered)
    {
        var length = config.GetStandardContentsLength();
        if (length > 0)
        {
            save.contentIndex = (save.contentIndex + delivered) % length;
        }
    }

    void CancelReceived()
    {
        platform!.CancelAllReceived();
        var now = NotificationConfig.GetCurrentDateTime();
        save.notifications.RemoveAll(n => n.dateTime < now);
    }

    /// <summary>Cancels and removes, from the end of the list, the custom notifications of that id still to come; whether there was one.</summary>
    bool CancelPendingCustom(string uniqueId)
    {
        var now = NotificationConfig.GetCurrentDateTime();
        var found = false;
        for (var i = save.notifications.Count - 1; i >= 0; i--)
        {
            var notification = save.notifications[i];
            if (notification.type == Type.CUSTOM && notification.contextId == uniqueId && notification.dateTime > now)
            {
                platform!.CancelScheduled(notification.id);
                save.notifications.RemoveAt(i);
                found = true;
            }
        }
        return found;
    }

    /// <summary>Withdraws the standard notifications still to come and places the standard plan anew around what is left.</summary>
    void ReplanStandards()
    {
        var now = NotificationConfig.GetCurrentDateTime();
        CancelPendingStandards(now);
        lastLimitIndex = GetLimitIndex();
        var contents = config.GetStandardContents(save.contentSeed);
        if (contents.Length == 0)
        {
            Log.Warning("The notification configuration has no standard contents: no standard notification is planned.", this);
            return;
        }
        var planner = new NotificationPlanner(now, NotificationConfig.LIMIT_TABLE[lastLimitIndex], save.notifications.Select(n => n.dateTime),
            save.sessionStarts, random, App.GetTargetStore());
        var plan = planner.Plan(NotificationConfig.STANDARD_CONTEXTS).OrderBy(c => c.dateTime).ToList();
        for (var i = 0; i < plan.Count; i++)
        {
            var standard = contents[(save.contentIndex + i) % contents.Length];
            var content = new NotificationConfig.Content(standard.GetContentId(), standard.title, standard.text, standard.feel, random);
            var id = platform!.Schedule(plan[i].dateTime, content.title, content.text, content.color);
            if (id >= 0)
            {
                save.notifications.Add(new Notification { type = Type.STANDARD, id = id, dateTime = plan[i].dateTime, contextId = plan[i].id, contentId = content.id });
            }
        }
    }

    void CancelPendingStandards(DateTime now)
    {
        if (save.notifications.All(n => n.type == Type.STANDARD))
        {
            platform!.CancelAllScheduled();
            save.notifications.RemoveAll(n => n.dateTime > now);
            return;
        }
        for (var i = save.notifications.Count - 1; i >= 0; i--)
        {
            var notification = save.notifications[i];
            if (notification.type == Type.STANDARD && notification.dateTime > now)
            {
                platform!.CancelScheduled(notification.id);
                save.notifications.RemoveAt(i);
            }
        }
    }
}
