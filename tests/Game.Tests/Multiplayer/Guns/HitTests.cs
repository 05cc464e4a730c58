/*
 * Sends bullets, knife strokes and network copies at targets placed along +Z and reads the hits
 * those targets record. A shot comes either from a gun made steady or from a bullet taken out of
 * the pool, given its settings with SetUp and, for a bot, its owner with AISetUp after that.
 * Flight and strikes happen while the host steps, so the tests let time pass before they look at
 * the result.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Multiplayer.Guns;

/// <summary>What bullets, knives and blasts do to what they strike.</summary>
public sealed class HitTests
{
    /// <summary>Steady aim: no deviation, so the shot goes where the camera looks.</summary>
    private static tk_Gun Steady(GunFixture f, int gunId)
    {
        var gun = f.Gun(gunId);
        // The limits, their defaults and the current spread are all set to zero, so the shot is
        // straight whichever of them the gun reads.
        gun.baseSpread = gun.maxSpread = gun.DefaultSpreat = gun.DefaultMaxSpread = 0f;
        gun.spread = 0f;
        return gun;
    }

    /// <summary>
    /// The damage dealt is the gun's own plus the bonus of the part struck: for gun 0, 28 + 50 = 78
    /// on the head and 28 - 8 = 20 on a limb; for gun 7, 90 + 50 = 140.
    /// </summary>
    [Theory]
    [InlineData(0, 50f, true, 78f)]
    [InlineData(0, 0f, false, 28f)]
    [InlineData(0, -8f, false, 20f)]
    [InlineData(7, 50f, true, 140f)]
    [InlineData(7, -8f, false, 82f)]
    [InlineData(1, 0f, false, 24f)]
    public void A_head_body_or_limb_hit_deals_its_damage(int gunId, float bonus, bool head, float dealt)
    {
        using var f = new GunFixture();
        var enemy = f.Target("Boris", Team.Recon, new Vector3(0f, 0f, 12f), actor: 2, bonus: bonus, head: head);
        var gun = Steady(f, gunId);
        gun.FireDown = true;
        gun.OnFire();
        f.Host.Step();
        gun.FireDown = false;
        f.Seconds(0.5f);
        // Single also proves that one bullet is not counted twice on the same target.
        var hit = Assert.Single(enemy.Hits);
        Assert.Equal(dealt, hit.Damage);
        Assert.Equal(head, hit.IsHeadShot);
        Assert.Equal("Anna", hit.From);
        Assert.Equal(f.Me, hit.AttackerActor);
        Assert.Equal(DamageCause.Player, hit.Cause);
        Assert.Equal(gunId, hit.GunID);
    }

    [Fact]
    public void A_bullet_hits_a_wall_a_metre_away_on_its_first_frame()
    {
        using var f = new GunFixture();
        var wall = new GameObject("Wall") { Tag = "Concrete" };
        wall.Transform.Position = new Vector3(0f, 0f, 1.2f);
        // At 200 m/s a bullet covers about 3.3 m in a frame of 1/60 s, so it would jump over this
        // 5 cm wall unless the whole path of the frame is tested.
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.05f);
        f.Host.Step();
        var go = f.Pool.Instantiate(GunTemplates.Bullet, Vector3.Zero, Quaternion.Identity)!;
        var bullet = go.GetComponent<tk_Bullet>()!;
        bullet.SetUp(new tk_BulletSettings { Speed = 200f, Damage = 10 });
        f.Host.Step();
        Assert.True(bullet.hasHit);
        Assert.Same(wall, bullet.LastStruck);
        // The bullet goes back to the pool in the same step as the strike.
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void A_network_copy_of_a_shot_shows_blood_and_deals_nothing()
    {
        using var f = new GunFixture();
        var enemy = f.Target("Boris", Team.Recon, new Vector3(0f, 0f, 8f), actor: 2);
        var bullet = NetworkShots.Bullet(0, 0f, Vector3.Zero, Quaternion.Identity, new ShotOwner("Boris", 2, 2001, Team.Recon, false))!;
        f.Seconds(0.5f);
        // The copy still finds its own strike, which the blood needs; only the damage is left out.
        Assert.True(bullet.hasHit);
        Assert.Empty(enemy.Hits);
        Assert.Contains(f.Pool.PoolObjectList.Single(p => p.Name == "blood").PoolList, d => d.ActiveSelf);
    }

    /// <summary>
    /// The bot plays for Delta, so a Recon player takes one hit and a Delta player none.
    /// </summary>
    [Theory]
    [InlineData(Team.Recon, 1)]
    [InlineData(Team.Delta, 0)]
    public void A_bots_bullet_on_a_players_hit_box_is_the_bots_hit_and_spares_its_team(Team playerTeam, int hits)
    {
        using var f = new GunFixture();
        var player = f.Target("Boris", playerTeam, new Vector3(0f, 0f, 8f), actor: 2);
        var go = f.Pool.Instantiate(GunTemplates.Bullet, Vector3.Zero, Quaternion.Identity)!;
        var bullet = go.GetComponent<tk_Bullet>()!;
        bullet.SetUp(new tk_BulletSettings { Speed = 200f, Damage = 15, WeaponID = 0 });
        // Makes the shot the bot's: this name and team decide what the hit reports and whom it
        // spares. Without it the hit could not come back with DamageCause.Bot.
        bullet.AISetUp("Bot Kai", 5001, Team.Delta);
        f.Seconds(0.5f);
        Assert.Equal(hits, player.Hits.Count);
        if (hits > 0)
        {
            Assert.Equal("Bot Kai", player.Hits[0].From);
            Assert.Equal(DamageCause.Bot, player.Hits[0].Cause);
            Assert.True(player.Hits[0].FromBot);
        }
    }

    [Fact]
    public void A_bots_bullet_on_the_bot_that_fired_it_does_nothing()
    {
        using var f = new GunFixture();
        var bot = f.Target("Bot Kai", Team.Delta, new Vector3(0f, 0f, 8f), bot: true);
        var go = f.Pool.Instantiate(GunTemplates.Bullet, Vector3.Zero, Quaternion.Identity)!;
        var bullet = go.GetComponent<tk_Bullet>()!;
        bullet.SetUp(new tk_BulletSettings { Speed = 200f, Damage = 15 });
        bullet.AISetUp("Bot Kai", 5001, Team.Delta);
        f.Seconds(0.5f);
        // The bullet is spent on the bot's body, yet no damage is recorded there.
        Assert.True(bullet.hasHit);
        Assert.Empty(bot.Hits);
    }

    [Fact]
    public void The_knife_reaches_what_is_close_and_nothing_further()
    {
        using var f = new GunFixture();
        var near = f.Target("Boris", Team.Recon, new Vector3(0f, 0f, 1.5f), actor: 2);
        var gun = f.Gun(3);
        gun.OnFire();
        f.Seconds(1f);
        Assert.Equal(50f, Assert.Single(near.Hits).Damage);
        // The same target is moved from 1.5 m to 6 m and its list is not cleared, so a count that
        // stays at one shows that the second stroke missed.
        near.Transform.Position = new Vector3(0f, 0f, 6f);
        f.Host.Step();
        gun.OnFire();
        f.Seconds(1f);
        Assert.Single(near.Hits);
    }

    /// <summary>A bullet the ring hands out again while it flies keeps flying: its last shot's timer is gone.</summary>
    [Fact]
    public void A_ring_reused_bullet_is_not_disabled_by_its_old_timer()
    {
        using var f = new GunFixture();
        var pool = new GameObject("SmallPool").AddComponent<tk_ObjectPooling>();
        // With room for two, the third request comes round to the first bullet again.
        pool.RegisterObject("slow", GunTemplates.Bullet, 2);
        f.Host.Step();
        var first = pool.Instantiate("slow", Vector3.Zero, Quaternion.Identity)!;
        // At 1 m/s the bullet moves only a few metres during the test, so its time runs out before
        // it gets far.
        first.GetComponent<tk_Bullet>()!.SetUp(new tk_BulletSettings { Speed = 1f });
        f.Seconds(4f);
        pool.Instantiate("slow", Vector3.Zero, Quaternion.Identity)!.GetComponent<tk_Bullet>()!.SetUp(new tk_BulletSettings { Speed = 1f });
        var again = pool.Instantiate("slow", new Vector3(0f, 5f, 0f), Quaternion.Identity)!;
        Assert.Same(first, again);
        again.GetComponent<tk_Bullet>()!.SetUp(new tk_BulletSettings { Speed = 1f });
        // The first shot starts at 0 s and its object is reused at 4 s. At 6 s it must still fly,
        // which a timer left over from the first shot could prevent; by 9.5 s, 5.5 s after the
        // reuse, its own timer must have put it away.
        f.Seconds(2f);
        Assert.True(again.ActiveSelf);
        f.Seconds(3.5f);
        Assert.False(again.ActiveSelf);
    }

    [Fact]
    public void An_unregistered_pool_name_gives_nothing_and_says_so()
    {
        using var f = new GunFixture();
        // Cleared first, so that the error found below can only come from this request.
        Log.Clear();
        Assert.Null(f.Pool.Instantiate("rocket", Vector3.Zero, Quaternion.Identity));
        Assert.True(Log.Contains(LogLevel.Error, "Object rocket has not been register for pooling."));
    }
    [Fact]
    public void A_bots_bullet_passes_through_the_body_round_its_muzzle_and_strikes_what_is_beyond()
    {
        using var f = new GunFixture();
        // The shooting bot's own figure round the muzzle, and an enemy behind it.
        var shooter = new GameObject("Bot Kai");
        // The same view id is handed to AISetUp below, which ties the arm under this root to the
        // bullet's owner.
        shooter.AddComponent<Skirmish.Platform.Network.NetView>().ViewId = 5001;
        var arm = new GameObject("arm") { Tag = "AI" };
        arm.Transform.SetParent(shooter.Transform, false);
        arm.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        // The box spans 0.35 to 0.65 m along the line of fire, so the bullet can't miss it on the
        // way to the enemy at 8 m.
        arm.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        var enemy = f.Target("Boris", Team.Recon, new Vector3(0f, 0f, 8f), actor: 2);
        var bullet = f.Pool.Instantiate(GunTemplates.Bullet, Vector3.Zero, Quaternion.Identity)!.GetComponent<tk_Bullet>()!;
        bullet.SetUp(new tk_BulletSettings { Speed = 200f, Damage = 15 });
        bullet.AISetUp("Bot Kai", 5001, Team.Delta);
        f.Seconds(0.5f);
        // One hit on the enemy proves that the bullet was not used up on the shooter's arm.
        Assert.Single(enemy.Hits);
        Assert.Equal("Bot Kai", enemy.Hits[0].From);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(50f, false)]
    public void A_stray_is_put_away_past_its_travel_and_flies_on_without_one(float maxTravel, bool flying)
    {
        using var f = new GunFixture();
        // Fired 200 m up, where nothing stands in its way, so only the travel limit can end the
        // flight.
        var go = f.Pool.Instantiate(GunTemplates.Bullet, new Vector3(0f, 200f, 0f), Quaternion.Identity)!;
        var bullet = go.GetComponent<tk_Bullet>()!;
        bullet.SetUp(new tk_BulletSettings { Speed = 200f, Damage = 15 });
        // Zero means no limit. With 50 m the bullet is still out after 0.2 s (40 m) and put away
        // by 0.5 s (100 m), without counting as a hit.
        bullet.MaxTravel = maxTravel;
        f.Seconds(0.2f);
        Assert.True(go.ActiveSelf);
        f.Seconds(0.3f);
        Assert.Equal(flying, go.ActiveSelf);
        Assert.False(bullet.hasHit);
    }
}
