/*
 * Runs two or three peers through a match and compares what each peer's tk_AIMananger holds about
 * the bots. Reads and writes go through On, so they run as the peer concerned. Peers[0] starts as
 * the master. Table turns a peer's statistics into a comparable string, and Freeze stops the bots
 * so that their fighting does not blur the event under test. Messages take time to arrive, so the
 * tests wait or step on before comparing peers.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Bots;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Tests.Multiplayer.Match;
using Skirmish.MatchHost;
using Skirmish.Platform;
using Skirmish.Platform.Navigation;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Tests.Multiplayer.Bots;

/// <summary>Bots across several peers: statistics kept alike, one blast per grenade, the master's bots taken over, forged calls refused.</summary>
public sealed class BotNetTests
{
    private static T On<T>(MatchPeer peer, Func<T> read) => PeerMatch.On(peer, read);

    private static tk_AIMananger Bots(MatchPeer peer) => On(peer, () => tk_AIMananger.Instance!);

    /// <summary>
    /// Rows are split at the bars, emptied of blanks and sorted, so two peers holding the same rows
    /// in a different order give equal strings.
    /// </summary>
    private static string Table(MatchPeer peer) => On(peer, () => string.Join("|", Bots(peer).Statistics.ToTable().Split('|', StringSplitOptions.RemoveEmptyEntries).Order()));

    /// <summary>
    /// Disables only the bots present at the time of the call, on each peer's own copies. A bot
    /// that spawns later runs as usual unless Freeze is called again.
    /// </summary>
    private static void Freeze(PeerMatch match)
    {
        foreach (var p in match.Peers)
        {
            On(p, () =>
            {
                foreach (var a in Bots(p).Agents.Values)
                {
                    a.Enabled = false;
                }

                return 0;
            });
        }
    }

    [Fact]
    public void BotStatisticsAgreeOnEveryPeerAfterAMinuteOfFighting()
    {
        using var match = PeerMatch.InMap(3, BotMatchTests.Room("TDM"), "TownSquare");
        Assert.True(match.StepUntil(() => match.Peers.All(p => On(p, () => Bots(p).Statistics.Bots.Count) == 7), 10));
        match.Step(60f);
        var master = Table(match.Peers[0]);
        // At least one kill must have been scored, or the comparison below could succeed on
        // counters that never moved.
        Assert.Contains(On(match.Peers[0], () => Bots(match.Peers[0]).Statistics.Bots), b => b.Kills > 0);
        // Calls still in flight land within a round trip.
        Assert.True(match.StepUntil(() => match.Peers.All(p => Table(p) == Table(match.Peers[0])), 2), string.Join(" / ", match.Peers.Select(Table)));
        // Guards against peers agreeing merely because their tables are empty.
        Assert.NotEmpty(master);
    }

    [Fact]
    public void ABotsGrenadeHurtsOnceNotOncePerPeer()
    {
        // Five places less three humans leaves two bots: one to throw and one to be hit.
        using var match = PeerMatch.InMap(3, BotMatchTests.Room("FFA"), "TownSquare", maxPlayers: 5);
        var master = match.Peers[0];
        // Two bots alive everywhere, held still so that only the grenade hurts.
        Assert.True(match.StepUntil(() =>
        {
            // Freezing inside the condition catches bots that appeared since the last check, which
            // a single call before the wait would miss.
            Freeze(match);
            return match.Peers.All(p => On(p, () => Bots(p).Agents.Values.Count(a => !a.IsDead)) == 2);
        }, 30));
        match.Step(1f);
        foreach (var p in match.Peers)
        {
            // Health is set on each peer's own copy, so the later comparisons start from 100
            // everywhere. Count forces the lazy Select to run.
            On(p, () => Bots(p).Agents.Values.Select(a => a.Health!.Health = 100f).Count());
        }

        // Earlier fighting may have left hits, so the count is kept per peer and view id and only
        // the increase is judged.
        var hitsBefore = match.Peers.Select(p => On(p, () => Bots(p).Agents.Values.ToDictionary(a => a.NetView!.ViewId, a => a.Health!.HitsTaken))).ToArray();
        tk_AIGrenade? grenade = null;
        var victimView = On(master, () =>
        {
            var bots = Bots(master).Agents.Values.Where(a => !a.IsDead).ToArray();
            // An open patch of ground: nothing solid within a few metres above it.
            var at = Enumerable.Range(0, 400).Select(i => new Vector3(((i % 20) * 4f) - 40f, 0f, ((i / 20) * 4f) - 40f))
                .Select(p => NavSurface.SamplePosition(p, 2f, out var hit) ? hit : default)
                .First(h => h.Hit && Skirmish.Platform.Physics.Physics.OverlapBox(h.Position + new Vector3(1.25f, 1.6f, 1.25f), new Vector3(3.5f, 1.2f, 3.5f), Quaternion.Identity, 1).Length == 0);
            // The spot comes from a 20 by 20 grid, 4 apart, running from -40 to 36 on x and z; i =
            // 45, for example, tries x -20, z -32. The overlap box is centred 1.25 along both
            // axes, midway between thrower and victim. If no point qualifies, First throws and the
            // test fails.
            bots[0].Agent!.Warp(at.Position);
            bots[1].Agent!.Warp(at.Position + new Vector3(2.5f, 0f, 2.5f));
            // The bots have just been warped, so physics is brought up to date before the grenade
            // is thrown among them.
            Skirmish.Platform.Physics.Physics.SyncTransforms();
            grenade = bots[0].Weapon!.ThrowGrenade(at.Position + new Vector3(2.5f, 0f, 2.5f));
            Assert.NotNull(grenade);
            // The view id, unlike the master's object, lets each peer look up its own copy of the
            // victim.
            return bots[1].NetView!.ViewId;
        });
        match.Step(3f);
        var victimAt = On(master, () => Bots(master).FindBot(victimView)!.Transform.Position);
        Assert.True(grenade!.Victims >= 1, $"burst at {grenade.BurstPoint}, victim at {victimAt}, victims {grenade.Victims}");
        for (var i = 0; i < match.Peers.Count; i++)
        {
            var p = match.Peers[i];
            // A missing victim gives -1, which can never equal the earlier count plus one, so the
            // assertion fails with its message.
            var hits = On(p, () => Bots(p).FindBot(victimView) is { } v ? v.Health!.HitsTaken : -1);
            // Exactly one more hit is allowed. With three peers, a burst applied once per peer
            // would add three.
            Assert.True(hitsBefore[i][victimView] + 1 == hits, $"{p.NickName}: {hits} hits; burst at {grenade.BurstPoint}, victim at {victimAt}, victims {grenade.Victims}");
        }

        var health = On(master, () => Bots(master).FindBot(victimView)!.Health!.Health);
        // Starting from 100, the victim must have lost more than 10, and by the same amount on
        // each peer.
        Assert.True(health < 90f);
        Assert.All(match.Peers, p => Assert.Equal(health, On(p, () => Bots(p).FindBot(victimView)!.Health!.Health)));
    }

    [Fact]
    public void WhenTheMasterLeavesTheNewMasterRunsTheBotsWithinASecondWithTheirScoresKept()
    {
        // Six places less three humans leaves three bots; once the master leaves, there is room
        // for four.
        using var match = PeerMatch.InMap(3, BotMatchTests.Room("TDM"), "TownSquare", maxPlayers: 6);
        Assert.True(match.StepUntil(() => match.Peers.All(p => On(p, () => Bots(p).Statistics.Bots.Count) == 3), 10));
        // Some kill or death must be on record, otherwise kept scores could not be told from fresh
        // ones.
        Assert.True(match.StepUntil(() => On(match.Peers[1], () => Bots(match.Peers[1]).Statistics.Bots.Sum(b => b.Kills + b.Deaths)) > 0, 120));
        var stayers = match.Peers.Skip(1).ToArray();
        Freeze(match);
        // Shots already in flight land first.
        match.Step(2f);
        // The snapshot is taken on the peer expected to take over, after the bots are frozen, so
        // later fighting cannot make it stale.
        var before = Table(stayers[0]);
        On(match.Peers[0], () => { match.Peers[0].Client.LeaveRoom(); return 0; });
        Assert.True(match.StepUntil(() => stayers[0].Client.IsMasterClient, 5));
        // Within a second of the switch the new master has every bot running, and the others see his bots.
        match.Step(1f);
        var newMaster = stayers[0];
        var running = On(newMaster, () => Bots(newMaster).Agents.Values.Where(a => a.NetView!.IsMine && !a.IsDead).Select(a => a.BotName).ToArray());
        // The leaver's place goes to a bot as well: four now, the three before among them with their counts.
        Assert.Equal(4, running.Length);
        // Counters and teams kept; the view ids are the new objects'.
        static string Counts(string table) => string.Join("|", table.Split('|').Select(r => r[..r.LastIndexOf(',')]));
        // Counts cuts each row at its last comma, dropping the view id. The check is for
        // inclusion, not equality, because the fourth bot adds a row of its own.
        Assert.True(Counts(before).Split('|').All(r => Counts(Table(newMaster)).Split('|').Contains(r)), before + " -> " + Table(newMaster));
        // The remaining peer must see all four bots owned by the new master's actor number.
        Assert.True(match.StepUntil(() => On(stayers[1], () => Bots(stayers[1]).Agents.Values.Count(a => a.NetView!.OwnerActorNumber == newMaster.Client.LocalPlayer!.ActorNumber)) == 4, 2));
        Assert.Equal(Table(newMaster), Table(stayers[1]));
        // And the match goes on: the new master's bots move.
        var at = On(newMaster, () => Bots(newMaster).Agents.Values.Where(a => a.NetView!.IsMine).Select(a => a.Transform.Position).ToArray());
        match.Step(5f);
        var moved = On(newMaster, () => Bots(newMaster).Agents.Values.Where(a => a.NetView!.IsMine).Select(a => a.Transform.Position).ToArray());
        // One bot that moved more than a unit is enough; the others may be standing still.
        Assert.Contains(moved.Zip(at), m => Vector3.Distance(m.First, m.Second) > 1f);
    }

    [Fact]
    public void AHostilePeersForgedBotCallsAndDamageChangeNothing()
    {
        using var match = PeerMatch.InMap(3, BotMatchTests.Room("TDM"), "TownSquare", maxPlayers: 6);
        Assert.True(match.StepUntil(() => match.Peers.All(p => On(p, () => Bots(p).Agents.Count) == 3), 10));
        // Frozen bots add no kills or deaths of their own, so the table read next can serve as the
        // expected result.
        Freeze(match);
        var evil = match.Peers[2];
        var before = Table(match.Peers[0]);
        // The forged calls use real names and view ids, so they cannot be turned down merely for
        // naming an unknown bot.
        var (botView, name, otherView) = On(evil, () =>
        {
            var bots = Bots(evil).Agents.Values.ToArray();
            return (bots[0].NetView!.ViewId, bots[0].BotName, bots[1].NetView!.ViewId);
        });
        On(evil, () =>
        {
            // These calls go through the manager's view from a peer that is not the master: an
            // extra death, a removal, a new view id, and a whole table with an invented row.
            var manager = Bots(evil).NetView!;
            manager.RPC("SyncBotStat", RpcTarget.All, name, 0, (byte)BotStatCommand.Death);
            manager.RPC("SyncBotStat", RpcTarget.All, name, 0, (byte)BotStatCommand.Remove);
            manager.RPC("SyncBotStat", RpcTarget.All, name, 12345, (byte)BotStatCommand.ViewId);
            manager.RPC("SyncAllBotsStats", RpcTarget.All, "Intruder,99,0,0,1,5|");
            var bot = Bots(evil).FindBot(botView)!.NetView!;
            // A bot's hit in the master's name, and a human's hit in another bot's name.
            bot.RPC("RpcDoDamage", RpcTarget.All, 1000, "Evil", Vector3.Zero, otherView, true, true);
            bot.RPC("RpcDoDamage", RpcTarget.All, 1000, name, Vector3.Zero, otherView, false, true);
            // Each of these three calls would leave its own trace, checked below: a target view, a
            // running reload, or a grenade in the scene.
            bot.RPC("SyncTargetAI", RpcTarget.All, otherView);
            bot.RPC("RpcReload", RpcTarget.All);
            bot.RPC("FireGrenadeRPC", RpcTarget.All, Vector3.Zero, Vector3.UnitY);
            return 0;
        });
        // Without this step the assertions could pass simply because nothing had arrived yet.
        match.Step(3f);
        foreach (var p in match.Peers)
        {
            // The rows end in the view id, so the forged 12345 would show up here as well as a
            // changed counter.
            Assert.Equal(before, Table(p));
            Assert.Equal(100f, On(p, () => Bots(p).FindBot(botView)!.Health!.Health));
            Assert.Equal(-1, On(p, () => Bots(p).FindBot(botView)!.TargetView));
            Assert.False(On(p, () => Bots(p).FindBot(botView)!.Weapon!.IsReloading));
            Assert.Empty(On(p, () => GameObject.FindObjectsOfType<tk_AIGrenade>()));
        }
    }

    [Fact]
    public void ABotsKillOfAHumanIsCreditedToTheBotWithCauseBotOnEveryPeer()
    {
        // Three places less two humans leaves a single bot, which is why Single can be used below.
        using var match = PeerMatch.InMap(2, BotMatchTests.Room("FFA"), "TownSquare", maxPlayers: 3);
        var deaths = match.Peers.Select(_ => new List<(int Actor, DamageCause Cause, string From)>()).ToArray();
        var watched = match.Peers.Select(_ => new HashSet<Skirmish.Game.Multiplayer.Combatant.tk_PlayerDamageManager>()).ToArray();
        Assert.True(match.StepUntil(() =>
        {
            for (var i = 0; i < match.Peers.Count; i++)
            {
                // The Died handler runs long after this pass. It needs its own copy of the index,
                // because the loop variable is shared and would by then be 2, outside the array.
                var n = i;
                On(match.Peers[n], () =>
                {
                    foreach (var h in GameObject.FindObjectsOfType<Skirmish.Game.Multiplayer.Combatant.tk_PlayerDamageManager>())
                    {
                        // The scan repeats on each check to find players spawned since; Add
                        // returns false for one already seen, so no handler is attached twice.
                        if (watched[n].Add(h))
                        {
                            h.Died += (actor, cause) => deaths[n].Add((actor, cause, h.m_LastShot));
                        }
                    }

                    return 0;
                });
            }

            return deaths.All(d => d.Count > 0);
        }, 240), On(match.Peers[0], () =>
        {
            // This message is built after the wait whether or not it succeeded, so exactly one bot
            // must be present even when the test passes.
            var bot = Bots(match.Peers[0]).Agents.Values.Single();
            var humans = GameObject.FindObjectsOfType<Skirmish.Game.Multiplayer.Combatant.tk_PlayerDamageManager>();
            return $"no human was killed by the bot: match {tk_GameManager.Instance!.GameMatchState} state {bot.State} target {bot.TargetView} shots {bot.Weapon!.ShotsFired} humans " + string.Join(",", humans.Select(h => $"{h.NetView!.ViewId} {h.health} en {h.DamageEnabled} prot {h.protecTime} {h.isProtectionEnable} {h.Transform.Position}")) + $" bot at {bot.Transform.Position}";
        }));
        var botName = On(match.Peers[0], () => Bots(match.Peers[0]).Statistics.Bots.Single().Name);
        // Only the first death on each peer is compared: actor 0, cause Bot, and the bot's name as
        // the last shooter.
        Assert.All(deaths, d => Assert.Equal((0, DamageCause.Bot, botName), d[0]));
        // Each peer's own human deaths land on the bot's kills, alike everywhere.
        Assert.True(match.StepUntil(() => match.Peers.All(p => Table(p) == Table(match.Peers[0])), 2));
        // The bot may have killed more than once by now, so the count is a minimum.
        Assert.True(On(match.Peers[0], () => Bots(match.Peers[0]).Statistics.Bots.Single().Kills) >= 1);
    }
}
