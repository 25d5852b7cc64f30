using System.Collections;
using System.Diagnostics;
using CrowdCruiser.Persistence;
using Engine;

namespace CrowdCruiser.Core;

/// <summary>
/// The loading queue of manager initialisation steps (one step every two frames, honouring
/// declared dependencies) and the runtime queue of small jobs spread over frames.
/// </summary>
public sealed class ResourceManager : Component
{
    public const int LOADING_QUEUE_BATCH_SIZE = 1;
    public const int LOADING_QUEUE_UPDATE_INTERVAL_FRAMES = 2;
    public const int RUNTIME_QUEUE_UPDATE_INTERVAL_FRAMES = 2;

    public static ResourceManager? instance;

    // The three loading lists always change together: index i of each describes the same step.
    readonly List<Action> loadingQueue = new();
    readonly List<string> loadingNames = new();
    readonly List<string[]> loadingDependencies = new();
    List<Action> runtimeQueue = new();
    readonly List<string> loadingTimeMessages = new();
    float totalLoadingTime;
    bool loadingDone;
    int loadingStepCount;
    int loadingStepsFinished;

    /// <summary>The names of the steps still queued, in queue order.</summary>
    public IReadOnlyList<string> QueuedStepNames => loadingNames;

    public int RuntimeQueueLength => runtimeQueue.Count;

    protected override void Awake() => Singleton.SetInstance(this, ref instance);

    protected override void Start()
    {
        EventManager.instance?.AddListener<Events.Core.End>(this, OnEnd);
        StartRoutine(RuntimeQueueRoutine());
    }

    /// <summary>
    /// The loading-step name of a manager type: its name with the namespaces below the subsystem,
    /// e.g. "LevelManager" or "Internal.GameSaveManager".
    /// </summary>
    public static string StepName(Type type)
    {
        var name = type.FullName ?? type.Name;
        const string ROOT = "CrowdCruiser.";
        if (!name.StartsWith(ROOT, StringComparison.Ordinal))
        {
            return name;
        }
        var afterRoot = name[ROOT.Length..];
        var subsystemEnd = afterRoot.IndexOf('.', StringComparison.Ordinal);
        return subsystemEnd < 0 ? afterRoot : afterRoot[(subsystemEnd + 1)..];
    }

    public void AddToLoadingQueue(Action action, string name, bool highPriority = false) =>
        AddToLoadingQueue(action, name, Array.Empty<string>(), highPriority);

    public void AddToLoadingQueue(Action action, string name, string[] dependencies, bool highPriority = false)
    {
        var index = highPriority ? 0 : loadingQueue.Count;
        loadingQueue.Insert(index, action);
        loadingNames.Insert(index, name);
        loadingDependencies.Insert(index, dependencies ?? Array.Empty<string>());
    }

    /// <summary>
    /// Queues a manager's set-up step on the loading queue. Where no resource manager runs, or its
    /// loading run is over (a manager of the game scene starts after it), no run would pick the
    /// step up, so it runs at once.
    /// </summary>
    public static void AddSetUpStep(Action action, string name)
    {
        var resources = instance;
        if (resources == null || resources.IsDestroyed || resources.loadingDone)
        {
            action();
            return;
        }
        resources.AddToLoadingQueue(action, name);
    }

    public void AddToRuntimeQueue(Action action) => runtimeQueue.Add(action);

    public void ProcessLoadingQueue()
    {
        loadingDone = false;
        StartRoutine(LoadingRoutine());
    }

    public bool IsLoadingDone() => loadingDone;

    public float GetLoadingProgress()
    {
        if (loadingDone)
        {
            return 1f;
        }
        return loadingStepCount == 0 ? 0f : (float)loadingStepsFinished / loadingStepCount;
    }

    public static int GetLoadingUpdateIntervalFrameCount() => LOADING_QUEUE_UPDATE_INTERVAL_FRAMES;

    IEnumerator LoadingRoutine()
    {
        var cloud = CloudSave();
        cloud?.LoadAll(false);
        loadingStepCount = loadingQueue.Count;
        loadingStepsFinished = 0;
        loadingTimeMessages.Clear();
        totalLoadingTime = 0f;
        while (loadingQueue.Count > 0)
        {
            for (var batch = 0; batch < LOADING_QUEUE_BATCH_SIZE && loadingQueue.Count > 0; batch++)
            {
                var ready = FindReadyStep();
                if (ready < 0)
                {
                    Log.Error("Loop dependecies detected!", this);
                    break;
                }
                RunLoadingStep(ready);
                loadingStepsFinished++;
            }
            for (var frame = 0; frame < LOADING_QUEUE_UPDATE_INTERVAL_FRAMES; frame++)
            {
                yield return WaitEndOfFrame.Instance;
            }
        }
        cloud = CloudSave();
        if (cloud != null)
        {
            yield return cloud.InitialWait();
        }
        loadingDone = true;
        Log.Info($"Loading queue done: {loadingStepsFinished} steps in {totalLoadingTime * 1000f:0.#} ms.", this);
    }

    /// <summary>The first queued step none of whose dependencies is still queued, or -1.</summary>
    int FindReadyStep()
    {
        for (var i = 0; i < loadingQueue.Count; i++)
        {
            var ready = true;
            foreach (var dependency in loadingDependencies[i])
            {
                if (loadingNames.Contains(dependency))
                {
                    ready = false;
                    break;
                }
            }
            if (ready)
            {
                return i;
            }
        }
        return -1;
    }

    void RunLoadingStep(int index)
    {
        var action = loadingQueue[index];
        var name = loadingNames[index];
        var watch = Stopwatch.StartNew();
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
        var seconds = (float)watch.Elapsed.TotalSeconds;
        totalLoadingTime += seconds;
        loadingTimeMessages.Add($"{name}: {seconds * 1000f:0.##} ms");
        // The step may have queued or removed others: find it again before removing it.
        var at = index < loadingQueue.Count && ReferenceEquals(loadingQueue[index], action)
            ? index
            : loadingQueue.FindIndex(a => ReferenceEquals(a, action));
        if (at >= 0)
        {
            loadingQueue.RemoveAt(at);
            loadingNames.RemoveAt(at);
            loadingDependencies.RemoveAt(at);
        }
    }

    IEnumerator RuntimeQueueRoutine()
    {
        while (true)
        {
            // Look before waiting, so a step queued during a frame waits its two frame ends.
            var hasStep = runtimeQueue.Count > 0;
            for (var frame = 0; frame < RUNTIME_QUEUE_UPDATE_INTERVAL_FRAMES; frame++)
            {
                yield return WaitEndOfFrame.Instance;
            }
            if (!hasStep || runtimeQueue.Count == 0)
            {
                continue;
            }
            var step = runtimeQueue[0];
            runtimeQueue.RemoveAt(0);
            try
            {
                step();
            }
            catch (Exception)
            {
                // Runtime steps are best-effort background jobs: a failing one is dropped quietly.
            }
        }
    }

    void OnEnd() => runtimeQueue = new List<Action>();

    static CloudSaveManagerBase? CloudSave() =>
        CloudSaveManagerBase.instance is { IsDestroyed: false } cloud ? cloud : null;
}
