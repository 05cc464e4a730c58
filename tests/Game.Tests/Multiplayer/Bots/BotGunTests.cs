/*
 * Runs two or three peers in one match and checks that bots, bullets, damage and the kill feed
 * agree between the master, which decides for the bots, and the copies elsewhere. A test first
 * waits for the match to settle, usually holds the bots still, and only then takes view ids, which
 * name the same bot on each peer. It places bots on the master, acts there or on a player's peer,
 * steps the match so that the messages travel, and compares the peers. Kills and feed lines are
 * mostly counted against a baseline, since bots may have fought while the match settled.
 */
using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Multiplayer.Bots;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Tests.Multiplayer.Match;
using Skirmish.Game.Tests.Multiplayer.Soldier;
using Skirmish.MatchHost;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Navigation;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Multiplayer.Bots;

/// <summary>
/// Bots and the players' guns on several peers: a bot's shots are the gun's own bullets with its damage and name,
/// shown as harmless copies elsewhere; players' bullets hurt bots on every peer; kills reach the feed once; the
/// figure crouches behind low cover, looks at its enemy and stands with its feet on a slope on every copy.
/// </summary>
public sealed class BotGunTests
{
    private static T On<T>(MatchPeer peer, Func<T> read) => PeerMatch.On(peer, read);

    private static tk_AIMananger Bots(MatchPeer peer) => On(peer, () => tk_AIMananger.Instance!);

    /// <summary>
    /// The same view id gives a different object on each peer: the deciding bot on the master, its
    /// copy elsewhere. Read it inside On for the same peer, or the state of two peers gets mixed.
    /// </summary>
    private static tk_AIShooterAgent Bot(MatchPeer peer, int view) => On(peer, () => Bots(peer).FindBot(view)!);

    /// <summary>The master's bots stand still and hold their fire; the copies keep following their stream.</summary>
    private static void Freeze(PeerMatch match)
    {
        var master = match.Peers[0];
        // Select is lazy, so Count is what makes the assignments happen, and it also gives On a
        // value to return. Only the bots present at this moment are held; one that joins later
        // moves and shoots freely.
        On(master, () => Bots(master).Agents.Values.Select(a => a.Holding = true).Count());
    }

    /// <summary>Peers that draw their figures, as a game with a window does: the figures' IK pass runs.</summary>
    private static void Drawn(MatchPeer peer) => Application.HasWindow = true;

    /// <summary>Every peer has its soldier and the same <paramref name="bots"/> live bots, after the places settled.</summary>
    private static void Settle(PeerMatch match, int bots)
    {
        // Dead bots are left out, so a bot waiting to come back delays the test. The count must
        // match exactly: with maxPlayers 6 and two peers, four bots have to be alive on both.
        bool Ready() => match.Peers.All(p => On(p, () => tk_GameManager.Instance!.OurPlayer != null && Bots(p).Agents.Values.Count(a => !a.IsDead) == bots));
        Assert.True(match.StepUntil(Ready, 15));
        // Joiners move the places about for a moment: bots may leave and come back.
        match.Step(3f);
        // The second wait is needed because the first success can be a passing state. A view id
        // taken before this point could belong to a bot that is then replaced.
        Assert.True(match.StepUntil(Ready, 15));
    }

    /// <summary>Settled as <see cref="Settle"/> does, then the master's bots held still.</summary>
    private static void SettleAndHold(PeerMatch match, int bots)
    {
        Settle(match, bots);
        // Holding comes last because Freeze reaches only the bots that exist when it is called,
        // and Settle may see them exchanged.
        Freeze(match);
    }

    /// <summary>The view id of the one live bot on the master.</summary>
    private static int OnlyLiveBot(MatchPeer master) => On(master, () => Bots(master).Agents.Values.Single(a => !a.IsDead).NetView!.ViewId);

    /// <summary>An open patch of ground on the nav mesh: nothing solid within a few metres round and above it.</summary>
    private static Vector3 OpenGround(MatchPeer master, int skip = 0) => On(master, () =>
        Enumerable.Range(0, 400).Select(i => new Vector3(((i % 20) * 4f) - 40f, 0f, ((i / 20) * 4f) - 40f))
            .Select(p => NavSurface.SamplePosition(p, 2f, out var hit) ? hit : default)
            .Where(h => h.Hit && Physics.OverlapBox(h.Position + new Vector3(0f, 1.6f, 4f), new Vector3(4f, 1.2f, 8f), Quaternion.Identity, 1).Length == 0)
            .Skip(skip).First().Position);

    private static void Face(Transform t, Vector3 at)
    {
        var to = at - t.Position;
        // Without the height difference the figure only turns about the vertical axis and does not
        // tilt. The two positions must differ horizontally, as a zero vector cannot be normalized.
        to.Y = 0f;
        t.Rotation = Quat.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
    }

