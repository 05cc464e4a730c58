/*
 * Turns transport events into changes of applications, rooms and clients, and answers with
 * messages. A connection request creates a pending client record; later packets go through
 * Receive, which applies the rate limits, to Handle, which parses them and calls the method for
 * their type. The handlers share one reader and one main writer, so a message must be written and
 * handed over before the next one is begun. With a send interval above zero, reliable messages and
 * streams wait in each client's queue until Tick flushes them. Pass polls the transport and runs
 * Tick, driven by the service's own thread or by the caller of Service.
 */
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
    /// <summary>
    /// Keyed by application id and version together, so two versions of one game get separate
    /// rooms, lobbies and nick names.
    /// </summary>
    private readonly Dictionary<(string, string), AppSpace> _apps = new();
    /// <summary>
    /// Compares connections by reference, so an entry is found by the connection object itself,
    /// whatever its Equals would say.
    /// </summary>
    private readonly Dictionary<ITransportConnection, ClientPeer> _peers = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Shared scratch writer for outgoing messages. Its content lasts until the next Reset, and
    /// helpers such as Fail, WriteStats and the property Reject all reset it, so send what it holds
    /// before calling one of them.
    /// </summary>
    private readonly PacketWriter _w = new(1024);
    /// <summary>
    /// Used by FitsTable alone to measure an encoded table, so the size check does not disturb a
    /// message in _w.
    /// </summary>
    private readonly PacketWriter _w2 = new(1024);
    private readonly LobbyChat _lobbyChat = new();
    /// <summary>
    /// Shared by connection requests and messages. Handle and the methods it calls read from the
    /// same position onwards, so the order of the reads is the wire format.
    /// </summary>
    private readonly PacketReader _r = new();
    private readonly Func<double> _clock;
    /// <summary>
    /// Guards the client and application tables, the shared reader and writers, and everything
    /// reachable from them.
    /// </summary>
    private readonly object _gate = new();
    private readonly AddressGuard _addresses;
    private readonly ServiceLog _log;
    /// <summary>
    /// Scratch list of the connections Sweep gives up on, so that Drop changes _peers only after
    /// the enumeration has ended.
    /// </summary>
    private readonly List<ClientPeer> _sweep = new();
    /// <summary>
    /// Clients with something in their queue. HasQueued on the client mirrors membership here,
    /// which keeps a client from being listed twice.
    /// </summary>
    private readonly List<ClientPeer> _queued = new();
    /// <summary>
    /// Views of the stream packet being handled; Start and End are reader positions, valid only
    /// while that packet is in _r.
    /// </summary>
    private readonly List<(int ViewId, int Start, int End)> _streamViews = new();
    /// <summary>
    /// This and the other two _next fields are times on the service clock at which Tick next does
    /// the work; starting at 0, they are due on the first tick of a fresh clock.
    /// </summary>
    private double _nextSend;
    private IServerTransport? _transport;
    private Thread? _thread;
    /// <summary>
    /// Volatile because Loop reads it on the service thread while Stop clears it from another.
    /// </summary>
    private volatile bool _running;
    private double _nextLobbyRefresh;
    private double _nextSweep;
    /// <summary>
    /// Number of entries in _peers that are still Pending. It rises when a request is accepted and
    /// falls in Established or RemoveClient, whichever clears the flag first.
    /// </summary>
    private int _pendingCount;
    private long _transportFaults;

    /// <param name="options">Limits and rates; the defaults suit the game's own service.</param>
    /// <param name="clock">Seconds on the service clock; a monotonic wall clock unless a simulation gives its own.</param>
    public RoomService(ServerOptions? options = null, Func<double>? clock = null)
    {
        _options = options ?? new ServerOptions();
        _addresses = new AddressGuard(_options);
        _log = new ServiceLog(_options.Log);
        if (clock is null)
        {
            // The stopwatch starts here, so service time counts from construction and does not
            // jump when the system clock is changed.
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
        // Starting a running service again reports success and leaves it as it is; the port and
        // address given are not looked at.
        if (_running)
        {
            return true;
        }

        // Parsing alone is not enough: "::1" is a valid address, but its family is IPv6, so it is
        // refused here.
        if (!IPAddress.TryParse(bindAddress, out var address) || address.AddressFamily != AddressFamily.InterNetwork)
        {
            Log($"Cannot listen on '{bindAddress}': an IPv4 address is needed.");
            return false;
        }

        var udp = new UdpServerTransport(_options, port, address);
        // Attached before the start so that notes the transport makes while binding are received;
        // a failed start detaches again.
        TransportLog.Attach(this);
        if (!Start(udp, ownThread: true))
        {
            TransportLog.Detach(this);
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
            // A second call succeeds only for the transport already in use. Another one is refused
            // and left undisposed with its caller.
            return ReferenceEquals(transport, _transport);
        }

        // The service passes itself as the handler of the transport's events. Ownership has
        // already passed to it at this point, so a transport that fails to start is disposed here
        // and not by the caller.
        if (!transport.Start(this))
        {
            transport.Dispose();
            return false;
        }

        // Both fields must be set before the thread starts: Loop ends at once when _running is
        // false, and Pass uses _transport without a null check.
        _transport = transport;
        _running = true;
        if (ownThread)
        {
            // A background thread does not keep the process alive if nobody calls Stop.
            _thread = new Thread(Loop) { IsBackground = true, Name = "RoomService" };
            _thread.Start();
        }

        return true;
    }

    /// <summary>One pass of the service: everything that has arrived, then its timers. For services started without a thread.</summary>
    public void Service()
    {
        // Does nothing when the service has its own thread, because that thread already makes the
        // passes.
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

    /// <summary>
    /// Ends the loop, stops the transport and then forgets the clients and applications in one go.
    /// Clients are not taken out one by one, so no room messages are written on the way. A second
    /// call returns at once.
    /// </summary>
    public void Stop()
    {
        if (!_running)
        {
            return;
        }

        _running = false;
        // Joined outside the lock, because the loop thread needs the lock to finish its pass. The
        // wait gives up after two seconds.
        _thread?.Join(2000);
        _thread = null;
        _transport?.Stop();

        lock (_gate)
        {
            _peers.Clear();
            _apps.Clear();
            _pendingCount = 0;
        }

        TransportLog.Detach(this);
    }

    /// <summary>
    /// The log goes last, since stopping the service can still write lines to it.
    /// </summary>
    public void Dispose()
    {
        Stop();
        _log.Dispose();
    }

    /// <summary>Queues a line for the log's own thread: nothing here waits for the sink, so it is safe under the lock.</summary>
    private void Log(string message) => _log.Write(message);

    /// <summary>A note from the transport; its warnings and errors go to the log, at the log's pace.</summary>
    internal void OnTransportNote(LiteNetLib.NetLogLevel level, string text, bool fault)
    {
        if (fault)
        {
            // Counted whatever the level, so TransportFaults can rise without a line in the log.
            // Interlocked because notes may come from the transport's own threads.
            Interlocked.Increment(ref _transportFaults);
        }

        if (level is LiteNetLib.NetLogLevel.Warning or LiteNetLib.NetLogLevel.Error)
        {
            Log("Transport: " + text);
        }
    }

    /// <summary>Exceptions the transport caught on its threads (a datagram it could not make sense of, usually); should stay 0.</summary>
    public long TransportFaults => Interlocked.Read(ref _transportFaults);

    /// <summary>
    /// Repeats Pass until Stop clears the flag. After a pass that handled packets inside Poll it
    /// can flush and go round again quickly; otherwise it sleeps for about a millisecond so that an
    /// idle service does not spin.
    /// </summary>
    private void Loop()
    {
        while (_running)
        {
            // Compared with the count after the pass to learn whether that pass brought in any
            // packets.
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

    /// <summary>
    /// Polls and runs the timers under one hold of the lock, so handler calls made from Poll need
    /// no lock of their own. An exception ends only this pass: if Poll throws, Tick is skipped this
    /// time and runs with the next pass.
    /// </summary>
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

    /// <summary>
    /// Runs three independent timers: the send tick, the sweep and the lobby refresh. Each next
    /// time is set from now and not from the time missed, so a late call does the work once instead
    /// of catching up.
    /// </summary>
    private void Tick()
    {
        var now = ServerTime;
        if (now >= _nextSend)
        {
            // With an interval of 50 ms, a tick at 2.000 s makes 2.050 the next; if Tick is only
            // called again at 2.070, it sends then and sets 2.120.
            _nextSend = now + (_options.SendIntervalMs / 1000.0);
            if (_queued.Count > 0)
            {
                // Flushing comes before the other timers, so what the lobby refresh queues further
                // down waits for a later send tick.
                FlushQueues();
                _transport!.Flush();
            }
        }

        if (now >= _nextSweep)
        {
            _nextSweep = now + 0.1;
            Sweep(now);
            ReplaceSilentMasters(now);
        }

        if (now < _nextLobbyRefresh)
        {
            return;
        }

        _nextLobbyRefresh = now + _options.LobbyRefreshInterval.TotalSeconds;
        foreach (var app in _apps.Values)
        {
            if (app.Lobby.Count == 0)
            {
                // With nobody in the lobby the change can be forgotten: JoinLobby sends each
                // newcomer a freshly written list.
                app.RoomListDirty = false;
                continue;
            }

            if (app.RoomListDirty)
            {
                // The list goes out only after a change, whereas the counts below go out on each
                // refresh. Both use _w, so the list must be handed to all members before
                // WriteStats resets it.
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
        // Copies what it reports while holding the lock, so later changes in a room do not alter
        // the returned lists. Actor numbers and nick names are taken in the same player order, so
        // equal indexes belong together.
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

    /// <summary>
    /// Includes connections that are still in the handshake.
    /// </summary>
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

    /// <summary>Client records the application spaces hold (what their counts show).</summary>
    public int ClientCount
    {
        get
        {
            lock (_gate)
            {
                return _apps.Values.Sum(a => a.Peers.Count);
            }
        }
    }

    /// <summary>
    /// Spaces appear with the first client of an id and version and go when RemoveClient finds
    /// neither clients nor rooms left in them.
    /// </summary>
    public int ApplicationCount
    {
        get
        {
            lock (_gate)
            {
                return _apps.Count;
            }
        }
    }

    // ---- transport events ----

    void IServerTransportHandler.OnConnectionRequest(IConnectionRequest request)
    {
        // Decides on a request in the order parse, address allowance, capacity, application limit.
        // Each refusal sends a one-byte reason and leaves no client record; only a request that
        // passes them all is accepted.
        var data = request.Data;
        _r.Reset(data.Array, data.Offset, data.Count);
        var hello = ConnectRequest.TryRead(_r, out var reason);
        if (hello is null)
        {
            Interlocked.Increment(ref Statistics.Malformed);
            Reject(request, reason);
            return;
        }

        var now = ServerTime;
        // A request that did not parse was turned away above and takes nothing from the address's
        // allowance.
        if (!_addresses.AllowRequest(request.Address, now))
        {
            Interlocked.Increment(ref Statistics.RateLimited);
            Reject(request, RejectReason.Busy);
            return;
        }

        // Handshakes in progress do not count: replayed requests that never finish one must not fill the server.
        if (_peers.Count - _pendingCount >= _options.MaxPeers)
        {
            // With MaxPeers at 100, 103 records of which 5 are pending count as 98, so the request
            // passes; 100 established clients end it here.
            Reject(request, RejectReason.ServerFull);
            return;
        }

        var key = (hello.AppId, hello.AppVersion);
        if (!_apps.TryGetValue(key, out var app) && _apps.Count >= _options.MaxApplications)
        {
            Reject(request, RejectReason.Busy);
            return;
        }

        // Done before accepting, so the newcomer is not among the pending connections that can be
        // dropped for it.
        MakeRoomForHandshake(request.Address);
        var peer = request.Accept();
        if (_peers.TryGetValue(peer, out var earlier))
        {
            // A request repeated while the first was being accepted comes back as the same connection: keep one
            // record of it, never two.
            RemoveClient(earlier);
        }

        if (app is null)
        {
            _apps[key] = app = new AppSpace(hello.AppId, hello.AppVersion);
        }

        // No self is passed because the newcomer holds no nick name yet: if "Ann" is held, it
        // becomes "Ann2".
        var nick = app.FreeNick(hello.NickName, null);

        // A user id that was only the nick name follows the nick name it ends up with.
        var user = hello.UserId.Length == 0 || hello.UserId == hello.NickName ? nick : hello.UserId;
        var client = new ClientPeer(peer, app, nick, user, _options, now);
        // The record exists from acceptance on, before the connection is up, because OnConnected
        // looks it up to write the welcome.
        _peers[peer] = client;
        _pendingCount++;
        app.Peers.Add(client);
        // Both names go into the same index, which is how FindFriends can find a client by either.
        // When they are equal, IndexName keeps a single entry.
        app.IndexName(client.UserId, client);
        app.IndexName(client.NickName, client);
        app.HoldNick(client.NickName, client);
    }

    /// <summary>Connections accepted but not yet through the handshake make way, oldest first, past their limits.</summary>
    private void MakeRoomForHandshake(string address)
    {
        // One walk over the connections finds the oldest pending one overall and the oldest from
        // this address. At most one is dropped per call, and the address's own limit is tested
        // first, so an address that is over it gives up its own connection and not a stranger's.
        var fromAddress = 0;
        ClientPeer? oldest = null;
        ClientPeer? oldestHere = null;
        foreach (var c in _peers.Values)
        {
            if (!c.Pending)
            {
                continue;
            }

            if (oldest is null || c.AcceptedAt < oldest.AcceptedAt)
            {
                oldest = c;
            }

            if (c.Address == address)
            {
                fromAddress++;
                if (oldestHere is null || c.AcceptedAt < oldestHere.AcceptedAt)
                {
                    oldestHere = c;
                }
            }
        }

        if (fromAddress >= _options.MaxPendingPerAddress && oldestHere is not null)
        {
            // With MaxPendingPerAddress at 4, the fifth pending request from an address drops its
            // oldest, and four remain after the new one is accepted.
            Drop(oldestHere);
        }
        else if (_pendingCount >= _options.MaxPendingPeers && oldest is not null)
        {
            Drop(oldest);
        }
    }

    /// <summary>Ends a connection the service gives up on, and forgets it at once.</summary>
    private void Drop(ClientPeer c)
    {
        // The record goes first, so a disconnect event caused by the next call finds no client and
        // does nothing.
        RemoveClient(c);
        c.Net.Disconnect();
    }

    /// <summary>The client has spoken after our welcome: it is through the handshake.</summary>
    private void Established(ClientPeer c)
    {
        // Receive calls this for each packet; the flag makes the count fall only for the first.
        if (c.Pending)
        {
            c.Pending = false;
            _pendingCount--;
        }
    }

    /// <summary>
    /// Forgets connections the transport no longer holds (whatever became of its goodbye) and ends handshakes that
    /// never finished, so no record outlives its connection.
    /// </summary>
    private void Sweep(double now)
    {
        // The option is in milliseconds, the service clock in seconds: 10000 becomes 10.
        var handshake = _options.HandshakeTimeoutMs / 1000.0;
        foreach (var c in _peers.Values)
        {
            if (!c.Net.IsOpen || (c.Pending && now - c.AcceptedAt > handshake))
            {
                _sweep.Add(c);
            }
        }

        foreach (var c in _sweep)
        {
            Drop(c);
        }

        _sweep.Clear();
    }

    /// <summary>A room whose master client has fallen silent gets the next member in line it has heard from lately.</summary>
    private void ReplaceSilentMasters(double now)
    {
        // LastHeard moves with each packet received, heartbeats included, so only a master that
        // sends nothing at all for longer than this is replaced.
        var silence = _options.MasterSilenceSeconds;
        foreach (var app in _apps.Values)
        {
            foreach (var room in app.RoomOrder)
            {
                if (room.Players.Count < 2 || room.FindActor(room.MasterActor) is not { } master || now - master.LastHeard <= silence)
                {
                    continue;
                }

                // Picks the lowest actor number among the members heard from in time: if master 1
                // and actor 2 are silent while 3 and 5 are not, actor 3 takes over.
                ClientPeer? next = null;
                foreach (var p in room.Players)
                {
                    if (p != master && now - p.LastHeard <= silence && (next is null || p.Actor < next.Actor))
                    {
                        next = p;
                    }
                }

                if (next is null)
                {
                    // With everybody silent the old master stays, and the next sweep looks again.
                    continue;
                }

                Log($"The master client of '{room.Name}' has been silent for {now - master.LastHeard:F1} s; actor {next.Actor} takes over.");
                room.MasterActor = next.Actor;
                _w.Reset();
                _w.Write(MessageType.MasterChanged);
                _w.WriteInt(room.MasterActor);
                // No one is left out, so the replaced master also learns of the change if it is
                // still there.
                SendToRoom(room, _w, null);

                // The room has waited long enough: this goes out now, not on the next send tick.
                foreach (var p in room.Players)
                {
                    p.Queue.Flush(p.Net);
                }
            }
        }
    }

    /// <summary>
    /// The reason travels as the single byte of the rejection's payload.
    /// </summary>
    private static void Reject(IConnectionRequest request, RejectReason reason)
    {
        request.Reject([(byte)reason]);
    }

    void IServerTransportHandler.OnConnected(ITransportConnection peer)
    {
        // The record can be gone by now, for instance when the pending connection had to make way
        // for another; then there is nobody to welcome.
        if (!_peers.TryGetValue(peer, out var client))
        {
            return;
        }

        _w.Reset();
        _w.Write(MessageType.Welcome);
        _w.WriteDouble(ServerTime);
        // The names as the service settled them, which can differ from what the client asked for.
        // The client stays pending until its first packet arrives.
        _w.WriteString(client.UserId);
        _w.WriteString(client.NickName);
        SendReliable(client);
    }

    void IServerTransportHandler.OnDisconnected(ITransportConnection peer, TransportDisconnectReason reason)
    {
        // Finds nothing when the service itself ended the connection, since Drop has already
        // removed the record.
        if (_peers.TryGetValue(peer, out var client))
        {
            RemoveClient(client);
        }
    }

    /// <summary>Takes a client out of everything: its room, its lobby, its names, its application space.</summary>
    private void RemoveClient(ClientPeer client)
    {
        // Several paths can end the same client, so a repeated call must change nothing; otherwise
        // the counts would fall twice.
        if (client.Removed)
        {
            return;
        }

        // Set first because the client may still be listed in _queued: FlushQueues sees the flag
        // and skips it. The queue is emptied for the same reason, as nothing more can reach this
        // client.
        client.Removed = true;
        client.Queue.Clear();
        // The entry is removed only if it still points at this record, so a newer record under the
        // same connection survives.
        if (_peers.TryGetValue(client.Net, out var current) && current == client)
        {
            _peers.Remove(client.Net);
        }

        if (client.Pending)
        {
            client.Pending = false;
            _pendingCount--;
        }

        if (client.Room is not null)
        {
            // The client is not notified, as its connection is going away, but the remaining
            // members are told. This must precede the check on the application below, since
            // leaving can close its last room.
            LeaveRoom(client, notify: false);
        }

        var app = client.App;
        app.Peers.Remove(client);
        app.Lobby.Remove(client);
        app.UnindexName(client.UserId, client);
        app.UnindexName(client.NickName, client);
        app.ReleaseNick(client.NickName, client);
        if (app.Peers.Count == 0 && app.Rooms.Count == 0)
        {
            _apps.Remove((app.AppId, app.Version));
        }
    }

    void IServerTransportHandler.OnStrayDatagram(string? error)
    {
        // Without an error text the datagram counts as malformed; with one, the text is logged and
        // nothing is counted.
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
        // A transport that receives off the poll calls from its own thread, so the lock is taken
        // here. Otherwise the call comes from within Poll, where Pass already holds it.
        if (_transport is { ReceivesOffPoll: true } transport)
        {
            lock (_gate)
            {
                Receive(peer, data);
            }

            if (_options.FlushAfterBatch)
            {
                // Flushed after the lock is released, so other threads need not wait for the
                // sending.
                transport.Flush();
            }
        }
        else
        {
            Receive(peer, data);
        }
    }

    /// <summary>
    /// Filters a packet before any of it is parsed. Packets and bytes are counted first, so the
    /// totals include those dropped afterwards for an unknown connection, a spent allowance or a
    /// bad size.
    /// </summary>
    private void Receive(ITransportConnection peer, ArraySegment<byte> data)
    {
        Interlocked.Increment(ref Statistics.PacketsIn);
        Interlocked.Add(ref Statistics.BytesIn, data.Count);
        if (!_peers.TryGetValue(peer, out var client))
        {
            return;
        }

        // This and LastHeard come before the rate limits: a client that sends too much is still
        // alive, and must neither time out in the handshake nor lose the master role as silent.
        Established(client);
        var size = data.Count;
        var now = ServerTime;
        client.LastHeard = now;
        // When the message allowance is spent, the byte allowance is not touched, because the
        // second test is not evaluated.
        if (!client.Messages.TryTake(1, now) || !client.Bytes.TryTake(size, now))
        {
            Interlocked.Increment(ref Statistics.RateLimited);
            return;
        }

        // Checked after the allowances, so empty and oversized packets use them up as well.
        if (size == 0 || size > Limits.MaxPacketBytes)
        {
            Interlocked.Increment(ref Statistics.Malformed);
            return;
        }

        _r.Reset(data.Array, data.Offset, size);
        try
        {
            // A false result counts as malformed and an exception as a handler fault; in both
            // cases the client stays connected.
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
        // Each case reads its fields and checks End before it changes anything, so a truncated
        // packet or one with extra bytes has no effect. A well-formed request that is refused
        // still returns true: the client hears of it through Fail, not through the malformed
        // count.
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

                // At once, not on the send tick: the client measures the round trip with it.
                _w.Reset();
                _w.Write(MessageType.Pong);
                _w.WriteDouble(clientTime);
                _w.WriteDouble(ServerTime);
                // Sent past SendReliable, so the statistics must be updated by hand.
                Statistics.Sent(_w.Span.Length);
                c.Net.Send(_w.Span, Delivery.ReliableOrdered);
                return true;
            }

            case MessageType.Heartbeat:
                // Nothing more to do: Receive has already renewed LastHeard, which is what a
                // heartbeat is for.
                return End(r);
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
                // The confirmation is sent even when the client was not in the lobby.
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
                // The limit is wider than what is kept; LobbyChat cuts the line to its final
                // length afterwards.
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
                // May be empty, in which case CreateRoom makes up a name.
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
                // An empty table places no condition on the room's properties, and a max of 0
                // places none on its size.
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
                // Any other type, including those only the service sends, counts as malformed.
                return false;
        }
    }

    /// <summary>
    /// A message is complete when no read failed and no bytes are left over; one surplus byte is
    /// enough to refuse it.
    /// </summary>
    private static bool End(PacketReader r) => !r.Failed && r.AtEnd;

    /// <summary>
    /// Answers a refused operation with its type, a code and a text. It resets _w, so whatever was
    /// written there is replaced by the refusal.
    /// </summary>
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

    /// <summary>
    /// Reliable messages to one client end up in the span overload below, whether they come from a
    /// writer or from a stored packet.
    /// </summary>
    private void SendReliable(ClientPeer c, PacketWriter w) => SendReliable(c, w.Span);

    /// <summary>
    /// Counts the message, then queues it for the next send tick; with an interval of 0 or less it
    /// goes straight to the transport. The statistics count messages per receiver, before the queue
    /// packs them into batches.
    /// </summary>
    private void SendReliable(ClientPeer c, ReadOnlySpan<byte> message)
    {
        Statistics.Sent(message.Length);
        if (_options.SendIntervalMs <= 0)
        {
            c.Net.Send(message, Delivery.ReliableOrdered);
            return;
        }

        c.Queue.AddReliable(c.Net, message);
        // AddReliable may already have sent a full batch or an oversized message itself; listing
        // the client then only leads to an extra look at its queue.
        Queued(c);
    }

    /// <summary>
    /// For packets already written, such as the entries of a room's buffer.
    /// </summary>
    private void SendRaw(ClientPeer c, byte[] packet) => SendReliable(c, packet);

    /// <summary>
    /// Puts the client on the list for the next FlushQueues, once, however many messages it is
    /// given before then.
    /// </summary>
    private void Queued(ClientPeer c)
    {
        if (!c.HasQueued)
        {
            c.HasQueued = true;
            _queued.Add(c);
        }
    }

    /// <summary>The send tick: everything held for each client goes out now.</summary>
    private void FlushQueues()
    {
        foreach (var c in _queued)
        {
            // Cleared for removed clients too, and before the list is emptied, so flag and list
            // stay in step and the next message can list the client again.
            c.HasQueued = false;
            if (!c.Removed)
            {
                c.Queue.Flush(c.Net);
            }
        }

        _queued.Clear();
    }

    /// <summary>
    /// Sends one message to the room's current members. The message is the same for all, and except
    /// is the one member left out, usually the sender; null leaves out nobody.
    /// </summary>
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
        // Accept checks membership, text and the sender's allowance, and returns the cleaned line,
        // or null with the reason.
        var line = _lobbyChat.Accept(c, text, ServerTime, out var refusal);
        if (line is null)
        {
            Fail(c, MessageType.LobbyChat, refusal, refusal == ErrorCode.RateLimited ? "Too many lines; wait a moment." : "Only lobby members chat in the lobby.");
            return;
        }

        LobbyChat.Write(_w, c.NickName, line);
        // The sender is a lobby member itself, so it receives its own line back in the same order
        // as everyone else.
        foreach (var member in c.App.Lobby)
        {
            SendReliable(member, _w);
        }
    }

    /// <summary>
    /// Confirms first and then sends the room list and the counts, so the client knows it is in the
    /// lobby before the contents arrive. Joining again while already there repeats the three
    /// messages and changes nothing else.
    /// </summary>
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

    /// <summary>
    /// Writes the visible rooms in creation order into _w. The number of rooms is not known until
    /// they have been tried, so a zero is written in its place and patched at the end: three rooms
    /// with one hidden give a count of 2.
    /// </summary>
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
                // Rolls back to the mark so that a listing that failed halfway or made the list
                // too long leaves no bytes behind. The walk goes on, because a later, smaller room
                // may still fit.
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

    /// <summary>
    /// Writes rooms, clients, clients in rooms and the rest: with 10 clients of whom 6 are in rooms
    /// the last number is 4. The rest includes clients still in the handshake.
    /// </summary>
    private void WriteStats(AppSpace app)
    {
        _w.Reset();
        _w.Write(MessageType.Stats);
        _w.WriteInt(app.Rooms.Count);
        _w.WriteInt(app.Peers.Count);
        _w.WriteInt(app.PlayersInRooms);
        _w.WriteInt(app.Peers.Count - app.PlayersInRooms);
    }

    /// <summary>
    /// Writes one record per name in the order asked, so an unknown name gets a record too, marked
    /// as not found. Only clients of the same application and version are searched.
    /// </summary>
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
                    // Keeps the first match as a fallback while the search goes on for one in a
                    // visible room.
                    found ??= p;
                    if (p.Room is { IsVisible: true })
                    {
                        found = p;
                        break;
                    }
                }
            }

            // A room that is not listed is not shown through its members either: online, and nothing more.
            var room = found?.Room is { IsVisible: true } visible ? visible : null;
            new FriendRecord(name, found is not null, room is not null, room?.Name ?? string.Empty).Write(_w);
        }

        SendReliable(c);
    }

    private void SetNick(ClientPeer c, string wanted)
    {
        // Passing the client itself lets it keep a name it already holds instead of getting a
        // number for it.
        var nick = c.App.FreeNick(wanted, c);
        if (nick == c.NickName)
        {
            // A client named "Ann2" that asks for the taken "Ann" is offered "Ann2" again: nothing
            // changes, but it must be told that its wish was not met.
            if (nick != wanted)
            {
                TellNick(c, nick);
            }

            return;
        }

        // The old nick may also be the user id: drop it, then index both names anew.
        c.App.UnindexName(c.NickName, c);
        c.App.ReleaseNick(c.NickName, c);
        c.NickName = nick;
        c.App.HoldNick(nick, c);
        c.App.IndexName(c.UserId, c);
        c.App.IndexName(nick, c);
        // In a room the announcement includes the client itself, so it needs no message of its
        // own. Outside, it hears back only when the result differs from what it asked for.
        if (c.Room is { } room)
        {
            _w.Reset();
            _w.Write(MessageType.NickChanged);
            _w.WriteInt(c.Actor);
            _w.WriteString(nick);
            SendToRoom(room, _w, null);
        }
        else if (nick != wanted)
        {
            TellNick(c, nick);
        }
    }

    /// <summary>Tells a client the nick name it holds when it asked for one that someone else holds.</summary>
    private void TellNick(ClientPeer c, string nick)
    {
        _w.Reset();
        _w.Write(MessageType.NickChanged);
        // The actor number is 0 for a client outside a room.
        _w.WriteInt(c.Actor);
        _w.WriteString(nick);
        SendReliable(c);
    }

    // ---- rooms ----

    private void CreateRoom(ClientPeer c, string name, RoomOptionsData options)
    {
        // The refusals below come before the room is stored anywhere, so a refused request leaves
        // nothing to undo.
        if (c.Room is not null)
        {
            Fail(c, MessageType.CreateRoom, ErrorCode.AlreadyInRoom, "Already in a room.");
            return;
        }

        var app = c.App;
        if (name.Length == 0)
        {
            // Four random bytes give eight hex digits, as in "Room 1A2B3C4D". The result goes
            // through the same check for a taken name as a chosen one.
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
                // A single null value refuses the whole room.
                Fail(c, MessageType.CreateRoom, ErrorCode.InvalidArguments, "Room properties cannot be empty.");
                return;
            }
        }

        // Merging into an empty table measures the new room's properties on their own.
        if (!FitsTable(new PropertyTable(), options.Properties))
        {
            Fail(c, MessageType.CreateRoom, ErrorCode.InvalidArguments, "The room's properties would be too large.");
            return;
        }

        var room = new ServerRoom(app, name, options);
        // Rooms and RoomOrder must hold the same rooms, the first for lookup by name and the
        // second for order. LeaveRoom takes a room out of both once it is empty.
        app.Rooms[name] = room;
        app.RoomOrder.Add(room);
        Log($"Room '{name}' created by '{c.NickName}'.");
        Enter(c, room, created: true);
    }

    /// <summary>
    /// Checks run in the order membership, existence, password, open, full. The password comes
    /// before the last two, so someone without it does not learn whether the room is closed or
    /// full.
    /// </summary>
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

        if (room.Password.Length > 0)
        {
            var now = ServerTime;
            // Wrong tries are tracked per connection and per address, so reconnecting does not
            // give a fresh set of tries.
            var byAddress = _addresses.Passwords(c.Address, now);
            // While either guard is locked the password is not compared, and the attempt does not
            // count as another wrong one.
            if (c.Passwords.IsLocked(now) || byAddress.IsLocked(now))
            {
                Fail(c, MessageType.JoinRoom, ErrorCode.RateLimited, "Too many wrong passwords: wait a moment before trying again.");
                return;
            }

            if (!PasswordMatches(room.Password, password))
            {
                c.Passwords.Wrong(now);
                byAddress.Wrong(now);
                Fail(c, MessageType.JoinRoom, ErrorCode.WrongPassword, "Wrong room password");
                return;
            }

            // Clears the connection's count only; the wrong tries recorded for the address stand.
            c.Passwords.Right();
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

    /// <summary>
    /// FixedTimeEquals returns at once when the lengths differ, so both passwords are hashed first:
    /// the comparison then runs over 32 bytes each, and its time does not depend on where they
    /// differ.
    /// </summary>
    private static bool PasswordMatches(string expected, string given)
        => CryptographicOperations.FixedTimeEquals(
            SHA256.HashData(Encoding.UTF8.GetBytes(expected)),
            SHA256.HashData(Encoding.UTF8.GetBytes(given)));

    /// <summary>
    /// Walks the rooms in creation order and enters the first that fits, so older rooms fill up
    /// before newer ones. Closed, hidden, full and password-protected rooms are passed over.
    /// </summary>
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

            // A size other than 0 must equal the room's own; a larger room does not qualify.
            if (maxPlayers != 0 && room.MaxPlayers != maxPlayers)
            {
                continue;
            }

            var match = true;
            foreach (var (key, value) in expected)
            {
                // A key the room does not have reads as null, so expecting null matches rooms
                // without that key.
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

    /// <summary>
    /// Makes the client a member and brings it up to date. State is changed first, because the
    /// answer lists the room with the joiner in it; then the joiner gets the room, then the
    /// buffered packets, and the others hear of it last. Callers have already checked that the
    /// client is outside any room and that there is a place.
    /// </summary>
    private void Enter(ClientPeer c, ServerRoom room, bool created)
    {
        // Leaving does not give an actor number back, so a room can run out of numbers while it
        // still has free places.
        if (room.NextActor > Limits.MaxActorNumber)
        {
            Fail(c, created ? MessageType.CreateRoom : MessageType.JoinRoom, ErrorCode.RoomClosed, "The room takes no more players.");
            return;
        }

        // Lobby and room exclude each other: the set and the flag are cleared together with taking
        // the room.
        c.App.Lobby.Remove(c);
        c.InLobby = false;
        c.Room = room;
        c.Actor = room.NextActor++;
        room.Players.Add(c);
        room.PlayerProperties[c.Actor] = new PropertyTable();
        c.App.PlayersInRooms++;
        c.App.RoomListDirty = true;
        // 0 means that there is no master yet, which makes the first to enter the master client.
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
        // The joiner is already in Players, so its own record is part of the answer.
        foreach (var p in room.Players)
        {
            joined.Players.Add(new PlayerData(p.Actor, p.NickName, p.UserId, room.PlayerProperties[p.Actor]));
        }

        _w.Reset();
        if (!joined.TryWrite(_w))
        {
            // An answer the joiner could not read would leave it half in; take it out again instead.
            Log($"The room '{room.Name}' could not be written for '{c.NickName}'.");
            // LeaveRoom undoes the entry completely, counts included, and closes the room if the
            // joiner was alone in it.
            LeaveRoom(c, notify: false);
            Fail(c, created ? MessageType.CreateRoom : MessageType.JoinRoom, ErrorCode.InvalidOperation, "The room cannot be sent.");
            return;
        }

        // Must be queued ahead of the buffer: the packets there refer to actors and objects of a
        // room the client has to know first.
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

    /// <summary>
    /// Takes a member out, cleans up after it and tells the others, in the order destroyed objects,
    /// departure, new master. With notify the leaver gets a confirmation too; callers that are
    /// dropping the client or undoing a join pass false. The client must be in a room.
    /// </summary>
    private void LeaveRoom(ClientPeer c, bool notify)
    {
        // Kept in locals because the client's own fields are cleared before the messages that need
        // them are written.
        var room = c.Room!;
        var actor = c.Actor;
        room.Players.Remove(c);
        room.PlayerProperties.Remove(actor);
        c.Room = null;
        c.Actor = 0;
        c.App.PlayersInRooms--;
        c.App.RoomListDirty = true;

        // The last member takes the room with it, so a room without players does not stay listed.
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
                // Without cleanup the leaver's objects and buffered packets stay, still under its
                // actor number. The ids are copied to a list first, because the loop removes them
                // from Views.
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

                // Two kinds of entry go: what the leaver sent, and what others sent to its
                // objects. If actor 3 made a buffered call on an object of actor 2, that call goes
                // when actor 2 leaves, since its object no longer exists.
                var gone = new HashSet<int>(owned);
                room.RemoveBuffered(e => e.SenderActor == actor || gone.Contains(e.ViewId));
            }

            _w.Reset();
            _w.Write(MessageType.PlayerLeft);
            _w.WriteInt(actor);
            SendToRoom(room, _w, null);

            if (room.MasterActor == actor)
            {
                // Starts with the first remaining member and takes the lowest number: with 3, 2
                // and 5 left, actor 2 becomes master.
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

    /// <summary>
    /// Sets both flags together, for the master client only. The change goes to the whole room, the
    /// master included, and marks the lobby's list for its next refresh.
    /// </summary>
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
        // Handles room and player properties alike; an actor number is on the wire only for
        // players, and 0 stands for the room in the replies. A write takes effect whole or not at
        // all: each refusal comes before the merge, and those made inside a room also send the
        // current values back.
        var r = _r;
        var isRoom = type == MessageType.SetRoomProperties;
        var actor = isRoom ? 0 : r.ReadInt();
        var props = ValueCodec.ReadTable(r);
        var hasExpected = r.ReadBool();
        var expected = hasExpected ? ValueCodec.ReadTable(r) : null;
        // A write without any property is malformed, even if the rest of the message reads well.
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
                // One reserved key is enough to refuse the whole write, including the keys that
                // this client could have written alone.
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
            // The lookup also sets target, which the checks below rely on.
            if (actor != c.Actor || !room.PlayerProperties.TryGetValue(actor, out target!))
            {
                Fail(c, type, ErrorCode.NotAllowed, "A player's properties are written only by that player.");
                // For an actor that is not in the room there are no values to send back, so only
                // the refusal goes out.
                if (room.PlayerProperties.TryGetValue(actor, out var theirs))
                {
                    Reject(c, actor, theirs, props);
                }

                return true;
            }
        }

        if (expected is not null)
        {
            // Compare-and-set: each expected value must equal the stored one, arrays by content. A
            // missing key reads as null, so expecting null lets a client claim a key only while
            // nobody has set it.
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

        // Only new keys with a value add to the number. With 3 keys stored, writing one of them
        // and one new key counts as 4.
        var added = props.Keys.Count(k => !target.ContainsKey(k) && props[k] is not null);
        if (target.Count + added > Limits.MaxPropertiesPerObject)
        {
            Fail(c, type, ErrorCode.InvalidArguments, "Too many properties.");
            Reject(c, actor, target, props);
            return true;
        }

        if (!FitsTable(target, props))
        {
            Fail(c, type, ErrorCode.InvalidArguments, "The properties would be too large.");
            Reject(c, actor, target, props);
            return true;
        }

        // The cost is the size of the received message times all members, as the writer gets the
        // change back too. It is charged after the other checks, so a write refused by them costs
        // nothing here.
        if (!Charge(c, _r.Position - _r.Start, room.Players.Count))
        {
            Fail(c, type, ErrorCode.RateLimited, "Too much sent to the room: slow down.");
            Reject(c, actor, target, props);
            return true;
        }

        // The only place where an existing table changes; everything before this line can still
        // refuse.
        target.Merge(props);
        if (isRoom)
        {
            // The lobby shows only these keys, so a write to other properties does not cause the
            // list to be sent again.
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
        // The writer's number comes first, then for player properties the number of the table's
        // owner. Only the written keys follow, not the merged table.
        _w.WriteInt(c.Actor);
        if (!isRoom)
        {
            _w.WriteInt(actor);
        }

        ValueCodec.TryWriteTable(_w, props);
        SendToRoom(room, _w, null);
        return true;
    }

    /// <summary>Whether <paramref name="table"/> with <paramref name="changes"/> merged in stays within what the service holds per table.</summary>
    private bool FitsTable(PropertyTable table, PropertyTable changes)
    {
        // Merges into a temporary table so that the real one is untouched if the result is too
        // large. What is measured is the encoded size of the merged whole, not of the change.
        var merged = new PropertyTable();
        merged.Merge(table);
        merged.Merge(changes);
        _w2.Reset();
        return ValueCodec.TryWriteTable(_w2, merged) && _w2.Length <= Limits.MaxPropertyBytesPerTable;
    }

    /// <summary>
    /// Takes the cost of sending <paramref name="bytes"/> to <paramref name="recipients"/> members from what
    /// <paramref name="c"/> may make the service send; false (and counted) when that is spent.
    /// </summary>
    private bool Charge(ClientPeer c, int bytes, int recipients)
    {
        // 200 bytes to 9 members cost 1800. The product is formed as a double, so it cannot
        // overflow an int, and with no recipients nothing is taken.
        if (recipients <= 0 || c.Outbound.TryTake((double)bytes * recipients, ServerTime))
        {
            return true;
        }

        Interlocked.Increment(ref Statistics.RateLimited);
        return false;
    }

    /// <summary>Tells the writer the server's values for keys it tried to write, so its optimistic copy is put right.</summary>
    private void Reject(ClientPeer c, int actor, PropertyTable current, PropertyTable attempted)
    {
        var truth = new PropertyTable();
        foreach (var key in attempted.Keys)
        {
            // A key the table does not have goes back as null, which tells the writer that it is
            // not set.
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

    /// <summary>
    /// Creates a network object: checks the id, the buffer and the allowance, then records the
    /// owner, keeps the packet for late joiners and sends it to the others. The creator gets no
    /// copy.
    /// </summary>
    private bool HandleInstantiate(ClientPeer c)
    {
        var r = _r;
        var viewId = r.ReadInt();
        var template = r.ReadName();
        var position = r.ReadVector3();
        var rotation = r.ReadQuaternion();
        var dataStart = r.Position;
        // The creation data is only walked over, which checks its encoding and finds its end; the
        // bytes are then passed on as they came.
        ValueCodec.SkipList(r);
        var dataEnd = r.Position;
        if (!End(r) || !IsFinite(position) || !IsFinite(rotation))
        {
            return false;
        }

        if (c.Room is not { } room)
        {
            // Outside a room the message is dropped without an answer and is not counted as
            // malformed.
            return true;
        }

        // A view id carries its owner: divided by ViewIdRange it gives the actor number. If the
        // range were 1000, actor 3 could use 3001 to 3999, and 3000 would be refused for its
        // remainder of 0.
        if (viewId / Limits.ViewIdRange != c.Actor || viewId % Limits.ViewIdRange == 0 || room.Views.ContainsKey(viewId))
        {
            Fail(c, MessageType.Instantiate, ErrorCode.NotAllowed, "That view id is not yours to use.");
            return true;
        }

        // Both checks use the same estimate, 64 plus the data's length, so 100 bytes of data count
        // as 164. The buffer is checked first, so a refusal there takes nothing from the sender's
        // allowance.
        if (!CanBuffer(room, c, 64 + (dataEnd - dataStart)))
        {
            Fail(c, MessageType.Instantiate, ErrorCode.BufferFull, "The room keeps no more objects.");
            return true;
        }

        if (!Charge(c, 64 + (dataEnd - dataStart), room.Players.Count - 1))
        {
            Fail(c, MessageType.Instantiate, ErrorCode.RateLimited, "Too much sent to the room: slow down.");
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
        // The packet needs an array of its own, because the buffer keeps it long after _w has been
        // reused.
        var packet = _w.ToArray();
        // From here on the owner's calls and streams for this object are accepted.
        room.Views[viewId] = c.Actor;
        room.AddBuffered(new BufferedEntry(c.Actor, viewId, true, packet));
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

    /// <summary>
    /// Whether the buffer takes <paramref name="bytes"/> more from <paramref name="c"/>. Half of it is kept for the
    /// master client, who creates the match's objects; the other half is shared out evenly over the room's places,
    /// so one member fills only its own share of what every late joiner downloads.
    /// </summary>
    private bool CanBuffer(ServerRoom room, ClientPeer c, int bytes)
    {
        // For a limit of 1,000,000 bytes and 10 places, half is 500,000, so each member other than
        // the master may hold 50,000 and all of them together 500,000.
        var maxBytes = _options.MaxBufferedBytesPerRoom;
        var maxEntries = _options.MaxBufferedEntriesPerRoom;
        if (room.Buffer.Count + 1 > maxEntries || room.BufferedBytes + bytes > maxBytes)
        {
            return false;
        }

        // The master is bound only by the room's totals above.
        if (room.MasterActor == c.Actor)
        {
            return true;
        }

        // The shares follow whoever is master now, so a change of master changes which entries
        // count towards the members' half.
        var master = room.BufferedBy(room.MasterActor);
        var mine = room.BufferedBy(c.Actor);
        // At least 1, since it is a divisor below.
        var places = Math.Max(1, room.MaxPlayers);
        return mine.Bytes + bytes <= maxBytes / 2 / places
            && mine.Count + 1 <= Math.Max(1, maxEntries / 2 / places)
            && room.BufferedBytes - master.Bytes + bytes <= maxBytes / 2
            && room.Buffer.Count - master.Count + 1 <= maxEntries / 2;
    }

    /// <summary>
    /// Removes an object for everyone else in the room. The owner or the master may do it for
    /// objects in Views, and only the master for scene objects; buffered packets of the object go
    /// with it.
    /// </summary>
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
            // Takes out the creation packet and the calls made on the object, so someone who joins
            // later hears nothing of it.
            room.RemoveBuffered(e => e.ViewId == viewId);
        }
        else if (IsSceneView(viewId) && isMaster)
        {
            // A scene object exists in every peer's scene: late joiners must learn that it is gone.
            room.RemoveBuffered(e => e.ViewId == viewId);
        }
        else
        {
            // An unknown id is ignored without an answer, for example when two clients destroy the
            // same object and the second request comes late.
            return;
        }

        _w.Reset();
        _w.Write(MessageType.Destroyed);
        _w.WriteInt(c.Actor);
        _w.WriteInt(viewId);
        // Only a scene object leaves an entry behind; for other objects, removing the creation
        // packet was enough.
        if (IsSceneView(viewId))
        {
            room.AddBuffered(new BufferedEntry(c.Actor, viewId, false, _w.ToArray()));
        }

        SendToRoom(room, _w, c);
    }

    /// <summary>
    /// Forwards a call on an object to the chosen members, stamped with the sender and the service
    /// time. The arguments are checked for form and passed on as bytes; the service does not
    /// interpret them or the method name.
    /// </summary>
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
        // A target code above the last known one makes the message malformed.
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

        // Written before the charge, because the length of the finished message is what each
        // recipient costs.
        _w.Reset();
        _w.Write(MessageType.RemoteCallReceived);
        _w.WriteInt(c.Actor);
        _w.WriteDouble(ServerTime);
        _w.WriteInt(viewId);
        _w.WriteString(method);
        _w.WriteBytes(r.Slice(argsStart, argsEnd));
        // For the single-recipient targets the cost is one message, whether or not that member is
        // found.
        var recipients = target switch
        {
            RpcTargetCode.Others or RpcTargetCode.OthersBuffered => room.Players.Count - 1,
            RpcTargetCode.All or RpcTargetCode.AllBuffered => room.Players.Count,
            _ => 1,
        };
        if (!Charge(c, _w.Length, recipients))
        {
            // A call over the allowance is dropped without telling the sender; Charge has counted
            // it.
            return true;
        }

        switch (target)
        {
            case RpcTargetCode.Others:
                SendToRoom(room, _w, c);
                break;
            case RpcTargetCode.All:
                SendToRoom(room, _w, null);
                break;
            case RpcTargetCode.MasterClient:
                // When nobody has that actor number the call goes nowhere, and no error is sent.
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
                if (!CanBuffer(room, c, _w.Length))
                {
                    Fail(c, MessageType.RemoteCall, ErrorCode.BufferFull, "The room keeps no more buffered calls.");
                }
                else
                {
                    // ToArray gives the buffer its own copy, as the writer is reused for the next
                    // message.
                    room.AddBuffered(new BufferedEntry(c.Actor, viewId, false, _w.ToArray()));
                }

                SendToRoom(room, _w, target == RpcTargetCode.AllBuffered ? null : c);
                break;
        }

        return true;
    }

    /// <summary>
    /// Forwards object states in two passes: the first checks the form and ownership of each view
    /// and notes where its bytes lie, the second writes them for the others. Nothing is forwarded
    /// until the whole packet has passed.
    /// </summary>
    private bool HandleStream(ClientPeer c)
    {
        var r = _r;
        // Remembered so that the direct form below can forward the body unchanged.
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
        _streamViews.Clear();
        for (var i = 0; i < count; i++)
        {
            var viewId = r.ReadInt();
            var length = r.ReadUShort();
            // The length is compared with what is left before any value is walked, so start plus
            // length stays inside the packet.
            if (r.Failed || length > Limits.MaxStreamBytesPerView || length > r.Remaining)
            {
                return false;
            }

            // Objects in Views belong to their recorded owner; a scene object that is not recorded
            // there counts as the master client's.
            var owned = room.Views.TryGetValue(viewId, out var owner) ? owner == c.Actor : IsSceneView(viewId) && isMaster;
            if (!owned)
            {
                // Streams are the owner's word only; a view that changed hands mid-flight is simply skipped.
                return true;
            }

            var start = r.Position;
            var end = start + length;
            // Walks value by value up to the announced end. A last value that runs past it leaves
            // the position beyond end, and the packet is refused as malformed.
            while (r.Position < end && !r.Failed)
            {
                ValueCodec.Skip(r);
            }

            if (r.Failed || r.Position != end)
            {
                return false;
            }

            _streamViews.Add((viewId, start, end));
        }

        if (!End(r))
        {
            return false;
        }

        // Read once, so all receivers get the same time for these states.
        var now = ServerTime;
        var recipients = room.Players.Count - 1;
        // Without a send tick there is no batching: each receiver gets the client's original body
        // behind the sender's number and the time.
        if (_options.SendIntervalMs <= 0)
        {
            _w.Reset();
            _w.Write(MessageType.StreamReceived);
            _w.WriteInt(c.Actor);
            _w.WriteDouble(now);
            _w.WriteBytes(r.Slice(bodyStart, r.Position));
            if (!Charge(c, _w.Length, recipients))
            {
                return true;
            }

            foreach (var p in room.Players)
            {
                if (p != c)
                {
                    Statistics.Sent(_w.Span.Length);
                    p.Net.Send(_w.Span, Delivery.Sequenced);
                }
            }

            return true;
        }

        // The compact form: view ids relative to the sender's own range, lengths in a byte or two.
        _w.Reset();
        _w.WriteByte((byte)_streamViews.Count);
        foreach (var (viewId, start, end) in _streamViews)
        {
            // If the range were 1000, view 3002 of actor 3 would be written as 2. A scene view 5
            // streamed by master 1 gives -995, which is why the number is signed.
            _w.WriteVarInt(viewId - (c.Actor * Limits.ViewIdRange));
            _w.WriteVarUInt((uint)(end - start));
            _w.WriteBytes(r.Slice(start, end));
        }

        if (!Charge(c, _w.Length + 2, recipients))
        {
            return true;
        }

        foreach (var p in room.Players)
        {
            if (p != c)
            {
                Statistics.Sent(_w.Span.Length);
                // The encoded views are the same for each receiver, so they are written once; the
                // queue adds the sender and the time offset.
                p.Queue.AddStreams(p.Net, c.Actor, now, _w.Span);
                Queued(p);
            }
        }

        return true;
    }

    /// <summary>
    /// Forwards an event with one value of data to the others, to all, to the master or to a list
    /// of actors. Like a remote call it is dropped silently when the sender is outside a room or
    /// over its allowance, but it is not buffered, so late joiners do not get it.
    /// </summary>
    private bool HandleEvent(ClientPeer c)
    {
        var r = _r;
        var code = r.ReadByte();
        var receivers = (EventReceivers)r.ReadByte();
        var actors = r.ReadIntArray(Limits.MaxEventActors);
        var dataStart = r.Position;
        ValueCodec.Skip(r);
        var dataEnd = r.Position;
        // Codes from 200 upwards are refused as malformed, and so is an unknown receiver group.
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
        // For a list the cost follows its length as sent: [2, 2, 7] is charged as three
        // recipients.
        var recipients = receivers switch
        {
            EventReceivers.Others => room.Players.Count - 1,
            EventReceivers.All => room.Players.Count,
            EventReceivers.MasterClient => 1,
            _ => actors.Length,
        };
        if (!Charge(c, _w.Length, recipients))
        {
            return true;
        }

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
                // Each listed actor gets the event once, however often it is named, and numbers
                // nobody holds are passed over.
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
