/*
 * Rolls its transform a little against the mouse's sideways movement on each update, and starts a
 * LandingDip sequence on the same transform when the small impact event fires. The event is
 * subscribed only while the component is enabled.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>The head tilt: the view rolls into a sideways look (half while aiming) and dips on a small impact.</summary>
public sealed class tk_TilHead : tk_KitComponent
{
    public float smooth = 4f;
    public float tiltAngle = 6f;
    public float m_time = 0.2f;
    public float DownAmount = 8f;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        tk_EventHandler.OnSmallImpact += OnSmallImpact;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        tk_EventHandler.OnSmallImpact -= OnSmallImpact;
    }

    public override void OnUpdate()
    {
        if (!tk_UtilityHelper.GetCursorState)
        {
            return;
        }

        // With tiltAngle 6, an axis value of 0.5 asks for -3 degrees, and anything beyond 1 stays
        // at 6 degrees either way.
        var roll = Math.Clamp(-Input.GetAxis("Mouse X") * tiltAngle, -tiltAngle, tiltAngle);
        if (Input.GetMouseButton(MouseButton.Right))
        {
            roll *= 0.5f;
        }

        Transform.LocalRotation = Quat.Lerp(Transform.LocalRotation, Quat.Euler(0f, 0f, roll), Time.DeltaTime * smooth);
    }

    private void OnSmallImpact() => StartSequence(LandingDip.Run(Transform, Quat.Euler(DownAmount, 0f, 0f), m_time));
}
