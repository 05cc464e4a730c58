using System.Numerics;
using Skirmish.Game.Enemies;
using Skirmish.Game.Scenes.Demos.Enemies;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Enemies;

public sealed class AttackTests
{
    [Fact]
    public void A_guard_kills_a_standing_player_with_single_shots_of_10_to_20()
    {
        using var host = EnemyRange.Host();
        EnemyRange.Level();
        var player = PlayerDummy.Create(new Vector3(0f, 0f, 8f), 180f);
        // The guard starts turned 30 degrees away, so he has to turn before he may fire.
        var guard = EnemyRange.Guard(Vector3.Zero, yaw: 30f);
        var gun = guard.GetComponent<NPCAttack>()!;

        var shotTimes = new List<float>();
        var last = 0;
        // The condition runs again and again as the host steps, so it also serves to note the time
        // whenever the shot count has changed.
        var died = host.StepUntil(() =>
        {
            if (gun.totalShots != last)
            {
                last = gun.totalShots;
                shotTimes.Add(Time.TimeSinceStart);
            }

            return player.Dead;
        }, 60 * 180);

        Assert.True(died, $"player still has {player.hitPoints} after {gun.totalShots} shots");
        Assert.All(player.Hits, h =>
        {
            Assert.InRange(h.Damage, 10f, 20f);
            Assert.True(h.Attacker == guard.Transform);
            Assert.False(h.Melee);
        });
        // A player with 100 points dies after 5 hits of 20 at the earliest and 10 hits of 10 at
        // the latest.
        Assert.InRange(player.Hits.Count, 5, 10);
        // Misses are allowed, so there may be more shots than hits.
        Assert.True(gun.totalShots >= player.Hits.Count);
        // One shot a burst: each burst waits out its aim and recovery (0.35 s twice) before the next.
        for (var i = 1; i < shotTimes.Count; i++)
        {
            Assert.True(shotTimes[i] - shotTimes[i - 1] > 0.69f, $"shots {i - 1} and {i} only {shotTimes[i] - shotTimes[i - 1]:0.000} s apart");
        }

        Assert.True(EnemyRange.Facing(guard, player.Transform.Position) > 0.998f, "fires only once it faces the player");
    }

    [Fact]
    public void A_burst_fires_its_extra_shots_at_the_fire_rate()
    {
        using var host = EnemyRange.Host();
        EnemyRange.Level();
        var player = PlayerDummy.Create(new Vector3(0f, 0f, 2f), 180f);
        var guard = EnemyRange.Guard(Vector3.Zero);
        var gun = guard.GetComponent<NPCAttack>()!;
        // The first shot counts as part of the burst: three means three shots in all, not one and
        // three more.
        gun.burstShots = 3;
        host.Step(1);
        guard.target = player.Transform;
        guard.targetEyeHeight = player.CapsuleHeight * 0.25f;
        guard.lastVisibleTargetPosition = player.Transform.Position;

        gun.Fire();
        // The later shots are fired as time passes, so the count is complete only after stepping.
        host.StepSeconds(1f);

        Assert.Equal(3, gun.totalShots);
        Assert.True(gun.doneShooting);
    }

    [Fact]
    public void A_soldier_within_2_5_m_of_the_aim_point_never_misses_it()
    {
        using var host = EnemyRange.Host();
        EnemyRange.Level();
        var player = PlayerDummy.Create(new Vector3(0f, 0f, 1.5f), 180f);
        // Twenty hits would kill him long before the loop ends. Invulnerable, he still records
        // them.
        player.invulnerable = true;
        var guard = EnemyRange.Guard(Vector3.Zero);
        var gun = guard.GetComponent<NPCAttack>()!;
        // A large error that would show clearly in the aim if it were applied at this distance of
        // 1.5 m.
        gun.inaccuracy = 5f;
        host.Step(1);
        guard.target = player.Transform;
        guard.lastVisibleTargetPosition = player.Transform.Position;

        for (var i = 0; i < 20; i++)
        {
            gun.FireOneShot();
            // Exact equality is wanted here, with no tolerance: up close the aim point must be the
            // player's position itself.
            Assert.Equal(player.Transform.Position, gun.targetPos);
        }

        Assert.Equal(20, player.Hits.Count);
    }

