/*
 * Runs one pass per frame in a fixed order: read the toggle key, smooth the followed position and
 * eye height, place the view in first or third person, then work out the landing dip. The mouse
 * look's transform serves as the rig and carries the position, while this object's own transform
 * holds the angles or offset relative to it. Both views start from tempLerpPos and dampOrg, so
 * these must be updated first. Results also go out to SmoothMouseLook and Ironsights, which share
 * the look angles, sway and dip with this class.
 */
using System.Numerics;
using Skirmish.Game.Frontend;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Physics;
using PlatformInput = Skirmish.Platform.Input.Input;

namespace Skirmish.Game.Player;

/// <summary>
/// Places the view: the rig follows the player's eye smoothly (eye height, lean), the camera takes bob, kick and
/// roll angles, a landing dips the weapon, and a short press of the camera toggle swaps to an over-the-shoulder
/// view whose distance a sphere probe keeps clear of walls.
/// </summary>
[RunOrder(RunOrders.CameraPlacement)]
public sealed class CameraControl : Behaviour, IWorldShiftReceiver, IPlayerCamera
{
    public float camSmoothSpeed = 0.075f;
    public float lerpSpeedAmt;
    public float returnSpeedAmt = 4f;
    public float landTime = 0.35f;
    public float landAmt = 1f;
    public bool landState;
    /// <summary>
    /// Lies far enough in the past that no landing dip is running at time 0.
    /// </summary>
    public float landStartTime = -10f;
    public float landValue;
    public float gunDown;
    public Vector3 CameraAnglesAnim;
    public float rollAmt;
    public float lookRollAmt;
    public float deltaAmt;
    public float dampOrg;
    /// <summary>
    /// For 0.75 seconds after this time the view follows rigidly and touching ground does not count
    /// as a landing.
    /// </summary>
    public float movingTime;
    public bool viewUnderwater;
    public bool allowThirdPerson = true;
    public bool allowFirstPerson = true;
    public bool thirdPersonActive;
    public float minZoom = 1.45f;
    public float maxZoom = 10f;
    public float verticalMin = -25f;
    public float verticalMax = 85f;
    public Vector2 offset = new(0.55f, 0.35f);
    public float sphereSizeTpCol = 0.3f;
    /// <summary>
    /// Added to the pull-in on a hit; being negative, it brings the camera a further half unit
    /// closer.
    /// </summary>
    public float rayTestPadding = -0.5f;
    public float fpZoomHeadHeight = 1.27f;
    public float tpModeSwitchZoomDist = 0.65f;
    /// <summary>
    /// Every layer except the player's own and the ignored ones, so the wall probe does not hit the
    /// player it starts from.
    /// </summary>
    public int clipMask = ~((1 << LayerNames.Player) | (1 << LayerNames.IgnoreRaycast) | (1 << LayerNames.LeanCollider) | (1 << LayerNames.PlayerBody));
    /// <summary>
    /// True once the latest press has been acted on; false while a press made in third person still
    /// waits for its release.
    /// </summary>
    public bool tpPressState = true;

    // third-person state
    public bool rotating;
    public bool rotated;
    public bool idleRotating;
    /// <summary>
    /// True while the camera zooms in on the head, before first person takes over.
    /// </summary>
    public bool tpSwitching;
    public bool tpScopeState;
    public float tpPressTime = -10f;
    /// <summary>
    /// zoomDistance is the wanted distance and smoothedDistance eases towards it. targetDistance is
    /// the wall correction, zero or negative by default, and currentDistance eases towards that.
    /// The camera sits at smoothedDistance + currentDistance.
    /// </summary>
    public float zoomDistance;
    public float currentDistance;
    public float smoothedDistance;
    public float targetDistance;
    public Vector2 offsetAmt;
    public float stancePos;
    public float stancePosAmt;
    public float horizontal;
    public float vertical;
    public Quaternion camRotation = Quaternion.Identity;
    public Vector3 direction;
    public Vector3 targetPos2;
    public Vector3 tempLerpPos;

