using CrowdCruiser.Core;
using Engine;

namespace CrowdCruiser.Persistence;

/// <summary>
/// The save queue. Managers hand it the finished bytes of their save files; it keeps one pending
/// copy per file name and writes them one at a time in the background, backing up each file just
/// before it is replaced. Its <see cref="Update"/> polls the write in flight once per frame, so the
/// frame that asks for a save never waits on the disk. An orderly quit writes what is still queued.
/// </summary>
public sealed class GameSaveManager : Component
{
    public const int MAX_SAVE_QUEUE_SIZE = 50;

    /// <summary>The loading step that starts the queue; saves asked for before it wait in the queue.</summary>
    public const string LOADING_STEP_NAME = "Internal.GameSaveManager";

    public static GameSaveManager? instance;

    readonly List<SaveQueueElement> saveQueue = new();
    PendingWrite? pending;
    bool running;

    /// <summary>One file waiting to be written.</summary>
    public sealed class SaveQueueElement
    {
        public SaveQueueElement(string name, byte[] data)
        {
            this.name = name;
            this.data = data;
        }

        public string name;
        public byte[] data;
    }

    /// <summary>The files waiting, in the order they will be written.</summary>
    public IReadOnlyList<SaveQueueElement> SaveQueue => saveQueue;

    /// <summary>Nothing queued and no write in flight.</summary>
    public bool IsIdle => saveQueue.Count == 0 && pending == null;

    /// <summary>
    /// Queues the complete contents of a save file. A file already waiting keeps its place and
    /// takes the new bytes; a new file goes to the end unless 50 files are already waiting.
    /// Without a running save manager the file is written at once. An invalid name is refused (logged).
    /// </summary>
    public static void Save(string name, byte[] data)
    {
        if (!GameSave.CheckName(name))
        {
            return;
        }
        var manager = instance;
        if (manager == null || manager.IsDestroyed)
        {
            Log.Warning($"No save queue is running: \"{name}\" is written at once.");
            GameSave.CreateBackup(name);
            GameSave.SaveSync(name, data);
            return;
        }
        manager.Enqueue(name, data);
    }

    /// <summary>Starts writing the queue (the loading step of the save manager).</summary>
    public void StartQueue() => running = true;

    protected override void Awake() => Singleton.SetInstance(this, ref instance);

    protected override void Start() => ResourceManager.AddSetUpStep(StartQueue, LOADING_STEP_NAME);

    protected override void Update()
    {
        if (running)
        {
            Pump();
        }
    }

    /// <summary>Writes everything still queued before the process ends.</summary>
    protected override void OnApplicationQuit() => Flush();

    /// <summary>Finishes the write in flight, then writes every queued file synchronously.</summary>
    public void Flush()
    {
        if (pending != null)
        {
            pending.Wait();
            Finish();
        }
        while (saveQueue.Count > 0)
        {
            var element = TakeHead();
            GameSave.CreateBackup(element.name);
            GameSave.SaveSync(element.name, element.data);
        }
    }

    void Enqueue(string name, byte[] data)
    {
        foreach (var element in saveQueue)
        {
            if (element.name == name)
            {
                element.data = data;
                return;
            }
        }
        if (saveQueue.Count < MAX_SAVE_QUEUE_SIZE)
        {
            saveQueue.Add(new SaveQueueElement(name, data));
        }
    }

    /// <summary>Finishes a completed write, then starts the next ones until one is still running.</summary>
    void Pump()
    {
        if (pending != null)
        {
            if (!pending.Poll())
            {
                return;
            }
            Finish();
        }
        while (saveQueue.Count > 0)
        {
            pending = PendingWrite.Start(TakeHead());
            if (!pending.Poll())
            {
                return;
            }
            Finish();
        }
    }

    SaveQueueElement TakeHead()
    {
        var head = saveQueue[0];
        saveQueue.RemoveAt(0);
        return head;
    }

    void Finish()
    {
        pending!.Report();
        pending = null;
    }

    /// <summary>
    /// The backup and write of one file, both on the thread pool: the backup first, then, from the
    /// poll that finds it done, <see cref="GameSave.SaveAsync"/>.
    /// </summary>
    sealed class PendingWrite
    {
        readonly SaveQueueElement element;
        readonly Task<string?> backup;
        Task? write;

        PendingWrite(SaveQueueElement element, Task<string?> backup)
        {
            this.element = element;
            this.backup = backup;
        }

        public static PendingWrite Start(SaveQueueElement element)
        {
            var path = GameSave.GetPath(element.name);
            var backupPath = GameSave.GetBackupPath(element.name);
            return new PendingWrite(element, Task.Run(() => GameSave.CopyToBackup(path, backupPath)));
        }

        /// <summary>Starts the write once the backup is over; true once the write is over too.</summary>
        public bool Poll()
        {
            if (write == null)
            {
                if (!backup.IsCompleted)
                {
                    return false;
                }
                write = GameSave.SaveAsync(element.name, element.data);
            }
            return write.IsCompleted;
        }

        public void Wait()
        {
            backup.Wait();
            Poll();
            // WaitAny, unlike Wait, does not throw for a failed write: Report logs it.
            Task.WaitAny(write!);
        }

        /// <summary>Logs the failures on the main thread, where the log lives.</summary>
        public void Report()
        {
            if (backup.Result is { } backupError)
            {
                Log.Error($"Could not back up \"{element.name}\": {backupError}");
            }
            if (write!.Exception?.InnerException is { } writeError)
            {
                Log.Exception(writeError);
            }
        }
    }
}
