using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>Turns the soldier: yaw on the body, pitch on the head pivot, clamped; on a ladder the body faces the ladder.</summary>
public sealed class MouseLook
{
    public float XSensitivity = 2f;
    public float YSensitivity = 2f;

    /// <summary>Degrees a second at a full right stick and the default sensitivity.</summary>
    public float PadDegreesPerSecond = 150f;
    public bool InvertHorizontal;
    public bool InvertVertical;
    public bool clampVerticalRotation = true;

    /// <summary>This frame's turn from the look pad, degrees (yaw, pitch).</summary>
    public System.Numerics.Vector2 Touch;
    public float MinimumX = -80f;
    public float MaximumX = 80f;
    public bool smooth;
    public float smoothTime = 15f;

    /// <summary>Current head pitch in degrees (positive looks down).</summary>
    public float Pitch { get; private set; }

    private Quaternion m_CharacterTargetRot = Quaternion.Identity;

    public void Init(Transform body, Transform? head)
    {
        ArgumentNullException.ThrowIfNull(body);
        m_CharacterTargetRot = body.LocalRotation;
        Pitch = head == null ? 0f : SoldierSnapshot.WrapAngle(head.LocalEulerAngles.X);
    }

    public void LookRotation(Transform body, Transform? head, Transform? ladderFacing)
    {
        ArgumentNullException.ThrowIfNull(body);
        // The pad's right stick turns at a steady rate, scaled by the same sensitivities as the mouse.
        var pad = new Vector2(Input.GetGamepadAxis(GamepadAxis.RightX), Input.GetGamepadAxis(GamepadAxis.RightY)) * (PadDegreesPerSecond * Time.DeltaTime / 2f);
        var yaw = ((Input.GetAxisRaw("Mouse X") + pad.X) * XSensitivity * (InvertHorizontal ? -1f : 1f)) + Touch.X;
        var pitch = ((Input.GetAxisRaw("Mouse Y") + pad.Y) * YSensitivity * (InvertVertical ? -1f : 1f)) + Touch.Y;
        if (ladderFacing != null)
        {
            var f = ladderFacing.Forward;
            var flat = new Vector3(f.X, 0f, f.Z);
            if (flat.LengthSquared() > 1e-6f)
            {
                body.Rotation = Quaternion.Slerp(body.Rotation, Quat.LookRotation(Vector3.Normalize(flat)), Math.Clamp(5f * Time.DeltaTime, 0f, 1f));
            }

            m_CharacterTargetRot = body.LocalRotation;
        }
        else
        {
            m_CharacterTargetRot *= Quat.Euler(0f, yaw, 0f);
            body.LocalRotation = smooth ? Quaternion.Slerp(body.LocalRotation, m_CharacterTargetRot, Math.Clamp(smoothTime * Time.DeltaTime, 0f, 1f)) : m_CharacterTargetRot;
        }

        Pitch -= pitch;
        if (clampVerticalRotation)
        {
            Pitch = Math.Clamp(Pitch, MinimumX, MaximumX);
        }

        if (head != null)
        {
            head.LocalRotation = Quat.Euler(Pitch, 0f, 0f);
        }
    }

    /// <summary>Sets the pitch directly (a spawn pose, a script).</summary>
    public void SetPitch(float degrees) => Pitch = Math.Clamp(degrees, MinimumX, MaximumX);
}
