/*
 * Checks how the common UI settings are read from JSON and what happens when the text is wrong.
 * Parse takes the text and a source name, Load takes a path, and CommonUi reads the shipped file
 * when it wakes and exposes the result as CommonUi.Config. Bad input does not throw: a faulty
 * field falls back to its default, an unreadable bottom button is dropped, and a malformed or
 * missing file gives a whole default record. Each such case is reported through the static Log,
 * which these tests read back by level.
 */
using CrowdCruiser.Screens;
using Engine;

namespace Game.Tests.Ui;

public sealed class CommonUiConfigTests : IDisposable
{
    /// <summary>
    /// Just a label for the messages: Parse is handed the text separately and opens no file by this
    /// name.
    /// </summary>
    const string SOURCE = "common-ui.json";

    /// <summary>
    /// The World and the log history are static, so both are cleared before and after each test. A
    /// leftover message would break the checks for an empty log or a single line.
    /// </summary>
    public CommonUiConfigTests()
    {
        World.Reset();
        Log.ClearHistory();
    }

    public void Dispose()
    {
        World.Reset();
        Log.ClearHistory();
    }

    /// <summary>
    /// Keeps the logged order, so comparing the array checks the number and sequence of messages as
    /// well as their text.
    /// </summary>
    static string[] Lines(LogLevel level) => Log.History.Where(e => e.Level == level).Select(e => e.Message).ToArray();

    /// <summary>
    /// The values a record holds when nothing valid overrides them; the tests of rejected input use
    /// it to show that no other field changed.
    /// </summary>
    static void AssertDefaults(CommonUiConfig config)
    {
        Assert.Equal(3, config.startMenuMinLevel);
        Assert.Empty(config.startMenuBottomButtons);
        Assert.False(config.hasStartOverlay);
        Assert.True(config.showRestartButton && config.showSkipLevelButton && config.showLevelRewardsMultiplier);
    }

    [Fact]
    public void AFreshRecordHoldsTheDefaultsAndAnswersBeforeAnyCommonUiWakes()
    {
        AssertDefaults(new CommonUiConfig());
        // No CommonUi exists after the reset, so the static accessor has to answer with defaults
        // and not fail on a missing instance.
        AssertDefaults(CommonUi.Config);
        Assert.True(CommonUi.ShouldShowLevelRewardsMultiplier());
    }

    [Fact]
    public void TheShippedFileIsReadWhenTheCommonUiWakes()
    {
        World.CreateLoadedScene("Test");
        // Adding the component wakes it, and that is when the file is loaded.
        new GameObject("Managers").AddComponent<CommonUi>();

        var config = CommonUi.Config;

        Assert.Same(CommonUi.instance!.config, config);
        Assert.Equal(3, config.startMenuMinLevel);
        Assert.Equal(new[] { (BottomButton.RATE, 0), (BottomButton.CHALLENGE, 20), (BottomButton.SKINS, 30), (BottomButton.REWARD, 40) }, config.startMenuBottomButtons.Select(b => (b.type, b.lockLevel)));
        // An empty log shows that the shipped file has no unknown, missing or mistyped fields.
        Assert.Empty(Log.History);
    }

    [Fact]
    public void FieldsInTheFileOverrideTheDefaults()
    {
        // showSkipLevelButton is left out on purpose, to show that an absent field keeps its
        // default without a message.
        var config = CommonUiConfig.Parse("""
            { "startMenuMinLevel": 5, "hasStartOverlay": true, "showRestartButton": false,
              "showLevelRewardsMultiplier": false,
              "startMenuBottomButtons": [ { "type": "SKINS", "lockLevel": 7 }, { "type": 1 } ] }
            """, SOURCE);

        Assert.Equal(5, config.startMenuMinLevel);
        Assert.True(config.hasStartOverlay);
        Assert.False(config.showRestartButton || config.showLevelRewardsMultiplier);
        Assert.True(config.showSkipLevelButton);
        // A type may be given by name or by number, 1 being CHALLENGE, and a missing lockLevel
        // means 0.
        Assert.Equal(new[] { (BottomButton.SKINS, 7), (BottomButton.CHALLENGE, 0) }, config.startMenuBottomButtons.Select(b => (b.type, b.lockLevel)));
        Assert.Empty(Log.History);
    }

