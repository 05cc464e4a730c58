/*
 * Plays whole maps with three peers in one room and checks that they reach the same result.
 * PeerMatch.InMap lets the first peer create the room and load the map, then brings the others in
 * one by one, so the first is the master and the join order decides the teams. A test acts inside
 * one peer through On and steps the match until the effect has crossed the lossy link to the rest.
 * Nothing is shared between the peers' scenes directly, so a value has to be read on each peer in
 * turn.
 */
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.MatchHost;
using Skirmish.Protocol;

namespace Skirmish.Game.Tests.Multiplayer.Match;

/// <summary>Whole map scenes on every peer of a match on the match host, over a lossy link.</summary>
public sealed class PeerMapTests
{
    /// <summary>
    /// Every test leaves auto on, so players get a team and a soldier without choosing, and the
    /// tests need only wait for OurPlayer. Seconds and kills are set so that just the intended one
    /// can end the round.
    /// </summary>
    private static PropertyTable Room(string mode, int seconds, int kills, bool auto = true) => new()
    {
        [PropertiesKeys.GameMode] = mode,
        [PropertiesKeys.TimeRoom] = seconds,
        [PropertiesKeys.RoomMaxKills] = kills,
        [PropertiesKeys.GamePerRounds] = (int)RoundStyle.Rounds,
        [PropertiesKeys.AutoTeam] = auto,
        [PropertiesKeys.LevelName] = "TownSquare",
    };

    /// <summary>
    /// Runs the delegate with the peer's own engine current, so statics such as
    /// tk_GameManager.Instance give that peer's object. It must return a value, which is why
    /// delegates that only act return 0.
    /// </summary>
    private static T On<T>(MatchPeer peer, Func<T> read) => PeerMatch.On(peer, read);

    [Fact]
    public void AutomaticTeamsBalanceTheJoinersAndTheRoundEndsOnTheClockWithOneWinnerEverywhere()
    {
        using var match = PeerMatch.InMap(3, Room("TDM", 50, 50), "TownSquare");
        Assert.True(match.StepUntil(() => match.Peers.All(p => On(p, () => tk_GameManager.Instance!.OurPlayer != null)), 10));
        // Worked through for three joiners: 0 to 0 is a tie and gives Delta, 1 to 0 gives Recon,
        // and 1 to 1 is a tie again and gives Delta.
        var teams = match.Peers.Select(p => On(p, () => tk_GameManager.Instance!.LocalPlayerTeam)).ToArray();
        // Each joiner goes to the smaller team; a tie goes to the first.
        Assert.Equal([Team.Delta, Team.Recon, Team.Delta], teams);

        // Every peer's clock counts down from the master's one start time.
        Assert.True(match.StepUntil(() => match.Peers.All(p => On(p, () => tk_RoundTime.Instance!.Initialized)), 5));
        var reference = On(match.Peers[0], () => tk_RoundTime.Instance!.m_Reference);
        // Compared as floats, because the start time travels as a float room property and loses
        // the digits of the double.
        Assert.All(match.Peers, p => Assert.Equal((float)reference, (float)On(p, () => tk_RoundTime.Instance!.m_Reference)));

        // The second team scores; at time-out every peer names it the winner.
        On(match.Peers[1], () => { PlayerProperties.SetTeamScore(match.Peers[1].Client.CurrentRoom!, Team.Recon); return 0; });
        // One team point is far below the limit of 50, so the clock must end the round; 60 seconds
        // of waiting outlast its 50.
        Assert.True(match.StepUntil(() => match.Peers.All(p => On(p, () => tk_RoundTime.Instance!.isFinish)), 60));
        Assert.All(match.Peers, p => Assert.Equal("Recon", On(p, () => tk_RoomSettings.Instance!.GetWinnerName())));
        // The match state is allowed one more second, as it need not change on each peer in the
        // same frame as the clock.
        Assert.True(match.StepUntil(() => match.Peers.All(p => On(p, () => tk_GameManager.Instance!.GameMatchState) == MatchState.Finishing), 1));
    }

    [Fact]
    public void AKillLimitReachedOnOnePeerEndsTheRoundOnEveryPeer()
    {
        using var match = PeerMatch.InMap(3, Room("FFA", 600, 5), "TownSquare");
        Assert.True(match.StepUntil(() => match.Peers.All(p => On(p, () => tk_RoundTime.Instance!.Initialized)), 10));
        // The third peer is not the master, so the kill has to count from an ordinary player's own
        // properties. The round has 600 seconds and the wait only 5, so the clock cannot be what
        // ends it.
        var scorer = match.Peers[2];
        On(scorer, () => { PlayerProperties.PostKill(scorer.Client.LocalPlayer!, 5); return 0; });
        Assert.True(match.StepUntil(() => match.Peers.All(p => On(p, () => tk_RoundTime.Instance!.isFinish)), 5));
        Assert.All(match.Peers, p => Assert.Equal("P3", On(p, () => tk_RoomSettings.Instance!.GetWinnerName())));
    }

