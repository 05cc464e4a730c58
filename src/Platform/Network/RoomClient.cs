using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LiteNetLib;
using Skirmish.Protocol;

namespace Skirmish.Platform.Network;

/// <summary>
/// A connection to the room service. Everything it receives is delivered on the main thread in
/// <see cref="Dispatch"/>, in server order; streams are written in <see cref="SendStreams"/> at the send rate.
/// The engine calls both each frame (see <see cref="RoomNetworkSystem"/>); without an engine, call
/// <see cref="Service"/>. In offline mode everything stays in this process and no socket is opened.
/// </summary>
public sealed class RoomClient : IDisposable
{
    private const byte ReliableChannel = 0;
    private const byte StreamChannel = 1;
    private const int StreamPacketBudget = 1100;
    private const int MaxPendingCalls = 2048;

    private readonly ConcurrentQueue<Incoming> _incoming = new();
    private readonly Queue<Incoming> _deferred = new();
    private readonly List<INetworkCallbacks> _targets = new();
    private readonly Dictionary<int, NetView> _views = new();
    private readonly Dictionary<int, List<PendingCall>> _pending = new();
    private readonly HashSet<int> _flushPending = new();
    private readonly PacketWriter _w = new(512);
    private readonly PacketWriter _streamPacket = new(StreamPacketBudget + 64);
    private readonly PacketWriter _viewEntry = new(256);
    private readonly PacketReader _r = new();
    private readonly NetStream _stream = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly object _timeGate = new();
    private readonly (double Rtt, double Offset)[] _timeSamples = new (double, double)[8];
    private int _timeSampleCount;
    private int _timeSampleNext;
    private double _timeOffset;
    private int _rttMs;

    private NetManager? _net;
    private NetPeer? _peer;
    private Engine? _engine;
    private bool _offline;
    private bool _wasInLobby;
    private bool _leaveRequested;
    private int _pendingCount;
    private int _nextViewSerial;
    private double _nextPing;
    private double _nextStream;
    private string _nickName = string.Empty;
    private IReadOnlyList<RoomInfo> _roomList = Array.Empty<RoomInfo>();

    public RoomClient(NetworkSettings? settings = null)
    {
        Settings = settings ?? new NetworkSettings();
    }

    public NetworkSettings Settings { get; }

    public ClientState State { get; private set; }

    /// <summary>Connected to the service (or offline, which counts as connected).</summary>
    public bool IsConnected => State is not (ClientState.Disconnected or ClientState.Connecting);

    /// <summary>Connected and not in the middle of a join or leave: operations can be sent.</summary>
    public bool IsConnectedAndReady => State is ClientState.ConnectedToMaster or ClientState.InLobby or ClientState.InRoom;

    public bool InLobby => State == ClientState.InLobby;

    public bool InRoom => State == ClientState.InRoom && CurrentRoom is not null;

    /// <summary>Everything local, no sockets. Switch it on while disconnected; switching it off leaves any offline room.</summary>
    public bool OfflineMode
    {
        get => _offline;
        set
        {
            if (value == _offline)
            {
                return;
            }

            if (value)
            {
                if (State != ClientState.Disconnected)
                {
                    Log.Warning("Offline mode needs a disconnected client; disconnect first.");
                    return;
                }

                _offline = true;
                AttachToEngine();
                State = ClientState.ConnectedToMaster;
                UserId = UserId.Length > 0 ? UserId : _nickName;
                Defer(() => Raise(t => t.OnConnectedToMaster()));
            }
            else
            {
                ClearRoom(destroyObjects: true);
                _offline = false;
                State = ClientState.Disconnected;
                Defer(() => Raise(t => t.OnDisconnected(DisconnectCause.DisconnectByClientLogic)));
            }
        }
    }

    /// <summary>The name others see. Changing it while connected tells the service (and the room).</summary>
    public string NickName
    {
        get => _nickName;
        set
        {
            value ??= string.Empty;
            if (value.Length > 0 && !Limits.IsValidName(value))
            {
                Log.Warning($"Nick name '{value}' is not usable: at most {Limits.MaxNameLength} printable characters.");
                return;
            }

            if (value == _nickName)
            {
                return;
            }

            _nickName = value;
            if (LocalPlayer is { } me)
            {
                me.NickName = value;
            }

            if (IsConnected && !_offline && value.Length > 0)
            {
                _w.Reset();
                _w.Write(MessageType.SetNickName);
                _w.WriteString(value);
                Send(_w);
            }
        }
    }

    /// <summary>The user id the service knows this client by (friends find it by this); set before connecting.</summary>
    public string UserId { get; set; } = string.Empty;

    /// <summary>The region of the current connection, or null.</summary>
    public string? CurrentRegion { get; private set; }

    public NetRoom? CurrentRoom { get; private set; }

    public NetPlayer? LocalPlayer { get; private set; }

    public bool IsMasterClient => CurrentRoom is { } room && LocalPlayer is { } me && room.MasterClientId == me.ActorNumber;

    public NetPlayer? MasterClient => CurrentRoom is { } room ? room.GetPlayer(room.MasterClientId) : null;

    public IReadOnlyList<RoomInfo> RoomList => _roomList;

    public int CountOfRooms { get; private set; }

    public int CountOfPlayers { get; private set; }

    public int CountOfPlayersInRooms { get; private set; }

    public int CountOfPlayersOnMaster { get; private set; }

    /// <summary>Round-trip time to the service in milliseconds (0 offline).</summary>
    public int RoundTripTime => _offline ? 0 : Volatile.Read(ref _rttMs);

    /// <summary>
    /// Network time in seconds: the service's clock as this client estimates it. Offline it is the engine's real
    /// time, so a headless host steps it frame by frame.
    /// </summary>
    public double Time
    {
        get
        {
            if (_offline)
            {
                return global::Skirmish.Platform.Time.RealtimeSinceStartupAsDouble;
            }

            lock (_timeGate)
            {
                return LocalTime + _timeOffset;
            }
        }
    }

    /// <summary>While false, nothing received is delivered: it waits, in order, until dispatch resumes.</summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    private double LocalTime => _clock.Elapsed.TotalSeconds;

    // ---- callbacks ----