    /// <summary>The kill-feed lines that name <paramref name="killed"/> on the peer.</summary>
    private static KillFeed[] Lines(MatchPeer peer, string killed) => On(peer, () =>
        GameObject.FindObjectOfType<tk_KillFeed>() is { } feed ? feed.Lines.Where(l => l.Killed == killed).ToArray() : []);

    [Fact]
    public void ABotsShotsAreItsGunsBulletsThatHurtAHumanByTheGunsDamageAndShowAsHarmlessCopiesElsewhere()
    {
        using var match = PeerMatch.InMap(2, BotMatchTests.Room("FFA"), "TownSquare", maxPlayers: 3);
        var (master, human) = (match.Peers[0], match.Peers[1]);
        SettleAndHold(match, 1);
        var view = OnlyLiveBot(master);
        // One human place is taken by each of the two peers, which leaves a single bot out of
        // maxPlayers 3. That bot is held, so the only shots from here on are those the test
        // orders.
        var at = OpenGround(master);
        // The human stands 7 m off the bot, waits out his spawn protection, and the bot faces him.
        StandStill(match, human, at + new Vector3(0f, 0f, 7f));
        var (gunId, gunName, damage, shooter) = On(master, () =>
        {
            var bot = Bots(master).FindBot(view)!;
            // The bot is placed through its nav agent on the master, whose state the copies
            // follow. SyncTransforms then brings the colliders to the new pose before anything is
            // fired.
            bot.Agent!.Warp(at);
            Face(bot.Transform, at + new Vector3(0f, 0f, 7f));
            Physics.SyncTransforms();
            var w = bot.Weapon!;
            return (w.GunID, w.Info.Name, w.Info.Damage, bot.BotName);
        });
        Assert.Contains(gunName, tk_AIWeapon.BotGuns);
        Assert.Equal(tk_GameData.Instance.GetWeapon(gunId)!.Damage, damage);

        // Shots before this point may have been fired before the human's peer had the bot.
        var firedBefore = On(master, () => Bots(master).FindBot(view)!.Weapon!.ShotsFired);
        var shownBefore = On(human, () => Bots(human).FindBot(view)!.Weapon!.Gun!.ShotsShown);
        var linesBefore = match.Peers.Select(p => Lines(p, human.NickName).Length).ToArray();
        // The bullets are pooled objects that stay in flight over several frames; a set holds each
        // object once however often the loop meets it.
        var copies = new HashSet<tk_Bullet>();
        var health = new List<float>();
        var died = new List<DamageCause>();
        On(human, () => { tk_GameManager.Instance!.OurPlayer!.GetComponent<tk_PlayerDamageManager>()!.Died += (_, c) => died.Add(c); return 0; });
        // The loop ends with the human's death, reported by the Died handler on his own peer, or
        // after 1200 frames, in which case the check on died fails. Fire is asked for in each
        // frame with the current time.
        for (var frame = 0; frame < 1200 && died.Count == 0; frame++)
        {
            On(master, () =>
            {
                var bot = Bots(master).FindBot(view)!;
                // The target has to be the human's figure in the master's world, found by the
                // actor number of its owner. The soldier object on his own peer belongs to another
                // world.
                var target = GameObject.FindObjectsOfType<tk_PlayerDamageManager>().First(d => d.NetView!.OwnerActorNumber == human.Client.LocalPlayer!.ActorNumber).Transform;
                bot.Weapon!.Fire(target, Time.TimeSinceStart);
                return 0;
            });
            match.Match.Step(1);
            On(human, () =>
            {
                foreach (var b in GameObject.FindObjectsOfType<tk_Bullet>())
                {
                    if (b.GameObject.ActiveSelf && b.Owner.IsBot)
                    {
                        copies.Add(b);
                        // Damage is decided once, from the master. A copy that carried damage of
                        // its own would hurt the human a second time for the same shot.
                        Assert.True(b.isNetwork);
                        Assert.Equal(0f, b.damage);
                    }
                }

                // A soldier that is already gone counts as health 0, so the fatal hit still
                // appears as a drop. Only changed readings are stored: 100, 72, 44 stands for two
                // hits of 28.
                var h = tk_GameManager.Instance!.OurPlayer is { } me && me != null ? me.GetComponent<tk_PlayerDamageManager>()!.health : 0f;
                if (health.Count == 0 || health[^1] != h)
                {
                    health.Add(h);
                }

                return 0;
            });
        }

        Assert.Equal([DamageCause.Bot], died);
        // Every hit took the gun's damage, or that and the head's bonus: what a player's bullet of that gun deals.
        var hits = health.Zip(health.Skip(1), (a, b) => a - b).ToArray();
        Assert.NotEmpty(hits);
        // The last drop is left out because it ends at zero and may be smaller than the damage
        // dealt. Negative differences, where health went up, are skipped too. For a gun of 28
        // damage the accepted values are 28 and 78.
        Assert.All(hits.SkipLast(1).Where(d => d > 0f), d => Assert.Contains(d, new[] { (float)damage, damage + 50f }));
        // The bot's copy on the human's peer showed the same shots, as harmless bullets of the pool.
        var fired = On(master, () => Bots(master).FindBot(view)!.Weapon!.ShotsFired) - firedBefore;
        // The last shots may still be on their way to the other peer, so the counts get up to two
        // seconds to become equal.
        Assert.True(match.StepUntil(() => fired == On(human, () => Bots(human).FindBot(view)!.Weapon!.Gun!.ShotsShown) - shownBefore, 2));
        Assert.NotEmpty(copies);
        // The kill names the bot and its gun, once on each peer.
        Assert.True(match.StepUntil(() => Enumerable.Range(0, match.Peers.Count).All(i => Lines(match.Peers[i], human.NickName).Length > linesBefore[i]), 2));
        // The wait above ends with the first new line. This further half second gives a duplicate
        // time to arrive, so that the count of exactly one means something.
        match.Step(0.5f);
        for (var i = 0; i < match.Peers.Count; i++)
        {
            var lines = Lines(match.Peers[i], human.NickName);
            Assert.Equal(1, lines.Length - linesBefore[i]);
            var line = lines[0];
            Assert.Equal(shooter, line.Killer);
            Assert.Equal(gunName, line.HowKill);
        }
    }

