/*
 * Follows pooled arrows from launch through flight and impact to their return to the pool. Each
 * test builds a host and then a level, which must come before Launch because arrows are taken from
 * the shared OrbObjectPool instance. The tests then step the simulation until the arrow reports a
 * hit and look at what it struck, what it is attached to and whether it can be used again. Small
 * pool sizes let them prove that the same object comes back.
 */
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Game.Player.Effects;
using Skirmish.Game.Scenes.Effects;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Effects;

public sealed class ArrowTests
{
    /// <summary>An arrow from the pool, launched as the bow does.</summary>
    private static ArrowObject Launch(Vector3 from, Vector3 dir, float speed = 40f, float draw = 0f)
    {
        var go = OrbObjectPool.instance!.SpawnPooledObj(EffectsKit.Arrows, from, Quat.LookRotation(dir))!;
        var arrow = go.GetComponent<ArrowObject>()!;
        arrow.InitializeProjectile();
        arrow.objectPoolIndex = EffectsKit.Arrows;
        arrow.velFactor = draw;
        // The draw scales only the extra damage: 0 leaves it out and 0.5 adds half of damageAdd.
        // Velocity comes from the speed argument and does not depend on the draw.
        arrow.damageAddAmt = arrow.damageAdd * draw;
        var body = go.GetComponent<Rigidbody>()!;
        body.Velocity = dir * speed;
        return arrow;
    }

    [Fact]
    public void An_arrow_flies_sticks_damages_and_becomes_a_pickup()
    {
        using var host = EffectsRange.Host();
        EffectsRange.Level();
        var (target, _) = EffectsRange.Target(new Vector3(0f, 1f, 8f), withBody: false);
        host.Step(2);
        var arrow = Launch(new Vector3(0f, 1.1f, 0f), Vector3.UnitZ, draw: 0.5f);

        Assert.True(host.StepUntil(() => arrow.hit, 120), "the arrow reaches the target");
        Assert.Equal(60f, EffectsRange.Taken(target), 2);
        Assert.Equal("Usable", arrow.GameObject.Tag);
        Assert.True(arrow.GameObject.GetComponent<Rigidbody>()!.IsKinematic);
        // The target is 0.5 deep and centred at 8, so its near face lies at 7.75. The arrow must
        // stop around that face, neither short of it nor deep inside.
        Assert.InRange(arrow.Transform.Position.Z, 7.6f, 7.8f);
    }

