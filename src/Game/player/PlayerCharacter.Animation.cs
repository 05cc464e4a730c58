/*
 * Turns the walker's movement, the weapon's state and the look into controller parameters, layer
 * weights and bone bends for the player's bodies. OnFrame calls Animate after placing the model,
 * so the yaw angles and turn rate worked out here reach the model's placement on the next frame.
 * The steps inside Animate depend on their order: direction, prone transition, movement state,
 * body yaw, firing times, and then Arms for the living or Die for the dead. Events are kept as
 * timestamps and compared with the current time; -16 or -32 means long past. OnAfterFrame adds the
 * bends once the animation has written its pose.
 */
using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Weapons;
using Skirmish.Platform;

namespace Skirmish.Game.Player;

/// <summary>The body's controller parameters, torso layer weights, and the bends of spine, chest and head.</summary>
public sealed partial class PlayerCharacter
{
    public Vector3 tempBodyPosition;
    public Vector3 dampvel;
    public float bodyAng;
    /// <summary>
    /// The eased form of bodyAng, in degrees from the player's yaw. Place adds it to the model's
    /// target yaw on the following frame.
    /// </summary>
    public float bodyAngAmt;
    public float swimFireAng = 10f;
    public float swimFireAngAmt;
    public float rotAngleAmt;
    public float modelForwardAmt;
    public float modelRightAmt;
    public float modelUpAmt;
    public float modelPitchAmt;
    public float modelScaleAmt = 1f;
    public float modelPosSmoothSpeed;
    public float slerpSpeedAmt;
    public float boneAng1;
    public float boneAng1Amt;
    public float boneSpeedAmt;
    public Vector2 moveInputs;
    public Vector2 moveSmoothed;
    public float forwardSpeedAmt;
    public int moveDir;
    public int moveState;
    public float facingAngleDelta;
    public float turnTimer;
    /// <summary>
    /// The last moment the walker stood still, so now - idleTime is how long he has been moving.
    /// moveTime is its mirror: now - moveTime is how long he has been standing.
    /// </summary>
    public float idleTime = -32f;
    public float moveTime = -32f;
    public float fireTime = -32f;
    /// <summary>
    /// A factor on fireUpTime, not a time: 1 normally, offhandMeleeTime during a melee attack. With
    /// the defaults a shot keeps the arms up for 2 s, a melee blow for 2 * 0.14 = 0.28 s.
    /// </summary>
    public float fireDelay = 1f;
    public float sprintTime = -32f;
    public bool proneState;
    public float proneStanceTime = -32f;
    public int proneTransition;
    public float proneMoveTime = -32f;
    public float reloadStartTime = -32f;
    public bool reloadStartTimeState;
    public float reloadDurationAmt;
    public float swimBlendAmt;
    /// <summary>
    /// Twist of the torso in degrees, split 60 to 40 between spine and chest when the raised bends
    /// are set.
    /// </summary>
    public float angOffset;
    public bool meleeMove;
    public float aimOffsetAmt;
    public float weapDownTime = -32f;
    public float torsoLayerWeight;
    public float torsoLayerWeight2;
    public Vector3 chestAngles;
    public Vector3 spineAngles;
    public Vector3 chestAnglesAmt;
    public Vector3 spineAnglesAmt;
    public bool rotateHead = true;
    public bool tpModeState;
    public bool deadState;

    /// <summary>The arm pose sent as "ArmsState": 0 lowered, 1 raised, 2 firing, 3 reloading, 4 switching, 5 blocking.</summary>
    public int armsState { get; private set; }

    /// <summary>The first-person copy stays hidden this frame (just after a switch back from the third-person view).</summary>
    private bool fpBodyHidden;

