/*
 * Runs whole matches in which three peers, each with its own engine, share one room on a
 * MatchHost. ThreeInARoom builds the match and brings the peers in as actors 1, 2 and 3, and the
 * tests lean on that numbering. A test then acts on one peer and steps the match until the effect
 * shows on the others. What arrives is read from Recorder components for remote calls and from
 * CallbackRecorder for room events. Code that touches a peer's engine has to run while that peer
 * is current, through Run or MakeCurrent.
 */
using System.Numerics;
using Skirmish.MatchHost;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Network;
using Skirmish.Platform.Storage;
using Skirmish.Protocol;
using Skirmish.Protocol.Transport;

namespace Skirmish.RoomServer.Tests;

/// <summary>
/// Three peers of one match on the match host, each an engine of its own, over a link with 80 ms latency, 10 %
/// jitter and 2 % loss.
/// </summary>
[Collection(RealUdp.Name)]
public sealed class MatchTests : IDisposable
{
    private const string Room = "Arena";
    /// <summary>
    /// The same id is used on every peer, so a call made on one peer's scene object finds its
    /// counterpart on the others.
    /// </summary>
    private const int SceneViewId = 11;

    /// <summary>
    /// Latency is in seconds and counts one way, which puts the round trip near 160 ms.
    /// </summary>
    private static readonly LinkConditions Link = new(Latency: 0.080, Jitter: 0.10, Loss: 0.02);

    /// <summary>
    /// Set by ThreeInARoom and kept here so that Dispose can stop the match even when an assert
    /// fails halfway.
    /// </summary>
    private MatchHost.MatchHost? _match;

    /// <summary>
    /// The journal is static and outlives a test. xUnit builds a new instance for each test case,
    /// so this empties it every time.
    /// </summary>
    public MatchTests() => Recorder.Journal.Clear();

    public void Dispose() => _match?.Dispose();

    /// <summary>A match whose three peers are in one room, the first its creator and master.</summary>
    private MatchHost.MatchHost ThreeInARoom(MatchTransport transport = MatchTransport.InMemory, int seed = 1)
    {
        // PeerSetup registers the Soldier template for each peer, since a peer must be able to
        // build the object itself when another one instantiates it.
        _match = new MatchHost.MatchHost(new MatchHostOptions
        {
            Transport = transport,
            Conditions = Link,
            Seed = seed,
            PeerSetup = _ => NetworkTemplates.Register("Soldier", go =>
            {
                go.AddComponent<NetView>();
                go.AddComponent<Recorder>();
            }),
        });
        var peers = _match.AddConnectedPeers(3);
        Assert.True(peers[0].Client.CreateRoom(Room, new RoomOptions { MaxPlayers = 8 }));
        // The room has to exist before the others ask to join it.
        Assert.True(_match.StepUntil(() => peers[0].Client.InRoom));
        // One after the other, so that actor numbers follow the names.
        foreach (var p in peers.Skip(1))
        {
            Assert.True(p.Client.JoinRoom(Room));
            Assert.True(_match.StepUntil(() => p.Client.InRoom));
        }

        // A joiner being in the room does not mean the earlier members have heard of it, so wait
        // until every copy of the room counts three.
        Assert.True(_match.StepUntil(() => peers.All(p => p.Client.CurrentRoom!.PlayerCount == 3)));
        return _match;
    }

    private static Recorder SceneView(MatchPeer peer)
    {
        // The object must be built in this peer's engine. The peer stays current until the method
        // returns.
        using var current = peer.MakeCurrent();
        var go = new GameObject("Match " + peer.NickName);
        var view = go.AddComponent<NetView>();
        view.Client = peer.Client;
        view.ViewId = SceneViewId;
        return go.AddComponent<Recorder>();
    }

    /// <summary>
    /// Gives one text per player, such as "1:P1", so that number, name and order are compared
    /// together.
    /// </summary>
    private static string[] PlayerList(MatchPeer peer)
        => peer.Client.CurrentRoom!.PlayerList.Select(p => $"{p.ActorNumber}:{p.NickName}").ToArray();