    /// <summary>The human's soldier stands still at <paramref name="at"/> once his spawn protection is over.</summary>
    private static void StandStill(PeerMatch match, MatchPeer human, Vector3 at)
    {
        // With the controller off it no longer moves the soldier, and the position can be written
        // directly. It is written again at each check until the protection has run out; the last
        // second lets the other peers catch up.
        On(human, () => { tk_GameManager.Instance!.OurPlayer!.GetComponent<CharacterController>()!.Enabled = false; return 0; });
        Assert.True(match.StepUntil(() => On(human, () =>
        {
            var me = tk_GameManager.Instance!.OurPlayer!;
            me.Transform.Position = at;
            return me.GetComponent<tk_PlayerDamageManager>()!.protecTime <= 0;
        }), 15));
        match.Step(1f);
    }

    [Fact]
    public void ABotsGrenadeKillOfAHumanNamesTheGrenadeInTheFeed()
    {
        using var match = PeerMatch.InMap(2, BotMatchTests.Room("FFA"), "TownSquare", maxPlayers: 3);
        var (master, human) = (match.Peers[0], match.Peers[1]);
        SettleAndHold(match, 1);
        var view = OnlyLiveBot(master);
        var at = OpenGround(master);
        StandStill(match, human, at + new Vector3(0f, 0f, 9f));
        // Only the position matters here, as the grenade is given its target point. The human
        // already stands at that point, 9 m ahead of the bot.
        On(master, () => { Bots(master).FindBot(view)!.Agent!.Warp(at); return 0; });
        match.Step(0.5f);
        var before = Lines(human, human.NickName).Length;
        // Grenades at his feet until one kills him.
        Assert.True(match.StepUntil(() =>
        {
            On(master, () => Bots(master).FindBot(view)!.Weapon!.ThrowGrenade(at + new Vector3(0f, 0f, 9f)));
            match.Step(3f);
            return Lines(human, human.NickName).Length > before;
        }, 30));
        Assert.Equal(tk_AIGrenade.GrenadeName, Lines(human, human.NickName)[0].HowKill);
    }

    public static TheoryData<string, bool> PlayerHits => new()
    {
        { "Torso", false },
        { "Head", true },
    };