    /// <summary>
    /// Relies on OnFrame having checked that model, walker and both animators exist and that time
    /// is running; the null-forgiving uses below rest on that.
    /// </summary>
    private void Animate(bool thirdPerson, WeaponBehavior? weapon, float dt, float sdt)
    {
        var w = walker!;
        var now = Time.TimeSinceStart;
        var input = w.InputComponent;
        var look = w.mouseLookComponent;
        var iron = cameraControl != null ? cameraControl.ironsights : null;
        var deadzone = input != null ? input.deadzone : 0.2f;
        var alive = player == null || player.hitPoints > 0f;
        var zoomed = player != null && player.zoomed;
        var armed = weapon != null && !weapon.unarmed;
        var kind = weapon != null ? weapon.tpWeaponAnimType : 0;
        var melee = weapon != null && weapon.InMeleeAttack;
        var shooting = weapon != null && weapon.shooting;
        var moving = w.moving;
        // 3. Movement parameters.
        moveInputs = new Vector2(w.inputX, w.inputY);
        moveSmoothed = Vector2.Lerp(moveSmoothed, moveInputs, Mathx.Clamp01(sdt * inputSmoothingSpeed));
        // A forward or backward input above 0.5 silences the strafe amount, so a diagonal counts
        // as walking ahead or back. The last argument is the damping time.
        SetFloat("StrafeAmt", MathF.Abs(w.inputY) > 0.5f ? 0f : MathF.Abs(w.inputX), 0.4f);
        SetFloat("MoveX", w.inputX, 0.3f);
        SetFloat("MoveY", w.inputY, 0.4f);
        if (moving)
        {
            moveTime = now;
        }
        else
        {
            idleTime = now;
        }

        // 4. Turning in place.
        var horizontalDelta = look != null ? look.horizontalDelta : 0f;
        // While swimming, and for 0.15 s after the view key, no turn in place may show, so the
        // turning angle is held at 0.
        if (w.swimming || (cameraControl != null && now < cameraControl.tpPressTime + 0.15f))
        {
            facingAngleDelta = 0f;
        }
        else if (thirdPerson)
        {
            // From outside, the turn is the angle the model still has to cover to its target yaw.
            // In first person the model follows without lag, so the smoothed sideways look
            // movement serves instead; this is why the two views use different thresholds (16 and
            // 0.4) further down.
            facingAngleDelta = Mathx.DeltaAngle(Quat.ToEuler(model!.Transform.Rotation).Y, swimFireAngAmt + bodyAngAmt + Quat.ToEuler(w.Transform.Rotation).Y);
        }
        else
        {
            facingAngleDelta = Mathx.Lerp(facingAngleDelta, horizontalDelta, 10f * sdt);
        }

        // Turning steadily with the weapon up for more than 0.6 s forces the angle to 16.5, just
        // past the third-person threshold of 16, so the feet step even if the model keeps up with
        // the look. One frame of slow look resets the timer.
        if (MathF.Abs(horizontalDelta) > 0.5f && (zoomed || now - fireTime < fireUpTime * 0.4f))
        {
            turnTimer += dt;
            if (turnTimer > 0.6f)
            {
                facingAngleDelta = 16.5f;
            }
        }
        else
        {
            turnTimer = 0f;
        }

        // 5. Speed and direction of movement.
        forwardSpeedAmt = MathF.Max(MathF.Abs(moveSmoothed.X), MathF.Abs(moveSmoothed.Y));
        // Crawling backward is negated this early so that it also fails the sprint test in step 7,
        // which wants a positive speed.
        if (w.prone && w.inputY < -deadzone)
        {
            forwardSpeedAmt = -forwardSpeedAmt;
        }

        // Codes for "MoveDir": 0 still, 1 forward, 4 backward, 3 toward positive inputX, 2 toward
        // negative. Forward and backward are tested first, so they win over a strafe on a
        // diagonal.
        if (w.inputY > deadzone)
        {
            moveDir = 1;
        }
        else if (w.inputY < -deadzone)
        {
            moveDir = 4;
        }
        else if (w.inputX > deadzone)
        {
            moveDir = 3;
        }
        else if (w.inputX < -deadzone)
        {
            moveDir = 2;
        }
        else if (now - moveTime < 0.35f)
        {
            // Just stopped: the body settles before a turn in place shows.
            moveDir = 0;
        }
        else if (w.swimming && input != null && (input.jumpHold || input.crouchHold))
        {
            moveDir = 1;
            forwardSpeedAmt = 1f;
        }
        else if (MathF.Abs(facingAngleDelta) > (thirdPerson ? 16f : 0.4f))
        {
            // A turn in place borrows the sidestep animation: full strafe and full speed although
            // the walker has no movement input.
            moveDir = facingAngleDelta > 0f ? 3 : 2;
            SetFloat("StrafeAmt", 1f, 0.6f);
            forwardSpeedAmt = 1f;
            if (w.prone)
            {
                proneMoveTime = now;
            }
        }
        else
        {
            moveDir = 0;
        }

        // meleeMove was set by Arms on the previous frame, since Arms runs after this step.
        if (meleeMove)
        {
            forwardSpeedAmt = moveDir == 2 ? -0.4f : 0.5f;
        }

        SetInt("MoveDir", moveDir);

        // 6. Lying down and getting up.
        var lying = w.prone;
        // A change of stance counts once the walker is on the ground. If he goes prone in the air,
        // the transition therefore starts at landing.
        if (w.grounded && lying != proneState)
        {
            proneState = lying;
            proneStanceTime = now;
        }

        var sinceChange = now - proneStanceTime;
        // 1 lies down, 2 gets up to standing, 3 gets up to a crouch, 0 is no transition. With a
        // length of 0.7 s, a change made 0.5 s ago still gives 1, 2 or 3, and one made 0.7 s ago
        // gives 0.
        proneTransition = !w.grounded ? 0
            : proneState && sinceChange < proneTransitionLength ? 1
            : !proneState && sinceChange < proneTransitionLength ? (w.crouched ? 3 : 2)
            : 0;
        // Step 7 leaves the state alone during a transition, so the standing state is set here for
        // the last fifth of getting up: from 0.56 s to 0.7 s with the default length. Otherwise
        // the body would come out of the transition still in its prone state.
        if (!proneState && !w.crouched && sinceChange > 0.8f * proneTransitionLength && sinceChange < proneTransitionLength)
        {
            moveState = 0;
        }

        SetInt("ProneTransition", proneTransition);
        if (weapon != null)
        {
            // Written every frame in both directions, so firing comes back by itself when the
            // transition ends.
            weapon.disableFiring = proneTransition != 0;
        }

        // 7. Movement state.
        var crawling = w.prone && moving;
        // The first match wins: death over a transition, that over being airborne, then sprint,
        // crouch, swim and prone. The values are 7 dead, 3 airborne, 1 sprint, 2 crouched, 4
        // swimming, 5 swimming with the weapon up, 6 prone, 0 standing.
        if (!alive)
        {
            moveState = 7;
        }
        else if (proneTransition != 0)
        {
            // Unchanged while the body lies down or gets up.
        }
        else if (!w.grounded && !w.swimming && !w.climbing)
        {
            moveState = 3;
        }
        else if (w.canRun && moving && forwardSpeedAmt > deadzone)
        {
            if (w.inputY < -0.5f)
            {
                forwardSpeedAmt = -forwardSpeedAmt;
            }

            moveState = 1;
            sprintTime = now;
            modelForwardAmt = Mathx.Lerp(modelForwardAmt, modelForwardSprint, 7f * sdt);
            // Forgetting the last shot lets the arms drop at once in a sprint; firing during it
            // sets the time again in step 13.
            fireTime = -16f;
        }
        else if (w.crouched)
        {
            moveState = 2;
        }
        else if (w.swimming)
        {
            // The weapon stays up in the water for 0.4 of fireUpTime after a shot, 0.8 s by
            // default.
            moveState = zoomed || now - fireTime < fireUpTime * 0.4f ? 5 : 4;
        }
        else if (w.prone)
        {
            moveState = 6;
        }
        else
        {
            moveState = 0;
        }

        SetInt("MoveState", moveState);

        // 8. Swim blend, speed, weapon flags.
        swimBlendAmt = Mathx.Lerp(swimBlendAmt, moveDir == 0 ? 0f : 1f, 2f * dt);
        SetFloat("SwimBlend", swimBlendAmt);
        if (!armed && w.inputY < -0.5f)
        {
            forwardSpeedAmt = -MathF.Abs(forwardSpeedAmt);
        }

        if (!w.prone && moveState != 1 && w.inputY < -0.5f)
        {
            // Stepping back plays the walk backward while the body keeps facing the front.
            forwardSpeedAmt = -MathF.Abs(forwardSpeedAmt);
        }

        SetFloat("ForwardSpeed", zoomed ? forwardSpeedAmt * 0.85f : forwardSpeedAmt);
        SetBool("ShotgunAnim", kind == 5, modelOnly: true);
        SetBool("OffhandMeleeBash", false, modelOnly: true);

        // 9. Body yaw: toward the direction of movement, unless the weapon is up.
        var recentShot = now - fireTime < fireUpTime * fireDelay;
        var backward = moveInputs.Y < -0.5f;
        var dir = backward ? -moveInputs : moveInputs;
        // Input (1, 1) gives 45 degrees. Input (1, -1) is negated first and gives -45, so the body
        // never turns its back to walk backward. The length test keeps a zero input at 0.
        bodyAng = moveInputs.LengthSquared() > 1e-6f ? MathF.Atan2(dir.X, dir.Y) * Quat.Rad2Deg : 0f;
        var sprintFollow = moveState == 1 && !recentShot;
        var swimFollow = w.swimming && moveState != 5;
        // Each case below squares the body to the player's facing: a drawn bow or a throw, an
        // aimed or fired weapon unless sprinting or swimming freely, an armed walk without forward
        // input, and standing unarmed. What is left keeps the angle of the movement.
        if (BowPulled(weapon) || Throwing)
        {
            bodyAng = 0f;
        }
        else if (armed && (zoomed || recentShot || melee) && !sprintFollow && !swimFollow)
        {
            bodyAng = 0f;
        }
        else if (armed && !w.canRun && !w.swimming && w.inputY <= 0.5f)
        {
            bodyAng = 0f;
        }
        else if (!armed && !moving)
        {
            bodyAng = 0f;
        }

        bodyAngAmt = Mathx.LerpAngle(bodyAngAmt, bodyAng, 5f * dt);
        // Swings out to swimFireAng quickly and back slowly: 10 degrees take about 0.02 s at 448
        // per second and about 0.16 s at 64.
        swimFireAngAmt = w.swimming && moveState == 5 && armed && !melee
            ? Mathx.MoveTowards(swimFireAngAmt, swimFireAng, 448f * dt)
            : Mathx.MoveTowards(swimFireAngAmt, 0f, 64f * dt);
        // The model's yaw catches up faster, at a rate rising from slerpSpeed to 36, when it is
        // over 90 degrees off or the weapon is up. Both need more than 0.6 s of movement first;
        // standing, the rate falls back.
        var farOff = MathF.Abs(Mathx.DeltaAngle(_yaw, swimFireAngAmt + bodyAngAmt + Quat.ToEuler(w.Transform.Rotation).Y)) > 90f;
        slerpSpeedAmt = (farOff || zoomed || now - fireTime < fireUpTime) && now - idleTime > 0.6f
            ? Mathx.MoveTowards(slerpSpeedAmt, 36f, 128f * dt)
            : Mathx.MoveTowards(slerpSpeedAmt, slerpSpeed, 64f * dt);

        // 10. Head: turned toward the look, the rest of the way the body has not turned.
        var playerFwd = Quat.ToEuler(w.Transform.Rotation).Y;
        var modelYaw = Quat.ToEuler(model!.Transform.Rotation).Y;
        // How far the body's yaw differs from the player's facing. OnAfterFrame turns the head
        // back by a share of it.
        boneAng1 = Mathx.DeltaAngle(playerFwd, modelYaw);
        var aimingOrFiring = zoomed || shooting;
        var camYaw = cameraControl != null ? Quat.ToEuler(cameraControl.Transform.Rotation).Y : playerFwd;
        // Sets how fast the head follows: up to 64 when aiming on the move, boneSpeed when the
        // camera has swung over 30 degrees from the player, 16 otherwise.
        if (now - idleTime > 0.6f && aimingOrFiring)
        {
            boneSpeedAmt = Mathx.MoveTowards(boneSpeedAmt, 64f, 120f * dt);
        }
        else if (MathF.Abs(Mathx.DeltaAngle(camYaw, playerFwd)) > 30f)
        {
            boneSpeedAmt = Mathx.MoveTowards(boneSpeedAmt, boneSpeed, 256f * dt);
        }
        else
        {
            boneSpeedAmt = Mathx.MoveTowards(boneSpeedAmt, 16f, 120f * dt);
        }

        aimOffsetAmt = aimingOrFiring && kind != 3 ? aimOffset : 0f;
        var swimAim = w.swimming && aimingOrFiring ? -35f : 0f;
        // The clamp keeps the neck within 90 degrees either side, whatever the offsets add up to.
        boneAng1Amt = Math.Clamp(Mathx.LerpAngle(boneAng1Amt, boneAng1 + swimAim + aimOffsetAmt, dt * boneSpeedAmt), -90f, 90f);

        // 11. Weapon readiness for third-person muzzle effects.
        if (weapon != null && weapon.view != null)
        {
            // The body must point within 15 degrees of the camera, with the swimming twist taken
            // out. The next line also asks for short waits after the arms were down, after a
            // sprint and after a prone turn, so the effect does not start from a gun still moving
            // into place.
            var facing = MathF.Abs(Mathx.DeltaAngle(modelYaw - swimFireAngAmt, camYaw)) <= 15f;
            weapon.view.muzzActive = now - weapDownTime >= 0.14f && facing && now - sprintTime >= 0.07f && now - proneMoveTime > 0.06f;
        }

        BowArrow(weapon, now);

        // 13. Firing and reload timing.
        if (weapon != null && weapon.shotsFired != _lastShots)
        {
            // The count is taken over even during a prone transition, so a change seen then is not
            // mistaken for a new shot when the transition ends.
            _lastShots = weapon.shotsFired;
            if (proneTransition == 0)
            {
                fireTime = now;
            }
        }

        // Holding fire renews the time each frame, so the fire-up window starts when shooting
        // stops. Crawling or a prone transition without shooting ends the window at once.
        if (shooting && proneTransition == 0)
        {
            fireTime = now;
        }
        else if (!shooting && (proneTransition != 0 || crawling))
        {
            fireTime = -16f;
        }

        var reloading = iron != null && iron.reloading;
        // Catches the frame the reload begins. The start time must not move while it lasts,
        // because Arms ends the reload pose after reloadDurationAmt even if the weapon is still
        // reloading.
        if (reloading && !reloadStartTimeState)
        {
            reloadStartTimeState = true;
            reloadStartTime = now;
        }
        else if (!reloading && reloadStartTimeState)
        {
            reloadStartTimeState = false;
        }

        reloadDurationAmt = kind == 3 ? reloadDurationPistol : kind == 5 ? reloadDurationShotgun : reloadDurationRifle;
        fireDelay = melee ? offhandMeleeTime : 1f;

        // The dead body skips Arms, so no arm pose, weapon change or throw is handled after death.
        if (!alive)
        {
            Die(dt, sdt);
        }
        else
        {
            Arms(thirdPerson, weapon, armed, kind, zoomed, recentShot, reloading, now, dt, sdt);
        }

        // 16. Layer weights and bends.
        anim!.SetLayerWeight(PlayerBodyAnimator.TorsoLayer, torsoLayerWeight);
        anim.SetLayerWeight(PlayerBodyAnimator.MeleeLayer, torsoLayerWeight2);
        fpBodyAnim!.SetLayerWeight(PlayerBodyAnimator.TorsoLayer, torsoLayerWeight);
        fpBodyAnim.SetLayerWeight(PlayerBodyAnimator.MeleeLayer, torsoLayerWeight2);
        // The bends ease toward the targets chosen by Arms or Die. The twist around Y follows at
        // twice the rate of the other two axes.
        spineAngles = new Vector3(
            Mathx.LerpAngle(spineAngles.X, spineAnglesAmt.X, 12f * dt),
            Mathx.LerpAngle(spineAngles.Y, spineAnglesAmt.Y, 24f * dt),
            Mathx.LerpAngle(spineAngles.Z, spineAnglesAmt.Z, 12f * dt));
        chestAngles = new Vector3(
            Mathx.LerpAngle(chestAngles.X, chestAnglesAmt.X, 12f * dt),
            Mathx.LerpAngle(chestAngles.Y, chestAnglesAmt.Y, 24f * dt),
            Mathx.LerpAngle(chestAngles.Z, chestAnglesAmt.Z, 12f * dt));
    }