    // references (the rig builder sets them)
    public FPSRigidBodyWalker? walker;
    public FPSPlayer? FPSPlayerComponent;
    public InputControl? InputComponent;
    public SmoothMouseLook? mouseLook;
    public CamAndWeapAnims? camAndWeapAnims;
    public Ironsights? ironsights;
    public WorldRecenter? worldRecenter;
    public ClipPlayer? cameraAnimation;

    /// <summary>Set by the weapon on a fresh selection; 0 with no weapon.</summary>
    public float tpswitchTime;

    /// <summary>
    /// The smoothing velocities must persist between frames; this one is cleared on a snap so old
    /// motion does not carry on.
    /// </summary>
    private Vector3 _followVelocity;
    private float _dampOrgVelocity;
    private float _distanceVelocity;
    private bool _tpUpState = true;
    private bool _wasThirdPerson;
    private bool _started;

    private Transform? Rig => mouseLook != null ? mouseLook.Transform : null;

    /// <summary>The player object this camera follows (the in-game menu finds the player through it).</summary>
    public GameObject? playerObj => walker != null ? walker.GameObject : null;

    protected override void OnStarted()
    {
        if (walker != null)
        {
            // Starting at the player keeps the first frames from gliding in from the origin.
            tempLerpPos = walker.Transform.Position;
            dampOrg = walker.standingCamHeight;
        }

        lerpSpeedAmt = 0f;
        offsetAmt = offset;
        _started = true;
    }

    /// <summary>
    /// Stored world positions move with the world, otherwise the smoothing would see the shift as a
    /// sudden jump.
    /// </summary>
    public void OnWorldShifted(Vector3 shift)
    {
        tempLerpPos += shift;
        targetPos2 += shift;
    }

    protected override void OnFrame()
    {
        var ts = Time.TimeScale;
        var dt = Time.DeltaTime;
        var sdt = Time.SmoothDeltaTime;
        var t = Time.TimeSinceStart;
        // A paused or zero-length frame leaves the view as it was. The third-person code divides
        // by the time scale, and a non-null Rig also guarantees that mouseLook is set.
        if (!_started || ts <= 0f || dt <= 0f || sdt <= 0f || t <= 0f || walker == null || Rig is not { } rig)
        {
            return;
        }

        var player = walker.Transform;
        var zoomed = FPSPlayerComponent != null && FPSPlayerComponent.zoomed;
        ToggleView(t, dt, zoomed);
        ClearFinishedKick();

        // Follow the player, snapping after a recentre or a teleport.
        var target = player.Position;
        // Leaning shifts the view sideways in first person only.
        if (!thirdPersonActive)
        {
            target += player.Right * walker.leanPos;
        }

        if (worldRecenter != null && t < worldRecenter.worldRecenterTime + (0.1f * ts))
        {
            tempLerpPos = target;
            _followVelocity = Vector3.Zero;
        }
        else
        {
            // After a placement the smoothing time grows from 0 at one second per second, reaching
            // the default 0.075 in 0.075 seconds. A player parented to something other than
            // mainObj is followed much more tightly, at 0.01.
            if (t > movingTime + 0.75f)
            {
                var inPlace = player.Parent == (walker.mainObj != null ? walker.mainObj : null);
                lerpSpeedAmt = Mathx.MoveTowards(lerpSpeedAmt, inPlace ? camSmoothSpeed : 0.01f, dt);
            }
            else
            {
                lerpSpeedAmt = 0f;
            }

            // A smoothing time of zero means the target itself, so the damping is bypassed.
            tempLerpPos = lerpSpeedAmt <= 0f ? target : Vec.SmoothDamp(tempLerpPos, target, ref _followVelocity, lerpSpeedAmt, float.PositiveInfinity, sdt);
        }

        // The floor keeps the smoothing time above zero.
        dampOrg = Mathx.SmoothDamp(dampOrg, walker.midPos, ref _dampOrgVelocity, MathF.Max(walker.camDampSpeed, 1e-3f), float.PositiveInfinity, sdt);

        if (thirdPersonActive)
        {
            if (!_wasThirdPerson)
            {
                EnterThirdPerson(t, rig);
            }

            ThirdPerson(t, ts, dt, sdt, rig, zoomed);
        }
        else
        {
            if (_wasThirdPerson)
            {
                LeaveThirdPerson(t, rig);
            }

            FirstPerson(t, ts, dt, rig);
        }

        _wasThirdPerson = thirdPersonActive;
        LandingDip(t, dt, zoomed);
    }