    [Theory]
    [MemberData(nameof(PlayerHits))]
    public void APlayersBulletHurtsABotAlikeOnEveryPeerAndAHeadShotKillsIt(string part, bool kills)
    {
        using var match = PeerMatch.InMap(3, BotMatchTests.Room("FFA"), "TownSquare", maxPlayers: 4);
        var shooter = match.Peers[1];
        SettleAndHold(match, 1);
        var view = On(match.Peers[0], () => Bots(match.Peers[0]).Agents.Values.Single(a => !a.IsDead).NetView!.ViewId);
        var name = On(match.Peers[0], () => Bots(match.Peers[0]).FindBot(view)!.BotName);
        var at = OpenGround(match.Peers[0]);
        On(match.Peers[0], () => { Bots(match.Peers[0]).FindBot(view)!.Agent!.Warp(at); return 0; });
        // The copy on the shooter's peer stands where the master put it.
        var ok = match.StepUntil(() => On(shooter, () => Bots(shooter).FindBot(view) is { } b && Vector3.Distance(b.Transform.Position, at) < 0.05f), 5);
        Assert.True(ok, $"{view} / " + On(match.Peers[0], () => string.Join(",", Bots(match.Peers[0]).Agents.Select(kv => $"{kv.Key}:{kv.Value.BotName}:{kv.Value.IsDead}:{kv.Value.Health!.Health}:{kv.Value.Health!.KilledBy}:{kv.Value.Transform.Position}"))) + $" at {at} / " + On(shooter, () => string.Join(",", Bots(shooter).Agents.Select(kv => $"{kv.Key}:{kv.Value.Transform.Position}"))));
        // This snapshot and the one after the half second only serve the failure message: together
        // they show whether the bot died, changed or left in between.
        var before = On(match.Peers[0], () => string.Join(",", Bots(match.Peers[0]).Agents.Select(kv => $"{kv.Key}:{kv.Value.BotName}:{kv.Value.IsDead}:{kv.Value.Health!.Health}")));
        match.Step(0.5f);
        var after = On(match.Peers[0], () => string.Join(",", Bots(match.Peers[0]).Agents.Select(kv => $"{kv.Key}:{kv.Value.BotName}:{kv.Value.IsDead}:{kv.Value.Health!.Health}:{kv.Value.Health!.KilledBy}")));
        Assert.True(On(shooter, () => Bots(shooter).FindBot(view) != null), before + " / " + after + " / " + On(shooter, () => string.Join(",", Bots(shooter).Agents.Keys)));
        var gun = tk_GameData.Instance.GetWeaponID("AK47");
        var killsBefore = On(shooter, () => PlayerProperties.GetKills(shooter.Client.LocalPlayer!));
        // The bot may have died before under the same name: only new lines count.
        var linesBefore = match.Peers.Select(p => Lines(p, name).Length).ToArray();
        On(shooter, () =>
        {
            var bot = Bot(shooter, view);
            // The box is picked by a part of its name, then checked for the bot tag. Aiming at the
            // centre of its collider's bounds makes the result depend on that body part rather
            // than on the pose.
            var box = bot.GetComponentsInChildren<tk_AIHitBox>().First(b => b.Name.Contains(part, StringComparison.Ordinal));
            Assert.Equal(tk_AIHitBox.BotTag, box.GameObject.Tag);
            var aim = box.GetComponent<Collider>()!.Bounds.Center;
            // The bullet starts 3 m away on the -Z side and flies along +Z straight at the centre.
            // At 200 m/s it covers that in about 0.015 s, so the one second stepped below leaves
            // ample time for the hit to reach all peers.
            var from = aim + new Vector3(0f, 0f, -3f);
            var bullet = tk_ObjectPooling.Instance!.Instantiate(tk_Bullet.PoolName, from, Quat.LookRotation(Vector3.UnitZ, Vector3.UnitY))!.GetComponent<tk_Bullet>()!;
            bullet.SetUp(new tk_BulletSettings { Damage = 28f, Speed = 200f, WeaponName = "AK47", WeaponID = gun, Position = from });
            return 0;
        });
        match.Step(1f);
        foreach (var p in match.Peers)
        {
            var health = On(p, () => Bot(p, view).Health!);
            Assert.Equal(kills ? 0f : 72f, On(p, () => health.Health));
            Assert.Equal(kills, On(p, () => health.Dead));
        }

        var kills1 = On(shooter, () => PlayerProperties.GetKills(shooter.Client.LocalPlayer!));
        // The torso row matters as much as the head row: a hit that does not kill must add neither
        // a kill nor a feed line.
        Assert.Equal(kills ? 1 : 0, kills1 - killsBefore);
        for (var i = 0; i < match.Peers.Count; i++)
        {
            // Newest first.
            var lines = Lines(match.Peers[i], name);
            Assert.Equal(kills ? 1 : 0, lines.Length - linesBefore[i]);
            if (kills)
            {
                Assert.Equal(shooter.NickName, lines[0].Killer);
                Assert.True(lines[0].HeatShot);
            }
        }
    }

