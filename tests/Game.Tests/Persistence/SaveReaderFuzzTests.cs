/*
 * Feeds damaged save files to GameSave and checks that the reads stay predictable. ReferenceFile
 * writes seven values, Mutate damages a copy of them, and ReadAll loads the result and reads it in
 * the same order as it was written. The two Assert helpers then compare the values with
 * referenceValues or with Fallback. Errors are counted from the shared log history, so it is
 * cleared before each load. A second test builds its files by hand to check a stored entry count.
 */
using CrowdCruiser.Persistence;
using Engine;

namespace Game.Tests.Persistence;

/// <summary>Damaged, truncated and random save files never throw, and each read falls back.</summary>
public sealed class SaveReaderFuzzTests : DataFolderFixture
{
    const int CASES_PER_ROW = 600;

    // The fallbacks differ from every value the reference file holds.
    const bool BOOL_FALLBACK = false;
    const int INT_FALLBACK = -999;
    const long LONG_FALLBACK = -999;
    const double FLOAT_FALLBACK = -999;
    const double DOUBLE_FALLBACK = -999;
    const string STRING_FALLBACK = "<fallback>";

    /// <summary>
    /// Values are compared boxed, and a boxed float never equals a boxed double, so 1.5f is held as
    /// a double. The 90 'é' take 180 bytes in UTF-8, more than the 127 that a one-byte length
    /// prefix can express.
    /// </summary>
    static readonly object[] referenceValues = [true, 123456, 9876543210L, (double)1.5f, 2.25, "gems & keys", new string('é', 90)];