    /// <summary>
    /// Picks one of three cases: reloading, weapon raised, or arms lowered. The last one also
    /// covers weapon switches and off-hand throws.
    /// </summary>
    private void Arms(bool thirdPerson, WeaponBehavior? weapon, bool armed, int kind, bool zoomed, bool recentShot, bool reloading, float now, float dt, float sdt)
    {
        var w = walker!;
        var look = w.mouseLookComponent;
        var switchTime = weapons != null ? weapons.switchTime : -10f;
        var switching = now - switchTime < switchDuration;
        var inTransition = proneTransition != 0;
        var melee = weapon != null && weapon.InMeleeAttack;
        // Worked out again because step 13 may have moved fireTime and fireDelay since the
        // caller's value was taken.
        recentShot = now - fireTime < fireUpTime * fireDelay;
        var swimShot = w.swimming ? now - fireTime < fireUpTime * 0.5f : recentShot;
        // A tenth longer than the switch itself (0.33 s against 0.3 s), so the arms do not rise in
        // the very frame the switch ends.
        var settled = now - switchTime > 1.1f * switchDuration;

        if (reloading && now - reloadStartTime < reloadDurationAmt && !switching && !melee)
        {
            armsState = 3;
            torsoLayerWeight = Mathx.MoveTowards(torsoLayerWeight, TorsoTarget(1f), 9f * dt);
            if (thirdPerson)
            {
                spineAnglesAmt = Vector3.Lerp(spineAnglesAmt, Vector3.Zero, Mathx.Clamp01(32f * sdt));
                chestAnglesAmt = Vector3.Lerp(chestAnglesAmt, Vector3.Zero, Mathx.Clamp01(32f * sdt));
            }

            // An earlier shot must not raise the arms again when the reload pose is over.
            fireTime = -16f;
            rotateHead = true;
        }
        else if ((zoomed || swimShot || BowPulled(weapon) || (fpTorsoAlwaysAims && !thirdPerson && settled && !w.swimming)) && armed && !inTransition && settled)
        {
            // Raised: the torso bends with the look's pitch.
            var pitch = look != null ? look.inputY : 0f;
            var camera = cameraControl;
            // While the camera is rotating, the last bends are kept instead of following the
            // pitch.
            if (camera == null || !camera.rotating)
            {
                // Prone takes precedence over the bow. For a pitch of 40 the standing pair gives
                // -16.8 for the spine and -14.4 for the chest; an angOffset of -30 adds 18 and 12
                // of twist.
                var (a, b) = w.prone ? (mLookAngProne, mLookAngProne2) : kind == 6 ? (mLookAngBow, mLookAngBow2) : (mLookAng, mLookAng2);
                spineAnglesAmt = (a * pitch) + new Vector3(0f, -0.6f * angOffset, 0f);
                chestAnglesAmt = (b * pitch) + new Vector3(0f, -0.4f * angOffset, 0f);
            }

            var proneShotgun = w.prone && kind == 5 && !(recentShot && !melee);
            torsoLayerWeight = Mathx.MoveTowards(torsoLayerWeight, TorsoTarget(proneShotgun ? 0f : 1f), 9f * dt);
            if (BowPulled(weapon))
            {
                // The draw twists the torso: more walking, less crouched, the other way in the water.
                torsoLayerWeight2 = Mathx.MoveTowards(torsoLayerWeight2, 1f, 7f * dt);
                var target = w.swimming ? 10f : w.crouched ? -20f : MathF.Abs(w.inputY) > 0.1f ? -30f : 0f;
                angOffset = Mathx.LerpAngle(angOffset, target, 7f * dt);
                meleeMove = false;
            }
            else if (melee || (kind is 1 or 2 && recentShot))
            {
                torsoLayerWeight2 = Mathx.MoveTowards(torsoLayerWeight2, 1f, 7f * dt);
                angOffset = Mathx.LerpAngle(angOffset, 0f, 7f * dt);
                // True for about one frame after the blow. The next Animate then gives the legs a
                // short step through forwardSpeedAmt.
                meleeMove = now - fireTime < 0.0175f;
            }
            else
            {
                torsoLayerWeight2 = Mathx.MoveTowards(torsoLayerWeight2, 0f, 7f * dt);
                angOffset = Mathx.LerpAngle(angOffset, 0f, 7f * dt);
                meleeMove = false;
            }

            // The firing pose lasts fireShotTime after a shot and wins over blocking.
            armsState = now - fireTime < fireShotTime ? 2 : weapon != null && weapon.zoomIsBlock && zoomed ? 5 : 1;
            rotateHead = false;

            // A weapon that came back while the arms stayed up (after a throw) still shows in the hands.
            if (!Throwing)
            {
                SelectCurrentWeapon();
            }
        }
        else
        {
            spineAnglesAmt = Vector3.Lerp(spineAnglesAmt, Vector3.Zero, Mathx.Clamp01(24f * sdt));
            chestAnglesAmt = Vector3.Lerp(chestAnglesAmt, Vector3.Zero, Mathx.Clamp01(24f * sdt));
            if (switching)
            {
                armsState = 4;
                // Clearing both times keeps an interrupted reload or an old shot from posing the
                // arms after the switch. The body's gun is not exchanged here; SelectCurrentWeapon
                // runs once the switch time has passed.
                reloadStartTime = -16f;
                fireTime = -16f;
                torsoLayerWeight = Mathx.MoveTowards(torsoLayerWeight, TorsoTarget(1f), 3f * dt);
            }
            else
            {
                // Picks whether the torso layer holds the gun (1) or leaves the arms to the base
                // layer (0). A shotgun uses the layer just when crouched or airborne; TorsoTarget
                // still forces 0 when prone.
                float target;
                if (!w.grounded && !w.swimming)
                {
                    target = 1f;
                }
                else if ((w.prone && w.moving) || proneTransition == 1 || (w.swimming && moveState != 5))
                {
                    target = 0f;
                }
                else if (kind == 5)
                {
                    target = w.crouched && !inTransition ? 1f : 0f;
                }
                else if (w.crouched && !inTransition)
                {
                    target = armed ? 1f : 0f;
                }
                else
                {
                    target = armed || w.prone ? 1f : 0f;
                }

                torsoLayerWeight = Mathx.MoveTowards(torsoLayerWeight, TorsoTarget(target), 3f * dt);
                armsState = 0;
                if (!Throwing)
                {
                    SelectCurrentWeapon();
                }
            }

            OffhandThrow(weapon);
            // Drops a "Fire" trigger that came while the arms were down, so it does not play late
            // when they rise.
            ResetTrigger("Fire");
            weapDownTime = now;
            meleeMove = false;
            angOffset = 0f;
            fireTime = -16f;
            rotateHead = true;
        }

        SetInt("ArmsState", armsState, modelOnly: true);
    }

