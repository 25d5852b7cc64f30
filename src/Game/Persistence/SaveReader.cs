using System.Buffers.Binary;
using System.Text;
using Engine;

namespace CrowdCruiser.Persistence;

/// <summary>
/// Reads the values of a save file in order. A read that runs past the end of the data, or meets
/// a malformed string length, logs an error, moves to the end (every later read fails too) and
/// returns the caller's fallback. It never throws, whatever the bytes.
/// </summary>
internal sealed class SaveReader
{
    const int MAX_LENGTH_BYTES = 5;

    readonly byte[] data;
    int position;

    public SaveReader(byte[] data) => this.data = data;

    int Remaining => data.Length - position;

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
        var start = position;
        if (!TryReadLength(out var length))
        {
            return Fail($"Could not read string at byte {start}: malformed or truncated length.", fallback);
        }
        if (length > (uint)Remaining)
        {
            return Fail($"Could not read string at byte {start}: {length} bytes needed, {Remaining} left.", fallback);
        }
        var text = Encoding.UTF8.GetString(data, position, (int)length);
        position += (int)length;
        return text;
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
        if (Remaining >= size)
        {
            position += size;
            return true;
        }
        Fail($"Could not read {what} at byte {offset}: {size} bytes needed, {Remaining} left.", 0);
        return false;
    }

    T Fail<T>(string message, T fallback)
    {
        Log.Error(message);
        position = data.Length;
        return fallback;
    }
}
