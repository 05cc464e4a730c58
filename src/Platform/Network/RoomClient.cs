/*
 * Keeps one client's session with the room service as a state machine, and turns what arrives into
 * state changes and callbacks. Public operations check State, build a message in one shared writer
 * and send it; the answer comes back through Dispatch, Process and HandlePacket, which update the
 * room and then call the registered targets. Offline, the same operations queue local actions
 * through Defer, so callbacks still arrive from Dispatch and not inside the call that caused them.
 * A connection has to be opened, or offline mode switched on, before lobby and room operations are
 * accepted, and Dispatch must keep running for any of them to finish.
 */
using System.Numerics;
using Skirmish.Platform.Network.Transport;
using Skirmish.Protocol;
using Skirmish.Protocol.Transport;

namespace Skirmish.Platform.Network;

/// <summary>
/// A connection to the room service. Everything it receives is delivered on the main thread in
/// <see cref="Dispatch"/>, in server order, at most <see cref="NetworkSettings.MaxMessagesPerDispatch"/> a frame;
/// streams are written in <see cref="SendStreams"/> at the send rate. The engine calls both each frame (see
/// <see cref="RoomNetworkSystem"/>); without an engine, call <see cref="Service"/>. In offline mode everything stays
/// in this process and no socket is opened.
/// <para>Its parts: the connection (<see cref="RoomConnection"/>: a transport, UDP unless the settings name another,
/// and the queue of what arrived), the views and calls (<see cref="RoomViews"/>) and the clock
/// (<see cref="NetworkClock"/>, over the settings' time source).</para>
/// </summary>
public sealed class RoomClient : IDisposable
{
    /// <summary>
    /// Local actions waiting for Dispatch, which empties this queue before it takes anything from
    /// the connection. It has no lock, so it belongs to the client's own thread.
    /// </summary>
    private readonly Queue<Incoming> _deferred = new();
    private readonly List<INetworkCallbacks> _targets = new();
    /// <summary>
    /// One buffer shared by the messages built in this class. Each builder starts with Reset, which
    /// also throws away what an abandoned write left behind, and must send before another message
    /// is begun.
    /// </summary>
    private readonly PacketWriter _w = new(512);
    /// <summary>
    /// Pointed at one packet at a time by Process. The cases in HandlePacket take their fields out
    /// of it before raising callbacks, so a callback cannot disturb a half-read message.
    /// </summary>
    private readonly PacketReader _r = new();
    private readonly RoomViews _views;
    /// <summary>
    /// The thread that constructs the client becomes its main thread; Dispatch and SendStreams
    /// refuse other threads.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    private Engine? _engine;
    private bool _offline;
    /// <summary>
    /// Noted as a create or join starts, so a refusal can put State back to InLobby or
    /// ConnectedToMaster.
    /// </summary>
    private bool _wasInLobby;
    /// <summary>
    /// Lets HandleLeftRoom finish a leave that was asked for even if CurrentRoom is already null.
    /// </summary>
    private bool _leaveRequested;
    /// <summary>
    /// Limits the wrong-thread error to one log line per client, since such a call is likely to
    /// repeat each frame.
    /// </summary>
    private bool _warnedThread;
    private bool _attachedByOwner;
    private string _nickName = string.Empty;
    private IReadOnlyList<RoomInfo> _roomList = Array.Empty<RoomInfo>();

    public RoomClient(NetworkSettings? settings = null)
    {
        Settings = settings ?? new NetworkSettings();
        Clock = new NetworkClock(Settings.Clock);
        Connection = new RoomConnection(Clock);
        _views = new RoomViews(this);
    }

    public NetworkSettings Settings { get; }

    /// <summary>Network time and the round trip, as this client estimates them.</summary>
    public NetworkClock Clock { get; }

    internal RoomConnection Connection { get; }

    public ClientState State { get; private set; }

    /// <summary>Connected to the service (or offline, which counts as connected).</summary>
    public bool IsConnected => State is not (ClientState.Disconnected or ClientState.Connecting);

    /// <summary>Connected and not in the middle of a join or leave: operations can be sent.</summary>
    public bool IsConnectedAndReady => State is ClientState.ConnectedToMaster or ClientState.InLobby or ClientState.InRoom;

    public bool InLobby => State == ClientState.InLobby;