    public bool offhandState;

    /// <summary>The arrow on the body's bow; null unless the bow is held.</summary>
    public GameObject? arrowModel { get; private set; }

    private static bool BowPulled(WeaponBehavior? weapon) => weapon != null && weapon.isBow && weapon.attack.fireOnReleaseState;

    /// <summary>The nocked arrow shows a moment after the pull begins (sooner lying prone) and goes with the release.</summary>
    private void BowArrow(WeaponBehavior? weapon, float now)
    {
        if (arrowModel == null)
        {
            return;
        }

        // By default 0.4 s after the pull begins, or 0.4 * 0.3 = 0.12 s when prone.
        var delay = arrowVisibleDelay * (walker != null && walker.prone ? 0.3f : 1f);
        var show = BowPulled(weapon) && now - weapon!.attack.pullTimer >= delay;
        if (arrowModel.ActiveSelf != show)
        {
            arrowModel.SetActive(show);
        }
    }

    private bool Throwing => weapons != null && weapons.offhandThrowActive;

    /// <summary>
    /// An off-hand throw: the throwing arm swings ("Pull") with the held weapon put away; once the throw is over
    /// the weapon comes back, since <see cref="lastWeapon"/> no longer names it.
    /// </summary>
    private void OffhandThrow(WeaponBehavior? weapon)
    {
        var dt = Time.DeltaTime;
        if (Throwing && weapon != null)
        {
            if (!offhandState)
            {
                SetTrigger("Pull", modelOnly: true);
                if (model != null && model.Gun != null)
                {
                    model.Gun.GameObject.SetActive(false);
                }

                offhandState = true;
                // Negative and one further, so weapon 0 becomes -1 and weapon 3 becomes -4. No
                // number matches a real weapon, so the next SelectCurrentWeapon puts the gun back;
                // offhandState keeps OnFrame from doing so during the throw.
                lastWeapon = -Math.Abs(weapon.weaponNumber) - 1;
            }

            torsoLayerWeight2 = Mathx.MoveTowards(torsoLayerWeight2, 1f, 4f * dt);
            return;
        }

        torsoLayerWeight2 = Mathx.MoveTowards(torsoLayerWeight2, 0f, 4f * dt);
        offhandState = false;
    }

