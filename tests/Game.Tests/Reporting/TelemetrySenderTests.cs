/*
 * Runs the telemetry sender, alone or behind Telemetry, against a local HTTPS server and checks
 * what arrives, what stays pending and what is logged. Each test starts its own collector, scripts
 * its answers by post index, and waits for signals from it rather than sleeping. The sender works
 * in the background, so tests wait for a post or a closed connection before they dispose it and
 * read its counters and problems. Intervals, timeouts and the close grace are set so that just the
 * mechanism under test can act.
 */
using System.Collections.Concurrent;
using CrowdCruiser.Analytics;
using CrowdCruiser.Core;
using Engine;

namespace Game.Tests.Reporting;

/// <summary>The telemetry sender against a real HTTPS collector on the loopback address.</summary>
public sealed class TelemetrySenderTests : DataFolderFixture
{
    /// <summary>Long enough that only a full batch, a wake or the close sends.</summary>
    static readonly TimeSpan never = Timeout.InfiniteTimeSpan;

    /// <summary>
    /// Short, so that a failed batch goes out again soon without another wake from the test.
    /// </summary>
    static readonly TimeSpan retry = TimeSpan.FromMilliseconds(20);

    /// <summary>Generous, for the posts and closes a test waits for: they end long before it on any machine.</summary>
    static readonly TimeSpan patient = TimeSpan.FromSeconds(10);

    /// <summary>What the test waits at most for the close of a stalled sender, far past its bound.</summary>
    static readonly TimeSpan hangGuard = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The build flag is static and some tests change it, so its value is taken before each test
    /// and put back in Dispose.
    /// </summary>
    readonly bool wasDevelopment = Application.IsDevelopmentBuild;

    public override void Dispose()
    {
        Application.IsDevelopmentBuild = wasDevelopment;
        base.Dispose();
    }

    /// <summary>
    /// With two dollar signs, double braces mark the inserted value and single ones are plain text,
    /// so Lines(0, 2) gives {"n":0} and {"n":1}. The running number exposes a lost, doubled or
    /// reordered line.
    /// </summary>
    static string[] Lines(int from, int count) => Enumerable.Range(from, count).Select(i => $$"""{"n":{{i}}}""").ToArray();

    static List<string> Problems(TelemetrySender sender)
    {
        var problems = new ConcurrentQueue<string>();
        sender.TakeProblems(problems);
        return problems.ToList();
    }

    [Fact]
    public async Task BatchesArriveWholeAndInOrder()
    {
        await using var collector = await LoopbackCollector.StartAsync();
        // Keeps the first post unanswered until all 250 lines have been added. Otherwise the
        // sender could empty its queue between two adds and leave the last 50 waiting, as they do
        // not fill a batch and the interval never elapses.
        var firstHeld = new TaskCompletionSource();
        collector.Answer = async (index, _) =>
        {
            if (index == 0)
            {
                await firstHeld.Task;
            }
            return 200;
        };
        using var sender = new TelemetrySender(collector.Address, collector.TrustingHandler(), never, batchSize: 100, closeGrace: patient);
        foreach (var line in Lines(0, 250))
        {
            sender.Add(line);
        }
        await collector.WaitForPosts(1);
        firstHeld.SetResult();
        // The third post is expected before the sender is closed: once it is at work it must go on
        // to the short rest of the queue, giving 100, 100 and 50 lines.
        var posts = await collector.WaitForPosts(3);

        Assert.All(posts, post => Assert.Equal(("POST", TelemetrySender.CONTENT_TYPE + "; charset=utf-8"), (post.Method, post.ContentType)));
        // Post.Lines drops whatever follows the last newline, so this check makes sure that no
        // unfinished line is hidden that way.
        Assert.All(posts, post => Assert.EndsWith("\n", post.Body, StringComparison.Ordinal));
        Assert.Equal([Lines(0, 100), Lines(100, 100), Lines(200, 50)], posts.Select(post => post.Lines));
        // Closed here so that the checks below see the final state. The using declaration closes
        // it a second time at the end of the test, so Dispose must bear being called twice.
        sender.Dispose();
        Assert.Equal(0, sender.PendingCount);
        Assert.Empty(Problems(sender));
    }

