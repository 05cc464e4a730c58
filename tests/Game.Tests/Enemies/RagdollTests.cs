/*
 * Shoots a guard in a headless level and follows the ragdoll until it lies still. EnemyRange and
 * PlayerDummy build the scene, Shoot strikes a chosen bone, and stepping the host moves the
 * physics on. The results are read from the ragdoll's colliders and from the rig's bones. Two
 * steps are run between creating the soldier and shooting him. The tests cover the fall to the
 * floor and the clean-up after it, the difference between poses, and the fall onto scenery.
 */
using System.Numerics;
using Skirmish.Game.Enemies;
using Skirmish.Game.Scenes.Demos.Enemies;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Enemies;

public sealed class RagdollTests
{
    /// <summary>Where the player stands for each shot, and the part the shot hits.</summary>
    public static TheoryData<string, Vector3, HumanBone> Shots => new()
    {
        { "head, from the front", new Vector3(0f, 1.7f, 8f), HumanBone.Head },
        { "chest, from behind", new Vector3(0f, 1.4f, -8f), HumanBone.Chest },
        { "leg, from the side", new Vector3(8f, 0.5f, 0f), HumanBone.LeftLowerLeg },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_shot_soldier_falls_as_a_ragdoll_and_comes_to_rest_on_the_floor_lying_down(string name, Vector3 from, HumanBone bone)
    {
        _ = name;
        using var host = EnemyRange.Host();
        EnemyRange.Level();
        var player = PlayerDummy.Create(from, 0f);
        var soldier = EnemyRange.Guard(Vector3.Zero);
        host.Step(2);
        var health = soldier.GetComponent<CharacterDamage>()!;
        var ragdoll = health.ragdoll!;
        var rigidbodies = soldier.GetComponentsInChildren<Rigidbody>(true).Length;
        // A living soldier carries no Rigidbody, so the bodies counted after the shot come from
        // his death.
        Assert.Equal(0, rigidbodies);
        var physics = PhysicsSystem.Current!;
        // Counted before the shot, so that the end of the test can show that the dead soldier
        // costs the simulation no more than the living one did.
        var (bodiesBefore, shapesBefore) = (physics.ActiveBodyCount, physics.ActiveShapeCount);

        EnemyRange.Shoot(player, soldier, bone, 500f);
        Assert.True(ragdoll.IsActive);
        Assert.Equal(11, ragdoll.Bodies.Count);

        var lowest = float.MaxValue;
        var lowestCentre = float.MaxValue;
        var seconds = 0f;
        // Ends as soon as the ragdoll rests, or after about 60 rounds of 0.1 s. If the time runs
        // out, IsAtRest is still false and the first assertion below fails.
        while (!ragdoll.IsAtRest && seconds < 6f)
        {
            host.StepSeconds(0.1f);
            seconds += 0.1f;
            // During the fall only the centres are tracked: a limb may press a little into the
            // floor on impact, but a centre below 0 means that the part has gone through.
            foreach (var c in ragdoll.Colliders)
            {
                lowestCentre = MathF.Min(lowestCentre, c.Bounds.Center.Y);
            }
        }

        foreach (var c in ragdoll.Colliders)
        {
            // Lowest asks for the collider's closest point to a spot 10 m below its centre, so the
            // height is read from the shape itself and not from its bounds box. It is measured
            // only now, with the body settled.
            lowest = MathF.Min(lowest, Lowest(c));
        }

        // On failure the message gives each body's linear and angular speed, which shows the part
        // that kept moving.
        Assert.True(ragdoll.IsAtRest, string.Join(" ", ragdoll.Bodies.Select(b => $"{b.Name}:{b.Velocity.Length():0.00}/{b.AngularVelocity.Length():0.00}")) + $"at rest within a few seconds (still moving after {seconds:0.0} s)");
        Assert.True(lowestCentre > 0f, $"no part goes through the floor on the way down (lowest centre {lowestCentre:0.000})");
        Assert.True(lowest > -0.03f, $"and none lies in it (lowest {lowest:0.000}) " + string.Join(" ", ragdoll.Colliders.Select(c => $"{c.Name}:{Lowest(c):0.000}/{c.Bounds.Min.Y:0.000}")));
        var rig = soldier.GetComponentInChildren<HumanoidRig>()!;
        Assert.True(rig.GetBoneTransform(HumanBone.Head)!.Position.Y < 0.5f, $"the head is down on the floor ({rig.GetBoneTransform(HumanBone.Head)!.Position})");
        Assert.True(rig.GetBoneTransform(HumanBone.Hips)!.Position.Y < 0.4f, "the hips are down");

        // Laid to rest: no bodies left in the simulation, the colliders stay as static pieces.
        host.Step(2);
        Assert.Empty(soldier.GetComponentsInChildren<Rigidbody>(true));
        // At most, not equal: the count may drop below the one taken while the soldier was alive.
        Assert.True(physics.ActiveBodyCount <= bodiesBefore, $"the solver moves {physics.ActiveBodyCount} bodies, {bodiesBefore} before the death");
        Assert.True(physics.ActiveShapeCount <= shapesBefore, $"the broad phase updates {physics.ActiveShapeCount} shapes, {shapesBefore} before the death");
        Assert.All(ragdoll.Colliders, c => Assert.True(c.Enabled));
        foreach (var (b, t) in rig.Bones())
        {
            _ = b;
            Assert.True(t.Position.Y > -0.05f, $"{t.Name} lies above the floor ({t.Position.Y:0.000})");
        }
    }

    [Fact]
    public void Different_hits_leave_the_bodies_in_different_poses()
    {
        var poses = new List<Vector3[]>();
        // A row comes as untyped cells, hence the casts: cell 1 is the player's position and cell
        // 2 the bone.
        foreach (var shot in Shots)
        {
            // Disposed at the end of each round, so every shot starts from a new host and a
            // soldier in the same place.
            using var host = EnemyRange.Host();
            EnemyRange.Level();
            var player = PlayerDummy.Create((Vector3)shot[1], 0f);
            var soldier = EnemyRange.Guard(Vector3.Zero);
            host.Step(2);
            EnemyRange.Shoot(player, soldier, (HumanBone)shot[2], 500f);
            host.StepSeconds(6f);
            var rig = soldier.GetComponentInChildren<HumanoidRig>()!;
            var hips = rig.GetBoneTransform(HumanBone.Hips)!;
            // Offsets from the hips leave out where the body slid to. They stay in world axes, so
            // a body lying in another direction does count as a different pose.
            poses.Add([.. rig.Bones().Select(b => b.Transform.Position - hips.Position)]);
        }

        for (var i = 0; i < poses.Count; i++)
        {
            // Starting at i + 1 compares each pair once: three shots give 0-1, 0-2 and 1-2.
            for (var j = i + 1; j < poses.Count; j++)
            {
                // Zip pairs bones by index, so Bones() must list them in the same order for each
                // soldier. With 10 bones each 0.2 m apart, the sum of 2 m gives an average of 0.2
                // m, which passes.
                var apart = poses[i].Zip(poses[j], Vector3.Distance).Sum() / poses[i].Length;
                Assert.True(apart > 0.1f, $"poses {i} and {j} differ by {apart:0.000} m per bone on average");
            }
        }
    }

    [Fact]
    public void A_ragdoll_comes_to_rest_on_the_scenery_it_falls_onto()
    {
        using var host = EnemyRange.Host();
        EnemyRange.Level();
        // A crate right behind the soldier: shot from the front, he falls back against it.
        var crate = EnemyTestScene.Wall(new Vector3(0f, 0.3f, -0.9f), new Vector3(2f, 0.6f, 0.8f)).GetComponent<Collider>()!;
        var player = PlayerDummy.Create(new Vector3(0f, 1.4f, 6f), 180f);
        var soldier = EnemyRange.Guard(Vector3.Zero);
        host.Step(2);
        EnemyRange.Shoot(player, soldier, HumanBone.Chest, 500f);
        host.StepSeconds(6f);
        var ragdoll = soldier.GetComponent<CharacterDamage>()!.ragdoll!;
        Assert.True(ragdoll.IsAtRest);
        var chest = soldier.GetComponentInChildren<HumanoidRig>()!.GetBoneTransform(HumanBone.Chest)!.Position;
        Assert.True(chest.Y > 0.25f, $"the crate holds the chest up off the floor ({chest})");
        // Tests the centres only, so parts that rest against the crate's surface still pass.
        Assert.All(ragdoll.Colliders, c => Assert.False(crate.Contains(c.Bounds.Center), $"{c.Name} is not inside the crate"));
    }

    /// <summary>The collider's lowest point.</summary>
    private static float Lowest(Collider c) => c.ClosestPoint(c.Bounds.Center - new Vector3(0f, 10f, 0f)).Y;
}
