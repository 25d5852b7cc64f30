/*
 * Drives the message box and the ad bar through the scene that MenuFixture builds, and reads the
 * result from the UI stack or from whether the bar's object is active. The box tests raise Init
 * first, so a level is waiting, then show a message and either tap the screen or dismiss the box.
 * The ad bar tests turn on the static App.CurrentConfig, so Dispose puts a default one back before
 * the base tears the scene down.
 */
using CrowdCruiser.Core;
using CrowdCruiser.Screens;
using CrowdCruiser.Services;
using Engine;
using InitEvent = CrowdCruiser.Events.Core.Init;

namespace Game.Tests.Screens.Menus;

/// <summary>The notice box, reached by name as the ad manager and the store pages reach it, and the banner's space keeper.</summary>
public sealed class MessageBoxAndAdBarTests : MenuFixture
{
    public override void Dispose()
    {
        App.CurrentConfig = new AppConfig();
        base.Dispose();
    }

    MessageBox Box => Element<MessageBox>();

    [Fact]
    public void AMessageShownByNameFillsTheBoxAndRefusesTheFirstTap()
    {
        InitScene();

        Ui.Invoke(OS.SHOW_MESSAGE_METHOD, OS.MYKET_NOT_INSTALLED);
        Run(FRAME);
        Assert.True(Shown<MessageBox>());
        Assert.Equal(OS.MYKET_NOT_INSTALLED, Box.Message);
        // Starts counts the Start events, so 0 after this tap means that it did not get through to
        // the waiting level.
        Tap(288f, 160f);

        Assert.Equal(0, Starts);
    }

    [Theory]
    [InlineData("ok")]
    [InlineData("background")]
    [InlineData("back")]
    public void TheBoxHides(string how)
    {
        InitScene();
        Ui.ShowMessage("Please try again later");

        switch (how)
        {
            case "ok":
                Press<MessageBox>(MessageBox.BOX + "/" + MessageBox.OK_BUTTON);
                break;
            case "background":
                Press<MessageBox>(DialogLayout.BACKGROUND);
                break;
            default:
                Assert.True(Ui.HandleBackButtonPress());
                break;
        }

        Assert.DoesNotContain(Box, Ui.Stack);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void TheAdBarStaysOnlyWhileABannerCanShow(bool ads, bool bannerAds, bool kept)
    {
        // Set before the bar is created, so that its first frame already sees these two switches.
        App.CurrentConfig = new AppConfig { ads = ads, bannerAds = bannerAds };

        var bar = new GameObject("AdBar").AddComponent<AdBar>();
        Run(FRAME);

        Assert.Equal(kept, bar.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheAdBarSwitchesOffAtASceneSetUpOnceAdsAreOffAndStaysOff()
    {
        var bar = new GameObject("AdBar").AddComponent<AdBar>();
        Run(FRAME);
        Assert.True(bar.GameObject.ActiveSelf);

        App.CurrentConfig = new AppConfig { bannerAds = false };
        Events.Call<InitEvent>();
        Assert.False(bar.GameObject.ActiveSelf);
        // The bar stayed up under this default config at the top of the test, so the second Init
        // shows that a switch-off is not undone.
        App.CurrentConfig = new AppConfig();
        Events.Call<InitEvent>();

        Assert.False(bar.GameObject.ActiveSelf);
    }
}
