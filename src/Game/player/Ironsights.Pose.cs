/*
 * Places the weapon model in the view and sets the view angle of both cameras once per frame.
 * OnFrame calls PoseWeapon while time runs and a walker is set; the movement state is turned into
 * offsets there first, and then AimPose or HipPose combines them into a target position and sets
 * the smoothing times. PoseWeapon then eases the current position toward that target, adds recoil
 * and animation bob, and writes the weapon's transform and the cameras. The steps pass their
 * results through fields, so their order matters, and the SmoothDamp velocities must survive from
 * frame to frame.
 */
using System.Numerics;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Player;

/// <summary>Which of the weapon's poses is in use.</summary>
public enum WeaponPoseKind
{
    Hip,
    Aim,
    /// <summary>
    /// Also used while crawling, not just while sprinting.
    /// </summary>
    Lowered,
}

/// <summary>
/// The weapon model's place in the view: hip, aim and lowered (sprint) poses, idle sway, recoil pull-back, the
/// weapon bob of the rig's animation, the pivot's jump and land kick, and the fields of view of both cameras.
/// </summary>
public sealed partial class Ironsights
{
    public PlayerWeapons? weapons;
    public Camera? mainCamera;

    /// <summary>Draws the weapon over the world; its field of view is the main one less <see cref="weaponCamFovDiff"/>.</summary>
    public Camera? weaponCamera;
    public CamAndWeapAnims? camAndWeapAnims;
    public WeaponPivot? pivot;
    public CameraControl? cameraControl;
    public AudioClip? sightsUpSnd;
    public AudioClip? sightsDownSnd;

    public float weaponCamFovDiff = 20f;

    /// <summary>
    /// The weapon camera's narrowest view. A scope's zoom (20 degrees) less the difference would magnify the gun
    /// itself forty times and fill the screen with the scope's back; the scope keeps its size instead.
    /// </summary>
    public float minWeaponCamFov = 30f;
    /// <summary>
    /// Passed to SmoothDamp as its smoothing time, so a larger value makes the change slower.
    /// HipPose and AimPose overwrite it.
    /// </summary>
    public float FovSmoothSpeed = 0.15f;
    public float nextFov = 75f;
    public float newFov = 75f;
    /// <summary>
    /// True when the raise sound is due next, false when the lower sound is. Starting true keeps
    /// the first hip frame silent.
    /// </summary>
    public bool zoomSfxState = true;
    public float horizontalGunPosAmt = -0.02f;
    public float sprintXPositionAmt;
    public float gunup = 0.015f;
    public float gunRunUp = 1f;
    public float yDampSpeed = 0.18f;
    /// <summary>
    /// Follows yDampSpeed at 1 per second, so going from aim (0.09) back to hip (0.18) takes 0.09 s
    /// instead of changing the damping abruptly.
    /// </summary>
    public float yDampSpeedAmt = 0.18f;
    public float zDampSpeed = 0.1f;
    public float bobMove;
    public float sideMove;

    /// <summary>Vertical offset while switching weapons (the inventory writes it).</summary>
    public float switchMove;
    public float climbMove;
    public float jumpmove;
    public float idleX;
    public float idleY;
    public float strafeSideAmt;
    /// <summary>
    /// Smoothed recoil offset, kept apart from newPos because it settles with its own time of 0.25
    /// s.
    /// </summary>
    public float zPosRec;
    public float zPosRecNext;
    /// <summary>
    /// Target written by the pose methods. newPos eases toward it, and tempGunPos is newPos plus
    /// bob and recoil, rebuilt per frame so that the bob never feeds back into the smoothing.
    /// </summary>
    public Vector3 nextPos;
    public Vector3 newPos;
    public Vector3 tempGunPos;

    /// <summary>Pitch of the weapon about the pivot (jump and land kicks, the bob's nod), degrees.</summary>
    public float pivotAmt;

    /// <summary>Free aim while aiming (set by the pivot): the weapon keeps its hip place.</summary>
    public bool dzAiming;

    /// <summary>The lowered pose's turn of the weapon, 0 (none) to 1 (fully turned away).</summary>
    public float loweredAmt;

