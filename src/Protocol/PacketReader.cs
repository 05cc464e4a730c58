/*
 * Walks a cursor through a window of a byte array it borrows rather than copies. Each fixed-size
 * read asks Need whether the bytes lie inside the window, decodes them little-endian and moves
 * Position; strings, names, vectors and arrays are built on those reads. Failure is sticky: once
 * set, later reads yield defaults until Reset starts another packet. The format carries no type
 * tags, so reads must follow the order and widths PacketWriter used.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Unicode;

namespace Skirmish.Protocol;

/// <summary>
/// Reads a packet without ever throwing: a read past the end, or a value over its limit, marks the reader as
/// failed and returns a default. Callers check <see cref="Failed"/> once, after reading what they need.
/// </summary>
public sealed class PacketReader
{
    private byte[] _data = Array.Empty<byte>();
    private int _end;

    public PacketReader()
    {
    }

    public PacketReader(byte[]? data)
        : this(data, 0, data?.Length ?? 0)
    {
    }

    public PacketReader(byte[]? data, int offset, int count) => Reset(data, offset, count);

    public int Position { get; private set; }

    public int Start { get; private set; }

    public bool Failed { get; private set; }

    /// <summary>
    /// Drops to 0 on failure, which makes AtEnd true as well, so AtEnd alone does not prove a
    /// packet was read whole; check Failed with it, as ConnectRequest.TryRead does.
    /// </summary>
    public int Remaining => Failed ? 0 : _end - Position;

    public bool AtEnd => Remaining == 0;

    /// <summary>
    /// The caller's whole array, which may hold bytes before Start and after the packet's end.
    /// </summary>
    public byte[] Data => _data;

    /// <summary>Reads <paramref name="count"/> bytes from <paramref name="offset"/>; no data, or a range outside it, reads as failed.</summary>
    public void Reset(byte[]? data, int offset, int count)
    {
        if (data is null || offset < 0 || count < 0 || offset + count > data.Length)
        {
            _data = Array.Empty<byte>();
            Start = Position = _end = 0;
            Failed = true;
            return;
        }

        _data = data;
        Start = Position = offset;
        _end = offset + count;
        Failed = false;
    }

    /// <summary>Marks the packet as bad (a value broke a rule the caller checks).</summary>
    public void Fail() => Failed = true;

    private bool Need(int count)
    {
        // Comparing against the bytes left, instead of adding count to Position, cannot overflow
        // on a huge count.
        if (Failed || count < 0 || _end - Position < count)
        {
            Failed = true;
            return false;
        }

        return true;
    }

    /// <summary>
    /// Both arguments are absolute indexes into Data, like Position, not offsets from Start; the
    /// byte at the second is excluded.
    /// </summary>
    public ReadOnlySpan<byte> Slice(int from, int to) => _data.AsSpan(from, to - from);

    public byte ReadByte()
    {
        if (!Need(1))
        {
            return 0;
        }

        return _data[Position++];
    }

    /// <summary>
    /// The cast is unchecked: a byte with no enum member, such as 50, comes through as is, and a
    /// failed read gives None.
    /// </summary>
    public MessageType ReadType() => (MessageType)ReadByte();

    public bool ReadBool()
    {
        var b = ReadByte();
        if (b > 1)
        {
            Failed = true;
        }

        return b == 1;
    }

    public short ReadShort()
    {
        if (!Need(2))
        {
            return 0;
        }

        // This span runs to the end of the array, not of the packet, so only the Need check above
        // keeps the read inside the window.
        var v = BinaryPrimitives.ReadInt16LittleEndian(_data.AsSpan(Position));
        Position += 2;
        return v;
    }

    /// <summary>Reads what <see cref="PacketWriter.WriteVarUInt"/> wrote; more than five bytes reads as failed.</summary>
    public uint ReadVarUInt()
    {
        uint value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = ReadByte();
            if (Failed)
            {
                return 0;
            }

            // Low group first: 0xAC 0x02 gives 44, then 2 << 7 = 256, together 300.
            value |= (uint)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return value;
            }
        }

        Fail();
        return 0;
    }

    public int ReadVarInt()
    {
        var v = ReadVarUInt();
        // Undoes the sign folding of WriteVarInt: the low bit holds the sign, so 4 becomes 2 and 3
        // becomes 1 ^ -1 = -2.
        return (int)(v >> 1) ^ -(int)(v & 1);
    }

    public ushort ReadUShort()
    {
        if (!Need(2))
        {
            return 0;
        }

        var v = BinaryPrimitives.ReadUInt16LittleEndian(_data.AsSpan(Position));
        Position += 2;
        return v;
    }

    public int ReadInt()
    {
        if (!Need(4))
        {
            return 0;
        }

        var v = BinaryPrimitives.ReadInt32LittleEndian(_data.AsSpan(Position));
        Position += 4;
        return v;
    }

    public uint ReadUInt()
    {
        if (!Need(4))
        {
            return 0;
        }

        var v = BinaryPrimitives.ReadUInt32LittleEndian(_data.AsSpan(Position));
        Position += 4;
        return v;
    }

    public long ReadLong()
    {
        if (!Need(8))
        {
            return 0;
        }

        var v = BinaryPrimitives.ReadInt64LittleEndian(_data.AsSpan(Position));
        Position += 8;
        return v;
    }

    public float ReadFloat()
    {
        if (!Need(4))
        {
            return 0f;
        }

        var v = BinaryPrimitives.ReadSingleLittleEndian(_data.AsSpan(Position));
        Position += 4;
        return v;
    }

    public double ReadDouble()
    {
        if (!Need(8))
        {
            return 0d;
        }

        var v = BinaryPrimitives.ReadDoubleLittleEndian(_data.AsSpan(Position));
        Position += 8;
        return v;
    }

    /// <summary>A string of at most <paramref name="maxBytes"/> UTF-8 bytes; bad UTF-8 fails the packet.</summary>
    public string ReadString(int maxBytes = Limits.MaxStringBytes)
    {
        var count = ReadUShort();
        // If the length itself could not be read, count is 0 and Need still refuses, because
        // Failed is already set.
        if (count > maxBytes || !Need(count))
        {
            Failed = true;
            return string.Empty;
        }

        var span = _data.AsSpan(Position, count);
        Position += count;
        if (count == 0)
        {
            return string.Empty;
        }

        // GetString would quietly swap bad bytes for replacement characters, so validity is tested
        // first.
        if (!Utf8.IsValid(span))
        {
            Failed = true;
            return string.Empty;
        }

        return Encoding.UTF8.GetString(span);
    }

    /// <summary>A name (room, player, call, template, key); fails the packet unless <see cref="Limits.IsValidName"/>.</summary>
    public string ReadName()
    {
        // UTF-8 needs at most four bytes per character, so this cap only bounds the read;
        // IsValidName decides. A name it refuses is still returned, so check Failed before using
        // it.
        var s = ReadString(Limits.MaxNameLength * 4);
        if (!Failed && !Limits.IsValidName(s))
        {
            Failed = true;
        }

        return s;
    }

    /// <summary>A name that may also be empty (a password, an optional room name).</summary>
    public string ReadOptionalName()
    {
        var s = ReadString(Limits.MaxNameLength * 4);
        if (!Failed && s.Length > 0 && !Limits.IsValidName(s))
        {
            Failed = true;
        }

        return s;
    }

    /// <summary>
    /// Arguments are evaluated left to right, matching the X, Y, Z order written. NaN and
    /// infinities pass through unchecked.
    /// </summary>
    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public Quaternion ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    public string[] ReadNameArray(int maxCount)
    {
        var count = ReadUShort();
        if (count > maxCount)
        {
            Failed = true;
            return Array.Empty<string>();
        }

        var result = new string[count];
        for (var i = 0; i < count && !Failed; i++)
        {
            result[i] = ReadName();
        }

        // A failure midway would leave null entries, so the partial array is dropped.
        return Failed ? Array.Empty<string>() : result;
    }

    public int[] ReadIntArray(int maxCount)
    {
        var count = ReadUShort();
        // Checking all the bytes up front means nothing is allocated for a count the packet cannot
        // back, and the loop below cannot fail.
        if (count > maxCount || !Need(count * 4))
        {
            Failed = true;
            return Array.Empty<int>();
        }

        var result = new int[count];
        for (var i = 0; i < count; i++)
        {
            result[i] = ReadInt();
        }

        return result;
    }

    public void Skip(int count)
    {
        if (Need(count))
        {
            Position += count;
        }
    }
}
