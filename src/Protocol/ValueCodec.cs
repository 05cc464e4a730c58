/*
 * Encodes loosely typed values as a one-byte tag followed by a body whose layout the tag fixes,
 * and decodes them again. Writing chooses the tag from the runtime type, or from the overload for
 * the typed writers; Read and Skip choose the layout from the tag, so a change to one layout has
 * to be made in the writers, Read and Skip together. Lists and tables put a count in front and use
 * the same single-value methods for their contents. Writers report refusal by returning false,
 * while readers record failure in the PacketReader, whose Failed flag is what callers have to
 * check.
 */
using System.Numerics;

namespace Skirmish.Protocol;

/// <summary>
/// The typed values of calls, events, streams and properties: null, bool, byte, short, int, long, float, double,
/// string, Vector2, Vector3, Quaternion, int/float/string/byte arrays and player references. Enums travel as int.
/// </summary>
public static class ValueCodec
{
    /// <summary>True when <paramref name="value"/> is of a type the wire carries.</summary>
    public static bool IsSupported(object? value) => value switch
    {
        null or bool or byte or short or int or long or float or double or string or Vector2 or Vector3 or Quaternion => true,
        int[] or float[] or string[] or byte[] or ActorRef or IActorReference => true,
        Enum e => IsIntEnum(e),
        _ => false,
    };

    /// <summary>
    /// Admits the underlying types whose whole range fits in an int. Enums over uint, long or ulong
    /// are refused, since their values could overflow the conversion in TryWrite.
    /// </summary>
    private static bool IsIntEnum(Enum e)
    {
        var u = Enum.GetUnderlyingType(e.GetType());
        return u == typeof(int) || u == typeof(byte) || u == typeof(short) || u == typeof(sbyte) || u == typeof(ushort);
    }

