/*
 * Applies hits straight to soldiers' body parts and checks the damage, the reaction, the kill and
 * what is left of the body. A hit enters through LocationDamage.ApplyDamage, mostly by way of
 * EnemyRange.Shoot, and its effects are read from CharacterDamage, the AI, the registry and the
 * kill counter. Health, kill counts and the swap for a dead body change inside the call, so they
 * are checked without a step. Falling over, clearing away and other soldiers losing interest need
 * simulated time.
 */
using System.Numerics;
using Skirmish.Game.Enemies;
using Skirmish.Game.Frontend;
using Skirmish.Game.Scenes.Demos.Enemies;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Navigation;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Enemies;

public sealed class DamageTests
{
    /// <summary>
    /// The first three rows scale 10 points by the multiplier of the part. The last hits the head
    /// again but from another soldier, so the plain 10 must arrive.
    /// </summary>
    [Theory]
    [InlineData(HumanBone.Head, true, 10f * EnemySoldier.HeadMultiplier)]
    [InlineData(HumanBone.Chest, true, 10f * EnemySoldier.TorsoMultiplier)]
    [InlineData(HumanBone.LeftLowerLeg, true, 10f * EnemySoldier.LimbMultiplier)]
    [InlineData(HumanBone.Head, false, 10f)]
    public void The_player_s_hits_are_scaled_by_the_part_and_others_are_not(HumanBone bone, bool fromPlayer, float expected)
    {
        using var host = EnemyRange.Host();
        EnemyRange.Level();
        var player = PlayerDummy.Create(new Vector3(0f, 0f, 10f), 180f);
        var soldier = EnemyRange.Guard(Vector3.Zero);
        var other = EnemyRange.Guard(new Vector3(0f, 0f, -10f), faction: 3, name: "Other");
        host.Step(1);
        var health = soldier.GetComponent<CharacterDamage>()!;

        var part = EnemyRange.Part(soldier, bone);
        var attacker = fromPlayer ? player.Transform : other.Transform;
        // The attacker's transform and the fromPlayer flag are passed separately and have to
        // agree; here both follow the same test parameter.
        part.ApplyDamage(10f, Vector3.UnitZ, attacker.Position, attacker, fromPlayer, false);

        Assert.Equal(100f - expected, health.hitPoints, 3);
    }

    [Fact]
    public void A_headshot_kill_within_15_m_plays_its_sound_once()
    {
        using var host = EnemyRange.Host();
        EnemyRange.Level();
        var player = PlayerDummy.Create(new Vector3(0f, 0f, 10f), 180f);
        var soldier = EnemyRange.Guard(Vector3.Zero);
        host.Step(1);
        var head = EnemyRange.Part(soldier, HumanBone.Head);
        // The clip is put on this one part before the hits, so the head has a sound to play when
        // it is struck.
        head.headShot = new Skirmish.Platform.Audio.AudioClip("Headshot", new float[441], 1, 44100);

        // The first hit must leave the soldier alive and the second must kill it. With 100 health,
        // 20 times HeadMultiplier has to stay below 100 and 40 times has to reach it, so a change
        // to the multiplier can break this pair.
        EnemyRange.Shoot(player, soldier, HumanBone.Head, 20f);
        Assert.False(head.headShotState);
        EnemyRange.Shoot(player, soldier, HumanBone.Head, 20f);
        Assert.True(head.headShotState);
    }

    /// <summary>
    /// The hit deals 5, so the first case goes from 70 to 65 and the second from 64 to 59.
    /// </summary>
    public static TheoryData<string, float, bool> ReactionCases => new()
    {
        // case, health before the player's hit, turns on the player
        { "at 70 % it keeps its target", 70f, false },
        { "at 64 % it turns on the player", 64f, true },
    };

