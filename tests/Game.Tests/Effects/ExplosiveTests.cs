/*
 * Checks how barrels, grenades, mines and breakable crates are set off, and that further triggers
 * do not set them off again. Each test builds a host first and then the level, whose effects
 * object counts explosions, while the explosives keep a detonation count of their own. Comparing
 * the two counts catches a blast that is shown twice or shown without damage being dealt. Damage
 * is applied by direct calls, and the host is then stepped so that delayed blasts can happen.
 */
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Game.Player.Effects;
using Skirmish.Game.Scenes.Effects;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Effects;

public sealed class ExplosiveTests
{
    /// <summary>
    /// Builds a barrel that physics cannot move, so the distances the tests rely on still hold when
    /// it goes off.
    /// </summary>
    private static ExplosiveObject Barrel(Vector3 at)
    {
        var barrel = EffectsKit.Barrel(at).GetComponent<ExplosiveObject>()!;
        barrel.GameObject.GetComponent<Rigidbody>()!.IsKinematic = true;
        return barrel;
    }

    /// <summary>
    /// The expected values follow 200 × (1 − distance / 7): 1 m gives 200 × 6/7 = 171.43 and 3.5 m
    /// gives 100. At 6.98 m the result is about 0.57, which is under one point and so counts as
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false, 171.43f)]
    [InlineData(3.5f, false, 100f)]
    [InlineData(6.0f, false, 28.57f)]
    [InlineData(6.98f, false, 0f)] // below one point: neither hurt nor pushed
    [InlineData(3.5f, true, 0f)] // behind a wall
    [InlineData(8f, false, 0f)] // outside the radius
    public void Blast_damage_falls_off_with_distance_and_stops_at_cover(float distance, bool wall, float expected)
    {
        using var host = EffectsRange.Host();
        var fx = EffectsRange.Level();
        var barrel = Barrel(Vector3.Zero);
        // Distances are measured from the blast origin and not from the barrel's position, so the
        // target is placed relative to it.
        var center = barrel.BlastOrigin;
        var (target, body) = EffectsRange.Target(center + new Vector3(distance, 0f, 0f));
        if (wall)
        {
            // The wall fills 1.35 to 1.65 m from the origin, well in front of the target at 3.5 m.
            EffectsRange.Box("Wall", center + new Vector3(1.5f, 0f, 0f), new Vector3(0.3f, 3f, 3f));
        }

        host.Step(2);
        barrel.ApplyDamage(150f);
        host.StepSeconds(0.5f);

        Assert.Equal(1, barrel.detonationCount);
        Assert.Equal(1, fx.explosionCount);
        Assert.Equal(expected, EffectsRange.Taken(target), 1);
        // Hurt and pushed go together: a target that takes no damage must not be moved either.
        if (expected > 0f)
        {
            Assert.True(body.Velocity.X > 0.1f, $"pushed away, velocity {body.Velocity}");
        }
        else
        {
            Assert.True(body.Velocity.Length() < 1e-3f, $"not pushed, velocity {body.Velocity}");
        }
    }

    [Fact]
    public void The_player_takes_falloff_damage_from_a_barrel()
    {
        using var host = EffectsRange.Host();
        EffectsRange.Level();
        var barrel = Barrel(Vector3.Zero);
        var player = Skirmish.Game.Scenes.Player.PlayerRigBuilder.Build(new Vector3(0f, 0f, 4f)).GetComponent<FPSPlayer>()!;
        // A blast does 200 at most, so 500 points keep the player alive and the whole loss can be
        // read from his health.
        player.hitPoints = 500f;
        host.Step(2);
        // Worked out from the real positions, since the blast origin and the player's position may
        // differ in height. At exactly 4 m the loss would be 200 × 3/7, about 85.7.
        var expected = ExplosiveObject.FalloffDamage(200f, Vector3.Distance(barrel.BlastOrigin, player.Transform.Position), 7f);

        barrel.ApplyDamage(100f);
        host.StepSeconds(0.5f);

        Assert.Equal(500f - expected, player.hitPoints, 1);
    }

    /// <summary>
    /// Runs the same chain with barrels built in place and with barrels from the pool, as both
    /// kinds must keep the rule of one detonation.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_chained_barrel_goes_off_once(bool pooled)
    {
        using var host = EffectsRange.Host();
        var fx = EffectsRange.Level();
        ExplosiveObject a;
        ExplosiveObject b;
        if (pooled)
        {
            var pool = OrbObjectPool.instance!;
            a = pool.SpawnPooledObj(EffectsKit.PooledBarrels, Vector3.Zero, Quaternion.Identity)!.GetComponent<ExplosiveObject>()!;
            b = pool.SpawnPooledObj(EffectsKit.PooledBarrels, new Vector3(2f, 0f, 0f), Quaternion.Identity)!.GetComponent<ExplosiveObject>()!;
            a.GameObject.GetComponent<Rigidbody>()!.IsKinematic = true;
            b.GameObject.GetComponent<Rigidbody>()!.IsKinematic = true;
        }
        else
        {
            a = Barrel(Vector3.Zero);
            b = Barrel(new Vector3(2f, 0f, 0f));
        }

        host.Step(2);
        // A total of 100 is enough to set off a barrel in the test above, so 120 after the second
        // call is too, and the third call lands on a barrel already due to blow. At 2 m its blast
        // does 200 × 5/7, about 143, which sets off the second barrel, whose own blast then
        // reaches back to the first.
        a.ApplyDamage(60f);
        a.ApplyDamage(60f);
        a.ApplyDamage(60f);
        host.StepSeconds(3f);

        Assert.Equal(1, a.detonationCount);
        Assert.Equal(1, b.detonationCount);
        Assert.Equal(2, fx.explosionCount);
    }

    [Fact]
    public void A_grenade_goes_off_once_when_its_fuse_ends()
    {
        using var host = EffectsRange.Host();
        var fx = EffectsRange.Level();
        host.Step(1);
        var grenade = OrbObjectPool.instance!.SpawnPooledObj(EffectsKit.Grenades, new Vector3(0f, 0.2f, 0f), Quaternion.Identity)!;
        // Set after the spawn but before the next step, so the shorter fuse is in force when time
        // starts to run for the grenade.
        grenade.GetComponent<GrenadeObject>()!.fuseTimeAmt = 1f;
        var explosive = grenade.GetComponent<ExplosiveObject>()!;
        // Far more health than anything here could take away, which leaves the fuse as the cause
        // of the blast.
        explosive.hitPoints = 10_000f;

        host.StepSeconds(0.9f);
        Assert.Equal(0, explosive.detonationCount);
        host.StepSeconds(3f);
        Assert.Equal(1, explosive.detonationCount);
        Assert.Equal(1, fx.explosionCount);
    }

    [Fact]
    public void A_mine_goes_off_once_however_it_is_set_off()
    {
        using var host = EffectsRange.Host();
        var fx = EffectsRange.Level();
        var mine = EffectsKit.Mine(Vector3.Zero, radius: 1f);
        host.Step(2);
        Assert.True(MathF.Abs(mine.Transform.Position.Y) < 0.01f, $"aligned to the ground, at {mine.Transform.Position}");

        // Even a hundredth of a point sets a mine off. The larger hit and the crate dropped on it
        // afterwards are second and third triggers that must add nothing.
        mine.ApplyDamage(0.01f);
        mine.ApplyDamage(500f);
        var crate = EffectsRange.Box("Crate", new Vector3(0f, 0.6f, 0f), new Vector3(0.4f));
        crate.AddComponent<Rigidbody>().Mass = 1f;
        host.StepSeconds(1f);

        Assert.Equal(1, mine.detonationCount);
        Assert.Equal(1, fx.explosionCount);
        // The variable is not reassigned; comparing with null turns true once the object has been
        // destroyed. The counts are therefore read before this wait.
        Assert.True(host.StepUntil(() => mine == null, 60 * 10), "a spent mine is removed once its sound is over");
    }

    [Fact]
    public void A_body_landing_on_a_mine_sets_it_off_with_a_beep_first()
    {
        using var host = EffectsRange.Host();
        var fx = EffectsRange.Level();
        var mine = EffectsKit.Mine(Vector3.Zero, radius: 1f);
        host.Step(2);
        var crate = EffectsRange.Box("Crate", new Vector3(0.3f, 2f, 0f), new Vector3(0.4f));
        crate.AddComponent<Rigidbody>().Mass = 1f;

        Assert.True(host.StepUntil(() => mine.triggered, 120), "the falling crate sets it off");
        // Being triggered and exploding are separate moments: at the step that sees the trigger
        // there is no explosion yet, and 0.3 s later there is exactly one.
        Assert.Equal(0, fx.explosionCount);
        host.StepSeconds(0.3f);
        Assert.Equal(1, mine.detonationCount);
        Assert.Equal(1, fx.explosionCount);
    }

    /// <summary>
    /// With a radius of 1 the reach is 1.5 m. Unlike a barrel's, the damage does not fall off: 0.5
    /// m and 1.4 m both take 200, and 2 m takes nothing.
    /// </summary>
    [Theory]
    [InlineData(1.4f, false, 200f)]
    [InlineData(0.5f, false, 200f)]
    [InlineData(1.4f, true, 0f)]
    [InlineData(2.0f, false, 0f)]
    public void A_mine_does_full_damage_to_what_sees_it_within_one_and_a_half_radii(float distance, bool wall, float expected)
    {
        using var host = EffectsRange.Host();
        EffectsRange.Level();
        var mine = EffectsKit.Mine(Vector3.Zero, radius: 1f);
        // The target sits 0.3 m up, so the 1.4 m case is really about 1.43 m from the mine's base,
        // still inside 1.5.
        var (target, _) = EffectsRange.Target(new Vector3(distance, 0.3f, 0f), withBody: false);
        if (wall)
        {
            EffectsRange.Box("Wall", new Vector3(distance * 0.5f, 0.5f, 0f), new Vector3(0.1f, 1f, 2f));
        }

        host.Step(2);
        mine.ApplyDamage(1f);
        host.StepSeconds(1f);

        Assert.Equal(expected, EffectsRange.Taken(target), 1);
    }

    [Fact]
    public void A_breakable_breaks_once_and_goes_when_its_shards_are_gone()
    {
        using var host = EffectsRange.Host();
        EffectsRange.Level();
        var crate = EffectsKit.Breakable(new Vector3(0f, 0f, 2f));
        host.Step(1);
        crate.ApplyDamage(100f);
        // The first 100 points leave the crate whole and the second 100 break it.
        Assert.False(crate.broken);
        crate.ApplyDamage(100f);
        Assert.True(crate.broken);
        var shards = crate.breakParticles!;
        Assert.True(shards.ParticleCount > 0);
        // The collider goes off at once while the object stays, because its shards still have to
        // play out.
        Assert.False(crate.GameObject.GetComponent<BoxCollider>()!.Enabled);
        crate.ApplyDamage(100f);
        // A hit on a broken crate must not throw a second load of shards; the count stays at 40.
        Assert.Equal(40, shards.ParticleCount);

        Assert.True(host.StepUntil(() => crate == null, 60 * 5), "removed once its shards are gone");
    }
}
