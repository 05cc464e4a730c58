using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// A fallen soldier: the body falls as a ragdoll carrying its last velocity, or, on a figure without one, by its
/// death clip or by tipping over backwards, and lies there; a remote body removes itself after a while.
/// </summary>
public sealed class tk_DeadBody : Behaviour
{
    public const float FallTime = 0.5f;

    public Vector3 Velocity;

    /// <summary>Seconds until the body goes; 0 keeps it (the owner's body goes with the respawn).</summary>
    public float RemoveAfter = 10f;

    private Quaternion m_Start;
    private float m_T;

    /// <summary>How far over the body is, 0 standing to 1 lying.</summary>
    public float Fallen => Math.Clamp(m_T / FallTime, 0f, 1f);

    private Animator? m_Animator;

    /// <summary>The figure's ragdoll, when it has one: the body falls by it.</summary>
    public Ragdoll? Ragdoll { get; private set; }

    protected override void OnStarted()
    {
        m_Start = Transform.Rotation;

        // A ragdoll falls on its own, but its body still goes when its time is up.
        if (RemoveAfter > 0f)
        {
            Destroy(GameObject, RemoveAfter);
        }

        foreach (var anim in GetComponentsInChildren<tk_PlayerAnimations>(includeInactive: true))
        {
            anim.Enabled = false;
        }

        m_Animator = GetComponentInChildren<Animator>(includeInactive: true);
        Ragdoll = GetComponentInChildren<Ragdoll>(includeInactive: true);
        if (Ragdoll != null)
        {
            if (m_Animator != null)
            {
                m_Animator.Enabled = false;
            }

            Ragdoll.Activate(Velocity);
            m_T = FallTime;
            return;
        }

        if (m_Animator != null)
        {
            m_Animator.SetInteger(SoldierAnimator.DeathType, 0);
            m_Animator.SetBool(SoldierAnimator.Dead, true);
        }
    }

    protected override void OnFrame()
    {
        if (m_T >= FallTime)
        {
            return;
        }

        var dt = Time.DeltaTime;
        m_T += dt;
        var k = Fallen;
        // Ease in, as a body gives way and then drops.
        if (m_Animator == null)
        {
            var angle = 88f * k * k;
            Transform.Rotation = m_Start * Quat.Euler(-angle, 0f, 0f);
        }

        var slide = new Vector3(Velocity.X, 0f, Velocity.Z) * (dt * (1f - k));
        Transform.Position += slide;
    }
}
