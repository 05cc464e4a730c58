/*
 * Checks who is hurt by an explosion, by how much and in whose name. Most tests place a
 * FakeTarget, spawn a blast at the origin through the Blast helper and then read the hits the
 * target wrote down. The helper steps the host itself, so game settings, targets and signal
 * handlers have to be in place before it is called. The last two tests start from a projectile
 * instead and let its timer set off the grenade or the fire.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;

namespace Skirmish.Game.Tests.Multiplayer.Guns;

/// <summary>Blasts: damage by distance, the thrower's team rules (a bot's too), the credit, and the shake.</summary>
public sealed class BlastTests
{
    public enum Thrower
    {
        Anna,
        DeltaBot,
        ReconBot,
    }

    public enum Victim
    {
        Anna,
        DeltaMate,
        ReconEnemy,
        DeltaBot,
        ReconBot,
    }

    /// <summary>
    /// A bot's shots carry the local player's actor number, just as Anna's do, so only name, view
    /// id, team and the bot flag tell the three throwers apart. That is why the damage test checks
    /// the name and the cause as well as the actor.
    /// </summary>
    private static ShotOwner OwnerOf(GunFixture f, Thrower thrower) => thrower switch
    {
        Thrower.Anna => new ShotOwner("Anna", f.Me, 1001, Team.Delta, false),
        Thrower.DeltaBot => new ShotOwner("Bot Kai", f.Me, 5001, Team.Delta, true),
        _ => new ShotOwner("Bot Rex", f.Me, 5002, Team.Recon, true),
    };

    /// <summary>
    /// Anna and the two bots get the same names and teams here as in OwnerOf, so one character can
    /// be both thrower and victim. Bots keep actor 0, the default, and their hit box is tagged
    /// "AI".
    /// </summary>
    private static FakeTarget Place(GunFixture f, Victim victim, Vector3 at) => victim switch
    {
        Victim.Anna => f.Target("Anna", Team.Delta, at, actor: f.Me),
        Victim.DeltaMate => f.Target("Dora", Team.Delta, at, actor: 2),
        Victim.ReconEnemy => f.Target("Boris", Team.Recon, at, actor: 3),
        Victim.DeltaBot => f.Target("Bot Kai", Team.Delta, at, bot: true),
        _ => f.Target("Bot Rex", Team.Recon, at, bot: true),
    };

    private static tk_Blast Blast(GunFixture f, ShotOwner owner, bool network = false)
    {
        GunTemplates.Register();
        // The values are set in the instantiate callback, so the blast already has its radius,
        // damage and owner when the host steps below and the explosion is worked out.
        var go = Templates.Instantiate(GunTemplates.GrenadeBlast, Vector3.Zero, Quaternion.Identity, null, o =>
        {
            var blast = o.GetComponent<tk_Blast>()!;
            blast.explosionRadius = 10f;
            blast.explosionDamage = 100f;
            blast.WeaponID = 2;
            blast.isNetwork = network;
            blast.Owner = owner;
            // A bot's identity is also passed through AISetUp, in addition to the Owner every
            // blast gets.
            if (owner.IsBot)
            {
                blast.AISetUp(owner.ViewId, owner.Team, owner.Name);
            }
        })!;
        f.Host.Step();
        return go.GetComponent<tk_Blast>()!;
    }

    /// <summary>
    /// With radius 10 and damage 100 the expected damage falls in a straight line, 100 x (1 -
    /// distance / 10): 2.5 m gives 75, 4 m gives 60, 5 m gives 50, and 11 m lies outside. The other
    /// zeros come from the team and self-damage rules. In the last row the bot stands at distance
    /// 0, where the formula alone would give the full 100.
    /// </summary>
    [Theory]
    // Team deathmatch, a player's grenade.
    [InlineData(GameMode.TDM, Thrower.Anna, Victim.ReconEnemy, 5f, true, 50)]
    [InlineData(GameMode.TDM, Thrower.Anna, Victim.ReconEnemy, 2.5f, true, 75)]
    [InlineData(GameMode.TDM, Thrower.Anna, Victim.ReconEnemy, 11f, true, 0)]
    [InlineData(GameMode.TDM, Thrower.Anna, Victim.DeltaMate, 2f, true, 0)]
    [InlineData(GameMode.TDM, Thrower.Anna, Victim.Anna, 5f, true, 50)]
    [InlineData(GameMode.TDM, Thrower.Anna, Victim.Anna, 5f, false, 0)]
    [InlineData(GameMode.TDM, Thrower.Anna, Victim.ReconBot, 5f, false, 50)]
    [InlineData(GameMode.TDM, Thrower.Anna, Victim.DeltaBot, 5f, false, 0)]
    // Team deathmatch, a bot's grenade: its own team is spared, whichever team the master plays for.
    [InlineData(GameMode.TDM, Thrower.ReconBot, Victim.Anna, 5f, false, 50)]
    [InlineData(GameMode.TDM, Thrower.ReconBot, Victim.DeltaMate, 4f, false, 60)]
    [InlineData(GameMode.TDM, Thrower.ReconBot, Victim.ReconEnemy, 4f, false, 0)]
    [InlineData(GameMode.TDM, Thrower.DeltaBot, Victim.ReconEnemy, 4f, false, 60)]
    [InlineData(GameMode.TDM, Thrower.DeltaBot, Victim.Anna, 4f, false, 0)]
    [InlineData(GameMode.TDM, Thrower.ReconBot, Victim.DeltaBot, 1f, false, 90)]
    // Free for all: everybody, the thrower only with self damage.
    [InlineData(GameMode.FFA, Thrower.Anna, Victim.DeltaMate, 5f, false, 50)]
    [InlineData(GameMode.FFA, Thrower.Anna, Victim.Anna, 5f, false, 0)]
    [InlineData(GameMode.FFA, Thrower.DeltaBot, Victim.Anna, 5f, false, 50)]
    [InlineData(GameMode.FFA, Thrower.DeltaBot, Victim.DeltaBot, 0f, false, 0)]
    public void A_blast_hurts_by_distance_with_the_throwers_team_rules(GameMode mode, Thrower thrower, Victim victim, float distance, bool selfDamage, int damage)
    {
        using var f = new GunFixture(mode);
        // Has to be set before Blast, which steps the host and so applies the damage.
        tk_GameData.Instance.SelfGrenadeDamage = selfDamage;
        var target = Place(f, victim, new Vector3(distance, 0f, 0f));
        var owner = OwnerOf(f, thrower);
        Blast(f, owner);
        // A spared target must receive no hit at all; a recorded hit of 0 damage would fail here.
        if (damage == 0)
        {
            Assert.Empty(target.Hits);
            return;
        }

        var hit = Assert.Single(target.Hits);
        Assert.Equal(damage, hit.Damage);
        // The credit goes to who threw it.
        Assert.Equal(owner.Name, hit.From);
        Assert.Equal(owner.Actor, hit.AttackerActor);
        // The cause separates a bot's grenade from a player's, since both carry the same actor
        // number.
        Assert.Equal(owner.IsBot ? DamageCause.Bot : DamageCause.Explosion, hit.Cause);
        Assert.Equal(2, hit.GunID);
    }

    [Fact]
    public void A_network_copy_hurts_nobody_and_still_shakes_whoever_is_near()
    {
        using var f = new GunFixture();
        // Anna is 3 m from an enemy's blast, which would cost her 70 if it counted, so the empty
        // hit list can only come from the network flag.
        var me = f.Target("Anna", Team.Delta, new Vector3(3f, 0f, 0f), actor: f.Me);
        var shakes = 0;
        // Subscribed before the blast because the shake is raised during the step inside Blast.
        GunSignals.OnLocalPlayerShake += (_, _, _, _) => shakes++;
        Blast(f, new ShotOwner("Boris", 3, 3001, Team.Recon, false), network: true);
        Assert.Empty(me.Hits);
        Assert.Equal(1, shakes);
    }

    [Fact]
    public void Blasts_hurt_nobody_when_kits_cause_no_damage()
    {
        using var f = new GunFixture();
        // Without this switch the enemy at 3 m would take 70, as neither distance nor team spares
        // him.
        tk_GameData.Instance.ArriveKitsCauseDamage = false;
        var enemy = f.Target("Boris", Team.Recon, new Vector3(3f, 0f, 0f), actor: 3);
        Blast(f, new ShotOwner("Anna", f.Me, 1001, Team.Delta, false));
        Assert.Empty(enemy.Hits);
    }

    [Fact]
    public void A_thrown_grenade_explodes_on_its_timer_and_credits_its_thrower()
    {
        using var f = new GunFixture();
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -1.5f, 0f);
        // The slab is 1 m thick around y = -1.5, so its top is at y = -1. The enemy's 0.6 m box,
        // centred at -0.7, stands exactly on it.
        ground.AddComponent<Skirmish.Platform.Physics.BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var enemy = f.Target("Boris", Team.Recon, new Vector3(0f, -0.7f, 3f), actor: 3);
        var gun = f.Gun(2, withClips: true);
        // The speed decides where the grenade comes to rest, and it must end up within blast range
        // of the enemy 3 m ahead.
        gun.bulletSpeed = 4f;
        gun.OnFire();
        // Long enough for the throw, the timer and the explosion together.
        f.Seconds(6f);
        Assert.Equal(1, f.Sync.Grenades);
        var hit = Assert.Single(enemy.Hits);
        Assert.Equal("Anna", hit.From);
        Assert.Equal(DamageCause.Explosion, hit.Cause);
        // Only a range is checked, because the damage depends on where the physics leaves the
        // grenade.
        Assert.InRange(hit.Damage, 1f, 100f);
    }

    [Fact]
    public void A_fire_bomb_copy_burns_in_its_throwers_name_not_the_local_players()
    {
        using var f = new GunFixture();
        // The projectile finds its fire by template name, so this name must match the explosion
        // field set below.
        Templates.Register("TestFire", go => go.AddComponent<tk_DamageArea>());
        Templates.Register("TestMolotov", go =>
        {
            // No gravity here and a speed of 0 in SetUp keep the bottle in place while its timer
            // of 1 runs out within the 1.5 seconds stepped.
            go.AddComponent<Skirmish.Platform.Physics.Rigidbody>().UseGravity = false;
            var p = go.AddComponent<tk_Projectile>();
            p.m_Type = ProjectileType.Molotov;
            p.explosion = "TestFire";
            p.TimeToExploit = 1;
        });
        var thrown = Templates.Instantiate("TestMolotov")!.GetComponent<tk_Projectile>()!;
        // Actor 3 is not the local player, so a fire credited to whoever runs the scene would
        // carry the name Anna and fail below.
        thrown.SetUp(new tk_BulletSettings { isNetwork = true, Speed = 0f }, new ShotOwner("Boris", 3, 3001, Team.Recon, false));
        f.Seconds(1.5f);
        var area = GameObject.FindObjectOfType<tk_DamageArea>()!;
        Assert.True(area.isPlayerCaused);
        Assert.Equal("Boris", area.cacheInformation!.From);
    }
}
