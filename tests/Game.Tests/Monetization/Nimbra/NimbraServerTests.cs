/*
 * Drives NimbraAdManager from the configuration request to the stored video files, with a loopback
 * HTTPS site playing the server. A typical test scripts `ConfigAnswer` and `Videos`, may seed an
 * earlier save with `WriteSave`, then calls `Start` and compares `Saved()`, `Errors`, the site's
 * request log and the files under `DataFolder`. Everything scripted has to be in place before
 * `Start`, because the asserts follow it directly. Tests that need another web handler or another
 * stopping point build the manager by hand and use `RunUntil`. A few tests need no site and check
 * the answer parser, the save reader or the configuration record alone.
 */
using CrowdCruiser.Monetization;
using CrowdCruiser.Persistence;
using Engine;

namespace Game.Tests.Monetization.Nimbra;

/// <summary>The configuration request and the video downloads against a loopback HTTPS site that is not trusted to behave.</summary>
public sealed class NimbraServerTests : NimbraFixture
{
    [Fact]
    public void AFreshOfflineInstallShowsTheShippedVideosAndAsksNothing()
    {
        ShipVideo("ship-a.webm");
        Start(Config(null, Default("ship-a.webm", "com.zelmar.a"), Default("missing.webm", "com.zelmar.b")));

        Assert.True(File.Exists(PersistentVideo("ship-a.webm")));
        // An ad whose file is missing stays in the list, in its configured place, and is only
        // marked as having no file.
        Assert.Equal([true, false], Manager.Ads.Select(a => a.adFileExisted));
        // The seed does not matter here: `missing.webm` has no file, which leaves one ad to choose
        // from.
        Assert.Equal("ship-a.webm", Manager.GetNextAdForShow(seed: 1)?.adId);
        Assert.False(Manager.isDownloadHandlerActive);
        Assert.Empty(Errors);
    }

    [Fact]
    public async Task A200ReplacesTheListKeepsHistoryByGameAndDownloadsTheHeaviestFirst()
    {
        await using var site = await LoopbackSite.StartAsync();
        Serve(site);
        // The save knows games a and b under other video names, shown 4 and 2 times. History is
        // matched by game id, so `a.webm` must take over the 4 and `b.webm` the 2, while `c.webm`
        // starts at 0.
        WriteSave(site.Root + "v/", "", false, ("old-a.webm", "com.zelmar.a", false, 4), ("old-b.webm", "com.zelmar.b", false, 2));
        // The ads come in the order b, c, a with weights 2, 5, 1, so the order of the answer and
        // the order by weight differ and the asserts below can tell them apart.
        ConfigAnswer = context => Json(context, $$"""{"dl":"{{site.Root}}v/","ads":[{{Ad("b.webm", "com.zelmar.b", 2)}},{{Ad("c.webm", "com.zelmar.c", 5)}},{{Ad("a.webm", "com.zelmar.a", 1)}}]}""", eTag: "\"v7\"");
        foreach (var name in new[] { "a.webm", "b.webm", "c.webm" })
        {
            Videos[name] = context => Bytes(context, WebmBytes);
        }

        Start(Config(site), site.TrustingHandler());

        // Each entry reads as video, game, `p` for the weight, `c` for tapped (0 or 1) and `s` for
        // the show count. The saved list keeps the order of the answer.
        Assert.Equal(["b.webm com.zelmar.b p2 c0 s2", "c.webm com.zelmar.c p5 c0 s0", "a.webm com.zelmar.a p1 c0 s4"], Saved());
        Assert.Equal("\"v7\"", Manager.eTag);
        // The first logged request is the configuration, so it is skipped. The videos follow by
        // falling weight: c (5), b (2), a (1).
        Assert.Equal(["/v/c.webm", "/v/b.webm", "/v/a.webm"], site.Requests.Skip(1));
        Assert.StartsWith("/configs?app=com.zelmar.crowdcruiser&ver=", site.Requests[0], StringComparison.Ordinal);
        Assert.EndsWith("&plt=Undefined", site.Requests[0], StringComparison.Ordinal);
        Assert.All(Manager.Ads, ad => Assert.True(ad.adFileExisted));
        Assert.Empty(Directory.GetFiles(Path.Combine(DataFolder, NimbraAdManager.FOLDER), "*.part"));
        Assert.Empty(Errors);
    }

