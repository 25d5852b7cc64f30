using CrowdCruiser.Core;
using CrowdCruiser.Events.Progression;
using Engine;

namespace CrowdCruiser.Progression;

/// <summary>
/// One challenge: a goal (a target progress), whether it was ever reached, and the state of the
/// current try. It hears game events only while it is active, so the fourteen challenges not
/// being played ignore every win and fail. A fail ends the try; a revive does not reopen it.
/// </summary>
public abstract class Challenge
{
    int progress;
    bool finished;
    bool active;
    bool tryOver = true;
    bool specialUnlockConditionComplete;
    readonly Action onFinished;

    /// <param name="onFinished">Called when the goal is reached for the first time (the owner writes its file).</param>
    protected Challenge(Action onFinished)
    {
        this.onFinished = onFinished;
        AddEventListener<Fail>(SetTryOver);
    }

    public abstract int GetTargetProgress();

    public bool IsFinishedOnce() => finished;

    public void SetFinished(bool value) => finished = value;

    public bool IsActive() => active;

    /// <summary>Activating an inactive challenge starts a fresh try; deactivating ends it.</summary>
    public void SetActive(bool value)
    {
        if (value && !active)
        {
            tryOver = false;
        }
        if (!value)
        {
            tryOver = true;
        }
        active = value;
    }

    public int GetProgress() => progress;

    /// <summary>Reaching the target ends the try and, the first time, finishes the challenge.</summary>
    public void SetProgress(int value)
    {
        progress = value;
        var target = GetTargetProgress();
        if (value < target)
        {
            return;
        }
        progress = target;
        if (!finished)
        {
            finished = true;
            onFinished();
        }
        tryOver = true;
    }

    public bool IsTryOver() => tryOver;

    public void SetTryOver() => tryOver = true;

    public bool IsSpecialUnlockConditionComplete() => specialUnlockConditionComplete;

    public void SetSpecialUnlockConditionComplete(bool value) => specialUnlockConditionComplete = value;

    /// <summary>Subscribes the callback to the event type; it runs only while this challenge is active.</summary>
    public void AddEventListener<T>(Action callback) where T : IGameEvent
    {
        if (Events() is { } events)
        {
            events.AddListener<T>(this, () =>
            {
                if (active)
                {
                    callback();
                }
            });
        }
    }

    /// <summary>Subscribes the callback, with the event's data, to the event type; it runs only while this challenge is active.</summary>
    public void AddEventListener<T>(Action<T> callback) where T : IGameEvent
    {
        if (Events() is { } events)
        {
            events.AddListener<T>(this, (T data) =>
            {
                if (active)
                {
                    callback(data);
                }
            });
        }
    }

    EventManager? Events()
    {
        var events = EventManager.instance;
        if (events == null)
        {
            Log.Error($"No event bus: the challenge {GetType().Name} hears no game events.");
        }
        return events;
    }
}
