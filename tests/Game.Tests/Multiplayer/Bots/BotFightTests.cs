/*
 * Plays bots out in the TownSquare map with a single peer, the master, which runs the bots beside
 * its own player. The tests wait until the bot count equals maxPlayers less the one human, then
 * read or change the game through On, which hands a function to the peer. The first test places
 * figures by hand around a wall and asks the bot directly what it sees. The other two leave the
 * bots to themselves, step the match forward and check what came of it: movement, cover, kills and
 * team scores.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Bots;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Tests.Multiplayer.Match;
using Skirmish.MatchHost;
using Skirmish.Platform;
using Skirmish.Platform.Navigation;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Multiplayer.Bots;

/// <summary>Bots fighting in a map: sight, movement, cover and a whole match played out.</summary>
public sealed class BotFightTests
{
    private static T On<T>(MatchPeer peer, Func<T> read) => PeerMatch.On(peer, read);

    private static tk_AIMananger Bots(MatchPeer peer) => On(peer, () => tk_AIMananger.Instance!);

    [Fact]
    public void ABotSeesAHumanInTheOpenAndNotThroughAWall()
    {
        using var match = PeerMatch.InMap(1, BotMatchTests.Room("FFA"), "TownSquare", maxPlayers: 2);
        var master = match.Peers[0];
        Assert.True(match.StepUntil(() => On(master, () => Bots(master).Agents.Count == 1 && tk_GameManager.Instance!.OurPlayer != null), 10));
        On(master, () =>
        {
            var bot = Bots(master).Agents.Values.Single();
            var human = tk_GameManager.Instance!.OurPlayer!.Transform;
            // The bot's own component is switched off so that it does not act by itself while the
            // test places it. CanSee is called directly later and needs no running update.
            bot.Enabled = false;
            // Above the roofs, with nothing around but a wall of our own, three metres off the bot.
            var at = (Position: bot.Transform.Position + new Vector3(0f, 40f, 0f), Hit: true);
            var wall = new GameObject("TestWall");
            // The centre lies 1.5 m up and 3 m ahead, so the 6 × 3 × 0.4 m box covers heights 0 to
            // 3 and depths 2.8 to 3.2. A human 6 m ahead is then hidden behind it.
            wall.Transform.Position = at.Position + new Vector3(0f, 1.5f, 3f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 3f, 0.4f);
            return 0;
        });
        match.Step(0.1f);
        On(master, () =>
        {
            var bot = Bots(master).Agents.Values.Single();
            var human = tk_GameManager.Instance!.OurPlayer!.Transform;
            var from = GameObject.Find("TestWall")!.Transform.Position - new Vector3(0f, 1.5f, 3f);
            bot.Transform.Position = from;
            human.Position = from + new Vector3(0f, 0f, 6f);
            Physics.SyncTransforms();
            Assert.False(bot.CanSee(human));
            // In the open: the first spot round the bot with nothing between them.
            var open = Enumerable.Range(0, 16).Select(i => from + (6f * new Vector3(MathF.Cos(i * 0.39f), 0f, MathF.Sin(i * 0.39f))))
                .FirstOrDefault(p => !Physics.Linecast(from + new Vector3(0f, 1.6f, 0f), p + new Vector3(0f, 1.25f, 0f), 1), new Vector3(float.NaN));
            Assert.False(float.IsNaN(open.X), "no open spot round the bot");
            human.Position = open;
            Physics.SyncTransforms();
            Assert.True(bot.CanSee(human));
            // Out of look range he is not seen, even in the open.
            human.Position = from + new Vector3(-bot.LookRange - 2f, 0f, 0f);
            Assert.False(bot.CanSee(human));
            return 0;
        });
    }

    [Fact]
    public void BotsCrossTheMapToTheirEnemyAndTakeCoverWhenHurt()
    {
        using var match = PeerMatch.InMap(1, BotMatchTests.Room("TDM"), "TownSquare", maxPlayers: 3);
        var master = match.Peers[0];
        Assert.True(match.StepUntil(() => On(master, () => Bots(master).Agents.Count == 2), 10));
        var (start, startDistance) = On(master, () =>
        {
            var bots = Bots(master).Agents.Values.ToArray();
            return (bots[0].Transform.Position, Vector3.Distance(bots[0].Transform.Position, bots[1].Transform.Position));
        });
        Assert.True(startDistance > 30f, $"the teams start {startDistance} m apart");

        // They find each other across the map and fight.
        Assert.True(match.StepUntil(() => On(master, () => Bots(master).Agents.Values.Any(a => a.State == AIAgentState.Attack)), 90));
        var travelled = On(master, () => Bots(master).Agents.Values.Max(a => Vector3.Distance(a.Transform.Position, start)));
        Assert.True(travelled > 10f);

        // Hurt, a bot runs for a cover point that the threat cannot see.
        var (coverSeen, reached) = (false, false);
        Assert.True(match.StepUntil(() =>
        {
            On(master, () =>
            {
                foreach (var a in Bots(master).Agents.Values)
                {
                    if (a.State == AIAgentState.Cover && a.CoverPoint != null)
                    {
                        coverSeen = true;
                        reached |= a.Agent!.Arrived && Vector3.Distance(a.Transform.Position, a.CoverPoint.Transform.Position) < 1.5f;
                    }
                }

                return 0;
            });
            return reached;
        }, 120), $"cover chosen {coverSeen}, reached {reached}");
    }

    [Fact]
    public void ATenBotMatchOfFiveMinutesHasKillsOnBothTeamsAndEveryBotDiesAndScores()
    {
        // The round must outlast the 300 seconds stepped below: 900 seconds and a limit of 1000
        // kills keep it from ending early. Eleven places less the one human leave ten bots.
        using var match = PeerMatch.InMap(1, BotMatchTests.Room("TDM", seconds: 900, kills: 1000), "TownSquare", maxPlayers: 11);
        var master = match.Peers[0];
        Assert.True(match.StepUntil(() => On(master, () => Bots(master).Agents.Count == 10), 10));
        match.Step(300f);
        var stats = On(master, () => Bots(master).Statistics.Bots.Select(b => (b.Name, b.Team, b.Kills, b.Deaths)).ToArray());
        var text = string.Join(", ", stats.Select(s => $"{s.Name}:{s.Team} {s.Kills}/{s.Deaths}"));
        Assert.Equal(10, stats.Length);
        Assert.True(stats.Where(s => s.Team == Team.Delta).Sum(s => s.Kills) > 0, text);
        Assert.True(stats.Where(s => s.Team == Team.Recon).Sum(s => s.Kills) > 0, text);
        Assert.True(stats.All(s => s.Deaths > 0), text);
        Assert.True(stats.All(s => s.Kills > 0), text);
        // Every bot kill went on its team's score: the master alone adds, so none is lost.
        var room = master.Client.CurrentRoom!;
        // Equality, not a minimum: the room score has to consist of the bots' kills alone, so a
        // kill by the human's soldier would break this check.
        Assert.Equal(stats.Where(s => s.Team == Team.Delta).Sum(s => s.Kills), PlayerProperties.GetRoomScore(room, Team.Delta));
        Assert.Equal(stats.Where(s => s.Team == Team.Recon).Sum(s => s.Kills), PlayerProperties.GetRoomScore(room, Team.Recon));
    }
}
