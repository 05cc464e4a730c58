using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Animation;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// Drives a remote soldier's third-person body from what its stream says: the walk and run cycles at the ground
/// speed, the crouched and climbing poses, the upper body's gun state, shots and hit reactions.
/// </summary>
public sealed class tk_PlayerAnimations : Behaviour
{
    /// <summary>How much lower the crouched body stands.</summary>
    public const float CrouchDrop = 0.45f;

    public bool m_Update = true;
    public Animator? m_animator;
    public bool grounded = true;
    public int state;
    public Vector3 velocity;
    public Vector3 localVelocity;
    public float movementSpeed;
    public float lastYRotation;
    public PlayerFPState FPState;
    public bool HitType;
    public GunType cacheWeaponType = GunType.Machinegun;
    public float vertical;
    public float horizontal;
    public Transform? PlayerRoot;
    public float turnSpeed;
    public float TurnLerp;
    public bool isWeaponsBlocked;

    /// <summary>The animator's "GunType": -1 while weapons are blocked.</summary>
    public int GunTypeValue { get; private set; } = (int)GunType.Machinegun;

    /// <summary>The body pose now shown (for the crouch and the climb).</summary>
    public bool Crouch { get; private set; }

    public bool isClimbing { get; private set; }

    /// <summary>How far the body now stands below its standing height (it eases down into the crouch and up again).</summary>
    public float Lowered => m_HaveStand ? MathF.Max(0f, m_StandLocal.Y - Transform.LocalPosition.Y) : 0f;

    private readonly Random m_Random = new(3);
    private Vector3 m_StandLocal;
    private bool m_HaveStand;
    private long m_Frame;

    protected override void OnStarted()
    {
        if (m_animator == null)
        {
            m_animator = GetComponent<Animator>();
        }

        m_StandLocal = Transform.LocalPosition;
        m_HaveStand = true;
        if (PlayerRoot == null)
        {
            PlayerRoot = Transform.Root;
        }
    }

    protected override void OnFrame()
    {
        if (!m_Update || PlayerRoot == null)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var local = PlayerRoot.InverseTransformDirection(velocity);
        localVelocity = new Vector3(local.X, 0f, local.Z);
        var k = Math.Clamp(10f * dt, 0f, 1f);
        vertical += (localVelocity.Z - vertical) * k;
        horizontal += (localVelocity.X - horizontal) * k;
        var yaw = Quat.ToEuler(PlayerRoot.Rotation).Y;
        if ((m_Frame++ & 1) == 0)
        {
            lastYRotation = yaw;
        }

        turnSpeed = SoldierSnapshot.WrapAngle(yaw - lastYRotation);
        TurnLerp += (turnSpeed - TurnLerp) * Math.Clamp(7f * dt, 0f, 1f);
        movementSpeed = new Vector3(velocity.X, 0f, velocity.Z).Length();
        Crouch = state == (int)PlayerState.Crouching;
        isClimbing = state == (int)PlayerState.Climbing;
        if (m_HaveStand)
        {
            var target = m_StandLocal - new Vector3(0f, Crouch ? CrouchDrop : 0f, 0f);
            Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, target, Math.Clamp(12f * dt, 0f, 1f));
        }

        if (m_animator == null)
        {
            return;
        }

        // The figure's own controller: idle, walk or run by ground speed, cycles matched to the feet.
        var anim = !grounded && !isClimbing ? 0 : movementSpeed < 0.3f ? 0 : movementSpeed < 5.5f ? 1 : 2;
        if (FPState is PlayerFPState.Aiming or PlayerFPState.Firing or PlayerFPState.FireAiming && anim == 0)
        {
            anim = 3;
        }

        m_animator.SetInteger(SoldierAnimator.AnimState, anim);
        m_animator.SetFloat(SoldierAnimator.AnimSpeed, anim == 1 ? Math.Clamp(movementSpeed / 2.5f, 0.5f, 2f) : anim == 2 ? Math.Clamp(movementSpeed / 6f, 0.6f, 1.6f) : 1f);
    }

    public void SetGunType(GunType type)
    {
        cacheWeaponType = type;
        GunTypeValue = isWeaponsBlocked ? -1 : (int)type;
    }

    public void OnWeaponBlock(bool blocked)
    {
        isWeaponsBlocked = blocked;
        GunTypeValue = blocked ? -1 : (int)cacheWeaponType;
    }

    public void PlayFire(string stateName)
    {
        _ = stateName;
        if (m_animator != null)
        {
            m_animator.SetTrigger(SoldierAnimator.Attack);
        }
    }

    /// <summary>A flinch to the right or the left, even odds.</summary>
    public void OnGetHit()
    {
        HitType = !HitType;
        if (m_animator != null)
        {
            m_animator.SetInteger(SoldierAnimator.HitDirection, m_Random.Next(2) == 0 ? 3 : 2);
            m_animator.SetTrigger(SoldierAnimator.Hit);
        }
    }
}
