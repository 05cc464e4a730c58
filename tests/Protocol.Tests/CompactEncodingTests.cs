/*
 * Checks the compact wire forms by writing values with PacketWriter and reading them back with
 * PacketReader. The tests fix the byte counts as well as the values, since the sizes are the
 * reason for these forms. Packed vectors and rotations go through ValueCodec, whose Read and Skip
 * must advance by the same amount. Batches are walked with MessageBatch.TryNext through the Read
 * helper.
 */
using System.Numerics;

namespace Skirmish.Protocol.Tests;

/// <summary>The compact forms of the wire: numbers in seven-bit groups, packed vectors and rotations, batches of messages.</summary>
public sealed class CompactEncodingTests
{
    /// <summary>
    /// A byte carries seven bits, so 127 fits in one and 128 needs two. 16,383 is the last value of
    /// 14 bits, 2,100,000 lies just above the 2,097,152 that 21 bits can count, and int.MaxValue
    /// with 31 bits takes five.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(127, 1)]
    [InlineData(128, 2)]
    [InlineData(16_383, 2)]
    [InlineData(2_100_000, 4)]
    [InlineData(int.MaxValue, 5)]
    public void NumbersTakeOnlyTheBytesTheyNeed(int value, int bytes)
    {
        var w = new PacketWriter();
        w.WriteVarUInt((uint)value);
        w.WriteVarInt(-value);
        // The writer holds both numbers, so the length of the signed one is measured separately
        // and taken off.
        Assert.Equal(bytes, w.Length - VarIntLength(-value));
        var r = new PacketReader(w.ToArray());
        Assert.Equal((uint)value, r.ReadVarUInt());
        Assert.Equal(-value, r.ReadVarInt());
        Assert.True(r.AtEnd && !r.Failed);
    }

    /// <summary>
    /// Each 0xFF announces a further byte. Thirty-two bits need at most five bytes, so the reader
    /// has to give up instead of running on.
    /// </summary>
    [Fact]
    public void ANumberThatNeverEndsReadsAsFailed()
    {
        var r = new PacketReader([0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF]);
        r.ReadVarUInt();
        Assert.True(r.Failed);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(12.345f, -0.5f, 300f)]
    [InlineData(-327f, 327f, 0.004f)]
    public void PackedVectorsComeBackWithinACentimetre(float x, float y, float z)
    {
        var v = new Vector3(x, y, z);
        var w = new PacketWriter();
        ValueCodec.WritePacked(w, v);
        Assert.Equal(7, w.Length);
        var back = Assert.IsType<Vector3>(ValueCodec.Read(new PacketReader(w.ToArray())));
        // An axis rounded to the centimetre is off by at most 0.005, and on all three axes
        // together that makes 0.005 × √3, about 0.00866.
        Assert.True(Vector3.Distance(v, back) <= 0.0087f, $"{v} came back as {back}");
    }

    [Fact]
    public void AVectorOutOfThePackedRangeTravelsWhole()
    {
        var far = new Vector3(5000, float.NaN, -1);
        var w = new PacketWriter();
        ValueCodec.WritePacked(w, far);
        // One byte ahead of three four-byte floats, against 7 for the packed form. The same Read
        // takes both.
        Assert.Equal(13, w.Length);
        var back = Assert.IsType<Vector3>(ValueCodec.Read(new PacketReader(w.ToArray())));
        Assert.Equal(5000, back.X);
        Assert.True(float.IsNaN(back.Y));
    }

    [Fact]
    public void PackedRotationsComeBackWithinADegreeAndAStreamCanBeStepped()
    {
        var rng = new Random(9);
        var w = new PacketWriter();
        // The edge cases: identity, its negated twin that means the same rotation, a NaN that has
        // to come back as identity, and a yaw of 3 radians.
        var rotations = new List<Quaternion> { Quaternion.Identity, new(0, 0, 0, -1), new(float.NaN, 0, 0, 1), Quaternion.CreateFromYawPitchRoll(3, 0, 0) };
        for (var i = 0; i < 200; i++)
        {
            rotations.Add(Quaternion.Normalize(new Quaternion((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f)));
        }

        foreach (var q in rotations)
        {
            ValueCodec.WritePacked(w, q);
            // A vector follows each rotation, so a rotation stepped over by the wrong length would
            // garble the next value.
            ValueCodec.WritePacked(w, new Vector3(1, 2, 3));
        }

        // The service steps over values without reading them: the packed ones must be stepped exactly.
        var skip = new PacketReader(w.ToArray());
        while (!skip.AtEnd && !skip.Failed)
        {
            Assert.True(ValueCodec.Skip(skip));
        }

        Assert.False(skip.Failed);
        var r = new PacketReader(w.ToArray());
        foreach (var q in rotations)
        {
            var back = Assert.IsType<Quaternion>(ValueCodec.Read(r));
            var expected = float.IsFinite(q.X) ? q : Quaternion.Identity;
            // The absolute value is taken because q and -q are the same rotation. The clamp keeps
            // a dot product rounded to just above 1 from turning Acos into NaN.
            var angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(expected, back)), 0f, 1f)) * 180 / MathF.PI;
            Assert.True(angle < 1f, $"{q} came back as {back}, {angle} degrees off");
            Assert.IsType<Vector3>(ValueCodec.Read(r));
        }
    }

    [Fact]
    public void ABatchYieldsItsMessagesAndStopsAtOneThatDoesNotFit()
    {
        var w = new PacketWriter();
        w.Write(MessageType.Batch);
        // The 300-byte message needs a length of two bytes, which the other two do not.
        byte[][] messages = [[(byte)MessageType.Pong, 1, 2], [(byte)MessageType.LeftRoom], new byte[300]];
        messages[2][0] = (byte)MessageType.RemoteCallReceived;
        foreach (var m in messages)
        {
            w.WriteVarUInt((uint)m.Length);
            w.WriteBytes(m);
        }

        var good = w.ToArray();
        Assert.True(MessageBatch.IsBatch(good));
        Assert.Equal(messages, Read(good));

        // Cut short, or with a batch inside: what is whole before that still comes out, nothing after.
        Assert.Equal(messages[..2], Read(good[..^1]));
        // The first inner message is whole, with length 2, and comes out. The second starts with
        // the Batch type, so the walk ends there.
        byte[] nested = [(byte)MessageType.Batch, 2, (byte)MessageType.LeftRoom, 0, 2, (byte)MessageType.Batch, 0];
        Assert.Single(Read(nested));
    }

    /// <summary>
    /// Starts at 1 to step over the Batch type byte. TryNext moves the position on itself, and the
    /// loop ends when it returns false.
    /// </summary>
    private static List<byte[]> Read(byte[] packet)
    {
        var found = new List<byte[]>();
        var at = 1;
        while (MessageBatch.TryNext(packet, ref at, out var start, out var length))
        {
            found.Add(packet[start..(start + length)]);
        }

        return found;
    }

    private static int VarIntLength(int value)
    {
        var w = new PacketWriter();
        w.WriteVarInt(value);
        return w.Length;
    }
}