    [Fact]
    public void A_shot_that_meets_the_lean_collider_hurts_the_player_once()
    {
        using var host = EnemyRange.Host();
        EnemyRange.Level();
        var player = PlayerDummy.Create(new Vector3(0f, 0f, 10f), 180f);
        var lean = new GameObject("Lean Collider") { Layer = LayerNames.LeanCollider };
        lean.Transform.SetParent(player.Transform, false);
        lean.Transform.LocalPosition = new Vector3(0.6f, 0.6f, 0f);
        lean.AddComponent<SphereCollider>().Radius = 0.25f;
        // Ties the collider to the player, so that a hit on it can count as a hit on him.
        player.leanObject = lean.Transform;
        var guard = EnemyRange.Guard(new Vector3(0.6f, 0f, 8.5f));
        var gun = guard.GetComponent<NPCAttack>()!;
        host.Step(1);
        guard.target = lean.Transform;
        guard.lastVisibleTargetPosition = lean.Transform.Position;

        gun.FireOneShot();

        Assert.True(gun.hitObject == lean);
        // The lean collider and the player's own body belong to the same man, so one shot must not
        // be charged twice.
        Assert.Single(player.Hits);
        Assert.Equal(gun.damageAmt, 100f - player.hitPoints, 3);
    }

    [Fact]
    public void A_soldier_in_the_line_of_fire_takes_the_shot_meant_for_the_player()
    {
        using var host = EnemyRange.Host();
        EnemyRange.Level();
        var player = PlayerDummy.Create(new Vector3(0f, 0f, 12f), 180f);
        var shooter = EnemyRange.Guard(Vector3.Zero, name: "Shooter");
        var between = EnemyRange.Guard(new Vector3(0f, 0f, 6f), yaw: 180f, faction: 1, name: "Between");
        var gun = shooter.GetComponent<NPCAttack>()!;
        // The player is well beyond the 2.5 m at which aim is exact, so the error is removed to
        // keep the shot on the line through the other soldier.
        gun.inaccuracy = 0f;
        host.Step(1);
        shooter.target = player.Transform;
        shooter.targetEyeHeight = 0f;
        shooter.lastVisibleTargetPosition = player.Transform.Position + new Vector3(0f, 0.5f, 0f);

        gun.FireOneShot();

        Assert.Empty(player.Hits);
        // The ray meets a body part, so the test asks whether the object hit lies below the
        // soldier and not whether it is the soldier.
        Assert.True(gun.hitObject != null && gun.hitObject.Transform.IsChildOf(between.Transform));
        Assert.Equal(100f - gun.damageAmt, between.GetComponent<CharacterDamage>()!.hitPoints, 3);
    }

    [Fact]
    public void A_dead_soldier_s_gun_falls_silent()
    {
        using var host = EnemyRange.Host();
        EnemyRange.Level();
        var player = PlayerDummy.Create(new Vector3(0f, 0f, 6f), 180f);
        // The player must outlive the guard; otherwise the gun might stop for want of a target and
        // the test would prove nothing.
        player.invulnerable = true;
        var guard = EnemyRange.Guard(Vector3.Zero);
        var gun = guard.GetComponent<NPCAttack>()!;
        Assert.True(host.StepUntil(() => gun.totalShots > 0, 60 * 10));

        EnemyRange.Shoot(player, guard, Skirmish.Platform.Animation.HumanBone.Head, 100f);
        // Read after the kill, so a shot fired just before it does not matter. Five seconds is
        // several times the 0.7 s between bursts, long enough for a gun still working to give
        // itself away.
        var shots = gun.totalShots;
        host.StepSeconds(5f);

        Assert.Equal(shots, gun.totalShots);
        Assert.False(gun.muzzleFlash!.Enabled);
    }
}