    [Fact]
    public async Task A304KeepsTheListSendsTheTagAndLetsDownloadsProceed()
    {
        await using var site = await LoopbackSite.StartAsync();
        Serve(site);
        // The saved list names `a.webm`, but the test puts no such file in the folder, so there is
        // still something to download after the 304.
        WriteSave(site.Root + "v/", "\"v7\"", true, ("a.webm", "com.zelmar.a", false, 1));
        ConfigAnswer = context => Json(context, "", code: 304);
        Videos["a.webm"] = context => Bytes(context, WebmBytes);

        Start(Config(site), site.TrustingHandler());

        Assert.Equal(["a.webm com.zelmar.a p1 c0 s1"], Saved());
        // The site logs a sent entity tag in brackets after the address, so this entry shows that
        // the saved tag went out with its quotes.
        Assert.Contains(site.Requests, r => r.StartsWith("/configs?", StringComparison.Ordinal) && r.EndsWith(" [\"v7\"]", StringComparison.Ordinal));
        Assert.Contains("/v/a.webm", site.Requests);
        Assert.True(File.Exists(PersistentVideo("a.webm")));
        Assert.Empty(Errors);
    }

    [Fact]
    public async Task A500IsReportedOnceWithItsBodyCappedAndNotAskedAgain()
    {
        await using var site = await LoopbackSite.StartAsync();
        Serve(site);
        // The body is far longer than the 600 characters allowed for the whole report below, so
        // the test fails if it is copied in uncut.
        ConfigAnswer = context => Json(context, new string('x', 10_000), code: 500);

        Start(Config(site, Default("ship-a.webm", "com.zelmar.a")), site.TrustingHandler());

        var error = Assert.Single(Errors);
        Assert.StartsWith("error error RefreshData\n500 \n xxx", error, StringComparison.Ordinal);
        Assert.True(error.Length < 600);
        // One request in total: a 500 is a final answer for this run, unlike the timeout in the
        // next test, which is asked again.
        Assert.Single(site.Requests);
        Assert.Equal(["ship-a.webm com.zelmar.a p1 c0 s0"], Saved());
    }

    [Fact]
    public async Task AStalledConfigurationTimesOutAndIsAskedAgainWithoutAReport()
    {
        await using var site = await LoopbackSite.StartAsync();
        Serve(site);
        var asked = 0;
        // The first request hangs until the client gives up. `RequestAborted` then cancels the
        // delay, which throws, so only the second request reaches the 304.
        ConfigAnswer = async context =>
        {
            if (Interlocked.Increment(ref asked) == 1)
            {
                await Task.Delay(Timeout.Infinite, context.RequestAborted);
            }
            await Json(context, "", code: 304);
        };

        // The short timeout makes the first request fail after 300 ms, which keeps the test quick.
        Start(Config(site), site.TrustingHandler(), configTimeout: TimeSpan.FromMilliseconds(300));

        // One request that timed out and one that was answered. The empty error list shows that a
        // timeout followed by a retry is not reported.
        Assert.Equal(2, site.Requests.Count);
        Assert.Empty(Errors);
    }

    [Fact]
    public async Task HugeBodiesAreCutOffReportedAndLeaveNoFile()
    {
        await using var site = await LoopbackSite.StartAsync();
        Serve(site);
        var huge = new byte[100 * 1024 * 1024];
        // The video signature at the front gets the body past the check for WebM or MP4, so size
        // is the only reason left to refuse it.
        WebmBytes.CopyTo(huge, 0);
        WriteSave(site.Root + "v/", "", true, ("big.webm", "com.zelmar.big", false, 0));
        ConfigAnswer = context => Bytes(context, huge);
        Videos["big.webm"] = context => Bytes(context, huge);

        Start(Config(site), site.TrustingHandler());

        // The order matters: the configuration fails first, the saved list and its download
        // address stay in use, and the video from that list then fails as well.
        Assert.Equal(2, Errors.Count);
        Assert.Contains("the body is larger than 64 KB", Errors[0], StringComparison.Ordinal);
        // The report carries status 200 because the server did answer normally; it is the length
        // of the body that ends the download.
        Assert.StartsWith("error error DownloadAds\n200", Errors[1], StringComparison.Ordinal);
        Assert.Contains("larger than", Errors[1], StringComparison.Ordinal);
        Assert.Equal(["big.webm com.zelmar.big p1 c0 s0"], Saved());
        // The pattern-free listing also catches a partly written file left behind by the cut-off
        // download.
        Assert.Empty(Directory.GetFiles(Path.Combine(DataFolder, NimbraAdManager.FOLDER)));
        Assert.Single(site.Requests, r => r == "/v/big.webm");
    }

