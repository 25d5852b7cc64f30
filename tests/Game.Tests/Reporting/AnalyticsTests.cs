/*
 * Drives the static analytics facade with a recorder as its sink and compares the recorded lines
 * with exact expected text. Plain reports are called directly, through a table of delegates that
 * the theory rows pick by key. Progression tests instead place the facade, its extensions and a
 * level manager on game objects, run one frame, set the level state and raise bus events. The sink
 * and the challenge manager are static, so each test installs its own recorder first and clears
 * both at the end.
 */
using CrowdCruiser.Analytics;
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Persistence;
using CrowdCruiser.Progression;
using Engine;
using GemSource = CrowdCruiser.Analytics.Analytics.GemSource;
using GemSink = CrowdCruiser.Analytics.Analytics.GemSink;
using Facade = CrowdCruiser.Analytics.Analytics;

namespace Game.Tests.Reporting;

/// <summary>The ids and values of every report, and the level progression the facade reports by itself.</summary>
public sealed class AnalyticsTests : BusFixture
{
    readonly AnalyticsRecorder recorder = new();

    /// <summary>
    /// Set before a test can create the facade component, which has to find a sink already in place
    /// and keep it; see AGivenSinkIsKeptAndNoTelemetryIsMade.
    /// </summary>
    public AnalyticsTests() => Facade.Sink = recorder;

