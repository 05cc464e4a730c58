/*
 * Checks the life of a room through real clients and a server held by one fixture: creating,
 * joining, listing, passwords, random matching, master handover, leaving and friend lookup. A
 * request's return value is only the first half of its outcome. The rest comes as a callback, so
 * the tests pump the fixture until the recorded events or the client state show it, and then
 * assert. Each test builds its own fixture, so rooms and players don't carry over.
 */
using Skirmish.Platform.Network;
using Skirmish.Protocol;

namespace Skirmish.RoomServer.Tests;

public sealed class RoomTests
{
    /// <summary>
    /// Four of the five properties are listed for the lobby. Team1Score is left out on purpose, so
    /// that the lobby test can check that an unlisted property stays inside the room. RoomTime is
    /// master-only although it has no starting value here.
    /// </summary>
    private static RoomOptions MatchOptions(string password = "") => new()
    {
        MaxPlayers = 4,
        CustomRoomProperties = new PropertyTable
        {
            ["TimeRoom"] = 600,
            ["GameMode"] = "TDM",
            ["LevelName"] = "Map1",
            ["RoomMaxKills"] = 50,
            ["Team1Score"] = 0,
        },
        CustomRoomPropertiesForLobby = ["TimeRoom", "GameMode", "LevelName", "RoomMaxKills"],
        MasterOnlyKeys = ["TimeRoom", "GameMode", "LevelName", "RoomMaxKills", "RoomTime"],
        Password = password,
    };

    [Fact]
    public void CreateAndJoinShareTheRoomAndItsProperties()
    {
        using var net = new NetFixture();
        var (a, aEvents) = net.Connect("Alice");
        Assert.True(a.CreateRoom("Arena", MatchOptions()));
        Assert.True(net.PumpUntil(() => a.InRoom));
        // The exact log fixes the order of the creator's callbacks: the room is created before it
        // is joined, and the creator gets no "entered" event for itself.
        Assert.Equal(["connected", "master", "created", "joined"], aEvents.Log);
        Assert.True(a.IsMasterClient);

        var (b, bEvents) = net.Join("Bob", "Arena");
        // Bob being in the room doesn't mean that Alice has heard of it, so her own event is
        // awaited before her player list is compared.
        Assert.True(net.PumpUntil(() => aEvents.Has("entered:Bob")));

        Assert.Equal(2, b.CurrentRoom!.PlayerCount);
        Assert.Equal("TDM", b.CurrentRoom.CustomProperties["GameMode"]);
        Assert.Equal(600, b.CurrentRoom.CustomProperties["TimeRoom"]);
        Assert.False(b.IsMasterClient);
        // Actor numbers are compared because each client holds its own player objects.
        Assert.Equal(a.LocalPlayer!.ActorNumber, b.MasterClient!.ActorNumber);
        Assert.Equal(["Alice", "Bob"], a.CurrentRoom!.PlayerList.Select(p => p.NickName));
        Assert.Equal(["Alice", "Bob"], b.CurrentRoom.PlayerList.Select(p => p.NickName));
        Assert.Contains("joined", bEvents.Log);
        Assert.DoesNotContain("created", bEvents.Log);
    }

    [Fact]
    public void CreatingATakenNameFails()
    {
        const string name = "Arena";
        using var net = new NetFixture();
        net.Host("Alice", name);
        var (b, events) = net.Connect("Bob");
        // True here only means that the request was accepted for sending. The refusal for the
        // taken name arrives later as a failure callback, and Bob stays connected to the master
        // server.
        Assert.True(b.CreateRoom(name));
        Assert.True(net.PumpUntil(() => events.Failures.Count > 0));
        Assert.Equal(ErrorCode.RoomNameTaken, events.Failures[0].Code);
        Assert.Equal(ClientState.ConnectedToMaster, b.State);
    }

    [Fact]
    public void JoinFailuresComeBackAsCallbacks()
    {
        using var net = new NetFixture();
        // Alice and Bob fill the two places, so Carol is the third and gets RoomFull.
        var host = net.Host("Alice", "Duo", new RoomOptions { MaxPlayers = 2 });
        net.Join("Bob", "Duo");

        var (c, events) = net.Connect("Carol");
        c.JoinRoom("Duo");
        Assert.True(net.PumpUntil(() => events.Failures.Count == 1));
        Assert.Equal(ErrorCode.RoomFull, events.Failures[0].Code);

        c.JoinRoom("Nowhere");
        // Failures pile up in the recorder, so each step waits for the next count and reads the
        // newest index.
        Assert.True(net.PumpUntil(() => events.Failures.Count == 2));
        Assert.Equal(ErrorCode.RoomNotFound, events.Failures[1].Code);

        host.CurrentRoom!.IsOpen = false;
        var (d, dEvents) = net.Connect("Dan");
        // Gives the closing of the room time to reach the server before Dan asks. Duo is then both
        // full and closed, which leaves no room to match.
        net.PumpFor(TimeSpan.FromMilliseconds(50));
        d.JoinRandomRoom();
        Assert.True(net.PumpUntil(() => dEvents.Failures.Count == 1));
        Assert.Equal(ErrorCode.NoMatchFound, dEvents.Failures[0].Code);
    }

