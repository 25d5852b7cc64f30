/*
 * Builds small WAV files in memory and checks that WavFile.Parse yields either a clip with an
 * empty problem text or null with a specific reason. The Wav helper writes the header field by
 * field, so a broken case can change one value or cut the bytes short. Loading from disk is
 * covered only for a missing file.
 */
namespace Engine.Tests.Audio;

/// <summary>Reading 16-bit PCM WAV files, and the reasons given for files that are not.</summary>
public sealed class WavFileTests
{
    /// <summary>A WAV file's bytes: the format chunk, an optional chunk of another kind, then the samples.</summary>
    static byte[] Wav(short[] samples, short channels = 1, int rate = 22050, short bits = 16, short format = 1, bool extraChunk = false)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        // The RIFF size stays zero, so the valid cases pass only if the parser does not depend on
        // it.
        writer.Write(0);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write(format);
        writer.Write(channels);
        writer.Write(rate);
        writer.Write(rate * channels * bits / 8);
        writer.Write((short)(channels * bits / 8));
        writer.Write(bits);
        if (extraChunk)
        {
            writer.Write("LIST"u8);
            // The declared size is odd but four bytes follow, because RIFF pads chunks to an even
            // length. A reader that skipped just three would misread the next chunk's id.
            writer.Write(3);
            writer.Write(new byte[4]);
        }
        writer.Write("data"u8);
        writer.Write(samples.Length * 2);
        foreach (var sample in samples)
        {
            writer.Write(sample);
        }
        writer.Flush();
        return stream.ToArray();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Samples_rate_channels_and_length_come_from_the_file(bool extraChunk)
    {
        var clip = WavFile.Parse(Wav([0, 16384, -32768, 32767], channels: 2, rate: 2, extraChunk: extraChunk), "two.wav", out var problem);

        Assert.NotNull(clip);
        Assert.Equal("", problem);
        Assert.Equal("two.wav", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(2, clip.Frequency);
        // Four samples over two channels make two frames, which last one second at a rate of 2.
        Assert.Equal(1f, clip.Length);
        // Samples are divided by 32768, so -32768 becomes exactly -1 while 32767 stays just below
        // 1.
        Assert.Equal([0f, 0.5f, -1f, 32767f / 32768f], clip.Samples!);
    }

    /// <summary>
    /// The samples start at byte 44. Cutting at 40 leaves the "data" id without its size, and
    /// cutting at 46 leaves two of the six bytes the chunk declares.
    /// </summary>
    public static TheoryData<byte[], string> Broken() => new()
    {
        { "not audio"u8.ToArray(), "is not a RIFF WAVE file" },
        { Wav([1, 2], bits: 8), "is not 16-bit PCM" },
        { Wav([1, 2], format: 3), "is not 16-bit PCM" },
        { Wav([]), "holds no samples" },
        { Wav([1, 2])[..40], "has no samples (no \"data\" chunk)" },
        { Wav([1, 2, 3])[..46], "has a chunk that runs past the end of the file" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_file_that_is_not_16_bit_pcm_says_why(byte[] bytes, string expected)
    {
        Assert.Null(WavFile.Parse(bytes, "bad.wav", out var problem));
        Assert.Equal(expected, problem);
    }

    [Fact]
    public void A_missing_file_says_it_could_not_be_read()
    {
        Assert.Null(WavFile.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + ".wav"), "gone.wav", out var problem));
        // Only the start is compared, leaving the reason in the brackets open.
        Assert.StartsWith("could not be read (", problem, StringComparison.Ordinal);
    }
}
