/*
 * Drives SocialManager and ScreenshotManager, placed on one object, through requests that last
 * several frames. The constructor installs a capture backend that writes picture files; started
 * programs and interface calls are recorded by the fixture, so the tests read what would have
 * reached the clipboard, the browser and the screen. A test makes a request, advances time with
 * Frame or Frames, and then checks those records along with InProgress, the flag that blocks a new
 * request. The last tests check the invitation text alone and need no waiting.
 */
using CrowdCruiser.Analytics;
using CrowdCruiser.Core;
using CrowdCruiser.Services;
using Engine;
using Game.Tests.Monetization;

namespace Game.Tests.Services;

/// <summary>Sharing and the Instagram profile: the one-request guard, the focus sign, the invitation text and the desktop's share.</summary>
public sealed class SocialManagerTests : DeviceFixture
{
    readonly SocialManager social;
    readonly ScreenshotManager screenshots;

    public SocialManagerTests()
    {
        var managers = new GameObject("Social");
        social = managers.AddComponent<SocialManager>();
        screenshots = managers.AddComponent<ScreenshotManager>();
        ScreenCapture.Backend = new FileWritingCapture();
        // The first frame lets both components start before a test makes a request.
        Frame();
    }

    /// <summary>
    /// Filters the recorded process starts on each read, so a test sees the calls made up to that
    /// moment.
    /// </summary>
    ProcessCall[] Clipboard => Starter.Calls.Where(c => c.Program == "xclip").ToArray();

    ProcessCall[] Opener => Starter.Calls.Where(c => c.Program == UrlOpener.OPENER).ToArray();

    [Fact]
    public void A_plain_share_saves_a_capture_copies_the_invitation_and_shows_a_notice()
    {
        social.ShareSimple();
        // A share waits for the picture file before it copies and notifies, so it needs more than
        // one frame.
        Frames(0.3f);

        var picture = Path.Combine(DataFolder, SocialManager.SHARE_PICTURE_PATH);
        Assert.True(File.Exists(picture));
        var copy = Assert.Single(Clipboard);
        Assert.Equal(SocialManager.GetShareText(), copy.Input);
        Assert.Equal(["-selection", "clipboard"], copy.Arguments);
        Assert.Equal([$"ShowMessage Picture saved: {picture}\nThe invitation to Crowd Cruiser is on the clipboard."], Ui.Calls);
        Assert.False(social.InProgress);
    }

    [Fact]
    public void A_second_share_while_the_first_waits_does_nothing_and_reports_nothing()
    {
        // Reports are recorded to show that refused requests are not counted as shares.
        var reports = new RecordingSink();
        Analytics.Sink = reports;
        try
        {
            social.ShareSimple();
            Frame();
            Assert.True(social.InProgress);

            // Sharing a picture, sharing a screenshot and opening the profile are refused by the
            // same guard, so all three are tried while the first share waits.
            social.ShareSimple();
            social.ShareScreenshot();
            social.OpenInstagram();
            // Longer than the one second the profile waits for a lost focus, so a profile request
            // let through by mistake would show up in Opener.
            Frames(1.5f);

            Assert.Single(Clipboard);
            Assert.Empty(Opener);
            Assert.False(Directory.Exists(ScreenshotManager.Folder));
            Assert.Equal(["Social:Share"], reports.Events);
        }
        finally
        {
            // The sink is static; clearing it even after a failed assertion keeps later tests from
            // reporting into this list.
            Analytics.Sink = null;
        }
    }

