/*
 * Runs whole clients and services under unusual conditions: a lossy relay, offline mode, a service
 * started inside the game, and a region that does not answer. Apart from the offline test these
 * use real sockets, so they wait by pumping or stepping until a condition holds. The offline and
 * embedded tests go through the static RoomNetwork; the others build their own clients with
 * NetFixture.
 */
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Protocol;

namespace Skirmish.RoomServer.Tests;

/// <summary>Latency and loss, the shared clock, offline mode and the in-process service.</summary>
[Collection(RealUdp.Name)]
public sealed class ConditionsTests
{
    [Fact]
    public void UnderLatencyAndLossEveryCallArrivesOnceAndInOrder()
    {
        // Real datagrams through a lossy relay: LiteNetLib's own resends have to cope.
        using var host = new HeadlessHost();
        using var net = new NetFixture(udp: true);
        using var proxy = new LossyRelay(net.Port, delayMs: 30, loss: 0.1, seed: 7);
        // The engine is stepped along with the network, so components run while a test waits.
        net.AddPump(() => host.Step(1));
        var a = net.Host("Alice", "Arena");
        // Bob connects through the relay and Alice directly, so the delay and loss lie on his link
        // alone.
        var (b, _) = net.Connect("Bob", proxy.Port);
        b.JoinRoom("Arena");
        Assert.True(net.PumpUntil(() => b.InRoom));

        // Both peers live in one process. Two objects with the same ViewId, each bound to its own
        // client, stand for one networked object seen from two sides.
        var sa = new GameObject("Match A").AddComponent<NetView>();
        sa.Client = a;
        sa.ViewId = 3;
        var ra = sa.GameObject.AddComponent<Recorder>();
        var sb = new GameObject("Match B").AddComponent<NetView>();
        sb.Client = b;
        sb.ViewId = 3;
        var rb = sb.GameObject.AddComponent<Recorder>();

        for (var i = 0; i < 60; i++)
        {
            sa.RPC("Mark", RpcTarget.Others, i);
            // Pumping at every tenth call lets several calls queue up, so their order is tested
            // within a bunch and across bunches.
            if (i % 10 == 0)
            {
                net.Pump();
            }
        }

        b.LocalPlayer!.SetCustomProperties(new PropertyTable { ["Score"] = 10 });
        Assert.True(net.PumpUntil(() => rb.Calls.Count == 60, TimeSpan.FromSeconds(20)));
        Assert.Equal(Enumerable.Range(0, 60).Select(i => $"{i}@Alice"), rb.Calls);
        Assert.True(net.PumpUntil(() => Equals(a.CurrentRoom!.GetPlayer(b.LocalPlayer.ActorNumber)?.CustomProperties.GetValueOrDefault("Score"), 10)));
        // RpcTarget.Others leaves out the sender, so Alice's own recorder stays empty.
        Assert.Empty(ra.Calls);
        Assert.True(proxy.Dropped > 0);

        // The round trip reflects the injected delay, and both peers agree on the network time.
        Assert.True(net.PumpUntil(() => b.RoundTripTime >= 2 * proxy.DelayMs));
        Assert.True(Math.Abs(a.Time - b.Time) < 0.05, $"clocks differ by {a.Time - b.Time:F3}s");
        Assert.True(Math.Abs(a.Time - net.Server.ServerTime) < 0.05);
    }