    public override void Dispose()
    {
        // Both are static and would outlive this instance: a later test would otherwise report
        // into this recorder or see a challenge that it never started.
        Facade.Sink = null;
        Challenges.Manager = null;
        base.Dispose();
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory rows cannot carry delegates and pass a
    /// key into this table instead. The table is shared by the test instances, yet each entry runs
    /// when it is invoked and so reports to the sink of the current test.
    /// </summary>
    static readonly Dictionary<string, Action> reports = new()
    {
        ["custom1"] = () => Facade.SendCustomEvent("A", 2f),
        ["custom2"] = () => Facade.SendCustomEvent("A", "B", 3f),
        ["custom3"] = () => Facade.SendCustomEvent("A", "B", "C", 1f),
        ["custom4"] = () => Facade.SendCustomEvent("A", "B", "C", "D", 1f),
        ["button"] = () => Facade.OnButtonPressed("Play"),
        ["screenTime"] = () => Facade.AddScreenTime("WinMenu", 2.5f),
        ["share"] = Facade.OnShare,
        ["instagram"] = Facade.OnInstagram,
        ["soundOff"] = () => Facade.OnPreferenceChange("Sound", false),
        ["vibrationOn"] = () => Facade.OnPreferenceChange("Vibration", true),
        ["language"] = () => Facade.OnPreferenceChange("Language", "German"),
        ["rewardedRequest"] = () => Facade.OnRewardedAdRequest("Rewarded1"),
        ["rewardedLoad"] = () => Facade.OnRewardedAdLoad("Rewarded2"),
        ["rewardedStart"] = () => Facade.OnRewardedAdStart("SecondChance"),
        ["rewardedFinish"] = () => Facade.OnRewardedAdFinish("LevelRewardMultiplier"),
        ["interstitialRequest"] = Facade.OnInterstitialAdRequest,
        ["interstitialLoad"] = Facade.OnInterstitialAdLoad,
        ["interstitialStart"] = Facade.OnInterstitialAdStart,
        ["authorized"] = NotificationAnalytics.OnAuthorized,
        ["declined"] = NotificationAnalytics.OnDeclined,
        ["declinedLater"] = NotificationAnalytics.OnDeclinedLater,
        ["authorizedLater"] = NotificationAnalytics.OnAuthorizedLater,
        ["received"] = () => NotificationAnalytics.OnReceived("STANDARD_Reminder_0d6h", "STANDARD_12"),
        ["responded"] = () => NotificationAnalytics.OnResponded("CUSTOM_x", "STANDARD_3"),
        ["sessionHour"] = () => SessionAnalytics.OnSessionTime(7),
        ["sessionStart"] = () => SessionAnalytics.OnSessionStart(5),
        ["sessionStart100"] = () => SessionAnalytics.OnSessionStart(100),
        ["sessionLevel"] = () => SessionAnalytics.OnSessionLevel(99),
        ["sessionLevel100"] = () => SessionAnalytics.OnSessionLevel(100),
        ["nimbraReady"] = () => NimbraAnalytics.OnNimbraAdReady("city-run", "ad7"),
        ["nimbraImpression"] = () => NimbraAnalytics.OnNimbraAdImpression("city-run", "ad7"),
        ["nimbraClick"] = () => NimbraAnalytics.OnNimbraAdClick("city-run", "ad7"),
        ["cleaned"] = () => NimbraAnalytics.OnNimbraAdClick("evil:game\n", "ad\u00017"),
        ["error"] = () => Facade.OnError("DownloadAds\n404 \n body\nNot found"),
    };

    [Theory]
    [InlineData("custom1", "design A 2")]
    [InlineData("custom2", "design A:B 3")]
    [InlineData("custom3", "design A:B:C 1")]
    [InlineData("custom4", "design A:B:C:D 1")]
    [InlineData("button", "design GUI:Button:Play 1")]
    [InlineData("screenTime", "design GUI:ScreenTime:WinMenu 2.5")]
    [InlineData("share", "design Social:Share 1")]
    [InlineData("instagram", "design Social:Instagram 1")]
    [InlineData("soundOff", "design Preferences:Sound:Off 1")]
    [InlineData("vibrationOn", "design Preferences:Vibration:On 1")]
    [InlineData("language", "design Preferences:Language:German 1")]
    [InlineData("rewardedRequest", "design Monetization:RewardedAd:Rewarded1:Request 1")]
    [InlineData("rewardedLoad", "design Monetization:RewardedAd:Rewarded2:Load 1")]
    [InlineData("rewardedStart", "design Monetization:RewardedAd:SecondChance:Start 1")]
    [InlineData("rewardedFinish", "design Monetization:RewardedAd:LevelRewardMultiplier:Finish 1")]
    [InlineData("interstitialRequest", "design Monetization:InterstitialAd:Request 1")]
    [InlineData("interstitialLoad", "design Monetization:InterstitialAd:Load 1")]
    [InlineData("interstitialStart", "design Monetization:InterstitialAd:Start 1")]
    [InlineData("authorized", "design Notification:Authorization:Authorized 1")]
    [InlineData("declined", "design Notification:Authorization:Declined 1")]
    [InlineData("declinedLater", "design Notification:Authorization:DeclinedLater 1")]
    [InlineData("authorizedLater", "design Notification:Authorization:AuthorizedLater 1")]
    [InlineData("received", "design Notification:Context:Received:STANDARD_Reminder_0d6h 1|design Notification:Content:Received:STANDARD_12 1")]
    [InlineData("responded", "design Notification:Context:Responded:CUSTOM_x 1|design Notification:Content:Responded:STANDARD_3 1")]
    [InlineData("sessionHour", "design Session:Hour:07 1")]
    [InlineData("sessionStart", "design Session:Start:05 1")]
    [InlineData("sessionStart100", "")]
    [InlineData("sessionLevel", "design Session:Level:99 1")]
    [InlineData("sessionLevel100", "")]
    [InlineData("nimbraReady", "design Nimbra:city-run:Ready:ad7 1")]
    [InlineData("nimbraImpression", "design Nimbra:city-run:Impression:ad7 1")]
    [InlineData("nimbraClick", "design Nimbra:city-run:Click:ad7 1")]
    [InlineData("cleaned", "design Nimbra:evilgame:Click:ad7 1")]
    [InlineData("error", "error error DownloadAds\n404 \n body\nNot found")]
    public void EachReportSendsItsIdAndValue(string report, string expected)
    {
        reports[report]();
        Assert.Equal(expected, string.Join("|", recorder.Reports));
    }

    [Fact]
    public void APartIsCappedInLength()
    {
        // The 100 letters must exceed MAX_PART_LENGTH for the cut to show. The cap holds for the
        // one part: the "Nimbra:" in front of it does not shorten what is kept.
        Facade.SendCustomEvent("Nimbra", new string('g', 100), 1f);
        Assert.Equal("design Nimbra:" + new string('g', EventIds.MAX_PART_LENGTH) + " 1", Assert.Single(recorder.Reports));
    }

    /// <summary>
    /// The item ids are spelled out here rather than derived from the enum names, so renaming a
    /// member cannot silently change what is reported.
    /// </summary>
    [Theory]
    [InlineData(GemSource.LEVEL_REWARD, "LevelReward")]
    [InlineData(GemSource.CHALLENGE_REWARD, "ChallengeReward")]
    [InlineData(GemSource.BONUS, "Bonus")]
    [InlineData(GemSource.BONUS_AD, "BonusAd")]
    [InlineData(GemSource.AD, "Ad")]
    [InlineData(GemSource.CHEST, "Chest")]
    [InlineData(GemSource.SOCIAL, "Social")]
    [InlineData(GemSource.ROULETTE, "Roulette")]
    public void EarnedGemsReportTheirSource(GemSource source, string itemId)
    {
        Facade.OnEarnGems(50, source);
        Assert.Equal($"resource source:Gem:Default:{itemId} 50", Assert.Single(recorder.Reports));
    }

    /// <summary>
    /// C# does not check a cast from int to an enum, so a number without an item id can reach the
    /// facade. Such a call must send no line at all, rather than one with an empty item, and the
    /// sink side is held to the same rule with the value 1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void AGemSourceOutsideTheTableSendsNothing(int source)
    {
        Facade.OnEarnGems(5, (GemSource)source);
        Facade.OnSpendGems(5, (GemSink)1);
        Assert.Empty(recorder.Reports);
    }

    [Fact]
    public void SpentGemsReportTheSkinSink()
    {
        Facade.OnSpendGems(300, GemSink.SKIN);
        Assert.Equal("resource sink:Gem:Default:Skin 300", Assert.Single(recorder.Reports));
    }

    /// <summary>
    /// Tries both ends of the range and the first index beyond each: 1 and 3 pass, 0 and 4 are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(1, "dimension 1 Group_03")]
    [InlineData(3, "dimension 3 Group_03")]
    [InlineData(0, "")]
    [InlineData(4, "")]
    public void CustomDimensionsAreOneToThree(int index, string expected)
    {
        Facade.SetCustomDimension(index, "Group_03");
        Assert.Equal(expected, string.Join("|", recorder.Reports));
        // Ties the log to the outcome in both directions: a refused index must log the error, and
        // an accepted one must not. For index 4 the expected text is empty, so the comparison
        // demands a logged error; for index 3 it demands none.
        Assert.Equal(expected.Length == 0, Logged(LogLevel.Error, $"Custom dimension {index} does not exist"));
    }

    [Fact]
    public void WithoutASinkNothingIsBuiltOrSent()
    {
        // Takes away the recorder that the constructor installed. The calls below must then return
        // without throwing, and the recorder, now detached, must stay empty.
        Facade.Sink = null;
        Facade.OnEarnGems(5, GemSource.AD);
        Facade.SendCustomEvent("A", "B", "C", "D", 1f);
        Assert.Empty(recorder.Reports);
    }

    /// <summary>
    /// Stands for a challenge in progress: the index is fixed at 2 and StartChallenge changes
    /// nothing, so raising a level start cannot move it.
    /// </summary>
    sealed class ActiveChallenge : IChallengeManager
    {
        public int GetActiveChallengeIndex() => 2;

        public void StartChallenge(int index)
        {
        }
    }

    /// <summary>
    /// Builds the objects that turn bus events into reports. The level manager gets its config
    /// before the first frame, so that code run on that frame finds it. Callers set the level
    /// number and the flags on the returned manager afterwards, before they raise an event.
    /// </summary>
    LevelManager StartProgression()
    {
        new GameObject("Analytics").AddComponent<Facade>();
        new GameObject("Extensions").AddComponent<AnalyticsExtensions>();
        var levels = new GameObject("LevelManager").AddComponent<LevelManager>();
        levels.config = new ProgressionConfig { commonLevelCount = 10 };
        Frame(0, 0, false);
        return levels;
    }

    /// <summary>
    /// The number is padded to four digits, so 7 becomes "0007", and from 10000 on it is held at
    /// "9999+", which keeps the set of ids bounded. The prefix has an order of precedence: with a
    /// bonus level and a challenge both active, the row for 12 expects "Bonus_0012".
    /// </summary>
    [Theory]
    [InlineData(7, false, false, "Level_0007")]
    [InlineData(12, true, false, "Bonus_0012")]
    [InlineData(3, false, true, "Challenge_0003")]
    [InlineData(12, true, true, "Bonus_0012")]
    [InlineData(9999, false, false, "Level_9999")]
    [InlineData(10000, false, false, "Level_9999+")]
    [InlineData(10000, true, false, "Bonus_9999+")]
    public void ALevelStartReportsItsId(int number, bool bonus, bool challenge, string id)
    {
        var levels = StartProgression();
        levels.commonLevelNumber = number;
        levels.bonusActivated = bonus;
        Challenges.Manager = challenge ? new ActiveChallenge() : null;
        Events.Call<Start>();
        Assert.Equal($"progression start {id}", Assert.Single(recorder.Reports));
        // The id stays readable after the start, which is what lets a later win or fail use the
        // same one.
        Assert.Equal(id, Facade.CurrentLevelId);
    }

    [Theory]
    [InlineData(true, "complete")]
    [InlineData(false, "fail")]
    public void TheEndOfALevelIsReportedUnderTheIdItStartedWith(bool win, string status)
    {
        var levels = StartProgression();
        levels.commonLevelNumber = 7;
        Events.Call<Start>();
        // Changes the level state between start and end. An id worked out afresh at the end would
        // read "Bonus_0007" and no longer match its start, so the end has to use the id remembered
        // from the start.
        levels.bonusActivated = true;
        if (win)
        {
            Events.Call(new Win(10, false, 0));
        }
        else
        {
            Events.Call(new Fail(40, true));
        }
        Assert.Equal(["progression start Level_0007", $"progression {status} Level_0007"], recorder.Reports);
    }

    /// <summary>
    /// No Start is raised, so there is no remembered id. The fail must work it out from the current
    /// level number, 4, instead of sending an empty one.
    /// </summary>
    [Fact]
    public void AnEndWithoutAStartFetchesTheIdThen()
    {
        var levels = StartProgression();
        levels.commonLevelNumber = 4;
        Events.Call(new Fail(10, false));
        Assert.Equal("progression fail Level_0004", Assert.Single(recorder.Reports));
    }

    /// <summary>
    /// The test calls no facade method itself: the setters on the preferences component have to
    /// lead to the reports. A switch is reported as "Off", while the language goes out under its
    /// own name.
    /// </summary>
    [Fact]
    public void PreferenceChangesAreReported()
    {
        StartProgression();
        var preferences = new GameObject("Preferences").AddComponent<Preferences>();
        preferences.SetSound(false);
        preferences.SetLanguage("German");
        Assert.Equal(["design Preferences:Sound:Off 1", "design Preferences:Language:German 1"], recorder.Reports);
    }

    /// <summary>
    /// The first frame has run with a sink already set. The facade must neither replace it nor
    /// create the default telemetry folder, so a test run leaves no log behind.
    /// </summary>
    [Fact]
    public void AGivenSinkIsKeptAndNoTelemetryIsMade()
    {
        StartProgression();
        Assert.Same(recorder, Facade.Sink);
        Assert.False(Directory.Exists(TelemetryLog.DefaultFolder));
    }
}