    [Theory]
    [InlineData(false, 50f)]
    [InlineData(true, 100f)]
    public void InTeamDeathmatchAPlayersHitOnABotOfHisOwnTeamChangesNothingEvenSentStraight(bool sameTeam, float health)
    {
        using var match = PeerMatch.InMap(2, BotMatchTests.Room("TDM"), "TownSquare", maxPlayers: 6);
        var player = match.Peers[1];
        SettleAndHold(match, 4);
        var team = On(player, () => tk_GameManager.Instance!.LocalPlayerTeam);
        // Comparing the two booleans serves both rows: with sameTeam true it finds a bot of the
        // player's team, with false one of the other team. Four bots are in the match, so both
        // kinds can be had.
        var view = On(player, () => Bots(player).Agents.Values.First(a => !a.IsDead && (a.BotTeam == team) == sameTeam).NetView!.ViewId);
        On(player, () =>
        {
            // The player's own soldier as the attacker: only the team rule stands in the way.
            var soldier = tk_GameManager.Instance!.OurPlayer!.GetComponent<Skirmish.Platform.Network.NetView>()!;
            // The message goes directly to all peers and skips DoDamage, so a team check made only
            // by the sender would not be enough to pass.
            Bot(player, view).NetView!.RPC("RpcDoDamage", Skirmish.Platform.Network.RpcTarget.All, 50, "AK47", soldier.Transform.Position, soldier.ViewId, false, false);
            return 0;
        });
        match.Step(1f);
        Assert.All(match.Peers, p => Assert.Equal(health, On(p, () => Bot(p, view).Health!.Health)));
    }

    [Fact]
    public void ABotKilledByItsOwnBlastIsASuicideOnEveryPeerWithADeathAndNoKill()
    {
        using var match = PeerMatch.InMap(2, BotMatchTests.Room("FFA"), "TownSquare", maxPlayers: 4);
        var master = match.Peers[0];
        SettleAndHold(match, 2);
        var (view, name) = On(master, () => Bots(master).Agents.Values.Where(a => !a.IsDead).Select(a => (a.NetView!.ViewId, a.BotName)).First());
        // Taken on each peer separately, since the statistics are compared there. The bots may
        // have killed or died before they were held, so the absolute numbers say nothing.
        var before = match.Peers.Select(p => On(p, () => (Bots(p).Statistics.Find(name)!.Kills, Bots(p).Statistics.Find(name)!.Deaths))).ToArray();

        // Its own grenade, as the master sends a bot's hit: the bot is the attacker.
        On(master, () =>
        {
            // The bot's own view id is passed as the attacker. A hit of 150 exceeds the bot's 100
            // health, so this one message is fatal.
            Bot(master, view).NetView!.RPC("RpcDoDamage", Skirmish.Platform.Network.RpcTarget.All, 150, "Grenade", Vector3.Zero, view, true, false);
            return 0;
        });
        match.Step(1.5f);

        for (var i = 0; i < match.Peers.Count; i++)
        {
            var p = match.Peers[i];
            Assert.True(On(p, () => Bots(p).Statistics.Find(name)!.Deaths) == before[i].Deaths + 1, p.NickName);
            Assert.True(On(p, () => Bots(p).Statistics.Find(name)!.Kills) == before[i].Kills, p.NickName);
            // One line on every peer, written like a player's suicide: no victim, so it is nobody's kill.
            var line = Assert.Single(OwnDeathLines(p, name));
            Assert.Equal(string.Empty, line.Killed);
            Assert.Equal(Skirmish.Game.Multiplayer.Core.tk_GameTexts.CommittedSuicide, line.HowKill);
        }
    }

    [Fact]
    public void ABotsHitAndAPlayersHitKillingTheSameBotAtOnceMakeOneKillTheSameOnEveryPeer()
    {
        using var match = PeerMatch.InMap(2, BotMatchTests.Room("FFA"), "TownSquare", maxPlayers: 4);
        var (master, player) = (match.Peers[0], match.Peers[1]);
        SettleAndHold(match, 2);
        var (victim, shooter, name) = On(master, () =>
        {
            var bots = Bots(master).Agents.Values.Where(a => !a.IsDead).ToArray();
            return (bots[0].NetView!.ViewId, bots[1].NetView!.ViewId, bots[0].BotName);
        });
        // Bot kills and player kills are added together because the test leaves open who wins the
        // race. Whichever hit counts, the sum may rise by just one.
        var kills = match.Peers.Select(p => On(p, () => Bots(p).Statistics.Bots.Sum(b => b.Kills) + p.Client.CurrentRoom!.PlayerList.Sum(PlayerProperties.GetKills))).ToArray();
        var linesBefore = match.Peers.Select(p => Lines(p, name).Length).ToArray();

        // In the same frame, before either hit has travelled: the other bot's hit on the master, the player's own.
        On(master, () =>
        {
            // Both hits are dealt before the match steps again, so neither peer has heard of the
            // other's. Either would be fatal alone, which makes this a true race.
            Bot(master, victim).Health!.DoDamage(150, "M4", Vector3.Zero, shooter, true, false);
            return 0;
        });
        On(player, () =>
        {
            var soldier = tk_GameManager.Instance!.OurPlayer!.GetComponent<Skirmish.Platform.Network.NetView>()!;
            Bot(player, victim).Health!.DoDamage(150, "M1911", soldier.Transform.Position, soldier.ViewId, false, false);
            return 0;
        });
        match.Step(1.5f);

        var killers = match.Peers.Select(p => On(p, () => Bot(p, victim).Health!.KilledBy)).ToArray();
        // The name of the killer is not prescribed, only that the peers agree on it. If each kept
        // the hit it saw first, the names would differ here.
        Assert.All(killers, k => Assert.Equal(killers[0], k));
        for (var i = 0; i < match.Peers.Count; i++)
        {
            var p = match.Peers[i];
            var now = On(p, () => Bots(p).Statistics.Bots.Sum(b => b.Kills) + p.Client.CurrentRoom!.PlayerList.Sum(PlayerProperties.GetKills));
            Assert.True(now == kills[i] + 1, $"{p.NickName}: {now - kills[i]} kills for one death, killed by {string.Join("/", killers)}");
            Assert.Equal(linesBefore[i] + 1, Lines(p, name).Length);
        }
    }

