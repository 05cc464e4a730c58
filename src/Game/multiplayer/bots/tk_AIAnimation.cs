using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Multiplayer.Bots;

/// <summary>
/// A bot's figure: walk, run and aim poses from its speed, a flinch toward the side a hit came from, footsteps, and
/// at death the figure's ragdoll.
/// </summary>
public sealed class tk_AIAnimation : Behaviour
{
    public Animator? Animator;
    public Ragdoll? RagdollBody;
    public AudioSource? FootstepSource;
    public AudioClip[] FootstepClips = [];

    private int _footstep;
    private int _state = -1;

    public bool IsRagdoll => RagdollBody != null && RagdollBody.IsActive;

    public void Locomotion(float speed, bool aiming)
    {
        if (Animator == null || !Animator.Enabled || !Animator.HasParameter(SoldierAnimator.AnimState))
        {
            return;
        }

        var state = aiming ? SoldierAnimator.StateAttack : speed > 3f ? SoldierAnimator.StateRun : speed > 0.4f ? SoldierAnimator.StateWalk : SoldierAnimator.StateIdle;
        if (state != _state)
        {
            _state = state;
            Animator.SetInteger(SoldierAnimator.AnimState, state);
        }
    }

    public void Hit(Vector3 fromDirection)
    {
        if (Animator == null || !Animator.Enabled || !Animator.HasParameter(SoldierAnimator.Hit))
        {
            return;
        }

        Animator.SetInteger(SoldierAnimator.HitDirection, SoldierAnimator.HitDirectionFrom(Transform.Forward, -fromDirection));
        Animator.SetTrigger(SoldierAnimator.Hit);
    }

    public void Footstep()
    {
        if (FootstepSource == null || FootstepClips.Length == 0)
        {
            return;
        }

        FootstepSource.PlayOneShot(FootstepClips[_footstep++ % FootstepClips.Length], 0.6f);
    }

    /// <summary>The figure goes limp from the pose it had, pushed along the killing shot.</summary>
    public void Ragdoll(Vector3 direction)
    {
        if (Animator != null)
        {
            Animator.Enabled = false;
        }

        if (RagdollBody == null || RagdollBody.IsActive)
        {
            return;
        }

        RagdollBody.Enabled = true;
        var push = direction.LengthSquared() > 1e-6f ? Vector3.Normalize(direction) * 2.5f : Vector3.Zero;
        RagdollBody.Activate(push);
    }
}
