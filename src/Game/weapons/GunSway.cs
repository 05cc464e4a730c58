/*
 * Each frame picks sway limits from what the player is doing, measures how far the camera has
 * turned ahead of a smoothed copy of its angles, and hands the clamped difference to Ironsights as
 * side and raise. The smoothed angles move on only after that, so the offsets are measured against
 * the previous frame's values. The weapon root itself takes the camera's position and rotation,
 * with a roll added for leaning and firing.
 */
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Platform;

namespace Skirmish.Game.Weapons;

/// <summary>
/// Turns the weapon root with the view and lets the weapon trail a little behind quick turns (the pose's
/// side and raise offsets), plus the roll of leaning and of firing. With free aim on, the look input itself
/// pushes the weapon, since the view no longer turns.
/// </summary>
[RunOrder(RunOrders.WeaponPose - 5)]
public sealed class GunSway : Behaviour
{
    /// <summary>Overall sway strength; the free-aim pivot sets it (0 while the weapon leads the view).</summary>
    public float swayAmount = 1f;
    public float rollSwayAmount = 1f;
    /// <summary>
    /// Used as a smoothing time: a larger value makes the tracked angles follow the view more
    /// slowly, which widens the sway.
    /// </summary>
    public float dampSpeed = 0.001f;
    /// <summary>
    /// This and the swing and roll speeds below are worked out anew in OnFrame, so values set from
    /// outside do not last.
    /// </summary>
    public float swayVal;
    public float swingAmt = 0.035f;
    public float swingSpeed = 9f;
    public float rollSpeed;
    public float zDamp;
    public float localSide;
    public float localRaise;

    /// <summary>Free aim while aiming or at the hip: look input drives the positional sway.</summary>
    public bool dzAiming;

    public Vector3 targetRotation;
    public Vector2 targetRotation2;
    public float targetRotationRoll;
    public float targetRotationPitch;

    public Transform? cameraTransform;
    public Ironsights? ironsights;
    public FPSRigidBodyWalker? walker;
    public FPSPlayer? player;
    public PlayerWeapons? weapons;
    public InputControl? input;
    public SmoothMouseLook? mouseLook;

    private bool _init;
    private float _zVel;
    private Vector2 _rot2Vel;
    private float _rollVel;
    private float _pitchVel;

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        var ts = Time.TimeScale;
        // The offsets are divided by dt further down, so a paused or zero-length frame must stop
        // here.
        if (cameraTransform == null || dt <= 0f || ts <= 0f)
        {
            return;
        }

        var weapon = weapons != null ? weapons.CurrentWeaponBehaviorComponent : null;
        var zoomed = player != null && player.zoomed;
        var reloading = ironsights != null && ironsights.reloading;
        var melee = weapon != null && weapon.meleeSwingDelay > 0f;
        var unzoomedAmt = weapon != null ? weapon.swayAmountUnzoomed : 1f;
        var zoomedAmt = weapon != null ? weapon.swayAmountZoomed : 1f;
        // Aiming halves the strength before the branches scale it. With swayAmount and the
        // weapon's factors at 1, swingAmt is 0.035 at the hip and 0.5 * 0.025 = 0.0125 aimed.
        swayVal = zoomed ? swayAmount * 0.5f : swayAmount;
        var running = walker != null && walker.canRun;
        if (running)
        {
            swingAmt = swayVal * 0.02f * unzoomedAmt;
            swingSpeed = swayVal * 0.000025f * unzoomedAmt;
            rollSpeed = 0f;
        }
        else if (!zoomed || reloading || melee)
        {
            // Reloading or a melee weapon takes the hip factors even while zoomed, though swayVal
            // stays halved.
            swingAmt = swayVal * 0.035f * unzoomedAmt;
            swingSpeed = swayVal * 0.00015f * unzoomedAmt;
            rollSpeed = rollSwayAmount * 0.025f * unzoomedAmt;
        }
        else
        {
            swingAmt = swayVal * 0.025f * zoomedAmt;
            swingSpeed = swayVal * 0.0001f * zoomedAmt;
            rollSpeed = rollSwayAmount * 0.075f * zoomedAmt;
        }

        var e = Quat.ToEuler(cameraTransform.Rotation);
        targetRotation = new Vector3(e.X, e.Y, e.Z);
        // Starts the smoothed angles at the current view; from zero, the first frame would read as
        // one large turn.
        if (!_init)
        {
            targetRotation2 = new Vector2(e.X, e.Y);
            targetRotationPitch = e.X;
            targetRotationRoll = e.Y;
            _init = true;
        }

        // A teleport is no turn: the offsets keep their values for a moment.
        var moved = mouseLook != null && Time.TimeSinceStart <= mouseLook.playerMovedTime + (0.2f * ts);
        // Only the offsets are held; the smoothing below goes on and catches up with the new view.
        if (!moved)
        {
            if (dzAiming && input != null)
            {
                localRaise = input.lookY * -0.002f;
                localSide = input.lookX * -0.002f;
            }
            else
            {
                // The angle lag becomes an offset. At the hip, with dt 0.02, a lag of 2 degrees
                // gives 2 * 0.00015 / 0.02 = 0.015, while 5 degrees gives 0.0375 and is cut to
                // 0.035 below. DeltaAngle takes the short way round, so 359 to 1 counts as 2.
                localRaise = Mathx.DeltaAngle(targetRotation2.X, targetRotation.X) * swingSpeed / dt;
                localSide = -Mathx.DeltaAngle(targetRotation2.Y, targetRotation.Y) * swingSpeed / dt;
            }
        }

        if (ironsights != null)
        {
            ironsights.side = Mathx.Clamp(localSide, -swingAmt, swingAmt);
            ironsights.raise = Mathx.Clamp(localRaise, -swingAmt, swingAmt);
        }

        targetRotation2 = new Vector2(
            Mathx.SmoothDampAngle(targetRotation2.X, targetRotation.X, ref _rot2Vel.X, dampSpeed, float.PositiveInfinity, dt),
            Mathx.SmoothDampAngle(targetRotation2.Y, targetRotation.Y, ref _rot2Vel.Y, dampSpeed, float.PositiveInfinity, dt));
        // A second stage that trails the already smoothed angles; targetRotationRoll follows the
        // yaw.
        targetRotationRoll = Mathx.SmoothDampAngle(targetRotationRoll, targetRotation2.Y, ref _rollVel, 0.075f, float.PositiveInfinity, dt);
        targetRotationPitch = Mathx.SmoothDampAngle(targetRotationPitch, targetRotation2.X, ref _pitchVel, 0.075f, float.PositiveInfinity, dt);

        // Aims for zero when not shooting, so the firing roll eases out instead of snapping back.
        var kick = weapon != null && weapon.shooting ? weapon.randZkick : 0f;
        zDamp = Mathx.SmoothDampAngle(zDamp, kick, ref _zVel, 0.075f, float.PositiveInfinity, dt);
        var lean = walker != null ? walker.leanPos : 0f;

        Transform.Position = cameraTransform.Position;
        // Multiplied on the right, the roll turns about the view's own Z axis. A leanPos of 1 with
        // no kick gives -10 degrees.
        Transform.Rotation = cameraTransform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (zDamp - (10f * lean)) * Quat.Deg2Rad);
    }
}