    /// <summary>The kill-feed lines of the bot's own death on the peer: a suicide, or a kill of himself.</summary>
    private static KillFeed[] OwnDeathLines(MatchPeer peer, string bot) => On(peer, () =>
        GameObject.FindObjectOfType<tk_KillFeed>() is { } feed ? feed.Lines.Where(l => l.Killer == bot && (l.Killed == bot || l.Killed.Length == 0)).ToArray() : []);

    [Fact]
    public void APlayersGrenadeBlastHurtsAnEnemyBotAlikeOnEveryPeerAndSparesATeamMate()
    {
        using var match = PeerMatch.InMap(2, BotMatchTests.Room("TDM"), "TownSquare", maxPlayers: 6);
        var (master, player) = (match.Peers[0], match.Peers[1]);
        SettleAndHold(match, 4);
        var team = On(player, () => tk_GameManager.Instance!.LocalPlayerTeam);
        var at = OpenGround(master);
        var (enemy, mate) = On(master, () =>
        {
            var bots = Bots(master).Agents.Values.Where(a => !a.IsDead).ToArray();
            var e = bots.First(a => a.BotTeam != team);
            var m = bots.First(a => a.BotTeam == team);
            // Enemy and mate stand at the same distance on opposite sides of the blast, so that
            // only their team can account for a different result.
            e.Agent!.Warp(at + new Vector3(3f, 0f, 0f));
            m.Agent!.Warp(at + new Vector3(-3f, 0f, 0f));
            return (e.NetView!.ViewId, m.NetView!.ViewId);
        });
        // The blast goes off on the player's peer and meets the copies there, so they must have
        // arrived first. The limit of 3.1 m allows a little lag around the intended 3 m.
        Assert.True(match.StepUntil(() => On(player, () => Vector3.Distance(Bot(player, enemy).Transform.Position, at) < 3.1f && Vector3.Distance(Bot(player, mate).Transform.Position, at) < 3.1f), 5));
        match.Step(0.5f);
        // The blast is set up in the callback, on the player's peer, where LocalShooter.Current
        // refers to that player. The owner is what ties the damage to his team.
        On(player, () => Templates.Instantiate(GunTemplates.GrenadeBlast, at, Quaternion.Identity, null, o =>
        {
            var blast = o.GetComponent<tk_Blast>()!;
            blast.explosionRadius = 10f;
            blast.explosionDamage = 100f;
            blast.WeaponID = tk_GameData.Instance.GetWeaponID("Grenade");
            blast.Owner = LocalShooter.Current;
        }));
        match.Step(1f);
        foreach (var p in match.Peers)
        {
            // The expected 30 fits a linear fall-off: 3 m into a 10 m radius leaves 70 of the 100
            // damage, and 100 - 70 = 30. A change to radius, damage or distance changes this
            // number.
            Assert.Equal(30f, On(p, () => Bot(p, enemy).Health!.Health));
            Assert.Equal(100f, On(p, () => Bot(p, mate).Health!.Health));
        }
    }