    /// <summary>
    /// Written by the pose methods and left at its last value when PoseWeapon returns early. The
    /// backstab stance reports Aim as well.
    /// </summary>
    public WeaponPoseKind pose { get; private set; }

    /// <summary>
    /// SmoothDamp reads and updates these velocities between frames; sharing one between two values
    /// would mix their motion.
    /// </summary>
    private Vector3 _posVel;
    private float _zRecVel;
    private float _fovVel;
    private float _pivotVel;

    /// <summary>Starts the newly selected weapon this far below its pose, so it rises into view.</summary>
    public void RaiseFrom(float drop)
    {
        // Shifts the smoothed position and not the target, so the damping in PoseWeapon brings the
        // weapon back up over the next frames.
        newPos.Y += drop;
    }

    private void PoseWeapon()
    {
        var w = walker;
        var inv = weapons;
        var weapon = inv != null ? inv.CurrentWeaponBehaviorComponent : null;
        // Without a weapon the cameras keep their current field of view too, since they are set at
        // the end of this method.
        if (w == null || weapon == null)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var sdt = Time.SmoothDeltaTime;
        var t = Time.TimeSinceStart;
        var zoomed = FPSPlayerComponent != null && FPSPlayerComponent.zoomed;
        var thirdPerson = cameraControl != null && cameraControl.thirdPersonActive;
        // Uses the yDampSpeed that the previous frame's pose chose, because the pose methods run
        // further down.
        yDampSpeedAmt = Mathx.MoveTowards(yDampSpeedAmt, yDampSpeed, dt);

        // Recoil pulls the weapon back for a moment after each shot.
        zPosRecNext = t - weapon.shootStartTime < 0.1f ? (zoomed ? weapon.kickBackAmtZoom : weapon.kickBackAmtUnzoom) : 0f;
        // A view height under 85 % of standing counts as crouched, so the crouch offset also
        // covers part of the way down and up.
        var crouchLooking = w.crouched || w.midPos < 0.85f * w.standingCamHeight;
        var fullHeight = w.midPos >= w.standingCamHeight - 0.01f;
        var lowered = false;
        if (!w.moving)
        {
            PlayIdleAnim();
            nextFov = defaultFov;
            horizontalGunPosAmt = weapon.unzoomXPosition;
            // The horizontal position above ignores this offset at a standstill. It drains at 0.25
            // per second, and what is left counts again once the player moves.
            sprintXPositionAmt = MathF.Max(0f, sprintXPositionAmt - (0.25f * dt));
            (bobMove, sideMove) = !reloading && crouchLooking && !zoomed ? (weapon.crouchYPosition, weapon.crouchXPosition) : (0f, 0f);
            // The swing size is k times the weapon's own amount: with an amount of 1 the hip sway
            // reaches 0.0012 to either side.
            var (k, a) = zoomed && weapon.meleeSwingDelay == 0f ? (0.0005f, weapon.zoomIdleSwayAmt)
                : w.swimming ? (0.003f, weapon.swimIdleSwayAmt)
                : (0.0012f, weapon.idleSwayAmt);
            // The two sines run at different rates, about 5.0 s and 4.2 s per cycle, so the weapon
            // drifts along a changing loop and not a straight line.
            idleX = MathF.Sin(1.25f * t) * k * a;
            idleY = MathF.Sin(1.5f * t) * k * a;
        }
        else
        {
            idleX = idleY = 0f;
            // Two cases lower the weapon, both ruled out by aiming, jumping or a fall of 0.75 or
            // more: an uncancelled sprint at full height once risen from prone, or, with
            // proneRisen still false and no reload, crawling or running.
            lowered = w.fallingDistance < 0.75f && !zoomed && !w.jumping
                && ((w.canRun && !w.crouched && !w.cancelSprint && fullHeight && w.proneRisen)
                    || (!reloading && !w.proneRisen && !w.crouched && (w.prone || w.canRun)));
            if (!lowered)
            {
                // Runs per frame while walking; SetBobState returns early when the state is
                // unchanged. In the air the rig goes to Idle.
                SetBobState(w.grounded ? "Walking" : "Idle");
                gunRunUp = 1f;
                // At 60 frames per second this step covers about 0.27, so an offset of a few
                // hundredths is gone within one frame.
                sprintXPositionAmt = Mathx.MoveTowards(sprintXPositionAmt, 0f, 16f * dt);
                horizontalGunPosAmt = sprintXPositionAmt + weapon.unzoomXPosition;
                nextFov = defaultFov;
                if (reloading)
                {
                    bobMove = sideMove = 0f;
                }
                else if (!zoomed || weapon.meleeSwingDelay > 0f)
                {
                    (bobMove, sideMove) = crouchLooking ? (weapon.crouchWalkYPosition, weapon.crouchXPosition) : (weapon.walkYPosition, 0f);
                }
                else
                {
                    bobMove = 0f;
                }
            }
            else if (w.cancelSprint || (reloading && !w.sprintReload))
            {
                gunRunUp = 1f;
                nextFov = defaultFov;
                bobMove = -0.01f;
                if (!w.prone)
                {
                    switchMove = 0f;
                }

                // Cleared so that HipPose reports Hip, and loweredAmt turns the weapon back to
                // face forward.
                lowered = false;
            }
            else
            {
                SetBobState(w.grounded ? "Sprinting" : "Idle");
                // The wider sprint view is withheld while crawling, and for a pure sidestep when
                // sprinting is limited to forward movement.
                nextFov = w.prone || (w.forwardSprintOnly && w.inputY == 0f) ? defaultFov : sprintFov;
                if (!reloading)
                {
                    sprintXPositionAmt = Mathx.MoveTowards(sprintXPositionAmt, weapon.sprintXPosition, 16f * dt);
                    horizontalGunPosAmt = sprintXPositionAmt + weapon.unzoomXPosition;
                    // Climbs from 1 to 1.4 in about 1.6 s of sprinting; the branches for walking,
                    // a cancelled sprint and reloading set it back to 1.
                    if (gunRunUp < 1.4f)
                    {
                        gunRunUp += 0.25f * dt;
                    }

                    sideMove = 0f;
                    bobMove = gunup + weapon.sprintYPosition;
                }
                else
                {
                    gunRunUp = 1f;
                    bobMove = sideMove = 0f;
                    sprintXPositionAmt = Mathx.MoveTowards(sprintXPositionAmt, 0f, 16f * dt);
                    horizontalGunPosAmt = sprintXPositionAmt + weapon.unzoomXPosition;
                }
            }
        }

        // A jump or a fall beyond 1.25 lifts the weapon by 0.015 until 0.175 s after airTime, then
        // drops it to -0.025. While aiming it is a steady -0.01, which disturbs the sights less.
        jumpmove = w.jumping || w.fallingDistance > 1.25f ? (zoomed ? -0.01f : (t < w.airTime + 0.175f ? 0.015f : -0.025f)) : 0f;
        // HipPose divides by this value, so the floor of 0.01 keeps a factor of zero from
        // producing an infinite roll.
        swimBobSpeedAmt = w.swimming ? MathF.Max(0.01f, swimBobSpeedFactor) : 1f;
        // The dead zone is added to the forward axis alone: with inputs 0.3 and 0.5 and a dead
        // zone of 0.1 the result is max(0.3, 0.6) = 0.6.
        moveInputSpeed = w.canRun ? 1f : Mathx.Clamp01(MathF.Max(MathF.Abs(w.inputX), MathF.Abs(w.inputY) + w.moveDeadzone));
        moveInputAmt = Mathx.MoveTowards(moveInputAmt, moveInputSpeed, 3.5f * dt);

        var hp = FPSPlayerComponent != null ? FPSPlayerComponent.hitPoints : 100f;

        // A blade behind a soldier comes up into its stab pose as if aiming, until it strikes.
        var backstab = FPSPlayerComponent != null && FPSPlayerComponent.canBackstab;
        // A weapon whose zoom is a block may not return to it until fireRate seconds after its
        // last shot, unless it can shoot from the block or a backstab is possible.
        var blockReady = !weapon.zoomIsBlock || backstab || weapon.shootFromBlock || t > weapon.shootStartTime + weapon.fireRate;
        // Holding aim is not enough: the weapon must have been out for readyTimeAmt since the
        // switch and the last reload must have run its full time. Until then HipPose runs, even
        // with zoomed set.
        var aim = (zoomed || (backstab && !weapon.shooting)) && hp > 1f && inv != null && t > inv.switchTime + weapon.readyTimeAmt && !reloading && inv.currentWeapon != PlayerWeapons.Unarmed
            && blockReady && t > weapon.reloadLastStartTime + weapon.reloadLastTime;
        if (aim)
        {
            AimPose(w, weapon, thirdPerson, backstab, sdt);
        }
        else
        {
            HipPose(w, weapon, inv, lowered, fullHeight, sdt);
        }

        // While the player stands and has just turned the view, the target is copied directly;
        // smoothing would make the weapon trail behind the sway offsets.
        var moved = MouseLookMovedRecently(t);
        if (moved)
        {
            newPos = nextPos;
            zPosRec = zPosRecNext;
        }
        else
        {
            newPos.X = Mathx.SmoothDamp(newPos.X, nextPos.X, ref _posVel.X, yDampSpeedAmt, float.PositiveInfinity, dt);
            newPos.Y = Mathx.SmoothDamp(newPos.Y, nextPos.Y, ref _posVel.Y, yDampSpeedAmt, float.PositiveInfinity, dt);
            newPos.Z = Mathx.SmoothDamp(newPos.Z, nextPos.Z, ref _posVel.Z, zDampSpeed, float.PositiveInfinity, dt);
            zPosRec = Mathx.SmoothDamp(zPosRec, zPosRecNext, ref _zRecVel, 0.25f, float.PositiveInfinity, dt);
        }

        // The rig's bob animation moves the weapon, scaled by the state's amplitudes.
        var posAnim = camAndWeapAnims != null ? camAndWeapAnims.weapPosAnim : Vector3.Zero;
        var angAnim = camAndWeapAnims != null ? camAndWeapAnims.weapAngleAnim : Vector3.Zero;
        tempGunPos = new Vector3(
            newPos.X + (posAnim.X * weapPositionBobAmt.X),
            newPos.Y + (posAnim.Y * weapPositionBobAmt.Y),
            newPos.Z + zPosRec - (posAnim.Z * weapPositionBobAmt.Z));

        // The jump and land kicks and the bob's nod pitch the weapon about its pivot.
        var kick = pivot != null ? pivot.animOffsetTarg.X : 0f;
        pivotAmt = Mathx.SmoothDampAngle(pivotAmt, (6f * kick) + (6.5f * angAnim.Y * weapAngleBobAmt.Y), ref _pivotVel, 0.04f, float.PositiveInfinity, dt);

        // At 4 per second the full turn away or back takes 0.25 s.
        loweredAmt = Mathx.MoveTowards(loweredAmt, pose == WeaponPoseKind.Lowered ? 1f : 0f, 4f * dt);
        if (!weapon.unarmed && Time.TimeSinceLevelLoad > 0.3f)
        {
            var s = weapon.sprintAngles * loweredAmt;
            var nod = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pivotAmt * Quat.Deg2Rad);
            var about = pivot != null ? pivot.pivot : Vector3.Zero;
            // Rotates the offset from the pivot and adds the pivot back, so the weapon swings
            // around that point. A weapon 0.5 from the pivot along Z shifts about 0.05 vertically
            // at a pitch of 6 degrees.
            weapon.Transform.LocalPosition = about + Vector3.Transform(tempGunPos - about, nod);
            // The right-hand factor applies first: the weapon takes its lowered turn, then the nod
            // pitches the result.
            weapon.Transform.LocalRotation = nod * Quat.Euler(s.X, s.Y, s.Z);
        }