    [Theory]
    [InlineData(MatchTransport.InMemory)]
    [InlineData(MatchTransport.UdpLoopback)]
    public void AllThreeJoinOneRoomAndSeeTheSamePlayerList(MatchTransport transport)
    {
        var match = ThreeInARoom(transport);
        var lists = match.Peers.Select(PlayerList).ToArray();
        Assert.Equal(["1:P1", "2:P2", "3:P3"], lists[0]);
        Assert.All(lists, l => Assert.Equal(lists[0], l));
        // The creator is actor 1, and every peer must name it as master, not just the creator
        // itself.
        Assert.All(match.Peers, p => Assert.Equal(1, p.Client.MasterClient!.ActorNumber));
        var room = Assert.Single(match.Service.GetRooms());
        Assert.Equal(["P1", "P2", "P3"], room.NickNames);

        // Each peer is its own engine: its own store in its own folder, its own clock.
        foreach (var peer in match.Peers)
        {
            // Every peer writes the same key with its own name. If the stores were shared, the
            // last write would win and the reads below would give P3 for all.
            peer.Run(() =>
            {
                PrefsStore.SetString("vekt.game.username", peer.NickName);
                return 0;
            });
        }

        Assert.Equal(3, match.Peers.Select(p => p.DataDirectory).Distinct().Count());
        Assert.All(match.Peers, p => Assert.Equal(p.NickName, p.Run(() => PrefsStore.GetString("vekt.game.username"))));
        Assert.All(match.Peers, p => Assert.StartsWith(p.DataDirectory, p.Run(() => PrefsStore.FilePath)!, StringComparison.Ordinal));
        Assert.Equal(3, match.Peers.Select(p => p.Engine).Distinct().Count());

        // Network time is the match's simulated clock, as each peer estimates it over its 80 ms link.
        if (transport == MatchTransport.InMemory)
        {
            // Gives the clients time to settle their clock estimate before it is measured.
            match.StepSeconds(3);
            Assert.All(match.Peers, p => Assert.InRange(p.Client.Time - match.Clock.Now, -0.02, 0.02));
            // Twice 80 ms is 160 ms. The range leaves room for jitter and for the frames in which
            // packets wait to be handled.
            Assert.All(match.Peers, p => Assert.InRange(p.Client.RoundTripTime, 140, 220));
        }
    }

    /// <summary>
    /// Checks three things about RpcTarget.All on a link that loses packets: the caller runs the
    /// call at once, nobody misses or repeats one, and the order holds.
    /// </summary>
    [Fact]
    public void ACallToAllRunsHereAtOnceAndReachesTheOthersOnceInOrder()
    {
        var match = ThreeInARoom();
        var recorders = match.Peers.Select(SceneView).ToArray();
        var view = recorders[1].GetComponent<NetView>()!;
        for (var i = 0; i < 30; i++)
        {
            view.RPC("Mark", RpcTarget.All, i);
            // No step has run since the call, so the count can grow only by running it locally.
            Assert.Equal(i + 1, recorders[1].Calls.Count);
            // Steps after calls 0, 5, 10 and so on, so that several calls wait together and others
            // are spread over frames.
            if (i % 5 == 0)
            {
                match.Step();
            }
        }

        Assert.True(match.StepUntil(() => recorders.All(r => r.Calls.Count >= 30)));
        // The wait above ends as soon as all 30 are there. A repeated call would come later, and
        // this second gives it time to show.
        match.StepSeconds(1);
        // Recorder notes the argument and the sender, so the list runs from "0@P2" to "29@P2".
        var expected = Enumerable.Range(0, 30).Select(i => $"{i}@P2").ToArray();
        Assert.All(recorders, r => Assert.Equal(expected, r.Calls));
        Assert.True(match.Network!.DatagramsLost > 0, "the link lost nothing, so the test proved nothing about loss");
    }