    /// <summary>
    /// In first person a press switches to third person at once. In third person a press only arms
    /// the switch: a quick release starts the move to first person, while holding for over 0.2
    /// seconds without zooming turns on rotating, which enables wheel zoom.
    /// </summary>
    private void ToggleView(float t, float dt, bool zoomed)
    {
        var input = InputComponent;
        if (!allowThirdPerson || input == null)
        {
            return;
        }

        if (input.toggleCameraDown)
        {
            tpPressTime = t;
            tpPressState = false;
            _tpUpState = false;
            if (!thirdPersonActive)
            {
                thirdPersonActive = true;
                // Marks the press as used, so its release does not switch straight back.
                tpPressState = true;
            }
        }

        if (input.toggleCameraHold)
        {
            _tpUpState = false;
            if (thirdPersonActive && !zoomed && t - tpPressTime > 0.2f)
            {
                rotating = true;
            }
        }
        else if (!_tpUpState)
        {
            _tpUpState = true;
            // The limit for a short press is 30 times the current frame's length: 0.5 seconds at
            // 60 frames per second, 1 second at 30.
            if (t < tpPressTime + (30f * dt) && !tpPressState)
            {
                if (!thirdPersonActive)
                {
                    thirdPersonActive = true;
                }
                else if (allowFirstPerson)
                {
                    // Only requests the change; ThirdPerson zooms in first and clears
                    // thirdPersonActive when close enough.
                    tpSwitching = true;
                }

                if (idleRotating)
                {
                    rotated = false;
                }

                tpPressState = true;
            }

            rotating = false;
        }
    }

    private void ClearFinishedKick()
    {
        if (cameraAnimation == null)
        {
            return;
        }

        // ViewAngles adds CameraAnglesAnim every frame, so a leftover value would keep turning the
        // view after the kick. One state past 99 percent is enough to clear it.
        foreach (var state in cameraAnimation.States)
        {
            if (state.Enabled && state.NormalizedTime > 0.99f)
            {
                CameraAnglesAnim = Vector3.Zero;
            }
        }
    }

    private void FirstPerson(float t, float ts, float dt, Transform rig)
    {
        var player = walker!.Transform;
        var bob = camAndWeapAnims != null ? camAndWeapAnims.camPosAnim : Vector3.Zero;
        var posAmt = ironsights != null ? ironsights.camPositionBobAmt : Vector2.Zero;
        // Sideways bob follows the player's right, while eye height and vertical bob follow world
        // up.
        var eye = tempLerpPos + (player.Right * (bob.X * posAmt.X)) + (Vector3.UnitY * (dampOrg + (bob.Y * posAmt.Y)));
        rig.Position = eye;
        Transform.LocalPosition = Vector3.Zero;
        if (mouseLook != null)
        {
            mouseLook.thirdPerson = false;
        }

        ViewAngles(t, ts, dt);
    }

