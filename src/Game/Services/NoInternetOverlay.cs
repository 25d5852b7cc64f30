using System.Collections;
using CrowdCruiser.Core;
using CrowdCruiser.Events.Core;
using Engine;

namespace CrowdCruiser.Services;

/// <summary>
/// For builds that need the Internet to play: probes a few well-known sites in the background
/// and, when a level is set up while every probe of the last pass failed, covers the screen and
/// keeps the game from starting until a probe gets through again. Builds that do not need a
/// connection probe nothing and never show it.
/// </summary>
public sealed class NoInternetOverlay : Component, IConnectivityOverlay
{
    public const float DISCONNECTED_RETRY_INTERVAL = 1f;
    public const float CONNECTED_MONITOR_INTERVAL = 20f;
    public const float FADE_DURATION = 0.25f;
    public const string OVERLAY_PATH = "NoInternetCanvas/Elements";

    /// <summary>A probe that has not finished by then counts as failed.</summary>
    public static readonly TimeSpan DefaultProbeTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The probed sites: the home pages of three widely used search engines.</summary>
    public static List<string> WEBSITES = ["https://www.google.com/", "https://www.bing.com/", "https://duckduckgo.com/"];

    public static NoInternetOverlay? instance;

    internal bool connected = true;
    internal int resultCount;
    internal int successCount;
    internal int failCount;

    /// <summary>Probe passes that reached a verdict.</summary>
    internal int passes;

    readonly List<Task<bool>> runningProbes = new();
    readonly List<bool> counted = new();
    CancellationTokenSource? pass;
    CanvasGroup? overlay;
    Routine? waitRoutine;
    HttpClient? client;

    /// <summary>The probes' handler: the system's certificate checks unless a test gives its own.</summary>
    public HttpMessageHandler? Handler { get; set; }

    public TimeSpan ProbeTimeout { get; set; } = DefaultProbeTimeout;

    public bool IsConnected => connected;

    public bool CanStartGame() => !(App.RequireInternetConnection() && !connected && overlay is { BlocksRaycasts: true });

    protected override void Start()
    {
        Singleton.SetInstance(this, ref instance);
        Connectivity.Overlay = this;
        connected = true;
        overlay = Transform.Find(OVERLAY_PATH)?.GameObject.GetComponent<CanvasGroup>();
        if (overlay != null)
        {
            overlay.Alpha = 0f;
            overlay.BlocksRaycasts = false;
        }
        if (!App.RequireInternetConnection())
        {
            return;
        }
        client = new HttpClient(Handler ?? new SocketsHttpHandler()) { Timeout = ProbeTimeout };
        EventManager.instance?.AddListener<Init>(this, OnInit);
        StartRoutine(MonitorConnectivity());
    }

    protected override void OnDestroy()
    {
        StopProbes();
        client?.Dispose();
        if (ReferenceEquals(Connectivity.Overlay, this))
        {
            Connectivity.Overlay = null;
        }
    }

    /// <summary>Starts a pass: one probe per site, all at once.</summary>
    public void CheckConnectivity()
    {
        resultCount = 0;
        successCount = 0;
        failCount = 0;
        StopProbes();
        pass = new CancellationTokenSource();
        foreach (var site in WEBSITES)
        {
            runningProbes.Add(Probe(client!, site, pass.Token));
            counted.Add(false);
        }
    }

    static async Task<bool> Probe(HttpClient client, string site, CancellationToken token)
    {
        try
        {
            using var response = await client.GetAsync(site, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or UriFormatException)
        {
            return false;
        }
    }

    /// <summary>Counts the probes that finished since the last look, on the main thread.</summary>
    void CountFinished()
    {
        for (var i = 0; i < runningProbes.Count; i++)
        {
            if (counted[i] || !runningProbes[i].IsCompleted)
            {
                continue;
            }
            counted[i] = true;
            resultCount++;
            if (runningProbes[i].IsCompletedSuccessfully && runningProbes[i].Result)
            {
                successCount++;
            }
            else
            {
                failCount++;
            }
        }
    }

    void StopProbes()
    {
        pass?.Cancel();
        pass?.Dispose();
        pass = null;
        runningProbes.Clear();
        counted.Clear();
    }

    IEnumerator MonitorConnectivity()
    {
        while (true)
        {
            try
            {
                CheckConnectivity();
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                Log.Warning($"The connection probes could not start ({e.Message}); the device counts as online.", this);
                resultCount = successCount = WEBSITES.Count;
            }
            CountFinished();
            while (successCount == 0 && resultCount < WEBSITES.Count)
            {
                yield return null;
                CountFinished();
            }
            connected = successCount > 0;
            passes++;
            StopProbes();
            yield return new WaitRealSeconds(connected ? CONNECTED_MONITOR_INTERVAL : DISCONNECTED_RETRY_INTERVAL);
        }
    }

    void OnInit()
    {
        if (connected || overlay == null)
        {
            return;
        }
        Fade(overlay, 1f, blocking: true);
        StopRoutine(waitRoutine);
        waitRoutine = StartRoutine(WaitForConnection(overlay));
    }

    IEnumerator WaitForConnection(CanvasGroup group)
    {
        while (!connected)
        {
            yield return null;
        }
        Fade(group, 0f, blocking: false);
    }

    static void Fade(CanvasGroup group, float alpha, bool blocking)
    {
        Tweens.Kill(group);
        group.BlocksRaycasts = blocking;
        group.TweenAlpha(alpha, FADE_DURATION).SetEase(Ease.Linear).SetUpdate(true);
    }
}
