using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LiteNetLib;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Protocol;
using Skirmish.Testing;

namespace Skirmish.Bench.Network;

/// <summary>
/// One simulated player speaking the wire format directly: joins its room of ten, creates one object, then
/// streams it ten times a second and sends a call each second. Every stream and call carries its send time, so
/// receivers measure the relay latency. Runs in the transport's manual mode, driven by a shared thread.
/// </summary>
internal sealed class SimClient : INetEventListener
{
    private readonly PollableNetManager _net;
    private readonly PacketWriter _w = new(256);
    private readonly PacketWriter _stream = new(128);
    private readonly PacketReader _r = new();
    private readonly bool _creator;
    private readonly bool _raw;
    private readonly RoomEntry _entry;
    private NetPeer? _peer;
    private double _nextStream;
    private double _nextCall;
    private bool _phased;
    private double _now;

    /// <summary>Every send time is in microseconds from here, so it fits the four bytes of an int.</summary>
    private static readonly long Epoch = Stopwatch.GetTimestamp();

    public SimClient(int index, int roomSize, bool raw)
    {
        Index = index;
        _raw = raw;
        _creator = index % roomSize == 0;
        _entry = new RoomEntry("load-" + (index / roomSize), _creator, (byte)roomSize);
        _net = new PollableNetManager(this) { ChannelsCount = 2, AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = 30_000, EnableStatistics = true };
    }

    public int Index { get; }

    /// <summary>UDP payload bytes and datagrams this client's socket has received.</summary>
    public (long Bytes, long Datagrams) Downstream => (_net.Statistics.BytesReceived, _net.Statistics.PacketsReceived);

    public int Actor { get; private set; }

    public bool Ready { get; private set; }

    public bool Welcomed { get; private set; }

    public bool Failed { get; private set; }

    public long Sent { get; private set; }

    /// <summary>Whether the transport still holds the connection (read from another thread for the report).</summary>
    public bool Connected => _peer is { ConnectionState: ConnectionState.Connected };

    public long Received { get; private set; }

    /// <summary>Filled by the receive handler: the driver thread's histogram.</summary>
    public LatencyHistogram? Latency { get; set; }

    /// <summary>The calls' share of <see cref="Latency"/>: reliable and ordered, so a lost datagram delays them by a resend.</summary>
    public LatencyHistogram? CallLatency { get; set; }

    public bool Measure { get; set; }

    public bool SendCalls { get; set; } = true;

    /// <summary>Stream ticks a second; the load test uses 10.</summary>
    public double StreamRate { get; set; } = 10;

    public void Connect(int port)
    {
        _net.StartInManualMode(0);
        _w.Reset();
        if (_raw)
        {
            _w.WriteInt(Index);
        }
        else
        {
            new ConnectRequest("skirmish", "bench", "bot" + Index, "bot" + Index).Write(_w);
        }

        _peer = _net.Connect(new IPEndPoint(IPAddress.Loopback, port), _w.Span);
        if (_raw)
        {
            Welcomed = true;
            Ready = true;
        }
    }

    public bool CreatorReady(SimClient[] all) => _creator || all[Index / 10 * 10].Ready;

    /// <summary>One pass of the driver loop.</summary>
    /// <summary>The socket the driver waits on; null before <see cref="Connect"/>.</summary>
    public Socket? Socket => _net.Socket;

    /// <summary>
    /// One pump: reads what arrived when <paramref name="readable"/>, sends what is due, and runs the transport's
    /// update (flushing sends and acks at once, so nothing waits for a later pass) when anything happened or its
    /// timers are due.
    /// </summary>
    public void Update(bool readable, double nowMs, SimClient[] all)
    {
        if (readable)
        {
            _net.PollEvents();
        }

        var acted = Act(nowMs / 1000, all);
        if (readable || acted || nowMs - _lastUpdateMs >= MaintenanceMs)
        {
            _net.ManualUpdate((float)Math.Max(0.001, nowMs - _lastUpdateMs));
            _lastUpdateMs = nowMs;
        }
    }