    /// <summary>Bob, kick and roll on the camera, easing back to rest.</summary>
    private void ViewAngles(float t, float ts, float dt)
    {
        var iron = ironsights;
        var rollReturnSpeed = iron != null ? iron.rollReturnSpeed : 4f;
        var rollReturnSpeedSwim = iron != null ? iron.rollReturnSpeedSwim : 2f;
        // The first second after a level loads uses 32 so that leftover angles vanish fast: at 60
        // frames per second about 53 percent goes each frame, against 7 percent at a speed of 4.
        returnSpeedAmt = Time.TimeSinceLevelLoad < 1f ? 32f : viewUnderwater ? rollReturnSpeedSwim : rollReturnSpeed;
        var sprinting = walker!.canRun;
        rollAmt = iron == null ? 0f : sprinting ? iron.sprintStrafeRoll : iron.walkStrafeRoll;
        if (iron == null)
        {
            lookRollAmt = 0f;
        }
        else if (sprinting)
        {
            // Sprinting rolls with the look only in slow motion: at full speed the factor is 0, at
            // half speed -500. Walking at half speed gets -250 instead.
            lookRollAmt = (1f - ts) * -1000f * iron.btLookRoll;
        }
        else if (viewUnderwater)
        {
            // Tested before the slow-motion case, so underwater the swim roll applies at any time
            // scale unless canRun is set.
            lookRollAmt = iron.swimLookRoll * -100f;
        }
        else if (ts < 1f)
        {
            lookRollAmt = (1f - ts) * -500f * iron.btLookRoll;
        }
        else
        {
            lookRollAmt = iron.lookRoll * -100f;
        }

        var rest = Quat.Slerp(Transform.LocalRotation, Quaternion.Identity, dt * returnSpeedAmt);
        var e = Quat.ToEuler(rest);
        var ex = Mathx.DeltaAngle(0f, e.X);
        var ey = Mathx.DeltaAngle(0f, e.Y);
        var ez = Mathx.DeltaAngle(0f, e.Z);
        // Equals 1 at 75 frames per second, so animated angles add up to the same amount per
        // second at other frame rates.
        deltaAmt = MathF.Min(dt, 1f) * 75f;
        var angleAnim = camAndWeapAnims != null ? camAndWeapAnims.camAngleAnim : Vector3.Zero;
        var angleAmt = iron != null ? iron.camAngleBobAmt : Vector3.Zero;
        var side = iron != null ? iron.side : 0f;
        var pitch = ex - (angleAnim.Y * angleAmt.Y * deltaAmt) + (deltaAmt * CameraAnglesAnim.X);
        var yaw = ey - (angleAnim.X * angleAmt.X * deltaAmt) + (deltaAmt * CameraAnglesAnim.Y);
        // The lean, strafe and look terms use the same dt * returnSpeedAmt factor as the easing
        // back, so the roll settles where the two balance. A leanAmt of 1 alone settles near -3
        // degrees, whatever the return speed.
        var roll = ez - (angleAnim.Z * angleAmt.Z * deltaAmt) + (deltaAmt * CameraAnglesAnim.Z)
            - (3f * walker.leanAmt * dt * returnSpeedAmt)
            - (walker.inputX * rollAmt * dt * returnSpeedAmt)
            - (side * lookRollAmt * dt * returnSpeedAmt);
        Transform.LocalRotation = Quat.Euler(pitch, yaw, roll);
    }

    /// <summary>
    /// Starts the orbit from the current view: same heading, a short distance (0.45, or 0.3 when
    /// canRun is set) and eye height. With the defaults the camera then backs out towards 6.5,
    /// which is 0.65 of maxZoom.
    /// </summary>
    private void EnterThirdPerson(float t, Transform rig)
    {
        if (mouseLook != null)
        {
            mouseLook.playerMovedTime = t;
            mouseLook.rotationX = Quat.ToEuler(rig.Rotation).Y;
        }

        camRotation = rig.Rotation;
        currentDistance = 0f;
        smoothedDistance = tpModeSwitchZoomDist - (walker!.canRun ? 0.35f : 0.2f);
        zoomDistance = 0.65f * maxZoom;
        offsetAmt = new Vector2(0f, dampOrg);
        _distanceVelocity = 0f;
        if (ironsights != null)
        {
            ironsights.gunSwayEnabled = false;
        }
    }