    [Fact]
    public void OfflineEverythingHappensLocallyWithoutASocket()
    {
        using var host = new HeadlessHost();
        NetworkTemplates.Register("Soldier", go =>
        {
            go.AddComponent<NetView>();
            go.AddComponent<Recorder>();
        });
        var client = RoomNetwork.Client;
        var events = new CallbackRecorder();
        client.AddCallbackTarget(events);
        client.NickName = "Solo";
        RoomNetwork.OfflineMode = true;
        host.Step(1);
        // The callbacks are looked at after a step, here and below, because offline they still
        // arrive with the frame and not inside the call.
        Assert.Equal(["master"], events.Log);
        Assert.True(RoomNetwork.IsConnected);

        Assert.True(RoomNetwork.CreateRoom("Training", new RoomOptions { CustomRoomProperties = new PropertyTable { ["GameMode"] = "FFA" } }));
        host.Step(1);
        Assert.Equal(["master", "created", "joined"], events.Log);
        Assert.True(RoomNetwork.IsMasterClient);
        Assert.Equal("FFA", RoomNetwork.CurrentRoom!.CustomProperties["GameMode"]);

        var go = RoomNetwork.Instantiate("Soldier", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
        var view = go.GetComponent<NetView>()!;
        Assert.True(view.IsMine);
        view.RPC("Mark", RpcTarget.All, 1);
        view.RPC("Mark", RpcTarget.Others, 2);
        view.RPC("Mark", RpcTarget.AllViaServer, 3);
        view.RPC("Mark", RpcTarget.MasterClient, 4);
        host.Step(1);
        // Calls 1 and 4 run at once, since the solo player is also the master. Call 3 goes by way
        // of the server and waits for the frame, so it comes last, and call 2 has no other player
        // to reach.
        Assert.Equal(["1@Solo", "4@Solo", "3@Solo"], go.GetComponent<Recorder>()!.Calls);

        RoomNetwork.LocalPlayer!.SetCustomProperties(new PropertyTable { ["Kills"] = 2 });
        RoomNetwork.Client.RaiseEvent(101, null, [RoomNetwork.LocalPlayer.ActorNumber]);
        host.Step(1);
        Assert.Single(events.PlayerChanges);
        Assert.Single(events.Events);

        // Offline the network clock is the engine's real time: headless frames step it.
        var before = RoomNetwork.Time;
        host.Step(60);
        // Sixty headless frames make one second; the 3 is the number of decimal places compared.
        Assert.Equal(before + 1.0, RoomNetwork.Time, 3);

        RoomNetwork.LeaveRoom();
        host.Step(2);
        Assert.Contains("left", events.Log);
        // The variable still holds a reference. The engine's == treats a destroyed object as null,
        // which shows that leaving the room removed what was spawned in it.
        Assert.True(go == null);
        RoomNetwork.OfflineMode = false;
        host.Step(1);
        Assert.Equal(DisconnectCause.DisconnectByClientLogic, events.Disconnected);
    }

    [Fact]
    public void WithNoServerConfiguredTheGameStartsOneHereOrJoinsTheOneRunning()
    {
        using var host = new HeadlessHost();
        var started = new List<RoomService>();
        var port = FreePort();
        // Counts the services that really started. TryStart gives null when it cannot start one,
        // and that null is passed on.
        RoomNetwork.EmbeddedServerFactory = p =>
        {
            var s = RoomService.TryStart(p);
            if (s is not null)
            {
                started.Add(s);
            }

            return s;
        };
        try
        {
            RoomNetwork.Settings.LocalPort = port;
            RoomNetwork.NickName = "First";
            Assert.True(RoomNetwork.ConnectUsingSettings());
            Assert.True(NetFixture.StepUntil(host, () => RoomNetwork.IsConnectedAndReady));
            Assert.Single(started);

            // A second game on this machine finds the port taken and joins that service.
            using var second = new RoomClient(new NetworkSettings { LocalPort = port }) { NickName = "Second" };
            Assert.True(second.ConnectUsingSettings());
            Assert.True(NetFixture.StepUntil(host, () => second.IsConnectedAndReady));
            Assert.Single(started);
            Assert.Equal(2, started[0].PeerCount);
        }
        finally
        {
            // The factory and the embedded service are static, so they are cleared even when an
            // assertion fails, or later tests would inherit them.
            RoomNetwork.EmbeddedServerFactory = null;
            RoomNetwork.StopEmbeddedServer();
        }
    }

    [Fact]
    public void AnUnreachableRegionEndsInADisconnectWithItsCause()
    {
        using var host = new HeadlessHost();
        using var net = new NetFixture();
        var client = net.Track(new RoomClient(net.Settings(timeoutSeconds: 1)));
        // Points at the port next to the fixture's server. ConnectToRegion still returns true, and
        // the failure comes later through the callback, within the timeout of one second.
        client.Settings.Regions["eu"] = "127.0.0.1:" + (net.Port + 1);
        var events = new CallbackRecorder();
        client.AddCallbackTarget(events);
        using (client)
        {
            Assert.True(client.ConnectToRegion("eu"));
            Assert.Equal("eu", client.CurrentRegion);
            Assert.True(net.PumpUntil(() => events.Disconnected is not null));
            // The exact cause is left open; it must just differ from a disconnect the client asked
            // for.
            Assert.NotEqual(DisconnectCause.DisconnectByClientLogic, events.Disconnected);
            Assert.Equal(ClientState.Disconnected, client.State);
        }

        // A port that is not a number is refused at once by the return value, without a connection
        // attempt to wait for.
        client.Settings.Regions["bad"] = "nowhere:notaport";
        Assert.False(client.ConnectToRegion("bad"));
    }

    /// <summary>
    /// Binding to port 0 lets the system pick a free UDP port. The socket is disposed on return,
    /// which releases the port for the service to bind.
    /// </summary>
    private static int FreePort()
    {
        using var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        s.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)s.LocalEndPoint!).Port;
    }
}