    [Fact]
    public void ACarrierWhoLeavesTheRoomDropsTheFlagOnEveryPeerAndItGoesHomeOnItsTimer()
    {
        using var match = PeerMatch.InMap(3, Room("CTF", 600, 5), "TownSquare");
        Assert.True(match.StepUntil(() => match.Peers.All(p => On(p, () => tk_GameManager.Instance!.OurPlayer != null)), 10));
        // Three balanced joiners put exactly one player on Recon, which Single relies on; a
        // different number of peers could make it throw.
        var carrier = match.Peers.Single(p => On(p, () => tk_GameManager.Instance!.LocalPlayerTeam) == Team.Recon);
        var soldierView = On(carrier, () => tk_GameManager.m_view);
        var actor = carrier.Client.LocalPlayer!.ActorNumber;

        // Every copy of the carrier's soldier answers for him as the soldier will: his team, alive.
        Assert.True(match.StepUntil(() => match.Peers.All(p => On(p, () => p.Client.GetView(soldierView) != null)), 3));
        foreach (var p in match.Peers)
        {
            // Added on each peer, not just the carrier's, since every peer handles the pick-up on
            // its own copy of the soldier. The wait before this loop ensures the copy exists.
            On(p, () => p.Client.GetView(soldierView)!.GameObject.AddComponent<ReconCarrier>());
        }

        On(carrier, () =>
        {
            // Well away from his own base, or carrying the flag there would score it at once.
            var soldier = carrier.Client.GetView(soldierView)!.Transform;
            soldier.Position = new System.Numerics.Vector3(soldier.Position.X, soldier.Position.Y, 10f);
            tk_FlagInfo.RedFlag!.NetView!.RPC("OnPickup", Skirmish.Platform.Network.RpcTarget.AllBuffered, actor, soldierView);
            return 0;
        });
        Assert.True(match.StepUntil(() => match.Peers.All(p => On(p, () => tk_FlagInfo.RedFlag!.m_CarryingActor) == actor), 3));
        // The leaver remains in Peers after he has gone, so the later checks run over the other
        // two only.
        var stayers = match.Peers.Where(p => p != carrier).ToArray();
        On(carrier, () => { carrier.Client.LeaveRoom(); return 0; });
        Assert.True(match.StepUntil(() => stayers.All(p => On(p, () => !tk_FlagInfo.RedFlag!.IsCarried)), 5));
        // Distinguishes a drop from a reset: the flag must first lie away from home, and only then
        // return within the next 25 seconds without anyone touching it.
        Assert.All(stayers, p => Assert.False(On(p, () => tk_FlagInfo.RedFlag!.IsHome)));
        Assert.True(match.StepUntil(() => stayers.All(p => On(p, () => tk_FlagInfo.RedFlag!.IsHome)), 25));
    }

    [Fact]
    public void AHostilePeersForgedFlagCallsAndWritesToOthersScoresChangeNothing()
    {
        using var match = PeerMatch.InMap(3, Room("CTF", 600, 5), "TownSquare");
        Assert.True(match.StepUntil(() => match.Peers.All(p => On(p, () => tk_GameManager.Instance!.OurPlayer != null)), 10));
        // The roles fall on three different players: the third joiner forges, the first is the
        // victim, and the second, the one on Recon, is the name put into the flag calls.
        var evil = match.Peers[2];
        var victim = match.Peers[0].Client.LocalPlayer!.ActorNumber;
        var recon = match.Peers.Single(p => On(p, () => tk_GameManager.Instance!.LocalPlayerTeam) == Team.Recon);
        var reconView = On(recon, () => tk_GameManager.m_view);
        On(evil, () =>
        {
            // A pick-up, a capture and a drop in another's name, and another's score rewritten.
            var flag = tk_FlagInfo.RedFlag!.NetView!;
            flag.RPC("OnPickup", Skirmish.Platform.Network.RpcTarget.AllBuffered, recon.Client.LocalPlayer!.ActorNumber, reconView);
            flag.RPC("OnCapture", Skirmish.Platform.Network.RpcTarget.AllBuffered, recon.Client.LocalPlayer!.ActorNumber);
            flag.RPC("OnDrop", Skirmish.Platform.Network.RpcTarget.AllBuffered, new System.Numerics.Vector3(0f, 0f, 30f));
            // 99 is well over the limit of 5, so had this write been accepted the round would also
            // have ended, which the last assertion would show.
            evil.Client.CurrentRoom!.GetPlayer(victim)!.SetCustomProperties(new PropertyTable { [PropertiesKeys.Kills] = 99 });
            return 0;
        });
        // There is no event to wait for when nothing should happen, so a fixed two seconds let the
        // forgeries arrive, many times the link's 80 ms latency. The checks then cover the
        // forger's own copy too.
        match.Step(2f);
        Assert.All(match.Peers, p => Assert.True(On(p, () => tk_FlagInfo.RedFlag!.IsHome && !tk_FlagInfo.RedFlag!.IsCarried)));
        Assert.All(match.Peers, p => Assert.Equal(0, On(p, () => PlayerProperties.GetKills(p.Client.CurrentRoom!.GetPlayer(victim)!))));
        Assert.All(match.Peers, p => Assert.False(On(p, () => tk_RoundTime.Instance!.isFinish)));
    }

    /// <summary>
    /// Answers with a fixed team and health on whichever peer it is added to, so the flag's checks
    /// do not depend on the state of the real soldier.
    /// </summary>
    private sealed class ReconCarrier : Skirmish.Platform.Behaviour, IFlagCarrier
    {
        public Team CarrierTeam => Team.Recon;

        public Skirmish.Platform.Transform? FlagPosition => null;

        public float CarrierHealth => 100f;
    }
}
