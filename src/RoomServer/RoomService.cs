using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Skirmish.Protocol;
using Skirmish.Protocol.Transport;
using Skirmish.RoomServer.Transport;

namespace Skirmish.RoomServer;

/// <summary>
/// The room service: lobby, rooms, master client, properties, network objects, remote calls, streams, events,
/// friends and counts. It owns the truth and stamps the sender on everything it forwards. All state is touched under
/// one lock: messages are handled as they arrive on the transport's receive thread, connections and timers on the
/// service thread. Packets that do not parse or break a rule are dropped and never reach another room.
/// <para>It speaks through an <see cref="IServerTransport"/>: UDP from <see cref="Start(int, string)"/>, or any
/// transport given to <see cref="Start(IServerTransport, bool)"/>, which can leave the stepping to its owner
/// (<see cref="Service"/>) so that a simulation drives the service on its own clock.</para>
/// </summary>
public sealed class RoomService : IDisposable, IServerTransportHandler
{
    /// <summary>Channel of reliable, ordered traffic.</summary>
    public const byte ReliableChannel = 0;

    /// <summary>Channel of object streams (unreliable, sequenced).</summary>
    public const byte StreamChannel = 1;

    private readonly ServerOptions _options;
    private readonly Dictionary<(string, string), AppSpace> _apps = new();
    private readonly Dictionary<ITransportConnection, ClientPeer> _peers = new(ReferenceEqualityComparer.Instance);
    private readonly PacketWriter _w = new(1024);
    private readonly PacketWriter _w2 = new(1024);
    private readonly LobbyChat _lobbyChat = new();
    private readonly PacketReader _r = new();
    private readonly Func<double> _clock;
    private readonly object _gate = new();
    private IServerTransport? _transport;
    private Thread? _thread;
    private volatile bool _running;
    private double _nextLobbyRefresh;

    /// <param name="options">Limits and rates; the defaults suit the game's own service.</param>
    /// <param name="clock">Seconds on the service clock; a monotonic wall clock unless a simulation gives its own.</param>
    public RoomService(ServerOptions? options = null, Func<double>? clock = null)
    {
        _options = options ?? new ServerOptions();
        if (clock is null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }

        _clock = clock;
    }

    public ServerStatistics Statistics { get; } = new();

    /// <summary>Datagrams the transport has sent (several messages to one peer in one send pass share one); 0 unless <see cref="ServerOptions.TransportStatistics"/>.</summary>
    public long DatagramsSent => _transport?.DatagramsSent ?? 0;

    public int Port => _transport?.Port ?? 0;

    public bool IsRunning => _running;

    /// <summary>Seconds on the service clock; this is the network time every client synchronises to.</summary>
    public double ServerTime => _clock();

    /// <summary>Starts listening on UDP; false when the port cannot be bound (another service may already run there).</summary>
    public bool Start(int port, string bindAddress = "127.0.0.1")
    {
        if (_running)
        {
            return true;
        }

        if (!IPAddress.TryParse(bindAddress, out var address) || address.AddressFamily != AddressFamily.InterNetwork)
        {
            Log($"Cannot listen on '{bindAddress}': an IPv4 address is needed.");
            return false;
        }

        var udp = new UdpServerTransport(_options, port, address);
        if (!Start(udp, ownThread: true))
        {
            Log(udp.LastError);
            return false;
        }

        Log($"Room service listening on {bindAddress}:{Port}.");
        return true;
    }

    /// <summary>
    /// Starts serving over <paramref name="transport"/>, which the service then owns. With <paramref name="ownThread"/>
    /// a thread of the service polls it; without, whoever started it calls <see cref="Service"/> (a simulation, each step).
    /// </summary>
    public bool Start(IServerTransport transport, bool ownThread)
    {
        ArgumentNullException.ThrowIfNull(transport);
        if (_running)
        {
            return ReferenceEquals(transport, _transport);
        }

        if (!transport.Start(this))
        {
            transport.Dispose();
            return false;
        }

        _transport = transport;
        _running = true;
        if (ownThread)
        {
            _thread = new Thread(Loop) { IsBackground = true, Name = "RoomService" };
            _thread.Start();
        }

        return true;
    }

    /// <summary>One pass of the service: everything that has arrived, then its timers. For services started without a thread.</summary>
    public void Service()
    {
        if (!_running || _thread is not null)
        {
            return;
        }

        Pass();
        _transport!.Flush();
    }

    /// <summary>A started service on 127.0.0.1:<paramref name="port"/>, or null when the port is taken.</summary>
    public static RoomService? TryStart(int port, ServerOptions? options = null)
    {
        var service = new RoomService(options);
        if (service.Start(port))
        {
            return service;
        }

        service.Dispose();
        return null;
    }

    public void Stop()
    {
        if (!_running)
        {
            return;
        }

        _running = false;
        _thread?.Join(2000);
        _thread = null;
        _transport?.Stop();

        lock (_gate)
        {
            _peers.Clear();
            _apps.Clear();
        }
    }

