namespace CrowdCruiser.Util;

/// <summary>First, last, swap, and turning grids into rows and back.</summary>
public static class ZCollection
{
    /// <summary>Element 0; the collection must not be empty.</summary>
    public static T First<T>(IList<T> list) => list[0];

    /// <summary>The last element; the collection must not be empty.</summary>
    public static T Last<T>(IList<T> list) => list[^1];

    public static void Swap<T>(IList<T> list, int index1, int index2) =>
        (list[index1], list[index2]) = (list[index2], list[index1]);

    /// <summary>A [rows, columns] grid as one array, row after row.</summary>
    public static T[] Flat<T>(T[,] shapedData)
    {
        var rows = shapedData.GetLength(0);
        var columns = shapedData.GetLength(1);
        var flat = new T[rows * columns];
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                flat[row * columns + column] = shapedData[row, column];
            }
        }
        return flat;
    }

    /// <summary>Rows of <paramref name="width"/> elements into a [height, width] grid.</summary>
    public static T[,] Reshape<T>(T[] flattenDatas, int width, int height)
    {
        var grid = new T[height, width];
        for (var row = 0; row < height; row++)
        {
            for (var column = 0; column < width; column++)
            {
                grid[row, column] = flattenDatas[row * width + column];
            }
        }
        return grid;
    }
}
