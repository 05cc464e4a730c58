/*
 * Tests networked objects from creation to removal, with remote calls, buffered calls, streams,
 * raw events and message dispatch. Several clients live in one headless engine, so each has its
 * own copy of an object, and a copy is looked up through the client that holds it. The fixture
 * pumps the network and steps the engine together, and tests wait on recorded calls, positions or
 * server counts. Objects come either from a registered template, which the service announces to
 * the others, or from SceneView, which every client builds for itself under one fixed view id.
 */
using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Protocol;

namespace Skirmish.RoomServer.Tests;

/// <summary>Network objects, remote calls and streams: several clients share one headless engine.</summary>
public sealed class ViewTests : IDisposable
{
    /// <summary>
    /// The same id on every client is what ties their separately built scene objects together, so a
    /// call on one reaches the others.
    /// </summary>
    private const int SceneViewId = 7;

    private readonly HeadlessHost _host = new();
    private readonly NetFixture _net = new();

    /// <summary>
    /// The host is a field and so exists before this body runs. The journal belongs to the current
    /// engine and is emptied here, before any recorder can write to it.
    /// </summary>
    public ViewTests()
    {
        Recorder.Journal.Clear();
        NetworkTemplates.Register("Soldier", go =>
        {
            go.AddComponent<NetView>();
            go.AddComponent<Recorder>();
        });
        // Each round of pumping also advances the engine by a frame, so waiting on the network
        // moves the objects too.
        _net.AddPump(() => _host.Step(1));
    }

