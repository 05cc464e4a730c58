using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Skirmish.Protocol;

/// <summary>Builds a packet, little-endian, into a growable buffer that is reused between packets.</summary>
public sealed class PacketWriter
{
    private byte[] _buffer;

    public PacketWriter(int capacity = 256) => _buffer = new byte[Math.Max(capacity, 16)];

    public int Length { get; private set; }

    /// <summary>
    /// A view, not a copy: writes after a Reset show through it, and once the array has grown it
    /// still points at the old one.
    /// </summary>
    public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, Length);

    public byte[] Buffer => _buffer;

    public void Reset() => Length = 0;

    /// <summary>Cuts the packet back to an earlier length (undoing a part that turned out not to fit).</summary>
    public void SetLength(int length) => Length = Math.Clamp(length, 0, Length);

    public byte[] ToArray() => Span.ToArray();

    /// <summary>
    /// Hands out the next count bytes for the caller to fill. With a 16-byte array and Length 15,
    /// Grab(4) needs 19 bytes, so the array grows to max(32, 19) = 32, the span covers 15 to 18 and
    /// Length becomes 19.
    /// </summary>
    private Span<byte> Grab(int count)
    {
        if (Length + count > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + count));
        }

        // Taken after the resize, because Array.Resize swaps in a new array and an earlier span
        // would write into the old one.
        var span = _buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }

    public void Write(MessageType type) => WriteByte((byte)type);

    public void WriteByte(byte value) => Grab(1)[0] = value;

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteShort(short value) => BinaryPrimitives.WriteInt16LittleEndian(Grab(2), value);

    public void WriteUShort(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Grab(2), value);

    public void WriteInt(int value) => BinaryPrimitives.WriteInt32LittleEndian(Grab(4), value);

    public void WriteUInt(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Grab(4), value);

    public void WriteLong(long value) => BinaryPrimitives.WriteInt64LittleEndian(Grab(8), value);

    /// <summary>An unsigned number in seven-bit groups, low first: one byte below 128.</summary>
    public void WriteVarUInt(uint value)
    {
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }

        WriteByte((byte)value);
    }

    /// <summary>A signed number folded so that small magnitudes of either sign stay short.</summary>
    public void WriteVarInt(int value) => WriteVarUInt((uint)((value << 1) ^ (value >> 31)));

    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Grab(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Grab(8), value);

    /// <summary>A string as a 16-bit byte count and UTF-8; null travels as an empty string.</summary>
    public void WriteString(string? value)
    {
        value ??= string.Empty;
        var count = Encoding.UTF8.GetByteCount(value);
        WriteUShort((ushort)Math.Min(count, ushort.MaxValue));
        Encoding.UTF8.GetBytes(value, Grab(count));
    }

    public void WriteVector3(Vector3 v)
    {
        WriteFloat(v.X);
        WriteFloat(v.Y);
        WriteFloat(v.Z);
    }

    public void WriteQuaternion(Quaternion q)
    {
        WriteFloat(q.X);
        WriteFloat(q.Y);
        WriteFloat(q.Z);
        WriteFloat(q.W);
    }

    /// <summary>
    /// Adds no count of its own; a caller that needs one to read the bytes back writes it first.
    /// </summary>
    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Grab(bytes.Length));

    public void WriteStringArray(IReadOnlyList<string>? values)
    {
        values ??= Array.Empty<string>();
        WriteUShort((ushort)values.Count);
        foreach (var s in values)
        {
            WriteString(s);
        }
    }

    public void WriteIntArray(IReadOnlyList<int>? values)
    {
        values ??= Array.Empty<int>();
        WriteUShort((ushort)values.Count);
        foreach (var v in values)
        {
            WriteInt(v);
        }
    }

    /// <summary>Overwrites a 16-bit value at an earlier position (length prefixes written after the fact).</summary>
    public void PatchUShort(int position, ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(position, 2), value);
}
