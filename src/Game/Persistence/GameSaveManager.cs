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
    readonly BackgroundWrite write = new();
    bool writing;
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
    public bool IsIdle => saveQueue.Count == 0 && !writing;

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
        if (writing)
        {
            write.Wait();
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

    /// <summary>Finishes a completed write, then starts the next queued file.</summary>
    void Pump()
    {
        if (writing)
        {
            if (!write.IsDone)
            {
                return;
            }
            Finish();
        }
        if (saveQueue.Count > 0)
        {
            write.Start(TakeHead());
            writing = true;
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
        write.Report();
        writing = false;
    }

    /// <summary>
    /// The one write in flight: the file's backup, then its new bytes, both on the thread pool.
    /// It is made once and reused for every file, so handing a file over and finding it done
    /// allocate nothing on the main thread, however late the disk finishes.
    /// </summary>
    sealed class BackgroundWrite : IThreadPoolWorkItem
    {
        readonly ManualResetEventSlim done = new(true);
        SaveQueueElement? element;
        string? backupError;
        Exception? writeError;

        public bool IsDone => done.IsSet;

        public void Start(SaveQueueElement file)
        {
            element = file;
            backupError = null;
            writeError = null;
            done.Reset();
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        void IThreadPoolWorkItem.Execute()
        {
            var file = element!;
            try
            {
                backupError = GameSave.CopyToBackup(GameSave.GetPath(file.name), GameSave.GetBackupPath(file.name));
                GameSave.WriteOrThrow(file.name, file.data);
            }
            catch (Exception e)
            {
                writeError = e;
            }
            finally
            {
                done.Set();
            }
        }

        public void Wait() => done.Wait();

        /// <summary>Logs the failures on the main thread, where the log lives.</summary>
        public void Report()
        {
            if (backupError != null)
            {
                Log.Error($"Could not back up \"{element!.name}\": {backupError}");
            }
            if (writeError != null)
            {
                Log.Exception(writeError);
            }
            element = null;
            backupError = null;
            writeError = null;
        }
    }
}