    /// <summary>
    /// The ids cover a climb out of the folder, an absolute path, an `@`, a space and an extension
    /// that is not a video's. An ad id becomes part of both a request address and a file path, so
    /// only plain names may pass.
    /// </summary>
    [Theory]
    [InlineData("../x.webm")]
    [InlineData("/etc/passwd")]
    [InlineData("@other-host/x.webm")]
    [InlineData("a b.webm")]
    [InlineData("clip.exe")]
    public async Task AnAdIdThatIsNotAPlainVideoNameIsDroppedWithAReport(string adId)
    {
        await using var site = await LoopbackSite.StartAsync();
        Serve(site);
        // The bad ad comes first and a good one second, to show that one dropped entry does not
        // cost the others. There is no "dl" here, so `ok.webm` is fetched from the address the
        // manager already has.
        ConfigAnswer = context => Json(context, $$"""{"ads":[{{Ad(adId.Replace("\"", ""), "com.zelmar.x")}},{{Ad("ok.webm", "com.zelmar.ok")}}]}""");
        Videos["ok.webm"] = context => Bytes(context, WebmBytes);

        Start(Config(site), site.TrustingHandler());

        Assert.Equal(["ok.webm com.zelmar.ok p1 c0 s0"], Saved());
        Assert.Contains("ad 0 dropped: \"adId\" is not a video file name", Assert.Single(Errors), StringComparison.Ordinal);
        Assert.Equal(["ok.webm"], Directory.GetFiles(Path.Combine(DataFolder, NimbraAdManager.FOLDER)).Select(Path.GetFileName));
        // This is where `../x.webm` would land if it were joined to the video folder.
        Assert.False(File.Exists(Path.Combine(DataFolder, "x.webm")));
    }

