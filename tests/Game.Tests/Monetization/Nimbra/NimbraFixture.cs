/*
 * Sets up the cross-promotion manager with its own streaming folder, an analytics recorder and a
 * scripted site. A test usually fills ConfigAnswer and Videos, calls Serve on a LoopbackSite,
 * builds a NimbraConfig with Config and passes it to Start. Start creates the manager and steps
 * frames until its requests are over, after which the test reads Saved, Errors or the files on
 * disk. ShipVideo and WriteSave prepare files that have to exist before Start.
 */
using System.Diagnostics;
using CrowdCruiser.Core;
using CrowdCruiser.Monetization;
using CrowdCruiser.Persistence;
using Engine;
using Game.Tests.Reporting;
using Microsoft.AspNetCore.Http;
using Facade = CrowdCruiser.Analytics.Analytics;

namespace Game.Tests.Monetization.Nimbra;

/// <summary>
/// The cross-promotion manager against a loopback HTTPS site that serves "/configs" and videos
/// under "/v/", with shipped videos in a streaming folder of the test's own.
/// </summary>
public abstract class NimbraFixture : BusFixture
{
    /// <summary>What a test waits at most for the requests it runs, far past any of them.</summary>
    static readonly TimeSpan hangGuard = TimeSpan.FromSeconds(20);

    public static readonly byte[] WebmBytes = [0x1A, 0x45, 0xDF, 0xA3, 0x9F, 0x42, 0x86, 0x81, 0x01, 0x42];

    /// <summary>
    /// Field initialisers run before the constructor bodies, the base fixture's included, so these
    /// two hold the values from before any set-up.
    /// </summary>
    readonly string previousStreaming = Application.StreamingAssetsPath;
    readonly AppConfig previousApp = App.CurrentConfig;

    protected NimbraFixture()
    {
        Facade.Sink = Reports;
        Application.StreamingAssetsPath = Path.Combine(DataFolder, "streaming");
        // ShipVideo writes straight into this folder and does not create it.
        Directory.CreateDirectory(Path.Combine(Application.StreamingAssetsPath, NimbraAdManager.FOLDER));
    }

    protected AnalyticsRecorder Reports { get; } = new();

    /// <summary>
    /// Null until Start assigns it, so Settle and Saved may not be called earlier.
    /// </summary>
    protected NimbraAdManager Manager { get; set; } = null!;

    /// <summary>The config body and headers the site answers with, and the videos by file name.</summary>
    protected Func<HttpContext, Task> ConfigAnswer { get; set; } = context => Json(context, "{}");

    /// <summary>
    /// Keys are bare file names such as "a.webm", without "/v/"; a name that is missing here is
    /// answered with 404.
    /// </summary>
    protected Dictionary<string, Func<HttpContext, Task>> Videos { get; } = new();

    public override void Dispose()
    {
        Facade.Sink = null;
        Application.StreamingAssetsPath = previousStreaming;
        App.CurrentConfig = previousApp;
        base.Dispose();
    }

    /// <summary>
    /// Built anew from the recorder on each read, so a list taken earlier does not grow.
    /// </summary>
    protected List<string> Errors => Reports.Reports.Where(r => r.StartsWith("error ", StringComparison.Ordinal)).ToList();

    protected static Task Json(HttpContext context, string body, int code = 200, string? eTag = null)
    {
        context.Response.StatusCode = code;
        if (eTag != null)
        {
            context.Response.Headers.ETag = eTag;
        }
        return context.Response.WriteAsync(body);
    }

    protected static Task Bytes(HttpContext context, byte[] body, int code = 200)
    {
        context.Response.StatusCode = code;
        return context.Response.Body.WriteAsync(body).AsTask();
    }

    /// <summary>
    /// The game id fills both "gId" and "strSuff". Values go in unescaped, which lets a test send
    /// odd names, but a quote or backslash must already be escaped for JSON.
    /// </summary>
    protected static string Ad(string adId, string gameId, int prob = 1, string name = "Game") =>
        $$"""{"adId":"{{adId}}","gId":"{{gameId}}","strSuff":"{{gameId}}","gName":"{{name}}","prob":{{prob}}}""";

    /// <summary>
    /// ConfigAnswer and Videos are looked up on each request, so a test can change them after this
    /// call, for example between two refreshes.
    /// </summary>
    protected void Serve(LoopbackSite site) => site.Answer = context =>
    {
        var path = context.Request.Path.Value ?? "";
        if (path == "/configs")
        {
            return ConfigAnswer(context);
        }
        // The range drops the three characters of "/v/", so "/v/a.webm" looks up "a.webm".
        if (path.StartsWith("/v/", StringComparison.Ordinal) && Videos.TryGetValue(path[3..], out var video))
        {
            return video(context);
        }
        context.Response.StatusCode = 404;
        return Task.CompletedTask;
    };