    /// <summary>How often the transport's timers (pings, resends, handshakes) run when nothing else happens.</summary>
    private const double MaintenanceMs = 5;

    private double _lastUpdateMs;

    /// <summary>Sends whatever is due; true when something was sent.</summary>
    private bool Act(double now, SimClient[] all)
    {
        if (_peer is null || _peer.ConnectionState != ConnectionState.Connected)
        {
            return false;
        }

        _now = now;
        if (!Ready)
        {
            if (Welcomed && CreatorReady(all) && _entry.TryWriteRequest(_w, now))
            {
                _peer.Send(_w.Buffer, 0, _w.Length, 0, DeliveryMethod.ReliableOrdered);
                return true;
            }

            return false;
        }

        if (!_phased)
        {
            // Players on different machines tick out of step: give each its own phase, so the clients of one
            // process do not send in lockstep bursts (they connect within milliseconds of each other).
            var phase = new Random(Index);
            _nextStream = now + (phase.NextDouble() / StreamRate);
            _nextCall = now + phase.NextDouble();
            _phased = true;
        }

        var sent = false;
        if (now >= _nextStream)
        {
            _nextStream = Math.Max(_nextStream + (1 / StreamRate), now);
            SendStream();
            sent = true;
        }

        if (SendCalls && now >= _nextCall)
        {
            _nextCall = Math.Max(_nextCall + 1, now);
            SendCall();
            sent = true;
        }

        return sent;
    }

    private int ViewId => (Actor * Limits.ViewIdRange) + 1;

    private static int Stamp() => (int)((Stopwatch.GetTimestamp() - Epoch) * 1_000_000 / Stopwatch.Frequency);

    private void SendStream()
    {
        // The networked soldier's own quantised stream (position, yaw, head pitch, velocity, state, grounded flag,
        // weapon state, gun and its time in 20 bytes), after the send time the receivers measure the relay by.
        _stream.Reset();
        ValueCodec.Write(_stream, Stamp());
        var tick = new SoldierSnapshot(new Vector3(Index % 300, 1.5f, 2.25f), Index % 360, -5f, new Vector3(0, 0, 4.5f), PlayerState.Walking, true, PlayerFPState.Idle, 3);
        ValueCodec.TryWrite(_stream, tick.Encode(_now));
        _w.Reset();
        _w.Write(MessageType.Stream);
        _w.WriteByte(1);
        _w.WriteInt(ViewId);
        _w.WriteUShort((ushort)_stream.Length);
        _w.WriteBytes(_stream.Span);
        _peer!.Send(_w.Buffer, 0, _w.Length, 1, DeliveryMethod.Sequenced);
        Sent++;
    }

    private void SendCall()
    {
        _w.Reset();
        _w.Write(MessageType.RemoteCall);
        _w.WriteInt(ViewId);
        _w.WriteString("FireSync");
        _w.WriteByte((byte)RpcTargetCode.Others);
        _w.WriteInt(0);
        ValueCodec.TryWriteList(_w, [Stamp(), 2, 0.1f, Vector3.One, Quaternion.Identity]);
        _peer!.Send(_w.Buffer, 0, _w.Length, 0, DeliveryMethod.ReliableOrdered);
        Sent++;
    }

    /// <summary>The send time that leads every stream and call, read without allocating.</summary>
    private int ReadStamp() => (ValueTag)_r.ReadByte() == ValueTag.Int ? _r.ReadInt() : Stamp();

    private void Record(int sentMicros, bool call)
    {
        Received++;
        if (Measure && Latency is not null)
        {
            var ms = (Stamp() - sentMicros) / 1000.0;
            Latency.Add(ms);
            if (call)
            {
                CallLatency?.Add(ms);
            }
        }
    }

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
        => Handle(peer, reader.RawData, reader.UserDataOffset, reader.UserDataSize);