    /// <summary>
    /// Needs both the state and the room. After LeaveRoom the state is Leaving, so this is false at
    /// once although CurrentRoom stays set until the leave completes.
    /// </summary>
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
                // Attaching to the current engine gives the client a Dispatch each frame, which
                // the callback deferred below depends on. State changes immediately, so operations
                // are accepted before OnConnectedToMaster has been raised.
                AttachToEngine();
                State = ClientState.ConnectedToMaster;
                UserId = UserId.Length > 0 ? UserId : _nickName;
                Defer(() => Raise(t => t.OnConnectedToMaster()));
            }
            else
            {
                // The room is cleared while _offline is still true, so a message sent on the way
                // would be dropped by SendReliable.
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
            // Null counts as empty. An empty name is accepted and stored but not sent to the
            // service.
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
            // The local player shows the new name without waiting for the service, which may still
            // answer with a different one in NickChanged.
            if (LocalPlayer is { } me)
            {
                me.NickName = value;
            }

            if (IsConnected && !_offline && value.Length > 0)
            {
                _w.Reset();
                _w.Write(MessageType.SetNickName);
                _w.WriteString(value);
                SendReliable(_w);
            }
        }
    }

    /// <summary>The user id the service knows this client by (friends find it by this); set before connecting.</summary>
    public string UserId { get; set; } = string.Empty;

    /// <summary>The region of the current connection, or null.</summary>
    public string? CurrentRegion { get; private set; }

    public NetRoom? CurrentRoom { get; private set; }

    public NetPlayer? LocalPlayer { get; private set; }

    /// <summary>
    /// False without a room or a local player. It compares actor numbers, so it follows a
    /// MasterChanged message as soon as that is handled.
    /// </summary>
    public bool IsMasterClient => CurrentRoom is { } room && LocalPlayer is { } me && room.MasterClientId == me.ActorNumber;

    public NetPlayer? MasterClient => CurrentRoom is { } room ? room.GetPlayer(room.MasterClientId) : null;

    public IReadOnlyList<RoomInfo> RoomList => _roomList;

    public int CountOfRooms { get; private set; }

    public int CountOfPlayers { get; private set; }

    public int CountOfPlayersInRooms { get; private set; }

    public int CountOfPlayersOnMaster { get; private set; }

    /// <summary>Round-trip time to the service in milliseconds (0 offline).</summary>
    public int RoundTripTime => _offline ? 0 : Clock.RoundTripMs;

    /// <summary>Bytes and packets this client has sent and received, for a traffic readout.</summary>
    public NetTraffic Traffic => Connection.Traffic;

    /// <summary>
    /// Network time in seconds: the service's clock as this client estimates it. Offline it is the engine's real
    /// time, so a headless host steps it frame by frame.
    /// </summary>
    public double Time => _offline ? global::Skirmish.Platform.Time.RealtimeSinceStartupAsDouble : Clock.Time;

    /// <summary>While false, nothing received is delivered: it waits, in order, until dispatch resumes.</summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    /// <summary>Messages received and not delivered yet (held by a paused queue or by the per-frame cap).</summary>
    public int WaitingMessages => _deferred.Count + Connection.Waiting;

    // ---- callbacks ----

    public void AddCallbackTarget(INetworkCallbacks target)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Adding a target twice has no effect, so a listener gets each callback once.
        if (!_targets.Contains(target))
        {
            _targets.Add(target);
        }
    }

    public void RemoveCallbackTarget(INetworkCallbacks target) => _targets.Remove(target);

    /// <summary>
    /// Calls every registered target in the order added. It walks a copy, so a callback may add or
    /// remove targets; one added during the round waits for the next callback, and one removed
    /// during the round is still called in this one.
    /// </summary>
    private void Raise(Action<INetworkCallbacks> call)
    {
        foreach (var target in _targets.ToArray())
        {
            // A destroyed engine object that did not unregister is dropped here, the next time
            // something is raised.
            if (target is EngineObject eo && eo.IsDestroyed)
            {
                _targets.Remove(target);
                continue;
            }

            // Behaviours run under the engine's own guard. Other targets let exceptions through
            // when no engine is current or the engine rethrows, which ends the round and reaches
            // the caller of Dispatch.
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
        // No address for the region means the local service, and it has to be running before
        // Connect tries to reach it.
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

        // Set once the connection attempt has started, not when it is accepted. A direct call to
        // Connect does not set it.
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

        // One connection at a time: a client that is still disconnecting is refused too, until the
        // disconnect has been dispatched.
        if (State != ClientState.Disconnected)
        {
            Log.Warning($"Connect ignored: the client is {State}.");
            return false;
        }

        // Without a user id the nick name serves as one. Both may be empty, and then the name
        // check is skipped for the user, while the app id and version are checked regardless.
        var user = UserId.Length > 0 ? UserId : _nickName;
        if ((user.Length > 0 && !Limits.IsValidName(user)) || !Limits.IsValidName(Settings.AppId) || !Limits.IsValidName(Settings.AppVersion))
        {
            Log.Error("Connect refused: the app id, version or user id is not a usable name.");
            return false;
        }

        _w.Reset();
        new ConnectRequest(Settings.AppId, Settings.AppVersion, _nickName, user).Write(_w);
        var transport = Settings.Transport ?? UdpTransportFactory.Instance;
        // The connect request is built first because Open takes its bytes along with the address.
        // A timeout below one second is raised to one, so 0.2 becomes 1 while 10 stays 10.
        if (!Connection.Open(transport, Math.Max(Settings.TimeoutSeconds, 1f), host, port, _w.Span, out var error))
        {
            Log.Error(error);
            return false;
        }

        // True from this method means the attempt started. State stays Connecting until a Welcome
        // packet or a disconnect is dispatched.
        State = ClientState.Connecting;
        AttachToEngine();
        return true;
    }

    /// <summary>Closes the connection; <see cref="INetworkCallbacks.OnDisconnected"/> follows with <see cref="DisconnectCause.DisconnectByClientLogic"/>.</summary>
    public void Disconnect()
    {
        if (_offline)
        {
            // The setter does the offline version of a disconnect: it clears the room, resets
            // State and defers OnDisconnected.
            OfflineMode = false;
            return;
        }

        if (State is ClientState.Disconnected or ClientState.Disconnecting || !Connection.IsOpen)
        {
            return;
        }

        // State waits at Disconnecting until Process handles the connection's Disconnected item;
        // HandleDisconnected then cleans up and raises the callback.
        State = ClientState.Disconnecting;
        Connection.Disconnect();
    }

    private void AttachToEngine()
    {
        // A client placed on an engine by its owner stays there; otherwise it follows the engine of the moment.
        if (!_attachedByOwner && Engine.Current is { } engine)
        {
            Attach(engine);
        }
    }

    /// <summary>Makes <paramref name="engine"/>'s frames dispatch this client and send its streams (by default the engine current at connect).</summary>
    public void AttachTo(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _attachedByOwner = true;
        Attach(engine);
    }

    /// <summary>
    /// Leaves the old engine's system before joining the new one, so two engines do not both
    /// dispatch this client. Attaching again to the same engine does nothing.
    /// </summary>
    private void Attach(Engine engine)
    {
        if (ReferenceEquals(engine, _engine))
        {
            return;
        }

        _engine?.GetSystem<RoomNetworkSystem>()?.Remove(this);
        engine.GetOrAddSystem<RoomNetworkSystem>().Add(this);
        _engine = engine;
    }

    public void Dispose()
    {
        // Detached first, so that no later engine frame dispatches a client whose connection is
        // gone.
        if (_engine is not null)
        {
            _engine.GetSystem<RoomNetworkSystem>()?.Remove(this);
            _engine = null;
        }

        Connection.Disconnect();
        Connection.Close();
        _offline = false;
        State = ClientState.Disconnected;
        CurrentRoom = null;
        LocalPlayer = null;
        // The targets are dropped without OnDisconnected being raised here; whoever disposes the
        // client must not wait for that callback.
        _targets.Clear();
    }

    // ---- the frame ----

    /// <summary>Dispatch, then streams: for use without an engine frame.</summary>
    public void Service()
    {
        Dispatch();
        SendStreams();
    }

    /// <summary>
    /// Delivers what was received, in order, unless dispatch is paused: at most
    /// <see cref="NetworkSettings.MaxMessagesPerDispatch"/> messages, the rest at the next dispatch, so a burst
    /// (a late join's buffer, a flood) cannot stall one frame. Only on the main thread: callbacks touch the game.
    /// </summary>
    public void Dispatch()
    {
        if (!OnMainThread(nameof(Dispatch)))
        {
            return;
        }

        // Polling comes first so that what the transport has received can be delivered in this
        // same frame.
        Connection.Poll();
        // No ping goes out before the Welcome, which is what gives the clock its first server
        // time. TakePingDue is last in the condition, so it is not asked while a ping could not be
        // sent.
        if (Connection.IsOpen && State is not (ClientState.Disconnected or ClientState.Connecting) && Clock.TakePingDue(out var stamp))
        {
            _w.Reset();
            _w.Write(MessageType.Ping);
            _w.WriteDouble(stamp);
            SendReliable(_w);
        }

        if (InRoom && !_offline)
        {
            Connection.KeepAlive();
        }

        // The views take their turn ahead of this frame's messages and, like them, wait while the
        // queue is paused.
        if (IsMessageQueueRunning)
        {
            _views.FlushRegistered();
        }

        // Zero or a negative setting means no cap. With a cap of 100 and 250 messages waiting,
        // three dispatches deliver 100, 100 and 50.
        var budget = Settings.MaxMessagesPerDispatch > 0 ? Settings.MaxMessagesPerDispatch : int.MaxValue;
        // The running flag is read again before each message, so a callback that pauses the queue
        // stops delivery right after itself and the rest keeps its order.
        for (var handled = 0; IsMessageQueueRunning && handled < budget; handled++)
        {
            Incoming item;
            // Deferred actions go ahead of packets and use the same budget. An action that defers
            // another can see it run in this same dispatch.
            if (_deferred.Count > 0)
            {
                item = _deferred.Dequeue();
            }
            else if (!Connection.TryTake(out item))
            {
                break;
            }

            Process(item);
        }

        // Runs after the handlers, and also when the queue is paused, so what they and the ping
        // above have sent is not left for the next frame.
        Connection.Flush();
    }

    /// <summary>The client belongs to the thread that made it (the engine's); anything else is refused with an error.</summary>
    private bool OnMainThread(string what)
    {
        if (Environment.CurrentManagedThreadId == _mainThread)
        {
            return true;
        }

        if (!_warnedThread)
        {
            _warnedThread = true;
            Log.Error($"RoomClient.{what} was called off the main thread; refused: network callbacks run on the main thread only.");
        }

        return false;
    }

    /// <summary>
    /// Queues an action to run as if it had arrived from the service. Offline operations use it so
    /// that callers see the same order as online: the method returns first, the callback follows.
    /// </summary>
    internal void Defer(Action action) => _deferred.Enqueue(new Incoming(IncomingKind.Local, null, DisconnectCause.None, action));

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
                // The reader is set to the whole packet and the type comes off first, which leaves
                // it at the first field for HandlePacket.
                _r.Reset(item.Data!, 0, item.Data!.Length);
                var type = _r.ReadType();
                // A packet that cannot be read is logged and skipped; the connection stays open
                // and the next message is handled as usual.
                if (!HandlePacket(type))
                {
                    Log.Warning($"A malformed {type} message from the service was dropped.");
                }

                break;
        }
    }

    /// <summary>
    /// Does nothing offline, so a caller such as SetRoomState can build and send its message
    /// without asking which mode the client is in.
    /// </summary>
    internal void SendReliable(PacketWriter w)
    {
        if (!_offline)
        {
            Connection.Send(w, Delivery.ReliableOrdered);
        }
    }

    /// <summary>
    /// Streams travel as Delivery.Sequenced, apart from the reliable ordered messages that carry
    /// operations. Offline they are dropped like the rest.
    /// </summary>
    internal void SendStream(PacketWriter w)
    {
        if (!_offline)
        {
            Connection.Send(w, Delivery.Sequenced);
        }
    }

    /// <summary>
    /// Passes in the three settled states and refuses with a warning in between, so a second
    /// operation cannot start while a join or leave is pending. InRoom passes as well, which is why
    /// the lobby and room operations test for it separately.
    /// </summary>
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

        // The state changes before anything is sent, so a repeated call is refused by CanOperate
        // until the answer has been dispatched.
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
        SendReliable(_w);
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
            // Offline the state changes here and the callback follows later. Online it stays
            // InLobby until the LeftLobby message arrives.
            State = ClientState.ConnectedToMaster;
            Defer(() => Raise(t => t.OnLeftLobby()));
            return true;
        }

        _w.Reset();
        _w.Write(MessageType.LeaveLobby);
        SendReliable(_w);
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
        // Must be read before State becomes Joining, because InLobby is derived from State.
        _wasInLobby = InLobby;
        if (_offline)
        {
            State = ClientState.Joining;
            // Offline the client writes the answer the service would have given and passes it to
            // HandleJoinedRoom, so both modes set up a room through the same code. The local
            // player is actor 1 and also the master.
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
        // Checked before State changes: properties that cannot be written, or a packet above the
        // size limit, leave the client where it was, and the next Reset discards the partial
        // message.
        if (!data.TryWrite(_w) || _w.Length > Limits.MaxPacketBytes)
        {
            Log.Error("CreateRoom: the room's properties cannot be sent (a value of an unsupported type, or too many).");
            return false;
        }

        State = ClientState.Joining;
        SendReliable(_w);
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

        // Recorded before State becomes Joining, as in CreateRoom, to know where a refused join
        // should return.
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
        SendReliable(_w);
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
            // Offline a room is made without looking at the expected properties or the player
            // count, so a random join does not fail for want of a match.
            return CreateRoom(null);
        }

        _w.Reset();
        _w.Write(MessageType.JoinRandomRoom);
        // State is still unchanged here, so expected properties that cannot be encoded cost
        // nothing but the call. It becomes Joining once the message is complete.
        if (!ValueCodec.TryWriteTable(_w, expected))
        {
            Log.Error("JoinRandomRoom: the expected properties cannot be sent.");
            return false;
        }

        _w.WriteByte(maxPlayers);
        State = ClientState.Joining;
        SendReliable(_w);
        return true;
    }

    public bool LeaveRoom()
    {
        if (!InRoom)
        {
            Log.Warning("LeaveRoom ignored: not in a room.");
            return false;
        }

        // From here InRoom is false, so events and property writes are refused while the leave is
        // under way. CurrentRoom and LocalPlayer remain until HandleLeftRoom clears them.
        State = ClientState.Leaving;
        _leaveRequested = true;
        if (_offline)
        {
            Defer(HandleLeftRoom);
            return true;
        }

        _w.Reset();
        _w.Write(MessageType.LeaveRoom);
        SendReliable(_w);
        return true;
    }

    internal void SetRoomState(bool open, bool visible)
    {
        // Without a room the call is ignored silently; a client that is not the master gets a
        // warning.
        if (CurrentRoom is not { } room)
        {
            return;
        }

        if (!IsMasterClient)
        {
            Log.Warning("Only the master client opens, closes or hides the room.");
            return;
        }

        // The flags change here before the service answers. A RoomStateChanged message overwrites
        // both with the service's values.
        room.OpenFlag = open;
        room.VisibleFlag = visible;
        _w.Reset();
        _w.Write(MessageType.SetRoomState);
        _w.WriteBool(open);
        _w.WriteBool(visible);
        SendReliable(_w);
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
            // One protected key refuses the whole write: with "score" free and "map" reserved for
            // the master, a table holding both changes neither.
            foreach (var key in properties.Keys)
            {
                if (room.MasterOnlyKeys.Contains(key))
                {
                    Log.Warning($"Only the master client writes the room property '{key}'.");
                    return false;
                }
            }
        }

        // Actor 0 stands for the room, as it does in PropertiesRejected. WriteProperties does not
        // put it on the wire for a room write, where the message type says enough.
        return WriteProperties(MessageType.SetRoomProperties, 0, room.CustomProperties, properties, expected, changed => Raise(t => t.OnRoomPropertiesUpdate(changed)));
    }

    internal bool SetPlayerProperties(NetPlayer player, PropertyTable properties, PropertyTable? expected)
    {
        // The player must be the one the current room has under that number, so a player who has
        // left is refused.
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

    /// <summary>
    /// Shared by room and player writes. The message holds the type, the actor for a player write,
    /// the new values, a flag for a condition and then the expected values if there are any.
    /// Nothing local changes until the whole message has been encoded, so a value that cannot
    /// travel is refused offline as well.
    /// </summary>
    private bool WriteProperties(MessageType type, int actor, PropertyTable local, PropertyTable properties, PropertyTable? expected, Action<PropertyTable> raise)
    {
        ArgumentNullException.ThrowIfNull(properties);
        // An empty table returns false with no log line and no callback, as there is nothing to
        // write.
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

        // The copy is what gets merged and passed to the callback, so later changes the caller
        // makes to its own table do not show up there.
        var copy = properties.Clone();
        if (_offline)
        {
            if (expected is not null)
            {
                // Each expected value is compared before anything is merged, so the write happens
                // whole or not at all. If "turn" is expected to be 3 and is 4 here, the write
                // returns false and OnOperationFailed follows with CompareFailed. A key that is
                // not set compares as null.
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

        // A conditional write has changed nothing here at this point, since another client may
        // have got there first. The values show once a properties message from the service is
        // merged in HandlePacket.
        SendReliable(_w);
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

        // Duplicates go before the cap is applied, so they do not use up places. Names compare
        // ordinally: "Ann" and "ann" count as two. Unusable names are left out without an error.
        var usable = names.Where(Limits.IsValidName).Distinct(StringComparer.Ordinal).Take(Limits.MaxFriendsQuery).ToArray();
        if (_offline)
        {
            // Offline nobody can be looked up, so every name is answered as not online and in no
            // room.
            var answer = usable.Select(n => new FriendInfo(n, false, false, string.Empty)).ToArray();
            Defer(() => Raise(t => t.OnFriendListUpdate(answer)));
            return true;
        }

        _w.Reset();
        _w.Write(MessageType.FindFriends);
        _w.WriteStringArray(usable);
        SendReliable(_w);
        return true;
    }

    /// <summary>
    /// Says a line to everyone in the lobby; it comes back to every member, this client too, as
    /// <see cref="INetworkCallbacks.OnLobbyChat"/>. Only in the lobby; the service limits how fast lines go.
    /// </summary>
    public bool SendLobbyChat(string text)
    {
        // Refused without a log line when the text is blank, the client is outside the lobby, or
        // it is offline.
        if (string.IsNullOrWhiteSpace(text) || !InLobby || _offline)
        {
            return false;
        }

        _w.Reset();
        _w.Write(MessageType.LobbyChat);
        // A line over the limit is cut to MaxChatLength and sent, not refused.
        _w.WriteString(text.Length > Limits.MaxChatLength ? text[..Limits.MaxChatLength] : text);
        SendReliable(_w);
        return true;
    }

    /// <summary>Asks the service for fresh counts (the lobby gets them regularly anyway).</summary>
    public void RequestStatistics()
    {
        // Silent when offline or not ready. The counts change when a Stats message is dispatched,
        // not on return.
        if (!_offline && IsConnectedAndReady)
        {
            _w.Reset();
            _w.Write(MessageType.GetStats);
            SendReliable(_w);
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

        // A code of 199 passes and 200 is refused, in both modes.
        if (code >= 200)
        {
            Log.Error($"Event code {code} is reserved; use 0 to 199.");
            return false;
        }

        var actors = targetActors?.ToArray() ?? Array.Empty<int>();
        if (_offline)
        {
            var me = LocalPlayer!.ActorNumber;
            // The local player is alone and is the master offline, so All and MasterClient reach
            // it, and Actors does when its number is listed. With other receivers no callback
            // follows, yet the call returns true, since an event with no receiver is no failure.
            if (receivers is EventReceivers.All or EventReceivers.MasterClient || (receivers == EventReceivers.Actors && actors.Contains(me)))
            {
                // The data goes to the listeners as the caller's own object, without being
                // encoded. A value that cannot travel therefore passes offline and is refused
                // online.
                var e = new NetEventData(code, data, me, LocalPlayer);
                Defer(() => Raise(t => t.OnEvent(e)));
            }

            return true;
        }

        _w.Reset();
        _w.Write(MessageType.RaiseEvent);
        _w.WriteByte(code);
        _w.WriteByte((byte)receivers);
        // Actors past MaxEventActors are dropped from the list without an error, and an absent
        // list is sent as an empty one.
        _w.WriteIntArray(actors.Take(Limits.MaxEventActors).ToArray());
        if (!ValueCodec.TryWrite(_w, data))
        {
            Log.Error($"Event {code} not raised: its data cannot travel.");
            return false;
        }

        SendReliable(_w);
        return true;
    }

    // ---- network objects, remote calls and streams (see RoomViews) ----

    internal bool RegisterView(NetView view) => _views.RegisterView(view);

    internal void UnregisterView(NetView view) => _views.UnregisterView(view);

    public NetView? GetView(int viewId) => _views.Get(viewId);

    /// <summary>The live views this client knows, by id.</summary>
    public IReadOnlyCollection<NetView> Views => _views.All;

    /// <summary>
    /// Creates the network template <paramref name="templateName"/> here and on every peer of the room (and for
    /// players who join later); this client owns it. Null, with an error logged, when that cannot be done.
    /// </summary>
    public GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, params object?[] data)
        => _views.Instantiate(templateName, position, rotation, data);

    /// <summary>Destroys a network object here and on every peer. Only its owner (or the master client) may.</summary>
    public void Destroy(GameObject target) => _views.Destroy(target);

    public void Destroy(NetView view) => _views.Destroy(view);

    internal void SendRemoteCall(NetView view, string method, RpcTarget target, NetPlayer? player, object?[]? args)
        => _views.SendRemoteCall(view, method, target, player, args);

    /// <summary>At the send rate: every view this peer owns writes its stream, batched into few packets.</summary>
    public void SendStreams()
    {
        if (OnMainThread(nameof(SendStreams)))
        {
            _views.SendStreams();
        }
    }

    // ---- what the service says ----

    private bool HandlePacket(MessageType type)
    {
        // False means the packet was malformed or of a type not handled here, and Process logs it.
        // Cases read their fields, check Failed and then act, so a truncated packet changes
        // nothing in those cases. A well-formed message about a room returns true even when there
        // is no room now, because it may simply have arrived after the room was left.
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

                // The clock is set before the callbacks so that Time already follows the service
                // when a listener reads it.
                Clock.Greet(serverTime);
                // The service's names replace those sent with the connect request, so UserId and
                // NickName may differ from what the game had set.
                UserId = user;
                _nickName = nick;
                State = ClientState.ConnectedToMaster;
                Raise(t => t.OnConnected());
                Raise(t => t.OnConnectedToMaster());
                return true;
            }

            case MessageType.JoinedLobby:
                State = ClientState.InLobby;
                Raise(t => t.OnJoinedLobby());
                return true;
            case MessageType.LeftLobby:
                // The reply can arrive after a join has begun. State is then Joining and has to
                // stay so, or the client would accept a second operation in the middle of the
                // join.
                if (State == ClientState.InLobby)
                {
                    State = ClientState.ConnectedToMaster;
                }

                Raise(t => t.OnLeftLobby());
                return true;
            case MessageType.RoomList:
            {
                var count = r.ReadUShort();
                // The count is checked before it sizes the list, so a corrupt packet cannot demand
                // a large allocation.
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

                // Replaced once every entry has been read, so a damaged packet leaves the previous
                // list in place.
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

                // Newcomers are remote by definition; the local player is made in HandleJoinedRoom
                // from the room's first player list.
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
                    // Removed before the callback, so a listener that counts the room's players no
                    // longer finds the one who left. An unknown actor is ignored.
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

                // The id is stored even when no such player is known here. Then MasterClient looks
                // that number up without a match, and no callback is raised.
                room.MasterClientId = actor;
                if (room.GetPlayer(actor) is { } master)
                {
                    Raise(t => t.OnMasterClientSwitched(master));
                }

                return true;
            }

            case MessageType.RoomPropertiesChanged:
            {
                // The value is not used, but it has to be read to bring the reader to the table.
                // PlayerPropertiesChanged skips its first number in the same way.
                r.ReadInt();
                var props = ValueCodec.ReadTable(r);
                if (r.Failed || CurrentRoom is not { } room)
                {
                    return !r.Failed;
                }

                // Merging the echo of this client's own unconditional write repeats the same
                // values, and the callback is raised for it all the same; that write raised none
                // when it was made.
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
                // The table holds the service's values and is merged over what WriteProperties may
                // already have shown locally. Listeners get the ordinary update callback, so they
                // need no separate path for a rejected write.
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
                    // Sets the field and not the NickName property, whose setter would send the
                    // name back to the service.
                    _nickName = nick;
                }

                return !r.Failed;
            }

            case MessageType.Instantiated:
                // The view messages are read in RoomViews from the same reader, and its result
                // decides whether the packet counts as malformed.
                return _views.HandleInstantiated(r);
            case MessageType.Destroyed:
                return _views.HandleDestroyed(r);
            case MessageType.RemoteCallReceived:
                return _views.HandleRemoteCall(r);
            case MessageType.StreamReceived:
                return _views.HandleStream(r);
            case MessageType.StreamBatch:
                return _views.HandleStreamBatch(r);
            case MessageType.EventReceived:
            {
                var senderActor = r.ReadInt();
                var code = r.ReadByte();
                var data = ValueCodec.Read(r);
                if (r.Failed)
                {
                    return false;
                }

                // The sender may have left the room by now. Its player is then null, while the
                // actor number still tells who raised the event.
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

                // Raised after the whole answer has been read. The list is handed to the listeners
                // and not kept by the client.
                Raise(t => t.OnFriendListUpdate(list));
                return true;
            }

            case MessageType.LobbyChatReceived:
            {
                var sender = r.ReadString(Limits.MaxNameLength * 4);
                var line = r.ReadString(Limits.MaxChatLength * 4);
                if (r.Failed)
                {
                    return false;
                }

                Raise(t => t.OnLobbyChat(sender, line));
                return true;
            }

            case MessageType.LeftRoom:
                // The same handler serves offline leaves, deferred by LeaveRoom, and the service's
                // message.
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
            // The state test ties the refusal to a pending join. If State has moved on, the
            // default case reports it as a general failure and leaves State alone.
            case MessageType.CreateRoom when State == ClientState.Joining:
                // A client that tried from the lobby goes back to InLobby, one that tried from the
                // master goes back to ConnectedToMaster. This comes before the callback, so a
                // listener can try another room from inside it.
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
        // What belongs to an earlier room goes before the new one is built, since ClearRoom also
        // resets LocalPlayer, which the loop below sets.
        ClearRoom(destroyObjects: true);
        var room = new NetRoom(this, m);
        foreach (var p in m.Players)
        {
            var player = new NetPlayer(this, p.ActorNumber, p.NickName, p.UserId, p.ActorNumber == m.LocalActor);
            player.CustomProperties.Merge(p.Properties);
            room.Add(player);
            // Exactly the entry whose number equals LocalActor becomes the local player; with
            // LocalActor 2 and players 1, 2 and 3, that is the second.
            if (player.IsLocal)
            {
                LocalPlayer = player;
            }
        }

        // The room is published once its players are in it, and the callbacks come last, so
        // OnCreatedRoom and OnJoinedRoom both see a complete room and InRoom true. The creator
        // gets both, in that order.
        CurrentRoom = room;
        State = ClientState.InRoom;
        _leaveRequested = false;
        _views.ResetSerials();
        if (m.Created)
        {
            Raise(t => t.OnCreatedRoom());
        }

        Raise(t => t.OnJoinedRoom());
    }

    private void HandleLeftRoom()
    {
        // Ignores a leave message when there is no room and none was asked to be left, so a
        // repeated one does not raise OnLeftRoom again.
        if (CurrentRoom is null && !_leaveRequested)
        {
            return;
        }

        ClearRoom(destroyObjects: true);
        // Leaving ends at ConnectedToMaster even if the room was entered from the lobby; a client
        // that wants the lobby has to join it again. OnConnectedToMaster after OnLeftRoom is the
        // signal that it can.
        State = ClientState.ConnectedToMaster;
        _leaveRequested = false;
        Raise(t => t.OnLeftRoom());
        Raise(t => t.OnConnectedToMaster());
    }


    /// <summary>Forgets the room; objects created over the network go with it.</summary>
    private void ClearRoom(bool destroyObjects)
    {
        // The views are cleared while CurrentRoom and LocalPlayer are still set, and the two are
        // dropped afterwards.
        _views.Clear(destroyObjects);
        CurrentRoom = null;
        LocalPlayer = null;
    }

    private void HandleDisconnected(DisconnectCause cause)
    {
        // A second disconnect report, or one that arrives after offline mode was left, is dropped,
        // so OnDisconnected is not repeated.
        if (State == ClientState.Disconnected)
        {
            return;
        }

        // Taken before ClearRoom, which sets CurrentRoom to null.
        var wasInRoom = CurrentRoom is not null;
        // A closed connection passes false here, where joining, leaving and switching offline mode
        // off pass true.
        ClearRoom(destroyObjects: false);
        Connection.Close();
        State = ClientState.Disconnected;
        CurrentRegion = null;
        _roomList = Array.Empty<RoomInfo>();
        if (wasInRoom)
        {
            Log.Info("Left the room: the connection closed.");
        }

        // Raised last, with the connection closed and State at Disconnected, so a listener may
        // call Connect again from inside the callback.
        Raise(t => t.OnDisconnected(cause));
    }
}
