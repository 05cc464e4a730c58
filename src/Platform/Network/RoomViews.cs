/*
 * Keeps one room client's table of network objects by view id and turns incoming messages into
 * actions on them. Local requests (Instantiate, Destroy, SendRemoteCall) write into one shared
 * packet writer, send through the room client and also act here where needed, while the Handle
 * methods parse the same kinds of message from others and return false when one cannot be read.
 * Calls for an id with no view are held; registering that view marks the id, and the calls run at
 * the next FlushRegistered or just before a newer call to it. SendStreams is meant to be called
 * often and paces itself, packing owned views' values into packets whose entries ReadView later
 * hands to the matching observers.
 */
using System.Numerics;
using Skirmish.Protocol;

namespace Skirmish.Platform.Network;

/// <summary>
/// A room client's views and calls: the network objects it knows by view id, their creation and destruction, remote
/// calls out and in (calls for an object that does not exist yet wait for it), and the objects' streams.
/// </summary>
internal sealed class RoomViews
{
    /// <summary>
    /// A stream packet is sent once the next entry would take it past this many bytes. It is a
    /// threshold, not a hard cap: a single larger entry still travels, alone in its packet.
    /// </summary>
    private const int StreamPacketBudget = 1100;
    /// <summary>
    /// Counts held entries over all view ids together, not per view.
    /// </summary>
    private const int MaxPendingCalls = 2048;

    private readonly RoomClient _client;
    private readonly Dictionary<int, NetView> _views = new();
    /// <summary>
    /// Entries by view id, in arrival order, for ids that had no view when the message came.
    /// </summary>
    private readonly Dictionary<int, List<PendingCall>> _pending = new();
    /// <summary>
    /// Ids that have both a registered view and held calls, waiting for a flush.
    /// </summary>
    private readonly HashSet<int> _flushPending = new();
    /// <summary>
    /// Scratch for outgoing messages other than streams, reset at the start of each one.
    /// </summary>
    private readonly PacketWriter _w = new(512);
    private readonly PacketWriter _streamPacket = new(StreamPacketBudget + 64);
    /// <summary>
    /// Holds one view's values before they join the packet, so their length is known first and the
    /// entry can be dropped or moved to the next packet whole.
    /// </summary>
    private readonly PacketWriter _viewEntry = new(256);
    private readonly NetStream _stream = new();
    /// <summary>
    /// Equals the summed lengths of the lists in _pending, so whatever adds or removes entries
    /// there must adjust it too.
    /// </summary>
    private int _pendingCount;
    /// <summary>
    /// The last serial handed out, not the next one; zero means none yet.
    /// </summary>
    private int _nextViewSerial;
    /// <summary>
    /// Local clock time before which SendStreams does nothing.
    /// </summary>
    private double _nextStream;

    public RoomViews(RoomClient client) => _client = client;

    public IReadOnlyCollection<NetView> All => _views.Values;

    /// <summary>A new room: view ids start over.</summary>
    public void ResetSerials() => _nextViewSerial = 0;

    /// <summary>Runs the calls held for views that have registered since the last dispatch.</summary>
    public void FlushRegistered()
    {
        if (_flushPending.Count == 0)
        {
            return;
        }

        // Works on a copy because FlushPending removes ids from the set and a delivered call may
        // register further views. Ids added meanwhile stay in the set for a later flush.
        foreach (var id in _flushPending.ToArray())
        {
            FlushPending(id);
        }
    }