    public void Dispose() => Stop();

    private void Log(string message) => _options.Log?.Invoke(message);

    private void Loop()
    {
        while (_running)
        {
            var before = Interlocked.Read(ref Statistics.PacketsIn);
            Pass();
            if (!_options.HandleOnReceive && Interlocked.Read(ref Statistics.PacketsIn) != before && _options.FlushAfterBatch)
            {
                // Flush what we just queued instead of waiting for the transport's next update.
                _transport!.Flush();
                Thread.Yield();
            }
            else
            {
                Thread.Sleep(1);
            }
        }
    }

    private void Pass()
    {
        lock (_gate)
        {
            try
            {
                _transport!.Poll();
                Tick();
            }
#pragma warning disable CA1031 // Whatever one event does, the service goes on serving everyone else.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Interlocked.Increment(ref Statistics.HandlerFaults);
                Log($"A connection event failed: {ex}");
            }
        }
    }

    private void Tick()
    {
        var now = ServerTime;
        if (now < _nextLobbyRefresh)
        {
            return;
        }

        _nextLobbyRefresh = now + _options.LobbyRefreshInterval.TotalSeconds;
        foreach (var app in _apps.Values)
        {
            if (app.Lobby.Count == 0)
            {
                app.RoomListDirty = false;
                continue;
            }

            if (app.RoomListDirty)
            {
                app.RoomListDirty = false;
                WriteRoomList(app);
                foreach (var p in app.Lobby)
                {
                    SendReliable(p);
                }
            }

            WriteStats(app);
            foreach (var p in app.Lobby)
            {
                SendReliable(p);
            }
        }
    }

    // ---- snapshots for tests and tools ----

    public IReadOnlyList<RoomSnapshot> GetRooms()
    {
        lock (_gate)
        {
            var list = new List<RoomSnapshot>();
            foreach (var app in _apps.Values)
            {
                foreach (var room in app.RoomOrder)
                {
                    list.Add(new RoomSnapshot(
                        app.AppId,
                        room.Name,
                        room.MasterActor,
                        room.Players.Select(p => p.Actor).ToArray(),
                        room.Players.Select(p => p.NickName).ToArray(),
                        room.Views.Count,
                        room.Buffer.Count,
                        room.IsOpen,
                        room.IsVisible));
                }
            }

            return list;
        }
    }

    public int PeerCount
    {
        get
        {
            lock (_gate)
            {
                return _peers.Count;
            }
        }
    }

    // ---- transport events ----

    void IServerTransportHandler.OnConnectionRequest(IConnectionRequest request)
    {
        var data = request.Data;
        _r.Reset(data.Array, data.Offset, data.Count);
        var hello = ConnectRequest.TryRead(_r, out var reason);
        if (hello is null)
        {
            Interlocked.Increment(ref Statistics.Malformed);
            Reject(request, reason);
            return;
        }

        if (_peers.Count >= _options.MaxPeers)
        {
            Reject(request, RejectReason.ServerFull);
            return;
        }

        var peer = request.Accept();
        var now = ServerTime;
        var key = (hello.AppId, hello.AppVersion);
        if (!_apps.TryGetValue(key, out var app))
        {
            _apps[key] = app = new AppSpace(hello.AppId, hello.AppVersion);
        }

        var nick = hello.NickName;
        var user = hello.UserId.Length > 0 ? hello.UserId : nick;
        var client = new ClientPeer(peer, app, nick, user, _options, now);
        _peers[peer] = client;
        app.Peers.Add(client);
        app.IndexName(client.UserId, client);
        app.IndexName(client.NickName, client);
    }

    private static void Reject(IConnectionRequest request, RejectReason reason)
    {
        request.Reject([(byte)reason]);
    }

    void IServerTransportHandler.OnConnected(ITransportConnection peer)
    {
        if (!_peers.TryGetValue(peer, out var client))
        {
            return;
        }

        _w.Reset();
        _w.Write(MessageType.Welcome);
        _w.WriteDouble(ServerTime);
        _w.WriteString(client.UserId);
        _w.WriteString(client.NickName);
        SendReliable(client);
    }

    void IServerTransportHandler.OnDisconnected(ITransportConnection peer, TransportDisconnectReason reason)
    {
        if (!_peers.Remove(peer, out var client))
        {
            return;
        }

        if (client.Room is not null)
        {
            LeaveRoom(client, notify: false);
        }

        var app = client.App;
        app.Peers.Remove(client);
        app.Lobby.Remove(client);
        app.UnindexName(client.UserId, client);
        app.UnindexName(client.NickName, client);
    }

    void IServerTransportHandler.OnStrayDatagram(string? error)
    {
        if (error is null)
        {
            Interlocked.Increment(ref Statistics.Malformed);
        }
        else
        {
            Log(error);
        }
    }

    void IServerTransportHandler.OnReceive(ITransportConnection peer, ArraySegment<byte> data, Delivery delivery)
    {
        if (_transport is { ReceivesOffPoll: true } transport)
        {
            lock (_gate)
            {
                Receive(peer, data);
            }

            if (_options.FlushAfterBatch)
            {
                transport.Flush();
            }
        }
        else
        {
            Receive(peer, data);
        }
    }

    private void Receive(ITransportConnection peer, ArraySegment<byte> data)
    {
        Interlocked.Increment(ref Statistics.PacketsIn);
        if (!_peers.TryGetValue(peer, out var client))
        {
            return;
        }

        var size = data.Count;
        var now = ServerTime;
        if (!client.Messages.TryTake(1, now) || !client.Bytes.TryTake(size, now))
        {
            Interlocked.Increment(ref Statistics.RateLimited);
            return;
        }

        if (size == 0 || size > Limits.MaxPacketBytes)
        {
            Interlocked.Increment(ref Statistics.Malformed);
            return;
        }

        _r.Reset(data.Array, data.Offset, size);
        try
        {
            if (!Handle(client, _r.ReadType()))
            {
                Interlocked.Increment(ref Statistics.Malformed);
            }
        }
#pragma warning disable CA1031 // The service keeps serving whatever one message does; the fault is counted and logged.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Interlocked.Increment(ref Statistics.HandlerFaults);
            Log($"Message from peer {peer.Id} failed: {ex}");
        }
    }

    // ---- messages ----

    /// <summary>Handles one message; false when it was malformed (and so dropped).</summary>
    private bool Handle(ClientPeer c, MessageType type)
    {
        var r = _r;
        switch (type)
        {
            case MessageType.Ping:
            {
                var clientTime = r.ReadDouble();
                if (!End(r))
                {
                    return false;
                }

                _w.Reset();
                _w.Write(MessageType.Pong);
                _w.WriteDouble(clientTime);
                _w.WriteDouble(ServerTime);
                SendReliable(c);
                return true;
            }

            case MessageType.JoinLobby:
                if (!End(r))
                {
                    return false;
                }

                JoinLobby(c);
                return true;
            case MessageType.LeaveLobby:
                if (!End(r))
                {
                    return false;
                }

                c.App.Lobby.Remove(c);
                c.InLobby = false;
                _w.Reset();
                _w.Write(MessageType.LeftLobby);
                SendReliable(c);
                return true;
            case MessageType.GetStats:
                if (!End(r))
                {
                    return false;
                }

                WriteStats(c.App);
                SendReliable(c);
                return true;
            case MessageType.SetNickName:
            {
                var nick = r.ReadName();
                if (!End(r))
                {
                    return false;
                }

                SetNick(c, nick);
                return true;
            }

            case MessageType.LobbyChat:
            {
                var text = r.ReadString(Limits.MaxChatLength * 4);
                if (!End(r))
                {
                    return false;
                }

                RelayLobbyChat(c, text);
                return true;
            }

            case MessageType.FindFriends:
            {
                var names = r.ReadNameArray(Limits.MaxFriendsQuery);
                if (!End(r))
                {
                    return false;
                }

                FindFriends(c, names);
                return true;
            }

            case MessageType.CreateRoom:
            {
                var name = r.ReadOptionalName();
                var options = RoomOptionsData.Read(r);
                if (!End(r) || options.Properties.Count > Limits.MaxPropertiesPerObject)
                {
                    return false;
                }

                CreateRoom(c, name, options);
                return true;
            }

            case MessageType.JoinRoom:
            {
                var name = r.ReadName();
                var password = r.ReadString(Limits.MaxNameLength * 4);
                if (!End(r))
                {
                    return false;
                }

                JoinByName(c, name, password);
                return true;
            }

            case MessageType.JoinRandomRoom:
            {
                var expected = ValueCodec.ReadTable(r);
                var max = r.ReadByte();
                if (!End(r))
                {
                    return false;
                }

                JoinRandom(c, expected, max);
                return true;
            }

            case MessageType.LeaveRoom:
                if (!End(r))
                {
                    return false;
                }

                if (c.Room is null)
                {
                    Fail(c, type, ErrorCode.NotInRoom, "Not in a room.");
                    return true;
                }

                LeaveRoom(c, notify: true);
                return true;
            case MessageType.SetRoomProperties:
            case MessageType.SetPlayerProperties:
                return HandleProperties(c, type);
            case MessageType.SetRoomState:
            {
                var open = r.ReadBool();
                var visible = r.ReadBool();
                if (!End(r))
                {
                    return false;
                }

                SetRoomState(c, open, visible);
                return true;
            }

            case MessageType.Instantiate:
                return HandleInstantiate(c);
            case MessageType.Destroy:
            {
                var viewId = r.ReadInt();
                if (!End(r))
                {
                    return false;
                }

                DestroyView(c, viewId);
                return true;
            }

            case MessageType.RemoteCall:
                return HandleRemoteCall(c);
            case MessageType.Stream:
                return HandleStream(c);
            case MessageType.RaiseEvent:
                return HandleEvent(c);
            default:
                return false;
        }
    }

    private static bool End(PacketReader r) => !r.Failed && r.AtEnd;

    private void Fail(ClientPeer c, MessageType operation, ErrorCode code, string message)
    {
        Interlocked.Increment(ref Statistics.Refused);
        _w.Reset();
        _w.Write(MessageType.OperationFailed);
        _w.WriteByte((byte)operation);
        _w.WriteShort((short)code);
        _w.WriteString(message);
        SendReliable(c);
    }

    // ---- sending ----

    private void SendReliable(ClientPeer c) => SendReliable(c, _w);

    private void SendReliable(ClientPeer c, PacketWriter w)
    {
        Interlocked.Increment(ref Statistics.PacketsOut);
        c.Net.Send(w.Span, Delivery.ReliableOrdered);
    }

    private void SendRaw(ClientPeer c, byte[] packet)
    {
        Interlocked.Increment(ref Statistics.PacketsOut);
        c.Net.Send(packet, Delivery.ReliableOrdered);
    }

    private void SendToRoom(ServerRoom room, PacketWriter w, ClientPeer? except)
    {
        foreach (var p in room.Players)
        {
            if (p != except)
            {
                SendReliable(p, w);
            }
        }
    }

    // ---- lobby, counts, friends ----

    private void RelayLobbyChat(ClientPeer c, string text)
    {
        var line = _lobbyChat.Accept(c, text, ServerTime, out var refusal);
        if (line is null)
        {
            Fail(c, MessageType.LobbyChat, refusal, refusal == ErrorCode.RateLimited ? "Too many lines; wait a moment." : "Only lobby members chat in the lobby.");
            return;
        }

        LobbyChat.Write(_w, c.NickName, line);
        foreach (var member in c.App.Lobby)
        {
            SendReliable(member, _w);
        }
    }

    private void JoinLobby(ClientPeer c)
    {
        if (c.Room is not null)
        {
            Fail(c, MessageType.JoinLobby, ErrorCode.AlreadyInRoom, "Leave the room before joining the lobby.");
            return;
        }

        c.InLobby = true;
        c.App.Lobby.Add(c);
        _w.Reset();
        _w.Write(MessageType.JoinedLobby);
        SendReliable(c);
        WriteRoomList(c.App);
        SendReliable(c);
        WriteStats(c.App);
        SendReliable(c);
    }

    private void WriteRoomList(AppSpace app)
    {
        _w.Reset();
        _w.Write(MessageType.RoomList);
        var countAt = _w.Length;
        _w.WriteUShort(0);
        ushort count = 0;
        foreach (var room in app.RoomOrder)
        {
            if (!room.IsVisible)
            {
                continue;
            }

            var mark = _w.Length;
            if (!room.ToListing().TryWrite(_w) || _w.Length > Limits.MaxPacketBytes * 4)
            {
                _w.SetLength(mark);
                continue;
            }

            if (++count == Limits.MaxListedRooms)
            {
                break;
            }
        }

        _w.PatchUShort(countAt, count);
    }

    private void WriteStats(AppSpace app)
    {
        _w.Reset();
        _w.Write(MessageType.Stats);
        _w.WriteInt(app.Rooms.Count);
        _w.WriteInt(app.Peers.Count);
        _w.WriteInt(app.PlayersInRooms);
        _w.WriteInt(app.Peers.Count - app.PlayersInRooms);
    }

    private void FindFriends(ClientPeer c, string[] names)
    {
        _w.Reset();
        _w.Write(MessageType.FriendList);
        _w.WriteUShort((ushort)names.Length);
        foreach (var name in names)
        {
            ClientPeer? found = null;
            if (c.App.ByName.TryGetValue(name, out var list))
            {
                // Prefer an entry that is in a room: that is the one a friend can join.
                foreach (var p in list)
                {
                    found ??= p;
                    if (p.Room is not null)
                    {
                        found = p;
                        break;
                    }
                }
            }

            new FriendRecord(name, found is not null, found?.Room is not null, found?.Room?.Name ?? string.Empty).Write(_w);
        }

        SendReliable(c);
    }

    private void SetNick(ClientPeer c, string nick)
    {
        if (nick == c.NickName)
        {
            return;
        }

        // The old nick may also be the user id: drop it, then index both names anew.
        c.App.UnindexName(c.NickName, c);
        c.NickName = nick;
        c.App.IndexName(c.UserId, c);
        c.App.IndexName(nick, c);
        if (c.Room is { } room)
        {
            _w.Reset();
            _w.Write(MessageType.NickChanged);
            _w.WriteInt(c.Actor);
            _w.WriteString(nick);
            SendToRoom(room, _w, null);
        }
    }

    // ---- rooms ----

    private void CreateRoom(ClientPeer c, string name, RoomOptionsData options)
    {
        if (c.Room is not null)
        {
            Fail(c, MessageType.CreateRoom, ErrorCode.AlreadyInRoom, "Already in a room.");
            return;
        }

        var app = c.App;
        if (name.Length == 0)
        {
            name = "Room " + Convert.ToHexString(RandomNumberGenerator.GetBytes(4));
        }

        if (app.Rooms.ContainsKey(name))
        {
            Fail(c, MessageType.CreateRoom, ErrorCode.RoomNameTaken, "A room with that name already exists.");
            return;
        }

        if (app.Rooms.Count >= _options.MaxRoomsPerApplication)
        {
            Fail(c, MessageType.CreateRoom, ErrorCode.ServerFull, "No more rooms can be created.");
            return;
        }

        foreach (var value in options.Properties.Values)
        {
            if (value is null)
            {
                Fail(c, MessageType.CreateRoom, ErrorCode.InvalidArguments, "Room properties cannot be empty.");
                return;
            }
        }

        var room = new ServerRoom(app, name, options);
        app.Rooms[name] = room;
        app.RoomOrder.Add(room);
        Log($"Room '{name}' created by '{c.NickName}'.");
        Enter(c, room, created: true);
    }

    private void JoinByName(ClientPeer c, string name, string password)
    {
        if (c.Room is not null)
        {
            Fail(c, MessageType.JoinRoom, ErrorCode.AlreadyInRoom, "Already in a room.");
            return;
        }

        if (!c.App.Rooms.TryGetValue(name, out var room))
        {
            Fail(c, MessageType.JoinRoom, ErrorCode.RoomNotFound, "No room of that name.");
            return;
        }

        if (room.Password.Length > 0 && !PasswordMatches(room.Password, password))
        {
            Fail(c, MessageType.JoinRoom, ErrorCode.WrongPassword, "Wrong room password");
            return;
        }

        if (!room.IsOpen)
        {
            Fail(c, MessageType.JoinRoom, ErrorCode.RoomClosed, "The room is closed.");
            return;
        }

        if (room.Players.Count >= room.MaxPlayers)
        {
            Fail(c, MessageType.JoinRoom, ErrorCode.RoomFull, "The room is full.");
            return;
        }

        Enter(c, room, created: false);
    }

    private static bool PasswordMatches(string expected, string given)
        => CryptographicOperations.FixedTimeEquals(
            SHA256.HashData(Encoding.UTF8.GetBytes(expected)),
            SHA256.HashData(Encoding.UTF8.GetBytes(given)));

    private void JoinRandom(ClientPeer c, PropertyTable expected, byte maxPlayers)
    {
        if (c.Room is not null)
        {
            Fail(c, MessageType.JoinRandomRoom, ErrorCode.AlreadyInRoom, "Already in a room.");
            return;
        }

        foreach (var room in c.App.RoomOrder)
        {
            if (!room.IsOpen || !room.IsVisible || room.Password.Length > 0 || room.Players.Count >= room.MaxPlayers)
            {
                continue;
            }

            if (maxPlayers != 0 && room.MaxPlayers != maxPlayers)
            {
                continue;
            }

            var match = true;
            foreach (var (key, value) in expected)
            {
                room.Properties.TryGetValue(key, out var have);
                if (!ValueEquality.AreEqual(have, value))
                {
                    match = false;
                    break;
                }
            }

            if (match)
            {
                Enter(c, room, created: false);
                return;
            }
        }

        Fail(c, MessageType.JoinRandomRoom, ErrorCode.NoMatchFound, "No match found");
    }

    private void Enter(ClientPeer c, ServerRoom room, bool created)
    {
        if (room.NextActor > Limits.MaxActorNumber)
        {
            Fail(c, created ? MessageType.CreateRoom : MessageType.JoinRoom, ErrorCode.RoomClosed, "The room takes no more players.");
            return;
        }

        c.App.Lobby.Remove(c);
        c.InLobby = false;
        c.Room = room;
        c.Actor = room.NextActor++;
        room.Players.Add(c);
        room.PlayerProperties[c.Actor] = new PropertyTable();
        c.App.PlayersInRooms++;
        c.App.RoomListDirty = true;
        if (room.MasterActor == 0)
        {
            room.MasterActor = c.Actor;
        }

        var joined = new JoinedRoomMessage
        {
            Created = created,
            Name = room.Name,
            LocalActor = c.Actor,
            MasterActor = room.MasterActor,
            MaxPlayers = (byte)room.MaxPlayers,
            IsOpen = room.IsOpen,
            IsVisible = room.IsVisible,
            CleanupCacheOnLeave = room.CleanupCacheOnLeave,
            HasPassword = room.Password.Length > 0,
            LobbyKeys = room.LobbyKeys,
            MasterOnlyKeys = room.MasterOnlyKeys.ToArray(),
            Properties = room.Properties,
        };
        foreach (var p in room.Players)
        {
            joined.Players.Add(new PlayerData(p.Actor, p.NickName, p.UserId, room.PlayerProperties[p.Actor]));
        }

        _w.Reset();
        joined.TryWrite(_w);
        SendReliable(c);

        // Live objects and buffered calls, in the order they happened, before anything later.
        foreach (var entry in room.Buffer)
        {
            SendRaw(c, entry.Packet);
        }

        _w.Reset();
        _w.Write(MessageType.PlayerJoined);
        new PlayerData(c.Actor, c.NickName, c.UserId, room.PlayerProperties[c.Actor]).TryWrite(_w);
        SendToRoom(room, _w, c);
    }

    private void LeaveRoom(ClientPeer c, bool notify)
    {
        var room = c.Room!;
        var actor = c.Actor;
        room.Players.Remove(c);
        room.PlayerProperties.Remove(actor);
        c.Room = null;
        c.Actor = 0;
        c.App.PlayersInRooms--;
        c.App.RoomListDirty = true;

        if (room.Players.Count == 0)
        {
            c.App.Rooms.Remove(room.Name);
            c.App.RoomOrder.Remove(room);
            Log($"Room '{room.Name}' closed.");
        }
        else
        {
            if (room.CleanupCacheOnLeave)
            {
                var owned = room.Views.Where(kv => kv.Value == actor).Select(kv => kv.Key).ToList();
                foreach (var viewId in owned)
                {
                    room.Views.Remove(viewId);
                    _w.Reset();
                    _w.Write(MessageType.Destroyed);
                    _w.WriteInt(actor);
                    _w.WriteInt(viewId);
                    SendToRoom(room, _w, null);
                }

                var gone = new HashSet<int>(owned);
                room.RemoveBuffered(e => e.SenderActor == actor || gone.Contains(e.ViewId));
            }

            _w.Reset();
            _w.Write(MessageType.PlayerLeft);
            _w.WriteInt(actor);
            SendToRoom(room, _w, null);

            if (room.MasterActor == actor)
            {
                room.MasterActor = room.Players[0].Actor;
                foreach (var p in room.Players)
                {
                    room.MasterActor = Math.Min(room.MasterActor, p.Actor);
                }

                _w.Reset();
                _w.Write(MessageType.MasterChanged);
                _w.WriteInt(room.MasterActor);
                SendToRoom(room, _w, null);
            }
        }

        if (notify)
        {
            _w.Reset();
            _w.Write(MessageType.LeftRoom);
            SendReliable(c);
        }
    }

    private void SetRoomState(ClientPeer c, bool open, bool visible)
    {
        if (c.Room is not { } room)
        {
            Fail(c, MessageType.SetRoomState, ErrorCode.NotInRoom, "Not in a room.");
            return;
        }

        if (room.MasterActor != c.Actor)
        {
            Fail(c, MessageType.SetRoomState, ErrorCode.NotAllowed, "Only the master client opens and hides the room.");
            return;
        }

        room.IsOpen = open;
        room.IsVisible = visible;
        c.App.RoomListDirty = true;
        _w.Reset();
        _w.Write(MessageType.RoomStateChanged);
        _w.WriteBool(open);
        _w.WriteBool(visible);
        SendToRoom(room, _w, null);
    }

    // ---- properties ----

    private bool HandleProperties(ClientPeer c, MessageType type)
    {
        var r = _r;
        var isRoom = type == MessageType.SetRoomProperties;
        var actor = isRoom ? 0 : r.ReadInt();
        var props = ValueCodec.ReadTable(r);
        var hasExpected = r.ReadBool();
        var expected = hasExpected ? ValueCodec.ReadTable(r) : null;
        if (!End(r) || props.Count == 0)
        {
            return false;
        }

        if (c.Room is not { } room)
        {
            Fail(c, type, ErrorCode.NotInRoom, "Not in a room.");
            return true;
        }

        PropertyTable target;
        if (isRoom)
        {
            target = room.Properties;
            if (room.MasterActor != c.Actor)
            {
                foreach (var key in props.Keys)
                {
                    if (room.MasterOnlyKeys.Contains(key))
                    {
                        Fail(c, type, ErrorCode.NotAllowed, $"Only the master client writes '{key}'.");
                        Reject(c, 0, target, props);
                        return true;
                    }
                }
            }
        }
        else
        {
            if (actor != c.Actor || !room.PlayerProperties.TryGetValue(actor, out target!))
            {
                Fail(c, type, ErrorCode.NotAllowed, "A player's properties are written only by that player.");
                if (room.PlayerProperties.TryGetValue(actor, out var theirs))
                {
                    Reject(c, actor, theirs, props);
                }

                return true;
            }
        }

        if (expected is not null)
        {
            foreach (var (key, value) in expected)
            {
                target.TryGetValue(key, out var have);
                if (!ValueEquality.AreEqual(have, value))
                {
                    Fail(c, type, ErrorCode.CompareFailed, $"'{key}' has changed.");
                    Reject(c, actor, target, props);
                    return true;
                }
            }
        }

        var added = props.Keys.Count(k => !target.ContainsKey(k) && props[k] is not null);
        if (target.Count + added > Limits.MaxPropertiesPerObject)
        {
            Fail(c, type, ErrorCode.InvalidArguments, "Too many properties.");
            Reject(c, actor, target, props);
            return true;
        }

        target.Merge(props);
        if (isRoom)
        {
            foreach (var key in room.LobbyKeys)
            {
                if (props.ContainsKey(key))
                {
                    c.App.RoomListDirty = true;
                    break;
                }
            }
        }

        _w.Reset();
        _w.Write(isRoom ? MessageType.RoomPropertiesChanged : MessageType.PlayerPropertiesChanged);
        _w.WriteInt(c.Actor);
        if (!isRoom)
        {
            _w.WriteInt(actor);
        }

        ValueCodec.TryWriteTable(_w, props);
        SendToRoom(room, _w, null);
        return true;
    }

    /// <summary>Tells the writer the server's values for keys it tried to write, so its optimistic copy is put right.</summary>
    private void Reject(ClientPeer c, int actor, PropertyTable current, PropertyTable attempted)
    {
        var truth = new PropertyTable();
        foreach (var key in attempted.Keys)
        {
            current.TryGetValue(key, out var v);
            truth[key] = v;
        }

        _w.Reset();
        _w.Write(MessageType.PropertiesRejected);
        _w.WriteInt(actor);
        ValueCodec.TryWriteTable(_w, truth);
        SendReliable(c);
    }

    // ---- objects, calls, streams, events ----

    private static bool IsSceneView(int viewId) => viewId > 0 && viewId < Limits.ViewIdRange;

    private bool HandleInstantiate(ClientPeer c)
    {
        var r = _r;
        var viewId = r.ReadInt();
        var template = r.ReadName();
        var position = r.ReadVector3();
        var rotation = r.ReadQuaternion();
        var dataStart = r.Position;
        ValueCodec.SkipList(r);
        var dataEnd = r.Position;
        if (!End(r) || !IsFinite(position) || !IsFinite(rotation))
        {
            return false;
        }

        if (c.Room is not { } room)
        {
            return true;
        }

        if (viewId / Limits.ViewIdRange != c.Actor || viewId % Limits.ViewIdRange == 0 || room.Views.ContainsKey(viewId))
        {
            Fail(c, MessageType.Instantiate, ErrorCode.NotAllowed, "That view id is not yours to use.");
            return true;
        }

        if (!CanBuffer(room, 64 + (dataEnd - dataStart)))
        {
            Fail(c, MessageType.Instantiate, ErrorCode.BufferFull, "The room keeps no more objects.");
            return true;
        }

        _w.Reset();
        _w.Write(MessageType.Instantiated);
        _w.WriteInt(c.Actor);
        _w.WriteDouble(ServerTime);
        _w.WriteInt(viewId);
        _w.WriteString(template);
        _w.WriteVector3(position);
        _w.WriteQuaternion(rotation);
        _w.WriteBytes(r.Slice(dataStart, dataEnd));
        var packet = _w.ToArray();
        room.Views[viewId] = c.Actor;
        AddBuffered(room, new BufferedEntry(c.Actor, viewId, true, packet));
        foreach (var p in room.Players)
        {
            if (p != c)
            {
                SendRaw(p, packet);
            }
        }

        return true;
    }

    private static bool IsFinite(System.Numerics.Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(System.Numerics.Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private bool CanBuffer(ServerRoom room, int bytes)
        => room.Buffer.Count < _options.MaxBufferedEntriesPerRoom && room.BufferedBytes + bytes <= _options.MaxBufferedBytesPerRoom;

    private static void AddBuffered(ServerRoom room, BufferedEntry entry)
    {
        room.Buffer.Add(entry);
        room.BufferedBytes += entry.Packet.Length;
    }

    private void DestroyView(ClientPeer c, int viewId)
    {
        if (c.Room is not { } room)
        {
            return;
        }

        var isMaster = room.MasterActor == c.Actor;
        if (room.Views.TryGetValue(viewId, out var owner))
        {
            if (owner != c.Actor && !isMaster)
            {
                Fail(c, MessageType.Destroy, ErrorCode.NotAllowed, "Only the owner or the master client destroys an object.");
                return;
            }

            room.Views.Remove(viewId);
            room.RemoveBuffered(e => e.ViewId == viewId);
        }
        else if (IsSceneView(viewId) && isMaster)
        {
            // A scene object exists in every peer's scene: late joiners must learn that it is gone.
            room.RemoveBuffered(e => e.ViewId == viewId);
        }
        else
        {
            return;
        }

        _w.Reset();
        _w.Write(MessageType.Destroyed);
        _w.WriteInt(c.Actor);
        _w.WriteInt(viewId);
        if (IsSceneView(viewId))
        {
            AddBuffered(room, new BufferedEntry(c.Actor, viewId, false, _w.ToArray()));
        }

        SendToRoom(room, _w, c);
    }

    private bool HandleRemoteCall(ClientPeer c)
    {
        var r = _r;
        var viewId = r.ReadInt();
        var method = r.ReadName();
        var target = (RpcTargetCode)r.ReadByte();
        var targetActor = r.ReadInt();
        var argsStart = r.Position;
        ValueCodec.SkipList(r);
        var argsEnd = r.Position;
        if (!End(r) || target > RpcTargetCode.AllBuffered)
        {
            return false;
        }

        if (c.Room is not { } room)
        {
            return true;
        }

        if (!IsSceneView(viewId) && !room.Views.ContainsKey(viewId))
        {
            // A call for an object that is gone; nobody could run it.
            return true;
        }

        _w.Reset();
        _w.Write(MessageType.RemoteCallReceived);
        _w.WriteInt(c.Actor);
        _w.WriteDouble(ServerTime);
        _w.WriteInt(viewId);
        _w.WriteString(method);
        _w.WriteBytes(r.Slice(argsStart, argsEnd));

        switch (target)
        {
            case RpcTargetCode.Others:
                SendToRoom(room, _w, c);
                break;
            case RpcTargetCode.All:
                SendToRoom(room, _w, null);
                break;
            case RpcTargetCode.MasterClient:
                if (room.FindActor(room.MasterActor) is { } master)
                {
                    SendReliable(master, _w);
                }

                break;
            case RpcTargetCode.Player:
                if (room.FindActor(targetActor) is { } one)
                {
                    SendReliable(one, _w);
                }

                break;
            case RpcTargetCode.OthersBuffered:
            case RpcTargetCode.AllBuffered:
                if (!CanBuffer(room, _w.Length))
                {
                    Fail(c, MessageType.RemoteCall, ErrorCode.BufferFull, "The room keeps no more buffered calls.");
                }
                else
                {
                    AddBuffered(room, new BufferedEntry(c.Actor, viewId, false, _w.ToArray()));
                }

                SendToRoom(room, _w, target == RpcTargetCode.AllBuffered ? null : c);
                break;
        }

        return true;
    }

    private bool HandleStream(ClientPeer c)
    {
        var r = _r;
        var bodyStart = r.Position;
        var count = r.ReadByte();
        if (count == 0 || count > Limits.MaxStreamViews)
        {
            return false;
        }

        if (c.Room is not { } room)
        {
            return true;
        }

        var isMaster = room.MasterActor == c.Actor;
        for (var i = 0; i < count; i++)
        {
            var viewId = r.ReadInt();
            var length = r.ReadUShort();
            if (r.Failed || length > Limits.MaxStreamBytesPerView || length > r.Remaining)
            {
                return false;
            }

            var owned = room.Views.TryGetValue(viewId, out var owner) ? owner == c.Actor : IsSceneView(viewId) && isMaster;
            if (!owned)
            {
                // Streams are the owner's word only; a view that changed hands mid-flight is simply skipped.
                return true;
            }

            var end = r.Position + length;
            while (r.Position < end && !r.Failed)
            {
                ValueCodec.Skip(r);
            }

            if (r.Failed || r.Position != end)
            {
                return false;
            }
        }

        if (!End(r))
        {
            return false;
        }

        _w.Reset();
        _w.Write(MessageType.StreamReceived);
        _w.WriteInt(c.Actor);
        _w.WriteDouble(ServerTime);
        _w.WriteBytes(r.Slice(bodyStart, r.Position));
        foreach (var p in room.Players)
        {
            if (p != c)
            {
                Interlocked.Increment(ref Statistics.PacketsOut);
                p.Net.Send(_w.Span, Delivery.Sequenced);
            }
        }

        return true;
    }

    private bool HandleEvent(ClientPeer c)
    {
        var r = _r;
        var code = r.ReadByte();
        var receivers = (EventReceivers)r.ReadByte();
        var actors = r.ReadIntArray(Limits.MaxEventActors);
        var dataStart = r.Position;
        ValueCodec.Skip(r);
        var dataEnd = r.Position;
        if (!End(r) || receivers > EventReceivers.Actors || code >= 200)
        {
            return false;
        }

        if (c.Room is not { } room)
        {
            return true;
        }

        _w.Reset();
        _w.Write(MessageType.EventReceived);
        _w.WriteInt(c.Actor);
        _w.WriteByte(code);
        _w.WriteBytes(r.Slice(dataStart, dataEnd));
        switch (receivers)
        {
            case EventReceivers.Others:
                SendToRoom(room, _w, c);
                break;
            case EventReceivers.All:
                SendToRoom(room, _w, null);
                break;
            case EventReceivers.MasterClient:
                if (room.FindActor(room.MasterActor) is { } master)
                {
                    SendReliable(master, _w);
                }

                break;
            default:
                foreach (var actor in actors.Distinct())
                {
                    if (room.FindActor(actor) is { } p)
                    {
                        SendReliable(p, _w);
                    }
                }

                break;
        }

        return true;
    }
}
