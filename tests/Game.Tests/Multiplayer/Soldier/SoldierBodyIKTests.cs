/*
 * Measures the bones of a soldier on a peer that does not own it, on the sloping ground of the
 * HillFort map. A test finds a spot of the wanted tilt by raycasts in the viewer's world, moves
 * the owner's soldier there, and steps the match so that the viewer's copy follows and settles.
 * The owner then crouches or aims, and after more steps the copy's hips, knees, feet and left hand
 * are compared with the ground, the standing pose and the gun's grip. Input goes in on the owner
 * only; the poses are read from the copy.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.MatchHost;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Multiplayer.Soldier;

/// <summary>A soldier's body as another peer of the match sees it: feet planted on the hill, hands on the gun.</summary>
public sealed class SoldierBodyIKTests
{
    /// <summary>A point of the map's ramp whose surface falls 10 to 25 degrees, the same plane half a metre either side.</summary>
    internal static (Vector3 Point, Vector3 Normal) FindSlope(MatchPeer peer) => FindGround(peer, 10f, 25f);

    /// <summary>A point of the ridge's ground tilted between the two angles, the same plane half a metre either side.</summary>
    private static (Vector3 Point, Vector3 Normal) FindGround(MatchPeer peer, float minTilt, float maxTilt) => peer.Run(() =>
    {
        // Scans a one-metre grid in a fixed order and returns the first spot that passes, so an
        // unchanged map gives the same spot on each run.
        for (var z = -40f; z <= 40f; z += 1f)
        {
            for (var x = -40f; x <= 40f; x += 1f)
            {
                // Above the ravine floor: that is where soldiers fall to their death.
                if (!Physics.Raycast(new Vector3(x, 30f, z), -Vector3.UnitY, out var hit, 40f, RemoteSoldierBody.GroundLayers) || hit.Point.Y < -1f)
                {
                    continue;
                }

                // The angle between a unit normal and straight up is the arccosine of its Y: 1
                // gives 0 degrees, 0.966 about 15. Without the clamp, rounding just above 1 would
                // give NaN, which fails both comparisons below and would slip through as a match.
                var tilt = MathF.Acos(Math.Clamp(hit.Normal.Y, -1f, 1f)) * 180f / MathF.PI;
                if (tilt < minTilt || tilt > maxTilt)
                {
                    continue;
                }

                // Four probes 0.6 m out must hit ground whose normal is within about 2.6 degrees
                // of the centre's (dot above 0.999). This keeps both feet on one plane, away from
                // edges and creases.
                var same = true;
                foreach (var d in new[] { new Vector3(0.6f, 0f, 0f), new Vector3(-0.6f, 0f, 0f), new Vector3(0f, 0f, 0.6f), new Vector3(0f, 0f, -0.6f) })
                {
                    same &= Physics.Raycast(new Vector3(x, 30f, z) + d, -Vector3.UnitY, out var near, 40f, RemoteSoldierBody.GroundLayers)
                        && Vector3.Dot(near.Normal, hit.Normal) > 0.999f;
                }

                if (same)
                {
                    return (hit.Point, hit.Normal);
                }
            }
        }

        throw new InvalidOperationException($"The map has no ground tilted {minTilt} to {maxTilt} degrees to stand on.");
    });

    /// <summary>
    /// The ray starts 1 m above the point and is 3 m long, so it finds ground from 1 m above to 2 m
    /// below. A foot sunk slightly into the surface is therefore still measured, and a miss fails
    /// the test.
    /// </summary>
    private static float GroundBelow(Vector3 at)
    {
        Assert.True(Physics.Raycast(at + new Vector3(0f, 1f, 0f), -Vector3.UnitY, out var hit, 3f, RemoteSoldierBody.GroundLayers), $"no ground under {at}");
        return hit.Point.Y;
    }

    /// <summary>Both feet of the figure stand on the ground under them (the ankle as high above it as the foot test puts it).</summary>
    internal static Vector3[] FeetOnTheGround(string pose, Transform root, tk_PlayerIK ik, Animator animator)
    {
        var feet = new[] { HumanBone.LeftFoot, HumanBone.RightFoot }.Select(b => animator.GetBoneTransform(b)!.Position).ToArray();
        foreach (var foot in feet)
        {
            Assert.True(MathF.Abs(foot.Y - (GroundBelow(foot) + ik.TerrainOffset)) < 0.03f, $"{pose}: foot at {foot}, ground {GroundBelow(foot)}; root {root.Position} over {GroundBelow(root.Position)}; feet {feet[0]} {feet[1]}; w {ik.leftWeight} {ik.rightWeight}");
        }

        return feet;
    }

    /// <summary>How straight a leg is: hip to ankle over the length of its two bones (1 for a straight leg).</summary>
    private static float Straightness(Animator animator, HumanBone upper, HumanBone lower, HumanBone foot)
    {
        // With two bones of equal length and the knee at a right angle this gives about 0.71.
        var (hip, knee, ankle) = (animator.GetBoneTransform(upper)!.Position, animator.GetBoneTransform(lower)!.Position, animator.GetBoneTransform(foot)!.Position);
        return Vector3.Distance(hip, ankle) / (Vector3.Distance(hip, knee) + Vector3.Distance(knee, ankle));
    }

    /// <summary>
    /// The first row asks for nearly level ground and the second for a ramp, so the crouch is
    /// tested both with and without a slope for the feet to adapt to.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(10f, 25f)]
    public void A_remote_soldier_crouching_lowers_its_hips_and_bends_its_knees_with_its_feet_on_the_ground(float minTilt, float maxTilt)
    {
        using var match = new SoldierMatch(2, map: "HillFort");
        var (owner, viewer) = (match.Peers[0], match.Peers[1]);
        var soldier = match.Spawn(owner, Team.Delta);
        match.Spawn(viewer, Team.Recon);
        var (point, normal) = FindGround(viewer, minTilt, maxTilt);
        // The horizontal part of the normal points downhill. On level ground it is close to zero
        // and cannot be normalised reliably, so a tilt below about 2.6 degrees falls back to a
        // fixed direction; the 10 degree ramp (Y at most 0.985) faces downhill.
        var facing = MathF.Abs(normal.Y) < 0.999f ? Vector3.Normalize(new Vector3(normal.X, 0f, normal.Z)) : Vector3.UnitZ;
        var controller = owner.Run(() =>
        {
            var fpc = soldier.GetComponent<tk_FirstPersonController>()!;
            // Placed 0.1 m above the surface so that he drops onto it instead of starting inside
            // it. The mouse look is initialised after the turn, so that it starts from the new
            // facing.
            soldier.Transform.SetPositionAndRotation(point + new Vector3(0f, 0.1f, 0f), Quat.LookRotation(facing));
            fpc.m_MouseLook.Init(soldier.Transform, fpc.HeatRoot);
            Physics.SyncTransforms();
            return fpc;
        });
        match.Step(4f);

        var copy = match.SoldierOf(viewer, owner)!;
        var (ik, animator, body) = viewer.Run(() =>
        {
            var model = copy.Transform.Find(ToonSoldiers.ModelName)!;
            return (model.GetComponent<tk_PlayerIK>()!, model.GetComponent<Animator>()!, model.GetComponent<tk_PlayerAnimations>()!);
        });
        // Hip height is taken relative to the copy's own root, so the height of the ground drops
        // out when it is compared with the crouched value.
        var standingHips = viewer.Run(() => animator.GetBoneTransform(HumanBone.Hips)!.Position.Y - copy.Transform.Position.Y);
        FeetOnTheGround("standing", copy.Transform, ik, animator);

        owner.Run(() =>
        {
            // The call toggles: this one crouches him, and the same call further down stands him
            // up again.
            controller.OnCrouchClicked();
            return 0;
        });
        match.Step(2f);
        Assert.True(owner.Run(() => controller.Crounching), "the owner crouches");
        viewer.Run(() =>
        {
            Assert.True(body.Crouch, "the copy shows the crouch");
            var hips = animator.GetBoneTransform(HumanBone.Hips)!.Position.Y - copy.Transform.Position.Y;
            // The hips must come down by at least CrouchDrop less 5 cm.
            Assert.True(standingHips - hips > tk_PlayerAnimations.CrouchDrop - 0.05f, $"hips {hips:0.00} m over the root, {standingHips:0.00} standing");
            FeetOnTheGround("crouched", copy.Transform, ik, animator);
            foreach (var (upper, lower, foot) in new[] { (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot), (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot) })
            {
                // For thigh and shin of equal length, 0.85 means a knee angle of about 116
                // degrees, so a leg that is only slightly bent does not pass.
                var straight = Straightness(animator, upper, lower, foot);
                Assert.True(straight < 0.85f, $"{upper}: the knee bends (hip to ankle {straight:0.00} of the leg)");
            }

            return 0;
        });

        // Up again, the feet stay on the ground and the legs straighten.
        owner.Run(() =>
        {
            controller.OnCrouchClicked();
            return 0;
        });
        match.Step(2f);
        viewer.Run(() =>
        {
            Assert.False(body.Crouch, "the copy stands again");
            FeetOnTheGround("stood up", copy.Transform, ik, animator);
            return 0;
        });
    }

    [Fact]
    public void A_remote_soldier_standing_across_a_ramp_keeps_its_feet_on_it_and_its_left_hand_on_the_grip_standing_and_aiming()
    {
        using var match = new SoldierMatch(2, map: "HillFort");
        var (owner, viewer) = (match.Peers[0], match.Peers[1]);
        var soldier = match.Spawn(owner, Team.Delta);
        match.Spawn(viewer, Team.Recon);
        var (point, normal) = FindSlope(viewer);

        // Across the slope, so one foot stands higher than the other.
        var downhill = Vector3.Normalize(new Vector3(normal.X, 0f, normal.Z));
        // A quarter turn about the vertical: downhill (1, 0, 0) becomes (0, 0, -1). His left and
        // right then lie along the slope.
        var across = new Vector3(downhill.Z, 0f, -downhill.X);
        owner.Run(() =>
        {
            var controller = soldier.GetComponent<tk_FirstPersonController>()!;
            soldier.Transform.SetPositionAndRotation(point + new Vector3(0f, 0.1f, 0f), Quat.LookRotation(across));
            controller.m_MouseLook.Init(soldier.Transform, controller.HeatRoot);
            Physics.SyncTransforms();
            return 0;
        });
        match.Step(4f);

        var copy = match.SoldierOf(viewer, owner)!;
        var (ik, animator) = viewer.Run(() =>
        {
            var model = copy.Transform.Find(ToonSoldiers.ModelName)!;
            return (model.GetComponent<tk_PlayerIK>()!, model.GetComponent<Animator>()!);
        });
        Assert.True(viewer.Run(() => ik.IsActiveAndEnabled && ik.State!.LeftHandTarget != null), "the copy's body IK runs with a grip to hold");
        // The search includes inactive objects because the owner's own body is hidden.
        Assert.False(owner.Run(() => soldier.GetComponentInChildren<tk_PlayerIK>(true)!.Enabled), "the owner's own hidden body runs none");

        // Used for both poses. It first makes sure that the copy has not slid off the ramp and is
        // standing still, since a fall or a stride would make the foot and hand measurements
        // meaningless.
        void Check(string pose)
        {
            viewer.Run(() =>
            {
                Assert.True(copy.Transform.Position.Y > point.Y - 0.5f, $"{pose}: the copy stands on the ramp ({copy.Transform.Position}, ramp at {point})");
                Assert.True(ik.State!.LocalVelocity.Length() <= 0.1f, $"{pose}: the copy stands still");
                var feet = FeetOnTheGround(pose, copy.Transform, ik, animator);

                // Proves that the stance really spans the slope: at 10 degrees, feet 0.2 m apart
                // differ by about 3.5 cm, while on level ground the difference would be near zero.
                Assert.True(MathF.Abs(feet[0].Y - feet[1].Y) > 0.02f, $"{pose}: feet at {feet[0].Y} and {feet[1].Y} on a slope");
                var hand = animator.GetBoneTransform(HumanBone.LeftHand)!.Position;
                var grip = ik.State.LeftHandTarget!.Position;
                Assert.True(Vector3.Distance(hand, grip) < 0.04f, $"{pose}: left hand {Vector3.Distance(hand, grip):0.000} m from the grip");
                return 0;
            });
        }

        Check("standing");

        var gun = match.GunInHand(owner, soldier).Gun;
        owner.Run(() =>
        {
            gun.ReadDevices = false;
            gun.AimHeld = true;
            return 0;
        });
        match.Step(2f);
        Assert.True(viewer.Run(() => ik.State!.IsAiming), "the copy shows the owner aiming");
        // The last argument is a tolerance, so 0.48 to 0.52 passes.
        Assert.Equal(0.5f, viewer.Run(() => ik.RightHandPos), 0.02f);
        Check("aiming");
    }
}