    /// <summary>
    /// The first post either gets a 500 or hangs until the client gives up, and later ones get a
    /// 200. The hanging row uses a timeout of 200 ms, which the message gives as 0.2 s.
    /// </summary>
    [Theory]
    [InlineData(false, "answered 500 Internal Server Error; its events wait for the next batch.")]
    [InlineData(true, "did not answer within 0.2 s; its events wait for the next batch.")]
    public async Task AFailedBatchIsSentAgainFirst(bool stall, string problem)
    {
        await using var collector = await LoopbackCollector.StartAsync();
        collector.Answer = async (index, aborted) =>
        {
            if (index > 0)
            {
                return 200;
            }
            if (stall)
            {
                await Task.Delay(Timeout.Infinite, aborted);
            }
            return 500;
        };
        // Only the stalled post should time out: a first handshake on a busy machine may be slow.
        var timeout = stall ? TimeSpan.FromMilliseconds(200) : patient;
        using var sender = new TelemetrySender(collector.Address, collector.TrustingHandler(), retry,
            requestTimeout: timeout, closeGrace: patient);
        foreach (var line in Lines(0, 3))
        {
            sender.Add(line);
        }
        sender.Wake();
        var posts = await collector.WaitForPosts(2);
        sender.Dispose();

        Assert.Equal(Lines(0, 3), posts[0].Lines);
        // The same body must arrive twice: a failed batch keeps its lines and their order, and
        // goes out again unchanged. The pending count reaches 0 once the second post has been
        // accepted, and the failure is told once.
        Assert.Equal(posts[0].Body, posts[1].Body);
        Assert.Equal(0, sender.PendingCount);
        Assert.Equal([$"The telemetry collector \"{collector.Address}\" {problem}"], Problems(sender));
    }

    [Fact]
    public async Task AStalledCollectorHoldsUpNeitherAFrameNorTheQuitBeyondItsBound()
    {
        await using var collector = await LoopbackCollector.StartAsync();
        collector.Answer = async (_, aborted) =>
        {
            await Task.Delay(Timeout.Infinite, aborted);
            return 200;
        };
        var folder = Path.Combine(DataFolder, TelemetryLog.FOLDER_NAME);
        // The request timeout of ten minutes cannot end the hanging post within the test, so the
        // close grace of 100 ms is what has to bound the quit.
        var sender = new TelemetrySender(collector.Address, collector.TrustingHandler(), never,
            requestTimeout: TimeSpan.FromMinutes(10), closeGrace: TimeSpan.FromMilliseconds(100));
        var telemetry = new Telemetry(new TelemetryLog(folder), sender);
        telemetry.SendDesignEvent("Before", 1f);
        telemetry.Flush();
        await collector.WaitForPosts(1);

        // The post hangs; the frame's reports and writes go on.
        telemetry.SendDesignEvent("During", 1f);
        telemetry.Flush();
        // Both events are in the log file while the first post still hangs, so writing the log
        // must not wait for the collector.
        Assert.Equal(2, File.ReadAllLines(TelemetryLog.FilePath(folder, 0)).Length);

        // Throws when the quit waits on the stalled collector.
        await Task.Run(telemetry.Dispose).WaitAsync(hangGuard);
        // The event in the hanging post was never confirmed and still counts as pending, together
        // with the one that was never posted.
        Assert.Equal(2, sender.PendingCount);
        Assert.Single(collector.Posts);
    }