    /// <summary>Writes one tagged value; false (and nothing written) for an unsupported type or an oversize value.</summary>
    public static bool TryWrite(PacketWriter w, object? value)
    {
        ArgumentNullException.ThrowIfNull(w);
        // Each size check comes before the tag is written, which is what lets a false result leave
        // the writer untouched. A new case has to keep that order.
        switch (value)
        {
            case null:
                w.WriteByte((byte)ValueTag.Null);
                return true;
            case bool b:
                // The tag is the whole value, so a bool takes one byte and has no body.
                w.WriteByte((byte)(b ? ValueTag.True : ValueTag.False));
                return true;
            case byte v:
                w.WriteByte((byte)ValueTag.Byte);
                w.WriteByte(v);
                return true;
            case short v:
                w.WriteByte((byte)ValueTag.Short);
                w.WriteShort(v);
                return true;
            case int v:
                w.WriteByte((byte)ValueTag.Int);
                w.WriteInt(v);
                return true;
            case long v:
                w.WriteByte((byte)ValueTag.Long);
                w.WriteLong(v);
                return true;
            case float v:
                w.WriteByte((byte)ValueTag.Float);
                w.WriteFloat(v);
                return true;
            case double v:
                w.WriteByte((byte)ValueTag.Double);
                w.WriteDouble(v);
                return true;
            case string s:
                // The limit counts UTF-8 bytes, not characters: "é" counts as 2, so a string can
                // be too long although its Length is under the limit.
                if (System.Text.Encoding.UTF8.GetByteCount(s) > Limits.MaxStringBytes)
                {
                    return false;
                }

                w.WriteByte((byte)ValueTag.String);
                w.WriteString(s);
                return true;
            case Vector2 v:
                w.WriteByte((byte)ValueTag.Vector2);
                w.WriteFloat(v.X);
                w.WriteFloat(v.Y);
                return true;
            case Vector3 v:
                w.WriteByte((byte)ValueTag.Vector3);
                w.WriteVector3(v);
                return true;
            case Quaternion q:
                w.WriteByte((byte)ValueTag.Quaternion);
                w.WriteQuaternion(q);
                return true;
            case int[] a:
                if (a.Length > Limits.MaxArrayLength)
                {
                    return false;
                }

                w.WriteByte((byte)ValueTag.IntArray);
                w.WriteIntArray(a);
                return true;
            case float[] a:
                if (a.Length > Limits.MaxArrayLength)
                {
                    return false;
                }

                w.WriteByte((byte)ValueTag.FloatArray);
                // The body is a two-byte count and then 4 bytes per element, so three floats take
                // 1 + 2 + 12 = 15 bytes with the tag.
                w.WriteUShort((ushort)a.Length);
                foreach (var f in a)
                {
                    w.WriteFloat(f);
                }

                return true;
            case string[] a:
                if (a.Length > Limits.MaxArrayLength)
                {
                    return false;
                }

                // The whole array is checked before its tag goes out, because a bad string found
                // halfway would leave a partial value behind. Null elements are refused: the
                // strings inside carry no tags of their own that could mark a null.
                foreach (var s in a)
                {
                    if (s is null || System.Text.Encoding.UTF8.GetByteCount(s) > Limits.MaxStringBytes)
                    {
                        return false;
                    }
                }

                w.WriteByte((byte)ValueTag.StringArray);
                w.WriteStringArray(a);
                return true;
            case byte[] a:
                // Byte arrays are held to the byte limit of strings, not to the element limit of
                // the other arrays; Read and Skip apply the same one.
                if (a.Length > Limits.MaxStringBytes)
                {
                    return false;
                }

                w.WriteByte((byte)ValueTag.ByteArray);
                w.WriteUShort((ushort)a.Length);
                w.WriteBytes(a);
                return true;
            case ActorRef r:
                w.WriteByte((byte)ValueTag.Actor);
                w.WriteInt(r.ActorNumber);
                return true;
            // Only the actor number travels, so whatever kind of reference was written, Read gives
            // back an ActorRef.
            case IActorReference r:
                w.WriteByte((byte)ValueTag.Actor);
                w.WriteInt(r.ActorNumber);
                return true;
            // A boxed enum does not match the int, byte or short cases above, so it gets here and
            // is widened to int. The enum type is not sent: Read returns a plain int that the
            // receiver has to cast.
            case Enum e when IsIntEnum(e):
                w.WriteByte((byte)ValueTag.Int);
                w.WriteInt(Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture));
                return true;
            default:
                return false;
        }
    }

    // Typed writers, for streams written every tick: no boxing.
    public static void Write(PacketWriter w, int value)
    {
        ArgumentNullException.ThrowIfNull(w);
        // The same bytes as TryWrite produces for a boxed int, so the reading side needs no
        // knowledge of which writer was used. The other typed overloads keep to this too.
        w.WriteByte((byte)ValueTag.Int);
        w.WriteInt(value);
    }

    public static void Write(PacketWriter w, float value)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteByte((byte)ValueTag.Float);
        w.WriteFloat(value);
    }

    public static void Write(PacketWriter w, bool value)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteByte((byte)(value ? ValueTag.True : ValueTag.False));
    }

    public static void Write(PacketWriter w, Vector3 value)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteByte((byte)ValueTag.Vector3);
        w.WriteVector3(value);
    }

    public static void Write(PacketWriter w, Quaternion value)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteByte((byte)ValueTag.Quaternion);
        w.WriteQuaternion(value);
    }

    public static void Write(PacketWriter w, byte value)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteByte((byte)ValueTag.Byte);
        w.WriteByte(value);
    }

    /// <summary>A position or velocity in centimetres (7 bytes instead of 13); out of its range it travels whole. Reads back as a Vector3.</summary>
    public static void WritePacked(PacketWriter w, Vector3 value)
    {
        ArgumentNullException.ThrowIfNull(w);
        // The form is settled before any tag goes out, because each has its own: 12 bytes follow
        // Vector3 and 6 follow PackedVector3, and the reader goes by the tag alone.
        if (!PackedValues.Fits(value))
        {
            Write(w, value);
            return;
        }

        w.WriteByte((byte)ValueTag.PackedVector3);
        PackedValues.Write(w, value);
    }

    /// <summary>A rotation in 32 bits (5 bytes instead of 17). Reads back as a Quaternion.</summary>
    public static void WritePacked(PacketWriter w, Quaternion value)
    {
        ArgumentNullException.ThrowIfNull(w);
        // Unlike the vector overload, this has no range test and no full-size fallback.
        w.WriteByte((byte)ValueTag.PackedQuaternion);
        PackedValues.Write(w, value);
    }

    /// <summary>Reads one tagged value; on a bad tag or size the reader fails and null comes back.</summary>
    public static object? Read(PacketReader r)
    {
        ArgumentNullException.ThrowIfNull(r);
        var tag = (ValueTag)r.ReadByte();
        // Stops before the switch when there was no tag to read. Null is also a legal value, so a
        // caller tells the two apart by r.Failed and not by the result.
        if (r.Failed)
        {
            return null;
        }

        switch (tag)
        {
            case ValueTag.Null:
                return null;
            case ValueTag.False:
                return BoxedValues.False;
            case ValueTag.True:
                return BoxedValues.True;
            case ValueTag.Byte:
                return BoxedValues.Byte(r.ReadByte());
            case ValueTag.Short:
                return r.ReadShort();
            case ValueTag.Int:
                return BoxedValues.Int(r.ReadInt());
            case ValueTag.Long:
                return r.ReadLong();
            case ValueTag.Float:
                return r.ReadFloat();
            case ValueTag.Double:
                return r.ReadDouble();
            case ValueTag.String:
                return r.ReadString();
            case ValueTag.Vector2:
                // Arguments are evaluated left to right, so X is read before Y, as they were
                // written.
                return new Vector2(r.ReadFloat(), r.ReadFloat());
            case ValueTag.Vector3:
                return r.ReadVector3();
            case ValueTag.Quaternion:
                return r.ReadQuaternion();
            case ValueTag.IntArray:
                return r.ReadIntArray(Limits.MaxArrayLength);
            case ValueTag.FloatArray:
            {
                var n = r.ReadUShort();
                // The bytes left are compared with the count before the array is allocated, so a
                // false count cannot cause a large allocation: 100 elements with 399 bytes left
                // fail here.
                if (n > Limits.MaxArrayLength || r.Remaining < n * 4)
                {
                    r.Fail();
                    return null;
                }

                var a = new float[n];
                for (var i = 0; i < n; i++)
                {
                    a[i] = r.ReadFloat();
                }

                return a;
            }

            case ValueTag.StringArray:
            {
                var n = r.ReadUShort();
                if (n > Limits.MaxArrayLength)
                {
                    r.Fail();
                    return null;
                }

                var a = new string[n];
                // Strings vary in size, so the count cannot be checked against the bytes left
                // beforehand. The loop stops at the first failed read instead, and the partly
                // filled array is dropped for null.
                for (var i = 0; i < n && !r.Failed; i++)
                {
                    a[i] = r.ReadString();
                }

                return r.Failed ? null : a;
            }

            case ValueTag.ByteArray:
            {
                var n = r.ReadUShort();
                if (n > Limits.MaxStringBytes || r.Remaining < n)
                {
                    r.Fail();
                    return null;
                }

                // ToArray gives the caller its own copy of the bytes; Skip then moves the reader
                // past the same n bytes, so that the next value starts in the right place.
                var a = r.Slice(r.Position, r.Position + n).ToArray();
                r.Skip(n);
                return a;
            }

            case ValueTag.Actor:
                return new ActorRef(r.ReadInt());
            case ValueTag.PackedVector3:
                return PackedValues.ReadVector3(r);
            case ValueTag.PackedQuaternion:
                return PackedValues.ReadQuaternion(r);
            default:
                // The length of an unknown value cannot be told, so nothing after it could be read
                // reliably either.
                r.Fail();
                return null;
        }
    }

    /// <summary>Checks one tagged value and steps over it, allocating nothing (the server relays values as bytes).</summary>
    public static bool Skip(PacketReader r)
    {
        ArgumentNullException.ThrowIfNull(r);
        // Each case has to step over exactly as many bytes as Read consumes for that tag, or
        // everything after the value is misread. A missing tag needs no test of its own here,
        // since the result is taken from r.Failed.
        var tag = (ValueTag)r.ReadByte();
        switch (tag)
        {
            case ValueTag.Null:
            case ValueTag.False:
            case ValueTag.True:
                break;
            case ValueTag.Byte:
                r.Skip(1);
                break;
            case ValueTag.Short:
                r.Skip(2);
                break;
            case ValueTag.Int:
            case ValueTag.Float:
            case ValueTag.Actor:
            case ValueTag.PackedQuaternion:
                r.Skip(4);
                break;
            case ValueTag.PackedVector3:
                r.Skip(6);
                break;
            case ValueTag.Long:
            case ValueTag.Double:
            case ValueTag.Vector2:
                r.Skip(8);
                break;
            case ValueTag.Vector3:
                r.Skip(12);
                break;
            case ValueTag.Quaternion:
                r.Skip(16);
                break;
            case ValueTag.String:
                r.ReadString();
                break;
            case ValueTag.IntArray:
            case ValueTag.FloatArray:
            {
                var n = r.ReadUShort();
                if (n > Limits.MaxArrayLength)
                {
                    r.Fail();
                }

                // Ints and floats both take 4 bytes, so three elements are 12 bytes. The count is
                // at most 65535, so the product cannot overflow an int.
                r.Skip(n * 4);
                break;
            }

            case ValueTag.StringArray:
            {
                var n = r.ReadUShort();
                if (n > Limits.MaxArrayLength)
                {
                    r.Fail();
                }

                for (var i = 0; i < n && !r.Failed; i++)
                {
                    r.ReadString();
                }

                break;
            }

            case ValueTag.ByteArray:
            {
                var n = r.ReadUShort();
                if (n > Limits.MaxStringBytes)
                {
                    r.Fail();
                }

                r.Skip(n);
                break;
            }

            default:
                r.Fail();
                break;
        }

        // Gathers every failure above, whether a bad tag, an excessive count or a body that runs
        // past the end.
        return !r.Failed;
    }

    /// <summary>Writes a counted list of values; false when one of them cannot travel.</summary>
    public static bool TryWriteList(PacketWriter w, IReadOnlyList<object?>? values)
    {
        ArgumentNullException.ThrowIfNull(w);
        // A null list is written as a count of zero, so it reads back as an empty array and not as
        // null.
        values ??= Array.Empty<object?>();
        if (values.Count > Limits.MaxArguments)
        {
            return false;
        }

        // Taken before the count is written, so a refusal removes the count and the values already
        // written. With the mark at 10, the count brings the length to 11 and an int to 16; if the
        // second value is refused, the length returns to 10.
        var mark = w.Length;
        w.WriteByte((byte)values.Count);
        foreach (var v in values)
        {
            if (!TryWrite(w, v))
            {
                Truncate(w, mark);
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Returns an empty array on failure, which looks the same as a list without values, so callers
    /// have to check r.Failed. Null elements in a good list are real values.
    /// </summary>
    public static object?[] ReadList(PacketReader r)
    {
        ArgumentNullException.ThrowIfNull(r);
        var count = r.ReadByte();
        if (count > Limits.MaxArguments)
        {
            r.Fail();
            return Array.Empty<object?>();
        }

        var list = new object?[count];
        for (var i = 0; i < count && !r.Failed; i++)
        {
            list[i] = Read(r);
        }

        return r.Failed ? Array.Empty<object?>() : list;
    }

    /// <summary>
    /// Applies the same count limit as ReadList, but only steps over the values. The result of each
    /// Skip can be ignored because a failure stays in the reader, ends the loop and decides the
    /// result.
    /// </summary>
    public static bool SkipList(PacketReader r)
    {
        ArgumentNullException.ThrowIfNull(r);
        var count = r.ReadByte();
        if (count > Limits.MaxArguments)
        {
            r.Fail();
            return false;
        }

        for (var i = 0; i < count && !r.Failed; i++)
        {
            Skip(r);
        }

        return !r.Failed;
    }

    /// <summary>Writes a property table; false when a key or value cannot travel.</summary>
    public static bool TryWriteTable(PacketWriter w, IReadOnlyDictionary<string, object?>? table)
    {
        ArgumentNullException.ThrowIfNull(w);
        var mark = w.Length;
        if (table is null)
        {
            // A null table is written like an empty one. The count takes two bytes here, against
            // one for a list.
            w.WriteUShort(0);
            return true;
        }

        if (table.Count > Limits.MaxTableEntries)
        {
            return false;
        }

        w.WriteUShort((ushort)table.Count);
        foreach (var (key, value) in table)
        {
            // The key is checked before it is written, but the count and earlier entries are
            // already out, so both refusals in this loop have to roll back to the mark. Keys are
            // written without a tag, as their type is fixed; values carry one.
            if (!Limits.IsValidKey(key))
            {
                Truncate(w, mark);
                return false;
            }

            w.WriteString(key);
            if (!TryWrite(w, value))
            {
                Truncate(w, mark);
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// On failure this returns the entries read up to that point, where ReadList returns nothing,
    /// so a table is complete only if r.Failed is false.
    /// </summary>
    public static PropertyTable ReadTable(PacketReader r)
    {
        ArgumentNullException.ThrowIfNull(r);
        var table = new PropertyTable();
        var count = r.ReadUShort();
        if (count > Limits.MaxTableEntries)
        {
            r.Fail();
            return table;
        }

        for (var i = 0; i < count && !r.Failed; i++)
        {
            var key = r.ReadName();
            var value = Read(r);
            // Read returns null both for a stored null and for a failure; this test keeps a failed
            // entry from being stored as a null property.
            if (!r.Failed)
            {
                table[key] = value;
            }
        }

        return table;
    }

    /// <summary>
    /// Cuts the writer back to a length noted earlier, dropping what was written since, so a
    /// refused list or table leaves no partial bytes in the packet.
    /// </summary>
    private static void Truncate(PacketWriter w, int length) => w.SetLength(length);
}