    [Fact]
    public void ABotsKillOfABotShowsInTheKillFeedOnceOnEveryPeer()
    {
        using var match = PeerMatch.InMap(3, BotMatchTests.Room("TDM"), "TownSquare", maxPlayers: 5);
        var master = match.Peers[0];
        SettleAndHold(match, 2);
        var at = OpenGround(master);
        var (killerView, victimView, killer, victim) = On(master, () =>
        {
            var bots = Bots(master).Agents.Values.Where(a => !a.IsDead).ToArray();
            // Bots of one team would not hurt each other in this mode, and the loop below would
            // only run out of time; this makes the cause plain at once.
            Assert.NotEqual(bots[0].BotTeam, bots[1].BotTeam);
            bots[0].Agent!.Warp(at);
            bots[1].Agent!.Warp(at + new Vector3(0f, 0f, 8f));
            Face(bots[0].Transform, bots[1].Transform.Position);
            Physics.SyncTransforms();
            return (bots[0].NetView!.ViewId, bots[1].NetView!.ViewId, bots[0].BotName, bots[1].BotName);
        });
        match.Step(0.5f);
        var linesBefore = match.Peers.Select(p => Lines(p, victim).Length).ToArray();
        Assert.True(match.StepUntil(() => On(master, () =>
        {
            var k = Bots(master).FindBot(killerView)!;
            var v = Bots(master).FindBot(victimView)!;
            // The held bot does not shoot by itself, so the test asks for a shot at each check
            // until the victim is dead on the master. The copies learn of it during the second
            // stepped afterwards.
            k.Weapon!.Fire(v.Transform, Time.TimeSinceStart);
            return v.IsDead;
        }), 60));
        match.Step(1f);
        var gunName = On(master, () => Bots(master).FindBot(killerView)!.Weapon!.Info.Name);
        for (var i = 0; i < match.Peers.Count; i++)
        {
            var p = match.Peers[i];
            var lines = Lines(p, victim);
            Assert.Equal(1, lines.Length - linesBefore[i]);
            var line = lines[0];
            Assert.Equal(killer, line.Killer);
            // The line has to contain the gun's name but may hold more text around it, so equality
            // would be too strict here.
            Assert.Contains(gunName, line.HowKill, StringComparison.Ordinal);
            Assert.True(On(p, () => Bot(p, victimView).Health!.Dead));
            Assert.Equal(killer, On(p, () => Bot(p, victimView).Health!.KilledBy));
        }
    }

    [Fact]
    public void ABotStandingAcrossARampKeepsItsFeetOnItAndItsLeftHandOnTheGripOnEveryPeer()
    {
        using var match = PeerMatch.InMap(2, BotMatchTests.Room("FFA"), "HillFort", Drawn, maxPlayers: 3);
        var master = match.Peers[0];
        SettleAndHold(match, 1);
        var view = OnlyLiveBot(master);
        var (point, normal) = SoldierBodyIKTests.FindSlope(master);
        // The level part of a slope's normal points downhill. It can only be normalized because
        // the ground at this point is not flat.
        var downhill = Vector3.Normalize(new Vector3(normal.X, 0f, normal.Z));
        On(master, () =>
        {
            var bot = Bots(master).FindBot(view)!;
            bot.Agent!.Warp(point);
            // Across the slope, so one foot stands higher than the other.
            bot.Transform.Rotation = Quat.LookRotation(new Vector3(downhill.Z, 0f, -downhill.X));
            Physics.SyncTransforms();
            return 0;
        });
        match.Step(3f);

        foreach (var p in match.Peers)
        {
            On(p, () =>
            {
                var bot = Bot(p, view);
                var model = bot.Animation!.Transform;
                var ik = model.GetComponent<tk_PlayerIK>()!;
                var animator = model.GetComponent<Animator>()!;
                Assert.True(ik.IsActiveAndEnabled && ik.State!.LeftHandTarget != null, $"{p}: the bot's body IK runs with a grip to hold");
                // The position is checked before the feet, because feet measured somewhere off the
                // ramp would prove nothing about standing on a slope.
                Assert.True(Vector3.Distance(bot.Transform.Position, point) < 0.5f, $"{p}: the bot stands on the ramp ({bot.Transform.Position}, ramp at {point})");
                var feet = SoldierBodyIKTests.FeetOnTheGround($"{p}", bot.Transform, ik, animator);
                // The feet must also differ by more than 2 cm in height. Otherwise a figure on
                // level ground would satisfy the foot check as well.
                Assert.True(MathF.Abs(feet[0].Y - feet[1].Y) > 0.02f, $"{p}: feet at {feet[0].Y} and {feet[1].Y} on a slope");
                var hand = animator.GetBoneTransform(HumanBone.LeftHand)!.Position;
                Assert.True(Vector3.Distance(hand, ik.State.LeftHandTarget!.Position) < 0.04f, $"{p}: left hand {Vector3.Distance(hand, ik.State.LeftHandTarget!.Position):0.000} m from the grip");
                return 0;
            });
        }
    }