    /// <summary>
    /// The placeholder takes the host and port of the running collector, so a sender that accepted
    /// a wrong scheme would meet a live server. The last two rows have no scheme at all.
    /// </summary>
    [Theory]
    [InlineData("http://{0}/events")]
    [InlineData("ftp://{0}/events")]
    [InlineData("//{0}/events")]
    [InlineData("collector")]
    public async Task OnlyAnHttpsCollectorIsUsed(string address)
    {
        await using var collector = await LoopbackCollector.StartAsync();
        // A development run also gets no telemetry, so the flag is cleared to leave the address as
        // the reason for the null. With the log switched off too, nothing remains to create.
        Application.IsDevelopmentBuild = false;
        var wrong = string.Format(address, collector.Address.Authority);
        var config = new AppConfig { telemetryLog = false, telemetryCollector = wrong };
        using var handler = collector.TrustingHandler();

        Assert.Null(Telemetry.Create(config, handler));
        Assert.True(Logged(LogLevel.Error, $"The telemetry collector \"{wrong}\" is not an https address; no telemetry is sent."));
        // The constructor has to refuse a plain http address by itself, for callers that do not
        // come through Telemetry.Create.
        Assert.Throws<ArgumentException>(() => new TelemetrySender(new Uri(collector.Address.ToString().Replace("https:", "http:")), handler, never));
        Assert.Empty(collector.Posts);
    }

    /// <summary>
    /// One row relies on the checks of the platform, which do not know the self-signed certificate.
    /// The other trusts a different certificate made for the same names, so a matching host name
    /// must not be enough.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ACollectorWhoseCertificateIsNotTrustedIsRefused(bool systemChecks)
    {
        await using var collector = await LoopbackCollector.StartAsync();
        using var other = LoopbackCollector.MakeCertificate();
        var sender = systemChecks
            ? TelemetrySender.Create(collector.Address.ToString())!
            : TelemetrySender.Create(collector.Address.ToString(), LoopbackCollector.Trusting(other))!;
        var telemetry = new Telemetry(null, sender);
        telemetry.SendDesignEvent("Refused", 1f);
        telemetry.Flush();
        // A refused handshake produces no post to wait for, so the closed connection is the signal
        // that the attempt is over. Closing the sender earlier could end the test before the
        // certificate was checked.
        await collector.WaitForClosedConnection();
        telemetry.Dispose();
        // The sender collects its problems, and this call brings them to the log, so it has to
        // come before the log is read. The reason inside the brackets is left unchecked, and the
        // refused event must remain pending.
        telemetry.ReportProblems();

        Assert.Empty(collector.Posts);
        Assert.Equal(1, sender.PendingCount);
        var error = Assert.Single(Log.History, entry => entry.Level == LogLevel.Error);
        Assert.StartsWith($"The telemetry collector \"{collector.Address}\" failed the certificate check (", error.Message, StringComparison.Ordinal);
        Assert.EndsWith("); its events wait for the next batch.", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both rows use the same collector, config and handler and differ in the build flag alone. The
    /// row that does send proves that the setup works, so the null in the development row can be
    /// put down to the flag.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ADevelopmentRunSendsNothing(bool development)
    {
        await using var collector = await LoopbackCollector.StartAsync();
        Application.IsDevelopmentBuild = development;
        var config = new AppConfig { telemetryLog = false, telemetryCollector = collector.Address.ToString() };
        using var handler = collector.TrustingHandler();
        var telemetry = Telemetry.Create(config, handler);
        if (development)
        {
            Assert.Null(telemetry);
            Assert.True(Logged(LogLevel.Info, $"A development run sends no telemetry to \"{collector.Address}\"."));
            Assert.Empty(collector.Posts);
            return;
        }
        // The same record outside a development run does reach the collector.
        telemetry!.SendDesignEvent("Social:Share", 1f);
        telemetry.Flush();
        var post = Assert.Single(await collector.WaitForPosts(1));
        telemetry.Dispose();
        Assert.Contains("\"id\":\"Social:Share\"", Assert.Single(post.Lines), StringComparison.Ordinal);
    }
}