    /// <summary>Forgets the room's calls; objects created over the network go too when <paramref name="destroyObjects"/>.</summary>
    public void Clear(bool destroyObjects)
    {
        if (destroyObjects)
        {
            // Copied first, since DestroyLocal takes each view out of the dictionary being walked.
            // Scene views stay registered, as they belong to the scene rather than to the room's
            // traffic.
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
    }

    internal bool RegisterView(NetView view)
    {
        // The first view to claim an id keeps it. Registering the same view again is accepted and
        // simply repeats the steps below.
        if (_views.TryGetValue(view.ViewId, out var existing) && existing != null && !ReferenceEquals(existing, view))
        {
            Log.Error($"Two network objects use view id {view.ViewId}: '{existing.Name}' and '{view.Name}'.");
            return false;
        }

        _views[view.ViewId] = view;
        foreach (var component in view.GameObject.Components)
        {
            RemoteCallInvoker.Bind(component.GetType());
        }

        if (_pending.ContainsKey(view.ViewId))
        {
            // Held calls run at the next dispatch: the object's other components may not be added yet.
            _flushPending.Add(view.ViewId);
        }

        return true;
    }

    internal void FlushPending(int viewId)
    {
        // Unmarked even if the view has gone again. In that case the test below stops before
        // removing anything, so the held calls remain and the next registration marks the id once
        // more.
        _flushPending.Remove(viewId);
        if (Get(viewId) is not { } view || !_pending.Remove(viewId, out var calls))
        {
            return;
        }

        // The list has already left _pending, so the count drops by its full length, including
        // entries that the loop may skip after a destroy.
        _pendingCount -= calls.Count;
        foreach (var call in calls)
        {
            // Tested before every call because an earlier one in the list may have destroyed the
            // object.
            if (view == null)
            {
                break;
            }

            // A null method is the destroy marker queued by HandleDestroyed; entries behind it are
            // discarded with the object.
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
        // Compares the instance, not just the id, so a duplicate that RegisterView refused cannot
        // evict the rightful holder when it goes away.
        if (_views.TryGetValue(view.ViewId, out var existing) && ReferenceEquals(existing, view))
        {
            _views.Remove(view.ViewId);
        }
    }

    public NetView? Get(int viewId) => _views.TryGetValue(viewId, out var v) && v != null ? v : null;

    /// <summary>The live views this client knows, by id.</summary>
    public IReadOnlyCollection<NetView> Views => _views.Values;

    /// <summary>
    /// Creates the network template <paramref name="templateName"/> here and on every peer of the room (and for
    /// players who join later); this client owns it. Null, with an error logged, when that cannot be done.
    /// </summary>
    public GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, params object?[] data)
    {
        if (!_client.InRoom || _client.LocalPlayer is not { } me)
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

        // Unlike a bad position, a bad rotation has a usable substitute, so the object is still
        // created, unrotated.
        if (!float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W))
        {
            rotation = Quaternion.Identity;
        }

        // A caller can pass a null array explicitly for a params argument.
        data ??= Array.Empty<object?>();
        var viewId = NextViewId(me.ActorNumber);
        _w.Reset();
        _w.Write(MessageType.Instantiate);
        _w.WriteInt(viewId);
        _w.WriteString(templateName);
        _w.WriteVector3(position);
        _w.WriteQuaternion(rotation);
        // Encoding comes before creation, so data that cannot travel leaves no object here that
        // the peers would lack. The view serial is used up all the same.
        if (!ValueCodec.TryWriteList(_w, data))
        {
            Log.Error($"Cannot instantiate '{templateName}': its data cannot travel.");
            return null;
        }

        var go = Create(templateName, position, rotation, viewId, me.ActorNumber, data, _client.Time);
        // Peers are told only when the object exists here; a failed local creation sends nothing.
        if (go is not null)
        {
            _client.SendReliable(_w);
        }

        return go;
    }

    /// <summary>
    /// Gives each actor its own block of ids: the actor number times the range, plus a serial from
    /// 1 to range - 1. With a range of 100, actor 3 would get 301 to 399.
    /// </summary>
    private int NextViewId(int actor)
    {
        for (var i = 0; i < Limits.ViewIdRange; i++)
        {
            // Advances and wraps in one step, skipping zero. With a range of 100, serial 98 gives
            // 99, and 99 gives 1. Ids still in the table are passed over, so long-lived objects
            // keep theirs after a wrap.
            _nextViewSerial = (_nextViewSerial % (Limits.ViewIdRange - 1)) + 1;
            var id = (actor * Limits.ViewIdRange) + _nextViewSerial;
            if (!_views.ContainsKey(id))
            {
                return id;
            }
        }

        return (actor * Limits.ViewIdRange) + 1;
    }