    [Fact]
    public void ALocalPropertyWriteShowsAtOnceOnTheWriterAndArrivesOnTheOthers()
    {
        var match = ThreeInARoom();
        var writer = match.Peers[2].Client;
        var heard = match.Peers.Select(p =>
        {
            var events = new CallbackRecorder();
            p.Client.AddCallbackTarget(events);
            return events;
        }).ToArray();

        Assert.True(writer.LocalPlayer!.SetCustomProperties(new PropertyTable { ["Kills"] = 4, ["Team"] = "Delta" }));
        // Read before any step, so the value cannot have come back from the server.
        Assert.Equal(4, writer.LocalPlayer.CustomProperties["Kills"]);

        // The writer hears its own change too: all three recorders must reach one.
        Assert.True(match.StepUntil(() => heard.All(h => h.PlayerChanges.Count == 1)));
        foreach (var peer in match.Peers)
        {
            var copy = peer.Client.CurrentRoom!.GetPlayer(writer.LocalPlayer.ActorNumber)!;
            Assert.Equal(4, copy.CustomProperties["Kills"]);
            Assert.Equal("Delta", copy.CustomProperties["Team"]);
        }

        Assert.True(match.Peers[0].Client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["Team1Score"] = 7 }));
        // The key does not exist on a peer until the change arrives, hence GetValueOrDefault,
        // which gives null and keeps the wait going.
        Assert.True(match.StepUntil(() => match.Peers.All(p => Equals(p.Client.CurrentRoom!.CustomProperties.GetValueOrDefault("Team1Score"), 7))));
    }

    /// <summary>
    /// Covers both ways a master can go: leaving the room properly, and a link that dies without a
    /// word.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhenTheMasterGoesTheOthersAgreeOnTheNewMaster(bool linkDies)
    {
        var match = ThreeInARoom();
        var master = match.Peers[0];
        var others = match.Peers.Skip(1).ToArray();
        // Attached before the master goes, so that the change of master cannot slip by unheard.
        var heard = others.Select(p =>
        {
            var events = new CallbackRecorder();
            p.Client.AddCallbackTarget(events);
            return events;
        }).ToArray();

        if (linkDies)
        {
            // No goodbye: the service notices the silence after its timeout.
            Assert.True(master.SeverLink());
        }
        else
        {
            master.Client.LeaveRoom();
        }

        Assert.True(match.StepUntil(() => heard.All(h => h.LastMaster is not null)));
        // Of the two left, P2 has the lower actor number.
        Assert.All(heard, h => Assert.Equal("P2", h.LastMaster!.NickName));
        Assert.True(others[0].Client.IsMasterClient);
        Assert.False(others[1].Client.IsMasterClient);

        // A silent master is replaced first; it leaves the list when the transport gives up on it.
        Assert.True(match.StepUntil(() => others.All(p => PlayerList(p).SequenceEqual(["2:P2", "3:P3"]))));
        Assert.Equal(others[0].Client.LocalPlayer!.ActorNumber, Assert.Single(match.Service.GetRooms()).MasterActor);
    }

    /// <summary>
    /// Checks what a peer that joins late is given: objects that still exist and buffered calls,
    /// but not calls that were sent unbuffered.
    /// </summary>
    [Fact]
    public void ALateJoinerGetsTheBufferedCallsAndTheLiveObjects()
    {
        var match = ThreeInARoom();
        var owner = match.Peers[1];
        var soldier = owner.Run(() => owner.Client.Instantiate("Soldier", new Vector3(1, 0, 2), Quaternion.Identity, "red"))!.GetComponent<NetView>()!;
        soldier.RPC("Mark", RpcTarget.AllBuffered, 1);
        // Not buffered: those present get 99, the late joiner must not.
        soldier.RPC("Mark", RpcTarget.Others, 99);
        soldier.RPC("Mark", RpcTarget.OthersBuffered, 2);
        var scene = SceneView(match.Peers[0]);
        scene.GetComponent<NetView>()!.RPC("Mark", RpcTarget.AllBuffered, 10);
        // Four entries: the instantiation, the two buffered calls on the soldier and the one on
        // the scene object. Waiting for them makes sure the server holds them all before the late
        // peer joins.
        Assert.True(match.StepUntil(() => match.Service.GetRooms()[0].BufferedEntries == 4));

        var late = match.AddPeer("Late");
        Assert.True(late.Connect());
        Assert.True(match.StepUntil(() => late.Client.IsConnectedAndReady));
        Assert.True(late.Client.JoinRoom(Room));
        // The view may not exist yet. The pattern is then simply false, and the wait goes on.
        Assert.True(match.StepUntil(() => late.Client.GetView(soldier.ViewId)?.GetComponent<Recorder>() is { Calls.Count: 2 }));
        var copy = late.Client.GetView(soldier.ViewId)!;
        // 99 is missing, and 2 is there although it was sent to the others only, because it was
        // buffered.
        Assert.Equal(["1@P2", "2@P2"], copy.GetComponent<Recorder>()!.Calls);
        Assert.Equal("P2", copy.Owner!.NickName);
        Assert.Equal(new Vector3(1, 0, 2), copy.Transform.Position);
        Assert.Equal(["red"], copy.InstantiationData);
        Assert.Equal(4, late.Client.CurrentRoom!.PlayerCount);

        // The scene's object is built after the join: its buffered call waited for it.
        var lateScene = SceneView(late);
        Assert.True(match.StepUntil(() => lateScene.Calls.Count == 1));
        Assert.Equal(["10@P1"], lateScene.Calls);
    }

    /// <summary>
    /// Shows that input belongs to one peer: a key held on P2 is seen by P2's engine alone, while
    /// the property it leads to reaches everyone.
    /// </summary>
    [Fact]
    public void EachPeerPlaysItsOwnScriptAndTellsTheOthers()
    {
        var match = ThreeInARoom();
        // Run makes the peer current, so each ReadyKey lives in that peer's engine and reads that
        // peer's input.
        var readers = match.Peers.Select(p => p.Run(() => new GameObject("Ready key").AddComponent<ReadyKey>())).ToArray();
        match.Peers[1].Input.Hold(Key.Space, 3);
        Assert.True(match.StepUntil(() => match.Peers.All(p => p.Client.CurrentRoom!.GetPlayer(2)!.CustomProperties.ContainsKey("Ready"))));
        // P2 counts the three frames of the hold, and the other two count none.
        Assert.Equal([0, 3, 0], readers.Select(r => r.FramesDown));
        Assert.All(match.Peers, p => Assert.False(p.Client.CurrentRoom!.GetPlayer(1)!.CustomProperties.ContainsKey("Ready")));
    }
}
