using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using PlatformInput = Skirmish.Platform.Input.Input;

namespace Skirmish.Game.Player;

/// <summary>
/// Turns the camera rig from look input: yaw and pitch accumulate, recoil rides on top, pitch is clamped, and the
/// rig follows smoothly (in real-time feel, even in slow motion). A paused game frees the cursor and the view.
/// </summary>
[RunOrder(RunOrders.LookAndCamera)]
public sealed class SmoothMouseLook : Behaviour
{
    public float sensitivity = 4f;
    public float sensitivityAmt = 4f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -85f;
    public float maximumY = 85f;
    public float smoothSpeed = 0.35f;
    public float rotationX;
    public float rotationY;
    public float recoilX;
    public float recoilY;
    public float inputY;
    public float horizontalDelta;
    public float playerMovedTime = -10f;
    public Quaternion originalRotation = Quaternion.Identity;
    public Quaternion xQuaternion = Quaternion.Identity;
    public Quaternion yQuaternion = Quaternion.Identity;
    public bool invertVerticalLook;
    public bool dzAiming;
    public bool thirdPerson;
    public bool tpIdleCamRotate;

    /// <summary>A panel with buttons is up: the cursor is the player's to click with, and the view holds still.</summary>
    public bool uiHasCursor;

    public InputControl? InputComponent;

    protected override void OnStarted()
    {
        // Keep only yaw and pitch of the starting pose.
        var e = Quat.ToEuler(Transform.Rotation);
        originalRotation = Quat.Euler(e.X, e.Y, 0f);
        sensitivityAmt = sensitivity;
        LockCursor(TouchControls.AllowsCursorLock && !uiHasCursor);
    }

    protected override void OnFrame()
    {
        var ts = Time.TimeScale;
        var sdt = Time.SmoothDeltaTime;
        if (ts <= 0f || sdt <= 0f || Time.DeltaTime <= 0f || uiHasCursor)
        {
            LockCursor(false);
            return;
        }

        if (TouchControls.AllowsCursorLock)
        {
            LockCursor(true);
        }

        var lookX = InputComponent != null ? InputComponent.lookX : 0f;
        var lookY = InputComponent != null ? InputComponent.lookY : 0f;
        Look(lookX, lookY, ts, sdt);
    }

    /// <summary>
    /// Turns the view to face <paramref name="rotation"/> (its yaw and pitch) at once, and makes that the rest
    /// heading the look accumulates from: a spawn point's facing lasts, instead of being smoothed back to the old one.
    /// </summary>
    public void TurnTo(Quaternion rotation)
    {
        var e = Quat.ToEuler(rotation);
        var facing = Quat.Euler(e.X, e.Y, 0f);
        Transform.Rotation = facing;
        originalRotation = facing;
        rotationX = rotationY = recoilX = recoilY = inputY = horizontalDelta = 0f;
        xQuaternion = yQuaternion = Quaternion.Identity;
        playerMovedTime = Time.TimeSinceStart;
    }

    /// <summary>One frame of look with the given input, time scale and smoothed frame time.</summary>
    public void Look(float lookX, float lookY, float ts, float sdt)
    {
        var oldX = rotationX;
        var stepX = lookX * sensitivityAmt * ts;
        var stepY = lookY * sensitivityAmt * ts * (invertVerticalLook ? -1f : 1f);
        if (!dzAiming)
        {
            rotationX += stepX;
            rotationY += stepY;
        }

        // Recoil the view could not take without passing the limit is folded into the aim itself.
        if (maximumY - stepY < recoilY)
        {
            rotationY += recoilY;
            recoilY = 0f;
        }

        if (maximumX - stepX < recoilX)
        {
            rotationX += recoilX;
            recoilX = 0f;
        }

        rotationX = ClampAngle(rotationX, minimumX, maximumX);
        rotationY = ClampAngle(rotationY, minimumY - recoilY, maximumY - recoilY);
        inputY = rotationY + recoilY;

        xQuaternion = Quat.AngleAxis(rotationX + recoilX, Vector3.UnitY);
        yQuaternion = Quat.AngleAxis(rotationY + recoilY, -Vector3.UnitX);
        horizontalDelta = Mathx.DeltaAngle(oldX, rotationX);

        if (thirdPerson)
        {
            return;
        }

        var target = originalRotation * xQuaternion * yQuaternion;
        if (Time.TimeSinceStart < playerMovedTime + 0.1f)
        {
            Transform.Rotation = target;
        }
        else
        {
            Transform.Rotation = Quat.Slerp(Transform.Rotation, target, smoothSpeed * sdt * 60f / ts);
        }

        // No roll on the rig, whatever the interpolation left.
        var e = Quat.ToEuler(Transform.Rotation);
        Transform.Rotation = Quat.Euler(e.X, e.Y, 0f);
    }

    /// <summary>The remainder of the angle over a full turn (keeping its sign), clamped.</summary>
    public static float ClampAngle(float angle, float min, float max) => Mathx.Clamp(angle % 360f, min, max);

    /// <summary>Locks and hides the cursor for looking, or frees and shows it; only a change reaches the window.</summary>
    public static void LockCursor(bool locked)
    {
        if (PlatformInput.CursorLocked != locked)
        {
            PlatformInput.CursorLocked = locked;
        }

        if (PlatformInput.CursorVisible == locked)
        {
            PlatformInput.CursorVisible = !locked;
        }
    }
}