    public void AddCallbackTarget(INetworkCallbacks target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!_targets.Contains(target))
        {
            _targets.Add(target);
        }
    }

    public void RemoveCallbackTarget(INetworkCallbacks target) => _targets.Remove(target);

    private void Raise(Action<INetworkCallbacks> call)
    {
        foreach (var target in _targets.ToArray())
        {
            if (target is EngineObject eo && eo.IsDestroyed)
            {
                _targets.Remove(target);
                continue;
            }

            if (target is Behaviour b && Engine.Current is { } engine)
            {
                engine.Guard(b, () => call(target));
            }
            else if (Engine.Current is { RethrowExceptions: true } || Engine.Current is null)
            {
                call(target);
            }
            else
            {
                // One failing listener must not stop the others or the frame.
                try
                {
                    call(target);
                }
#pragma warning disable CA1031
                catch (Exception ex)
#pragma warning restore CA1031
                {
                    Log.Error($"A network callback of {target.GetType().Name} failed: {ex}");
                }
            }
        }
    }

    // ---- connection ----

    /// <summary>Connects to the default region of the settings.</summary>
    public bool ConnectUsingSettings() => ConnectToRegion(Settings.DefaultRegion);

    /// <summary>
    /// Connects to the server the settings name for <paramref name="region"/>; a region without an address means
    /// the service on 127.0.0.1, started in this process when none runs there yet.
    /// </summary>
    public bool ConnectToRegion(string region)
    {
        var address = Settings.AddressOf(region);
        string host;
        int port;
        if (address is null)
        {
            host = "127.0.0.1";
            port = Settings.LocalPort;
            RoomNetwork.EnsureEmbeddedServer(port);
        }
        else if (!NetworkSettings.TryParseAddress(address, out host, out port))
        {
            Log.Error($"Region '{region}' has no usable server address ('{address}').");
            return false;
        }

        if (!Connect(host, port))
        {
            return false;
        }

        CurrentRegion = region;
        return true;
    }

    /// <summary>Connects to the service at <paramref name="host"/>:<paramref name="port"/>; false when that cannot start.</summary>
    public bool Connect(string host, int port)
    {
        if (_offline)
        {
            Log.Warning("Connect ignored: the client is in offline mode.");
            return false;
        }

        if (State != ClientState.Disconnected)
        {
            Log.Warning($"Connect ignored: the client is {State}.");
            return false;
        }

        if (!TryResolve(host, port, out var endPoint))
        {
            Log.Error($"Cannot resolve the server address '{host}'.");
            return false;
        }

        var user = UserId.Length > 0 ? UserId : _nickName;
        if ((user.Length > 0 && !Limits.IsValidName(user)) || !Limits.IsValidName(Settings.AppId) || !Limits.IsValidName(Settings.AppVersion))
        {
            Log.Error("Connect refused: the app id, version or user id is not a usable name.");
            return false;
        }

        StopTransport();
        var net = new NetManager(new Listener(this))
        {
            ChannelsCount = 2,
            AutoRecycle = true,
            UnsyncedEvents = false,
            UnsyncedReceiveEvent = true,
            DisconnectTimeout = (int)(Math.Max(Settings.TimeoutSeconds, 1f) * 1000),
            UpdateTime = 5,
            IPv6Enabled = false,
            ReconnectDelay = 250,
            MaxConnectAttempts = Math.Max(2, (int)(Settings.TimeoutSeconds * 4)),
        };
        if (!net.Start())
        {
            Log.Error("Cannot open a network socket.");
            return false;
        }

        _w.Reset();
        new ConnectRequest(Settings.AppId, Settings.AppVersion, _nickName, user).Write(_w);
        _net = net;
        _peer = net.Connect(endPoint, _w.Span);
        State = ClientState.Connecting;
        lock (_timeGate)
        {
            _timeSampleCount = 0;
            _timeSampleNext = 0;
        }

        AttachToEngine();
        return true;
    }

    private static bool TryResolve(string host, int port, out IPEndPoint endPoint)
    {
        endPoint = new IPEndPoint(IPAddress.Loopback, port);
        if (IPAddress.TryParse(host, out var ip))
        {
            endPoint = new IPEndPoint(ip, port);
            return true;
        }

        try
        {
            foreach (var a in Dns.GetHostAddresses(host))
            {
                if (a.AddressFamily == AddressFamily.InterNetwork)
                {
                    endPoint = new IPEndPoint(a, port);
                    return true;
                }
            }
        }
        catch (SocketException)
        {
            return false;
        }
        catch (ArgumentException)
        {
            return false;
        }

        return false;
    }

    /// <summary>Closes the connection; <see cref="INetworkCallbacks.OnDisconnected"/> follows with <see cref="DisconnectCause.DisconnectByClientLogic"/>.</summary>
    public void Disconnect()
    {
        if (_offline)
        {
            OfflineMode = false;
            return;
        }

        if (State is ClientState.Disconnected or ClientState.Disconnecting || _peer is null)
        {
            return;
        }

        State = ClientState.Disconnecting;
        _peer.Disconnect();
        _net?.TriggerUpdate();
    }

    private void StopTransport()
    {
        _net?.Stop(false);
        _net = null;
        _peer = null;
    }

    private void AttachToEngine()
    {
        if (Engine.Current is { } engine && !ReferenceEquals(engine, _engine))
        {
            engine.GetOrAddSystem<RoomNetworkSystem>().Add(this);
            _engine = engine;
        }
    }

    public void Dispose()
    {
        if (_engine is not null)
        {
            _engine.GetSystem<RoomNetworkSystem>()?.Remove(this);
            _engine = null;
        }

        _peer?.Disconnect();
        StopTransport();
        _offline = false;
        State = ClientState.Disconnected;
        CurrentRoom = null;
        LocalPlayer = null;
        _targets.Clear();
    }

    // ---- the frame ----

    /// <summary>Dispatch, then streams: for use without an engine frame.</summary>
    public void Service()
    {
        Dispatch();
        SendStreams();
    }

    /// <summary>Delivers everything received so far, in order, unless dispatch is paused.</summary>
    public void Dispatch()
    {
        _net?.PollEvents();
        if (_peer is not null && State is not (ClientState.Disconnected or ClientState.Connecting) && LocalTime >= _nextPing)
        {
            SendPing();
        }

        if (IsMessageQueueRunning && _flushPending.Count > 0)
        {
            foreach (var id in _flushPending.ToArray())
            {
                FlushPending(id);
            }
        }

        while (IsMessageQueueRunning)
        {
            Incoming item;
            if (_deferred.Count > 0)
            {
                item = _deferred.Dequeue();
            }
            else if (!_incoming.TryDequeue(out item))
            {
                break;
            }

            Process(item);
        }

        _net?.TriggerUpdate();
    }

    private void Defer(Action action) => _deferred.Enqueue(new Incoming(IncomingKind.Local, null, DisconnectCause.None, action));

    private void Process(Incoming item)
    {
        switch (item.Kind)
        {
            case IncomingKind.Local:
                item.Action!();
                break;
            case IncomingKind.Disconnected:
                HandleDisconnected(item.Cause);
                break;
            case IncomingKind.Packet:
                _r.Reset(item.Data!, 0, item.Data!.Length);
                var type = _r.ReadType();
                if (!HandlePacket(type))
                {
                    Log.Warning($"A malformed {type} message from the service was dropped.");
                }

                break;
        }
    }

    private void SendPing()
    {
        lock (_timeGate)
        {
            _nextPing = LocalTime + (_timeSampleCount < 4 ? 0.2 : 1.0);
        }

        _w.Reset();
        _w.Write(MessageType.Ping);
        _w.WriteDouble(LocalTime);
        Send(_w);
    }

    private void OnPong(double clientTime, double serverTime)
    {
        var now = LocalTime;
        var rtt = now - clientTime;
        if (rtt < 0 || rtt > 30)
        {
            return;
        }

        lock (_timeGate)
        {
            _timeSamples[_timeSampleNext] = (rtt, serverTime + (rtt / 2) - now);
            _timeSampleNext = (_timeSampleNext + 1) % _timeSamples.Length;
            _timeSampleCount = Math.Min(_timeSampleCount + 1, _timeSamples.Length);
            var best = _timeSamples[0];
            var sum = 0.0;
            for (var i = 0; i < _timeSampleCount; i++)
            {
                sum += _timeSamples[i].Rtt;
                if (_timeSamples[i].Rtt <= best.Rtt)
                {
                    best = _timeSamples[i];
                }
            }

            // The least-delayed answer gives the truest clock offset.
            _timeOffset = best.Offset;
            Volatile.Write(ref _rttMs, (int)Math.Round(sum / _timeSampleCount * 1000));
        }
    }

    private void Send(PacketWriter w, bool stream = false)
    {
        if (_peer is null || _offline)
        {
            return;
        }

        if (stream)
        {
            _peer.Send(w.Buffer, 0, w.Length, StreamChannel, DeliveryMethod.Sequenced);
        }
        else
        {
            _peer.Send(w.Buffer, 0, w.Length, ReliableChannel, DeliveryMethod.ReliableOrdered);
        }
    }

    private bool CanOperate(string what)
    {
        if (IsConnectedAndReady)
        {
            return true;
        }

        Log.Warning($"{what} ignored: the client is {State}.");
        return false;
    }

    // ---- lobby and rooms ----

    public bool JoinLobby()
    {
        if (!CanOperate("JoinLobby") || InRoom)
        {
            return false;
        }

        State = ClientState.JoiningLobby;
        if (_offline)
        {
            Defer(() =>
            {
                State = ClientState.InLobby;
                Raise(t => t.OnJoinedLobby());
                Raise(t => t.OnRoomListUpdate(_roomList));
            });
            return true;
        }

        _w.Reset();
        _w.Write(MessageType.JoinLobby);
        Send(_w);
        return true;
    }

    public bool LeaveLobby()
    {
        if (State != ClientState.InLobby)
        {
            return false;
        }

        if (_offline)
        {
            State = ClientState.ConnectedToMaster;
            Defer(() => Raise(t => t.OnLeftLobby()));
            return true;
        }

        _w.Reset();
        _w.Write(MessageType.LeaveLobby);
        Send(_w);
        return true;
    }

    /// <summary>Creates a room (an empty name lets the service pick one) and joins it.</summary>
    public bool CreateRoom(string? name, RoomOptions? options = null)
    {
        name ??= string.Empty;
        if (!CanOperate("CreateRoom") || InRoom)
        {
            return false;
        }

        if (name.Length > 0 && !Limits.IsValidName(name))
        {
            Log.Error($"Room name '{name}' is not usable.");
            return false;
        }

        var data = (options ?? new RoomOptions()).ToData();
        _wasInLobby = InLobby;
        if (_offline)
        {
            State = ClientState.Joining;
            var m = new JoinedRoomMessage
            {
                Created = true,
                Name = name.Length > 0 ? name : "Offline room",
                LocalActor = 1,
                MasterActor = 1,
                MaxPlayers = data.MaxPlayers,
                IsOpen = data.IsOpen,
                IsVisible = data.IsVisible,
                CleanupCacheOnLeave = data.CleanupCacheOnLeave,
                HasPassword = data.Password.Length > 0,
                LobbyKeys = data.LobbyKeys,
                MasterOnlyKeys = data.MasterOnlyKeys,
                Properties = data.Properties.Clone(),
            };
            m.Players.Add(new PlayerData(1, _nickName, UserId, new PropertyTable()));
            Defer(() => HandleJoinedRoom(m));
            return true;
        }

        _w.Reset();
        _w.Write(MessageType.CreateRoom);
        _w.WriteString(name);
        if (!data.TryWrite(_w) || _w.Length > Limits.MaxPacketBytes)
        {
            Log.Error("CreateRoom: the room's properties cannot be sent (a value of an unsupported type, or too many).");
            return false;
        }

        State = ClientState.Joining;
        Send(_w);
        return true;
    }

    /// <summary>Joins a room by name; a room with a password needs it (the server checks it).</summary>
    public bool JoinRoom(string name, string? password = null)
    {
        if (!CanOperate("JoinRoom") || InRoom)
        {
            return false;
        }

        if (!Limits.IsValidName(name))
        {
            Log.Error($"Room name '{name}' is not usable.");
            return false;
        }

        _wasInLobby = InLobby;
        if (_offline)
        {
            // Offline there is no other room: joining makes one, as the local service would.
            return CreateRoom(name);
        }

        State = ClientState.Joining;
        _w.Reset();
        _w.Write(MessageType.JoinRoom);
        _w.WriteString(name);
        _w.WriteString(password ?? string.Empty);
        Send(_w);
        return true;
    }

    /// <summary>Joins any open, listed room without a password whose properties match <paramref name="expected"/>.</summary>
    public bool JoinRandomRoom(PropertyTable? expected = null, byte maxPlayers = 0)
    {
        if (!CanOperate("JoinRandomRoom") || InRoom)
        {
            return false;
        }

        _wasInLobby = InLobby;
        if (_offline)
        {
            return CreateRoom(null);
        }

        _w.Reset();
        _w.Write(MessageType.JoinRandomRoom);
        if (!ValueCodec.TryWriteTable(_w, expected))
        {
            Log.Error("JoinRandomRoom: the expected properties cannot be sent.");
            return false;
        }

        _w.WriteByte(maxPlayers);
        State = ClientState.Joining;
        Send(_w);
        return true;
    }

    public bool LeaveRoom()
    {
        if (!InRoom)
        {
            Log.Warning("LeaveRoom ignored: not in a room.");
            return false;
        }

        State = ClientState.Leaving;
        _leaveRequested = true;
        if (_offline)
        {
            Defer(HandleLeftRoom);
            return true;
        }

        _w.Reset();
        _w.Write(MessageType.LeaveRoom);
        Send(_w);
        return true;
    }

    internal void SetRoomState(bool open, bool visible)
    {
        if (CurrentRoom is not { } room)
        {
            return;
        }

        if (!IsMasterClient)
        {
            Log.Warning("Only the master client opens, closes or hides the room.");
            return;
        }

        room.OpenFlag = open;
        room.VisibleFlag = visible;
        _w.Reset();
        _w.Write(MessageType.SetRoomState);
        _w.WriteBool(open);
        _w.WriteBool(visible);
        Send(_w);
    }

    // ---- properties ----

    internal bool SetRoomProperties(PropertyTable properties, PropertyTable? expected)
    {
        if (CurrentRoom is not { } room || !InRoom)
        {
            Log.Warning("Room properties not set: not in a room.");
            return false;
        }

        if (!IsMasterClient)
        {
            foreach (var key in properties.Keys)
            {
                if (room.MasterOnlyKeys.Contains(key))
                {
                    Log.Warning($"Only the master client writes the room property '{key}'.");
                    return false;
                }
            }
        }

        return WriteProperties(MessageType.SetRoomProperties, 0, room.CustomProperties, properties, expected, changed => Raise(t => t.OnRoomPropertiesUpdate(changed)));
    }

    internal bool SetPlayerProperties(NetPlayer player, PropertyTable properties, PropertyTable? expected)
    {
        if (!InRoom || CurrentRoom is not { } room || room.GetPlayer(player.ActorNumber) != player)
        {
            Log.Warning("Player properties not set: not in that player's room.");
            return false;
        }

        if (!player.IsLocal)
        {
            Log.Warning($"Only {player} writes its own properties.");
            return false;
        }

        return WriteProperties(MessageType.SetPlayerProperties, player.ActorNumber, player.CustomProperties, properties, expected, changed => Raise(t => t.OnPlayerPropertiesUpdate(player, changed)));
    }

    private bool WriteProperties(MessageType type, int actor, PropertyTable local, PropertyTable properties, PropertyTable? expected, Action<PropertyTable> raise)
    {
        ArgumentNullException.ThrowIfNull(properties);
        if (properties.Count == 0)
        {
            return false;
        }

        _w.Reset();
        _w.Write(type);
        if (type == MessageType.SetPlayerProperties)
        {
            _w.WriteInt(actor);
        }

        if (!ValueCodec.TryWriteTable(_w, properties))
        {
            Log.Error("Properties not set: a key is not a usable name or a value cannot travel.");
            return false;
        }

        _w.WriteBool(expected is not null);
        if (expected is not null && !ValueCodec.TryWriteTable(_w, expected))
        {
            Log.Error("Properties not set: the expected values cannot travel.");
            return false;
        }

        var copy = properties.Clone();
        if (_offline)
        {
            if (expected is not null)
            {
                foreach (var (key, value) in expected)
                {
                    local.TryGetValue(key, out var have);
                    if (!ValueEquality.AreEqual(have, value))
                    {
                        Defer(() => Raise(t => t.OnOperationFailed(type, ErrorCode.CompareFailed, $"'{key}' has changed.")));
                        return false;
                    }
                }
            }

            local.Merge(copy);
            Defer(() => raise(copy));
            return true;
        }

        // Without a condition the write shows here at once; the server's echo confirms it (or puts it right).
        if (expected is null)
        {
            local.Merge(copy);
        }

        Send(_w);
        return true;
    }

    // ---- friends, events, counts ----

    /// <summary>Asks whether each name is online and in which room; the answer comes as <see cref="INetworkCallbacks.OnFriendListUpdate"/>.</summary>
    public bool FindFriends(IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (!CanOperate("FindFriends"))
        {
            return false;
        }

        var usable = names.Where(Limits.IsValidName).Distinct(StringComparer.Ordinal).Take(Limits.MaxFriendsQuery).ToArray();
        if (_offline)
        {
            var answer = usable.Select(n => new FriendInfo(n, false, false, string.Empty)).ToArray();
            Defer(() => Raise(t => t.OnFriendListUpdate(answer)));
            return true;
        }

        _w.Reset();
        _w.Write(MessageType.FindFriends);
        _w.WriteStringArray(usable);
        Send(_w);
        return true;
    }

    /// <summary>Asks the service for fresh counts (the lobby gets them regularly anyway).</summary>
    public void RequestStatistics()
    {
        if (!_offline && IsConnectedAndReady)
        {
            _w.Reset();
            _w.Write(MessageType.GetStats);
            Send(_w);
        }
    }

    /// <summary>Raises a raw event (codes 0 to 199) for the listed actors; the receivers see the sender the server stamped.</summary>
    public bool RaiseEvent(byte code, object? data, IReadOnlyList<int> targetActors)
        => RaiseEvent(code, data, EventReceivers.Actors, targetActors);

    public bool RaiseEvent(byte code, object? data, EventReceivers receivers, IReadOnlyList<int>? targetActors = null)
    {
        if (!InRoom)
        {
            Log.Warning($"Event {code} not raised: not in a room.");
            return false;
        }

        if (code >= 200)
        {
            Log.Error($"Event code {code} is reserved; use 0 to 199.");
            return false;
        }

        var actors = targetActors?.ToArray() ?? Array.Empty<int>();
        if (_offline)
        {
            var me = LocalPlayer!.ActorNumber;
            if (receivers is EventReceivers.All or EventReceivers.MasterClient || (receivers == EventReceivers.Actors && actors.Contains(me)))
            {
                var e = new NetEventData(code, data, me, LocalPlayer);
                Defer(() => Raise(t => t.OnEvent(e)));
            }

            return true;
        }

        _w.Reset();
        _w.Write(MessageType.RaiseEvent);
        _w.WriteByte(code);
        _w.WriteByte((byte)receivers);
        _w.WriteIntArray(actors.Take(Limits.MaxEventActors).ToArray());
        if (!ValueCodec.TryWrite(_w, data))
        {
            Log.Error($"Event {code} not raised: its data cannot travel.");
            return false;
        }

        Send(_w);
        return true;
    }

    // ---- network objects ----

    internal bool RegisterView(NetView view)
    {
        if (_views.TryGetValue(view.ViewId, out var existing) && existing != null && !ReferenceEquals(existing, view))
        {
            Log.Error($"Two network objects use view id {view.ViewId}: '{existing.Name}' and '{view.Name}'.");
            return false;
        }

        _views[view.ViewId] = view;
        if (_pending.ContainsKey(view.ViewId))
        {
            // Held calls run at the next dispatch: the object's other components may not be added yet.
            _flushPending.Add(view.ViewId);
        }

        return true;
    }

    private void FlushPending(int viewId)
    {
        _flushPending.Remove(viewId);
        if (GetView(viewId) is not { } view || !_pending.Remove(viewId, out var calls))
        {
            return;
        }

        _pendingCount -= calls.Count;
        foreach (var call in calls)
        {
            if (view == null)
            {
                break;
            }

            if (call.Method is null)
            {
                DestroyLocal(view);
                break;
            }

            Deliver(view, call.Method, call.Args, call.Sender, call.Time);
        }
    }

    internal void UnregisterView(NetView view)
    {
        if (_views.TryGetValue(view.ViewId, out var existing) && ReferenceEquals(existing, view))
        {
            _views.Remove(view.ViewId);
        }
    }

    public NetView? GetView(int viewId) => _views.TryGetValue(viewId, out var v) && v != null ? v : null;

    /// <summary>The live views this client knows, by id.</summary>
    public IReadOnlyCollection<NetView> Views => _views.Values;

    /// <summary>
    /// Creates the network template <paramref name="templateName"/> here and on every peer of the room (and for
    /// players who join later); this client owns it. Null, with an error logged, when that cannot be done.
    /// </summary>
    public GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, params object?[] data)
    {
        if (!InRoom || LocalPlayer is not { } me)
        {
            Log.Error($"Cannot instantiate '{templateName}': not in a room.");
            return null;
        }

        if (!NetworkTemplates.IsAllowed(templateName))
        {
            Log.Error($"Cannot instantiate '{templateName}': it is not a registered network template.");
            return null;
        }

        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            Log.Error($"Cannot instantiate '{templateName}' at a position that is not finite.");
            return null;
        }

        if (!float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W))
        {
            rotation = Quaternion.Identity;
        }

        data ??= Array.Empty<object?>();
        var viewId = NextViewId(me.ActorNumber);
        _w.Reset();
        _w.Write(MessageType.Instantiate);
        _w.WriteInt(viewId);
        _w.WriteString(templateName);
        _w.WriteVector3(position);
        _w.WriteQuaternion(rotation);
        if (!ValueCodec.TryWriteList(_w, data))
        {
            Log.Error($"Cannot instantiate '{templateName}': its data cannot travel.");
            return null;
        }

        var go = Create(templateName, position, rotation, viewId, me.ActorNumber, data);
        if (go is not null)
        {
            Send(_w);
        }

        return go;
    }

    private int NextViewId(int actor)
    {
        for (var i = 0; i < Limits.ViewIdRange; i++)
        {
            _nextViewSerial = (_nextViewSerial % (Limits.ViewIdRange - 1)) + 1;
            var id = (actor * Limits.ViewIdRange) + _nextViewSerial;
            if (!_views.ContainsKey(id))
            {
                return id;
            }
        }

        return (actor * Limits.ViewIdRange) + 1;
    }

    private GameObject? Create(string template, Vector3 position, Quaternion rotation, int viewId, int owner, object?[] data)
        => Templates.Instantiate(template, position, rotation, null, go =>
        {
            var view = go.GetComponent<NetView>();
            if (view == null)
            {
                view = go.AddComponent<NetView>();
            }

            view!.Client = this;
            view.OwnerActorNumber = owner;
            view.TemplateName = template;
            view.InstantiationData = data;
            view.ViewId = viewId;
        });

    /// <summary>Destroys a network object here and on every peer. Only its owner (or the master client) may.</summary>
    public void Destroy(GameObject target)
    {
        if (target == null)
        {
            return;
        }

        var view = target.GetComponent<NetView>();
        if (view == null)
        {
            Log.Error($"'{target.Name}' has no NetView to destroy over the network.");
            return;
        }

        Destroy(view!);
    }

    public void Destroy(NetView view)
    {
        if (view == null)
        {
            return;
        }

        if (!view.IsMine && !IsMasterClient && !_offline)
        {
            Log.Error($"Only the owner or the master client destroys '{view.Name}'.");
            return;
        }

        if (InRoom && !_offline)
        {
            _w.Reset();
            _w.Write(MessageType.Destroy);
            _w.WriteInt(view.ViewId);
            Send(_w);
        }

        DestroyLocal(view);
    }

    private void DestroyLocal(NetView view)
    {
        UnregisterView(view);
        EngineObject.Destroy(view.GameObject);
    }

    // ---- remote calls ----

    internal void SendRemoteCall(NetView view, string method, RpcTarget target, NetPlayer? player, object?[]? args)
    {
        args ??= Array.Empty<object?>();
        if (!Limits.IsValidName(method))
        {
            Log.Error($"RemoteCall '{method}' not sent: not a usable call name.");
            return;
        }

        if (view.ViewId == 0)
        {
            Log.Error($"RemoteCall '{method}' not sent: '{view.Name}' has no view id.");
            return;
        }

        if (!InRoom || LocalPlayer is not { } me)
        {
            Log.Warning($"RemoteCall '{method}' not sent: not in a room.");
            return;
        }

        var code = RpcTargetCode.Others;
        var runHere = false;
        var send = true;
        if (player is not null)
        {
            code = RpcTargetCode.Player;
            runHere = player.IsLocal;
            send = !player.IsLocal;
        }
        else
        {
            switch (target)
            {
                case RpcTarget.All:
                    runHere = true;
                    code = RpcTargetCode.Others;
                    break;
                case RpcTarget.AllBuffered:
                    runHere = true;
                    code = RpcTargetCode.OthersBuffered;
                    break;
                case RpcTarget.Others:
                    code = RpcTargetCode.Others;
                    break;
                case RpcTarget.OthersBuffered:
                    code = RpcTargetCode.OthersBuffered;
                    break;
                case RpcTarget.MasterClient:
                    runHere = IsMasterClient;
                    send = !runHere;
                    code = RpcTargetCode.MasterClient;
                    break;
                case RpcTarget.AllViaServer:
                    code = RpcTargetCode.All;
                    break;
                case RpcTarget.AllBufferedViaServer:
                    code = RpcTargetCode.AllBuffered;
                    break;
            }
        }

        _w.Reset();
        _w.Write(MessageType.RemoteCall);
        _w.WriteInt(view.ViewId);
        _w.WriteString(method);
        _w.WriteByte((byte)code);
        _w.WriteInt(player?.ActorNumber ?? 0);
        if (!ValueCodec.TryWriteList(_w, args) || _w.Length > Limits.MaxPacketBytes)
        {
            Log.Error($"RemoteCall '{method}' not sent: an argument cannot travel (unsupported type, or too large).");
            return;
        }

        if (_offline)
        {
            // Alone in the room: the server's echo of an all-call would come straight back.
            if (code is RpcTargetCode.All or RpcTargetCode.AllBuffered)
            {
                var copy = (object?[])args.Clone();
                Defer(() => Deliver(view, method, copy, me, Time));
            }

            send = false;
        }

        if (send)
        {
            Send(_w);
        }

        if (runHere)
        {
            Deliver(view, method, args, me, Time);
        }
    }

    private void Deliver(NetView view, string method, object?[] args, NetPlayer? sender, double time)
    {
        if (view == null)
        {
            return;
        }

        if (!RemoteCallInvoker.Invoke(view, method, args, new NetMessageInfo(sender, time, view)))
        {
            Log.Error($"RemoteCall '{method}' has no receiver on '{view.Name}'.");
        }
    }

    private void Queue(int viewId, PendingCall call)
    {
        if (_pendingCount >= MaxPendingCalls)
        {
            Log.Warning($"Too many calls wait for objects that do not exist; the call '{call.Method}' for view {viewId} is dropped.");
            return;
        }

        if (!_pending.TryGetValue(viewId, out var list))
        {
            _pending[viewId] = list = new List<PendingCall>();
        }

        list.Add(call);
        _pendingCount++;
    }

    // ---- streams ----

    /// <summary>At the send rate: every view this peer owns writes its stream, batched into few packets.</summary>
    public void SendStreams()
    {
        if (!InRoom || _offline || _peer is null)
        {
            return;
        }

        var now = LocalTime;
        if (now < _nextStream)
        {
            return;
        }

        var interval = 1.0 / Math.Clamp(Settings.SendRate, 1, 60);
        _nextStream = now - _nextStream > interval ? now + interval : _nextStream + interval;

        var info = new NetMessageInfo(LocalPlayer, Time, null);
        _streamPacket.Reset();
        byte count = 0;
        foreach (var view in _views.Values)
        {
            if (view == null || !view.IsMine || !view.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            _viewEntry.Reset();
            _stream.BeginWrite(_viewEntry);
            var observed = false;
            foreach (var component in view.GameObject.Components)
            {
                if (component is INetStreamObserver observer && (component is not Behaviour b || b.Enabled))
                {
                    observed = true;
                    observer.OnSerializeNetView(_stream, info with { View = view });
                }
            }

            if (!observed || _viewEntry.Length == 0)
            {
                continue;
            }

            if (_viewEntry.Length > Limits.MaxStreamBytesPerView)
            {
                Log.Warning($"The stream of '{view.Name}' is {_viewEntry.Length} bytes, over the {Limits.MaxStreamBytesPerView} allowed; not sent.");
                continue;
            }

            if (count > 0 && (_streamPacket.Length + _viewEntry.Length + 6 > StreamPacketBudget || count == Limits.MaxStreamViews))
            {
                FlushStream(count);
                count = 0;
            }

            if (count == 0)
            {
                _streamPacket.Reset();
                _streamPacket.Write(MessageType.Stream);
                _streamPacket.WriteByte(0);
            }

            _streamPacket.WriteInt(view.ViewId);
            _streamPacket.WriteUShort((ushort)_viewEntry.Length);
            _streamPacket.WriteBytes(_viewEntry.Span);
            count++;
        }

        if (count > 0)
        {
            FlushStream(count);
        }

        _net?.TriggerUpdate();
    }

    private void FlushStream(byte count)
    {
        _streamPacket.Buffer[1] = count;
        Send(_streamPacket, stream: true);
    }

    private void ReadStreams(int senderActor, double time)
    {
        var r = _r;
        var count = r.ReadByte();
        var sender = CurrentRoom?.GetPlayer(senderActor);
        for (var i = 0; i < count && !r.Failed; i++)
        {
            var viewId = r.ReadInt();
            var length = r.ReadUShort();
            var end = r.Position + length;
            if (r.Failed || length > r.Remaining)
            {
                return;
            }

            if (GetView(viewId) is { } view && !view.IsMine && view.GameObject.ActiveInHierarchy)
            {
                _stream.BeginRead(r, end);
                var info = new NetMessageInfo(sender, time, view);
                foreach (var component in view.GameObject.Components)
                {
                    if (component is INetStreamObserver observer && (component is not Behaviour b || b.Enabled))
                    {
                        observer.OnSerializeNetView(_stream, info);
                    }
                }
            }

            r.Reset(r.Data, end, r.Data.Length - end);
        }
    }

    // ---- what the service says ----

    private bool HandlePacket(MessageType type)
    {
        var r = _r;
        switch (type)
        {
            case MessageType.Welcome:
            {
                var serverTime = r.ReadDouble();
                var user = r.ReadOptionalName();
                var nick = r.ReadOptionalName();
                if (r.Failed)
                {
                    return false;
                }

                lock (_timeGate)
                {
                    if (_timeSampleCount == 0)
                    {
                        _timeOffset = serverTime - LocalTime;
                    }
                }

                UserId = user;
                _nickName = nick;
                State = ClientState.ConnectedToMaster;
                _nextPing = 0;
                Raise(t => t.OnConnected());
                Raise(t => t.OnConnectedToMaster());
                return true;
            }

            case MessageType.JoinedLobby:
                State = ClientState.InLobby;
                Raise(t => t.OnJoinedLobby());
                return true;
            case MessageType.LeftLobby:
                if (State == ClientState.InLobby)
                {
                    State = ClientState.ConnectedToMaster;
                }

                Raise(t => t.OnLeftLobby());
                return true;
            case MessageType.RoomList:
            {
                var count = r.ReadUShort();
                if (count > Limits.MaxListedRooms)
                {
                    return false;
                }

                var list = new List<RoomInfo>(count);
                for (var i = 0; i < count && !r.Failed; i++)
                {
                    list.Add(new RoomInfo(RoomListing.Read(r)));
                }

                if (r.Failed)
                {
                    return false;
                }

                _roomList = list;
                Raise(t => t.OnRoomListUpdate(list));
                return true;
            }

            case MessageType.Stats:
            {
                var rooms = r.ReadInt();
                var online = r.ReadInt();
                var inRooms = r.ReadInt();
                var onMaster = r.ReadInt();
                if (r.Failed)
                {
                    return false;
                }

                (CountOfRooms, CountOfPlayers, CountOfPlayersInRooms, CountOfPlayersOnMaster) = (rooms, online, inRooms, onMaster);
                Raise(t => t.OnStatisticsUpdate());
                return true;
            }

            case MessageType.OperationFailed:
            {
                var op = (MessageType)r.ReadByte();
                var code = (ErrorCode)r.ReadShort();
                var message = r.ReadString();
                if (r.Failed)
                {
                    return false;
                }

                OnOperationFailed(op, code, message);
                return true;
            }

            case MessageType.JoinedRoom:
            {
                var m = JoinedRoomMessage.Read(r);
                if (r.Failed)
                {
                    return false;
                }

                HandleJoinedRoom(m);
                return true;
            }

            case MessageType.PlayerJoined:
            {
                var p = PlayerData.Read(r);
                if (r.Failed || CurrentRoom is not { } room)
                {
                    return !r.Failed;
                }

                var player = new NetPlayer(this, p.ActorNumber, p.NickName, p.UserId, isLocal: false);
                player.CustomProperties.Merge(p.Properties);
                room.Add(player);
                Raise(t => t.OnPlayerEnteredRoom(player));
                return true;
            }

            case MessageType.PlayerLeft:
            {
                var actor = r.ReadInt();
                if (r.Failed || CurrentRoom is not { } room)
                {
                    return !r.Failed;
                }

                if (room.GetPlayer(actor) is { } player)
                {
                    room.Remove(actor);
                    Raise(t => t.OnPlayerLeftRoom(player));
                }

                return true;
            }

            case MessageType.MasterChanged:
            {
                var actor = r.ReadInt();
                if (r.Failed || CurrentRoom is not { } room)
                {
                    return !r.Failed;
                }

                room.MasterClientId = actor;
                if (room.GetPlayer(actor) is { } master)
                {
                    Raise(t => t.OnMasterClientSwitched(master));
                }

                return true;
            }

            case MessageType.RoomPropertiesChanged:
            {
                r.ReadInt();
                var props = ValueCodec.ReadTable(r);
                if (r.Failed || CurrentRoom is not { } room)
                {
                    return !r.Failed;
                }

                room.CustomProperties.Merge(props);
                Raise(t => t.OnRoomPropertiesUpdate(props));
                return true;
            }

            case MessageType.PlayerPropertiesChanged:
            {
                r.ReadInt();
                var actor = r.ReadInt();
                var props = ValueCodec.ReadTable(r);
                if (r.Failed || CurrentRoom?.GetPlayer(actor) is not { } player)
                {
                    return !r.Failed;
                }

                player.CustomProperties.Merge(props);
                Raise(t => t.OnPlayerPropertiesUpdate(player, props));
                return true;
            }

            case MessageType.PropertiesRejected:
            {
                var actor = r.ReadInt();
                var truth = ValueCodec.ReadTable(r);
                if (r.Failed || CurrentRoom is not { } room)
                {
                    return !r.Failed;
                }

                if (actor == 0)
                {
                    room.CustomProperties.Merge(truth);
                    Raise(t => t.OnRoomPropertiesUpdate(truth));
                }
                else if (room.GetPlayer(actor) is { } player)
                {
                    player.CustomProperties.Merge(truth);
                    Raise(t => t.OnPlayerPropertiesUpdate(player, truth));
                }

                return true;
            }

            case MessageType.RoomStateChanged:
            {
                var open = r.ReadBool();
                var visible = r.ReadBool();
                if (r.Failed || CurrentRoom is not { } room)
                {
                    return !r.Failed;
                }

                room.OpenFlag = open;
                room.VisibleFlag = visible;
                return true;
            }

            case MessageType.NickChanged:
            {
                var actor = r.ReadInt();
                var nick = r.ReadName();
                if (!r.Failed && CurrentRoom?.GetPlayer(actor) is { } player)
                {
                    player.NickName = nick;
                }

                // The service holds each nick for one connection: ours may come back with a number appended.
                if (!r.Failed && (actor == 0 || actor == LocalPlayer?.ActorNumber))
                {
                    _nickName = nick;
                }

                return !r.Failed;
            }

            case MessageType.Instantiated:
                return HandleInstantiated();
            case MessageType.Destroyed:
            {
                r.ReadInt();
                var viewId = r.ReadInt();
                if (r.Failed)
                {
                    return false;
                }

                if (GetView(viewId) is { } view)
                {
                    DestroyLocal(view);
                }
                else if (InRoom)
                {
                    if (_pending.Remove(viewId, out var dropped))
                    {
                        _pendingCount -= dropped.Count;
                    }

                    // A scene object whose scene is not built yet: remove it when it appears.
                    if (viewId < Limits.ViewIdRange)
                    {
                        Queue(viewId, new PendingCall(null, Array.Empty<object?>(), null, 0));
                    }
                }

                return true;
            }

            case MessageType.RemoteCallReceived:
            {
                var senderActor = r.ReadInt();
                var time = r.ReadDouble();
                var viewId = r.ReadInt();
                var method = r.ReadName();
                var args = ValueCodec.ReadList(r);
                if (r.Failed || !InRoom)
                {
                    return !r.Failed;
                }

                var sender = CurrentRoom!.GetPlayer(senderActor);
                if (_flushPending.Contains(viewId))
                {
                    FlushPending(viewId);
                }

                if (GetView(viewId) is { } view)
                {
                    Deliver(view, method, args, sender, time);
                }
                else
                {
                    Queue(viewId, new PendingCall(method, args, sender, time));
                }

                return true;
            }

            case MessageType.StreamReceived:
            {
                var senderActor = r.ReadInt();
                var time = r.ReadDouble();
                if (r.Failed)
                {
                    return false;
                }

                if (InRoom)
                {
                    ReadStreams(senderActor, time);
                }

                return true;
            }

            case MessageType.EventReceived:
            {
                var senderActor = r.ReadInt();
                var code = r.ReadByte();
                var data = ValueCodec.Read(r);
                if (r.Failed)
                {
                    return false;
                }

                var e = new NetEventData(code, data, senderActor, CurrentRoom?.GetPlayer(senderActor));
                Raise(t => t.OnEvent(e));
                return true;
            }

            case MessageType.FriendList:
            {
                var count = r.ReadUShort();
                if (count > Limits.MaxFriendsQuery)
                {
                    return false;
                }

                var list = new List<FriendInfo>(count);
                for (var i = 0; i < count && !r.Failed; i++)
                {
                    var f = FriendRecord.Read(r);
                    list.Add(new FriendInfo(f.Name, f.IsOnline, f.IsInRoom, f.Room));
                }

                if (r.Failed)
                {
                    return false;
                }

                Raise(t => t.OnFriendListUpdate(list));
                return true;
            }

            case MessageType.LeftRoom:
                HandleLeftRoom();
                return true;
            default:
                return false;
        }
    }

    private void OnOperationFailed(MessageType op, ErrorCode code, string message)
    {
        Log.Warning($"The service refused {op}: {code} ({message}).");
        switch (op)
        {
            case MessageType.CreateRoom when State == ClientState.Joining:
                State = _wasInLobby ? ClientState.InLobby : ClientState.ConnectedToMaster;
                Raise(t => t.OnCreateRoomFailed(code, message));
                break;
            case MessageType.JoinRoom when State == ClientState.Joining:
                State = _wasInLobby ? ClientState.InLobby : ClientState.ConnectedToMaster;
                Raise(t => t.OnJoinRoomFailed(code, message));
                break;
            case MessageType.JoinRandomRoom when State == ClientState.Joining:
                State = _wasInLobby ? ClientState.InLobby : ClientState.ConnectedToMaster;
                Raise(t => t.OnJoinRandomFailed(code, message));
                break;
            default:
                Raise(t => t.OnOperationFailed(op, code, message));
                break;
        }
    }

    private void HandleJoinedRoom(JoinedRoomMessage m)
    {
        ClearRoom(destroyObjects: true);
        var room = new NetRoom(this, m);
        foreach (var p in m.Players)
        {
            var player = new NetPlayer(this, p.ActorNumber, p.NickName, p.UserId, p.ActorNumber == m.LocalActor);
            player.CustomProperties.Merge(p.Properties);
            room.Add(player);
            if (player.IsLocal)
            {
                LocalPlayer = player;
            }
        }

        CurrentRoom = room;
        State = ClientState.InRoom;
        _leaveRequested = false;
        _nextViewSerial = 0;
        if (m.Created)
        {
            Raise(t => t.OnCreatedRoom());
        }

        Raise(t => t.OnJoinedRoom());
    }

    private void HandleLeftRoom()
    {
        if (CurrentRoom is null && !_leaveRequested)
        {
            return;
        }

        ClearRoom(destroyObjects: true);
        State = ClientState.ConnectedToMaster;
        _leaveRequested = false;
        Raise(t => t.OnLeftRoom());
        Raise(t => t.OnConnectedToMaster());
    }

    private bool HandleInstantiated()
    {
        var r = _r;
        var senderActor = r.ReadInt();
        r.ReadDouble();
        var viewId = r.ReadInt();
        var template = r.ReadName();
        var position = r.ReadVector3();
        var rotation = r.ReadQuaternion();
        var data = ValueCodec.ReadList(r);
        if (r.Failed)
        {
            return false;
        }

        if (!InRoom || GetView(viewId) is not null)
        {
            return true;
        }

        if (!NetworkTemplates.IsAllowed(template))
        {
            Log.Warning($"A peer asked for '{template}', which is not a network template; ignored.");
            return true;
        }

        Create(template, position, rotation, viewId, senderActor, data);
        return true;
    }

    /// <summary>Forgets the room; objects created over the network go with it.</summary>
    private void ClearRoom(bool destroyObjects)
    {
        if (destroyObjects)
        {
            foreach (var view in _views.Values.ToArray())
            {
                if (view != null && !view.IsSceneView && Engine.Current is not null)
                {
                    DestroyLocal(view);
                }
            }
        }

        _pending.Clear();
        _flushPending.Clear();
        _pendingCount = 0;
        CurrentRoom = null;
        LocalPlayer = null;
    }

    private void HandleDisconnected(DisconnectCause cause)
    {
        if (State == ClientState.Disconnected)
        {
            return;
        }

        var wasInRoom = CurrentRoom is not null;
        ClearRoom(destroyObjects: false);
        StopTransport();
        State = ClientState.Disconnected;
        CurrentRegion = null;
        _roomList = Array.Empty<RoomInfo>();
        if (wasInRoom)
        {
            Log.Info("Left the room: the connection closed.");
        }

        Raise(t => t.OnDisconnected(cause));
    }

    // ---- transport thread side ----

    private enum IncomingKind
    {
        Packet,
        Disconnected,
        Local,
    }

    private readonly record struct Incoming(IncomingKind Kind, byte[]? Data, DisconnectCause Cause, Action? Action);

    private sealed record PendingCall(string? Method, object?[] Args, NetPlayer? Sender, double Time);

    private sealed class Listener(RoomClient client) : INetEventListener
    {
        public void OnPeerConnected(NetPeer peer)
        {
        }

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
        {
            var cause = disconnectInfo.Reason switch
            {
                DisconnectReason.DisconnectPeerCalled => DisconnectCause.DisconnectByClientLogic,
                DisconnectReason.Timeout => DisconnectCause.ServerTimeout,
                DisconnectReason.RemoteConnectionClose => DisconnectCause.DisconnectByServer,
                DisconnectReason.ConnectionFailed or DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable or DisconnectReason.UnknownHost
                    => DisconnectCause.ServerUnreachable,
                DisconnectReason.ConnectionRejected => RejectCause(disconnectInfo),
                _ => DisconnectCause.Exception,
            };
            client._incoming.Enqueue(new Incoming(IncomingKind.Disconnected, null, cause, null));
        }

        private static DisconnectCause RejectCause(DisconnectInfo info)
        {
            var data = info.AdditionalData;
            var reason = data is not null && data.AvailableBytes > 0 ? (RejectReason)data.GetByte() : RejectReason.BadRequest;
            return reason switch
            {
                RejectReason.ProtocolMismatch => DisconnectCause.InvalidVersion,
                RejectReason.InvalidName => DisconnectCause.InvalidName,
                RejectReason.ServerFull => DisconnectCause.MaxPlayersReached,
                _ => DisconnectCause.DisconnectByServer,
            };
        }

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
        {
        }

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
        {
            // Runs on the transport's receive thread: answer the clock at once, hand the rest to the main thread.
            var size = reader.UserDataSize;
            if (size == 0 || size > Limits.MaxPacketBytes * 8)
            {
                return;
            }

            var span = reader.RawData.AsSpan(reader.UserDataOffset, size);
            if ((MessageType)span[0] == MessageType.Pong && size == 17)
            {
                client.OnPong(BinaryPrimitives.ReadDoubleLittleEndian(span[1..9]), BinaryPrimitives.ReadDoubleLittleEndian(span[9..17]));
                return;
            }

            client._incoming.Enqueue(new Incoming(IncomingKind.Packet, span.ToArray(), DisconnectCause.None, null));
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
}
