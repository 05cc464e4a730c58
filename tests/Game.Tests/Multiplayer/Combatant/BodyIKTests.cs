/*
 * Checks the inverse kinematics of a remote soldier's feet and hands. StandingOnASlope builds a
 * tilted floor, an aim target and a soldier whose tk_PlayerIK reads its inputs from a BodyState.
 * The tests change that state, step the host long enough for blends to settle, then read bone
 * positions or IK weights from the Animator. Feet are measured against the ground by raycast, the
 * left hand against the weapon grip.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Multiplayer.Combatant;

public sealed class BodyIKTests : IDisposable
{
    /// <summary>
    /// Tilt of the hillside in degrees; the height correction in StandingOnASlope is derived from
    /// it.
    /// </summary>
    private const float Slope = 14f;

    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when this
    /// object is created.
    /// </summary>
    public BodyIKTests() => new GameObject("UpdateManager").AddComponent<tk_UpdateManager>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Height of the ground under a point. The ray starts 3 units above and runs 10 down, so it
    /// finds the surface even when the foot has sunk below it. A miss fails the test.
    /// </summary>
    private static float GroundY(Vector3 at)
    {
        Assert.True(Physics.Raycast(at + new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit, 10f, RemoteSoldierBody.GroundLayers));
        return hit.Point.Y;
    }

    private (tk_PlayerIK Ik, GameObject Root, BodyState State) StandingOnASlope()
    {
        // A hillside falling to the soldier's right: his feet stand at different heights.
        var ground = new GameObject("Hillside");
        ground.Transform.Rotation = Quat.Euler(0f, 0f, Slope);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        // The box is 1 unit thick, so its top lies 0.5 from the centre along the tilted normal,
        // and 0.5 / cos 14° ≈ 0.515 straight up. Lowering it by that much brings the surface
        // through the origin, where the soldier stands.
        ground.Transform.Position = new Vector3(0f, -0.5f / MathF.Cos(Slope * MathF.PI / 180f), 0f);
        var target = new GameObject("Aim").Transform;
        target.Position = new Vector3(0f, 1.5f, 10f);
        var root = new GameObject("Remote soldier");
        var state = new BodyState();
        var ik = RemoteSoldierBody.Build(root, target, state);
        // The grip is looked up under root, so this has to follow Build.
        state.Grip = RemoteSoldierBody.Grip(root);
        // The floor was moved after its collider was added; syncing lets raycasts see the new pose
        // before the first step.
        Physics.SyncTransforms();
        return (ik, root, state);
    }

    [Fact]
    public void AStandingRemoteSoldiersFeetStayOnTheSlopeAndTheLeftHandOnTheGrip()
    {
        var (ik, root, state) = StandingOnASlope();
        _host.StepSeconds(1.5f);
        var animator = root.GetComponent<Animator>()!;
        foreach (var bone in new[] { HumanBone.LeftFoot, HumanBone.RightFoot })
        {
            var foot = animator.GetBoneTransform(bone)!.Position;
            Assert.Equal(GroundY(foot) + ik.TerrainOffset, foot.Y, 0.03f);
        }

        var left = animator.GetBoneTransform(HumanBone.LeftFoot)!.Position.Y;
        var right = animator.GetBoneTransform(HumanBone.RightFoot)!.Position.Y;
        // Guards the loop above: feet at equal heights would mean that the slope was not tested at
        // all.
        Assert.True(MathF.Abs(left - right) > 0.02f, $"feet at {left} and {right}");

        var hand = animator.GetBoneTransform(HumanBone.LeftHand)!.Position;
        Assert.True(Vector3.Distance(hand, state.Grip!.Position) < 0.04f, $"hand {hand}, grip {state.Grip.Position}");

        // Aiming: the right hand goes half-way up to the eye line, and the left hand stays on the grip.
        state.Aiming = true;
        _host.StepSeconds(1.5f);
        Assert.Equal(0.5f, ik.RightHandPos, 0.01f);
        hand = animator.GetBoneTransform(HumanBone.LeftHand)!.Position;
        Assert.True(Vector3.Distance(hand, state.Grip!.Position) < 0.04f, $"aiming: hand {hand}, grip {state.Grip.Position}");
    }

    [Fact]
    public void WalkingRunningAndBlockedLeaveTheAnimationsOwnFeetAndArms()
    {
        var (ik, root, state) = StandingOnASlope();
        var animator = root.GetComponent<Animator>()!;
        state.Velocity = new Vector3(0f, 0f, 2f);
        _host.StepSeconds(0.5f);
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.LeftFoot));
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.RightFoot));

        state.Running = true;
        _host.StepSeconds(2f);
        // Running releases both hands, while reloading below frees only the left and brings the
        // right back. The limits of 0.01 and 0.99 leave room for a blend that has not quite ended.
        Assert.True(ik.RighHand < 0.01f && ik.LeftHand < 0.01f);

        state.Running = false;
        state.Reloading = true;
        _host.StepSeconds(2f);
        Assert.True(ik.RighHand > 0.99f && ik.LeftHand < 0.01f);

        state.Blocked = true;
        // One step is enough here, so blocking has to cut the weights at once and not blend them
        // out.
        _host.Step();
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.LeftHand));
        Assert.Equal(0f, animator.GetIKRotationWeight(AvatarIKGoal.RightHand));
    }

    [Fact]
    public void WalkingCrouchedTheFeetStayWhereTheyStepAndOnlyTheHipsGoDown()
    {
        var (_, root, state) = StandingOnASlope();
        var animator = root.GetComponent<Animator>()!;
        var feet = new[] { HumanBone.LeftFoot, HumanBone.RightFoot };
        state.Velocity = new Vector3(0f, 0f, 1.2f);
        _host.StepSeconds(0.5f);
        var upright = feet.Select(b => animator.GetBoneTransform(b)!.Position.Y).ToArray();
        var hips = animator.GetBoneTransform(HumanBone.Hips)!.Position.Y;

        // Moving the root takes the whole skeleton down 0.45. Lowered reports the same amount, so
        // the feet can be put back to their upright height while the hips stay down. The two
        // numbers must match.
        root.Transform.Position -= new Vector3(0f, 0.45f, 0f);
        state.Lowered = 0.45f;
        _host.StepSeconds(0.5f);
        Assert.Equal(hips - 0.45f, animator.GetBoneTransform(HumanBone.Hips)!.Position.Y, 0.02f);
        for (var i = 0; i < feet.Length; i++)
        {
            Assert.Equal(upright[i], animator.GetBoneTransform(feet[i])!.Position.Y, 0.02f);
        }
    }

    /// <summary>
    /// Plain writable fields behind the interface, so a test can change what the IK reads between
    /// two steps.
    /// </summary>
    private sealed class BodyState : IBodyIKState
    {
        public bool Running;
        public bool Reloading;
        public bool Aiming;
        public bool Blocked;
        public Vector3 Velocity;
        public Transform? Grip;
        public float Lowered;

        public bool IsRunning => Running;

        public bool IsReloading => Reloading;

        public bool IsAiming => Aiming;

        public Vector3 LocalVelocity => Velocity;

        public bool WeaponsBlocked => Blocked;

        public Transform? LeftHandTarget => Grip;

        /// <summary>
        /// Implemented explicitly because the field already has this name, and a class cannot hold
        /// two members called Lowered.
        /// </summary>
        float IBodyIKState.Lowered => Lowered;
    }
}
