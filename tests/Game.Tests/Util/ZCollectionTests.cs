/*
 * Pins the list helpers and the conversion between a grid and a flat list on small literal data.
 */
using CrowdCruiser.Util;

namespace Game.Tests.Util;

public sealed class ZCollectionTests
{
    [Fact]
    public void FirstLastAndSwap()
    {
        var list = new List<string> { "a", "b", "c" };
        Assert.Equal("a", ZCollection.First(list));
        Assert.Equal("c", ZCollection.Last(list));
        ZCollection.Swap(list, 0, 2);
        Assert.Equal(new[] { "c", "b", "a" }, list);
    }

    [Fact]
    public void FlatAndReshapeGoRowAfterRow()
    {
        var grid = new[,] { { 1, 2, 3 }, { 4, 5, 6 } };
        var flat = ZCollection.Flat(grid);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, flat);
        // The grid has two rows of three, so Reshape takes the column count before the row count.
        Assert.Equal(grid, ZCollection.Reshape(flat, 3, 2));
    }
}
