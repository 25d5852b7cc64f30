/*
 * Checks that MessageManager routes a named query to the one callback registered for that name and
 * result type. Tests register answers with Listen, ask through the Ask method of the matching
 * type, and read refusals and misses from the engine's log history. The constructor therefore
 * clears that history as well as the world.
 */
using CrowdCruiser.Core;
using Engine;

namespace Game.Tests.Core;

public sealed class MessageManagerTests : IDisposable
{
    readonly MessageManager queries;

    public MessageManagerTests()
    {
        World.Reset();
        Log.ClearHistory();
        World.CreateLoadedScene("Test");
        queries = new GameObject("Messages").AddComponent<MessageManager>();
    }

    public void Dispose()
    {
        // The instance field is static and would otherwise carry this test's manager into the next
        // one.
        MessageManager.instance = null;
        World.Reset();
    }

    /// <summary>
    /// Keeps log order, so tests can compare the whole list and also catch an unexpected extra
    /// error.
    /// </summary>
    static string[] Errors() => Log.History.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();

    [Fact]
    public void EachResultTypeIsAnsweredByItsRegisteredCallback()
    {
        var asked = 0;
        var answer = new GameObject("Answer");
        // The lambda's return type picks the Listen overload; the braces make this one a void
        // answer.
        queries.Listen("Ping", () => { asked++; });
        queries.Listen("IsPlaying", () => true);
        queries.Listen("CommonLevel", () => 7);
        queries.Listen("Car", () => answer);

        queries.AskVoid("Ping");
        Assert.Equal(1, asked);
        Assert.True(queries.AskBool("IsPlaying"));
        Assert.Equal(7, queries.AskInt("CommonLevel"));
        Assert.Same(answer, queries.AskSceneObject("Car"));
        Assert.Empty(Errors());
    }

    [Fact]
    public void MissingAnswerersLogAndGiveNeutralResults()
    {
        // This registers a bool answer only, so AskInt with the same name below still finds no
        // listener and returns 0.
        queries.Listen("CommonLevel", () => true);

        queries.AskVoid("Ping");
        Assert.False(queries.AskBool("IsBonusLevel"));
        Assert.Equal(0, queries.AskInt("CommonLevel"));
        Assert.Null(queries.AskSceneObject("Car"));

        Assert.Equal(
            new[]
            {
                "No listeners for void query \"Ping\"",
                "No listeners for bool query \"IsBonusLevel\"",
                "No listeners for int query \"CommonLevel\"",
                "No listeners for GameObject query \"Car\"",
            },
            Errors());
    }

    [Fact]
    public void NamesAreCaseSensitive()
    {
        queries.Listen("IsPlaying", () => true);
        Assert.False(queries.AskBool("isplaying"));
    }

    [Fact]
    public void ASecondAnswererIsRefusedAndTheFirstKept()
    {
        queries.Listen("IsPlaying", () => true);
        // The refused callback returns false, so the true result below shows which of the two was
        // kept.
        queries.Listen("IsPlaying", () => false);

        Assert.True(queries.AskBool("IsPlaying"));
        Assert.Equal(new[] { "There is already a listener for query \"IsPlaying\"" }, Errors());
    }

    [Fact]
    public void TheSameNameMayBeAnsweredOncePerResultType()
    {
        queries.Listen("Level", () => true);
        queries.Listen("Level", () => 3);

        Assert.True(queries.AskBool("Level"));
        Assert.Equal(3, queries.AskInt("Level"));
        Assert.Empty(Errors());
    }
}
