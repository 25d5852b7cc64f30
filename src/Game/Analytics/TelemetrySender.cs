using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Authentication;
using System.Text;
using Engine;

namespace CrowdCruiser.Analytics;

/// <summary>
/// Posts the telemetry lines to a collector over HTTPS, in batches of JSON lines, from a task of
/// its own: a slow or stalled collector holds up neither a frame nor the file. A batch the
/// collector refuses (or that times out) stays first in line for the next attempt. The lines
/// waiting are capped; beyond the cap new ones are dropped (they are still in the file). The
/// collector's certificate is checked by the handler: the system's checks unless one is given.
/// </summary>
public sealed class TelemetrySender : IDisposable
{
    public const int DEFAULT_BATCH_SIZE = 100;
    public const int MAX_PENDING = 10_000;
    public const string CONTENT_TYPE = "application/x-ndjson";

    public static readonly TimeSpan DefaultInterval = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(10);

    /// <summary>How long closing waits for a last batch to go out, by default.</summary>
    public static readonly TimeSpan DefaultCloseGrace = TimeSpan.FromSeconds(1);

    readonly HttpClient client;
    readonly Uri collector;
    readonly TimeSpan interval;
    readonly TimeSpan requestTimeout;
    readonly TimeSpan closeGrace;
    readonly int batchSize;
    readonly List<string> pending = new();
    readonly ConcurrentQueue<string> problems = new();
    readonly SemaphoreSlim wake = new(0, 1);
    readonly CancellationTokenSource stop = new();
    readonly Task loop;
    volatile bool closing;
    bool failing;
    bool full;

    /// <summary>
    /// Starts sending to <paramref name="collector"/>, an https address, through
    /// <paramref name="handler"/>, which the sender disposes. A batch goes out every
    /// <paramref name="interval"/>, or as soon as a full one waits.
    /// </summary>
    public TelemetrySender(Uri collector, HttpMessageHandler handler, TimeSpan interval, int batchSize = DEFAULT_BATCH_SIZE,
        TimeSpan? requestTimeout = null, TimeSpan? closeGrace = null)
    {
        if (!IsHttps(collector))
        {
            throw new ArgumentException($"The telemetry collector \"{collector}\" is not an https address.", nameof(collector));
        }
        this.collector = collector;
        this.interval = interval;
        this.batchSize = Math.Max(1, batchSize);
        this.requestTimeout = requestTimeout ?? DefaultRequestTimeout;
        this.closeGrace = closeGrace ?? DefaultCloseGrace;
        client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        loop = Task.Run(Loop);
    }

    /// <summary>
    /// A sender for the collector's address, which must be an absolute https link; none (with an
    /// error) otherwise. Without a handler the system's certificate checks apply.
    /// </summary>
    public static TelemetrySender? Create(string address, HttpMessageHandler? handler = null)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !IsHttps(uri))
        {
            Log.Error($"The telemetry collector \"{address}\" is not an https address; no telemetry is sent.");
            return null;
        }
        return new TelemetrySender(uri, handler ?? new SocketsHttpHandler(), DefaultInterval);
    }

    /// <summary>Lines waiting to be accepted by the collector.</summary>
    public int PendingCount
    {
        get
        {
            lock (pending)
            {
                return pending.Count;
            }
        }
    }

    public void Add(string line)
    {
        int count;
        lock (pending)
        {
            if (pending.Count >= MAX_PENDING)
            {
                if (!full)
                {
                    problems.Enqueue($"The telemetry collector \"{collector}\" is behind by {MAX_PENDING} events; newer ones are not sent.");
                }
                full = true;
                return;
            }
            full = false;
            pending.Add(line);
            count = pending.Count;
        }
        if (count >= batchSize)
        {
            Wake();
        }
    }

    /// <summary>Sends what is waiting now rather than at the next interval.</summary>
    public void Wake()
    {
        try
        {
            wake.Release();
        }
        catch (SemaphoreFullException)
        {
            // Already woken.
        }
    }

    /// <summary>Moves the problems met so far into <paramref name="target"/>.</summary>
    public void TakeProblems(ConcurrentQueue<string> target)
    {
        while (problems.TryDequeue(out var problem))
        {
            target.Enqueue(problem);
        }
    }

    /// <summary>Gives a last batch a moment to go out, then stops.</summary>
    public void Dispose()
    {
        if (closing)
        {
            return;
        }
        closing = true;
        Wake();
        if (!loop.Wait(closeGrace))
        {
            stop.Cancel();
            loop.Wait(closeGrace);
        }
        client.Dispose();
    }

    static bool IsHttps(Uri uri) => uri.IsAbsoluteUri && uri.Scheme == Uri.UriSchemeHttps;

    async Task Loop()
    {
        while (!closing)
        {
            try
            {
                await wake.WaitAsync(interval, stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            await SendPending().ConfigureAwait(false);
        }
    }

    /// <summary>Sends batch after batch until the queue is empty or the collector refuses one.</summary>
    async Task SendPending()
    {
        while (true)
        {
            string[] batch;
            lock (pending)
            {
                if (pending.Count == 0)
                {
                    return;
                }
                batch = pending.GetRange(0, Math.Min(batchSize, pending.Count)).ToArray();
            }
            if (!await Post(batch).ConfigureAwait(false))
            {
                return;
            }
            lock (pending)
            {
                // Only this loop takes lines away, and Add only appends: the batch is still first.
                pending.RemoveRange(0, batch.Length);
            }
        }
    }

    async Task<bool> Post(string[] batch)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        timeout.CancelAfter(requestTimeout);
        try
        {
            using var content = new StringContent(string.Join('\n', batch) + "\n", Encoding.UTF8, CONTENT_TYPE);
            using var response = await client.PostAsync(collector, content, timeout.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                failing = false;
                return true;
            }
            Fail($"answered {(int)response.StatusCode} {response.ReasonPhrase}");
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
        catch (OperationCanceledException)
        {
            Fail($"did not answer within {requestTimeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s");
        }
        catch (HttpRequestException e) when (FindCertificateProblem(e) is { } problem)
        {
            Fail($"failed the certificate check ({problem.Message})");
        }
        catch (HttpRequestException e)
        {
            Fail($"could not be reached ({e.Message})");
        }
        return false;
    }

    static AuthenticationException? FindCertificateProblem(Exception e)
    {
        for (var inner = e.InnerException; inner != null; inner = inner.InnerException)
        {
            if (inner is AuthenticationException authentication)
            {
                return authentication;
            }
        }
        return null;
    }

    /// <summary>One message per run of failures, so a collector that is down does not fill the log.</summary>
    void Fail(string what)
    {
        if (!failing)
        {
            problems.Enqueue($"The telemetry collector \"{collector}\" {what}; its events wait for the next batch.");
        }
        failing = true;
    }
}
