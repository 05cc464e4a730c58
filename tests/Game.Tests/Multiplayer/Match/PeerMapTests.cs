using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.MatchHost;
using Skirmish.Protocol;

namespace Skirmish.Game.Tests.Multiplayer.Match;

/// <summary>Whole map scenes on every peer of a match on the match host, over a lossy link.</summary>
public sealed class PeerMapTests
{
    private static PropertyTable Room(string mode, int seconds, int kills, bool auto = true) => new()
    {
        [PropertiesKeys.GameMode] = mode,
        [PropertiesKeys.TimeRoom] = seconds,
        [PropertiesKeys.RoomMaxKills] = kills,
        [PropertiesKeys.GamePerRounds] = (int)RoundStyle.Rounds,
        [PropertiesKeys.AutoTeam] = auto,
        [PropertiesKeys.LevelName] = "TownSquare",
    };

    private static T On<T>(MatchPeer peer, Func<T> read) => PeerMatch.On(peer, read);

    [Fact]
    public void AutomaticTeamsBalanceTheJoinersAndTheRoundEndsOnTheClockWithOneWinnerEverywhere()
    {
        using var match = PeerMatch.InMap(3, Room("TDM", 50, 50), "TownSquare");
        Assert.True(match.StepUntil(() => match.Peers.All(p => On(p, () => tk_GameManager.Instance!.OurPlayer != null)), 10));
        var teams = match.Peers.Select(p => On(p, () => tk_GameManager.Instance!.LocalPlayerTeam)).ToArray();
        // Each joiner goes to the smaller team; a tie goes to the first.
        Assert.Equal([Team.Delta, Team.Recon, Team.Delta], teams);

        // Every peer's clock counts down from the master's one start time.
        Assert.True(match.StepUntil(() => match.Peers.All(p => On(p, () => tk_RoundTime.Instance!.Initialized)), 5));
        var reference = On(match.Peers[0], () => tk_RoundTime.Instance!.m_Reference);
        Assert.All(match.Peers, p => Assert.Equal((float)reference, (float)On(p, () => tk_RoundTime.Instance!.m_Reference)));

        // The second team scores; at time-out every peer names it the winner.
        On(match.Peers[1], () => { PlayerProperties.SetTeamScore(match.Peers[1].Client.CurrentRoom!, Team.Recon); return 0; });
        Assert.True(match.StepUntil(() => match.Peers.All(p => On(p, () => tk_RoundTime.Instance!.isFinish)), 60));
        Assert.All(match.Peers, p => Assert.Equal("Recon", On(p, () => tk_RoomSettings.Instance!.GetWinnerName())));
        Assert.True(match.StepUntil(() => match.Peers.All(p => On(p, () => tk_GameManager.Instance!.GameMatchState) == MatchState.Finishing), 1));
    }

    [Fact]
    public void AKillLimitReachedOnOnePeerEndsTheRoundOnEveryPeer()
    {
        using var match = PeerMatch.InMap(3, Room("FFA", 600, 5), "TownSquare");
        Assert.True(match.StepUntil(() => match.Peers.All(p => On(p, () => tk_RoundTime.Instance!.Initialized)), 10));
        var scorer = match.Peers[2];
        On(scorer, () => { PlayerProperties.PostKill(scorer.Client.LocalPlayer!, 5); return 0; });
        Assert.True(match.StepUntil(() => match.Peers.All(p => On(p, () => tk_RoundTime.Instance!.isFinish)), 5));
        Assert.All(match.Peers, p => Assert.Equal("P3", On(p, () => tk_RoomSettings.Instance!.GetWinnerName())));
    }
}