    /// <summary>
    /// The torso layers hold standing arm poses; lying prone (and lying down or getting up) the base layer's own
    /// aimed hold must show instead, so the torso weight goes to 0 there.
    /// </summary>
    private float TorsoTarget(float target) => walker != null && (walker.prone || proneTransition != 0) ? 0f : target;

    /// <summary>
    /// Runs every frame after death to ease out bends and layers. The gun is put away once;
    /// deadState then blocks SelectCurrentWeapon and hides the visible body.
    /// </summary>
    private void Die(float dt, float sdt)
    {
        rotateHead = false;
        spineAnglesAmt = Vector3.Lerp(spineAnglesAmt, Vector3.Zero, Mathx.Clamp01(24f * sdt));
        chestAnglesAmt = Vector3.Lerp(chestAnglesAmt, Vector3.Zero, Mathx.Clamp01(24f * sdt));
        torsoLayerWeight = Mathx.MoveTowards(torsoLayerWeight, 0f, 8f * dt);
        torsoLayerWeight2 = Mathx.MoveTowards(torsoLayerWeight2, 0f, 8f * dt);
        if (!deadState)
        {
            deadState = true;
            if (model != null && model.Gun != null)
            {
                model.Gun.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>
    /// After animation: the head turns with the look, spine and chest bend with its pitch. Also while time stands
    /// still, since the animation writes its pose every frame and the held bends would drop out of it.
    /// </summary>
    protected override void OnAfterFrame()
    {
        if (model == null || headBone == null)
        {
            return;
        }

        if (rotateHead && headRotation > 0f && walker != null)
        {
            var share = walker.crouched ? headRotationCrouch : headRotation;
            // Multiplied from the left, so the turn is around the parent bone's axis and not the
            // head's own tilted one. A body 60 degrees off the player's facing turns the head back
            // 42 degrees standing (0.7) and 24 crouched (0.4).
            headBone.LocalRotation = Quat.Euler(0f, -boneAng1Amt * share, 0f) * headBone.LocalRotation;
        }

        if (spineBone != null)
        {
            // Added on top of the pose the animation has just written; on a pose that was not
            // rewritten the bend would pile up frame by frame.
            spineBone.LocalRotation *= Quat.Euler(spineAngles);
        }

        if (chestBone != null)
        {
            chestBone.LocalRotation *= Quat.Euler(chestAngles);
        }
    }
}
