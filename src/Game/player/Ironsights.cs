using System.Numerics;
using Skirmish.Game.Weapons;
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

    /// <summary>The camera's bob per movement state (aimed: <see cref="zoomBob"/>, crouched and aimed at <see cref="zoomBobSpeedCrouch"/>).</summary>
    public ViewBob walkBob = ViewBob.Unscaled;
    public ViewBob sprintBob = ViewBob.Unscaled;
    public ViewBob crouchBob = ViewBob.Unscaled;
    public ViewBob proneBob = ViewBob.Unscaled;
    public ViewBob zoomBob = ViewBob.Unscaled;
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

    /// <summary>Movement intensity 0–1 and its target; scales the bob speed.</summary>
    public float moveInputAmt;
    public float moveInputSpeed;

    /// <summary>1, or the swimming factor of the bob speed.</summary>
    public float swimBobSpeedAmt = 1f;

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

        PoseWeapon();
    }

    /// <summary>The bob animation's playback speed now.</summary>
    private float BobSpeed => bobAnimator != null ? bobAnimator.Speed : 1f;

    /// <summary>Steps the camera and weapon bob amplitudes and the bob speed toward a movement state's values.</summary>
    private void StepBob(ViewBob cam, WeaponBob weap, float speedFrom, float speedTo, float camRate, float sdt)
    {
        camPositionBobAmt = new Vector2(Mathx.MoveTowards(camPositionBobAmt.X, cam.Position.X, camRate * sdt), Mathx.MoveTowards(camPositionBobAmt.Y, cam.Position.Y, camRate * sdt));
        camAngleBobAmt = Vec.MoveTowards(camAngleBobAmt, cam.Angles, camRate * sdt);
        weapPositionBobAmt = Vec.MoveTowards(weapPositionBobAmt, weap.Position, 24f * sdt);
        weapAngleBobAmt = Vec.MoveTowards(weapAngleBobAmt, weap.Angles, 24f * sdt);
        if (bobAnimator != null)
        {
            bobAnimator.Speed = MathF.Max(Mathx.MoveTowards(speedFrom, speedTo, 16f * sdt), 0.01f);
        }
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
