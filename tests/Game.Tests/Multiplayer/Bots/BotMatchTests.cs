/*
 * Provides the room settings that the bot tests share and checks how bots fill a team room and
 * give way to a joining human. Bots, LiveBots and Describe read each peer's own tk_AIMananger
 * through On. Peers do not change at the same moment, so the test waits for an expected count
 * before it compares details.
 */
using Skirmish.Game.Multiplayer.Bots;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Tests.Multiplayer.Match;
using Skirmish.MatchHost;
using Skirmish.Protocol;

namespace Skirmish.Game.Tests.Multiplayer.Bots;

/// <summary>Bots in whole map scenes on every peer of a match on the match host, over a lossy link.</summary>
public sealed class BotMatchTests
{
    /// <summary>
    /// Mode, length and kill limit vary by test; bots and automatic teams are on in each room made
    /// here.
    /// </summary>
    public static PropertyTable Room(string mode, int seconds = 600, int kills = 200) => new()
    {
        [PropertiesKeys.GameMode] = mode,
        [PropertiesKeys.TimeRoom] = seconds,
        [PropertiesKeys.RoomMaxKills] = kills,
        [PropertiesKeys.GamePerRounds] = (int)RoundStyle.Rounds,
        [PropertiesKeys.AutoTeam] = true,
        [PropertiesKeys.LevelName] = "TownSquare",
        [PropertiesKeys.WithBots] = true,
    };

    private static T On<T>(MatchPeer peer, Func<T> read) => PeerMatch.On(peer, read);

    private static tk_AIMananger Bots(MatchPeer peer) => On(peer, () => tk_AIMananger.Instance!);

    private static int LiveBots(MatchPeer peer) => On(peer, () => tk_AIMananger.Instance!.Agents.Values.Count(a => a != null && !a.IsDead));

    public static string Describe(PeerMatch match) => string.Join(" / ", match.Peers.Select(p => On(p, () =>
        $"{p.NickName}: views {Bots(p).Agents.Count} live {LiveBots(p)} stats {Bots(p).Statistics.Bots.Count} dead {Bots(p).Agents.Values.Count(a => a.IsDead)}")));

    [Fact]
    public void ATenPlaceTeamRoomWithTwoHumansFillsWithEightBotsAndAThirdHumanTakesABotsPlace()
    {
        using var match = PeerMatch.InMap(2, Room("TDM"), "TownSquare");
        // Ten places less two humans gives eight bots, and each peer must see them alive.
        var ok = match.StepUntil(() => match.Peers.All(p => LiveBots(p) == 8), 10);
        Assert.True(ok, Describe(match));
        Assert.All(match.Peers, p => Assert.Equal(8, On(p, () => Bots(p).Statistics.Bots.Count)));
        // Five a side: the humans' teams have one bot fewer each.
        var master = match.Peers[0];
        // Five places a side less one human each leaves four bots per team.
        Assert.Equal(4, On(master, () => Bots(master).Statistics.Bots.Count(b => b.Team == Team.Delta)));
        Assert.Equal(4, On(master, () => Bots(master).Statistics.Bots.Count(b => b.Team == Team.Recon)));

        var third = match.JoinInMap("P3", "TownSquare");
        // The joiner's team is read only once it is one of the two playing sides.
        Assert.True(match.StepUntil(() => On(third, () => tk_GameManager.Instance!.LocalPlayerTeam) is Team.Delta or Team.Recon, 10));
        var team = On(third, () => tk_GameManager.Instance!.LocalPlayerTeam);
        // Live agents and statistics rows are separate tallies, so both must fall to seven.
        Assert.True(match.StepUntil(() => match.Peers.All(p => LiveBots(p) == 7 && On(p, () => Bots(p).Statistics.Bots.Count) == 7), 10), Describe(match));
        // The joiner's side now has two humans, hence three bots.
        Assert.True(match.StepUntil(() => On(master, () => Bots(master).Statistics.Bots.Count(b => b.Team == team)) == 3, 5), Describe(match));
        // Everyone agrees on the names.
        var names = On(master, () => string.Join(",", Bots(master).Statistics.Bots.Select(b => b.Name).Order()));
        // Names are sorted, so a different row order on a peer does not matter.
        Assert.All(match.Peers, p => Assert.Equal(names, On(p, () => string.Join(",", Bots(p).Statistics.Bots.Select(b => b.Name).Order()))));
    }
}