    [Fact]
    public void ABotCrouchesBehindLowCoverAndStandsToShootOnEveryCopy()
    {
        using var match = PeerMatch.InMap(2, BotMatchTests.Room("FFA"), "TownSquare", Drawn, maxPlayers: 3);
        var (master, other) = (match.Peers[0], match.Peers[1]);
        // The bot is settled but not held, because it has to walk into cover and leave it again by
        // its own behaviour.
        Settle(match, 1);
        var view = OnlyLiveBot(master);
        // A low cover point the bot can walk to.
        var taken = On(master, () =>
        {
            var bot = Bots(master).FindBot(view)!;
            var cover = tk_AICovertPointManager.Instance!.AllCovers.Where(c => c.Crouch)
                .OrderBy(c => Vector3.Distance(c.Transform.Position, bot.Transform.Position)).First();
            // Starting 1 m beside the nearest low cover keeps the walk short enough for the five
            // second limit below. TakeCoverAt reports whether the bot accepted the point.
            bot.Agent!.Warp(cover.Transform.Position + new Vector3(1f, 0f, 0f));
            return bot.TakeCoverAt(cover, Time.TimeSinceStart);
        });
        Assert.True(taken);
        Assert.True(match.StepUntil(() => On(master, () => Bot(master, view).Crouching), 5));
        // The copy goes down too, hit boxes and all.
        Assert.True(match.StepUntil(() => On(other, () => Bot(other, view).Crouching && Bot(other, view).Animation!.Transform.LocalPosition.Y < -0.3f), 3));
        // Measured against the bot's own position, so the height of the ground drops out. It is
        // read from the head's hit box, which has to come down with the figure for shots over the
        // cover to miss.
        var headDown = On(other, () => Bot(other, view).GetComponentsInChildren<tk_AIHitBox>().Single(b => b.isHead).Transform.Position.Y - Bot(other, view).Transform.Position.Y);
        Assert.True(headDown < 1.4f, $"head {headDown} m above the feet");
        // The knees bend: the feet stay on the ground under the lowered hips.
        match.Step(0.2f);
        var feet = On(other, () =>
        {
            var bot = Bot(other, view);
            var rig = bot.Animation!.Figure!.Rig;
            // The lower of the two feet decides. Hips lowered without bending the knees would push
            // the feet about as far under the ground, well past the 12 cm allowed.
            return new[] { HumanBone.LeftFoot, HumanBone.RightFoot }.Select(b => rig.GetBoneTransform(b)!.Position.Y - bot.Transform.Position.Y).Min();
        });
        Assert.True(feet > -0.12f, $"a foot {feet} m under the ground");
        // Leaving the cover it stands again, everywhere.
        Assert.True(match.StepUntil(() => match.Peers.All(p => On(p, () => !Bot(p, view).Crouching && Bot(p, view).Animation!.Transform.LocalPosition.Y > -0.05f)), 20));
    }

    [Fact]
    public void ABotTurnsItsHeadToItsEnemyOnEveryCopy()
    {
        using var match = PeerMatch.InMap(2, BotMatchTests.Room("TDM"), "TownSquare", Drawn, maxPlayers: 4);
        var master = match.Peers[0];
        SettleAndHold(match, 2);
        var at = OpenGround(master);
        var (looker, enemy) = On(master, () =>
        {
            var bots = Bots(master).Agents.Values.Where(a => !a.IsDead).ToArray();
            bots[0].Agent!.Warp(at);
            // The enemy off to the side: the head has to turn, the body does not.
            bots[1].Agent!.Warp(at + new Vector3(6f, 0f, 6f));
            bots[0].Transform.Rotation = Quaternion.Identity;
            Physics.SyncTransforms();
            return (bots[0].NetView!.ViewId, bots[1].NetView!.ViewId);
        });
        // Holding, it still sees him and takes him for its enemy.
        Assert.True(match.StepUntil(() => match.Peers.All(p => On(p, () => Bot(p, looker).TargetView == enemy)), 5));
        match.Step(1f);
        foreach (var p in match.Peers)
        {
            On(p, () =>
            {
                var bot = Bot(p, looker);
                var head = bot.Animation!.Figure!.Rig.GetBoneTransform(HumanBone.Head)!;
                var to = Bot(p, enemy).Transform.Position + new Vector3(0f, tk_AIShooterAgent.ChestHeight, 0f) - head.Position;
                var flat = Vector3.Normalize(new Vector3(to.X, 0f, to.Z));
                // The angle in degrees between a direction and the enemy, both laid flat so that
                // height does not count. The clamp is needed because rounding can push the dot
                // product just past 1, where Acos gives NaN.
                float Off(Vector3 f) => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(new Vector3(f.X, 0f, f.Z)), flat), -1f, 1f)) * 180f / MathF.PI;
                Assert.True(bot.Animation.LookingAt != null, $"{p.NickName} target {bot.TargetView} dead {bot.IsDead} animator {bot.Animation.Animator!.Enabled} ik {bot.Animation.Animator.Controller!.Layers[0].IKPass}");
                // The head must be at least 15° nearer to the enemy than the body: with the body
                // 45° off, the head has to be under 30°. Comparing the two rules out a turn of the
                // whole figure.
                Assert.True(Off(head.Forward) + 15f < Off(bot.Transform.Forward), $"{p.NickName}: head {Off(head.Forward)}°, body {Off(bot.Transform.Forward)}° off the enemy");
                return 0;
            });
        }
    }
}
