/*
 * Plays whole matches with several peers and checks what the players are left with: removal for
 * idling, coins in the stored balance, and scoreboard rows. The tests describe a room with Room,
 * start the peers through PeerMatch and advance them together with Step or StepUntil. On runs a
 * callback for a given peer, so lookups such as Instance and FindObjectOfType go inside it.
 * Results are read after a wait for their condition, because a change on one peer takes time to
 * show on another.
 */
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.MatchHost;
using Skirmish.Platform.Input;
using Skirmish.Platform.Storage;
using Skirmish.Protocol;

namespace Skirmish.Game.Tests.Multiplayer.Match;

/// <summary>The idle watch, the results and the scoreboard's rows with whole map scenes on every peer, over a lossy link.</summary>
public sealed class PeerRoomServicesTests
{
    /// <summary>
    /// The kill limit of 50 is far above what these tests post, so their rounds end by the clock
    /// and not by kills. LevelName must match the scene name the tests load.
    /// </summary>
    private static PropertyTable Room(string mode, int seconds, RoundStyle style = RoundStyle.Rounds) => new()
    {
        [PropertiesKeys.GameMode] = mode,
        [PropertiesKeys.TimeRoom] = seconds,
        [PropertiesKeys.RoomMaxKills] = 50,
        [PropertiesKeys.GamePerRounds] = (int)style,
        [PropertiesKeys.AutoTeam] = true,
        [PropertiesKeys.LevelName] = "TownSquare",
    };

    private static T On<T>(MatchPeer peer, Func<T> read) => PeerMatch.On(peer, read);

    [Fact]
    public void AnIdlePlayerIsRemovedWhileThePlayersWhoPlayStay()
    {
        // The peer argument is unused: the values go to the tk_GameData instance that is current
        // when InMap calls this.
        static void Watch(MatchPeer _)
        {
            tk_GameData.Instance.DetectAFK = true;
            tk_GameData.Instance.AFKTimeLimit = 60f;
        }

        using var match = PeerMatch.InMap(3, Room("TDM", 600), "TownSquare", Watch);
        var idle = match.Peers[2];
        // Seven steps of 10 seconds make 70, past the 60 second limit. The first two peers tap W
        // before each step, so their idle time stays near 10 seconds, while the third gives no
        // input at all.
        for (var i = 0; i < 7; i++)
        {
            foreach (var p in match.Peers.Take(2))
            {
                p.Input.Tap(Key.W);
            }

            match.Step(10f);
        }

        Assert.False(idle.Client.InRoom);
        // Back in the lobby, he is told why.
        Assert.True(match.StepUntil(() => On(idle, () => Skirmish.Platform.GameObject.FindObjectOfType<tk_Lobby>() is { } l && l != null && l.AfkKickWindow != null && l.AfkKickWindow.ActiveSelf), 20));
        Assert.All(match.Peers.Take(2), p => Assert.True(p.Client.InRoom));
        Assert.All(match.Peers.Take(2), p => Assert.Equal(2, p.Client.CurrentRoom!.PlayerCount));
    }

    [Fact]
    public void AtTheEndOfAOneMatchRoomEveryPlayerHasHisCoinsAddedToHisStoredBalance()
    {
        using var match = PeerMatch.InMap(2, Room("FFA", 45, RoundStyle.OneMacht), "TownSquare");
        // Scores of 2600 and 1500 are worth 2 and 1 coins, so the stored balances should go from
        // 40 to 42 and from 7 to 8.
        var balances = new[] { 40, 7 };
        var scores = new[] { 2600, 1500 };
        for (var i = 0; i < 2; i++)
        {
            var (peer, balance, score) = (match.Peers[i], balances[i], scores[i]);
            On(peer, () =>
            {
                PrefsStore.SetInt(VirtualCoin.KeyFor(peer.NickName), balance);
                // Subtracting from 3 gives actor 1 two kills and actor 2 one, which settles who
                // leads.
                PlayerProperties.PostKill(peer.Client.LocalPlayer!, 3 - peer.Client.LocalPlayer!.ActorNumber);
                PlayerProperties.PostScore(peer.Client.LocalPlayer!, score);
                return 0;
            });
        }

        Assert.True(match.StepUntil(() => match.Peers.All(p => On(p, () => Skirmish.Platform.GameObject.FindObjectOfType<tk_GameFinish>()!.Collected)), 60));
        var results = match.Peers.Select(p => On(p, () => Skirmish.Platform.GameObject.FindObjectOfType<tk_GameFinish>()!.Result)).ToArray();
        // The first player leads the free-for-all and earns the win; both totals pass a coin's worth.
        Assert.True(results[0].WinScore > 0);
        Assert.Equal(0, results[1].WinScore);
        Assert.Equal([2, 1], results.Select(r => r.Coins));
        Assert.Equal(42, On(match.Peers[0], () => PrefsStore.GetInt(VirtualCoin.KeyFor("P1"))));
        Assert.Equal(8, On(match.Peers[1], () => PrefsStore.GetInt(VirtualCoin.KeyFor("P2"))));
    }

    [Fact]
    public void GuestTwelveAndGuestOneInActorSlotsWhoseNamesCollideBothHaveTheirRows()
    {
        var room = Room("FFA", 600);
        using var match = new PeerMatch(1, room, ["Guest 12"]);
        match.LoadOnEveryPeer("TownSquare");
        match.Step(0.5f);

        // Others come and go until the next joiner gets actor 21: "Guest 1" + "21" reads as "Guest 12" + "1".
        var churn = match.Match.AddPeer("Passer");
        Assert.True(churn.Connect());
        Assert.True(match.StepUntil(() => churn.Client.IsConnectedAndReady));
        // Guest 12 holds actor 1. The loop relies on the room giving a higher number to each new
        // join, and stops once the passer has had 20.
        var last = 1;
        while (last < 20)
        {
            Assert.True(match.StepUntil(() => churn.Client.IsConnectedAndReady));
            Assert.True(churn.Client.JoinRoom("Arena"));
            Assert.True(match.StepUntil(() => churn.Client.InRoom));
            last = churn.Client.LocalPlayer!.ActorNumber;
            churn.Client.LeaveRoom();
            // Both sides must agree that he has left before he joins again, or the next pass could
            // start while the room still counts him.
            Assert.True(match.StepUntil(() => !churn.Client.InRoom && match.Peers[0].Client.CurrentRoom!.PlayerCount == 1));
            match.Step(0.3f);
        }

        var guest = match.JoinInMap("Guest 1", "TownSquare");
        Assert.Equal(21, guest.Client.LocalPlayer!.ActorNumber);
        // The passer is outside the room and has no soldier to wait for, so he is left out.
        Assert.True(match.StepUntil(() => match.Peers.Where(p => p != churn).All(p => On(p, () => tk_GameManager.Instance!.OurPlayer != null)), 10));
        match.Step(2f);
        foreach (var p in new[] { match.Peers[0], guest })
        {
            var rows = On(p, () =>
            {
                var ui = tk_UIReferences.Instance!;
                ui.UpdateScoreboard();
                return ui.RowsOf(ui.TeamFFAPanel).Select(r => (r.Actor, r.NameText!.Value)).ToArray();
            });
            // Sorting by actor keeps the display order out of the check. A row key made of name
            // and number would be "Guest 121" for both players and leave one row.
            Assert.Equal([(1, "Guest 12"), (21, "Guest 1")], rows.OrderBy(r => r.Actor));
        }
    }
}
