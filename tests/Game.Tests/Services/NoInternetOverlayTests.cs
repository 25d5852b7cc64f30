/*
 * Runs the connectivity overlay against a local HTTPS site and checks when the player is held
 * back. StartOverlay sets the config, the site's answers and the probe list before it builds the
 * overlay, then steps the world once. From there RunUntil waits for real network answers, while
 * RunSeconds advances game time for the fade. Tests steer the probes through upCode and raise
 * Init, the moment at which an offline overlay appears. The config, the probe list and the overlay
 * reference are static, so Dispose restores or clears them.
 */
using System.Diagnostics;
using CrowdCruiser.Core;
using CrowdCruiser.Events.Core;
using CrowdCruiser.Services;
using Engine;
using Game.Tests.Monetization.Nimbra;
using Microsoft.AspNetCore.Http;

namespace Game.Tests.Services;

/// <summary>The connectivity overlay with the connection required and its probes pointed at a loopback HTTPS site.</summary>
public sealed class NoInternetOverlayTests : BusFixture
{
    static readonly TimeSpan hangGuard = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Field initializers run before the test body, and xUnit builds a new instance for each test,
    /// so these hold the values from before the test changed them.
    /// </summary>
    readonly AppConfig previousApp = App.CurrentConfig;
    readonly List<string> previousSites = NoInternetOverlay.WEBSITES;
    /// <summary>
    /// Written by the test and read by the site's request handler, which may run on another thread,
    /// hence volatile.
    /// </summary>
    volatile int upCode = 200;

    public override void Dispose()
    {
        App.CurrentConfig = previousApp;
        NoInternetOverlay.WEBSITES = previousSites;
        Connectivity.Overlay = null;
        base.Dispose();
    }

    static void Require(bool required) => App.CurrentConfig = new AppConfig { targetStore = App.Store.GOOGLE_PLAY, requireInternetConnection = required };

    async Task<(LoopbackSite site, NoInternetOverlay overlay)> StartOverlay(bool required, TimeSpan? probeTimeout = null, params string[] paths)
    {
        Require(required);
        var site = await LoopbackSite.StartAsync();
        site.Answer = async context =>
        {
            // The path "up" answers with the current upCode, "stall" holds the request until the
            // client gives up, and any other path, such as "down", gets 503.
            switch (context.Request.Path.Value)
            {
                case "/up":
                    context.Response.StatusCode = upCode;
                    break;
                case "/stall":
                    await Task.Delay(Timeout.Infinite, context.RequestAborted);
                    break;
                default:
                    context.Response.StatusCode = 503;
                    break;
            }
        };
        NoInternetOverlay.WEBSITES = paths.Select(p => p.StartsWith("https", StringComparison.Ordinal) ? p : site.Root + p).ToList();
        var overlay = NoInternetOverlayLayout.Build(site.TrustingHandler());
        overlay.ProbeTimeout = probeTimeout ?? TimeSpan.FromSeconds(10);
        World.Step(1f / 60f);
        return (site, overlay);
    }

    /// <summary>
    /// Sleeps between steps because network answers need real time, which stepping the world alone
    /// does not give. The guard turns a probe that never settles into a failed test instead of a
    /// hang.
    /// </summary>
    static void RunUntil(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < hangGuard, "The probes did not settle.");
            World.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Steps without sleeping: 0.3 s of game time is about 18 steps run back to back.
    /// </summary>
    static void RunSeconds(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            World.Step(1f / 60f);
        }
    }

    static CanvasGroup Elements(NoInternetOverlay overlay) => overlay.Transform.Find(NoInternetOverlay.OVERLAY_PATH)!.GameObject.GetComponent<CanvasGroup>()!;

    [Fact]
    public async Task OneSiteDownAndTheOthersUpCountsAsOnline()
    {
        var (site, overlay) = await StartOverlay(true, null, "down", "https://127.0.0.1:1/", "up");
        await using var _ = site;

        RunUntil(() => overlay.passes == 1);
        // Of the three probes only "up" succeeds, and one success is enough to count as online.
        Assert.Equal(1, overlay.successCount);

        Assert.True(overlay.IsConnected);
        Events.Call<Init>();
        RunSeconds(0.5f);
        Assert.Equal(0f, Elements(overlay).Alpha);
        Assert.True(Connectivity.CanStartGame());
    }

    [Fact]
    public async Task TheOverlayBlocksTheFirstTapWhileOfflineAndLiftsWhenAProbeSucceeds()
    {
        // Set before the overlay starts, so its first probe already fails. The 300 ms limit ends
        // the stalled probe, which would otherwise hold up the pass for the default 10 s.
        upCode = 503;
        var (site, overlay) = await StartOverlay(true, TimeSpan.FromMilliseconds(300), "up", "stall");
        await using var _ = site;
        RunUntil(() => !overlay.IsConnected);

        Events.Call<Init>();
        RunSeconds(0.3f);
        Assert.Equal(1f, Elements(overlay).Alpha);
        Assert.True(Elements(overlay).BlocksRaycasts);
        Assert.False(Connectivity.CanStartGame());

        upCode = 200;
        // No new Init is raised here: the overlay must lift by itself once a probe succeeds.
        RunUntil(() => overlay.IsConnected);
        RunSeconds(0.3f);
        Assert.Equal(0f, Elements(overlay).Alpha);
        Assert.True(Connectivity.CanStartGame());
    }

    [Fact]
    public async Task GoingOfflineInALevelShowsNothingUntilTheNextInit()
    {
        var (site, overlay) = await StartOverlay(true, null, "up");
        await using var _ = site;
        RunUntil(() => overlay.passes == 1);
        Events.Call<Init>();

        // The two lines work together: the flag takes the overlay offline at once, and the 503
        // keeps a later probe from setting it online again.
        upCode = 503;
        overlay.connected = false;
        RunSeconds(0.5f);
        Assert.Equal(0f, Elements(overlay).Alpha);
        Assert.True(Connectivity.CanStartGame());

        Events.Call<Init>();
        RunSeconds(0.3f);
        Assert.Equal(1f, Elements(overlay).Alpha);
    }

    [Fact]
    public async Task WithoutTheRequirementNothingIsProbedAndTheGameAlwaysStarts()
    {
        upCode = 503;
        var (site, overlay) = await StartOverlay(false, null, "up");
        await using var _ = site;
        // Forced offline, so an Init that ignored the missing requirement would show the overlay.
        overlay.connected = false;

        Events.Call<Init>();
        RunSeconds(0.5f);

        Assert.Empty(site.Requests);
        Assert.Equal(0f, Elements(overlay).Alpha);
        Assert.True(Connectivity.CanStartGame());
    }
}
