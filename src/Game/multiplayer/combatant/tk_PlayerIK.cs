using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// Corrects a remote soldier's animated body in the engine's IK pass: head and spine look at the aim target, the feet
/// are planted on the ground while the body stands, the left hand holds the gun's fore-grip, and the right hand is
/// raised to the eye line while aiming.
/// </summary>
public sealed class tk_PlayerIK : tk_KitComponent, IAnimatorIKReceiver
{
    public Transform? Target;

    public float Weight;

    public float Body;

    public float Head;

    public float Eyes;

    public float Clamp;

    public Vector3 HandOffset;

    public Vector3 AimSightPosition = new(0.02f, 0.19f, 0.02f);

    public bool useFootPlacement = true;

    public int FootLayers = Physics.DefaultRaycastLayers;

    public float FootDownOffset = 1.25f;

    public float FootHeight = 0.43f;

    public float PositionWeight = 1f;

    public float RotationWeight = 1f;

    public float TerrainOffset = 0.13f;

    public float Radious = 0.125f;

    public Transform? RightFeed;

    public Transform? LeftFeed;

    public float leftWeight;

    public float rightWeight;

    public float leftRotationWeight;

    public float rightRotationWeight;

    public Animator? animator;

    public Vector3 target;

    public Vector3 CachePosition;

    public Quaternion CacheRotation = Quaternion.Identity;

    public float RighHand = 1f;

    public float LeftHand = 1f;

    public float RightHandPos;

    public Transform? HeatTrans;

    /// <summary>
    /// The third-person gun's barrel (its forward is the line of fire). With it the right hand turns the barrel onto
    /// the target whatever the hold; without it the hand itself faces the target from the shoulder. Taken from
    /// <see cref="Figure"/>'s gun when that is set, so it follows the gun the figure holds now.
    /// </summary>
    public Transform? GunAxis;

    /// <summary>The figure whose held gun gives the barrel; null leaves <see cref="GunAxis"/> as set.</summary>
    public SoldierFigure? Figure;

    /// <summary>The soldier's synchronised state; found on the parent or the root when unset.</summary>
    public IBodyIKState? State;

    /// <summary>Below this the body counts as standing at its full height.</summary>
    private const float MinLowered = 0.01f;

    private bool _haveTarget;

    protected override void OnStarted()
    {
        animator = GetComponent<Animator>();
        if (State is null)
        {
            State = Transform.Parent != null ? Transform.Parent.GetComponent<IBodyIKState>() : null;
            if (State is null)
            {
                State = Transform.Root.GetComponent<IBodyIKState>();
            }
        }

        if (animator != null)
        {
            HeatTrans = animator.GetBoneTransform(HumanBone.Head);
            if (LeftFeed == null)
            {
                LeftFeed = animator.GetBoneTransform(HumanBone.LeftFoot);
            }

            if (RightFeed == null)
            {
                RightFeed = animator.GetBoneTransform(HumanBone.RightFoot);
            }
        }
    }

    private bool InPointMode => LiveState is { } s && !s.IsRunning && !s.IsReloading;

    private IBodyIKState? LiveState => State is null || (State is Component c && c == null) ? null : State;

    private Transform? LeftHandTarget => LiveState is { } s && s.LeftHandTarget is { } t && t != null ? t : null;

    public override void OnUpdate()
    {
        if (LeftHandTarget is { } grip)
        {
            CachePosition = grip.Position;
            CacheRotation = grip.Rotation;
        }
    }

    public void OnAnimatorIK(int layerIndex)
    {
        if (Target == null || animator == null)
        {
            return;
        }

        if (layerIndex == 0)
        {
            LookAndFeet(animator);
        }
        else if (layerIndex == 1)
        {
            Hands(animator);
        }
    }