    private void ThirdPerson(float t, float ts, float dt, float sdt, Transform rig, bool zoomed)
    {
        var w = walker!;
        var player = w.Transform;
        var input = InputComponent;
        var up = Vector3.UnitY;

        // The first matching case wins. With offsetAmt.Y at 0.35, moving crouched raises the pivot
        // by 0.175, prone lowers it by 0.245, and zoomed swimming lowers it by 0.105.
        stancePos = w.crouched && w.moving ? offsetAmt.Y * 0.5f
            : w.prone ? offsetAmt.Y * -0.7f
            : w.swimming && zoomed ? offsetAmt.Y * -0.3f
            : 0f;
        stancePosAmt = Mathx.Lerp(stancePosAmt, stancePos, dt * 4f);
        var eye = tempLerpPos + (up * stancePosAmt);

        var look = mouseLook!;
        look.thirdPerson = true;
        horizontal = SmoothMouseLook.ClampAngle(look.rotationX, -360f, 360f);
        vertical = SmoothMouseLook.ClampAngle(look.rotationY + look.recoilY, verticalMin, verticalMax);
        smoothedDistance = Mathx.Lerp(smoothedDistance, zoomDistance, sdt * 9f);
        targetPos2 = eye + (up * (offsetAmt.Y * 1.25f));
        // Turns 35 percent of the way per frame at 60 frames per second. Dividing by the time
        // scale cancels slow motion, so the camera answers the mouse at its usual pace.
        camRotation = Quat.Slerp(camRotation, Quat.Euler(-vertical, horizontal, 0f), sdt * 0.35f * 60f / ts);
        var sd = MathF.Max(smoothedDistance, 0.01f);
        // The sideways part is divided by the distance because the whole direction is later
        // multiplied by it. An offset of 0.55 at distance 5.5 gives 0.1 here and comes back as
        // 0.55. The floor in sd avoids dividing by zero.
        direction = Vector3.Transform(-Vector3.UnitZ - (Vector3.UnitX * (offsetAmt.X / sd)), camRotation);

        if (!tpSwitching)
        {
            targetDistance = AdjustLineOfSight(targetPos2, direction);
            // Pulling in for a wall is mostly immediate: for a target of -3 the correction is at
            // most -2.5 this frame, and the last half unit is smoothed. Moving back out is
            // smoothed over about 0.15 seconds.
            currentDistance = MathF.Min(targetDistance + 0.5f, Mathx.SmoothDamp(currentDistance, targetDistance, ref _distanceVelocity, 0.15f, float.PositiveInfinity, sdt));
            offsetAmt = Vector2.Lerp(offsetAmt, offset, Mathx.Clamp01(sdt * 6f));
            if (rotating)
            {
                // The wheel zooms only while the toggle key is held; an axis value of 0.1 brings
                // the camera 0.5 closer, within minZoom and maxZoom.
                zoomDistance = Math.Clamp(zoomDistance - (5f * PlatformInput.GetAxis("Mouse Scroll Wheel")), minZoom, maxZoom);
            }
        }
        else
        {
            offsetAmt = new Vector2(Mathx.Lerp(offsetAmt.X, 0f, sdt * 6f), Mathx.Lerp(offsetAmt.Y, fpZoomHeadHeight, sdt * 6f));
            zoomDistance = tpModeSwitchZoomDist;
            currentDistance = Mathx.SmoothDamp(currentDistance, 0f, ref _distanceVelocity, 0.075f, float.PositiveInfinity, sdt);
            // The eased distance only creeps towards 0.65, so the switch completes once it is
            // below 0.85.
            if (smoothedDistance < tpModeSwitchZoomDist + 0.2f)
            {
                // With the distances at zero, the place computed below falls straight above the
                // followed position at head height.
                smoothedDistance = currentDistance = zoomDistance = 0f;
                tpswitchTime = t;
                targetPos2 = eye + (up * (offsetAmt.Y * (w.Capsule != null ? w.Capsule.Height * 0.5f : 1f)));
                thirdPersonActive = false;
                tpSwitching = false;
            }
        }

        // Standing still with no action lets the camera orbit without turning the rig. Moving,
        // firing, a grenade, melee or zoom turns the rig to the camera instead.
        var idle = input != null && !w.moving && !input.fireHold && !input.grenadeHold && !input.meleePress && !zoomed;
        var place = eye + (direction * (currentDistance + smoothedDistance)) + (up * offsetAmt.Y);
        if (idle && !rotating)
        {
            idleRotating = true;
            look.tpIdleCamRotate = true;
            // The rig is placed before the camera, since moving it carries the camera along; its
            // rotation is left alone.
            rig.Position = eye + (up * offsetAmt.Y);
            Transform.Rotation = camRotation;
            Transform.Position = place;
        }
        else
        {
            idleRotating = false;
            look.tpIdleCamRotate = false;
            // Here the rig takes the whole pose and the camera rests on it with no offset of its
            // own.
            rig.Rotation = camRotation;
            rig.Position = place;
            Transform.LocalRotation = Quaternion.Identity;
            Transform.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>
    /// Copies the orbit angles into the mouse look so that first person faces the same way, and
    /// turns weapon sway back on.
    /// </summary>
    private void LeaveThirdPerson(float t, Transform rig)
    {
        var look = mouseLook!;
        look.playerMovedTime = t;
        rig.Rotation = Quat.Euler(-vertical, horizontal, 0f);
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalPosition = Vector3.Zero;
        look.rotationX = horizontal;
        // vertical already includes the recoil, so recoilY is zeroed below to avoid counting it
        // twice.
        look.rotationY = vertical;
        look.horizontalDelta = 0f;
        look.recoilX = 0f;
        look.recoilY = 0f;
        look.xQuaternion = Quaternion.Identity;
        look.yQuaternion = Quaternion.Identity;
        look.originalRotation = Quaternion.Identity;
        look.thirdPerson = false;
        look.tpIdleCamRotate = false;
        idleRotating = false;
        if (ironsights != null)
        {
            ironsights.gunSwayEnabled = true;
            ironsights.side = 0f;
            ironsights.raise = 0f;
        }
    }

    /// <summary>
    /// How far the third-person camera must pull in to keep a clear line from <paramref name="target"/>:
    /// a negative distance on a hit, else 0.
    /// </summary>
    public float AdjustLineOfSight(Vector3 target, Vector3 dir)
    {
        var len = dir.Length();
        // A direction this short cannot be normalised, so no correction is made.
        if (len < 1e-5f)
        {
            return 0f;
        }

        var distance = MathF.Max(smoothedDistance, 0f);
        // Objects tagged Usable or NoHitMark do not push the camera in, and triggers are ignored.
        if (Physics.SphereCast(target, sphereSizeTpCol, dir / len, out var hit, distance, clipMask, QueryTriggers.Ignore)
            && !hit.GameObject.CompareTag("Usable") && !hit.GameObject.CompareTag("NoHitMark"))
        {
            // A hit at 2 with a wanted distance of 5 gives -3, and the default padding makes it
            // -3.5.
            return hit.Distance - distance + rayTestPadding;
        }

        return 0f;
    }

    private void LandingDip(float t, float dt, bool zoomed)
    {
        var w = walker!;
        // A drop below 1.25 without a jump, such as a small step, does not count as being
        // airborne.
        var airborne = w.jumping || w.fallingDistance >= 1.25f;
        if (airborne)
        {
            // A new landing can be registered only after the previous dip has run its time.
            if (t > landStartTime + landTime)
            {
                landState = false;
            }
        }
        else if (!landState && w.grounded)
        {
            landState = true;
            // The first moments of a level are a placement, not a landing.
            landStartTime = t > movingTime + 0.75f ? t : -10f;
        }

        if (t < landStartTime + landTime)
        {
            var step = landAmt * MathF.Min(0.1f, dt);
            // Goes down for the first half of landTime and back up for the second. With the
            // defaults it reaches about -0.175, which makes gunDown about -0.05, or -0.0175 when
            // zoomed. The step is capped at a 0.1 second frame.
            landValue += t < landStartTime + (landTime * 0.5f) ? -step : step;
        }
        else
        {
            // The down and up steps rarely cancel exactly, so the remainder is dropped here.
            landValue = 0f;
        }

        gunDown = landValue * (zoomed ? 0.1f : 0.3f);
        if (ironsights != null)
        {
            ironsights.jumpAmt = t < movingTime + 0.75f ? 0f : gunDown;
        }
    }
}
