/*
 * Checks how match data kept in room and player properties is written, sent and read, and how room
 * callbacks are relayed. Most tests call Room to put two clients, Alice and Bob, into one room,
 * write through one of them and pump the network until the other sees the change. Alice is the
 * game's own client, so code that goes through RoomNetwork sees her side, while Bob's side is read
 * through his own client or a probe on it. A value is ready at once on the writer but needs
 * pumping before it can be checked elsewhere.
 */
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Protocol;

namespace Skirmish.Game.Tests.Multiplayer;

public sealed class RoomDataTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test has its own fixture and no room or
    /// client carries over.
    /// </summary>
    private readonly RoomFixture _net = new();

    public void Dispose() => _net.Dispose();

    /// <summary>
    /// Adds nothing of its own; it gives the tests a component through which to call tk_NetHelper's
    /// members.
    /// </summary>
    public sealed class Probe : tk_NetHelper
    {
    }

    /// <summary>
    /// The mode is a plain string so that a test can store text that is no exact member name, such
    /// as "tdm".
    /// </summary>
    private static RoomOptions Options(string mode) => new()
    {
        MaxPlayers = 8,
        CustomRoomProperties = new PropertyTable
        {
            [PropertiesKeys.TimeRoom] = 600,
            [PropertiesKeys.GameMode] = mode,
            [PropertiesKeys.LevelName] = "Arena",
            [PropertiesKeys.GamePerRounds] = RoundStyle.OneMacht,
            [PropertiesKeys.AutoTeam] = false,
            [PropertiesKeys.CustomSceneName] = "The Arena",
            [PropertiesKeys.RoomMaxKills] = 50,
            [PropertiesKeys.RoomFrienlyFire] = false,
            [PropertiesKeys.MaxPing] = 1000,
            [PropertiesKeys.RoomPassworld] = "",
            [PropertiesKeys.WithBots] = true,
        },
        CustomRoomPropertiesForLobby = PropertiesKeys.LobbyKeys.ToArray(),
    };

    /// <summary>Alice (the game's client) makes the room, Bob joins; each gets a probe on its own client.</summary>
    private (RoomClient Alice, RoomClient Bob, Probe OnAlice, Probe OnBob) Room(string mode = "TDM")
    {
        var alice = _net.ConnectGame("Alice");
        Assert.True(alice.CreateRoom("Room 1", Options(mode)));
        Assert.True(_net.PumpUntil(() => alice.InRoom));
        var bob = _net.ConnectOther("Bob");
        Assert.True(bob.JoinRoom("Room 1"));
        // Both sides have to be waited for: Bob being in the room does not mean that Alice's list
        // has him yet, and On would then find no player.
        Assert.True(_net.PumpUntil(() => bob.InRoom && alice.CurrentRoom!.PlayerCount == 2));
        return (alice, bob, ProbeOn(alice, "AliceProbe"), ProbeOn(bob, "BobProbe"));
    }

    /// <summary>
    /// The view gets its client before the probe is added, so the probe finds the right one from
    /// its first moment. Without it, Bob's probe could not answer for Bob.
    /// </summary>
    private static Probe ProbeOn(RoomClient client, string name)
    {
        var go = new GameObject(name);
        go.AddComponent<NetView>().Client = client;
        return go.AddComponent<Probe>();
    }

    /// <summary>
    /// Each client has its own NetPlayer object for the same person. This finds the viewer's one by
    /// actor number, and the player must already have arrived there.
    /// </summary>
    private static NetPlayer On(RoomClient viewer, RoomClient player) => viewer.CurrentRoom!.GetPlayer(player.LocalPlayer!.ActorNumber)!;

    [Fact]
    public void Counters_add_up_at_once_on_the_writer_and_arrive_on_the_others()
    {
        var (alice, bob, _, _) = Room();
        var bobHere = bob.LocalPlayer!;
        Assert.Equal(0, PlayerProperties.GetKills(bobHere));

        PlayerProperties.PostKill(bobHere, 1);
        PlayerProperties.PostKill(bobHere, 2);
        PlayerProperties.PostScore(bobHere, 75);
        PlayerProperties.PostDeaths(bobHere, 1);
        // Read before any pumping: 1 and 2 have been added to 3 on the writer itself, without
        // waiting for the network.
        Assert.Equal(3, PlayerProperties.GetKills(bobHere));
        Assert.Equal(75, PlayerProperties.GetPlayerScore(bobHere));

        var bobThere = On(alice, bob);
        Assert.True(_net.PumpUntil(() => PlayerProperties.GetKills(bobThere) == 3 && PlayerProperties.GetDeaths(bobThere) == 1));
        // The score was posted before the deaths, so once those have arrived it is checked without
        // another wait.
        Assert.Equal(75, PlayerProperties.GetPlayerScore(bobThere));
        Assert.Equal(0, PlayerProperties.GetKills(alice.LocalPlayer!));
    }

    [Fact]
    public void Teams_travel_by_name_and_the_two_team_readings_differ_only_for_no_team()
    {
        var (alice, bob, onAlice, _) = Room();
        var bobThere = On(alice, bob);
        // With no team stored, the readings differ: GetPlayerTeam gives None, GetTeamEnum gives
        // All and GetTeam gives null.
        Assert.Equal(Team.None, PlayerProperties.GetPlayerTeam(bobThere));
        Assert.Equal(Team.All, onAlice.GetTeamEnum(bobThere));
        Assert.Null(onAlice.GetTeam(bobThere));

        PlayerProperties.SetPlayerTeam(bob.LocalPlayer!, Team.Recon);
        PlayerProperties.SetPlayerTeam(alice.LocalPlayer!, Team.Delta);
        // Only Bob's team has to cross the network; Alice's was set on her own client.
        Assert.True(_net.PumpUntil(() => PlayerProperties.GetPlayerTeam(bobThere) == Team.Recon));
        Assert.Equal("Recon", bobThere.CustomProperties[PropertiesKeys.Team]);
        Assert.Equal(Team.Recon, onAlice.GetTeamEnum(bobThere));
        Assert.Equal("Delta", onAlice.myTeam);
        // The comparison is with the game's own player, Alice, who is in Delta while Bob is in
        // Recon.
        Assert.False(PlayerProperties.isTeamMate(bobThere));
        Assert.Equal([bobThere], PlayerProperties.GetPlayersInTeam(null, Team.Recon));
        Assert.Equal([alice.LocalPlayer!], onAlice.GetPlayersInTeam("Delta"));

        PlayerProperties.SetPlayerTeam(bob.LocalPlayer!, Team.None);
        // Leaving a team stores the text "None" and does not remove the key, so the wait looks at
        // the stored value. Both readings then answer as they did when nothing was stored.
        Assert.True(_net.PumpUntil(() => "None".Equals(bobThere.CustomProperties.GetValueOrDefault(PropertiesKeys.Team))));
        Assert.Equal(Team.None, PlayerProperties.GetPlayerTeam(bobThere));
        Assert.Equal(Team.All, onAlice.GetTeamEnum(bobThere));
    }

    [Fact]
    public void Team_scores_start_missing_and_count_up_on_every_peer()
    {
        var (alice, bob, _, _) = Room();
        Assert.Equal(0, PlayerProperties.GetRoomScore(alice.CurrentRoom!, Team.Delta));
        // Each call adds one point, so two calls make 2. The call for Team.All below changes
        // neither team's score.
        PlayerProperties.SetTeamScore(alice.CurrentRoom!, Team.Delta);
        PlayerProperties.SetTeamScore(alice.CurrentRoom!, Team.Delta);
        PlayerProperties.SetTeamScore(alice.CurrentRoom!, Team.All);
        Assert.Equal(2, PlayerProperties.GetRoomScore(alice.CurrentRoom!, Team.Delta));
        Assert.True(_net.PumpUntil(() => PlayerProperties.GetRoomScore(bob.CurrentRoom!, Team.Delta) == 2));
        Assert.Equal(0, PlayerProperties.GetRoomScore(bob.CurrentRoom!, Team.Recon));
        Assert.Equal(0, PlayerProperties.GetRoomScore(bob.CurrentRoom!, Team.All));
        // Recon's 0 comes from a key that was never written, not from a stored zero.
        Assert.False(bob.CurrentRoom!.CustomProperties.ContainsKey(PropertiesKeys.Team2Score));
    }

    /// <summary>
    /// The last two cases are text that a lenient enum parse could accept, by ignoring case or by
    /// reading a number. Here only the exact member name counts, and anything else falls back to
    /// FFA.
    /// </summary>
    [Theory]
    [InlineData("TDM", GameMode.TDM)]
    [InlineData("CTF", GameMode.CTF)]
    [InlineData("DM", GameMode.DM)]
    [InlineData("tdm", GameMode.FFA)]
    [InlineData("2", GameMode.FFA)]
    public void The_room_mode_is_read_by_member_name_on_every_peer(string stored, GameMode mode)
    {
        var (_, _, onAlice, onBob) = Room(stored);
        Assert.Equal(mode, onAlice.GetGameMode());
        Assert.Equal(mode, onBob.GetGameMode());
        Assert.Equal(mode == GameMode.FFA, onBob.isOneTeamMode);
        // GameModeDownloaded is expected to be false in the two fallback cases, so it tells a mode
        // that was read from one that was assumed.
        Assert.Equal(mode != GameMode.FFA, onBob.GameModeDownloaded);
        Assert.Equal(RoundStyle.OneMacht, PlayerProperties.GetRoundStyle(RoomNetwork.CurrentRoom!));
        // The name comes from the probe's own client, not from the game's, which would give Alice.
        Assert.Equal("Bob", onBob.LocalName);
        Assert.True(onBob.isRoomReady);
    }

    [Fact]
    public void Outside_a_room_the_mode_is_free_for_all_and_the_name_is_None()
    {
        // The game's client has joined no room here, so each reading has to come from its fallback
        // and not fail on a missing room or player.
        var probe = ProbeOn(RoomNetwork.Client, "Probe");
        Assert.Equal(GameMode.FFA, probe.GetGameMode());
        Assert.Equal("None", probe.LocalName);
        Assert.Null(probe.myTeam);
        Assert.Empty(probe.GetPlayersInTeam("Delta"));
    }

    [Fact]
    public void A_role_tag_shows_only_for_the_staff_member_it_belongs_to()
    {
        var data = tk_GameData.Instance;
        // Single fails the test if there is no staff entry named Admin or more than one.
        var admin = data.GameTeam.Single(t => t.UserName == "Admin");
        var tag = PlayerProperties.RoleTag(admin);
        var (alice, bob, _, _) = Room();

        // Bob claims the admin tag; it is his own property, so he can, but it is not shown.
        bob.LocalPlayer!.SetCustomProperties(new PropertyTable { [PropertiesKeys.UserRole] = tag });
        var bobThere = On(alice, bob);
        // The tag must have reached Alice first; otherwise the next check would pass merely
        // because there was no tag to show.
        Assert.True(_net.PumpUntil(() => bobThere.CustomProperties.ContainsKey(PropertiesKeys.UserRole)));
        Assert.Equal("Bob", PlayerProperties.NickNameAndRole(bobThere));

        admin.UserName = "Bob";
        // Ownership is decided when the name is read: renaming the staff entry is enough, with
        // nothing sent. The tag made before the rename still matches, so it does not depend on the
        // user name.
        Assert.Equal("Bob" + tag, PlayerProperties.NickNameAndRole(bobThere));
        Assert.Equal("Alice", PlayerProperties.NickNameAndRole(alice.LocalPlayer!));
    }

    [Fact]
    public void A_character_made_over_the_network_wears_its_owners_team_on_every_peer()
    {
        // The character templates have to be registered before Instantiate can find them by name.
        ToonSoldiers.Register();
        var (alice, bob, _, _) = Room();
        PlayerProperties.SetPlayerTeam(alice.LocalPlayer!, Team.Delta);
        // Bob must know Alice's team before the soldier is made, so that his copy can take it from
        // its owner.
        Assert.True(_net.PumpUntil(() => PlayerProperties.GetPlayerTeam(On(bob, alice)) == Team.Delta));

        var mine = alice.Instantiate("ToonSoldier2", new System.Numerics.Vector3(1f, 0f, 2f), System.Numerics.Quaternion.Identity)!;
        ToonSoldier? copy = null;
        Assert.True(_net.PumpUntil(() =>
        {
            // Both clients' objects turn up in one search, so Bob's copy is whichever soldier is
            // not the object Alice got back.
            copy = GameObject.FindObjectsOfType<ToonSoldier>().FirstOrDefault(s => !ReferenceEquals(s.GameObject, mine));
            return copy != null && copy.Team == Team.Delta;
        }));
        // The number at the end of the template name, ToonSoldier2, becomes the character.
        Assert.Equal(2, copy!.Character);
        Assert.False(copy.NetView!.IsMine);
        Assert.Equal(Team.Delta, mine.GetComponent<ToonSoldier>()!.Team);
        // The shared view id is what ties the two objects together across the clients.
        Assert.Equal(mine.GetComponent<NetView>()!.ViewId, copy.NetView.ViewId);

        // A template that is not a character is refused by name.
        Assert.Null(alice.Instantiate("ToonSoldier9", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity));
    }

    [Fact]
    public void The_relay_passes_room_callbacks_on_in_order_and_ignores_them_with_no_listener()
    {
        var alice = _net.ConnectGame("Alice");
        new GameObject("NetCallbacks").AddComponent<tk_NetCallbacks>();
        Assert.True(alice.CreateRoom("Room 1", Options("FFA")));
        Assert.True(_net.PumpUntil(() => alice.InRoom));

        var bob = _net.ConnectOther("Bob");
        Assert.True(bob.JoinRoom("Room 1"));
        // Bob comes in while nothing is subscribed, so his arrival is not in the list and the
        // record begins with Carol.
        Assert.True(_net.PumpUntil(() => alice.CurrentRoom!.PlayerCount == 2));

        var seen = new List<string>();
        // The handlers are kept in variables because removing one later needs the same delegate;
        // writing the lambda out again would remove nothing.
        Action<NetPlayer> entered = p => seen.Add("entered " + p.NickName);
        Action<NetPlayer> left = p => seen.Add("left " + p.NickName);
        Action<NetPlayer, PropertyTable> player = (p, t) => seen.Add($"player {p.NickName} {string.Join(',', t.Keys)}");
        Action<PropertyTable> room = t => seen.Add("room " + string.Join(',', t.Keys));
        Action leftRoom = () => seen.Add("left room");
        tk_NetCallbacks.PlayerEnteredRoom += entered;
        tk_NetCallbacks.PlayerLeftRoom += left;
        tk_NetCallbacks.PlayerPropertiesUpdate += player;
        tk_NetCallbacks.RoomPropertiesUpdate += room;
        tk_NetCallbacks.LeftRoom += leftRoom;
        try
        {
            var carol = _net.ConnectOther("Carol");
            Assert.True(carol.JoinRoom("Room 1"));
            Assert.True(_net.PumpUntil(() => seen.Contains("entered Carol")));
            bob.LocalPlayer!.SetCustomProperties(new PropertyTable { [PropertiesKeys.Kills] = 1 });
            // Each action waits for the callback of the one before, which fixes the expected
            // order. A surplus callback would upset a count or show up in the final list.
            Assert.True(_net.PumpUntil(() => seen.Count == 2));
            alice.CurrentRoom!.SetCustomProperties(new PropertyTable { [PropertiesKeys.Team1Score] = 1 });
            Assert.True(_net.PumpUntil(() => seen.Count == 3));
            Assert.True(carol.LeaveRoom());
            Assert.True(_net.PumpUntil(() => seen.Count == 4));
            Assert.True(alice.LeaveRoom());
            Assert.True(_net.PumpUntil(() => seen.Count == 5));
            Assert.Equal(["entered Carol", "player Bob Kills", "room Team1Score", "left Carol", "left room"], seen);
        }
        finally
        {
            // The events are static, so handlers left on them would outlive this block. They are
            // removed even when a check fails, and the last step needs them gone.
            tk_NetCallbacks.PlayerEnteredRoom -= entered;
            tk_NetCallbacks.PlayerLeftRoom -= left;
            tk_NetCallbacks.PlayerPropertiesUpdate -= player;
            tk_NetCallbacks.RoomPropertiesUpdate -= room;
            tk_NetCallbacks.LeftRoom -= leftRoom;
        }

        // With nobody listening the same callbacks are dropped quietly.
        Assert.True(bob.LeaveRoom());
        _net.Pump();
        // The whole log is searched, so an error from any earlier entry in it fails the test as
        // well.
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }
}
