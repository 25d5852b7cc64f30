using CrowdCruiser.Core;
using CrowdCruiser.Launcher;
using CrowdCruiser.Monetization;
using Engine;

namespace Game.Tests.Scenarios;

/// <summary>The game booted with the simulated ad network: chosen by the launcher, its banner strip up once the ad manager runs.</summary>
public sealed class SimulatedAdsLaunchTests : IDisposable
{
    public SimulatedAdsLaunchTests()
    {
        World.Reset();
        // The log is shared by the whole test run: only this test's boot is judged.
        Log.ClearHistory();
    }

    public void Dispose()
    {
        AdProviderInterfaceBase.instance = null;
        World.Reset();
        // The launcher turns development on in a Debug build; later tests expect a shipped run.
        Application.IsDevelopmentBuild = false;
    }

    [Theory]
    [InlineData(new[] { "--headless", "--frames", "3" }, typeof(AdProviderInterface))]
    [InlineData(new[] { "--headless", "--frames", "3", "--ads", "simulated" }, typeof(SimulatedAdProvider))]
    public void TheLauncherPutsTheProviderOfTheCommandLineInTheStartupScene(string[] args, Type expected)
    {
        Assert.Equal(0, GameLauncher.RunHeadless(LaunchOptions.Parse(args, out _)!));

        Assert.IsType(expected, AdProviderInterfaceBase.instance);
    }

    [Fact]
    public void TheBannerStripComesUpAfterTheBootWithoutAProblemLogged()
    {
        using var host = new HeadlessHost();
        GameScenes.Register(AdProviderKind.SIMULATED);
        Assert.True(host.Boot(GameScenes.STARTUP_SCENE));
        Assert.True(host.RunUntil(() => AdManager.instance?.bannerAdVisible == true, host.FramesFor(10f)));

        var provider = Assert.IsType<SimulatedAdProvider>(AdProviderInterfaceBase.instance);
        Assert.True(provider.Banner.ActiveInHierarchy);
        Assert.False(provider.Card.IsShowing);
        Assert.DoesNotContain(Log.History, LogProblems.IsUnexpected);
    }
}
