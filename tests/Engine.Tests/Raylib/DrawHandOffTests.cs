/*
 * Feeds triangle counts to a DrawHandOff through Sent and counts how often it calls back. Each
 * test builds its own instance around a local counter, so no count carries over between cases.
 */
using Engine.RaylibBackend.Drawing;

namespace Engine.Tests.Raylib;

public sealed class DrawHandOffTests
{
    const int PART = DrawHandOff.TRIANGLES_PER_PART;

    /// <summary>
    /// Reaching a part flushes once per Sent call and starts the count again: 3 * PART in one draw
    /// gives 1, while PART, PART - 1, 1, PART - 1 gives 2 with a rest left over.
    /// </summary>
    public static TheoryData<string, int[], int> Frames => new()
    {
        { "less than a part", [PART - 1], 0 },
        { "one full part", [PART], 1 },
        { "a part made of several draws", [PART / 2, PART / 2 - 1, 1], 1 },
        { "one draw larger than a part", [3 * PART], 1 },
        { "two parts and a rest", [PART, PART - 1, 1, PART - 1], 2 },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void DrawsAreHandedOnOncePerFullPart(string name, int[] draws, int flushes)
    {
        var flushed = 0;
        var handOff = new DrawHandOff(() => flushed++);

        foreach (var triangles in draws)
        {
            handOff.Sent(triangles);
        }

        Assert.True(flushed == flushes, $"{name}: {flushed} flushes");
    }

    [Fact]
    public void ANewFrameStartsItsFirstPartEmpty()
    {
        var flushed = 0;
        var handOff = new DrawHandOff(() => flushed++);

        // Without the reset in EndFrame the two counts would add up to 2 * PART - 2 and flush.
        handOff.Sent(PART - 1);
        handOff.EndFrame();
        handOff.Sent(PART - 1);

        Assert.Equal(0, flushed);
    }

    [Fact]
    public void NothingIsHandedOnWhileOff()
    {
        var flushed = 0;
        var handOff = new DrawHandOff(() => flushed++) { Enabled = false };

        handOff.Sent(2 * PART);

        Assert.Equal(0, flushed);
    }
}
