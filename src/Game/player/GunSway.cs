/*
 * Each frame, this turns the camera's change of angle into small side and raise offsets for the
 * ironsights pose, then puts the weapon root on the camera with an added roll. Whether the player
 * is running or zoomed sets the strength and limit of the offsets. Only the camera is required;
 * other missing links just drop their share.
 */
using System.Numerics;
using Skirmish.Platform;

namespace Skirmish.Game.Player;

/// <summary>
/// Turns the weapon root with the view and lets the weapon trail a little behind quick turns (the pose's
/// side and raise offsets), plus the roll of leaning and of firing.
/// </summary>
[RunOrder(RunOrders.WeaponPose - 5)]
public sealed class GunSway : Behaviour
{
    public float swayAmount = 1f;
    public float rollSwayAmount = 1f;
    public float swayAmountUnzoomed = 1f;
    public float swayAmountZoomed = 1f;
    public float dampSpeed = 0.001f;
    public float swingAmt = 0.035f;
    public float swingSpeed;
    public float zDamp;
    public float localSide;
    public float localRaise;

    public Transform? cameraTransform;
    public Ironsights? ironsights;
    public FPSRigidBodyWalker? walker;
    public FPSPlayer? player;
    public PlayerWeapons? weapons;

    private Vector2 _prevAngles;
    private bool _init;
    private float _zVel;

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        // The turn is divided by dt below, so a stopped frame must leave before that.
        if (cameraTransform == null || dt <= 0f || Time.TimeScale <= 0f)
        {
            return;
        }

        var zoomed = player != null && player.zoomed;
        var swayVal = zoomed ? swayAmount * 0.5f : swayAmount;
        var running = walker != null && walker.canRun;
        // Running is tested first, so a zoomed runner gets the running figures, still with the
        // halved swayVal.
        if (running)
        {
            swingAmt = swayVal * 0.02f * swayAmountUnzoomed;
            swingSpeed = swayVal * 0.000025f * swayAmountUnzoomed;
        }
        else if (zoomed)
        {
            swingAmt = swayVal * 0.025f * swayAmountZoomed;
            swingSpeed = swayVal * 0.0001f * swayAmountZoomed;
        }
        else
        {
            swingAmt = swayVal * 0.035f * swayAmountUnzoomed;
            swingSpeed = swayVal * 0.00015f * swayAmountUnzoomed;
        }

        var e = Quat.ToEuler(cameraTransform.Rotation);
        var angles = new Vector2(e.X, e.Y);
        // Seeding from the first pose makes the first turn zero instead of a jump from zero
        // angles.
        if (!_init)
        {
            _prevAngles = angles;
            _init = true;
        }

        // Dividing by dt gives a turn rate: at default gains, 3 degrees in 1/60 s is 180 * 0.00015
        // = 0.027, inside the 0.035 limit.
        localRaise = Mathx.DeltaAngle(_prevAngles.X, angles.X) * swingSpeed / dt;
        localSide = -Mathx.DeltaAngle(_prevAngles.Y, angles.Y) * swingSpeed / dt;
        _prevAngles = angles;
        if (ironsights != null)
        {
            ironsights.side = Mathx.Clamp(localSide, -swingAmt, swingAmt);
            ironsights.raise = Mathx.Clamp(localRaise, -swingAmt, swingAmt);
        }

        var weapon = weapons != null ? weapons.CurrentWeaponBehaviorComponent : null;
        var kick = weapon != null && weapon.shooting ? weapon.randZkick : 0f;
        // With no shot under way the target is zero, so the roll eases back; _zVel carries the
        // speed between frames.
        zDamp = Mathx.SmoothDampAngle(zDamp, kick, ref _zVel, 0.075f, float.PositiveInfinity, dt);
        var lean = walker != null ? walker.leanPos : 0f;
        Transform.Position = cameraTransform.Position;
        // Multiplying on the right rolls about the camera's own Z axis; zDamp 2 and lean 0.5 give
        // -3 degrees.
        Transform.Rotation = cameraTransform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (zDamp - (10f * lean)) * Quat.Deg2Rad);
    }
}
