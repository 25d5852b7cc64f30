/*
 * Builds a save in memory: each write gets a span from the shared buffer, fills it and advances by
 * exactly the bytes filled, so values lie back to back with no type tags or padding. Whoever reads
 * the bytes, as SaveReader does, must therefore ask for the same types in the same order.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace CrowdCruiser.Persistence;

/// <summary>Appends values to a save file's bytes in the little-endian layout of every save.</summary>
internal sealed class SaveWriter
{
    readonly ArrayBufferWriter<byte> buffer = new(64);

    public int Length => buffer.WrittenCount;

    /// <summary>
    /// Returns a copy, so later writes do not change an array already handed out.
    /// </summary>
    public byte[] ToArray() => buffer.WrittenSpan.ToArray();

    public void WriteBool(bool value)
    {
        buffer.GetSpan(1)[0] = value ? (byte)1 : (byte)0;
        buffer.Advance(1);
    }

    public void WriteInt(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(buffer.GetSpan(4), value);
        buffer.Advance(4);
    }

    public void WriteLong(long value)
    {
        BinaryPrimitives.WriteInt64LittleEndian(buffer.GetSpan(8), value);
        buffer.Advance(8);
    }

    public void WriteFloat(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(buffer.GetSpan(4), value);
        buffer.Advance(4);
    }

    public void WriteDouble(double value)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(buffer.GetSpan(8), value);
        buffer.Advance(8);
    }

    /// <summary>The UTF-8 byte count as unsigned LEB128, then the UTF-8 bytes.</summary>
    public void WriteString(string value)
    {
        var length = Encoding.UTF8.GetByteCount(value);
        var remaining = (uint)length;
        while (remaining >= 0x80)
        {
            // Low seven bits go first, with the top bit meaning more follow: 300 gives 0xAC, then
            // 0x02, which SaveReader.TryReadLength joins as 44 + (2 << 7).
            WriteByte((byte)(remaining | 0x80));
            remaining >>= 7;
        }
        WriteByte((byte)remaining);
        Encoding.UTF8.GetBytes(value, buffer.GetSpan(length));
        // The span may be longer than requested, so the advance uses the byte count.
        buffer.Advance(length);
    }

    void WriteByte(byte value)
    {
        buffer.GetSpan(1)[0] = value;
        buffer.Advance(1);
    }
}
