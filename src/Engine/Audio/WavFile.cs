/*
 * Walks the chunks of a RIFF file held in memory, remembering the format fields until the data
 * chunk arrives, then converts its samples and returns a clip at once. Load only adds the file
 * reading in front of Parse. Failures return null with a phrase that reads on from a file name;
 * success leaves the phrase empty.
 */
namespace Engine;

/// <summary>
/// Reads 16-bit PCM WAV files (any rate, mono or interleaved channels) into float samples, and
/// says plainly what is wrong with a file it cannot read.
/// </summary>
public static class WavFile
{
    /// <summary>A clip named <paramref name="name"/> from the file, or null with the reason in <paramref name="problem"/>.</summary>
    public static AudioClip? Load(string path, string name, out string problem)
    {
        byte[] bytes;
        // Other exceptions, such as ArgumentException for an empty path, reach the caller.
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"could not be read ({e.Message})";
            return null;
        }
        return Parse(bytes, name, out problem);
    }

    public static AudioClip? Parse(ReadOnlySpan<byte> bytes, string name, out string problem)
    {
        // The length test comes first because slicing a shorter span would throw.
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            problem = "is not a RIFF WAVE file";
            return null;
        }
        int channels = 0, rate = 0, bits = 0, format = 0;
        var position = 12;
        while (position + 8 <= bytes.Length)
        {
            var id = bytes.Slice(position, 4);
            var size = BitConverter.ToInt32(bytes.Slice(position + 4, 4));
            var body = position + 8;
            // A size with its top bit set reads as negative and is refused here.
            if (size < 0 || body + size > bytes.Length)
            {
                problem = "has a chunk that runs past the end of the file";
                return null;
            }
            // Bytes 8 to 13 of the body are skipped, and any beyond 16 are ignored.
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BitConverter.ToUInt16(bytes.Slice(body, 2));
                channels = BitConverter.ToUInt16(bytes.Slice(body + 2, 2));
                rate = BitConverter.ToInt32(bytes.Slice(body + 4, 4));
                bits = BitConverter.ToUInt16(bytes.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The zero defaults fail this test, so the format chunk must come before the data
                // chunk.
                if (format != 1 || bits != 16 || channels < 1 || rate < 1)
                {
                    problem = format == 0 ? "has no format before its samples" : "is not 16-bit PCM";
                    return null;
                }
                var samples = new float[size / 2];
                for (var i = 0; i < samples.Length; i++)
                {
                    // Maps −32768 to exactly −1 and 32767 to just under 1.
                    samples[i] = BitConverter.ToInt16(bytes.Slice(body + i * 2, 2)) / 32768f;
                }
                // Fewer samples than channels means not even one complete frame.
                if (samples.Length < channels)
                {
                    problem = "holds no samples";
                    return null;
                }
                problem = "";
                return AudioClip.Create(name, samples, channels, rate);
            }
            // Chunks are padded to an even size.
            position = body + size + (size & 1);
        }
        problem = "has no samples (no \"data\" chunk)";
        return null;
    }
}