    [Fact]
    public async Task AMalformedEntityTagIsReportedAndNeverSentBack()
    {
        await using var site = await LoopbackSite.StartAsync();
        Serve(site);
        // HTTP requires quotes around an entity tag. The empty object is itself an acceptable
        // answer, so the single report can only be about the tag.
        ConfigAnswer = context => Json(context, "{}", eTag: "v7-without-quotes");

        Start(Config(site), site.TrustingHandler());

        // The tag is stored as empty, which leaves nothing of the malformed value for a later
        // request to send.
        Assert.Equal("", Manager.eTag);
        Assert.Contains("malformed ETag", Assert.Single(Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases go from the whole answer down to single fields. For "prob", a fraction, a negative
    /// number, a number beyond the int range and a word all end in the same report.
    /// </summary>
    [Theory]
    [InlineData("not json", "the answer is not valid JSON")]
    [InlineData("[1,2]", "the answer is not a JSON object")]
    [InlineData("""{"ads":{"a":1}}""", "\"ads\" is not an array; the list is kept")]
    [InlineData("""{"ads":[7]}""", "ad 0 dropped: not an object")]
    [InlineData("""{"ads":[{"adId":"n.webm","gId":"com.z.n","prob":1.5}]}""", "ad 0 dropped: \"prob\" is not a whole number")]
    [InlineData("""{"ads":[{"adId":"n.webm","gId":"com.z.n","prob":-1}]}""", "ad 0 dropped: \"prob\" is not a whole number")]
    [InlineData("""{"ads":[{"adId":"n.webm","gId":"com.z.n","prob":1e12}]}""", "ad 0 dropped: \"prob\" is not a whole number")]
    [InlineData("""{"ads":[{"adId":"n.webm","gId":"com.z.n","prob":"many"}]}""", "ad 0 dropped: \"prob\" is not a whole number")]
    [InlineData("""{"ads":[{"adId":"n.webm","gId":"../etc"}]}""", "ad 0 dropped: \"gId\" is not an application id")]
    [InlineData("""{"dl":"http://plain.example/v/"}""", "\"dl\" is not an https address")]
    public async Task EachBadShapeIsReportedAndKeepsTheOldList(string body, string problem)
    {
        await using var site = await LoopbackSite.StartAsync();
        Serve(site);
        ShipVideo("ship-a.webm");
        ConfigAnswer = context => Json(context, body);

        Start(Config(site, Default("ship-a.webm", "com.zelmar.a")), site.TrustingHandler());

        Assert.Contains(problem, Assert.Single(Errors), StringComparison.Ordinal);
        // An "ads" array replaces the list even when its entries are dropped, so `[{...}]` and
        // `[7]` leave an empty list. The other bodies never yield a usable array, and the default
        // ad stays: `[1,2]` contains neither `[{` nor `[7]`, so it expects `ship-a.webm`.
        var kept = body.Contains("[{", StringComparison.Ordinal) || body.Contains("[7]", StringComparison.Ordinal) ? Array.Empty<string>() : ["ship-a.webm com.zelmar.a p1 c0 s0"];
        Assert.Equal(kept, Saved());
    }

    [Fact]
    public void AProbabilityMayComeAsANumericText()
    {
        // `Ad` writes a weight of 1 as a number, and the replacement turns it into the text "12".
        // The callback fails the test if the parser reports any problem.
        var answer = NimbraAnswer.Parse($$"""{"ads":[{{Ad("n.webm", "com.z.n").Replace("\"prob\":1", "\"prob\":\"12\"")}}]}""", _ => Assert.Fail("no problem expected"));
        Assert.Equal(12, Assert.Single(answer!.Ads!).probability);
    }

    [Fact]
    public async Task AServerWhoseCertificateNobodyTrustsIsRefused()
    {
        await using var site = await LoopbackSite.StartAsync();
        Serve(site);
        ConfigAnswer = context => Json(context, """{"ads":[]}""");
        ShipVideo("ship-a.webm");
        Manager = new GameObject("Nimbra").AddComponent<NimbraAdManager>();
        Manager.config = Config(site, Default("ship-a.webm", "com.zelmar.a"));
        // A plain handler applies the normal certificate checks, unlike `TrustingHandler`, which
        // the other tests use to accept the site. It is set before `RunUntil`, so the first
        // request already goes through it.
        Manager.Web = new NimbraWeb(new SocketsHttpHandler());

        RunUntil(() => Log.History.Any(e => e.Message.StartsWith("The cross-promotion server could not be reached", StringComparison.Ordinal)));

        Assert.Contains(Log.History, e => e.Message.Contains("the certificate check failed", StringComparison.Ordinal));
        // The TLS handshake fails before any HTTP request is sent, so the site has nothing to log.
        Assert.Empty(site.Requests);
        Assert.Equal(["ship-a.webm com.zelmar.a p1 c0 s0"], Saved());
    }

    [Theory]
    [InlineData("<html>hello</html>", "the body is not a WebM or MP4 video")]
    [InlineData("", "the video is empty")]
    public async Task AVideoThatIsNotAVideoIsReportedAndNotRetriedThisRun(string body, string problem)
    {
        await using var site = await LoopbackSite.StartAsync();
        Serve(site);
        WriteSave(site.Root + "v/", "", true, ("fake.webm", "com.zelmar.f", false, 0));
        ConfigAnswer = context => Json(context, "", code: 304);
        // `Json` is used only to send the text; the reports expected here concern the content of
        // the body.
        Videos["fake.webm"] = context => Json(context, body);

        Start(Config(site), site.TrustingHandler());

        Assert.Contains(problem, Assert.Single(Errors), StringComparison.Ordinal);
        Assert.False(Manager.Ads[0].adFileExisted);
        Assert.Empty(Directory.GetFiles(Path.Combine(DataFolder, NimbraAdManager.FOLDER)));
        Assert.Single(site.Requests, r => r == "/v/fake.webm");
        // The ad still has no file, yet it is not offered for download again: a bad body takes it
        // out of the queue for this run.
        Assert.Null(Manager.GetNextAdForDownload());
    }

    [Fact]
    public async Task AStalledVideoIsAskedForAgainAfterThePause()
    {
        await using var site = await LoopbackSite.StartAsync();
        Serve(site);
        WriteSave(site.Root + "v/", "", true, ("slow.webm", "com.zelmar.s", false, 0));
        ConfigAnswer = context => Json(context, "", code: 304);
        var asked = 0;
        Videos["slow.webm"] = async context =>
        {
            // Only the first request stalls; it ends when the client disconnects, and the next one
            // gets a real video.
            if (Interlocked.Increment(ref asked) == 1)
            {
                await Task.Delay(Timeout.Infinite, context.RequestAborted);
            }
            await Bytes(context, WebmBytes);
        };

        Start(Config(site), site.TrustingHandler(), videoTimeout: TimeSpan.FromMilliseconds(300));

        // A timeout keeps the video in the queue, whereas a body that is no video removes it. The
        // retry brings the file in without a report.
        Assert.Equal(2, site.Requests.Count(r => r == "/v/slow.webm"));
        Assert.True(File.Exists(PersistentVideo("slow.webm")));
        Assert.Empty(Errors);
    }

    [Fact]
    public async Task NoVideoIsDownloadedOnceTheFolderHoldsItsShare()
    {
        await using var site = await LoopbackSite.StartAsync();
        Serve(site);
        Directory.CreateDirectory(Path.Combine(DataFolder, NimbraAdManager.FOLDER));
        using (var full = File.Create(PersistentVideo("old.webm")))
        {
            // Setting the length gives the file the full size of the folder limit without writing
            // the content. The file is closed before the manager starts.
            full.SetLength(NimbraWeb.MAX_VIDEO_FOLDER_BYTES);
        }
        // `old.webm` is not in the saved list, so the limit has to count what lies in the folder,
        // not only the ads in use.
        WriteSave(site.Root + "v/", "", true, ("new.webm", "com.zelmar.n", false, 0));
        ConfigAnswer = context => Json(context, "", code: 304);
        Videos["new.webm"] = context => Bytes(context, WebmBytes);

        Start(Config(site), site.TrustingHandler());

        Assert.DoesNotContain("/v/new.webm", site.Requests);
        Assert.False(File.Exists(PersistentVideo("new.webm")));
    }

    [Fact]
    public async Task AtMost32AdsAreTaken()
    {
        await using var site = await LoopbackSite.StartAsync();
        Serve(site);
        // 40 ads are 8 more than `MAX_ADS` allows.
        var ads = string.Join(",", Enumerable.Range(0, 40).Select(i => Ad($"v{i}.webm", $"com.zelmar.g{i}")));
        ConfigAnswer = context => Json(context, $$"""{"dl":"https://127.0.0.1:1/v/","ads":[{{ads}}]}""");

        Manager = new GameObject("Nimbra").AddComponent<NimbraAdManager>();
        Manager.config = Config(site);
        Manager.Web = new NimbraWeb(site.TrustingHandler());
        // The wait ends with the configuration request and not with the downloads, whose address
        // here does not lead to the test site. The pattern does not match null, so the wait cannot
        // end before the routine exists.
        RunUntil(() => Manager.refreshRoutine is { IsRunning: false });

        Assert.Equal(NimbraAnswer.MAX_ADS, Manager.Ads.Count);
        // The 8 surplus ads give one report together, not one each.
        Assert.Contains("more than 32 ads; the rest are dropped", Assert.Single(Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void ADamagedSaveWithAHugeCountStartsOverFromTheDefaults()
    {
        var save = new GameSave(GameSave.Type.WRITE, NimbraAdManager.SAVE_FILE_VERSION);
        save.WriteString("");
        save.WriteString("");
        save.WriteString("");
        save.WriteBool(true);
        // The count promises over two billion ads and none follow, so a reader that trusted it
        // would run past the end or reserve far too much memory.
        save.WriteInt(int.MaxValue);
        save.Save(NimbraAdManager.SAVE_FILE_NAME);
        // Pushes a queued write to disk, so that `Start` finds the damaged file and not an empty
        // folder.
        GameSaveManager.instance?.Flush();
        ShipVideo("ship-a.webm");

        Start(Config(null, Default("ship-a.webm", "com.zelmar.a")));

        Assert.Equal(["ship-a.webm com.zelmar.a p1 c0 s0"], Saved());
        // The flag is false although the save holds true ahead of the bad count, so values read
        // before the damage are discarded too.
        Assert.False(Manager.hasReceivedConfigFromServer);
    }

    [Fact]
    public void ACrossPromotionRecordThatCannotBeReadTurnsCrossPromotionOff()
    {
        var path = Path.Combine(DataFolder, "nimbra.json");
        // The record breaks off after the key, so no value for `enable` can be read from it. The
        // result must be off, with an error in the log, and not an exception.
        File.WriteAllText(path, "{ \"enable\": ");

        Assert.False(NimbraConfig.Load(path).enable);
        Assert.Contains(Log.History, e => e.Level == LogLevel.Error && e.Message.StartsWith($"Cross-promotion configuration \"{path}\" could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void TheShippedRecordPromotesTheShippedClips()
    {
        // Reads the record from the build output, so the test also fails when the content is not
        // copied there.
        var config = NimbraConfig.Load(Path.Combine(AppContext.BaseDirectory, "content", NimbraConfig.RELATIVE_PATH));

        Assert.Equal(("", ""), (config.configEndpoint, config.localStoresConfigEndpoint));
        Assert.All(config.defaultAdData, ad =>
        {
            // The ad id is passed as the message, so a failure names the clip at fault.
            Assert.True(NimbraNames.IsValidAdId(ad.adId) && NimbraNames.IsValidGameId(ad.gameId), ad.adId);
            Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "content", NimbraAdManager.FOLDER, ad.adId)), ad.adId);
        });
        // `Assert.All` passes on an empty array, so this count is what proves the checks above
        // ran. Change it together with the shipped clips.
        Assert.Equal(3, config.defaultAdData.Length);
    }
}
