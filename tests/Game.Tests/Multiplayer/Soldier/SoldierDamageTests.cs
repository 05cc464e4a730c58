/*
 * Deals damage in matches of two to four peers and checks that the peers agree on health, deaths,
 * kills, scores and kill feed. Most tests start from Playing, which puts soldiers on alternating
 * sides and waits out the spawn protection. Damage then goes in through a peer's copy of the
 * victim, the match is stepped so the calls can travel, and results are read from each viewer's
 * own state. Soldiers have 100 health, so a hit of 60 leaves 40 and one of 150 kills. Delta's
 * kills count in Team1Score and Recon's in Team2Score.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.MatchHost;
using Skirmish.Platform;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Tests.Multiplayer.Soldier;

public sealed class SoldierDamageTests
{
    /// <summary>
    /// Indexed by peer, so peers 0 and 2 are Delta and peers 1 and 3 are Recon. Peer 0 hitting peer
    /// 1 is thus a hit on an enemy, and Playing can take at most four peers.
    /// </summary>
    private static readonly Team[] Sides = [Team.Delta, Team.Recon, Team.Delta, Team.Recon];

    /// <summary>
    /// The caller owns the returned match and must dispose it.
    /// </summary>
    private static SoldierMatch Playing(int peers, int seed = 5)
    {
        var match = new SoldierMatch(peers, seed: seed);
        for (var i = 0; i < peers; i++)
        {
            match.Spawn(match.Peers[i], Sides[i]);
        }

        // Past the spawn protection.
        match.Step(SpawnProtection + 0.5f);
        return match;
    }

    /// <summary>
    /// In seconds. It must not be shorter than the protection the game grants, or the first hits of
    /// the tests that wait for it would be dropped.
    /// </summary>
    private const float SpawnProtection = 3f;

    /// <summary>Every peer's copies of the victim's soldier, with a count of the deaths each runs.</summary>
    private static (tk_PlayerDamageManager Copy, int[] Deaths)[] Watch(SoldierMatch match, MatchPeer victim)
        => match.InRoom.Select(p =>
        {
            // Must run before the killing hit: once the soldier has died SoldierOf returns null,
            // and an earlier death would go uncounted.
            var copy = match.SoldierOf(p, victim)!;
            // An array of one, so that the handler and the returned tuple share the same counter;
            // a plain int would be copied into the tuple and stay at 0.
            var deaths = new int[1];
            copy.Died += (_, _) => deaths[0]++;
            return (copy, deaths);
        }).ToArray();

    [Fact]
    public void ASoldierShotToDeathDiesOnceOnEveryPeerAndTheKillAndDeathGoByActor()
    {
        using var match = Playing(3);
        var (killer, victim, other) = (match.Peers[0], match.Peers[1], match.Peers[2]);
        var watched = Watch(match, victim);

        // Two hits that together pass the health, and a third on the dead body.
        var copy = match.SoldierOf(killer, victim)!;
        killer.Run(() =>
        {
            // Health goes from 100 to 40 and then to 0, not below. The third hit follows with no
            // step between, and must not add a second death, kill or point.
            for (var i = 0; i < 3; i++)
            {
                copy.GetDamage(new tk_OnDamageInfo { Damage = 60f, From = killer.NickName, Direction = Vector3.Zero });
            }
        });
        match.Step(1.5f);

        Assert.All(watched, w => Assert.Equal(1, w.Deaths[0]));
        // Read through the references kept by Watch, as the soldiers themselves can no longer be
        // looked up.
        Assert.All(watched, w => Assert.Equal(0f, w.Copy.health));
        foreach (var viewer in match.Peers)
        {
            Assert.Equal(1, match.Counter(viewer, killer, PropertiesKeys.Kills));
            Assert.Equal(1, match.Counter(viewer, victim, PropertiesKeys.Deaths));
            Assert.Equal(0, match.Counter(viewer, other, PropertiesKeys.Kills));
            Assert.Equal(0, match.Counter(viewer, victim, PropertiesKeys.Kills));
            Assert.Equal(0, match.Counter(viewer, killer, PropertiesKeys.Deaths));
            Assert.Equal(1, match.RoomCounter(viewer, PropertiesKeys.Team1Score));
            Assert.Equal(0, match.RoomCounter(viewer, PropertiesKeys.Team2Score));
        }

        // The soldier is gone from every peer, leaving a body that fell as a ragdoll.
        Assert.All(match.Peers, p => Assert.Null(match.SoldierOf(p, victim)));
        Assert.All(watched, w => Assert.True(w.Copy.Corpse != null && w.Copy.Corpse.GetComponent<tk_DeadBody>()!.Ragdoll is { IsActive: true }));
    }

    [Fact]
    public void AFallenSoldiersRagdollIsClearedAwayOnEveryPeerSoBodiesDoNotPileUp()
    {
        using var match = Playing(3);
        var (killer, victim) = (match.Peers[0], match.Peers[1]);
        var watched = Watch(match, victim);
        // Inactive bodies are counted too, so a body that was only switched off would still show
        // up as left behind.
        static int Bodies(MatchPeer p) => p.Run(() => GameObject.FindObjectsOfType<tk_DeadBody>(includeInactive: true).Length);

        match.Hit(killer, victim, 150f);
        match.Step(1.5f);
        Assert.All(watched, w => Assert.True(w.Copy.Corpse != null && w.Copy.Corpse.GetComponent<tk_DeadBody>()!.Ragdoll is { IsActive: true }));
        Assert.All(match.Peers, p => Assert.Equal(1, Bodies(p)));

        // The copies' bodies lie for their time; the owner's goes with his respawn.
        match.Step(10f);
        // The ten seconds have to cover both the respawn time and the time a body lies; if either
        // is made longer, this wait must grow with it.
        Assert.True(match.SoldierOf(victim, victim) is not null);
        Assert.All(match.Peers, p => Assert.Equal(0, Bodies(p)));
    }

    [Fact]
    public void AHeadShotOnTheHeadBoxTakesTheBulletAndTheBoxBonusOnEveryCopy()
    {
        using var match = Playing(3);
        var (shooter, victim) = (match.Peers[0], match.Peers[1]);
        var copy = match.SoldierOf(shooter, victim)!;
        shooter.Run(() =>
        {
            // What a bullet does with the collider it struck.
            var head = copy.GetComponentsInChildren<tk_BodyPart>(includeInactive: true).First(b => b.IsHead);
            // The bonus is read from the struck box and added to the bullet's 30 before the hit is
            // handed over.
            var box = head.GameObject.GetComponent<IGunHitBox>()!;
            var target = GunTargets.Of(head.GameObject)!;
            target.TakeHit(new GunHit(30f + box.Bonus, shooter.NickName, DamageCause.Player, Vector3.Zero, 0, "AK47", box.IsHead, shooter.Client.LocalPlayer!.ActorNumber, 0, Team.Delta, false));
        });
        match.Step(1f);
        // 100 less 20 means 80 taken, that is 30 for the bullet and 50 for the box. Were the bonus
        // added a second time on the way, the 130 would kill him.
        Assert.All(match.Peers, p => Assert.Equal(20f, match.SoldierOf(p, victim)!.health));
    }

    [Fact]
    public void TwoKillsByOneTeamInTheSameFrameBothCount()
    {
        using var match = Playing(4);
        // No step separates the two hits, which come from different Delta peers. If each kill
        // wrote the score as the same old value plus one, the result would be 1 instead of 2.
        match.Hit(match.Peers[0], match.Peers[1], 150f);
        match.Hit(match.Peers[2], match.Peers[3], 150f);
        match.Step(2f);
        foreach (var viewer in match.Peers)
        {
            Assert.Equal(2, match.RoomCounter(viewer, PropertiesKeys.Team1Score));
            Assert.Equal(1, match.Counter(viewer, match.Peers[0], PropertiesKeys.Kills));
            Assert.Equal(1, match.Counter(viewer, match.Peers[2], PropertiesKeys.Kills));
        }
    }

    [Fact]
    public void TheKillGoesToTheShooterByActorEvenWhenAnotherPlayerHasTheSameName()
    {
        using var match = Playing(3);
        var (killer, victim, other) = (match.Peers[0], match.Peers[1], match.Peers[2]);

        // P3 calls itself what the shooter is called: the kill must still be P1's alone.
        other.Client.NickName = killer.NickName;
        // Gives the changed name time to reach the other peers before the hit is dealt.
        match.Step(1f);
        match.Hit(killer, victim, 150f);
        match.Step(1.5f);
        Assert.Equal(1, match.Counter(killer, killer, PropertiesKeys.Kills));
        Assert.Equal(0, match.Counter(other, other, PropertiesKeys.Kills));
    }

    [Fact]
    public void ACopyCreatedLateReplaysTheDamageAndStillReachesZero()
    {
        // Only two peers join at first, so the first hit can reach the third one's copy only by
        // replay.
        using var match = new SoldierMatch(3, join: 2);
        var (shooter, victim, late) = (match.Peers[0], match.Peers[1], match.Peers[2]);
        match.Spawn(shooter, Team.Delta);
        match.Spawn(victim, Team.Recon);
        match.Step(SpawnProtection + 0.5f);
        match.Hit(shooter, victim, 60f);
        match.Step(1f);
        Assert.Equal(40f, match.SoldierOf(victim, victim)!.health);

        // The late peer makes its copy now: its own count of spawn protection must not drop the replayed hit.
        match.Join(late);
        Assert.True(match.StepUntil(() => match.SoldierOf(late, victim) is not null, 5));
        match.Step(1f);
        var lateCopy = match.SoldierOf(late, victim)!;
        Assert.Equal(40f, lateCopy.health);
        var deaths = 0;
        // Subscribed after the replay, so it counts only a death caused by the next hit.
        lateCopy.Died += (_, _) => deaths++;

        // Takes 40 to 0. It would leave a late copy that had missed the first hit at 40 and alive.
        match.Hit(shooter, victim, 60f);
        match.Step(1f);
        Assert.Equal(1, deaths);
        Assert.Equal(0f, lateCopy.health);
        Assert.Equal(1, match.Counter(late, shooter, PropertiesKeys.Kills));
    }

    [Fact]
    public void SpawnProtectionBlocksTheSameHitsOnEveryCopy()
    {
        // The victim is spawned last, so his protection has only just begun when the hits are
        // sent.
        using var match = new SoldierMatch(3);
        var (shooter, victim, other) = (match.Peers[0], match.Peers[1], match.Peers[2]);
        match.Spawn(shooter, Team.Delta);
        match.Spawn(other, Team.Delta);
        match.Spawn(victim, Team.Recon);

        // A fair hit, and one from a shooter who sends past his own check, both inside the protection.
        match.Hit(shooter, victim, 50f);
        var view = match.SoldierOf(other, victim)!.NetView!;
        // The sender is on the other side and gives its own name and player, so the protection is
        // what has to stop this call.
        other.Run(() => view.RPC("SyncDamage", RpcTarget.AllBuffered, 50f, other.NickName, (int)DamageCause.Player, Vector3.Zero, false, 0, other.Client.LocalPlayer));
        match.Step(1f);
        Assert.All(match.Peers, p => Assert.Equal(100f, match.SoldierOf(p, victim)!.health));

        // After it, the same hit counts everywhere alike.
        match.Step(SpawnProtection);
        match.Hit(shooter, victim, 50f);
        match.Step(1f);
        // Exactly one hit of 50 is missing, so the two blocked ones have not been applied late.
        Assert.All(match.Peers, p => Assert.Equal(50f, match.SoldierOf(p, victim)!.health));
    }

    [Fact]
    public void SpawnProtectionHoldsForAHitInTheFrameTheSoldierAppears()
    {
        // A bullet already in flight can land on a soldier the frame he is created, before his first update.
        using var match = new SoldierMatch(2);
        var (shooter, victim) = (match.Peers[0], match.Peers[1]);
        match.Spawn(shooter, Team.Delta);
        // Spawning and hitting inside one Run leaves no frame between them. The result is read on
        // the spot, and the checks after the step make sure that no damage turned up later on
        // either peer.
        var hurt = victim.Run(() =>
        {
            var manager = tk_GameManager.Instance!;
            manager.SpawnPlayer(Team.Recon);
            var soldier = manager.OurPlayer!.GetComponent<tk_PlayerDamageManager>()!;
            soldier.TakeHit(new GunHit(150f, "BOT Kyler", DamageCause.Bot, Vector3.Zero, 0, "M4", false, 0, 0, Team.Delta, true));
            return soldier.health < soldier.maxHealth || soldier.dead;
        });
        Assert.False(hurt);
        match.Step(1f);
        Assert.All(match.Peers, p => Assert.Equal(100f, match.SoldierOf(p, victim)!.health));
        Assert.All(match.Peers, p => Assert.Equal(0, match.Counter(p, victim, PropertiesKeys.Deaths)));
    }

    [Fact]
    public void ADeadSoldierRespawnsAtASpawnPointOfItsTeam()
    {
        using var match = Playing(3);
        var victim = match.Peers[1];
        match.Hit(match.Peers[0], victim, 150f);
        // Waits for the old soldier to go first; otherwise the wait for a new one would be met at
        // once by the old one.
        Assert.True(match.StepUntil(() => match.SoldierOf(victim, victim) is null, 2));
        var respawn = tk_GameData.Instance.PlayerRespawnTime;
        Assert.True(match.StepUntil(() => match.InRoom.All(p => match.SoldierOf(p, victim) is not null), respawn + 3));
        var soldier = match.SoldierOf(victim, victim)!;
        Assert.Equal(100f, soldier.health);
        var (position, points) = victim.Run(() => (soldier.Transform.Position, tk_GameManager.Instance!.ReconSpawnPoint.Select(t => (t.Position, t.GetComponent<tk_SpawnPoint>()!.SpawnSpace)).ToArray()));
        // Distance is measured on the ground plane only. Half a metre is allowed beyond the spawn
        // radius, so a radius of 2 accepts up to 2.5 m.
        Assert.Contains(points, p => Vector2.Distance(new(p.Position.X, p.Position.Z), new(position.X, position.Z)) <= p.SpawnSpace + 0.5f);
        Assert.Equal(Team.Recon, PlayerProperties.GetPlayerTeam(victim.Client.LocalPlayer));
    }

    [Fact]
    public void OneKillFeedLineOnEveryPeerInTheTeamColours()
    {
        using var match = Playing(3);
        var (killer, victim) = (match.Peers[0], match.Peers[1]);
        var feeds = match.Peers.Select(p => p.Run(() => tk_KillFeed.Instance!)).ToArray();
        // Lines from before the kill are cleared so that they cannot be counted with it.
        foreach (var f in feeds)
        {
            f.Lines.Clear();
        }

        match.Hit(killer, victim, 150f, gunId: 0);
        match.Step(1.5f);
        var data = match.Peers[0].Run(() => tk_GameData.Instance);
        for (var i = 0; i < feeds.Length; i++)
        {
            var kills = feeds[i].Lines.Where(l => l.Killed == victim.NickName).ToArray();
            var line = Assert.Single(kills);
            Assert.Equal(killer.NickName, line.Killer);
            Assert.StartsWith(Skirmish.Game.Multiplayer.Core.tk_GameTexts.Killed, line.HowKill, StringComparison.Ordinal);
            // The index is the viewing peer: 0 is the killer and 1 the victim, and each sees his
            // own name in SelfColor. Peer 2 sees both names in their team colours.
            Assert.Equal(i == 0 ? feeds[i].SelfColor : data.Team1Color, line.KillerColor);
            Assert.Equal(i == 1 ? feeds[i].SelfColor : data.Team2Color, line.KilledColor);
        }
    }

    [Fact]
    public void AKillByABotIsColouredByTheBotsSideNotTheVictims()
    {
        using var match = Playing(3);
        var (master, victim) = (match.Peers[0], match.Peers[1]);
        var feeds = match.Peers.Select(p => p.Run(() => tk_KillFeed.Instance!)).ToArray();
        var copy = match.SoldierOf(master, victim)!;
        master.Run(() => copy.NetView!.RPC("SyncDamage", RpcTarget.AllBuffered, 150f, "Bot Ivan", (int)DamageCause.Bot, Vector3.Zero, false, 0, master.Client.LocalPlayer));
        match.Step(1.5f);
        var data = match.Peers[0].Run(() => tk_GameData.Instance);
        // Peer 2's feed is used because he is not the victim, so SelfColor does not replace the
        // team colour being checked.
        var line = Assert.Single(feeds[2].Lines, l => l.Killer == "Bot Ivan");
        Assert.Equal(victim.NickName, line.Killed);

        // The victim is Recon; the bot who killed him plays for Delta, and the victim's name wears Recon's colour.
        Assert.Equal(data.Team1Color, line.KillerColor);
        Assert.Equal(data.Team2Color, line.KilledColor);
    }

    [Fact]
    public void ForgedDamageHealthAndScoresFromAHostilePeerChangeNothing()
    {
        using var match = Playing(3);
        var (master, victim, hostile) = (match.Peers[0], match.Peers[1], match.Peers[2]);
        var view = match.SoldierOf(hostile, victim)!.NetView!;
        // Each forged hit of 150 exceeds the full health, so accepting even one would kill the
        // victim and show up below.
        hostile.Run(() =>
        {
            // Damage in another player's name, as a bot without being the master, and the sender argument forged.
            view.RPC("SyncDamage", RpcTarget.AllBuffered, 150f, master.NickName, (int)DamageCause.Player, Vector3.Zero, true, 0, master.Client.LocalPlayer);
            view.RPC("SyncDamage", RpcTarget.AllBuffered, 150f, "Bot Ivan", (int)DamageCause.Bot, Vector3.Zero, false, 0, master.Client.LocalPlayer);
            view.RPC("SyncDamage", RpcTarget.AllBuffered, 150f, hostile.NickName, (int)DamageCause.FallDamage, Vector3.Zero, false, 103, victim.Client.LocalPlayer);
            // Health that only the owner may send, and the team scores that only the master writes.
            view.RPC("PickUpHealth", RpcTarget.Others, 1f);
            view.RPC("RpcSyncHealth", RpcTarget.Others, 1f);
            hostile.Client.CurrentRoom!.SetCustomProperties(new Protocol.PropertyTable { [PropertiesKeys.Team2Score] = 40 });
        });
        match.Step(1.5f);
        // The hostile peer is checked as well, so its own copy and room state must have refused
        // the changes too.
        foreach (var p in match.Peers)
        {
            var copy = match.SoldierOf(p, victim);
            // Checked before the health, because a soldier who had been killed would no longer be
            // found.
            Assert.NotNull(copy);
            Assert.Equal(100f, copy!.health);
            Assert.Equal(0, match.RoomCounter(p, PropertiesKeys.Team2Score));
            // The first forged hit names the master as the shooter, so a kill wrongly credited
            // would appear on him.
            Assert.Equal(0, match.Counter(p, master, PropertiesKeys.Kills));
        }

    }
}