    [Fact]
    public void A_screenshot_share_shares_the_numbered_screenshot()
    {
        social.ShareScreenshot();
        Frames(0.5f);

        Assert.Single(Clipboard);
        // Numbering starts at 1 in the test's own data folder, and the notice must name the same
        // file.
        Assert.EndsWith(Path.Combine("Screenshots", "Screenshot-1.png"), screenshots.GetLastScreenshotPath(), StringComparison.Ordinal);
        Assert.StartsWith("ShowMessage Picture saved: " + screenshots.GetLastScreenshotPath(), Assert.Single(Ui.Calls), StringComparison.Ordinal);
        Assert.False(social.InProgress);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_share_whose_picture_is_never_written_ends_after_three_seconds_so_the_next_one_runs(bool screenshot)
    {
        // With no backend the picture file never appears, so the wait can end only by its time
        // limit.
        ScreenCapture.Backend = null;
        Action share = screenshot ? social.ShareScreenshot : social.ShareSimple;

        share();
        // Just past the three-second limit. Both the share and the capture must then be released,
        // with one error logged and nothing copied.
        Frames(3.2f);

        Assert.False(social.InProgress);
        Assert.False(screenshots.IsCapturing());
        Assert.Empty(Clipboard);
        Assert.Contains("was not written within 3 s", Assert.Single(Logged(LogLevel.Error)), StringComparison.Ordinal);

        // A second share with a working backend proves that the failure left no flag set.
        ScreenCapture.Backend = new FileWritingCapture();
        share();
        Frames(0.5f);
        Assert.Single(Clipboard);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_profile_opens_in_the_browser_unless_the_game_lost_focus_within_a_second(bool leaveGame, int browserCalls)
    {
        var called = 0;
        social.OpenInstagram(() => called++);
        // The focus is lost at 0.5 s, inside the one-second window. At 1.1 s the request must
        // still be in progress, and by 1.9 s it must have ended and called back once, in both
        // cases.
        Frames(0.5f);
        if (leaveGame)
        {
            World.SendApplicationFocus(false);
        }
        Frames(0.6f);
        var inProgress = social.InProgress;
        Frames(0.8f);

        Assert.Equal(leaveGame, social.GameLostFocus);
        Assert.Equal(browserCalls, Opener.Length);
        // Passes on an empty list too, so the case that starts no browser relies on the count
        // above.
        Assert.All(Opener, call => Assert.Equal(["https://www.instagram.com/zelmar_games/"], call.Arguments));
        Assert.True(inProgress);
        Assert.Equal((1, false), (called, social.InProgress));
    }

    [Theory]
    [InlineData(App.Store.GOOGLE_PLAY, "", "https://play.google.com/store/apps/details?id=com.zelmar.crowdcruiser")]
    [InlineData(App.Store.APP_STORE, "", "https://apps.apple.com/app/id1234")]
    [InlineData(App.Store.CAFE_BAZAAR, "", "https://cafebazaar.ir/app/com.zelmar.crowdcruiser/?ref=share")]
    [InlineData(App.Store.MYKET, "", "https://myket.ir/app/com.zelmar.crowdcruiser/")]
    [InlineData(App.Store.UNDEFINED, "https://example.org/crowd-cruiser", "https://example.org/crowd-cruiser")]
    public void The_invitation_links_the_page_of_the_target_store(App.Store store, string storePage, string link)
    {
        // The app id matters for the App Store row and the store page for the UNDEFINED row; the
        // other links do not depend on either.
        App.CurrentConfig = new AppConfig { targetStore = store, iOSAppId = "1234", storePageLink = storePage };

        Assert.Equal($"Have you ever played Crowd Cruiser?\nDownload it for free from here:\n{link}\n\n#CrowdCruiser", SocialManager.GetShareText());
    }

    [Fact]
    public void Without_a_store_page_the_invitation_leaves_the_link_out_and_its_hashtag_has_no_blanks()
    {
        // Two spaces and a tab test that blanks are stripped from the hashtag alone; the question,
        // title and subject keep the name as it is. The download line goes together with the
        // missing link.
        Application.ProductName = "Big  Crowd\tCruiser";

        Assert.Equal("Have you ever played Big  Crowd\tCruiser?\n\n#BigCrowdCruiser", SocialManager.GetShareText());
        Assert.Equal(("Share Big  Crowd\tCruiser", "Big  Crowd\tCruiser"), (SocialManager.GetShareTitle(), SocialManager.GetShareSubject()));
    }
}
