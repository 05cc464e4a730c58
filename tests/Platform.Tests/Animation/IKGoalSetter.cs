/*
 * Passes its nullable fields on to the Animator as IK goals whenever OnAnimatorIK is called. A
 * null field makes no call, so this component gives that goal no weight in that pass. Layers gains
 * one entry per call and is not cleared here, so it covers all steps run so far.
 */
using System.Numerics;
using Skirmish.Platform.Animation;

namespace Skirmish.Platform.Tests.Animation;

/// <summary>Sets IK goals from the animator's IK callback and notes the layers it was called for.</summary>
public sealed class IKGoalSetter : Behaviour, IAnimatorIKReceiver
{
    public Animator? Animator;
    public Vector3? LookAt;
    public Vector3? RightHand;
    public Quaternion? RightHandRotation;
    public Vector3? LeftFoot;
    public List<int> Layers { get; } = new();

    public void OnAnimatorIK(int layerIndex)
    {
        // Noted before the null check, so calls are counted even when no Animator is set.
        Layers.Add(layerIndex);
        if (Animator == null)
        {
            return;
        }

        // Look-at is set on the base layer only, while the limb goals below are set again on each
        // IK layer.
        if (layerIndex == 0 && LookAt is { } look)
        {
            Animator.SetLookAtWeight(1f, 0f, 1f, 0f, 0f);
            Animator.SetLookAtPosition(look);
        }

        if (RightHand is { } hand)
        {
            Animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            Animator.SetIKPosition(AvatarIKGoal.RightHand, hand);
        }

        if (RightHandRotation is { } rot)
        {
            Animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
            Animator.SetIKRotation(AvatarIKGoal.RightHand, rot);
        }

        if (LeftFoot is { } foot)
        {
            Animator.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 1f);
            Animator.SetIKPosition(AvatarIKGoal.LeftFoot, foot);
        }
    }
}