    /// <summary>
    /// Shared by Instantiate and HandleInstantiated, so an object gets the same setup whether it
    /// began here or on a peer. A template without a NetView is given one, and the view id is
    /// assigned after the owner, template name, data and time.
    /// </summary>
    private GameObject? Create(string template, Vector3 position, Quaternion rotation, int viewId, int owner, object?[] data, double time)
        => Templates.Instantiate(template, position, rotation, null, go =>
        {
            var view = go.GetComponent<NetView>();
            if (view == null)
            {
                view = go.AddComponent<NetView>();
            }

            view!.Client = _client;
            view.OwnerActorNumber = owner;
            view.TemplateName = template;
            view.InstantiationData = data;
            view.CreationServerTime = time;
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

        // Offline there is nobody else to own anything, so the ownership rule is waived.
        if (!view.IsMine && !_client.IsMasterClient && !_client.OfflineMode)
        {
            Log.Error($"Only the owner or the master client destroys '{view.Name}'.");
            return;
        }

        if (_client.InRoom && !_client.OfflineMode)
        {
            _w.Reset();
            _w.Write(MessageType.Destroy);
            _w.WriteInt(view.ViewId);
            _client.SendReliable(_w);
        }

        DestroyLocal(view);
    }

    internal void DestroyLocal(NetView view)
    {
        // Unregistering first means lookups by id stop finding the view at once, whenever the
        // engine itself removes the object.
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

        if (!_client.InRoom || _client.LocalPlayer is not { } me)
        {
            Log.Warning($"RemoteCall '{method}' not sent: not in a room.");
            return;
        }

        // Three values decide the outcome: the code tells the server whom to reach, runHere runs
        // the call in this method, and send puts it on the wire. The defaults fit Others.
        var code = RpcTargetCode.Others;
        var runHere = false;
        var send = true;
        // A given player overrides the target. A call to oneself runs here and is never sent.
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
                    // Exactly one of the two applies: the master runs the call itself, anyone else
                    // sends it.
                    runHere = _client.IsMasterClient;
                    send = !runHere;
                    code = RpcTargetCode.MasterClient;
                    break;
                // runHere stays false, because this peer runs the call when the server echoes it
                // to HandleRemoteCall, in the same order as everyone else.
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
        // Arguments are encoded even when nothing will be sent, so a call that could not travel is
        // also refused offline or when it would only run here.
        if (!ValueCodec.TryWriteList(_w, args) || _w.Length > Limits.MaxPacketBytes)
        {
            Log.Error($"RemoteCall '{method}' not sent: an argument cannot travel (unsupported type, or too large).");
            return;
        }

        if (_client.OfflineMode)
        {
            // Alone in the room: the server's echo of an all-call would come straight back.
            if (code is RpcTargetCode.All or RpcTargetCode.AllBuffered)
            {
                // The deferred call runs after this method has returned, when the caller may have
                // changed its array, so it gets a shallow copy.
                var copy = (object?[])args.Clone();
                _client.Defer(() => Deliver(view, method, copy, me, _client.Time));
            }

            send = false;
        }

        // Sending precedes the local run because a receiver may make a remote call of its own,
        // which would reset and refill the shared writer.
        if (send)
        {
            _client.SendReliable(_w);
        }

        if (runHere)
        {
            Deliver(view, method, args, me, _client.Time);
        }
    }

    private void Deliver(NetView view, string method, object?[] args, NetPlayer? sender, double time)
    {
        // A call can reach this point long after it was made, through Defer or the held list, so
        // the view is tested again.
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
        // When full, the newcomer is dropped and the older entries are kept: with 2048 held, the
        // next is lost whichever view it is for.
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
        if (!_client.InRoom || _client.OfflineMode || !_client.Connection.IsOpen)
        {
            return;
        }

        var now = _client.Clock.LocalTime;
        if (now < _nextStream)
        {
            return;
        }

        var interval = 1.0 / Math.Clamp(_client.Settings.SendRate, 1, 60);
        // Normally steps by exactly one interval, so small delays do not lower the average rate;
        // after a longer gap it restarts from now instead of sending a burst. At 20 per second
        // with a send due at 10.00, running at 10.02 sets 10.05, while running at 10.20 sets
        // 10.25.
        _nextStream = now - _nextStream > interval ? now + interval : _nextStream + interval;

        var info = new NetMessageInfo(_client.LocalPlayer, _client.Time, null);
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
                // Disabled behaviours are left out; components that are not behaviours have no
                // such switch and always take part. All observers of a view write into one entry
                // with no separators, so the receiver must have the same observers enabled in the
                // same order for the values to line up.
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

            // The 6 is the entry's header, a four-byte id and a two-byte length. A 1000-byte
            // packet takes an entry of 94 bytes (exactly 1100) but is sent before one of 95.
            // Requiring count > 0 avoids sending an empty packet ahead of an oversized entry.
            if (count > 0 && (_streamPacket.Length + _viewEntry.Length + 6 > StreamPacketBudget || count == Limits.MaxStreamViews))
            {
                FlushStream(count);
                count = 0;
            }

            if (count == 0)
            {
                _streamPacket.Reset();
                _streamPacket.Write(MessageType.Stream);
                // Placeholder for the number of views, unknown until the packet is full;
                // FlushStream fills it in.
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

        _client.Connection.Flush();
    }

    private void FlushStream(byte count)
    {
        // Index 1 is the count byte, right after the message type.
        _streamPacket.Buffer[1] = count;
        _client.SendStream(_streamPacket);
    }

    private void ReadStreams(PacketReader r, int senderActor, double time)
    {
        var count = r.ReadByte();
        var sender = _client.CurrentRoom?.GetPlayer(senderActor);
        for (var i = 0; i < count && !r.Failed; i++)
        {
            var viewId = r.ReadInt();
            var length = r.ReadUShort();
            // Without a believable length the start of the next entry is unknown, so the rest of
            // the packet is abandoned.
            if (r.Failed || length > r.Remaining)
            {
                return;
            }

            ReadView(r, viewId, r.Position + length, sender, time);
        }
    }

    /// <summary>
    /// The streams that reached the service for us since its last send tick: the tick's time, then per sender its
    /// actor, how many milliseconds after that time its streams arrived, and its views, each as its id relative to
    /// the sender's range, a length and the values.
    /// </summary>
    public bool HandleStreamBatch(PacketReader r)
    {
        var batchTime = r.ReadDouble();
        while (!r.Failed && !r.AtEnd)
        {
            var senderActor = (int)r.ReadVarUInt();
            // The byte adds 0 to 255 milliseconds: a batch time of 100.0 with 25 gives 100.025.
            var time = batchTime + (r.ReadByte() / 1000.0);
            var count = r.ReadByte();
            var sender = _client.InRoom ? _client.CurrentRoom?.GetPlayer(senderActor) : null;
            for (var i = 0; i < count && !r.Failed; i++)
            {
                // With a range of 100, sender 3 and a relative id of 5 give view 305.
                var viewId = r.ReadVarInt() + (senderActor * Limits.ViewIdRange);
                var length = (int)r.ReadVarUInt();
                if (r.Failed || length > r.Remaining)
                {
                    return false;
                }

                var end = r.Position + length;
                if (_client.InRoom)
                {
                    ReadView(r, viewId, end, sender, time);
                }
                else
                {
                    // Entries are still stepped over outside a room, so the whole batch is parsed
                    // and the result reflects its format alone.
                    r.Skip(length);
                }
            }
        }

        return !r.Failed;
    }

    /// <summary>Hands one view's values to its observers (when it is someone else's and active), then steps past them.</summary>
    private void ReadView(PacketReader r, int viewId, int end, NetPlayer? sender, double time)
    {
        // Remembers where the whole message ends, so the reader can be restored to it after the
        // observers have used it for this entry.
        var limit = r.Position + r.Remaining;
        if (Get(viewId) is { } view && !view.IsMine && view.GameObject.ActiveInHierarchy)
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

        // Continues at the entry's end however much the observers read, or if the view was
        // skipped. With the position at 20, 80 bytes remaining and a 12-byte entry, limit is 100
        // and end is 32, leaving 68.
        r.Reset(r.Data, end, limit - end);
    }

    /// <summary>A network object is gone: here too, or, for a scene object not built yet, as soon as it appears.</summary>
    public bool HandleDestroyed(PacketReader r)
    {
        // The leading int is not used here, but must be read to reach the view id.
        r.ReadInt();
        var viewId = r.ReadInt();
        if (r.Failed)
        {
            return false;
        }

        if (Get(viewId) is { } view)
        {
            DestroyLocal(view);
        }
        else if (_client.InRoom)
        {
            // Calls held for an object that is now gone would never have a receiver, so they are
            // released along with their share of the count.
            if (_pending.Remove(viewId, out var dropped))
            {
                _pendingCount -= dropped.Count;
            }

            // Ids handed out to players numbered from 1 start at the range itself, so a lower id
            // belongs to a scene object that may still be built here. The marker makes
            // FlushPending destroy it once it registers.
            if (viewId < Limits.ViewIdRange)
            {
                Queue(viewId, new PendingCall(null, Array.Empty<object?>(), null, 0));
            }
        }

        return true;
    }

    public bool HandleRemoteCall(PacketReader r)
    {
        var senderActor = r.ReadInt();
        var time = r.ReadDouble();
        var viewId = r.ReadInt();
        var method = r.ReadName();
        var args = ValueCodec.ReadList(r);
        // Checked after every field has been read: a malformed message gives false, while a
        // well-formed one arriving outside a room is ignored and gives true.
        if (r.Failed || !_client.InRoom)
        {
            return !r.Failed;
        }

        var sender = _client.CurrentRoom!.GetPlayer(senderActor);
        // The view has registered but its held calls have not run yet. They go first to keep
        // arrival order: with A and B held, an arriving C runs third. The lookup follows, because
        // a flush can destroy the view.
        if (_flushPending.Contains(viewId))
        {
            FlushPending(viewId);
        }

        if (Get(viewId) is { } view)
        {
            Deliver(view, method, args, sender, time);
        }
        else
        {
            Queue(viewId, new PendingCall(method, args, sender, time));
        }

        return true;
    }

    public bool HandleStream(PacketReader r)
    {
        var senderActor = r.ReadInt();
        var time = r.ReadDouble();
        if (r.Failed)
        {
            return false;
        }

        if (_client.InRoom)
        {
            ReadStreams(r, senderActor, time);
        }

        return true;
    }

    /// <summary>Another peer's object appears here (or a buffered one, for a late joiner).</summary>
    public bool HandleInstantiated(PacketReader r)
    {
        var senderActor = r.ReadInt();
        var time = r.ReadDouble();
        var viewId = r.ReadInt();
        var template = r.ReadName();
        var position = r.ReadVector3();
        var rotation = r.ReadQuaternion();
        var data = ValueCodec.ReadList(r);
        if (r.Failed)
        {
            return false;
        }

        // An id that already has a view is left as it is, so a repeated message creates nothing.
        if (!_client.InRoom || Get(viewId) is not null)
        {
            return true;
        }

        // The same test Instantiate applies before sending. The message itself was readable, so
        // the result is still true.
        if (!NetworkTemplates.IsAllowed(template))
        {
            Log.Warning($"A peer asked for '{template}', which is not a network template; ignored.");
            return true;
        }

        Create(template, position, rotation, viewId, senderActor, data, time);
        return true;
    }


    /// <summary>
    /// Method is null only for the destroy marker, whose other values go unused.
    /// </summary>
    private sealed record PendingCall(string? Method, object?[] Args, NetPlayer? Sender, double Time);
}
