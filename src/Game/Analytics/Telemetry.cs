using System.Collections.Concurrent;
using CrowdCruiser.Core;
using Engine;

namespace CrowdCruiser.Analytics;

/// <summary>
/// The desktop's analytics service. A report only queues its event record; a background thread
/// turns the queue into JSON lines for the <see cref="TelemetryLog"/> (and the collector, when one
/// is set) a few times a second, so a frame never waits on the disk or the network. Problems met
/// on that thread are logged from the main thread by <see cref="ReportProblems"/>.
/// </summary>
public sealed class Telemetry : IAnalyticsSink, IDisposable
{
    /// <summary>How long the writer sleeps between looks at the queue, in milliseconds.</summary>
    public const int WRITE_INTERVAL_MS = 200;

    /// <summary>How long closing waits for the writer thread before it writes the rest itself.</summary>
    static readonly TimeSpan closeWait = TimeSpan.FromSeconds(2);

    // Two lists that trade places: the frame adds to one while the writer empties the other, so
    // once they have grown to a busy frame's size, reporting allocates nothing but the record.
    readonly object queueLock = new();
    List<TelemetryEvent> incoming = new();
    List<TelemetryEvent> draining = new();
    readonly ConcurrentQueue<string> problems = new();
    readonly object writeLock = new();
    readonly TelemetryLog? log;
    readonly TelemetrySender? sender;
    readonly Func<DateTime> clock;
    readonly Thread writer;
    readonly ManualResetEventSlim wake = new(false);
    volatile bool closing;
    volatile string?[] dimensions = new string?[3];
    bool logFailing;
    bool disposed;

    public Telemetry(TelemetryLog? log, TelemetrySender? sender = null, Func<DateTime>? clock = null)
    {
        this.log = log;
        this.sender = sender;
        this.clock = clock ?? (() => Time.Now);
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "Telemetry writer" };
        writer.Start();
    }

    /// <summary>
    /// The service the app record asks for: the local file unless "telemetryLog" is off, and the
    /// collector of "telemetryCollector" outside a development run, reached through
    /// <paramref name="handler"/> when one is given. None when neither is wanted.
    /// </summary>
    public static Telemetry? Create(AppConfig config, HttpMessageHandler? handler = null)
    {
        var log = config.telemetryLog ? new TelemetryLog(TelemetryLog.DefaultFolder) : null;
        TelemetrySender? sender = null;
        if (config.telemetryCollector.Length > 0)
        {
            if (Application.IsDevelopmentBuild)
            {
                Log.Info($"A development run sends no telemetry to \"{config.telemetryCollector}\".");
            }
            else
            {
                sender = TelemetrySender.Create(config.telemetryCollector, handler);
            }
        }
        return log == null && sender == null ? null : new Telemetry(log, sender);
    }

    /// <summary>Events queued and not yet written.</summary>
    public int Pending
    {
        get
        {
            lock (queueLock)
            {
                return incoming.Count + draining.Count;
            }
        }
    }

    public void SendDesignEvent(string eventId, float value) =>
        Enqueue(TelemetryEvent.DESIGN, eventId, value);

    public void SendResourceEvent(string flow, string currency, float amount, string itemType, string itemId) =>
        Enqueue(TelemetryEvent.RESOURCE, string.Concat([flow, ":", currency, ":", itemType, ":", itemId]), amount);

    public void SendProgressionEvent(string status, string levelId) =>
        Enqueue(TelemetryEvent.PROGRESSION, string.Concat(status, ":", levelId), 0d);

    public void SendErrorEvent(string severity, string message) =>
        Enqueue(TelemetryEvent.ERROR, string.Concat(severity, ":", message), 0d);

    /// <summary>Later events carry the new value; the earlier ones keep theirs.</summary>
    public void SetCustomDimension(int index, string value)
    {
        if (index is < 1 or > 3)
        {
            return;
        }
        var next = (string?[])dimensions.Clone();
        next[index - 1] = value;
        dimensions = next;
    }

    /// <summary>Writes everything queued, on the calling thread (for an orderly quit).</summary>
    public void Flush()
    {
        lock (writeLock)
        {
            Drain();
        }
        sender?.Wake();
    }

    /// <summary>Logs what went wrong on the writer thread. Call on the main thread.</summary>
    public void ReportProblems()
    {
        while (problems.TryDequeue(out var problem))
        {
            Log.Error(problem);
        }
    }

    /// <summary>Stops the writer after it has written the queue, then closes the file and the sender.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        closing = true;
        wake.Set();
        writer.Join(closeWait);
        Flush();
        lock (writeLock)
        {
            log?.Dispose();
        }
        sender?.Dispose();
        sender?.TakeProblems(problems);
    }

    void Enqueue(string kind, string id, double value)
    {
        var item = new TelemetryEvent(clock(), kind, id, value, dimensions);
        lock (queueLock)
        {
            incoming.Add(item);
        }
    }

    void WriteLoop()
    {
        while (!closing)
        {
            wake.Wait(WRITE_INTERVAL_MS);
            lock (writeLock)
            {
                Drain();
            }
            sender?.TakeProblems(problems);
        }
    }

    /// <summary>Writes the queue to the file and hands the lines to the sender. Holds the write lock.</summary>
    void Drain()
    {
        var wrote = false;
        lock (queueLock)
        {
            (incoming, draining) = (draining, incoming);
        }
        foreach (var item in draining)
        {
            var line = item.ToJsonLine();
            sender?.Add(line);
            if (log != null)
            {
                wrote |= TryAppend(line);
            }
        }
        lock (queueLock)
        {
            draining.Clear();
        }
        if (wrote)
        {
            TryFlushLog();
        }
    }

    bool TryAppend(string line)
    {
        try
        {
            log!.Append(line);
            logFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One message per run of failures: a full disk would otherwise fill the log too.
            if (!logFailing)
            {
                problems.Enqueue($"Telemetry could not be written to \"{log!.CurrentPath}\" ({e.Message}); events are dropped until it can.");
            }
            logFailing = true;
            log!.Dispose();
            return false;
        }
    }

    void TryFlushLog()
    {
        try
        {
            log!.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Enqueue($"Telemetry could not be written to \"{log!.CurrentPath}\" ({e.Message}).");
            log!.Dispose();
        }
    }
}
