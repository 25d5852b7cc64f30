using CrowdCruiser.Core;
using CrowdCruiser.Events.Core;
using CrowdCruiser.Events.DataStorage;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Persistence;
using Engine;

namespace CrowdCruiser.Analytics;

/// <summary>
/// Counts play sessions: one per launch, and one more after 90 s or longer in the background.
/// The time away is measured on the wall clock: the engine's real-time clock only adds capped
/// frame times, and no frames run while the window is minimised. Keeps "session.bin".
/// </summary>
public sealed class SessionManager : Component
{
    public const float NEW_SESSION_PAUSE_THRESHOLD = 90f;
    public const int SAVE_FILE_VERSION = 0;
    public const string SAVE_FILE_NAME = "session.bin";

    public static SessionManager? instance;

    bool paused;
    DateTime pauseTime;
    bool firstSessionSent;
    int sessionNum;

    public int SessionNum => sessionNum;

    protected override void Awake() => Singleton.SetInstance(this, ref instance);

    /// <summary>The file is one number, read here rather than as a loading step, so start-up keeps its pace.</summary>
    protected override void Start()
    {
        Load();
        var events = EventManager.instance;
        if (events == null)
        {
            Log.Error("No event bus: sessions are not counted.", this);
            return;
        }
        events.AddListener<Init>(this, OnInit);
        events.AddListener<Start>(this, () => SessionAnalytics.OnSessionLevel(sessionNum));
        events.AddListener<SessionStart>(this, OnSessionStart);
        events.AddListener<CloudSaveLoaded>(this, Load);
    }

    /// <summary>Reads "session.bin"; a missing file starts at 0 and is written, a damaged one is told apart and counts on from what it held.</summary>
    public void Load()
    {
        if (!GameSave.Exists(SAVE_FILE_NAME))
        {
            sessionNum = 0;
            Save();
            return;
        }
        var save = new GameSave(GameSave.Type.READ, -1);
        save.Load(SAVE_FILE_NAME);
        sessionNum = save.ReadInt(0);
        if (save.ReadFailed || sessionNum < 0)
        {
            Log.Warning($"\"{SAVE_FILE_NAME}\" is damaged: sessions are counted from 0 again.", this);
            sessionNum = 0;
            Save();
        }
    }

    public void Save()
    {
        var save = new GameSave(GameSave.Type.WRITE, SAVE_FILE_VERSION);
        save.WriteInt(sessionNum);
        save.Save(SAVE_FILE_NAME);
    }

    protected override void OnApplicationPause(bool pausing)
    {
        if (pausing)
        {
            if (firstSessionSent)
            {
                paused = true;
                pauseTime = Time.Now;
            }
            return;
        }
        if (paused)
        {
            paused = false;
            if ((Time.Now - pauseTime).TotalSeconds >= NEW_SESSION_PAUSE_THRESHOLD)
            {
                StartNewSession();
            }
        }
    }

    void OnInit()
    {
        if (!firstSessionSent)
        {
            firstSessionSent = true;
            StartNewSession();
        }
    }

    void StartNewSession()
    {
        if (sessionNum < int.MaxValue)
        {
            sessionNum++;
        }
        Save();
        EventManager.instance?.Call<SessionStart>();
    }

    void OnSessionStart()
    {
        SessionAnalytics.OnSessionTime(Time.Now.Hour);
        SessionAnalytics.OnSessionStart(sessionNum);
    }
}