    [Fact]
    public void An_arrow_stuck_in_a_pooled_barrel_drops_free_when_it_blows_and_its_marks_go_home()
    {
        using var host = EffectsRange.Host();
        var fx = EffectsRange.Level();
        var pool = OrbObjectPool.instance!;
        host.Step(1);
        var barrel = pool.SpawnPooledObj(EffectsKit.PooledBarrels, new Vector3(0f, 0f, 5f), Quaternion.Identity)!;
        var explosive = barrel.GetComponent<ExplosiveObject>()!;
        // Enough hit points to survive the arrow, so the barrel blows only when the test deals
        // 20,000 damage further down.
        explosive.hitPoints = 10_000f;
        host.Step(30);
        var arrow = Launch(new Vector3(0f, 0.5f, 0f), Vector3.UnitZ);
        Assert.True(host.StepUntil(() => arrow.hit, 120), $"arrow at {arrow.Transform.Position}, barrel at {barrel.Transform.Position}");
        Assert.True(arrow.Transform.IsChildOf(barrel.Transform), "the arrow rides in the barrel");
        // The ray runs 0.15 to the side of the arrow's path, so the mark lands on the barrel
        // beside the arrow.
        Assert.True(Physics.Raycast(new Vector3(0.15f, 0.6f, 0f), Vector3.UnitZ, out var hit, 10f, 1 << LayerNames.Default, QueryTriggers.Ignore));
        fx.BulletMarks(hit, false);
        var mark = barrel.GetComponentInChildren<FadeOutDecals>()!;
        Assert.NotNull(mark);

        explosive.ApplyDamage(20_000f);
        Assert.True(host.StepUntil(() => !barrel.ActiveSelf, 60 * 10), "the pooled barrel goes back to its pool");

        // The barrel is inactive by now. An arrow still parented to it would be hidden with it and
        // could not be picked up.
        Assert.False(arrow.Transform.IsChildOf(barrel.Transform));
        Assert.True(arrow.falling);
        Assert.Equal("Usable", arrow.GameObject.Tag);
        Assert.False(arrow.GameObject.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.False(mark.Transform.IsChildOf(barrel.Transform));
        Assert.False(mark.GameObject.ActiveInHierarchy);
        // Passing true searches inactive children too, so an arrow left behind but switched off
        // would also be found.
        Assert.Null(barrel.GetComponentInChildren<ArrowObject>(true));

        // The barrel comes back whole when the pool hands it out again.
        var again = pool.SpawnPooledObj(EffectsKit.PooledBarrels, new Vector3(3f, 0f, 5f), Quaternion.Identity);
        // With barrelPoolSize at 2, it takes a second request for the pool to come round to the
        // barrel that blew, so the result of the first is dropped.
        again = pool.SpawnPooledObj(EffectsKit.PooledBarrels, new Vector3(3f, 0f, 5f), Quaternion.Identity);
        Assert.Same(barrel, again);
        Assert.False(explosive.detonated);
        Assert.Equal(10_000f, explosive.hitPoints);
    }

    [Fact]
    public void An_arrow_in_a_moving_body_outlives_its_carrier_in_the_pool()
    {
        using var host = EffectsRange.Host();
        // With a single arrow in the pool, the request at the end can only be met by this same
        // arrow.
        EffectsRange.Level(arrowPoolSize: 1);
        var crate = EffectsRange.Box("Crate", new Vector3(0f, 0.5f, 4f), new Vector3(1f), "Wood");
        crate.AddComponent<Rigidbody>().Mass = 50f;
        host.Step(30);
        var arrow = Launch(new Vector3(0f, 0.6f, 0f), Vector3.UnitZ);
        arrow.waitDuration = 2f;
        Assert.True(host.StepUntil(() => arrow.hit, 120), $"arrow at {arrow.Transform.Position}, crate at {crate.Transform.Position}");
        Assert.NotNull(arrow.emptyObject);

        // Twice the waitDuration of 2 s, which leaves time for the arrow to expire and go back
        // under the pool's transform.
        host.StepSeconds(4f);
        Assert.True(arrow != null, "the pooled arrow is not destroyed with its carrier");
        Assert.False(arrow.GameObject.ActiveSelf);
        Assert.Same(OrbObjectPool.instance!.Transform, arrow.Transform.Parent);
        Assert.Same(arrow.GameObject, OrbObjectPool.instance.SpawnPooledObj(EffectsKit.Arrows, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void An_arrow_flies_through_another_arrow()
    {
        using var host = EffectsRange.Host();
        EffectsRange.Level();
        var (target, _) = EffectsRange.Target(new Vector3(0f, 1f, 8f), withBody: false);
        host.Step(2);
        var first = Launch(new Vector3(0f, 1.1f, 0f), Vector3.UnitZ);
        Assert.True(host.StepUntil(() => first.hit, 120));
        var second = Launch(new Vector3(0f, 1.1f, 0f), Vector3.UnitZ);
        Assert.True(host.StepUntil(() => second.hit, 120));
        // Both arrows share a start and a direction, so the first one sticks out in the second
        // one's path. Had it stopped the second, hitCol would be the arrow's collider and not the
        // target's.
        Assert.True(target.GameObject.GetComponent<BoxCollider>() == second.hitCol, $"second at {second.Transform.Position}, first at {first.Transform.Position}");
    }
}