    public static TheoryData<string, int> Rows => new()
    {
        { "truncate", 11 },
        { "flip", 12 },
        { "overwrite", 13 },
        { "insert", 14 },
        { "random", 15 },
        { "random-with-version", 16 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void DamagedFilesNeverThrowAndFallBack(string mutation, int seed)
    {
        var reference = ReferenceFile();
        // A fixed seed repeats the same damage on each run, so a failing case can be reproduced.
        var random = new System.Random(seed);
        for (var i = 0; i < CASES_PER_ROW; i++)
        {
            var bytes = Mutate(mutation, reference, random);
            File.WriteAllBytes(GameSave.GetPath("fuzz.bin"), bytes);
            Log.ClearHistory();

            var (values, errorsAfterLoad) = ReadAll();

            // Only a cut leaves the bytes before it untouched, so only here are the exact values
            // known. The other mutations may change a value without making it unreadable.
            if (mutation == "truncate")
            {
                AssertPrefixKept(values, bytes.Length);
            }
            AssertFallbacksAfterFirstError(values, errorsAfterLoad);
            Assert.True(ErrorCount() <= 1, $"{ErrorCount()} errors for one file");
        }
    }

    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    public void ADamagedCountNeverReadsPastTheData(int seed)
    {
        Directory.CreateDirectory(GameSave.SavesFolder);
        var random = new System.Random(seed);
        for (var i = 0; i < CASES_PER_ROW; i++)
        {
            // Up to 39 bytes, often not a multiple of four, so that a partial last entry occurs
            // too.
            var entries = new byte[random.Next(0, 40)];
            random.NextBytes(entries);
            // One case in three draws a small count from -2 to 11, which has a chance of fitting
            // the data. The rest draw from nearly the whole int range, where a fit is very
            // unlikely.
            var count = random.Next(3) == 0 ? random.Next(-2, 12) : random.Next(int.MinValue, int.MaxValue);
            File.WriteAllBytes(GameSave.GetPath("fuzz.bin"), [1, 0, 0, 0, .. BitConverter.GetBytes(count), .. entries]);
            Log.ClearHistory();
            var save = new GameSave(GameSave.Type.READ, -1);
            save.Load("fuzz.bin");

            var read = save.ReadCount(4);
            for (var n = 0; n < read; n++)
            {
                save.ReadInt(INT_FALLBACK);
            }

            // With 12 entry bytes at most 3 ints fit, so a stored count of 5 must come back as 0
            // to 3, with the read marked failed and one error logged. An accepted count must let
            // its entries be read without an error.
            Assert.InRange(read, 0, entries.Length / 4);
            Assert.Equal(read != count, save.ReadFailed);
            Assert.Equal(read != count ? 1 : 0, ErrorCount());
        }
    }

    static byte[] Mutate(string mutation, byte[] reference, System.Random random)
    {
        // The damage goes into a clone, because the same reference array serves all cases of a
        // row.
        var bytes = (byte[])reference.Clone();
        switch (mutation)
        {
            case "truncate":
                // The upper bound of Next is exclusive, so the + 1 lets the uncut file occur as
                // well.
                return bytes[..random.Next(0, bytes.Length + 1)];
            case "flip":
                for (var n = random.Next(1, 4); n > 0; n--)
                {
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                }
                return bytes;
            case "overwrite":
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                return bytes;
            case "insert":
                var at = random.Next(bytes.Length + 1);
                return [.. bytes[..at], (byte)random.Next(256), .. bytes[at..]];
            case "random":
                var noise = new byte[random.Next(0, 64)];
                random.NextBytes(noise);
                return noise;
            default:
                var tail = new byte[random.Next(0, 64)];
                random.NextBytes(tail);
                // A valid version 1 header in front of the noise gets the reader past the version
                // and into the values.
                return [1, 0, 0, 0, .. tail];
        }
    }

    byte[] ReferenceFile()
    {
        var save = new GameSave(GameSave.Type.WRITE, 1);
        save.WriteBool((bool)referenceValues[0]);
        save.WriteInt((int)referenceValues[1]);
        save.WriteLong((long)referenceValues[2]);
        save.WriteFloat((float)(double)referenceValues[3]);
        save.WriteDouble((double)referenceValues[4]);
        save.WriteString((string)referenceValues[5]);
        save.WriteString((string)referenceValues[6]);
        return save.GetBytes();
    }

    /// <summary>Each read with the number of errors logged so far, and the number logged by the load.</summary>
    static (List<(object Value, int Errors)> Values, int ErrorsAfterLoad) ReadAll()
    {
        var save = new GameSave(GameSave.Type.READ, -1);
        save.Load("fuzz.bin");
        var errorsAfterLoad = ErrorCount();
        var values = new List<(object, int)>();
        // The argument is read before the body runs, so the error count stored with a value
        // already includes an error from that same read.
        void Add(object value) => values.Add((value, ErrorCount()));
        Add(save.ReadBool(BOOL_FALLBACK));
        Add(save.ReadInt(INT_FALLBACK));
        Add(save.ReadLong(LONG_FALLBACK));
        Add(save.ReadFloat(FLOAT_FALLBACK));
        Add(save.ReadDouble(DOUBLE_FALLBACK));
        Add(save.ReadString(STRING_FALLBACK));
        Add(save.ReadString(STRING_FALLBACK));
        return (values, errorsAfterLoad);
    }

    static int ErrorCount() => Log.History.Count(e => e.Level == LogLevel.Error);

    /// <summary>A truncated file keeps every value that lies wholly before the cut.</summary>
    static void AssertPrefixKept(List<(object Value, int Errors)> values, int length)
    {
        // End offset of each value: 4 version bytes, then 1, 4, 8, 4 and 8 bytes, then two strings
        // with length prefixes of 1 and 2 bytes. A file cut to 10 bytes keeps the bool (5) and the
        // int (9), while the long (17) and all after it fall back.
        int[] ends = [5, 9, 17, 21, 29, 29 + 1 + 11, 29 + 1 + 11 + 2 + 180];
        for (var i = 0; i < values.Count; i++)
        {
            var expected = length >= ends[i] ? referenceValues[i] : Fallback(i);
            Assert.Equal(expected, values[i].Value);
        }
    }

    /// <summary>Once a read has failed, every later read gives its fallback.</summary>
    static void AssertFallbacksAfterFirstError(List<(object Value, int Errors)> values, int errorsAfterLoad)
    {
        var failed = false;
        for (var i = 0; i < values.Count; i++)
        {
            if (failed)
            {
                Assert.Equal(Fallback(i), values[i].Value);
            }
            // Updated after the check, so the read that logs the error is not itself tested, only
            // those after it. Errors from the load are not counted as a failed read.
            failed |= values[i].Errors > errorsAfterLoad;
        }
    }

    /// <summary>
    /// The arms share no common type, so each constant is boxed as its own type: index 1 gives an
    /// int -999 and index 2 a long -999, as the comparison of boxed values needs.
    /// </summary>
    static object Fallback(int index) => index switch
    {
        0 => BOOL_FALLBACK,
        1 => INT_FALLBACK,
        2 => LONG_FALLBACK,
        3 => FLOAT_FALLBACK,
        4 => DOUBLE_FALLBACK,
        _ => STRING_FALLBACK,
    };
}