        if (mainCamera != null)
        {
            var before = mainCamera.FieldOfView;
            newFov = Mathx.SmoothDamp(before, nextFov, ref _fovVel, FovSmoothSpeed, float.PositiveInfinity, dt);
            if (weaponCamera != null)
            {
                // A main view of 75 gives 55 with the default difference of 20; any main view
                // below 50 is held at 30.
                weaponCamera.FieldOfView = Math.Clamp(before - weaponCamFovDiff, minWeaponCamFov, 179f);
            }

            mainCamera.FieldOfView = newFov;
        }

    }

    /// <summary>
    /// Builds the target for the hip and lowered poses from the offsets PoseWeapon has just set,
    /// and undoes the walking and look changes made by AimPose.
    /// </summary>
    private void HipPose(FPSRigidBodyWalker w, WeaponBehavior weapon, PlayerWeapons? inv, bool lowered, bool fullHeight, float sdt)
    {
        pose = lowered ? WeaponPoseKind.Lowered : WeaponPoseKind.Hip;
        FovSmoothSpeed = 0.18f;
        yDampSpeed = inv != null && inv.switching ? 0.2f : 0.18f;
        zDampSpeed = 0.1f;
        var fireHeld = w.InputComponent != null && w.InputComponent.fireHold;
        var sideways = MathF.Abs(w.inputX) > w.moveDeadzone;
        // With forward-only sprinting, a sidestep beyond the dead zone needs at least 0.75 on the
        // forward axis: 0.5 on both fails, while 0.5 forward alone passes. The absolute value lets
        // backward input count too.
        var forward = w.forwardSprintOnly
            ? (MathF.Abs(w.inputY) >= 0.75f || !sideways) && w.inputY != 0f
            : w.moving;
        var sprintBob = w.canRun && forward && !w.cancelSprint && !w.crouched && !w.prone && fullHeight && !fireHeld;
        float strafeTarget;
        var z = weapon.unzoomZPosition;
        if (sprintBob)
        {
            strafeTarget = reloading ? 0f : weapon.strafeSideSprint;
            // The qualifier is needed because the local sprintBob, a bool, hides the field of the
            // same name.
            StepBob(this.sprintBob, weapon.sprintBob, BobSpeed * moveInputAmt, this.sprintBob.Speed, 16f, sdt);
            if (!reloading)
            {
                z = weapon.sprintZPosition;
            }
        }
        else
        {
            // While rising, neither crouched nor prone but still below full height, no StepBob
            // call is made and the bob amplitudes hold their values.
            strafeTarget = reloading ? 0f : weapon.strafeSideUnzoom;
            if (w.crouched)
            {
                StepBob(crouchBob, weapon.crouchBob, BobSpeed * moveInputAmt, crouchBob.Speed, 16f, sdt);
            }
            else if (w.prone)
            {
                StepBob(proneBob, weapon.proneBob, BobSpeed * moveInputAmt, proneBob.Speed, 16f, sdt);
            }
            else if (fullHeight)
            {
                // Swimming slows the bob; its roll grows to match.
                var cam = walkBob;
                // A swimming factor of 0.6 makes the roll 1 / 0.6, about 1.67 times as large; on
                // land the factor is 1 and changes nothing.
                cam.Angles.Z /= swimBobSpeedAmt;
                var weap = weapon.walkBob;
                weap.Angles.Z /= swimBobSpeedAmt;
                StepBob(cam, weap, BobSpeed, walkBob.Speed * swimBobSpeedAmt * moveInputAmt, 16f, sdt);
            }
        }

        strafeSideAmt = Mathx.MoveTowards(strafeSideAmt, strafeTarget, 16f * sdt);
        // The strafe term is input times amount divided by 100: full sideways input with an amount
        // of 2 shifts the weapon by 0.02.
        nextPos = new Vector3(
            (w.leanAmt / 60f) + horizontalGunPosAmt + sideMove + idleX + side + (w.inputX * 0.1f * strafeSideAmt * 0.1f),
            weapon.unzoomYPosition + idleY + raise + jumpmove + jumpAmt + switchMove + climbMove + bobMove,
            z);
        w.zoomSpeed = false;
        if (w.mouseLookComponent is { } look && look != null)
        {
            look.sensitivityAmt = look.sensitivity;
        }

        // Flipping the flag after playing limits the sound to one per change of pose. Melee and
        // unarmed leave the flag untouched.
        if (!zoomSfxState && weapon.meleeSwingDelay == 0f && !weapon.unarmed)
        {
            PlayPoseSound(sightsDownSnd);
            zoomSfxState = true;
        }
    }

    /// <summary>
    /// Overrides the nextFov chosen by the movement block, so it has to run after it.
    /// </summary>
    private void AimPose(FPSRigidBodyWalker w, WeaponBehavior weapon, bool thirdPerson, bool backstab, float sdt)
    {
        pose = WeaponPoseKind.Aim;
        strafeSideAmt = Mathx.MoveTowards(strafeSideAmt, reloading ? 0f : weapon.strafeSideZoom, 16f * sdt);
        if (!dzAiming)
        {
            var place = backstab
                ? new Vector3(weapon.backstabXPosition, weapon.backstabYPosition, weapon.backstabZPosition)
                : new Vector3(weapon.zoomXPosition, weapon.zoomYPosition, weapon.zoomZPosition);
            // Lean and the horizontal hip offset are left out so the sights stay on their place,
            // and turning sway is cut to two thirds.
            nextPos = new Vector3(
                idleX + place.X + (side / 1.5f) + (w.inputX * 0.1f * strafeSideAmt * 0.1f),
                idleY + place.Y + (raise / 1.5f) + bobMove + switchMove + climbMove + jumpAmt + jumpmove,
                place.Z);
            nextFov = weapon.zoomFOVTp > 0f && thirdPerson ? weapon.zoomFOVTp : weapon.zoomFOV;
            if (zoomSfxState && weapon.meleeSwingDelay == 0f && !weapon.unarmed)
            {
                PlayPoseSound(sightsUpSnd);
                zoomSfxState = false;
            }
        }
        else
        {
            // Free aim while aiming: the weapon stays where the hip pose puts it and the view narrows a little less.
            nextPos = new Vector3(
                (w.leanAmt / 60f) + horizontalGunPosAmt + sideMove + idleX + side + (w.inputX * 0.1f * strafeSideAmt * 0.1f),
                weapon.unzoomYPosition + idleY + raise + jumpmove + jumpAmt + switchMove + climbMove + bobMove,
                weapon.unzoomZPosition);
            nextFov = weapon.zoomFOVDz;
        }

        // Half the hip's smoothing times for view and height, so raising the sights is quicker
        // than lowering them; depth settles more slowly, at 0.15 against 0.1.
        FovSmoothSpeed = 0.09f;
        yDampSpeed = 0.09f;
        zDampSpeed = 0.15f;

        // The stab pose is no aim: walking speed, look and bob stay as they are.
        if (backstab)
        {
            return;
        }

        w.zoomSpeed = true;
        if (!weapon.zoomIsBlock && w.mouseLookComponent is { } look && look != null)
        {
            // Finer look while aiming.
            look.sensitivityAmt = look.sensitivity * weapon.zoomSensitivity;
        }

        // Swimming at 0.6 with half movement intensity gives 0.3 of the aimed bob speed; StepBob
        // keeps the animator at 0.01 or more.
        var speedTo = (w.crouched ? zoomBobSpeedCrouch : zoomBob.Speed) * swimBobSpeedAmt * moveInputAmt;
        StepBob(zoomBob, weapon.zoomBob, BobSpeed, speedTo, 24f, sdt);
    }

    private bool MouseLookMovedRecently(float t)
    {
        var look = walker != null ? walker.mouseLookComponent : null;
        // Stays true for 0.1 s after the last look movement, bridging short pauses of the mouse;
        // false while walking, where smoothing is kept.
        return look != null && t <= look.playerMovedTime + 0.1f && walker != null && !walker.moving;
    }

    private void PlayPoseSound(AudioClip? clip)
    {
        if (clip != null && weapons != null && weapons.CurrentWeaponBehaviorComponent is { } w && w != null)
        {
            AudioSource.PlayClipAtPoint(clip, w.Transform.Position, 1f);
        }
    }
}