    /// <summary>
    /// The fixture goes first, because its pump steps the host.
    /// </summary>
    public void Dispose()
    {
        _net.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The client and view id are set before the recorder is added, because the recorder writes
    /// both to the journal when it is created.
    /// </summary>
    private static Recorder SceneView(RoomClient client)
    {
        var go = new GameObject("Match " + client.NickName);
        var view = go.AddComponent<NetView>();
        view.Client = client;
        view.ViewId = SceneViewId;
        return go.AddComponent<Recorder>();
    }

    /// <summary>
    /// Gives null until the client has the object, which lets tests wait for its arrival with this
    /// one call.
    /// </summary>
    private static Recorder? CopyOf(RoomClient client, int viewId)
    {
        var view = client.GetView(viewId);
        return view == null ? null : view!.GetComponent<Recorder>();
    }

    [Fact]
    public void AnInstantiatedObjectAppearsForEveryoneWithItsOwner()
    {
        var a = _net.Host("Alice", "Arena");
        var (b, _) = _net.Join("Bob", "Arena");
        // The values after the rotation travel with the creation and arrive as the copy's
        // InstantiationData.
        var go = a.Instantiate("Soldier", new Vector3(1, 2, 3), Quaternion.Identity, "red", 3)!;
        var id = go.GetComponent<NetView>()!.ViewId;
        Assert.True(go.GetComponent<NetView>()!.IsMine);

        Assert.True(_net.PumpUntil(() => CopyOf(b, id) is not null));
        var copy = b.GetView(id)!;
        Assert.False(copy.IsMine);
        Assert.Equal("Alice", copy.Owner!.NickName);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(["red", 3], copy.InstantiationData);

        // Bob is neither the owner nor the master, so his attempt only logs an error. The object
        // survives until Alice destroys it.
        b.Destroy(copy.GameObject);
        Assert.True(Log.Contains(LogLevel.Error, "Only the owner or the master client destroys 'Soldier(Clone)'."));
        a.Destroy(go);
        // The local variable still holds a reference. It compares equal to null because the engine
        // treats a destroyed object that way.
        Assert.True(_net.PumpUntil(() => b.GetView(id) is null && copy == null));
    }

    [Fact]
    public void OnlyRegisteredNetworkTemplatesAreCreated()
    {
        // Registered as an ordinary template only. Network creation looks in the separate network
        // registry, so this name must be refused.
        Templates.Register("Secret", go => go.AddComponent<NetView>());
        var a = _net.Host("Alice", "Arena");
        Assert.Null(a.Instantiate("Secret", Vector3.Zero, Quaternion.Identity));
        Assert.True(Log.Contains(LogLevel.Error, "Cannot instantiate 'Secret': it is not a registered network template."));
    }

    [Fact]
    public void AllRunsHereAtOnceAndElsewhereWithTheStampedSender()
    {
        var a = _net.Host("Alice", "Arena");
        var (b, _) = _net.Join("Bob", "Arena");
        var id = a.Instantiate("Soldier", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetView>()!.ViewId;
        Assert.True(_net.PumpUntil(() => CopyOf(b, id) is not null));

        var mine = CopyOf(a, id)!;
        a.GetView(id)!.RPC("Mark", RpcTarget.All, 5);
        // There is no pumping between the call and this check: with All, the caller's own copy
        // runs before RPC returns.
        Assert.Equal(["5@Alice"], mine.Calls);

        a.GetView(id)!.RPC("Mark", RpcTarget.Others, 6);
        b.GetView(id)!.RPC("Mark", RpcTarget.MasterClient, 7);
        // Each side ends with two calls. Bob's copy runs 5 and 6, and Alice's runs 5 and Bob's 7,
        // because Others leaves out the caller.
        Assert.True(_net.PumpUntil(() => CopyOf(b, id)!.Calls.Count == 2 && mine.Calls.Count == 2));
        Assert.Equal(["5@Alice", "6@Alice"], CopyOf(b, id)!.Calls);
        Assert.Equal(["5@Alice", "7@Bob"], mine.Calls);
    }

    [Fact]
    public void CallsThroughTheServerArriveInOneOrderOnEveryPeer()
    {
        var a = _net.Host("Alice", "Arena");
        var (b, _) = _net.Join("Bob", "Arena");
        var sa = SceneView(a);
        var sb = SceneView(b);
        // The clients take turns, even numbers from Alice and odd ones from Bob. AllViaServer
        // makes the caller wait for the service too, so both see the order in which the service
        // took the calls.
        for (var i = 0; i < 20; i++)
        {
            (i % 2 == 0 ? sa : sb).GetComponent<NetView>()!.RPC("Mark", RpcTarget.AllViaServer, i);
        }

        Assert.True(_net.PumpUntil(() => sa.Calls.Count == 20 && sb.Calls.Count == 20));
        // The lists are compared with each other and not with 0 to 19, because the interleaving of
        // two connections isn't fixed.
        Assert.Equal(sa.Calls, sb.Calls);
    }

    [Fact]
    public void EveryArgumentTypeArrivesAsSent()
    {
        var a = _net.Host("Alice", "Arena");
        var (b, _) = _net.Join("Bob", "Arena");
        var sa = SceneView(a);
        var sb = SceneView(b);
        // Alice must know of Bob before she can look up his player object as the target.
        Assert.True(_net.PumpUntil(() => a.CurrentRoom!.PlayerCount == 2));
        var bob = a.CurrentRoom!.GetPlayer(b.LocalPlayer!.ActorNumber)!;
        var q = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        sa.GetComponent<NetView>()!.RPC("Typed", bob, 42, 1.5f, true, "héllo", (byte)200, new Vector3(1, 2, 3), q, TestTeam.Recon, new[] { 1, 2, 3 }, a.LocalPlayer!);

        Assert.True(_net.PumpUntil(() => sb.Everything.Count == 1));
        var got = sb.Everything[0];
        // The first eight values compare directly; the array and the two players are checked on
        // their own below.
        Assert.Equal([42, 1.5f, true, "héllo", (byte)200, new Vector3(1, 2, 3), q, TestTeam.Recon], got[..8]);
        Assert.Equal(new[] { 1, 2, 3 }, got[8]);
        // A player argument arrives as the receiving client's own object for that actor, so
        // identity is tested here, and the sender is that same object.
        Assert.Same(b.CurrentRoom!.GetPlayer(a.LocalPlayer!.ActorNumber), got[9]);
        Assert.Same(got[9], got[10]);
        // The call was aimed at Bob alone, so Alice's recorder must stay empty.
        Assert.Empty(sa.Everything);
    }

    [Fact]
    public void ALateJoinerGetsLiveObjectsAndBufferedCallsInOrderBeforeLaterTraffic()
    {
        var a = _net.Host("Alice", "Arena");
        var sa = SceneView(a);
        var view = a.Instantiate("Soldier", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetView>()!;
        view.RPC("Mark", RpcTarget.AllBuffered, 1);
        // Not buffered, so Carol, who joins later, must never see 99. The calls before and after
        // it are kept and must reach her as 1 and 2.
        view.RPC("Mark", RpcTarget.Others, 99);
        view.RPC("Mark", RpcTarget.OthersBuffered, 2);
        sa.GetComponent<NetView>()!.RPC("Mark", RpcTarget.AllBuffered, 10);
        _net.PumpFor(TimeSpan.FromMilliseconds(50));

        var (c, _) = _net.Connect("Carol");
        c.JoinRoom("Arena");
        Assert.True(_net.PumpUntil(() => CopyOf(c, view.ViewId) is { Calls.Count: 2 }));
        // Sent only after the replay has finished, so this live call has to come third.
        view.RPC("Mark", RpcTarget.Others, 3);
        Assert.True(_net.PumpUntil(() => CopyOf(c, view.ViewId)!.Calls.Count == 3));
        Assert.Equal(["1@Alice", "2@Alice", "3@Alice"], CopyOf(c, view.ViewId)!.Calls);
        // The object must exist before its calls run, and the journal shows that: created first,
        // then the three marks.
        Assert.Equal(
            [$"Carol:created:{view.ViewId}", "Carol:mark:1", "Carol:mark:2", "Carol:mark:3"],
            Recorder.Journal.Where(j => j.StartsWith("Carol:", StringComparison.Ordinal)));

        // The scene object is built only now (its scene loads after the join): its buffered call was held for it.
        var sc = SceneView(c);
        Assert.True(_net.PumpUntil(() => sc.Calls.Count == 1));
        Assert.Equal(["10@Alice"], sc.Calls);
    }

    [Fact]
    public void ALeavingPlayersObjectsAndBufferedCallsGoWithIt()
    {
        var a = _net.Host("Alice", "Arena");
        var (b, bEvents) = _net.Join("Bob", "Arena");
        var sb = SceneView(b);
        var view = b.Instantiate("Soldier", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetView>()!;
        view.RPC("Mark", RpcTarget.AllBuffered, 1);
        sb.GetComponent<NetView>()!.RPC("Mark", RpcTarget.AllBuffered, 2);
        Assert.True(_net.PumpUntil(() => CopyOf(a, view.ViewId) is { Calls.Count: 1 }));
        var copyOnA = CopyOf(a, view.ViewId)!;
        // The three entries are the object's creation and the two buffered calls, one on the
        // object and one on the scene view.
        Assert.True(_net.PumpUntil(() => _net.Server.GetRooms()[0].BufferedEntries == 3));

        b.LeaveRoom();
        // The variable is kept from before the departure, so a null comparison shows that Alice's
        // copy itself was destroyed.
        Assert.True(_net.PumpUntil(() => copyOnA == null && bEvents.Has("left")));
        Assert.Null(a.GetView(view.ViewId));
        var room = Assert.Single(_net.Server.GetRooms());
        Assert.Equal(0, room.LiveViews);
        // Zero covers the call on the scene view as well: buffered calls go with their sender,
        // even when they were made on an object that isn't removed.
        Assert.Equal(0, room.BufferedEntries);

        var (c, _) = _net.Join("Carol", "Arena");
        var sc = SceneView(c);
        // Nothing should arrive, so there is nothing to wait for; the fixed time gives a wrong
        // replay the chance to show up.
        _net.PumpFor(TimeSpan.FromMilliseconds(100));
        Assert.Null(c.GetView(view.ViewId));
        Assert.Empty(sc.Calls);
    }

    [Fact]
    public void NetworkDestroyAlsoDropsTheObjectsBufferedCalls()
    {
        var a = _net.Host("Alice", "Arena");
        var view = a.Instantiate("Soldier", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetView>()!;
        view.RPC("Mark", RpcTarget.AllBuffered, 1);
        // Gives the creation and the call time to reach the service, so that the zero below means
        // removal and not a late arrival.
        _net.PumpFor(TimeSpan.FromMilliseconds(30));
        a.Destroy(view);
        Assert.True(_net.PumpUntil(() => _net.Server.GetRooms()[0].BufferedEntries == 0));
        Assert.Equal(0, _net.Server.GetRooms()[0].LiveViews);
    }

    [Fact]
    public void TheOwnerStreamsAndOnlyTheOthersRead()
    {
        var a = _net.Host("Alice", "Arena");
        var (b, _) = _net.Join("Bob", "Arena");
        var go = a.Instantiate("Soldier", Vector3.Zero, Quaternion.Identity)!;
        var id = go.GetComponent<NetView>()!.ViewId;
        Assert.True(_net.PumpUntil(() => CopyOf(b, id) is not null));
        go.Transform.Position = new Vector3(4, 5, 6);
        Assert.True(_net.PumpUntil(() => CopyOf(b, id)!.StreamPosition == new Vector3(4, 5, 6)));
        // The owner only writes. Had it read its own stream, its count would have risen.
        Assert.Equal(0, go.GetComponent<Recorder>()!.Reads);
        Assert.True(CopyOf(b, id)!.StreamTicks > 0);

        // A stream for someone else's object, from a third peer, is not relayed.
        using var raw = _net.Raw("Mallory");
        Assert.True(_net.PumpUntil(() => raw.Got(MessageType.Welcome)));
        var w = new PacketWriter();
        w.Write(MessageType.JoinRoom);
        w.WriteString("Arena");
        w.WriteString(string.Empty);
        raw.Send(w);
        Assert.True(_net.PumpUntil(() => raw.Actor != 0));
        go.Transform.Position = new Vector3(7, 7, 7);
        for (var i = 0; i < 20; i++)
        {
            // One writer serves all twenty messages, so it is emptied before each.
            w.Reset();
            w.Write(MessageType.Stream);
            w.WriteByte(1);
            w.WriteInt(id);
            // The values are built in their own writer because their byte length has to be written
            // ahead of them.
            var entry = new PacketWriter();
            ValueCodec.TryWrite(entry, new Vector3(666, 666, 666));
            ValueCodec.TryWrite(entry, -1);
            w.WriteUShort((ushort)entry.Length);
            w.WriteBytes(entry.Span);
            raw.Send(w, stream: true);
            _net.PumpFor(TimeSpan.FromMilliseconds(5));
        }

        // Alice's real move still has to get through. The extra wait afterwards would reveal a
        // forged position that arrives late.
        Assert.True(_net.PumpUntil(() => CopyOf(b, id)!.StreamPosition == new Vector3(7, 7, 7)));
        _net.PumpFor(TimeSpan.FromMilliseconds(100));
        Assert.Equal(new Vector3(7, 7, 7), CopyOf(b, id)!.StreamPosition);
    }

    [Fact]
    public void TransformRecordsComeFirstAndTheCopyTravelsToTheOwnersPose()
    {
        NetworkTemplates.Register("Body", go =>
        {
            go.AddComponent<NetView>();
            go.AddComponent<SyncedBody>();
        });
        var a = _net.Host("Alice", "Arena");
        var (b, _) = _net.Join("Bob", "Arena");
        var go = a.Instantiate("Body", Vector3.Zero, Quaternion.Identity)!;
        var id = go.GetComponent<NetView>()!.ViewId;
        Assert.True(_net.PumpUntil(() => b.GetView(id) is not null));
        // Whether a stream record already came with the creation depends on timing, so only the outcome is checked.
        var copy = b.GetView(id)!.GetComponent<SyncedBody>()!;

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        go.Transform.Position = new Vector3(2, 0, 1);
        go.Transform.Rotation = turn;
        go.GetComponent<SyncedBody>()!.Health = 40;
        // The copy moves towards the pose over several frames, so closeness is awaited instead of
        // equality. The health value shows that a component's own data is read correctly after the
        // transform record.
        Assert.True(_net.PumpUntil(() => Vector3.Distance(copy.Transform.Position, new Vector3(2, 0, 1)) < 0.01f && copy.Health == 40));
        // A dot product near 1 means that the two rotations are almost the same.
        Assert.True(Quaternion.Dot(copy.Transform.Rotation, turn) > 0.999f);

        // A jump beyond the snap distance is not travelled through.
        go.Transform.Position = new Vector3(100, 0, 0);
        // First the new target has to arrive. Then a single frame must put the copy exactly on it,
        // which gradual travel over about 98 units would not do.
        Assert.True(_net.PumpUntil(() => copy.Sync.TargetPosition.X == 100));
        _host.Step(1);
        Assert.Equal(new Vector3(100, 0, 0), copy.Transform.Position);
    }

    /// <summary>
    /// The watcher sits on a child without a view of its own, and must find the view, and through
    /// it the client, on the parent.
    /// </summary>
    [Fact]
    public void NetworkedComponentsFindTheirViewAndHearCallbacksOnlyWhileEnabled()
    {
        var a = _net.Host("Alice", "Arena");
        var root = new GameObject("Match");
        var view = root.AddComponent<NetView>();
        view.Client = a;
        view.ViewId = 9;
        var child = new GameObject("Panel");
        child.Transform.SetParent(root.Transform, false);
        var watcher = child.AddComponent<RoomWatcher>();
        Assert.Same(view, watcher.NetView);
        Assert.Same(a, watcher.Network);
        Assert.True(view.IsMine);

        _net.Join("Bob", "Arena");
        Assert.True(_net.PumpUntil(() => watcher.Seen.Count == 1));
        watcher.Enabled = false;
        _net.Join("Carol", "Arena");
        // Waiting on Alice's player count proves that her client has handled the join, so the
        // missing "entered:Carol" isn't just late.
        Assert.True(_net.PumpUntil(() => a.CurrentRoom!.PlayerCount == 3));
        Assert.Equal(["entered:Bob"], watcher.Seen);

        // A listener destroyed while registered is dropped, not called.
        a.AddCallbackTarget(watcher);
        EngineObject.Destroy(child);
        _host.Step(1);
        // Taken as a baseline, so that only errors caused by Dan's joining would change the count.
        var errors = Log.Count(LogLevel.Error);
        _net.Join("Dan", "Arena");
        Assert.True(_net.PumpUntil(() => a.CurrentRoom!.PlayerCount == 4));
        Assert.Equal(errors, Log.Count(LogLevel.Error));
        Assert.Equal(["entered:Bob"], watcher.Seen);
    }

    [Fact]
    public void PausedDispatchHoldsEverythingInOrderUntilResumed()
    {
        var a = _net.Host("Alice", "Arena");
        var (b, _) = _net.Join("Bob", "Arena");
        var sa = SceneView(a);
        var sb = SceneView(b);
        // Messages still arrive while this is false, but they wait in the queue instead of
        // running.
        b.IsMessageQueueRunning = false;
        for (var i = 1; i <= 5; i++)
        {
            sa.GetComponent<NetView>()!.RPC("Mark", RpcTarget.Others, i);
        }

        _net.PumpFor(TimeSpan.FromMilliseconds(100));
        Assert.Empty(sb.Calls);
        b.IsMessageQueueRunning = true;
        Assert.True(_net.PumpUntil(() => sb.Calls.Count == 5));
        Assert.Equal(["1@Alice", "2@Alice", "3@Alice", "4@Alice", "5@Alice"], sb.Calls);
    }

    [Fact]
    public void RawEventsReachOnlyTheChosenActorsWithTheStampedSender()
    {
        var a = _net.Host("Alice", "Arena");
        var (b, bEvents) = _net.Join("Bob", "Arena");
        var (c, cEvents) = _net.Join("Carol", "Arena");
        // The receivers are given as actor numbers, here Carol's alone.
        Assert.True(a.RaiseEvent(101, "bye", [c.LocalPlayer!.ActorNumber]));
        Assert.True(_net.PumpUntil(() => cEvents.Events.Count == 1));
        var e = cEvents.Events[0];
        Assert.Equal(101, e.Code);
        Assert.Equal("bye", e.Data);
        Assert.Equal(a.LocalPlayer!.ActorNumber, e.SenderActor);
        Assert.Equal("Alice", e.Sender!.NickName);
        // Leaves time for a stray copy to reach Bob before his list is checked for being empty.
        _net.PumpFor(TimeSpan.FromMilliseconds(50));
        Assert.Empty(bEvents.Events);
        Assert.False(a.RaiseEvent(250, null, [1]));
    }

    [Fact]
    public void ABurstIsDeliveredAFewMessagesAFrameInOrder()
    {
        var a = _net.Host("Alice", "Arena");
        var (b, _) = _net.Join("Bob", "Arena");
        // With ten calls waiting and four allowed for each dispatch, the totals run 4, 8 and then
        // 10, the last one taking the two that remain.
        b.Settings.MaxMessagesPerDispatch = 4;
        var sa = SceneView(a);
        var sb = SceneView(b);
        b.IsMessageQueueRunning = false;
        for (var i = 0; i < 10; i++)
        {
            sa.GetComponent<NetView>()!.RPC("Mark", RpcTarget.Others, i);
        }

        // All ten must be queued before dispatch resumes, or the counts per frame would depend on
        // arrival times.
        Assert.True(_net.PumpUntil(() => b.WaitingMessages >= 10));
        b.IsMessageQueueRunning = true;
        var seen = new List<int>();
        for (var frame = 0; frame < 3; frame++)
        {
            // Called directly instead of pumping, so that each turn of the loop is exactly one
            // dispatch.
            b.Dispatch();
            seen.Add(sb.Calls.Count);
        }

        Assert.Equal([4, 8, 10], seen);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"{i}@Alice"), sb.Calls);
    }

    [Fact]
    public void DispatchOffTheMainThreadIsRefusedAndDeliversNothing()
    {
        var a = _net.Host("Alice", "Arena");
        var (b, _) = _net.Join("Bob", "Arena");
        var sa = SceneView(a);
        var sb = SceneView(b);
        // Holding the queue keeps the call waiting, so the worker thread has something it could
        // wrongly deliver.
        b.IsMessageQueueRunning = false;
        sa.GetComponent<NetView>()!.RPC("Mark", RpcTarget.Others, 1);
        Assert.True(_net.PumpUntil(() => b.WaitingMessages > 0));
        b.IsMessageQueueRunning = true;

        var worker = new Thread(b.Dispatch);
        worker.Start();
        // The worker must have finished before the empty list means anything.
        worker.Join();
        Assert.Empty(sb.Calls);
        Assert.True(Log.Contains(LogLevel.Error, "RoomClient.Dispatch was called off the main thread; refused: network callbacks run on the main thread only."));

        // The refused attempt didn't use up the message: the same call now runs from the main
        // thread.
        b.Dispatch();
        Assert.Equal(["1@Alice"], sb.Calls);
    }

    [Fact]
    public void ACallWhoseArgumentsDoNotFitRunsNothingAndSaysWhich()
    {
        var a = _net.Host("Alice", "Arena");
        var (b, _) = _net.Join("Bob", "Arena");
        var sa = SceneView(a);
        var sb = SceneView(b);
        var view = sa.GetComponent<NetView>()!;
        // A wrong type and a missing argument must both be refused. The byte in the third call
        // fits the int parameter and arrives as 3.
        view.RPC("Mark", RpcTarget.Others, "not a number");
        view.RPC("Mark", RpcTarget.Others);
        view.RPC("Mark", RpcTarget.Others, (byte)3);
        // The valid call is sent last, so its arrival also shows that the two bad ones didn't
        // block the queue.
        Assert.True(_net.PumpUntil(() => sb.Calls.Count == 1));
        Assert.Equal(["3@Alice"], sb.Calls);
        // One error for each refused call, naming the call, the object and the method.
        Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "RemoteCall 'Mark' on 'Match Bob': the arguments do not fit Recorder.Mark."));
    }
}
