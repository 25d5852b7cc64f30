using System.Buffers.Binary;
using System.Text;
using Engine;

namespace CrowdCruiser.Persistence;

/// <summary>
/// Reads the values of a save file in order. The first read that runs past the end of the data,
/// or meets a malformed string length or an impossible count, logs one error naming the file and
/// sets <see cref="Failed"/>; it and every later read return the caller's fallback without
/// logging again. It never throws, whatever the bytes.
/// </summary>
internal sealed class SaveReader
{
    const int MAX_LENGTH_BYTES = 5;
    const string FALLBACK_NOTE = "; default values are used for the rest of it.";

    readonly byte[] data;
    readonly string name;
    int position;

    public SaveReader(byte[] data, string name)
    {
        this.data = data;
        this.name = name;
    }

    /// <summary>True once a read has failed; the rest of the file then reads as fallbacks.</summary>
    public bool Failed { get; private set; }

    int Remaining => data.Length - position;

    string OfSave => $"of save \"{name}\"";

    public bool ReadBool(bool fallback) =>
        TryTake(1, "bool", out var offset) ? data[offset] != 0 : fallback;

    public int ReadInt(int fallback) =>
        TryTake(4, "int", out var offset) ? BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(offset)) : fallback;

    public long ReadLong(long fallback) =>
        TryTake(8, "long", out var offset) ? BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(offset)) : fallback;

    public double ReadFloat(double fallback) =>
        TryTake(4, "float", out var offset) ? BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(offset)) : fallback;

    public double ReadDouble(double fallback) =>
        TryTake(8, "double", out var offset) ? BinaryPrimitives.ReadDoubleLittleEndian(data.AsSpan(offset)) : fallback;

    public string ReadString(string fallback)
    {
        if (Failed)
        {
            return fallback;
        }
        var start = position;
        if (!TryReadLength(out var length))
        {
            return Fail($"Could not read string at byte {start} {OfSave}: malformed or truncated length", fallback);
        }
        if (length > (uint)Remaining)
        {
            return Fail($"Could not read string at byte {start} {OfSave}: {length} bytes needed, {Remaining} left", fallback);
        }
        var text = Encoding.UTF8.GetString(data, position, (int)length);
        position += (int)length;
        return text;
    }

    /// <summary>
    /// Reads an int32 count of entries that take at least <paramref name="minEntryBytes"/> bytes
    /// each. A count that is negative or larger than the bytes left could hold is a failed read:
    /// it returns 0, so a damaged count can never make a loader loop or allocate without end.
    /// </summary>
    public int ReadCount(int minEntryBytes)
    {
        if (!TryTake(4, "count", out var offset))
        {
            return 0;
        }
        var count = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(offset));
        var entryBytes = Math.Max(1, minEntryBytes);
        if (count < 0)
        {
            return Fail($"Could not read count at byte {offset} {OfSave}: {count} is negative", 0);
        }
        if (count > Remaining / entryBytes)
        {
            return Fail($"Could not read count at byte {offset} {OfSave}: {count} entries need {(long)count * entryBytes} bytes or more, {Remaining} left", 0);
        }
        return count;
    }

    /// <summary>Unsigned LEB128, at most 5 bytes and 32 bits.</summary>
    bool TryReadLength(out uint length)
    {
        length = 0;
        for (var i = 0; i < MAX_LENGTH_BYTES; i++)
        {
            if (Remaining == 0)
            {
                return false;
            }
            var b = data[position++];
            if (i == MAX_LENGTH_BYTES - 1 && b > 0x0F)
            {
                return false;
            }
            length |= (uint)(b & 0x7F) << (7 * i);
            if ((b & 0x80) == 0)
            {
                return true;
            }
        }
        return false;
    }

    bool TryTake(int size, string what, out int offset)
    {
        offset = position;
        if (Failed)
        {
            return false;
        }
        if (Remaining >= size)
        {
            position += size;
            return true;
        }
        Fail($"Could not read {what} at byte {offset} {OfSave}: {size} bytes needed, {Remaining} left", 0);
        return false;
    }

    T Fail<T>(string message, T fallback)
    {
        Log.Error(message + FALLBACK_NOTE);
        Failed = true;
        position = data.Length;
        return fallback;
    }
}
