using Skirmish.Platform.Animation;

namespace Skirmish.Platform.Tests.Animation;

/// <summary>Turns the head a little after animation each frame, as a body component bends bones.</summary>
public sealed class BoneTweak : Behaviour
{
    public Animator? Animator;
    public float YawDegrees = 10f;

    protected internal override void OnAfterFrame()
    {
        var head = Animator != null ? Animator.GetBoneTransform(HumanBone.Head) : null;
        if (head != null)
        {
            head.Rotate(System.Numerics.Vector3.UnitY, YawDegrees, Space.Self);
        }
    }
}