    private void Handle(NetPeer peer, byte[] data, int offset, int count)
    {
        _r.Reset(data, offset, count);
        var type = _r.ReadType();
        if (_raw)
        {
            // The reference server returns our own packets as they were.
            if (type == MessageType.Stream)
            {
                _r.Skip(1 + 4 + 2);
                Record(ReadStamp(), call: false);
            }
            else if (type == MessageType.RemoteCall)
            {
                _r.Skip(4);
                _r.Skip(_r.ReadUShort());
                _r.Skip(5 + 1);
                Record(ReadStamp(), call: true);
            }

            return;
        }

        switch (type)
        {
            case MessageType.Welcome:
                // Answer at once, as the game's client does with its first clock ping: a connection that stays
                // silent after the welcome is taken for a replayed request.
                Welcomed = true;
                _w.Reset();
                _w.Write(MessageType.Ping);
                _w.WriteDouble(0);
                peer.Send(_w.Buffer, 0, _w.Length, 0, DeliveryMethod.ReliableOrdered);
                break;
            case MessageType.Batch:
            {
                // Messages sent together on one send tick, each as a length and the message.
                var at = 1;
                while (MessageBatch.TryNext(data.AsSpan(offset, count), ref at, out var start, out var length))
                {
                    Handle(peer, data, offset + start, length);
                }

                break;
            }

            case MessageType.StreamBatch:
                _r.ReadDouble();
                while (!_r.Failed && !_r.AtEnd)
                {
                    _r.ReadVarUInt();
                    _r.ReadByte();
                    var views = _r.ReadByte();
                    for (var i = 0; i < views && !_r.Failed; i++)
                    {
                        _r.ReadVarInt();
                        var length = (int)_r.ReadVarUInt();
                        var next = _r.Position + length;
                        Record(ReadStamp(), call: false);
                        _r.Reset(data, next, offset + count - next);
                    }
                }

                break;
            case MessageType.JoinedRoom when !Ready:
                _entry.OnJoined();
                Actor = JoinedRoomMessage.Read(_r).LocalActor;
                _w.Reset();
                _w.Write(MessageType.Instantiate);
                _w.WriteInt(ViewId);
                _w.WriteString("Soldier");
                _w.WriteVector3(Vector3.Zero);
                _w.WriteQuaternion(Quaternion.Identity);
                ValueCodec.TryWriteList(_w, Array.Empty<object?>());
                peer.Send(_w.Buffer, 0, _w.Length, 0, DeliveryMethod.ReliableOrdered);
                Ready = true;
                break;
            case MessageType.OperationFailed:
                var op = (MessageType)_r.ReadByte();
                var code = (ErrorCode)_r.ReadShort();
                _entry.OnFailed(op, code, _r.ReadString(), _now);
                if (_entry.Failure is { } failure && !Failed)
                {
                    Failed = true;
                    Console.Error.WriteLine($"bot{Index}: {failure}");
                }

                break;
            case MessageType.StreamReceived:
                _r.Skip(4 + 8 + 1 + 4 + 2);
                Record(ReadStamp(), call: false);
                break;
            case MessageType.RemoteCallReceived:
                _r.Skip(4 + 8 + 4);
                _r.Skip(_r.ReadUShort());
                _r.Skip(1);
                Record(ReadStamp(), call: true);
                break;
        }
    }

    public void Stop() => _net.Stop();

    public void OnPeerConnected(NetPeer peer)
    {
    }

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        if (disconnectInfo.Reason != DisconnectReason.DisconnectPeerCalled)
        {
            Failed = true;
            Console.Error.WriteLine($"bot{Index}: disconnected ({disconnectInfo.Reason})");
        }
    }

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    public void OnConnectionRequest(ConnectionRequest request) => request.Reject();

    public void OnMessageDelivered(NetPeer peer, object userData)
    {
    }

    public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet)
    {
    }

    public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress)
    {
    }
}