    private void LookAndFeet(Animator a)
    {
        a.SetLookAtWeight(Weight, Body, Head, Eyes, Clamp);
        if (!_haveTarget)
        {
            target = Target!.Position;
            _haveTarget = true;
        }

        target = Vec.Slerp(target, Target!.Position, Time.DeltaTime * 8f);
        a.SetLookAtPosition(target);

        var state = LiveState;
        var standing = state is null || state.LocalVelocity.Length() <= 0.1f;
        var lowered = state is null ? 0f : state.Lowered;
        if (useFootPlacement && standing)
        {
            Plant(a, AvatarIKGoal.LeftFoot, LeftFeed, ref leftWeight, ref leftRotationWeight, lowered, left: true);
            Plant(a, AvatarIKGoal.RightFoot, RightFeed, ref rightWeight, ref rightRotationWeight, lowered, left: false);
            a.SetIKPositionWeight(AvatarIKGoal.LeftFoot, leftWeight);
            a.SetIKRotationWeight(AvatarIKGoal.LeftFoot, leftRotationWeight);
            a.SetIKPositionWeight(AvatarIKGoal.RightFoot, rightWeight);
            a.SetIKRotationWeight(AvatarIKGoal.RightFoot, rightRotationWeight);
        }
        else if (lowered > MinLowered)
        {
            // Moving crouched: the animation's steps, lifted back up to the ground the lowered hips left.
            LiftFoot(a, AvatarIKGoal.LeftFoot, lowered);
            LiftFoot(a, AvatarIKGoal.RightFoot, lowered);
        }
        else
        {
            a.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 0f);
            a.SetIKRotationWeight(AvatarIKGoal.LeftFoot, 0f);
            a.SetIKPositionWeight(AvatarIKGoal.RightFoot, 0f);
            a.SetIKRotationWeight(AvatarIKGoal.RightFoot, 0f);
        }
    }

    private static void LiftFoot(Animator a, AvatarIKGoal goal, float lowered)
    {
        a.SetIKPosition(goal, a.GetIKPosition(goal) + (Vector3.UnitY * lowered));
        a.SetIKPositionWeight(goal, 1f);
        a.SetIKRotationWeight(goal, 1f);
    }

    private void Plant(Animator a, AvatarIKGoal goal, Transform? foot, ref float weight, ref float rotationWeight, float lowered, bool left)
    {
        if (foot == null)
        {
            return;
        }

        // The test starts where the foot would be had the body not been lowered, so a crouch does not start it
        // under the ground.
        var from = foot.Position + (Vector3.UnitY * (FootHeight + lowered));
        if (Physics.SphereCast(from, Radious, -Vector3.UnitY, out var hit, FootHeight * FootDownOffset, FootLayers, QueryTriggers.Ignore))
        {
            a.SetIKPosition(goal, hit.Point + (Vector3.UnitY * TerrainOffset));
            var along = Vec.ProjectOnPlane(Transform.Forward, hit.Normal);
            if (along.LengthSquared() > 1e-8f)
            {
                a.SetIKRotation(goal, Quat.LookRotation(along, hit.Normal));
            }

            weight = PositionWeight;
            rotationWeight = RotationWeight;
            return;
        }

        if (lowered > MinLowered)
        {
            // No ground found under a crouched foot: it keeps the animation's height rather than sink with the hips.
            a.SetIKPosition(goal, a.GetIKPosition(goal) + (Vector3.UnitY * lowered));
            weight = 1f;
            rotationWeight = 1f;
            return;
        }

        weight = Mathx.Lerp(weight, 0f, Time.DeltaTime * 4f);
        rotationWeight = left ? Mathx.Lerp(rotationWeight, 0f, Time.DeltaTime * 4f) : 0f;
    }

    private void Hands(Animator a)
    {
        if (Figure != null)
        {
            GunAxis = Figure.Gun != null ? Figure.Gun.Transform : null;
        }

        var state = LiveState;
        if (LeftHandTarget == null || state is null || state.WeaponsBlocked)
        {
            a.SetIKPositionWeight(AvatarIKGoal.LeftHand, 0f);
            a.SetIKRotationWeight(AvatarIKGoal.LeftHand, 0f);
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f);
            a.SetIKRotationWeight(AvatarIKGoal.RightHand, 0f);
            return;
        }

        var dt = Time.DeltaTime;
        RighHand = Mathx.Lerp(RighHand, state.IsRunning ? 0f : 1f, dt * 5f);
        LeftHand = Mathx.Lerp(LeftHand, InPointMode ? 1f : 0f, dt * 5f);
        RightHandPos = Mathx.Lerp(RightHandPos, state.IsAiming ? 0.5f : 0f, dt * 7f);

        var hand = a.GetBoneTransform(HumanBone.RightHand);
        var handPos = hand != null ? hand.Position : Vector3.Zero;
        var handRot = hand != null ? hand.Rotation : Quaternion.Identity;
        var aimRot = handRot;
        var upperArm = a.GetBoneTransform(HumanBone.RightUpperArm);
        if (RighHand > 0f && GunAxis != null && hand != null)
        {
            // The hand turns so that the barrel, held as the animation holds it, points at the target.
            var toTarget = Target!.Position - GunAxis.Position;
            if (toTarget.LengthSquared() > 1e-8f)
            {
                aimRot = Quat.FromToRotation(GunAxis.Forward, Vector3.Normalize(toTarget)) * handRot;
                aimRot = Quat.Euler(Quat.ToEuler(aimRot) + HandOffset);
                a.SetIKRotation(AvatarIKGoal.RightHand, aimRot);
            }
        }
        else if (RighHand > 0f && upperArm != null)
        {
            var toTarget = Target!.Position - upperArm.Position;
            if (toTarget.LengthSquared() > 1e-8f)
            {
                var euler = Quat.ToEuler(Quat.LookRotation(toTarget)) + HandOffset;
                aimRot = Quat.Euler(euler);
                a.SetIKRotation(AvatarIKGoal.RightHand, aimRot);
            }
        }

        var sight = HeatTrans != null ? HeatTrans.TransformPoint(AimSightPosition) : handPos;
        a.SetIKPosition(AvatarIKGoal.RightHand, sight);

        // The grip rides the right hand, which its own goals are about to move: the left hand goes where the
        // grip will be once they have, not where the animation left it.
        var grip = LeftHandTarget!;
        var gripPos = CachePosition;
        var gripRot = CacheRotation;
        if (hand != null)
        {
            var inverse = Quaternion.Inverse(handRot);
            var localPos = Vector3.Transform(grip.Position - handPos, inverse);
            var localRot = inverse * grip.Rotation;
            var newRot = Quat.Slerp(handRot, aimRot, RighHand);
            var newPos = Vector3.Lerp(handPos, sight, RightHandPos);
            gripPos = newPos + Vector3.Transform(localPos, newRot);
            gripRot = newRot * localRot;
        }

        a.SetIKRotation(AvatarIKGoal.LeftHand, gripRot);
        a.SetIKPosition(AvatarIKGoal.LeftHand, gripPos);
        a.SetIKRotationWeight(AvatarIKGoal.RightHand, RighHand);
        a.SetIKPositionWeight(AvatarIKGoal.RightHand, RightHandPos);
        a.SetIKPositionWeight(AvatarIKGoal.LeftHand, LeftHand);
        a.SetIKRotationWeight(AvatarIKGoal.LeftHand, LeftHand);
    }
}
