using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LiteNetLib;
using Skirmish.Protocol;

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
    private readonly PacketWriter _entry = new(128);
    private readonly PacketReader _r = new();
    private readonly string _room;
    private readonly bool _creator;
    private readonly bool _raw;
    private NetPeer? _peer;
    private double _nextStream;
    private double _nextCall;
    private bool _phased;
    private double _retryJoin;

    public SimClient(int index, int roomSize, bool raw)
    {
        Index = index;
        _raw = raw;
        _room = "load-" + (index / roomSize);
        _creator = index % roomSize == 0;
        _net = new PollableNetManager(this) { ChannelsCount = 2, AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = 30_000 };
    }

    public int Index { get; }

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

        if (!Ready)
        {
            if (Welcomed && now >= _retryJoin && CreatorReady(all))
            {
                _retryJoin = now + 0.5;
                _w.Reset();
                if (_creator)
                {
                    _w.Write(MessageType.CreateRoom);
                    _w.WriteString(_room);
                    new RoomOptionsData { MaxPlayers = 10 }.TryWrite(_w);
                }
                else
                {
                    _w.Write(MessageType.JoinRoom);
                    _w.WriteString(_room);
                    _w.WriteString(string.Empty);
                }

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

    private void SendStream()
    {
        // The soldier's stream: position, rotation, head target, state, grounded, gun, weapon state, velocity.
        _entry.Reset();
        ValueCodec.TryWrite(_entry, Stopwatch.GetTimestamp());
        ValueCodec.TryWrite(_entry, new Vector3(Index, 1, 2));
        ValueCodec.TryWrite(_entry, Quaternion.Identity);
        ValueCodec.TryWrite(_entry, new Vector3(Index, 2, 2));
        ValueCodec.TryWrite(_entry, Quaternion.Identity);
        ValueCodec.TryWrite(_entry, 1);
        ValueCodec.TryWrite(_entry, true);
        ValueCodec.TryWrite(_entry, 3);
        ValueCodec.TryWrite(_entry, 0);
        ValueCodec.TryWrite(_entry, Vector3.UnitZ);
        _w.Reset();
        _w.Write(MessageType.Stream);
        _w.WriteByte(1);
        _w.WriteInt(ViewId);
        _w.WriteUShort((ushort)_entry.Length);
        _w.WriteBytes(_entry.Span);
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
        ValueCodec.TryWriteList(_w, [Stopwatch.GetTimestamp(), 2, 0.1f, Vector3.One, Quaternion.Identity]);
        _peer!.Send(_w.Buffer, 0, _w.Length, 0, DeliveryMethod.ReliableOrdered);
        Sent++;
    }

    /// <summary>The send time that leads every stream and call, read without allocating.</summary>
    private long ReadStamp() => (ValueTag)_r.ReadByte() == ValueTag.Long ? _r.ReadLong() : 0;

    private void Record(long sentTicks, bool call)
    {
        Received++;
        if (Measure && Latency is not null)
        {
            var ms = (Stopwatch.GetTimestamp() - sentTicks) * 1000.0 / Stopwatch.Frequency;
            Latency.Add(ms);
            if (call)
            {
                CallLatency?.Add(ms);
            }
        }
    }

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
        _r.Reset(reader.RawData, reader.UserDataOffset, reader.UserDataSize);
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
                Welcomed = true;
                break;
            case MessageType.JoinedRoom:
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
                if (code != ErrorCode.RoomNotFound)
                {
                    Failed = true;
                    Console.Error.WriteLine($"bot{Index}: {op} refused: {code} {_r.ReadString()}");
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