    [Theory]
    [MemberData(nameof(ReactionCases))]
    public void A_hurt_soldier_turns_on_the_player_only_below_65_percent(string name, float before, bool turns)
    {
        _ = name;
        using var host = EnemyRange.Host();
        EnemyRange.Level();
        var player = PlayerDummy.Create(new Vector3(0f, 0f, -10f));
        // Faction 1 does not go for the player by itself, so a turn towards him can only come from
        // the hit.
        var soldier = EnemyRange.Guard(Vector3.Zero, faction: 1);
        var enemy = EnemyRange.Guard(new Vector3(0f, 0f, 20f), faction: 2, name: "Enemy");
        host.Step(1);
        // Both target fields are set by hand and together, so the soldier starts with a known
        // opponent whatever it has seen so far.
        soldier.target = enemy.Transform;
        soldier.TargetAIComponent = enemy;
        var health = soldier.GetComponent<CharacterDamage>()!;
        health.hitPoints = before;

        EnemyRange.Shoot(player, soldier, HumanBone.Chest, 5f);

        // Either way it flinches: the shot came from behind it.
        Assert.True(soldier.AnimatorComponent!.GetBool(Skirmish.Game.Content.SoldierAnimator.Hit));
        Assert.Equal(1, soldier.AnimatorComponent.GetInteger(Skirmish.Game.Content.SoldierAnimator.HitDirection));
        Assert.Equal(turns, soldier.target == player.Transform);
        // The flags below must change together with the target; a soldier that keeps its opponent
        // keeps them clear.
        Assert.Equal(turns, soldier.playerAttacked);
        Assert.Equal(turns, soldier.damaged);
        // The loss is the plain 5 in both cases, which holds only while a chest hit is not scaled.
        Assert.Equal(before - 5f, health.hitPoints, 3);
    }

    [Fact]
    public void A_melee_hit_from_behind_on_an_unaware_soldier_deals_32_times_the_damage()
    {
        using var host = EnemyRange.Host();
        EnemyRange.Level();
        var player = PlayerDummy.Create(new Vector3(0f, 0f, -1.5f));
        player.meleeWeapon = true;
        var soldier = EnemyRange.Guard(Vector3.Zero);
        // Gives the soldier time to work out that the player is behind it. The extra damage
        // depends on that, so it is asserted before the hit.
        host.StepSeconds(3f);
        Assert.True(soldier.playerIsBehind);
        var health = soldier.GetComponent<CharacterDamage>()!;

        EnemyRange.Shoot(player, soldier, HumanBone.Chest, 2f);

        // 2 points times 32 is 64, which leaves 36 of 100.
        Assert.Equal(100f - 64f, health.hitPoints, 3);
        // Exactly one slow-motion request, with the length set on the soldier's own damage
        // component.
        Assert.Equal([health.sloMoBackstabTime], player.BulletTimes);
    }

    /// <summary>
    /// The ways a killed soldier can be left behind. Each value prepares the victim differently
    /// below and selects its own checks at the end.
    /// </summary>
    public enum DeathPath
    {
        DeadBody,
        NoReplacement,
        Ragdoll,
    }

    [Theory]
    [InlineData(DeathPath.DeadBody)]
    [InlineData(DeathPath.NoReplacement)]
    [InlineData(DeathPath.Ragdoll)]
    public void A_kill_counts_once_even_for_two_hits_in_one_frame_and_leaves_no_fighting_corpse(DeathPath path)
    {
        using var host = EnemyRange.Host();
        var registry = EnemyRange.Level();
        var player = PlayerDummy.Create(new Vector3(0f, 0f, -20f));
        var victim = EnemyRange.Guard(Vector3.Zero, faction: 2, name: "Victim", configure: ai =>
        {
            var damage = ai.GetComponent<CharacterDamage>()!;
            if (path == DeathPath.DeadBody)
            {
                damage.deadReplacement = EnemySoldier.DeadBodyTemplate;
            }
            else if (path == DeathPath.NoReplacement)
            {
                damage.useRagdoll = false;
            }
            else if (path == DeathPath.Ragdoll)
            {
                // Gives three parts a body that physics does not move yet. Death has to release
                // them, which the last case checks.
                foreach (var bone in new[] { HumanBone.Hips, HumanBone.Chest, HumanBone.Head })
                {
                    var rb = EnemyRange.Part(ai, bone).GameObject.AddComponent<Rigidbody>();
                    rb.IsKinematic = true;
                }
            }
        });
        var hunter = EnemyRange.Guard(new Vector3(0f, 0f, 10f), yaw: 180f, faction: 1, name: "Hunter");
        host.StepSeconds(3f);
        // The hunter must really be fighting the victim first; otherwise its empty target at the
        // end would prove nothing.
        Assert.True(hunter.TargetAIComponent == victim, "the friendly soldier fights the hostile one");
        // The counter lives on the shared game manager, so it is set to zero just before the kill.
        GameManager.Instance.DeadEnemiesCounter = 0;
        var health = victim.GetComponent<CharacterDamage>()!;
        var died = 0;
        health.onDie += () => died++;

        // Either hit would kill on its own, and no step runs between them. The second therefore
        // reaches a soldier that is already dead but whose parts can still be found, and it must
        // not count again.
        EnemyRange.Shoot(player, victim, HumanBone.Chest, 150f);
        EnemyRange.Shoot(player, victim, HumanBone.Head, 150f);

        Assert.Equal(1, GameManager.Instance.DeadEnemiesCounter);
        Assert.Equal(1, died);
        Assert.False(victim.Enabled);
        Assert.False(victim.GetComponent<NPCAttack>()!.Enabled);
        Assert.DoesNotContain(victim, registry.Npcs);

        // A second later the count must still be 1, and the hunter has had time to drop its dead
        // target.
        host.StepSeconds(1f);
        Assert.Equal(1, GameManager.Instance.DeadEnemiesCounter);
        Assert.True(hunter.target == null, "nobody keeps fighting a corpse");
        switch (path)
        {
            case DeathPath.DeadBody:
                Assert.True(victim == null, "the soldier is swapped for its dead body");
                // The component was fetched while the soldier lived, so its field can still be
                // read after the soldier has been removed.
                Assert.True(health.dead != null);
                break;
            case DeathPath.NoReplacement:
                Assert.True(victim != null, "without a dead body the soldier stays where it fell");
                Assert.True(victim.AnimatorComponent!.GetBool(Skirmish.Game.Content.SoldierAnimator.Dead), "and its figure falls");
                break;
            case DeathPath.Ragdoll:
                Assert.True(health.ragdollActive && health.ragdollState);
                Assert.All(health.bodies, b => Assert.False(b.IsKinematic));
                break;
        }
    }

