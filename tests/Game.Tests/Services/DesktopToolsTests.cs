/*
 * Checks how links, clipboard text and store pages become calls to desktop programs. The fixture's
 * Starter records each call and answers with the outcome set for that program, so most tests start
 * no real process and compare program, arguments, input and log lines. UrlOpener, DesktopClipboard
 * and OS are driven directly, with App.CurrentConfig choosing the store. The last test goes to the
 * real clipboard, and ClipboardToolFactAttribute skips it where the tool or a display is missing.
 */
using System.Diagnostics;
using CrowdCruiser.Core;
using CrowdCruiser.Services;
using Engine;

namespace Game.Tests.Services;

/// <summary>The desktop's URL opener and clipboard: the argument lists, the link rule, missing tools and the store pages.</summary>
public sealed class DesktopToolsTests : DeviceFixture
{
    [Theory]
    [InlineData("http://play.google.com/store/apps/details?id=x", "scheme is \"http\"")]
    [InlineData("file:///etc/passwd", "scheme is \"file\"")]
    [InlineData("javascript:alert(1)", "scheme is \"javascript\"")]
    [InlineData("https://evil.example/x", "host \"evil.example\" is not one of the configured hosts")]
    [InlineData("https://play.google.com.evil.example/", "host \"play.google.com.evil.example\"")]
    [InlineData("https://play.google.com@evil.example/", "names a user or a port")]
    [InlineData("https://play.google.com:8443/", "names a user or a port")]
    [InlineData("--help", "not an absolute link")]
    [InlineData("", "not an absolute link")]
    public void The_opener_refuses_anything_but_https_to_a_configured_host_with_a_log_line(string link, string reason)
    {
        Assert.False(UrlOpener.Open(link));

        Assert.Empty(Starter.Calls);
        var error = Assert.Single(Logged(LogLevel.Error));
        Assert.StartsWith($"Link \"{link}\" is not opened: ", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void An_allowed_link_is_the_openers_one_argument_and_hosts_match_in_any_case()
    {
        // The space in the link shows that it travels as one argument, neither split nor
        // rewritten, and the capitals stay although the host matches without regard to case.
        Assert.True(UrlOpener.Open("https://Play.Google.com/store/apps/details?id=a b"));

        var call = Assert.Single(Starter.Calls);
        // The opener is not waited for and gets no input, in contrast to the clipboard tools.
        Assert.Equal(("xdg-open", false, null), (call.Program, call.WaitForExit, call.Input));
        Assert.Equal(["https://Play.Google.com/store/apps/details?id=a b"], call.Arguments);
    }

    [Fact]
    public void A_missing_opener_is_one_warning_however_often_a_page_is_asked_for()
    {
        Starter.Outcomes["xdg-open"] = ProcessOutcome.NotInstalled;

        Assert.False(UrlOpener.Open("https://www.instagram.com/a/"));
        Assert.False(UrlOpener.Open("https://www.instagram.com/b/"));

        // The program is tried again for the second link; only the warning is held back.
        Assert.Equal(2, Starter.Calls.Count);
        var warning = Assert.Single(Logged(LogLevel.Warning));
        Assert.Contains("\"xdg-open\" is not installed (scripts/install-deps.sh installs xdg-utils)", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void The_clipboard_takes_the_text_on_xclips_input_else_xsels_and_warns_once_when_neither_is_there()
    {
        // Outcomes build up through the test: first xclip works, then it is missing and xsel takes
        // over, then both are missing. Each copy starts again with xclip, which gives one, two,
        // two and two calls, seven in all.
        Assert.True(DesktopClipboard.Copy("one"));
        Starter.Outcomes["xclip"] = ProcessOutcome.NotInstalled;
        Assert.True(DesktopClipboard.Copy("two"));
        Starter.Outcomes["xsel"] = ProcessOutcome.NotInstalled;
        Assert.False(DesktopClipboard.Copy("three"));
        Assert.False(DesktopClipboard.Copy("four"));

        Assert.Equal(
            ["xclip -selection clipboard <one", "xclip -selection clipboard <two", "xsel --clipboard --input <two", "xclip -selection clipboard <three", "xsel --clipboard --input <three", "xclip -selection clipboard <four", "xsel --clipboard --input <four"],
            Starter.Calls.Select(c => $"{c.Program} {string.Join(" ", c.Arguments)} <{c.Input}"));
        // Waiting is what lets Copy learn whether the tool failed.
        Assert.All(Starter.Calls, c => Assert.True(c.WaitForExit));
        Assert.Contains("No clipboard tool is installed", Assert.Single(Logged(LogLevel.Warning)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_clipboard_tool_that_fails_is_a_warning_and_nothing_is_copied()
    {
        // Failing differs from not being installed: xsel is not tried, so there is a single call.
        Starter.Outcomes["xclip"] = ProcessOutcome.Failed;

        Assert.False(DesktopClipboard.Copy("text"));

        Assert.Single(Starter.Calls);
        Assert.Equal("The clipboard tool \"xclip\" failed: the text is not copied.", Assert.Single(Logged(LogLevel.Warning)));
    }

    [Theory]
    [InlineData(App.Store.GOOGLE_PLAY, "https://play.google.com/store/apps/details?id=com.other.game")]
    [InlineData(App.Store.CAFE_BAZAAR, "https://cafebazaar.ir/app/com.other.game/")]
    [InlineData(App.Store.MYKET, "https://myket.ir/app/com.other.game/")]
    [InlineData(App.Store.UNDEFINED, null)]
    public void A_store_page_opens_the_web_page_of_the_target_store(App.Store store, string? page)
    {
        App.CurrentConfig = new AppConfig { targetStore = store };

        OS.OpenStorePage("com.other.game");

        // The opener takes one argument, so the flattened list is just the page, or empty when no
        // store is set and nothing is started.
        Assert.Equal(page == null ? [] : [page], Starter.Calls.SelectMany(c => c.Arguments));
        Assert.False(OS.IsGameInstalled("com.other.game"));
    }

    [Theory]
    [InlineData(App.Store.CAFE_BAZAAR, "ShowMessage Bazaar is not installed on your device")]
    [InlineData(App.Store.MYKET, "ShowMessage Myket is not installed on your device")]
    [InlineData(App.Store.GOOGLE_PLAY, null)]
    public void A_rating_page_that_cannot_open_names_the_missing_store_app(App.Store store, string? message)
    {
        App.CurrentConfig = new AppConfig { targetStore = store };
        Starter.Outcomes["xdg-open"] = ProcessOutcome.NotInstalled;

        OS.OpenRatePage();

        // The page is tried once for each store, and the message follows from that failure; Google
        // Play fails without one.
        Assert.Single(Starter.Calls);
        Assert.Equal(message == null ? [] : [message], Ui.Calls);
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("https://play.google.com/store/apps/details?id=com.zelmar.crowdcruiser", 1)]
    public void A_build_without_a_store_rates_on_the_configured_page_only(string storePage, int opened)
    {
        App.CurrentConfig = new AppConfig { storePageLink = storePage };

        OS.OpenRatePage();

        Assert.Equal(opened, Starter.Calls.Count);
        // The case that opens nothing must stay silent too, unlike a link that UrlOpener refuses,
        // which leaves an error.
        Assert.Empty(Logged(LogLevel.Error));
    }

    [ClipboardToolFact]
    public void The_real_clipboard_tool_holds_the_text_afterwards()
    {
        // Drops the fixture's recording Starter, so that the copy reaches the real tool and can be
        // read back.
        DesktopTools.Reset();
        // The blank line and the # show that the text passes through the tool's input unchanged.
        const string TEXT = "Have you ever played Crowd Cruiser?\n\n#CrowdCruiser";

        Assert.True(DesktopClipboard.Copy(TEXT));

        Assert.Equal(TEXT, ClipboardToolFactAttribute.Read());
    }
}

/// <summary>Runs only where xclip and a display are there (under xvfb-run); skipped with the reason otherwise.</summary>
public sealed class ClipboardToolFactAttribute : FactAttribute
{
    public ClipboardToolFactAttribute()
    {
        // The display is checked first because xclip cannot work without one even when installed.
        // Leaving Skip unset lets the test run.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no display (run under xvfb-run)";
        }
        else if (!OnPath("xclip"))
        {
            Skip = "xclip is not installed (scripts/install-deps.sh installs it)";
        }
    }

    /// <summary>What the clipboard holds, read back through xclip.</summary>
    public static string Read()
    {
        // Output can be redirected only when the shell is not used to start the process.
        var info = new ProcessStartInfo("xclip") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in new[] { "-selection", "clipboard", "-o" })
        {
            info.ArgumentList.Add(argument);
        }
        using var process = Process.Start(info)!;
        // Reading to the end comes before waiting; the other way round, a tool that filled the
        // pipe would never exit.
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return text;
    }

    /// <summary>
    /// Looks for the file in each PATH folder without starting anything; an unset PATH is treated
    /// as empty, so the split does not throw.
    /// </summary>
    static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(folder => File.Exists(Path.Combine(folder, program)));
}