    protected static NimbraAdManager.NimbraAdData Default(string adId, string gameId, int prob = 1) =>
        new() { adId = adId, gameId = gameId, gameStoreSuffix = gameId, gameName = gameId, probability = prob };

    /// <summary>
    /// A null site gives empty addresses, for tests that run without a server. Otherwise both are
    /// built on Root, which already ends in a slash.
    /// </summary>
    protected NimbraConfig Config(LoopbackSite? site, params NimbraAdManager.NimbraAdData[] defaults) => new()
    {
        configEndpoint = site == null ? "" : site.Root + "configs",
        defaultDownloadPath = site == null ? "" : site.Root + "v/",
        defaultAdData = defaults,
    };

    /// <summary>Starts the manager and runs frames until its configuration request and downloads are over.</summary>
    protected NimbraAdManager Start(NimbraConfig config, HttpMessageHandler? handler = null, TimeSpan? configTimeout = null, TimeSpan? videoTimeout = null)
    {
        // The config and the web client are assigned between AddComponent and the first frame,
        // because that frame sets the manager's requests going.
        Manager = new GameObject("Nimbra").AddComponent<NimbraAdManager>();
        Manager.config = config;
        // The plain handler rejects the loopback site's self-signed certificate, so a test that
        // wants an answer passes the site's TrustingHandler.
        Manager.Web = new NimbraWeb(handler ?? new SocketsHttpHandler())
        {
            ConfigTimeout = configTimeout ?? TimeSpan.FromSeconds(10),
            VideoTimeout = videoTimeout ?? TimeSpan.FromSeconds(10),
        };
        Frame(0, 0, false);
        Settle();
        return Manager;
    }

    /// <summary>
    /// A routine that is null or no longer running counts as finished. Downloads have a flag of
    /// their own and must be over as well.
    /// </summary>
    protected void Settle() => RunUntil(() => Manager.refreshRoutine is not { IsRunning: true } && !Manager.isDownloadHandlerActive);

    protected static void RunUntil(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            // The guard measures real time, not stepped time, so a request that hangs ends the
            // test with an exception.
            if (watch.Elapsed > hangGuard)
            {
                throw new TimeoutException("The cross-promotion requests did not settle.");
            }
            World.Step(1f / 60f);
            // Requests complete on other threads in real time, while each step adds a sixtieth of
            // a second of game time. The pause gives them a chance to finish between frames.
            Thread.Sleep(1);
        }
    }

    protected string PersistentVideo(string adId) => Path.Combine(DataFolder, NimbraAdManager.FOLDER, adId);

    /// <summary>
    /// One line per ad, for example "a.webm com.x p1 c0 s2" for probability 1, not clicked and
    /// shown twice.
    /// </summary>
    protected string[] Saved() => Manager.Ads.Select(a => $"{a.adId} {a.gameId} p{a.probability} c{(a.clicked ? 1 : 0)} s{a.showCount}").ToArray();

    protected void ShipVideo(string adId) =>
        File.WriteAllBytes(Path.Combine(Application.StreamingAssetsPath, NimbraAdManager.FOLDER, adId), WebmBytes);

    /// <summary>A save file as an earlier run left it.</summary>
    protected static void WriteSave(string downloadPath, string eTag, bool received, params (string adId, string gameId, bool clicked, int shows)[] ads)
    {
        // The save holds bare values without names, so the order and types of these writes must
        // match what the manager reads; change both together.
        var save = new GameSave(GameSave.Type.WRITE, NimbraAdManager.SAVE_FILE_VERSION);
        save.WriteString("");
        save.WriteString(downloadPath);
        save.WriteString(eTag);
        save.WriteBool(received);
        save.WriteInt(ads.Length);
        foreach (var (adId, gameId, clicked, shows) in ads)
        {
            save.WriteString(adId);
            save.WriteInt(1);
            // The same id is written three times because an ad's id, store suffix and name are
            // separate values.
            save.WriteString(gameId);
            save.WriteString(gameId);
            save.WriteString(gameId);
            save.WriteBool(clicked);
            save.WriteInt(shows);
        }
        // Clicked games are stored a second time as a list of their ids after the ads. With two
        // ads of which one is clicked, that is a count of 1 and one id.
        var tapped = ads.Where(a => a.clicked).ToArray();
        save.WriteInt(tapped.Length);
        foreach (var ad in tapped)
        {
            save.WriteString(ad.gameId);
        }
        save.Save(NimbraAdManager.SAVE_FILE_NAME);
        // Flush writes out a save that is still pending, so that the manager finds it on disk when
        // Start runs.
        GameSaveManager.instance?.Flush();
    }
}
