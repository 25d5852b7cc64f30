using System.Numerics;

namespace Engine;

/// <summary>
/// Runs the frame loop without a window, a renderer or a real clock: every frame lasts
/// <see cref="FrameTime"/> of simulated time, and the wall clock starts at <see cref="StartDate"/>
/// and advances with it. Pointer, wheel, key and typed-text input is scripted; each scripted action takes effect at
/// the start of the next frame. The persistent data folder is a fresh temporary folder, deleted
/// on dispose, unless a folder is given. Creating a host resets the whole engine state.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DEFAULT_FRAME_TIME = 1f / 60f;

    /// <summary>The wall-clock time of the first frame, unless another is given.</summary>
    public static readonly DateTime DEFAULT_START_DATE = new(2025, 1, 6, 12, 0, 0, DateTimeKind.Local);

    readonly List<Action> nextFrameInput = new();
    readonly List<Action> laterInput = new();
    readonly string previousDataPath;
    readonly bool ownsDataFolder;
    bool disposed;

    public HeadlessHost(float frameTime = DEFAULT_FRAME_TIME, string? dataPath = null, DateTime? startDate = null)
    {
        if (!(frameTime > 0f) || !float.IsFinite(frameTime))
        {
            throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "A frame must last a positive, finite time.");
        }
        FrameTime = frameTime;
        StartDate = startDate ?? DEFAULT_START_DATE;
        previousDataPath = Application.PersistentDataPath;
        World.Reset();
        ownsDataFolder = dataPath == null;
        DataPath = dataPath ?? CreateTemporaryFolder();
        Directory.CreateDirectory(DataPath);
        Application.PersistentDataPath = DataPath;
        Time.Clock = () => StartDate.AddSeconds(Time.RealtimeSinceStartup);
    }

    public float FrameTime { get; }

    public DateTime StartDate { get; }

    /// <summary>The persistent data folder of this run.</summary>
    public string DataPath { get; }

    /// <summary>Frames run since the host was created.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Simulated seconds since the host was created.</summary>
    public double SecondsRun => FramesRun * (double)FrameTime;

    /// <summary>Loads the registered scene at once; false (with an error logged) when no scene has that name.</summary>
    public bool Boot(string sceneName)
    {
        if (!Scenes.IsRegistered(sceneName))
        {
            Log.Error($"Cannot boot: scene \"{sceneName}\" is not registered.");
            return false;
        }
        Scenes.Load(sceneName);
        return true;
    }

    /// <summary>Runs one whole frame: input, updates, (nothing rendered), end of frame.</summary>
    public void RunFrame()
    {
        RawInput.BeginFrame();
        ApplyInput();
        FramesRun++;
        RawInput.UpdateTouchFromPointer((float)SecondsRun);
        World.Update(FrameTime);
        World.EndFrame();
    }

    /// <summary>Runs up to <paramref name="frames"/> frames; stops early when the game asks to quit.</summary>
    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && !Application.QuitRequested; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs the frames that <paramref name="seconds"/> of simulated time take (rounded up).</summary>
    public void RunSeconds(float seconds) => RunFrames(FramesFor(seconds));

    /// <summary>
    /// Runs frames until the condition holds (checked before the first frame and after each one),
    /// at most <paramref name="maxFrames"/>; true when it held.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; ; i++)
        {
            if (condition())
            {
                return true;
            }
            if (i >= maxFrames || Application.QuitRequested)
            {
                return false;
            }
            RunFrame();
        }
    }

    public int FramesFor(float seconds) => seconds <= 0f ? 0 : (int)Math.Ceiling(seconds / FrameTime - 1e-4);

    /// <summary>Moves the pointer and presses the primary button (a touch begins).</summary>
    public void PointerDown(Vector2 position, int button = 0) => nextFrameInput.Add(() =>
    {
        RawInput.SetPointerPosition(position);
        RawInput.SetMouseButton(button, true);
    });

    public void PointerMove(Vector2 position) => nextFrameInput.Add(() => RawInput.SetPointerPosition(position));

    public void PointerUp(int button = 0) => nextFrameInput.Add(() => RawInput.SetMouseButton(button, false));

    /// <summary>A press next frame and a release the frame after, at the same place.</summary>
    public void Tap(Vector2 position)
    {
        PointerDown(position);
        laterInput.Add(() => RawInput.SetMouseButton(0, false));
    }

    /// <summary>Moves the pointer and turns the wheel <paramref name="notches"/> for one frame (positive: away from the user).</summary>
    public void Scroll(Vector2 position, float notches) => nextFrameInput.Add(() =>
    {
        RawInput.SetPointerPosition(position);
        RawInput.ScrollDelta += notches;
    });

    public void KeyDown(Key key) => nextFrameInput.Add(() => RawInput.SetKey(key, true));

    public void KeyUp(Key key) => nextFrameInput.Add(() => RawInput.SetKey(key, false));

    /// <summary>A key down next frame and up the frame after.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        laterInput.Add(() => RawInput.SetKey(key, false));
    }

    /// <summary>Types the text next frame, as the keyboard would deliver its characters.</summary>
    public void TypeText(string text) => nextFrameInput.Add(() =>
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsSurrogatePair(text, i))
            {
                RawInput.AddTypedCharacter(char.ConvertToUtf32(text, i++));
            }
            else if (!char.IsSurrogate(text[i]))
            {
                RawInput.AddTypedCharacter(text[i]);
            }
        }
    });

    /// <summary>Resets the engine, gives back the previous data folder and deletes the temporary one.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        World.Reset();
        Application.PersistentDataPath = previousDataPath;
        if (ownsDataFolder)
        {
            try
            {
                Directory.Delete(DataPath, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not delete the temporary data folder \"{DataPath}\": {e.Message}");
            }
        }
    }

    void ApplyInput()
    {
        for (var i = 0; i < nextFrameInput.Count; i++)
        {
            nextFrameInput[i]();
        }
        nextFrameInput.Clear();
        nextFrameInput.AddRange(laterInput);
        laterInput.Clear();
    }

    static string CreateTemporaryFolder() =>
        Directory.CreateTempSubdirectory("crowd-cruiser-").FullName;
}
