/*
 * Checks how the server hands out nick names and what a friend query reveals. Clients connect
 * through a NetFixture, which pumps server and clients together on a simulated clock, so each step
 * is a request followed by a pump until its effect shows. The first test runs as one long story in
 * which each connection depends on the names the earlier ones hold. The second compares a friend
 * in a hidden room with one in an open room.
 */
using Skirmish.Platform.Network;

namespace Skirmish.RoomServer.Tests;

/// <summary>Who a connection is to the others: its nick name, and what a friend query tells about it.</summary>
public sealed class IdentityTests
{
    /// <summary>
    /// Unlike NetFixture.Connect, this sets no UserId, so two connections can ask for the same nick
    /// name without also sharing an id.
    /// </summary>
    private static (RoomClient Client, CallbackRecorder Events) Anonymous(NetFixture net, string nick)
    {
        // Track has to come before the wait below: Pump services just the clients on the fixture's
        // list, so an untracked client would never finish connecting.
        var client = net.Track(new RoomClient(net.Settings()) { NickName = nick });
        var events = new CallbackRecorder();
        client.AddCallbackTarget(events);
        Assert.True(client.Connect("127.0.0.1", net.Port));
        Assert.True(net.PumpUntil(() => client.State == ClientState.ConnectedToMaster));
        return (client, events);
    }

    [Fact]
    public void ANickNameIsHeldByOneConnectionAtATime()
    {
        using var net = new NetFixture();
        var (a, _) = Anonymous(net, "Alice");
        var (b, _) = Anonymous(net, "Alice");
        Assert.Equal("Alice", a.NickName);
        Assert.Equal("Alice2", b.NickName);

        // Renaming to a held name gets a number too, in the room and out of it.
        Assert.True(a.CreateRoom("Arena"));
        Assert.True(net.PumpUntil(() => a.InRoom));
        var (c, _) = Anonymous(net, "Carol");
        Assert.True(c.JoinRoom("Arena"));
        Assert.True(net.PumpUntil(() => c.InRoom));
        c.NickName = "Alice";
        // Alice and Alice2 are both held at this point, so the next free number is 3.
        Assert.True(net.PumpUntil(() => c.NickName == "Alice3"));
        Assert.True(net.PumpUntil(() => a.CurrentRoom!.GetPlayer(c.LocalPlayer!.ActorNumber)!.NickName == "Alice3"));
        Assert.Equal(["Alice", "Alice3"], a.CurrentRoom!.PlayerList.Select(p => p.NickName));

        // Friends find the one who holds the name.
        var (d, events) = Anonymous(net, "Dan");
        d.FindFriends(["Alice", "Alice2"]);
        Assert.True(net.PumpUntil(() => events.Friends.Count == 1));
        Assert.Equal(new FriendInfo("Alice", true, true, "Arena"), events.Friends[0][0]);
        Assert.Equal(new FriendInfo("Alice2", true, false, string.Empty), events.Friends[0][1]);

        // Once the holder has gone, the name is free again.
        b.Disconnect();
        // The name is freed when the server drops the peer, not when Disconnect returns. Three
        // peers remain: a, c and d.
        var freed = net.PumpUntil(() => net.Server.PeerCount == 3);
        Assert.True(freed);
        var (e, _) = Anonymous(net, "Alice2");
        Assert.Equal("Alice2", e.NickName);
    }

    [Fact]
    public void AFriendInARoomThatIsNotVisibleShowsOnlyAsOnline()
    {
        using var net = new NetFixture();
        net.Host("Alice", "Hidden", new RoomOptions { MaxPlayers = 4, IsVisible = false });
        net.Host("Bob", "Open");
        var (c, events) = net.Connect("Carol");
        c.FindFriends(["Alice", "Bob"]);
        Assert.True(net.PumpUntil(() => events.Friends.Count == 1));
        // Alice is in a room, yet the answer equals the one for a friend who is in none.
        Assert.Equal(new FriendInfo("Alice", true, false, string.Empty), events.Friends[0][0]);
        Assert.Equal(new FriendInfo("Bob", true, true, "Open"), events.Friends[0][1]);
    }
}
