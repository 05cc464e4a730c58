using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Platform;

namespace Skirmish.Game.Scenes.Multiplayer;

/// <summary>
/// Plays a soldier by script instead of by hand, for the demo's second player: walks back and forth across the
/// view, jumps, crouches and creeps, and reports it through the controller's state as a player's would be.
/// </summary>
public sealed class ScriptedSoldier : Behaviour
{
    public const float WalkSpeed = 3.5f;
    public const float Span = 2.5f;

    public tk_FirstPersonController? Controller;
    private Vector3 m_Origin;
    private Vector3 m_Right;
    private float m_T;
    private float m_Height;
    private float m_Rise;

    protected override void OnStarted()
    {
        m_Origin = Transform.Position;
        m_Right = Transform.Right;
    }

    protected override void OnFrame()
    {
        if (Controller == null)
        {
            return;
        }

        var dt = Time.DeltaTime;
        m_T += dt;

        // A twelve-second loop: walk right, jump, walk back, crouch and creep, stand.
        var phase = m_T % 12f;
        var crouch = phase is > 8f and < 11f;
        var speed = crouch ? WalkSpeed * 0.5f : WalkSpeed;
        var along = MathF.Sin(m_T * speed / Span) * Span;
        var previous = Transform.Position;
        if ((phase is > 2.5f and < 2.6f || phase is > 6f and < 6.1f) && m_Height <= 0f && m_Rise <= 0f)
        {
            m_Rise = 5.5f;
        }

        if (m_Rise > 0f || m_Height > 0f)
        {
            m_Height += m_Rise * dt;
            m_Rise -= 9.81f * 1.6f * dt;
            if (m_Height <= 0f)
            {
                m_Height = 0f;
                m_Rise = 0f;
            }
        }

        var next = m_Origin + (m_Right * along) + new Vector3(0f, m_Height, 0f);
        var heading = next - previous;
        heading.Y = 0f;
        Transform.Position = next;
        if (heading.LengthSquared() > 1e-6f)
        {
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Quat.LookRotation(Vector3.Normalize(heading)), Math.Clamp(8f * dt, 0f, 1f));
        }

        Controller.Velocity = dt > 0f ? (next - previous) / dt : Vector3.Zero;
        Controller.Crounching = crouch;
        Controller.State = m_Height > 0f ? PlayerState.Jumping : crouch ? PlayerState.Crouching : heading.LengthSquared() > 1e-6f ? PlayerState.Walking : PlayerState.Idle;
    }
}
