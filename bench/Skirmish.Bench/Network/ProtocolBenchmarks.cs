using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skirmish.Protocol;

namespace Skirmish.Bench.Network;

/// <summary>The wire format's cost per message: a soldier's stream entry and a shot call, written, read and checked.</summary>
[MemoryDiagnoser]
public class ProtocolBenchmarks
{
    private readonly PacketWriter _w = new(256);
    private readonly PacketReader _r = new();
    private readonly object?[] _shot = [2, 0.1f, new Vector3(1, 2, 3), Quaternion.Identity];
    private byte[] _streamBytes = Array.Empty<byte>();
    private byte[] _callBytes = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        WriteStream();
        _streamBytes = _w.ToArray();
        WriteCall();
        _callBytes = _w.ToArray();
    }

    [Benchmark]
    public int WriteStream()
    {
        _w.Reset();
        ValueCodec.Write(_w, new Vector3(1, 2, 3));
        ValueCodec.Write(_w, Quaternion.Identity);
        ValueCodec.Write(_w, new Vector3(1, 3, 3));
        ValueCodec.Write(_w, Quaternion.Identity);
        ValueCodec.Write(_w, 1);
        ValueCodec.Write(_w, true);
        ValueCodec.Write(_w, 3);
        ValueCodec.Write(_w, 0);
        ValueCodec.Write(_w, Vector3.UnitZ);
        return _w.Length;
    }

    [Benchmark]
    public int WriteCall()
    {
        _w.Reset();
        _w.Write(MessageType.RemoteCall);
        _w.WriteInt(100_001);
        _w.WriteString("FireSync");
        _w.WriteByte((byte)RpcTargetCode.Others);
        _w.WriteInt(0);
        ValueCodec.TryWriteList(_w, _shot);
        return _w.Length;
    }

    /// <summary>What the server does with every stream: walk the values to check them, allocating nothing.</summary>
    [Benchmark]
    public bool ValidateStream()
    {
        _r.Reset(_streamBytes, 0, _streamBytes.Length);
        while (!_r.AtEnd && ValueCodec.Skip(_r))
        {
        }

        return !_r.Failed;
    }

    /// <summary>What a receiver does with a call: read its values.</summary>
    [Benchmark]
    public int ReadCall()
    {
        _r.Reset(_callBytes, 0, _callBytes.Length);
        _r.ReadType();
        _r.ReadInt();
        _r.ReadName();
        _r.ReadByte();
        _r.ReadInt();
        return ValueCodec.ReadList(_r).Length;
    }
}