    /// <summary>
    /// Nothing is converted: 2.5 is not rounded to an integer, 0 is not taken as false, and a
    /// single object is not taken as a list of one.
    /// </summary>
    [Theory]
    [InlineData("""{"startMenuMinLevel": "three"}""", "field \"startMenuMinLevel\" is not an integer; keeping the default 3")]
    [InlineData("""{"startMenuMinLevel": 2.5}""", "field \"startMenuMinLevel\" is not an integer; keeping the default 3")]
    [InlineData("""{"showRestartButton": 0}""", "field \"showRestartButton\" is not a boolean; keeping the default true")]
    [InlineData("""{"hasStartOverlay": "yes"}""", "field \"hasStartOverlay\" is not a boolean; keeping the default false")]
    [InlineData("""{"startMenuBottomButtons": {"type": "RATE"}}""", "field \"startMenuBottomButtons\" is not an array of bottom-button entries; keeping none")]
    public void AFieldOfTheWrongKindIsAnErrorNamingFileAndFieldAndKeepsTheDefault(string json, string error)
    {
        var config = CommonUiConfig.Parse(json, SOURCE);

        AssertDefaults(config);
        Assert.Equal(new[] { $"Common UI configuration \"{SOURCE}\": {error}." }, Lines(LogLevel.Error));
    }

    /// <summary>
    /// Each list ends with a valid CHALLENGE entry, which must survive to show that reading goes on
    /// after a bad one. The number 9 is refused because it matches none of the six types.
    /// </summary>
    [Theory]
    [InlineData("""[ "RATE", { "type": "CHALLENGE" } ]""", "field \"startMenuBottomButtons[0]\" is not an object")]
    [InlineData("""[ { "type": "SHOP" }, { "type": "CHALLENGE" } ]""", "field \"startMenuBottomButtons[0].type\" is not one of RATE, CHALLENGE, SKINS, IDLE, ROULETTE, REWARD")]
    [InlineData("""[ { "type": 9 }, { "type": "CHALLENGE" } ]""", "field \"startMenuBottomButtons[0].type\" is not one of")]
    [InlineData("""[ { "lockLevel": 4 }, { "type": "CHALLENGE" } ]""", "field \"startMenuBottomButtons[0].type\" is missing")]
    public void ABottomButtonThatCannotBeReadIsLeftOutWithAnError(string entries, string error)
    {
        // With two dollar signs only doubled braces insert a value, so the single braces remain
        // plain JSON.
        var config = CommonUiConfig.Parse($$"""{ "startMenuBottomButtons": {{entries}} }""", SOURCE);

        Assert.Equal(BottomButton.CHALLENGE, Assert.Single(config.startMenuBottomButtons).type);
        var line = Assert.Single(Lines(LogLevel.Error));
        Assert.Contains(SOURCE, line, StringComparison.Ordinal);
        Assert.Contains(error, line, StringComparison.Ordinal);
    }

    [Fact]
    public void ABadLockLevelIsAnErrorAndTheButtonUnlocksFromTheStart()
    {
        var config = CommonUiConfig.Parse("""{ "startMenuBottomButtons": [ { "type": "RATE", "lockLevel": "soon" } ] }""", SOURCE);

        // Unlike a bad type, a bad lock level does not cost the entry its place: the button is
        // kept and unlocked at 0.
        Assert.Equal(0, Assert.Single(config.startMenuBottomButtons).lockLevel);
        Assert.Contains("field \"startMenuBottomButtons[0].lockLevel\" is not an integer; using 0", Assert.Single(Lines(LogLevel.Error)), StringComparison.Ordinal);
    }

    [Fact]
    public void UnknownFieldsAreWarnedAboutAndIgnored()
    {
        var config = CommonUiConfig.Parse("""{ "showShopButton": true, "startMenuBottomButtons": [ { "type": "RATE", "colour": "red" } ] }""", SOURCE);

        Assert.Single(config.startMenuBottomButtons);
        // Unknown names are warnings and not errors, and a nested one is reported with its index,
        // so the entry can be found in the file. The RATE button around it is still read.
        Assert.Equal(
            new[]
            {
                $"Common UI configuration \"{SOURCE}\": unknown field \"showShopButton\" is ignored.",
                $"Common UI configuration \"{SOURCE}\": unknown field \"startMenuBottomButtons[0].colour\" is ignored.",
            },
            Lines(LogLevel.Warning));
        Assert.Empty(Lines(LogLevel.Error));
    }

    /// <summary>
    /// The last case is well formed as syntax, but its escape is half of a surrogate pair and
    /// cannot become text. It has to be reported like other invalid JSON and not escape as an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("{ \"showRestartButton\": ", "is not valid JSON")]
    [InlineData("[1, 2]", "must hold one JSON object")]
    [InlineData("{ \"\\ud800\": true }", "is not valid JSON")]
    public void AMalformedFileIsAnErrorAndGivesTheDefaults(string json, string error)
    {
        AssertDefaults(CommonUiConfig.Parse(json, SOURCE));

        var line = Assert.Single(Lines(LogLevel.Error));
        Assert.Contains($"\"{SOURCE}\" {error}", line, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingFileIsAnErrorNamingItAndGivesTheDefaults()
    {
        // The new GUID makes sure the folder does not exist either, so Load meets a missing
        // directory as well as a missing file.
        var path = Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid(), "common-ui.json");

        AssertDefaults(CommonUiConfig.Load(path));

        Assert.Contains(path, Assert.Single(Lines(LogLevel.Error)), StringComparison.Ordinal);
    }
}
