/*
 * Checks the codec that carries loosely typed values, lists and property tables in packets. Good
 * input must come back equal and use up exactly the bytes written. Values that cannot travel must
 * make the Try methods return false and leave the writer as it was. Broken input must mark the
 * reader as failed instead of throwing, which the last test also tries with random bytes on the
 * message readers.
 */
using System.Numerics;
using Skirmish.Protocol;

namespace Skirmish.Protocol.Tests;

/// <summary>
/// The values leave a gap on purpose of the test below: CTF is second in order but has the value 2,
/// so sending its position instead would be noticed.
/// </summary>
public enum Mode
{
    TDM = 0,
    CTF = 2,
}

public sealed class ValueCodecTests
{
    /// <summary>
    /// Each entry becomes one test case. Besides one sample per type there are edge cases: null,
    /// both booleans, the smallest int, the largest long, an empty string, text outside ASCII and
    /// an empty string within an array.
    /// </summary>
    public static TheoryData<object?> Values() => new()
    {
        null,
        true,
        false,
        (byte)255,
        (short)-3,
        int.MinValue,
        long.MaxValue,
        1.25f,
        -2.5,
        string.Empty,
        "Guest 12 ünïcode",
        new Vector2(1, 2),
        new Vector3(1, -2, 3.5f),
        new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
        new[] { 1, 2, 3 },
        new[] { 0.5f, 1.5f },
        new[] { "a", "", "c" },
        new byte[] { 0, 1, 255 },
        new ActorRef(23),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void EveryValueTypeRoundTrips(object? value)
    {
        var w = new PacketWriter();
        Assert.True(ValueCodec.TryWrite(w, value));
        var r = new PacketReader(w.ToArray());
        var back = ValueCodec.Read(r);
        Assert.False(r.Failed);
        Assert.True(r.AtEnd);
        // Arrays read back are new objects, and the default equality would compare them by
        // reference; ValueEquality compares their contents.
        Assert.True(ValueEquality.AreEqual(value, back), $"{value} came back as {back}");

        // Skipping walks exactly the same bytes.
        var s = new PacketReader(w.ToArray());
        Assert.True(ValueCodec.Skip(s));
        Assert.True(s.AtEnd);
    }

    [Fact]
    public void TypedWritersWriteWhatTheBoxedWriterWrites()
    {
        var typed = new PacketWriter();
        var boxed = new PacketWriter();
        // The argument's compile-time type selects the overload here, while TryWrite below has to
        // find the type of a boxed object at run time.
        ValueCodec.Write(typed, 7);
        ValueCodec.Write(typed, 0.5f);
        ValueCodec.Write(typed, true);
        ValueCodec.Write(typed, new Vector3(1, 2, 3));
        ValueCodec.Write(typed, new Quaternion(0, 0, 0, 1));
        // Same values in the same order as the typed calls above, since the two outputs are
        // compared byte for byte.
        foreach (var v in new object[] { 7, 0.5f, true, new Vector3(1, 2, 3), new Quaternion(0, 0, 0, 1) })
        {
            ValueCodec.TryWrite(boxed, v);
        }

        Assert.Equal(boxed.ToArray(), typed.ToArray());
    }

    [Fact]
    public void EnumsTravelAsIntsAndUnsupportedTypesAreRefused()
    {
        var w = new PacketWriter();
        Assert.True(ValueCodec.TryWrite(w, Mode.CTF));
        // The enum type is lost on the way: the reader returns a plain int, and the receiver has
        // to convert it back.
        Assert.Equal(2, ValueCodec.Read(new PacketReader(w.ToArray())));

        w.Reset();
        Assert.False(ValueCodec.TryWrite(w, new object()));
        Assert.False(ValueCodec.TryWrite(w, new List<int>()));
        // Each x takes one byte in UTF-8, so this string is exactly one byte over the limit.
        Assert.False(ValueCodec.TryWrite(w, new string('x', Limits.MaxStringBytes + 1)));
        Assert.False(ValueCodec.TryWrite(w, new int[Limits.MaxArrayLength + 1]));
        // None of the four refused values left a byte behind, not even a tag.
        Assert.Equal(0, w.Length);
    }

    [Fact]
    public void AListThatCannotTravelLeavesNothingHalfWritten()
    {
        var w = new PacketWriter();
        // With a byte already in the writer, the test can tell going back to where the list began
        // from clearing everything.
        w.WriteByte(9);
        // The first two items can be written and the third cannot, so the writer has to take back
        // what it already wrote for them.
        Assert.False(ValueCodec.TryWriteList(w, [1, "two", new object()]));
        Assert.Equal(1, w.Length);
        // Nulls can travel, so the number of items alone is what gets this list refused.
        Assert.False(ValueCodec.TryWriteList(w, new object?[Limits.MaxArguments + 1]));
        // The line break in the second key refuses the whole table, including the valid entry
        // before it.
        Assert.False(ValueCodec.TryWriteTable(w, new PropertyTable { ["ok"] = 1, ["bad\nkey"] = 2 }));
        Assert.Equal(1, w.Length);
    }

    [Fact]
    public void TablesKeepTheirOrderAndNullsRemoveOnMerge()
    {
        var table = new PropertyTable { ["TimeRoom"] = 600, ["GameMode"] = "TDM", ["LevelName"] = "Map1" };
        var w = new PacketWriter();
        Assert.True(ValueCodec.TryWriteTable(w, table));
        var back = ValueCodec.ReadTable(new PacketReader(w.ToArray()));
        Assert.Equal(["TimeRoom", "GameMode", "LevelName"], back.Keys);

        // A null in the merged table means remove this key, so GameMode disappears instead of
        // being stored as null.
        back.Merge(new PropertyTable { ["GameMode"] = null, ["Kills"] = 1 });
        Assert.False(back.ContainsKey("GameMode"));
        Assert.Equal(1, back.Get("Kills", 0));
        Assert.Equal(0, back.Get("Missing", 0));
        // The key exists but holds an int. Asking for a string gives the fallback, just as a
        // missing key does, and does not throw.
        Assert.Equal("fallback", back.Get("TimeRoom", "fallback"));
    }

    /// <summary>
    /// The cases cover an unknown tag, values cut short, text that is not valid UTF-8, and lengths
    /// that promise more data than follows.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 99 })]
    [InlineData(new byte[] { (byte)ValueTag.Int, 1, 2 })]
    [InlineData(new byte[] { (byte)ValueTag.String, 10, 0, 65 })]
    [InlineData(new byte[] { (byte)ValueTag.String, 2, 0, 0xC3, 0x28 })]
    [InlineData(new byte[] { (byte)ValueTag.IntArray, 0xFF, 0xFF })]
    [InlineData(new byte[] { (byte)ValueTag.StringArray, 2, 0, 1, 0, 65 })]
    [InlineData(new byte[] { (byte)ValueTag.ByteArray, 0xFF, 0x7F })]
    public void ABrokenValueFailsTheReaderInsteadOfThrowing(byte[] bytes)
    {
        var r = new PacketReader(bytes);
        // The return value is ignored because a broken value is signalled only through Failed, so
        // callers must check that before using a result.
        ValueCodec.Read(r);
        Assert.True(r.Failed);
        // Skip gets a reader of its own, since the first has already moved on and failed.
        Assert.False(ValueCodec.Skip(new PacketReader(bytes)));
    }

    [Fact]
    public void RandomBytesNeverThrow()
    {
        // The fixed seed makes the run repeat the same inputs, so a failure can be reproduced.
        var rng = new Random(42);
        var buffer = new byte[64];
        for (var i = 0; i < 20_000; i++)
        {
            rng.NextBytes(buffer);
            // Gives 0 to 63, so empty input and messages cut off at many lengths are covered.
            var n = rng.Next(buffer.Length);
            var r = new PacketReader(buffer, 0, n);
            // There is no assertion: an exception from any of these calls fails the test. Each
            // parser gets its own reader, so all of them start at the first byte.
            ValueCodec.ReadList(r);
            ValueCodec.ReadTable(new PacketReader(buffer, 0, n));
            RoomOptionsData.Read(new PacketReader(buffer, 0, n));
            JoinedRoomMessage.Read(new PacketReader(buffer, 0, n));
            ConnectRequest.TryRead(new PacketReader(buffer, 0, n), out _);
        }
    }
}