    [Fact]
    public void A_dead_body_takes_the_soldier_s_pose_falls_over_and_is_cleared_away()
    {
        using var host = EnemyRange.Host();
        EnemyRange.Level();
        var player = PlayerDummy.Create(new Vector3(0f, 0f, -10f));
        var victim = EnemyRange.Guard(Vector3.Zero, configure: ai =>
        {
            var damage = ai.GetComponent<CharacterDamage>()!;
            damage.deadReplacement = EnemySoldier.DeadBodyTemplate;
            damage.removeBody = true;
            // The stay time lies between the two waits below: the body must still exist after 3
            // seconds and be gone after 6.
            damage.bodyStayTime = 5f;
        });
        host.Step(1);
        var health = victim.GetComponent<CharacterDamage>()!;
        // The arm is read before the shot, since the soldier and its figure are replaced on death.
        var arm = victim.GameObject.GetComponentInChildren<HumanoidRig>()!.GetBoneTransform(HumanBone.RightUpperArm)!.LocalRotation;

        EnemyRange.Shoot(player, victim, HumanBone.Chest, 200f);
        var body = health.dead!;
        var bodyArm = body.GetComponentInChildren<HumanoidRig>()!.GetBoneTransform(HumanBone.RightUpperArm)!.LocalRotation;
        // A dot product of 1 means the same rotation; 0.9999 allows a difference of about 1.6
        // degrees.
        Assert.True(Quaternion.Dot(arm, bodyArm) > 0.9999f);

        host.StepSeconds(3f);
        // Below 0.5 the body leans more than 60 degrees from upright.
        Assert.True(Vector3.Dot(body.Transform.Up, Vector3.UnitY) < 0.5f, "the body fell over");
        host.StepSeconds(3f);
        Assert.True(body == null, "removed after its stay time");
    }

    [Fact]
    public void A_body_part_without_its_soldier_says_so_and_does_no_damage()
    {
        using var host = EnemyRange.Host();
        EnemyRange.Level();
        var soldier = EnemyRange.Guard(Vector3.Zero);
        host.Step(1);
        var part = EnemyRange.Part(soldier, HumanBone.Chest);
        // Cuts the link from the part to its soldier, which a hit needs to pass the damage on.
        part.AIComponent = null;
        Log.Clear();

        part.ApplyDamage(50f, Vector3.UnitZ, Vector3.Zero, null, true, false);

        // Exact comparison is fine here because nothing may have been subtracted.
        Assert.Equal(100f, soldier.GetComponent<CharacterDamage>()!.hitPoints);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no AIComponent", StringComparison.Ordinal));
    }
}
