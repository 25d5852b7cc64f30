/*
 * Spoils chosen level files in a copy of the content, asks the running game for a level and checks
 * which one plays instead. Refuse writes the bad files, Load sends the event and steps the game,
 * and ReadErrors counts how often a file was read and refused. Refuse has to come before Load,
 * since a refused file is not read again.
 */
using CrowdCruiser.Events.Progression;
using CrowdCruiser.Gameplay;
using CrowdCruiser.Gameplay.Levels;
using CrowdCruiser.Progression;
using Engine;

namespace Game.Tests.Gameplay.Levels;

/// <summary>A level whose file is refused gives way to the next common level that builds, and is read only once.</summary>
public sealed class RefusedLevelTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in this order, so the content copy exists before the game starts;
    /// Dispose takes them down in reverse.
    /// </summary>
    readonly ContentCopy content = new();
    readonly GameplayFixture game = new();

    public RefusedLevelTests()
    {
        GameplayScene.Build();
        LevelLibrary.Register();
        game.Step();
    }

    public void Dispose()
    {
        game.Dispose();
        content.Dispose();
    }

    void Refuse(params int[] levels)
    {
        foreach (var level in levels)
        {
            var path = Path.Combine(LevelLibrary.FOLDER, $"Level{level}{LevelLibrary.EXTENSION}");
            // Relies on the file spelling its road width as 13.0. Otherwise the text stays as it
            // was and the level still builds.
            content.Write(path, content.Read(path).Replace("\"width\": 13.0", "\"width\": 1e30", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The level is looked up after one step; the result is null when no level is in place.
    /// </summary>
    string? Load(int number)
    {
        game.Events.Call(new LoadLevel(LevelManager.LevelType.COMMON, number));
        game.Step();
        return GameplayLinks.Level?.Name;
    }

    static int ReadErrors(string name) =>
        Log.History.Count(e => e.Level == LogLevel.Error && e.Message.Contains($"{name}.json\": \"road.width\"", StringComparison.Ordinal));

    /// <summary>
    /// The search goes upward and wraps after 20: with 1 and 20 refused, asking for 20 tries 20,
    /// then 1, and plays 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5 }, 5, "Level6")]
    [InlineData(new[] { 5, 6, 7 }, 5, "Level8")]
    [InlineData(new[] { 20 }, 20, "Level1")]
    [InlineData(new[] { 1, 20 }, 20, "Level2")]
    public void TheNextCommonLevelThatBuildsPlaysInstead(int[] refused, int number, string played)
    {
        Refuse(refused);

        Assert.Equal(played, Load(number));
        // The second request must give the same level; together with the count of one error per
        // file below, it shows that the refusal is remembered.
        Assert.Equal(played, Load(number));

        Assert.NotNull(GameplayLinks.Level!.Transform.Find(LevelGenerator.CAR_CHILD));
        Assert.True(Log.Contains(LogLevel.Warning, $"\"Levels/Level{number}\" is refused: \"Levels/{played}\" is played in its place"));
        Assert.All(refused, level => Assert.Equal(1, ReadErrors($"Level{level}")));
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void WhenNoLevelBuildsTheGameStopsWithAClearMessage()
    {
        // Covers all the common levels. The bonus and challenge files are left as they are, so
        // none of those may step in.
        Refuse([.. Enumerable.Range(1, 20)]);

        Assert.Null(Load(3));

        Assert.True(Log.Contains(LogLevel.Error, "\"Levels/Level3\" is refused and no other authored level can be built: the game stops."));
        Assert.True(Application.QuitRequested);
        Assert.Equal(1, ReadErrors("Level3"));
    }
}
