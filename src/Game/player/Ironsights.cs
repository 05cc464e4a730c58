using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Animation;

namespace Skirmish.Game.Player;

/// <summary>
/// The weapon pose's shared state with the camera: bob amplitudes per movement state, roll factors and the sway
/// offsets. This part drives the rig's bob states and the camera's amplitudes; placing the weapon model builds on it.
/// </summary>
[RunOrder(RunOrders.WeaponPose)]
public sealed partial class Ironsights : Behaviour
{
    public float defaultFov = 75f;
    public float sprintFov = 85f;

    public Vector2 walkPositionBob = Vector2.One;
    public Vector2 sprintPositionBob = Vector2.One;
    public Vector2 crouchPositionBob = Vector2.One;
    public Vector2 pronePositionBob = Vector2.One;
    public Vector2 zoomPositionBob = Vector2.One;
    public Vector3 walkAngleBob = Vector3.One;
    public Vector3 sprintAngleBob = Vector3.One;
    public Vector3 crouchAngleBob = Vector3.One;
    public Vector3 proneAngleBob = Vector3.One;
    public Vector3 zoomAngleBob = Vector3.One;
    public float walkBobSpeed = 1f;
    public float sprintBobSpeed = 1f;
    public float crouchBobSpeed = 1f;
    public float proneBobSpeed = 1f;
    public float zoomBobSpeed = 1f;
    public float zoomBobSpeedCrouch = 1f;
    public float swimBobSpeedFactor = 0.6f;

    public Vector2 camPositionBobAmt;
    public Vector3 camAngleBobAmt;
    public Vector3 weapPositionBobAmt;
    public Vector3 weapAngleBobAmt;

    public float sprintStrafeRoll = 2f;
    public float walkStrafeRoll = 1f;
    public float lookRoll = 1f;
    public float btLookRoll = 1f;
    public float swimLookRoll = 1f;
    public float rollReturnSpeed = 4f;
    public float rollReturnSpeedSwim = 2f;

    /// <summary>The aim button: 0 hold to aim, 1 press to toggle, 2 both (a tap toggles, a hold aims while held).</summary>
    public int zoomMode = 2;

    /// <summary>Sideways and vertical sway from turning (the weapon sway writes them).</summary>
    public float side;
    public float raise;

    /// <summary>Vertical weapon offset of the landing dip (written by the camera).</summary>
    public float jumpAmt;

    public bool reloading;
    public bool gunSwayEnabled = true;
    public float moveInputAmt;

    public FPSRigidBodyWalker? walker;
    public FPSPlayer? FPSPlayerComponent;

    /// <summary>The rig's bob animator with the bools "Idle", "Walking" and "Sprinting".</summary>
    public Animator? bobAnimator;

    private string _bobState = string.Empty;

    protected override void OnStarted() => PlayIdleAnim();

    protected override void OnFrame()
    {
        var sdt = Time.SmoothDeltaTime;
        if (Time.TimeScale <= 0f || Time.DeltaTime <= 0f || sdt <= 0f || walker == null)
        {
            return;
        }

        var w = walker;
        var zoomed = FPSPlayerComponent != null && FPSPlayerComponent.zoomed;
        var moveInputSpeed = w.canRun ? 1f : Mathx.Clamp01(MathF.Max(MathF.Abs(w.inputX), MathF.Abs(w.inputY) + w.moveDeadzone));
        moveInputAmt = Mathx.MoveTowards(moveInputAmt, moveInputSpeed, 3.5f * Time.DeltaTime);

        if (!w.moving || !w.grounded)
        {
            PlayIdleAnim();
        }
        else if (w.canRun && !zoomed)
        {
            PlaySprintingAnim();
        }
        else
        {
            PlayWalkingAnim();
        }

        Vector2 pos;
        Vector3 ang;
        float bobSpeed;
        var swimAmt = w.swimming ? MathF.Max(0.01f, swimBobSpeedFactor) : 1f;
        if (zoomed)
        {
            (pos, ang, bobSpeed) = (zoomPositionBob, zoomAngleBob, (w.crouched ? zoomBobSpeedCrouch : zoomBobSpeed) * swimAmt * moveInputAmt);
        }
        else if (w.canRun)
        {
            (pos, ang, bobSpeed) = (sprintPositionBob, sprintAngleBob, sprintBobSpeed);
        }
        else if (w.crouched)
        {
            (pos, ang, bobSpeed) = (crouchPositionBob, crouchAngleBob, crouchBobSpeed);
        }
        else if (w.prone)
        {
            (pos, ang, bobSpeed) = (pronePositionBob, proneAngleBob, proneBobSpeed);
        }
        else
        {
            (pos, ang, bobSpeed) = (walkPositionBob, walkAngleBob with { Z = walkAngleBob.Z / swimAmt }, walkBobSpeed * swimAmt * moveInputAmt);
        }

        camPositionBobAmt = new Vector2(Mathx.MoveTowards(camPositionBobAmt.X, pos.X, 16f * sdt), Mathx.MoveTowards(camPositionBobAmt.Y, pos.Y, 16f * sdt));
        camAngleBobAmt = Vec.MoveTowards(camAngleBobAmt, ang, 16f * sdt);
        if (bobAnimator != null)
        {
            bobAnimator.Speed = Mathx.MoveTowards(bobAnimator.Speed, MathF.Max(bobSpeed, 0.01f), 16f * sdt);
        }

        PoseWeapon();
    }

    public void PlayIdleAnim() => SetBobState("Idle");

    public void PlayWalkingAnim() => SetBobState("Walking");

    public void PlaySprintingAnim() => SetBobState("Sprinting");

    private void SetBobState(string state)
    {
        if (bobAnimator == null || _bobState == state)
        {
            return;
        }

        _bobState = state;
        bobAnimator.SetBool("Idle", state == "Idle");
        bobAnimator.SetBool("Walking", state == "Walking");
        bobAnimator.SetBool("Sprinting", state == "Sprinting");
    }
}