    [Fact]
    public void TheLobbyListsRoomsWithTheirListedPropertiesAndNeverThePassword()
    {
        using var net = new NetFixture();
        var (viewer, events) = net.Connect("Viewer");
        Assert.True(viewer.JoinLobby());
        // The first list must arrive while no room exists. Otherwise the empty check below could
        // pass merely because nothing had been received.
        Assert.True(net.PumpUntil(() => events.Has("lobby") && events.RoomLists.Count > 0));
        Assert.Empty(viewer.RoomList);

        net.Host("Alice", "Locked", MatchOptions(password: "s3cret"));
        net.Host("Bob", "Hidden", new RoomOptions { IsVisible = false });
        // The hidden room is missing from the list but still counts: one room listed, two in
        // total. The three players are the viewer, Alice and Bob.
        Assert.True(net.PumpUntil(() => viewer.RoomList.Count == 1 && viewer.CountOfRooms == 2 && viewer.CountOfPlayers == 3));

        var info = viewer.RoomList[0];
        Assert.Equal("Locked", info.Name);
        Assert.Equal(1, info.PlayerCount);
        Assert.Equal(4, info.MaxPlayers);
        Assert.True(info.HasPassword);
        // Only the listed keys come through, in the order in which the options name them.
        Assert.Equal(["TimeRoom", "GameMode", "LevelName", "RoomMaxKills"], info.CustomProperties.Keys);
        Assert.False(info.CustomProperties.ContainsKey("Team1Score"));
        Assert.DoesNotContain(info.CustomProperties.Values, v => v is string s && s.Contains("s3cret", StringComparison.Ordinal));

        Assert.Equal(2, viewer.CountOfRooms);
        Assert.Equal(3, viewer.CountOfPlayers);
        // Two hosts in rooms and one viewer on the master server add up to the three players
        // above.
        Assert.Equal(2, viewer.CountOfPlayersInRooms);
        Assert.Equal(1, viewer.CountOfPlayersOnMaster);
    }

    [Fact]
    public void AWrongPasswordIsRefusedAndTheRightOneLetsIn()
    {
        using var net = new NetFixture();
        net.Host("Alice", "Locked", MatchOptions(password: "s3cret"));
        var (b, events) = net.Connect("Bob");

        b.JoinRoom("Locked", "guess");
        Assert.True(net.PumpUntil(() => events.Failures.Count == 1));
        Assert.Equal(ErrorCode.WrongPassword, events.Failures[0].Code);
        Assert.Equal("Wrong room password", events.Failures[0].Message);
        Assert.False(b.InRoom);

        // Leaving the password out gives the same error code as a wrong guess.
        b.JoinRoom("Locked");
        Assert.True(net.PumpUntil(() => events.Failures.Count == 2));
        Assert.Equal(ErrorCode.WrongPassword, events.Failures[1].Code);

        // The locked room is the only one there is, so NoMatchFound shows that random joining
        // passes over rooms with a password.
        b.JoinRandomRoom();
        Assert.True(net.PumpUntil(() => events.Failures.Count == 3));
        Assert.Equal(ErrorCode.NoMatchFound, events.Failures[2].Code);

        b.JoinRoom("Locked", "s3cret");
        Assert.True(net.PumpUntil(() => b.InRoom));
    }

    [Fact]
    public void JoinRandomMatchesExpectedProperties()
    {
        using var net = new NetFixture();
        net.Host("Alice", "Ffa", new RoomOptions { CustomRoomProperties = new PropertyTable { ["GameMode"] = "FFA" } });
        net.Host("Bob", "Tdm", new RoomOptions { CustomRoomProperties = new PropertyTable { ["GameMode"] = "TDM" } });
        var (c, _) = net.Connect("Carol");
        // Both rooms are open to Carol, and only the GameMode filter decides between them. A
        // random pick that ignored it could land in Ffa.
        c.JoinRandomRoom(new PropertyTable { ["GameMode"] = "TDM" });
        Assert.True(net.PumpUntil(() => c.InRoom));
        Assert.Equal("Tdm", c.CurrentRoom!.Name);
    }

