using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Multiplayer.Bots;

/// <summary>
/// A bot's figure: walk, run and aim poses from its speed, the head turned to its enemy, a crouch behind low cover,
/// a kick at each shot, a flinch toward the side a hit came from, footsteps, and at death the figure's ragdoll.
/// Where a window draws it, the soldiers' body IK (<see cref="BodyIK"/>) plants its feet, bends its knees in the
/// crouch, puts the left hand on the grip and turns head and gun to <see cref="LookTarget"/>.
/// </summary>
public sealed class tk_AIAnimation : Behaviour
{
    /// <summary>How much lower the crouched figure stands: as much as a crouched soldier's.</summary>
    public const float CrouchDrop = 0.45f;

    /// <summary>Above this speed the figure runs.</summary>
    public const float RunSpeed = 3f;

    /// <summary>How far ahead the figure looks with no enemy.</summary>
    public const float LookAhead = 10f;

    public Animator? Animator;
    public SoldierFigure? Figure;
    public Ragdoll? RagdollBody;
    public AudioSource? FootstepSource;
    public AudioClip[] FootstepClips = [];

    /// <summary>The body IK, off until the figure is drawn.</summary>
    public tk_PlayerIK? BodyIK;

    /// <summary>What head and gun turn to: the enemy's chest, or straight ahead at eye height.</summary>
    public Transform? LookTarget;

    /// <summary>How fast the look follows the enemy, per second.</summary>
    public float LookLerp = 7f;

    private int _footstep;
    private int _state = -1;
    private Vector3 _headTarget;
    private bool _haveHeadTarget;
    private Vector3 _standLocal;
    private tk_AIShooterAgent? _agent;

    public bool IsRagdoll => RagdollBody != null && RagdollBody.IsActive;

    /// <summary>The figure is crouched (or going down into the crouch).</summary>
    public bool Crouched { get; private set; }

    /// <summary>Where the head is turned to, while there is an enemy.</summary>
    public Vector3? LookingAt => _haveHeadTarget ? _headTarget : null;

    /// <summary>How far the figure now stands below its standing height (it eases down into the crouch and up).</summary>
    public float Lowered => MathF.Max(0f, _standLocal.Y - Transform.LocalPosition.Y);

    protected override void OnCreated() => _standLocal = Transform.LocalPosition;

    // The figure sets its own controller as it wakes: the look-at copy goes on after.
    protected override void OnStarted() => TakeGun();

    private tk_AIShooterAgent? Agent
    {
        get
        {
            if (_agent == null && Transform.Parent is { } parent)
            {
                _agent = parent.GameObject.GetComponent<tk_AIShooterAgent>();
            }

            return _agent == null ? null : _agent;
        }
    }

    /// <summary>
    /// After the gun went into the hands: the figure's clips for it, with the IK pass on and the body IK running. A
    /// peer with no window (a server of bots) draws nobody, so it keeps the plain clips and spares every bot that pass.
    /// </summary>
    public void TakeGun()
    {
        if (Figure == null || Animator == null || !Application.HasWindow)
        {
            return;
        }

        Figure.IKPass = true;
        if (BodyIK != null && !BodyIK.Enabled)
        {
            BodyIK.Enabled = true;
        }

        _state = -1;
    }

    public void Locomotion(float speed, bool aiming)
    {
        if (Animator == null || !Animator.Enabled || !Animator.HasParameter(SoldierAnimator.AnimState))
        {
            return;
        }

        var state = aiming ? SoldierAnimator.StateAttack : speed > RunSpeed ? SoldierAnimator.StateRun : speed > 0.4f ? SoldierAnimator.StateWalk : SoldierAnimator.StateIdle;
        if (state != _state)
        {
            _state = state;
            Animator.SetInteger(SoldierAnimator.AnimState, state);
        }
    }

    /// <summary>Down behind low cover, or up again; the hit boxes go down with the figure.</summary>
    public void SetCrouch(bool crouch) => Crouched = crouch;

    protected override void OnFrame()
    {
        if (IsRagdoll)
        {
            return;
        }

        var target = _standLocal - new Vector3(0f, Crouched ? CrouchDrop : 0f, 0f);
        var local = Transform.LocalPosition;
        if (Vector3.DistanceSquared(local, target) > 1e-6f)
        {
            Transform.LocalPosition = Vector3.Lerp(local, target, Math.Clamp(12f * Time.DeltaTime, 0f, 1f));
        }

        Look();
    }

    /// <summary>With an enemy, head and shoulders turn to his chest, following him smoothly; without, straight ahead.</summary>
    private void Look()
    {
        var root = Transform.Parent != null ? Transform.Parent : Transform;
        if (Agent is not { } agent || agent.IsDead || agent.Target is not { } enemy)
        {
            _haveHeadTarget = false;
            if (LookTarget != null)
            {
                LookTarget.Position = root.Position + new Vector3(0f, tk_AIShooterAgent.EyeHeight, 0f) + (root.Forward * LookAhead);
            }

            return;
        }

        var chest = enemy.Position + new Vector3(0f, tk_AIShooterAgent.ChestHeight, 0f);
        _headTarget = _haveHeadTarget ? Vector3.Lerp(_headTarget, chest, Math.Clamp(LookLerp * Time.DeltaTime, 0f, 1f)) : chest;
        _haveHeadTarget = true;
        if (LookTarget != null)
        {
            LookTarget.Position = _headTarget;
        }
    }

    /// <summary>The kick of one shot.</summary>
    public void Shot()
    {
        if (Animator != null && Animator.Enabled && Animator.HasParameter(SoldierAnimator.Attack))
        {
            Animator.SetTrigger(SoldierAnimator.Attack);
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
        Crouched = false;
        _haveHeadTarget = false;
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
