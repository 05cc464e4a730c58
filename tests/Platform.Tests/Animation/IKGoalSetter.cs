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

    /// <summary>How much of the look the spine takes.</summary>
    public float LookBody;

    /// <summary>Where the right hand was when the layer-1 callback ran.</summary>
    public Vector3? RightHandOnLayer1;

    public List<int> Layers { get; } = new();

    public void OnAnimatorIK(int layerIndex)
    {
        Layers.Add(layerIndex);
        if (Animator == null)
        {
            return;
        }

        if (layerIndex == 0 && LookAt is { } look)
        {
            Animator.SetLookAtWeight(1f, LookBody, 1f, 0f, 0f);
            Animator.SetLookAtPosition(look);
        }

        if (layerIndex == 1)
        {
            RightHandOnLayer1 = Animator.GetBoneTransform(HumanBone.RightHand)!.Position;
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
