/*
 * Checks the two icon files that NotificationIcons.Write puts in a folder: their size, a few
 * telling pixels, and that a file already there is left alone. The picture tests write into
 * DataFolder, read the file back through PathOf, unpack it with Decode and probe it with Pixel.
 * Decode asserts the PNG layout it relies on, so a change in the writer's format fails there
 * before a colour is compared.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using CrowdCruiser.Notifications;

namespace Game.Tests.Notifications;

public sealed class NotificationIconsTests : DataFolderFixture
{
    /// <summary>Width, height and RGBA rows of a PNG as <see cref="PngFile"/> writes it (one IDAT, rows unfiltered).</summary>
    static (int width, int height, byte[] rgba) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        var height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        // Eight bits a channel and colour type 6 (RGBA), which the four bytes a pixel below depend
        // on.
        Assert.Equal((8, 6), (png[24], png[25]));
        // The signature takes 8 bytes and the IHDR chunk 25, so the next chunk's length stands at
        // 33, its name at 37 and its data at 41.
        var idatLength = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(33));
        Assert.Equal("IDAT"u8.ToArray(), png[37..41]);
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(new MemoryStream(png, 41, idatLength), CompressionMode.Decompress))
        {
            zlib.CopyTo(inflated);
        }
        var rows = inflated.ToArray();
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // A filter byte precedes the pixels of a row, hence the stride of width * 4 + 1; only
            // filter 0 can be copied as it is.
            Assert.Equal(0, rows[y * (width * 4 + 1)]);
            Array.Copy(rows, y * (width * 4 + 1) + 1, rgba, y * width * 4, width * 4);
        }
        return (width, height, rgba);
    }

    static byte[] Pixel((int width, int height, byte[] rgba) image, float x, float y)
    {
        // Coordinates are fractions below 1: (0.5, 0.15) in a 128-pixel image is column 64 of row
        // 19, byte 9984.
        var at = ((int)(y * image.height) * image.width + (int)(x * image.width)) * 4;
        return image.rgba[at..(at + 4)];
    }

    [Fact]
    public void TheLargeIconIsTheWhiteCarOnABlueRoundedSquare()
    {
        Assert.True(NotificationIcons.Write(DataFolder));
        var image = Decode(File.ReadAllBytes(NotificationIcons.PathOf(DataFolder, NotificationIcons.LARGE_ICON)));

        Assert.Equal((128, 128), (image.width, image.height));
        Assert.Equal(0, Pixel(image, 0.01f, 0.01f)[3]);
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, Pixel(image, 0.2f, 0.56f));
        var sky = Pixel(image, 0.5f, 0.15f);
        Assert.True(sky[2] > 150 && sky[0] < 60 && sky[3] == 255);
    }

    [Fact]
    public void TheSmallIconIsTheCarAloneInWhite()
    {
        Assert.True(NotificationIcons.Write(DataFolder));
        var image = Decode(File.ReadAllBytes(NotificationIcons.PathOf(DataFolder, NotificationIcons.SMALL_ICON)));

        Assert.Equal((48, 48), (image.width, image.height));
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, Pixel(image, 0.5f, 0.56f));
        Assert.Equal(0, Pixel(image, 0.05f, 0.05f)[3]);
        Assert.Equal(0, Pixel(image, 0.5f, 0.15f)[3]);
    }

    [Fact]
    public void IconsAlreadyThereAreKept()
    {
        var path = NotificationIcons.PathOf(DataFolder, NotificationIcons.LARGE_ICON);
        // Three bytes that are no PNG, so that any rewrite would show.
        File.WriteAllBytes(path, [1, 2, 3]);
        Assert.True(NotificationIcons.Write(DataFolder));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
    }
}