    /// <summary>
    /// Runs once with the master leaving the room and once with its connection ending. The handover
    /// must look the same to those who stay.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhenTheMasterGoesTheLowestRemainingActorTakesOver(bool dropConnection)
    {
        using var net = new NetFixture();
        var a = net.Host("Alice", "Arena");
        var (b, bEvents) = net.Join("Bob", "Arena");
        var (c, cEvents) = net.Join("Carol", "Arena");
        Assert.True(b.MasterClient!.NickName == "Alice");

        if (dropConnection)
        {
            a.Disconnect();
        }
        else
        {
            a.LeaveRoom();
        }

        // Each client learns of the switch by itself, so both must have seen it before either is
        // checked.
        Assert.True(net.PumpUntil(() => bEvents.LastMaster is not null && cEvents.LastMaster is not null));
        Assert.Equal("Bob", bEvents.LastMaster!.NickName);
        Assert.Equal("Bob", cEvents.LastMaster!.NickName);
        // Bob joined before Carol and has the lower actor number, so the role passes to him.
        Assert.True(b.IsMasterClient);
        Assert.False(c.IsMasterClient);
        Assert.Contains("gone:Alice", cEvents.Log);
        Assert.Equal(2, c.CurrentRoom!.PlayerCount);
        // The server's own record must name the same master as the clients do.
        var snapshot = Assert.Single(net.Server.GetRooms());
        Assert.Equal(b.LocalPlayer!.ActorNumber, snapshot.MasterActor);
    }

    [Fact]
    public void LeavingReturnsToTheMasterServerAndTheLastOneOutClosesTheRoom()
    {
        using var net = new NetFixture();
        var (a, events) = net.Connect("Alice");
        a.JoinLobby();
        Assert.True(net.PumpUntil(() => a.InLobby));
        a.CreateRoom("Solo");
        Assert.True(net.PumpUntil(() => a.InRoom));
        a.LeaveRoom();
        Assert.True(net.PumpUntil(() => events.Has("left")));
        Assert.Equal(ClientState.ConnectedToMaster, a.State);
        // "left" isn't the end of it: the client returns to the master server, and that callback
        // closes the log.
        Assert.Equal("master", events.Log[^1]);
        // The server may drop the empty room slightly after the client has left, so this is
        // awaited.
        Assert.True(net.PumpUntil(() => net.Server.GetRooms().Count == 0));
    }

    [Fact]
    public void FriendsAreFoundByNameWithTheirRoom()
    {
        using var net = new NetFixture();
        net.Host("Alice", "Arena");
        net.Connect("Bob");
        var (c, events) = net.Connect("Carol");
        c.FindFriends(["Alice", "Bob", "Zed"]);
        Assert.True(net.PumpUntil(() => events.Friends.Count == 1));
        var answer = events.Friends[0];
        // The answers keep the order of the names asked for. Alice is online and in Arena, Bob is
        // online without a room, and Zed, who never connected, is simply offline instead of
        // causing a failure.
        Assert.Equal(new FriendInfo("Alice", true, true, "Arena"), answer[0]);
        Assert.Equal(new FriendInfo("Bob", true, false, string.Empty), answer[1]);
        Assert.Equal(new FriendInfo("Zed", false, false, string.Empty), answer[2]);

        // A renamed player is found by its new nick and still by its user id; the old nick is free.
        var (d, _) = net.Connect("Dave");
        d.NickName = "Davide";
        // Lets the new nick reach the server before it is searched for.
        net.PumpFor(TimeSpan.FromMilliseconds(50));
        c.FindFriends(["Dave", "Davide"]);
        Assert.True(net.PumpUntil(() => events.Friends.Count == 2));
        Assert.True(events.Friends[1][0].IsOnline);
        Assert.True(events.Friends[1][1].IsOnline);
    }

    [Fact]
    public void DifferentVersionsNeverMeet()
    {
        using var net = new NetFixture();
        net.Host("Alice", "Arena");
        // Built by hand because this client needs another app version. It connects normally to the
        // same port, and the room is then reported as not found, just as if it didn't exist.
        var other = net.Track(new RoomClient(net.Settings(appVersion: "2.0")) { NickName = "Bob" });
        var events = new CallbackRecorder();
        other.AddCallbackTarget(events);
        other.Connect("127.0.0.1", net.Port);
        Assert.True(net.PumpUntil(() => other.State == ClientState.ConnectedToMaster));
        other.JoinRoom("Arena");
        Assert.True(net.PumpUntil(() => events.Failures.Count == 1));
        Assert.Equal(ErrorCode.RoomNotFound, events.Failures[0].Code);
    }
}
