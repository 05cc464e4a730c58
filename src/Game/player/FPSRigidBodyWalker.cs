/*
 * Two loops share this class's public state. Each frame, button state is turned into stance
 * changes and jumps; each physics step, the sticks are turned into smoothed intent, a sprint
 * decision, a speed, a capsule height and finally one velocity-driven move of the capsule. The
 * ground probe runs last in the physics step, so everything before it, and the frame code, works
 * with the grounded state found one step earlier. The frame code never moves the capsule: a jump
 * just adds to the shared velocity, and the next physics step spends it. The swimming, climbing,
 * breath and held-object flags act as inputs that redirect both loops.
 */
using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Player;

/// <summary>
/// Moves the career player: an upright capsule driven by velocity changes every physics step, with stances,
/// sprint and stamina, jumping with an anti-repeat delay, landings and fall damage, leaning and stepping up
/// ledges. The capsule is the engine's character mover; this component owns its velocity and gravity.
/// </summary>
[RunOrder(RunOrders.Walker)]
public sealed class FPSRigidBodyWalker : Behaviour, IWorldShiftReceiver
{
    // ---- tuning ----
    public float walkSpeed = 4f;
    public float sprintSpeed = 9f;
    public float swimSpeed = 4f;
    public float jumpSpeed = 4f;
    public float climbSpeed = 4f;
    public float moveSpeedMult = 1f;
    public float InputLerpSpeed = 12f;
    /// <summary>
    /// Applied once both stick axes pass 0.5. At full stick on both, the input length 1.414 times
    /// 0.7071 is 1, so a diagonal is no faster than a straight line.
    /// </summary>
    public float diagonalStrafeAmt = 0.7071f;
    public float backwardSpeedPercentage = 0.6f;
    public float crouchSpeedPercentage = 0.55f;
    public float proneSpeedPercentage = 0.45f;
    public float strafeSpeedPercentage = 0.8f;
    public float zoomSpeedPercentage = 0.6f;
    public bool allowSprinting = true;
    /// <summary>
    /// Read in OnStarted to choose sprintDelay; a later change has no effect on its own.
    /// </summary>
    public sprintType sprintMode = sprintType.both;
    public bool limitedSprint = true;
    public bool sprintRegenWait = true;
    public float sprintRegenTime = 3f;
    public float staminaForSprint = 5f;
    public bool catchBreathSound = true;
    public bool forwardSprintOnly = true;
    /// <summary>
    /// When false, pressing reload during a sprint ends the sprint, provided the weapon reports
    /// that it can be reloaded.
    /// </summary>
    public bool sprintReload;
    public bool jumpCancelsSprint;
    public bool allowJumping = true;
    public bool allowCrouch = true;
    public bool allowProne = true;
    public bool allowLeaning = true;
    public float leanDistance = 0.3f;
    public float standLeanAmt = 1f;
    public float crouchLeanAmt = 0.7f;
    public bool lowerGunForClimb = true;
    public bool lowerGunForSwim = true;
    public bool lowerGunForHold = true;
    public bool jumpingAnims = true;
    public float holdBreathDuration = 15f;
    public float drownDamage = 7f;
    /// <summary>
    /// In degrees between a surface normal and straight up. StepGround compares against it for both
    /// steepness flags.
    /// </summary>
    public int slopeLimit = 40;
    /// <summary>
    /// Sets the tallest ledge StepUp accepts and also where the wall probe in ObstacleAhead begins,
    /// so raising it lets low walls go unnoticed by that probe.
    /// </summary>
    public float maxStepHeight = 0.6f;
    public float stepDelay = 0.2f;
    public bool lowerMoveFriction = true;
    /// <summary>
    /// Caps rising speed only; falling has its own, much larger cap in StepMove.
    /// </summary>
    public float verticalSpeedLimit = 9f;
    /// <summary>
    /// Seconds after a landing during which a jump is refused. The button must also have been
    /// released once that time is over.
    /// </summary>
    public float antiBunnyHopFactor = 0.35f;
    /// <summary>
    /// Metres a fall must exceed to hurt. Damage then counts the whole drop, not just the excess: 5
    /// m with a multiplier of 10 deals 50.
    /// </summary>
    public float fallDamageThreshold = 4f;
    public float fallDamageMultiplier = 10f;
    public float crouchDelay = 0.57f;
    public float proneDelay = 0.8f;
    public float standingCamHeight = 0.7f;
    public float crouchingCamHeight = 0.3f;
    public float proneCamHeight = -0.05f;
    public float standingCapsuleheight = 2f;
    public float crouchingCapsuleHeight = 1.2f;
    public float eyeHeight = -0.4f;
    /// <summary>
    /// Largest correction per horizontal axis in one physics step, in units of speed. Turning from
    /// +4 to -4 needs a change of 8, so it takes two steps even without input smoothing.
    /// </summary>
    public int maxVelocityChange = 5;
    /// <summary>
    /// All layers except the four named here. The walker's casts start inside or close to the
    /// player's own body, so those layers have to stay out of the mask.
    /// </summary>
    public int clipMask = ~((1 << LayerNames.Player) | (1 << LayerNames.IgnoreRaycast) | (1 << LayerNames.LeanCollider) | (1 << LayerNames.PlayerBody));
    /// <summary>
    /// Measured from the capsule's centre, not the feet: with a height of 2 the slope ray reaches
    /// about 1.6 below the capsule's bottom.
    /// </summary>
    public float rayCastHeight = 2.6f;
    public AudioClip? landfx;

    /// <summary>Stick values below this count as no movement intent.</summary>
    public float moveDeadzone = 0.05f;

    // ---- references (the rig builder sets them) ----
    public InputControl? InputComponent;
    public FPSPlayer? FPSPlayerComponent;
    public SmoothMouseLook? mouseLookComponent;
    public CameraControl? cameraControlComponent;
    public ClipPlayer? cameraAnimation;
    public Footsteps? footstepsComponent;
    public IWalkerWeapon? currentWeapon;
    public IJumpLandAnims? weaponPivot;
    public Collider? leanCol;

    /// <summary>The player's container in the hierarchy (null at the scene root).</summary>
    public Transform? mainObj;

    // ---- state ----
    public float inputX;
    public float inputY;
    public float inputXSmoothed;
    public float inputYSmoothed;
    public float InputYLerpSpeed;
    public float speed;
    /// <summary>
    /// This and the four multipliers below ease towards their targets by 1 per second in StepSpeed,
    /// so entering a crouch takes 0.45 s to reach 0.55. StepMove multiplies them together over the
    /// whole horizontal vector, so the X and Y factors do not act on their own axis alone.
    /// </summary>
    public float speedAmtX = 1f;
    public float speedAmtY = 1f;
    public float crouchSpeedAmt = 1f;
    public float proneSpeedAmt = 1f;
    public float zoomSpeedAmt = 1f;
    public bool zoomSpeed;
    public float limitStrafeSpeed = 1f;
    /// <summary>
    /// Written by StepGround at the end of a physics step. It stays true for 0.3 s after a step-up
    /// even when the probes find no floor.
    /// </summary>
    public bool grounded;
    public bool rayTooSteep;
    public bool capsuleTooSteep;
    /// <summary>
    /// Carried from step to step. FrameJump adds to Y, StepMove steers it and applies gravity, and
    /// collisions reported by the mover trim it.
    /// </summary>
    public Vector3 velocity;
    public bool crouched;
    public bool crouchRisen = true;
    /// <summary>
    /// Latch for the crouch button: set once a press has been handled, so holding the button does
    /// not toggle the stance over and over.
    /// </summary>
    public bool crouchState;
    /// <summary>
    /// Starts well in the past so the delay has already run out when the game begins; the other -10
    /// timers work the same way.
    /// </summary>
    public float lastCrouchTime = -10f;
    public bool prone;
    public bool proneRisen = true;
    public bool proneState;
    public bool proneMove;
    public float lastProneTime = -10f;
    public bool moving;
    public float camDampSpeed = 0.1f;
    public float midPos;
    public bool sprintActive;
    public bool canRun;
    public bool cancelSprint;
    public float sprintStart = -10f;
    public float sprintEnd = -10f;
    public bool sprintStartState;
    public bool sprintEndState;
    public float sprintStopTime = -10f;
    public bool sprintStopState = true;
    public float staminaForSprintAmt;
    public bool staminaDepleted;
    public bool breathFxState;
    public bool jumping;
    public float jumpTimer = -10f;
    /// <summary>
    /// True while a jump is armed. Jumping clears it, and OnFrame sets it again after release and
    /// the landing delay.
    /// </summary>
    public bool jumpBtn = true;
    public bool jumpfxstate = true;
    public float landStartTime = -10f;
    /// <summary>
    /// Keeps the landing effects in OnFrame from repeating. It is cleared in the air once airTime
    /// is more than 0.2 s old, so tiny hops stay quiet.
    /// </summary>
    public bool landState;
    public float airTime;
    public bool airTimeState;
    public bool falling;
    public float fallStartLevel;
    public float fallingDistance;
    public bool inWater;
    public bool swimming;
    public bool belowWater;
    public bool holdingBreath;
    public bool canWaterJump = true;
    public float swimmingVerticalSpeed;
    public float swimStartTime;
    public float diveStartTime;
    public bool drowning;
    public float drownStartTime;
    public bool climbing;
    public bool noClimbingSfx;
    public float verticalSpeedAmt;
    public float leanAmt;
    public float leanPos;
    public bool hideWeapon;
    public bool hideState;
    public bool holdingObject;
    public float dropTime = -10f;
    public bool playerParented;
    public bool parentState;
    public float lastStepTime = -10f;
    public float stepDist;
    public float playerHeightMod;
    public float capsuleCheckRadius;

    /// <summary>The surface tag under the feet ("Dirt", "Wood", ...), handed to the footsteps.</summary>
    public string groundTag = string.Empty;

    /// <summary>Quick-tap window of the sprint button.</summary>
    public float sprintDelay;

    private CharacterController? _capsule;
    private float _camSmoothSpeedAtStart;
    private float _leanVelocity;
    /// <summary>
    /// Gives StepMove a 0.45 s grace period of steering after the ground is lost.
    /// </summary>
    private float _lastGroundedTime;
    private float _lastDrownDamageTime;
    private bool _wasGrounded;

    public CharacterController? Capsule => _capsule;

    /// <summary>Height of the capsule's lowest point (the surface it stands on).</summary>
    public float FootLevel => _capsule == null ? Transform.Position.Y : Transform.Position.Y - (_capsule.Height * 0.5f) - _capsule.SkinWidth;

    /// <summary>
    /// A player without a health component counts as alive. Otherwise more than 1 hit point is
    /// needed, so exactly 1 already counts as dead.
    /// </summary>
    private bool Alive => FPSPlayerComponent == null || FPSPlayerComponent.hitPoints > 1f;

    private bool Restarting => FPSPlayerComponent != null && FPSPlayerComponent.restarting;

    private static float Now => Time.TimeSinceStart;

    protected override void OnCreated()
    {
        _capsule = GameObject.GetComponent<CharacterController>();
        // References the rig builder has set are kept; the lookups on the same object only fill
        // the ones still empty.
        InputComponent ??= GameObject.GetComponent<InputControl>();
        FPSPlayerComponent ??= GameObject.GetComponent<FPSPlayer>();
        footstepsComponent ??= GameObject.GetComponent<Footsteps>();
    }

    protected override void OnStarted()
    {
        if (_capsule == null)
        {
            Log.Error($"FPSRigidBodyWalker on '{GameObject.Name}' needs a CharacterController; the player cannot move.");
            return;
        }

        // Slightly slimmer than the capsule so that probes do not catch on walls it is touching.
        // The probes depend on this value, so it is set before the rest.
        capsuleCheckRadius = _capsule.Radius * 0.9f;
        playerHeightMod = standingCapsuleheight - 2.24f;
        SetCapsuleHeight(standingCapsuleheight, keepFeet: true);
        _capsule.SlopeLimit = slopeLimit;
        // Ledges lower than this the round bottom of the capsule rides over; taller ones need a step-up.
        _capsule.StepOffset = 0.9f * _capsule.Radius;
        // Needs the standing height applied above. With the defaults, playerHeightMod is -0.24 and
        // the divisor is 1 + 0.12, turning 4 into about 3.57. The field is overwritten, so a
        // second run would scale it again.
        jumpSpeed /= 1f - (playerHeightMod / _capsule.Height);
        staminaForSprintAmt = staminaForSprint;
        moveSpeedMult = 1f;
        // A button release ends the sprint if the button was down longer than this. At 0 any hold
        // ends on release, at 999 a release practically never ends it, and at 0.4 a quick tap
        // leaves the sprint running while a longer hold stops with the button.
        sprintDelay = sprintMode switch
        {
            sprintType.hold => 0f,
            sprintType.toggle => 999f,
            _ => 0.4f,
        };
        midPos = standingCamHeight;
        speed = walkSpeed;
        InputYLerpSpeed = InputLerpSpeed;
        if (cameraControlComponent != null)
        {
            _camSmoothSpeedAtStart = cameraControlComponent.camSmoothSpeed;
        }

        fallStartLevel = Transform.Position.Y;
    }

    // ---------------------------------------------------------------- every frame

    protected override void OnFrame()
    {
        var input = InputComponent;
        if (input == null || _capsule == null || Time.DeltaTime <= 0f)
        {
            return;
        }

        var t = Now;
        // Crouch goes first and restarts the prone timer when it acts, so with a positive prone
        // delay both buttons pressed in one frame cannot change the stance twice.
        FrameCrouch(input, t);
        FrameProne(input, t);

        // Jump pressed in a low stance means stand up. Setting landStartTime to now makes
        // FrameJump refuse further down, so the same press does not also launch the player, even
        // when a low ceiling keeps them down.
        if (input.jumpHold && (crouched || prone))
        {
            if (Headroom(standingCapsuleheight))
            {
                crouched = false;
                prone = false;
                camDampSpeed = 0.2f;
            }

            landStartTime = t;
        }

        moving = MathF.Abs(inputX) > 0.15f || MathF.Abs(inputY) > 0.15f;

        if (!grounded)
        {
            if (t - airTime > 0.2f)
            {
                landState = false;
            }
        }
        else if (jumping && t - jumpTimer > 0.1f)
        {
            // Reached only when more than 0.1 s have passed since take-off, because grounded can
            // still be true from before the jump until a physics step has lifted the capsule.
            if (!landState)
            {
                landState = true;
                if (!inWater)
                {
                    PlayAtCamera(landfx);
                    PlayLandAnim();
                }

                PlayCameraClip("CamLand");
            }

            jumping = false;
        }

        FrameJump(input, t);

        // Holding the button therefore gives one jump, not a series.
        if (!input.jumpHold && t - landStartTime > antiBunnyHopFactor)
        {
            jumpBtn = true;
        }
    }

    private void FrameCrouch(InputControl input, float t)
    {
        if (!allowCrouch)
        {
            return;
        }

        if (!input.crouchHold || swimming || climbing)
        {
            crouchState = false;
        }

        // Sprinting, climbing and swimming all end a crouch, but under a low roof the player stays
        // crouched until there is room.
        if ((sprintActive || climbing || swimming) && crouched && Headroom(standingCapsuleheight))
        {
            crouched = false;
            camDampSpeed = 0.2f;
        }

        if (input.crouchHold && !crouchState && t - lastCrouchTime > crouchDelay)
        {
            if (!crouched)
            {
                if (prone)
                {
                    // The prone capsule is lower than the crouched one (1.2 / 1.15 is about 1.04),
                    // so even rising to a crouch needs a check overhead.
                    if (Headroom(crouchingCapsuleHeight))
                    {
                        prone = false;
                        crouched = true;
                        camDampSpeed = 0.15f;
                    }
                }
                else
                {
                    crouched = true;
                    camDampSpeed = 0.1f;
                }

                // Both timers restart, even if the roof refused the change from prone, so neither
                // stance button acts again before its delay is over.
                lastCrouchTime = t;
                lastProneTime = t;
                sprintActive = false;
            }
            else if (Headroom(standingCapsuleheight))
            {
                crouched = false;
                camDampSpeed = 0.2f;
                lastCrouchTime = t;
            }

            // The press is used up even when there was no room to stand; the player must press
            // again and does not pop up on reaching open space.
            crouchState = true;
        }
    }

    private void FrameProne(InputControl input, float t)
    {
        if (!allowProne)
        {
            return;
        }

        if (!input.proneHold)
        {
            proneState = false;
        }

        // Mirrors the crouch toggle but also demands solid ground. Lying down needs no headroom
        // because the capsule shrinks, whereas getting up goes straight to standing and needs the
        // full height.
        if (input.proneHold && !proneState && t - lastProneTime > proneDelay && grounded && !swimming && !climbing)
        {
            if (!prone)
            {
                prone = true;
                crouched = false;
                sprintActive = false;
                camDampSpeed = 0.1f;
                lastProneTime = t;
                lastCrouchTime = t;
            }
            else if (Headroom(standingCapsuleheight))
            {
                prone = false;
                camDampSpeed = 0.2f;
                lastProneTime = t;
                lastCrouchTime = t;
            }

            proneState = true;
        }
    }

    private void FrameJump(InputControl input, float t)
    {
        // A jump needs a fresh press, an armed button, ground and an upright stance. canWaterJump
        // blocks it after the player has swum upwards holding their breath.
        if (!input.jumpPress || !allowJumping || !jumpBtn || !grounded || crouched || prone || belowWater || climbing || !canWaterJump)
        {
            return;
        }

        var zoomed = FPSPlayerComponent != null && FPSPlayerComponent.zoomed;
        if (zoomed && WeaponLive(currentWeapon) is { } weapon && !weapon.canJumpZoom)
        {
            return;
        }

        // rayTooSteep alone is enough to refuse a jump, whereas StepMove takes steering away only
        // when both steepness flags agree.
        if (t - landStartTime <= antiBunnyHopFactor || (rayTooSteep && !inWater))
        {
            return;
        }

        jumpTimer = t;
        // StepGround sets this flag again when ground is regained, so the jump sound plays once
        // per time in the air.
        if (jumpfxstate && FPSPlayerComponent != null)
        {
            PlayAtCamera(FPSPlayerComponent.jumpfx);
            jumpfxstate = false;
        }

        // The field is an interface, so a plain null test would miss a destroyed object; testing
        // it as a Component uses that type's own comparison.
        if (jumpingAnims && weaponPivot is Component pivot && pivot != null)
        {
            weaponPivot.PlayJumpAnim();
        }

        PlayCameraClip("CamJump");
        var g = Physics.Gravity.Length();
        // The speed that rises jumpSpeed metres under gravity g, so the setting acts as a height.
        // With 3.57 and g = 9.81 it is about 8.4, below the default vertical limit of 9. StepMove
        // applies gravity twice in the air, so the real rise is roughly half the setting.
        velocity.Y += MathF.Sqrt(2f * jumpSpeed * g);
        jumping = true;
        jumpBtn = false;
    }

    // ---------------------------------------------------------------- every physics step

    protected override void OnPhysicsStep()
    {
        var input = InputComponent;
        if (input == null || _capsule == null || Time.TimeScale <= 0f)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var t = Now;
        var up = Vector3.UnitY;
        // Comes first because intent, step-up, lean and movement all read the player's rotation.
        FaceLookDirection();

        StepIntent(input, dt, t);
        StepWeaponHiding();

        // Taken before StepUp can raise the player, so Land measures the fall to the height the
        // player actually came down to.
        var pos = Transform.Position;
        if (!grounded)
        {
            if (!airTimeState)
            {
                airTime = t;
                airTimeState = true;
            }

            if (!falling)
            {
                falling = true;
                // The height where the ground was lost, not the top of the arc. A jump that lands
                // on the same level therefore counts as a fall of zero, and fallingDistance is
                // negative while rising.
                fallStartLevel = pos.Y;
            }

            fallingDistance = fallStartLevel - pos.Y;
        }
        else
        {
            airTimeState = false;
            if (!crouched)
            {
                StepUp(input, t, up);
            }
            else
            {
                // Makes the last step look older than the 0.3 s windows, so a crouched player gets
                // neither the camera smoothing below nor the extended grounded state in
                // StepGround.
                lastStepTime = t - 0.4f;
            }

            if (cameraControlComponent != null)
            {
                // For 0.3 s after a step-up the camera uses its own smoothing value, then returns
                // to the one recorded at start.
                cameraControlComponent.camSmoothSpeed = t - lastStepTime < 0.3f ? 0.12f : _camSmoothSpeedAtStart;
            }

            if (falling)
            {
                Land(pos.Y, t);
            }
        }

        // The order matters: StepSprint sets canRun for the speed and lean steps, StepMove spends
        // the results, and StepGround must probe from the position the move has reached.
        // StepIntent ran earlier and so used canRun from the previous step.
        StepSprint(input, dt, t);
        StepSpeed(dt);
        StepCapsuleHeight(dt);
        StepLean(input, dt);
        StepDrowning(t);
        StepMove(input, dt, t);
        StepGround(t);
    }

    private void FaceLookDirection()
    {
        // The player's heading follows the view; the capsule itself never tilts.
        if (mouseLookComponent != null && !(cameraControlComponent != null && cameraControlComponent.thirdPersonActive && mouseLookComponent.tpIdleCamRotate))
        {
            var fwd = mouseLookComponent.Transform.Forward;
            var flat = new Vector3(fwd.X, 0f, fwd.Z);
            // Looking straight up or down leaves almost no horizontal part to normalise; the old
            // heading is kept instead.
            if (flat.LengthSquared() > 1e-6f)
            {
                Transform.Rotation = Quat.LookRotation(Vector3.Normalize(flat));
            }
        }
    }

    private float LookPitch => mouseLookComponent != null ? mouseLookComponent.inputY : 0f;

    /// <summary>
    /// Writes the wanted input to inputX and inputY and eases the smoothed pair towards them. At a
    /// rate of 12 and a step of 0.02 s, 24 percent of the gap closes per step. A dead player's
    /// input is left as it was, and StepMove ignores it.
    /// </summary>
    private void StepIntent(InputControl input, float dt, float t)
    {
        var rate = swimming ? 3f : InputLerpSpeed;
        InputYLerpSpeed = rate;
        if (Alive)
        {
            var dir = InputDirection(input);
            var blocked = false;
            if (dir != Vector3.Zero && !climbing && ObstacleAhead(dir, out var hit))
            {
                // Counts as a wall only if it is solid and has no rigid body, so loose objects can
                // still be walked into. In the air it applies for the first 0.5 s.
                blocked = !hit.Collider.IsTrigger && hit.Rigidbody == null && (grounded || t - airTime < 0.5f);
            }

            var proneLookingUp = prone && LookPitch > 25f;
            if (!blocked)
            {
                if (canRun && forwardSprintOnly)
                {
                    // A sprint runs at full forward input however far the stick is pushed.
                    inputY = 1f;
                }
                else if (canRun)
                {
                    // With sprinting allowed in all directions the input ramps at 8 per second:
                    // 0.125 s from rest to full, 0.25 s to reverse.
                    inputY = MathF.Abs(input.moveY) > moveDeadzone ? Mathx.MoveTowards(inputY, MathF.Sign(input.moveY), dt * 8f) : 0f;
                }
                else
                {
                    inputY = MathF.Abs(input.moveY) > moveDeadzone ? input.moveY : 0f;
                }

                if (proneLookingUp)
                {
                    inputY = 0f;
                    inputYSmoothed = 0f;
                }
            }
            else
            {
                // Against a wall only backing away is left, and it takes effect at once.
                inputY = input.moveY < -moveDeadzone ? input.moveY : 0f;
                InputYLerpSpeed = 128f;
            }

            if (canRun)
            {
                // Sideways input is all or nothing in a sprint: 0.3 gives 0 and 0.5 gives 1.
                inputX = MathF.Abs(input.moveX) > 0.4f ? MathF.Sign(input.moveX) : 0f;
            }
            else
            {
                inputX = proneLookingUp ? 0f : input.moveX;
            }
        }

        if (Restarting)
        {
            inputX = 0f;
            inputY = 0f;
        }

        inputXSmoothed = Mathx.Lerp(inputXSmoothed, inputX, rate * dt);
        inputYSmoothed = Mathx.Lerp(inputYSmoothed, inputY, InputYLerpSpeed * dt);
    }

    /// <summary>
    /// Gives a unit vector in world space, or exactly zero when the stick is centred, which callers
    /// test for before casting.
    /// </summary>
    private Vector3 InputDirection(InputControl input)
    {
        var local = new Vector3(input.moveX, 0f, input.moveY);
        if (local.LengthSquared() < 1e-6f)
        {
            return Vector3.Zero;
        }

        return Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
    }

    private bool ObstacleAhead(Vector3 dir, out RaycastHit hit)
    {
        var c = _capsule!;
        var pos = Transform.Position;
        // About 0.4 of the capsule's radius. Cast over one full radius, it finds walls up to about
        // 1.4 radii from the centre, just before the capsule touches them.
        var r = 0.45f * capsuleCheckRadius;
        // Start above the step height so stairs and ledges are left to the step-up.
        var bottom = new Vector3(pos.X, FootLevel + maxStepHeight + r + 0.05f, pos.Z);
        var top = new Vector3(pos.X, pos.Y + (c.Height * 0.5f) - r, pos.Z);
        // A short capsule or a large step height can put the upper end below the lower one; the
        // probe then shrinks to a sphere.
        if (top.Y < bottom.Y)
        {
            top = bottom;
        }

        return Physics.CapsuleCast(bottom, top, r, dir, out hit, c.Radius, clipMask, QueryTriggers.Ignore);
    }

    private void StepWeaponHiding()
    {
        var hide = (holdingBreath && lowerGunForSwim) || (climbing && lowerGunForClimb) || (holdingObject && lowerGunForHold);
        // hideState still holds the previous step's value here, so the weapon pull is cancelled on
        // the change to hidden and not on each step after it.
        if (hide && !hideState && WeaponLive(currentWeapon) is { } weapon)
        {
            weapon.CancelWeaponPull(true);
        }

        hideWeapon = hide;
        hideState = hide;
    }

    /// <summary>Raises the player onto a ledge taller than the capsule rides over and no taller than the step height.</summary>
    private void StepUp(InputControl input, float t, Vector3 up)
    {
        var c = _capsule!;
        var r = c.Radius;
        stepDist = 1.6f * r;
        var d = InputDirection(input);
        if (d == Vector3.Zero || t - lastStepTime <= stepDelay)
        {
            return;
        }

        var pos = Transform.Position;
        var foot = FootLevel;
        var low = new Vector3(pos.X, foot + (0.7f * r), pos.Z);
        // The low ray has to meet something fixed; ledges lower than 0.7 of the radius pass
        // beneath it and are left to the mover.
        if (!Physics.Raycast(low, d, out var face, stepDist, clipMask, QueryTriggers.Ignore) || face.Rigidbody != null)
        {
            return;
        }

        var high = new Vector3(pos.X, foot + maxStepHeight, pos.Z);
        // Anything hit at step height means a wall rather than a ledge.
        if (Physics.Raycast(high, d, stepDist, clipMask, QueryTriggers.Ignore))
        {
            return;
        }

        // Requires a nearly upright face, so ramps are walked up by the mover and not stepped
        // onto.
        if (Vec.Angle(face.Normal, up) <= 85f)
        {
            return;
        }

        // A miss means there is no top to stand on within reach: no step.
        if (!Physics.Raycast(high + (d * stepDist), -up, out var top, maxStepHeight, clipMask, QueryTriggers.Ignore))
        {
            return;
        }

        // The downward ray starts maxStepHeight above the feet, so with 0.6 and a hit at 0.2 the
        // ledge is 0.4 high.
        var h = maxStepHeight - top.Distance;
        if (h > 0.9f * r)
        {
            // Lifts by half the ledge height; the mover's step offset has to ride over the rest. A
            // 0.4 ledge gives a lift of 0.2. Recording the time keeps grounded true while the feet
            // are between the two levels.
            Transform.Position = pos + (up * (h * 0.5f));
            lastStepTime = t;
        }
    }

    private void Land(float height, float t)
    {
        falling = false;
        // Starts the delay before the next jump is accepted.
        landStartTime = t;
        // Measured to the current height, so it includes the last stretch that fallingDistance,
        // updated only in the air, does not cover.
        var fell = fallStartLevel - height;
        if (fallingDistance > 2f)
        {
            if (!inWater)
            {
                PlayAtCamera(landfx);
                PlayLandAnim();
            }

            PlayCameraClip("CamLand");
        }

        if (fell > fallDamageThreshold && !inWater)
        {
            CalculateFallingDamage(fell);
        }

        fallingDistance = 0f;
    }

    /// <summary>Deals damage for a fall of <paramref name="fallDistance"/> metres.</summary>
    public void CalculateFallingDamage(float fallDistance)
    {
        // A multiplier of zero or less switches fall damage off.
        if (fallDamageMultiplier > 0f && FPSPlayerComponent != null)
        {
            FPSPlayerComponent.ApplyDamage(fallDamageMultiplier * fallDistance, null, false);
        }
    }

    /// <summary>
    /// Keeps two separate answers: sprintActive is what the button asks for, canRun is whether the
    /// player may run now. Movement, lean and stamina go by canRun.
    /// </summary>
    private void StepSprint(InputControl input, float dt, float t)
    {
        if (!allowSprinting)
        {
            sprintActive = false;
            canRun = false;
            return;
        }

        var sprintHeld = input.sprintHeldForStep;
        var anyMove = MathF.Abs(input.moveX) > moveDeadzone || MathF.Abs(input.moveY) > moveDeadzone;
        if (anyMove)
        {
            if (sprintHeld && !sprintStartState)
            {
                sprintStartState = true;
                sprintStart = t;
                // Acts on the press, not while held. In the combined mode a 0.2 s tap starts a
                // lasting sprint and the next press ends it, while a 1 s hold ends on release.
                sprintActive = !sprintActive;
            }
            else if (!sprintHeld && sprintStartState)
            {
                sprintStartState = false;
                sprintEnd = t;
                if (sprintEnd - sprintStart > sprintDelay * Time.TimeScale)
                {
                    sprintActive = false;
                }
            }
        }
        else if (!sprintHeld)
        {
            // Letting go of the stick ends even a toggled sprint, unless the button is still down.
            sprintActive = false;
            sprintStartState = false;
        }

        var zoomed = FPSPlayerComponent != null && FPSPlayerComponent.zoomed;
        var weapon = WeaponLive(currentWeapon);
        var pureSideways = MathF.Abs(input.moveX) > moveDeadzone && MathF.Abs(input.moveY) <= moveDeadzone;
        // Any one of these ends the sprint. The press latch is left as it is, so while moving with
        // the button still down the sprint does not resume until the button is released and
        // pressed again.
        var stop = (sprintActive && (input.fireHold || (input.zoomHold && weapon != null && weapon.canZoom)))
            || (zoomed && input.fireHold)
            || (forwardSprintOnly && (pureSideways || input.moveY <= moveDeadzone))
            || (jumping && jumpCancelsSprint)
            || swimming
            || climbing
            || (weapon != null && weapon.meleeActive)
            || (limitedSprint && staminaForSprintAmt <= 0f);
        if (stop)
        {
            sprintActive = false;
            cancelSprint = true;
        }

        // CheckForReload stands last so that the weapon is asked only when its answer can matter.
        if (sprintActive && input.reloadPress && !sprintReload && weapon != null && weapon.CheckForReload())
        {
            sprintActive = false;
            cancelSprint = true;
        }

        // A cancelled sprint stays blocked for as long as the zoom button is held.
        if (!input.zoomHold)
        {
            cancelSprint = false;
        }

        var forward = forwardSprintOnly ? input.moveY > moveDeadzone : anyMove;
        canRun = sprintActive && forward && !crouched && !prone && grounded && !cancelSprint;
        if (canRun && FPSPlayerComponent != null)
        {
            FPSPlayerComponent.zoomed = false;
        }

        StepStamina(dt, t);
    }

    /// <summary>
    /// Stamina is counted in seconds: running drains 1 per second and resting restores 1 per
    /// second. If it hits zero while sprintRegenWait is on, nothing comes back gradually; it jumps
    /// to full once more than sprintRegenTime has passed since the run stopped.
    /// </summary>
    private void StepStamina(float dt, float t)
    {
        // breathFxState makes the breath sound play once per exhaustion; it is cleared when
        // stamina returns.
        if (limitedSprint && staminaForSprintAmt <= 0f && !breathFxState)
        {
            breathFxState = true;
            staminaDepleted = true;
            if (catchBreathSound && FPSPlayerComponent != null)
            {
                PlayAtCamera(FPSPlayerComponent.catchBreath);
            }
        }

        if (canRun)
        {
            sprintStopState = false;
            if (limitedSprint)
            {
                staminaForSprintAmt = MathF.Max(0f, staminaForSprintAmt - dt);
            }

            return;
        }

        // Records the first step without running, from which the wait below is measured.
        if (!sprintStopState)
        {
            sprintStopState = true;
            sprintStopTime = t;
        }

        if (staminaDepleted && sprintRegenWait)
        {
            if (t - sprintStopTime > sprintRegenTime)
            {
                staminaForSprintAmt = staminaForSprint;
                staminaDepleted = false;
                breathFxState = false;
            }

            return;
        }

        staminaForSprintAmt = MathF.Min(staminaForSprint, staminaForSprintAmt + dt);
        if (staminaForSprintAmt > 0f)
        {
            staminaDepleted = false;
            breathFxState = false;
        }
    }

    private void StepSpeed(float dt)
    {
        if (canRun)
        {
            speed = Mathx.MoveTowards(speed, sprintSpeed, 12f * dt);
        }
        else
        {
            var target = swimming ? swimSpeed : walkSpeed * moveSpeedMult;
            // Slowing from 9 to 4 takes about 0.31 s, against 0.42 s to speed up. Within 0.1 of
            // the target the speed snaps to it.
            speed = MathF.Abs(speed - target) > 0.1f ? Mathx.MoveTowards(speed, target, 16f * dt) : target;
        }

        // While the capsule is still growing back to full height, the crouch slowdown stays in
        // force although crouched is already false.
        var belowStanding = _capsule!.Height < standingCapsuleheight - 0.01f;
        zoomSpeedAmt = Mathx.MoveTowards(zoomSpeedAmt, zoomSpeed ? zoomSpeedPercentage : 1f, dt);
        crouchSpeedAmt = Mathx.MoveTowards(crouchSpeedAmt, crouched || (belowStanding && !prone) ? crouchSpeedPercentage : 1f, dt);
        proneSpeedAmt = Mathx.MoveTowards(proneSpeedAmt, prone ? proneSpeedPercentage : 1f, dt);
        speedAmtY = Mathx.MoveTowards(speedAmtY, inputY < 0f ? backwardSpeedPercentage : 1f, dt);
        var pureStrafe = MathF.Abs(inputX) > 0.1f && MathF.Abs(inputY) <= 0.1f;
        speedAmtX = Mathx.MoveTowards(speedAmtX, pureStrafe ? strafeSpeedPercentage : 1f, dt);
        limitStrafeSpeed = MathF.Abs(inputX) > 0.5f && MathF.Abs(inputY) > 0.5f ? diagonalStrafeAmt : 1f;
    }

    private void StepCapsuleHeight(float dt)
    {
        if (Time.TimeSinceLevelLoad < 0.5f)
        {
            return;
        }

        var c = _capsule!;
        // About 3.57 metres per second with the defaults, so shrinking from 2 to 1.2 takes about
        // 0.22 s, and standing up at nine tenths of that rate about 0.25 s.
        var rate = ((playerHeightMod / 2.24f) + 1f) * 4f;
        if (!prone && !crouched && Alive)
        {
            midPos = standingCamHeight;
            var grow = rate * 0.9f * (cameraControlComponent != null && cameraControlComponent.thirdPersonActive ? 2f : 1f);
            SetCapsuleHeight(Mathx.MoveTowards(c.Height, standingCapsuleheight, grow * dt), keepFeet: grounded);
        }
        else if (crouched && Alive)
        {
            midPos = crouchingCamHeight;
            SetCapsuleHeight(Mathx.MoveTowards(c.Height, crouchingCapsuleHeight, rate * dt), keepFeet: grounded);
        }
        else
        {
            midPos = proneCamHeight;
            // Reached when prone and also when dead. The height is set at once, without easing.
            SetCapsuleHeight(crouchingCapsuleHeight / 1.15f, keepFeet: grounded);
        }

        crouchRisen = c.Height >= standingCapsuleheight - 0.01f;
        proneRisen = !prone && c.Height > (crouchingCapsuleHeight / 1.15f) + 0.01f;
    }

    /// <summary>Changes the capsule's height; on the ground the feet stay where they are.</summary>
    private void SetCapsuleHeight(float height, bool keepFeet)
    {
        var c = _capsule!;
        var change = height - c.Height;
        if (MathF.Abs(change) < 1e-6f)
        {
            return;
        }

        c.Height = height;
        if (keepFeet)
        {
            // The transform sits at the capsule's centre, so it moves by half the change: going
            // from 2 to 1.2 lowers it by 0.4. In the air the centre stays put and the feet are
            // drawn up instead.
            Transform.Position += new Vector3(0f, change * 0.5f, 0f);
        }
    }

    private void StepLean(InputControl input, float dt)
    {
        var c = _capsule!;
        var target = 0f;
        if (allowLeaning && leanDistance > 0f && Time.TimeSinceLevelLoad > 0.5f && Alive && !canRun && !prone && grounded)
        {
            // Holding both lean buttons cancels out to no lean.
            var side = input.leanLeftHold && !input.leanRightHold ? -1f : input.leanRightHold && !input.leanLeftHold ? 1f : 0f;
            if (side != 0f)
            {
                var r = 0.8f * capsuleCheckRadius;
                var pos = Transform.Position;
                var head = new Vector3(pos.X, pos.Y + (c.Height * 0.5f) - r, pos.Z);
                var chest = new Vector3(pos.X, MathF.Min(head.Y, pos.Y + 0.2f), pos.Z);
                // Anything within the lean distance plus 0.1 to that side stops the lean entirely;
                // it is not shortened to fit.
                if (!Physics.CapsuleCast(chest, head, r, Transform.Right * side, leanDistance + 0.1f, clipMask, QueryTriggers.Ignore))
                {
                    target = side * leanDistance * (crouched ? crouchLeanAmt : standLeanAmt);
                }
            }
        }

        leanAmt = target;
        leanPos = Mathx.SmoothDamp(leanPos, leanAmt, ref _leanVelocity, 0.1f, float.PositiveInfinity, dt);
        if (leanCol != null)
        {
            // Follows the target and not the eased position, so the collider switches off as soon
            // as the lean ends, while leanPos is still returning.
            var on = MathF.Abs(leanAmt) > 0.1f;
            leanCol.Enabled = on;
            if (on)
            {
                leanCol.Transform.LocalPosition = new Vector3(leanPos, crouched ? 0.75f * 0.5f : 1.5f * 0.5f, 0f);
            }
        }
    }

    private void StepDrowning(float t)
    {
        if (!holdingBreath)
        {
            // The gasp is heard only if the breath ran low enough for drowning to start; a short
            // dive ends silently.
            if (drowning)
            {
                drowning = false;
                if (FPSPlayerComponent != null)
                {
                    PlayAtCamera(FPSPlayerComponent.gasp);
                }
            }

            return;
        }

        if (FPSPlayerComponent != null && FPSPlayerComponent.invulnerable)
        {
            return;
        }

        var under = t - diveStartTime;
        // With a breath of 15 s, drowning starts after 10 s under water, and damage follows after
        // 15 s, repeated at intervals of more than 1.75 s.
        if (!drowning && under > holdBreathDuration / 1.5f)
        {
            drowning = true;
            drownStartTime = t;
        }

        if (under > holdBreathDuration && t - _lastDrownDamageTime > 1.75f && FPSPlayerComponent != null)
        {
            _lastDrownDamageTime = t;
            FPSPlayerComponent.ApplyDamage(drownDamage, null, false);
        }
    }

    private void StepMove(InputControl input, float dt, float t)
    {
        var c = _capsule!;
        var alive = Alive;
        // Without ground, ladder or water, steering lasts another 0.45 s; after that the
        // horizontal velocity simply carries on.
        if ((grounded || climbing || swimming || t - _lastGroundedTime < 0.45f) && alive && !Restarting)
        {
            var local = new Vector3(inputXSmoothed, 0f, inputYSmoothed) * limitStrafeSpeed;
            var desired = Vector3.Transform(local, Transform.Rotation) * (speed * speedAmtX * speedAmtY * crouchSpeedAmt * proneSpeedAmt * zoomSpeedAmt);
            // Both the wide probe under the feet and the long centre ray must find the slope too
            // steep before control is lost, so a single bad edge does not stop the player.
            if (!(rayTooSteep && capsuleTooSteep) || climbing || swimming)
            {
                var change = desired - velocity;
                float limit = maxVelocityChange;
                velocity.X += Math.Clamp(change.X, -limit, limit);
                velocity.Z += Math.Clamp(change.Z, -limit, limit);
                if (climbing)
                {
                    // Forward input climbs by where the player looks: with a climb speed of 4,
                    // pitch 48 gives 1.2, level gives 0.2 and pitch -48 gives -0.8, which goes
                    // down. Without forward input, jump and crouch move at 3 and -3, and otherwise
                    // the player hangs still.
                    velocity.Y = inputY > 0.1f
                        ? Math.Clamp((climbSpeed * 0.25f * (LookPitch / 48f)) + 0.2f, -climbSpeed, climbSpeed)
                        : input.jumpHold ? 0.75f * climbSpeed : input.crouchHold ? -0.75f * climbSpeed : 0f;
                }
            }
        }

        if ((!alive || Restarting) && mouseLookComponent != null)
        {
            mouseLookComponent.Enabled = false;
        }

        if (swimming)
        {
            var targetV = input.jumpHold ? 3f : input.crouchHold ? -3f : belowWater ? -0.2f : 0f;
            if (input.jumpHold && holdingBreath)
            {
                canWaterJump = false;
            }

            // Vertical swim speed eases by 4 per second, taking 0.75 s to reach 3, and replaces
            // the velocity outright, so gravity does not act in the water.
            swimmingVerticalSpeed = Mathx.MoveTowards(swimmingVerticalSpeed, targetV, 4f * dt);
            velocity.Y = swimmingVerticalSpeed;
        }
        else if (!climbing)
        {
            var g = Physics.Gravity;
            velocity += g * dt;
            if (!((crouched || prone) && grounded))
            {
                // Extra weight keeps the capsule planted on slopes and makes falls brisk.
                velocity += g * dt;
            }
        }

        if (velocity.Y > verticalSpeedLimit)
        {
            velocity.Y = verticalSpeedLimit;
        }
        else if (velocity.Y < -500f)
        {
            velocity.Y = -500f;
        }

        var intended = new Vector2(velocity.X, velocity.Z);
        // Worked out anew before each move from the present position, replacing the value set at
        // start.
        c.StepOffset = StepLift(new Vector3(velocity.X, 0f, velocity.Z) * dt);
        var flags = c.Move(velocity * dt);
        if ((flags & CollisionFlags.Below) != 0 && velocity.Y < 0f)
        {
            // Stops gravity from piling up while standing, which would otherwise turn into a
            // sudden plunge at the next edge.
            velocity.Y = 0f;
        }

        if ((flags & CollisionFlags.Above) != 0 && velocity.Y > 0f)
        {
            velocity.Y = 0f;
        }

        if ((flags & CollisionFlags.Sides) != 0)
        {
            // What a wall took away stays taken: keep only the part of the move that happened.
            var moved = new Vector2(c.Velocity.X, c.Velocity.Z);
            // Velocity is only ever cut here, so a collision that pushes the capsule faster adds
            // no speed.
            if (moved.LengthSquared() < intended.LengthSquared())
            {
                velocity.X = moved.X;
                velocity.Z = moved.Y;
            }
        }
    }

    private void StepGround(float t)
    {
        var c = _capsule!;
        var pos = Transform.Position;
        // About 0.81 of the capsule's radius, so a wall beside the player is not taken for floor.
        // The reach below makes up for the smaller sphere and goes 0.06 past the skin.
        var r = 0.9f * capsuleCheckRadius;
        var bottomCentre = new Vector3(pos.X, pos.Y - (c.Height * 0.5f) + c.Radius, pos.Z);
        var reach = (c.Radius - r) + c.SkinWidth + 0.06f;
        var hitGround = Physics.SphereCast(bottomCentre, r, -Vector3.UnitY, out var ground, reach, clipMask, QueryTriggers.Ignore);
        // The cast still touches the floor just after take-off; requiring no upward speed keeps it
        // from cancelling the jump.
        var onGround = (hitGround && velocity.Y <= 0.01f) || c.IsGrounded || climbing || swimming;
        if (onGround)
        {
            grounded = true;
            _lastGroundedTime = t;
        }
        else if (t - lastStepTime > 0.3f)
        {
            grounded = false;
        }

        capsuleTooSteep = hitGround && Vec.Angle(ground.Normal, Vector3.UnitY) > slopeLimit;
        rayTooSteep = false;
        if (Physics.Raycast(pos, -Vector3.UnitY, out var slope, rayCastHeight, clipMask, QueryTriggers.Ignore))
        {
            rayTooSteep = !inWater && Vec.Angle(slope.Normal, Vector3.UnitY) > slopeLimit;
        }

        if (grounded && !inWater)
        {
            var tag = hitGround ? ground.GameObject.Tag : string.Empty;
            groundTag = climbing ? "Dirt" : tag;
            if (footstepsComponent != null)
            {
                footstepsComponent.materialType = groundTag;
                // Runs in the same call that sets grounded, so Land in the next step already plays
                // the clip for the new surface. With no clip for the tag, the last one stays.
                landfx = footstepsComponent.LandingClipFor(groundTag) ?? landfx;
            }
        }

        if (grounded != _wasGrounded)
        {
            _wasGrounded = grounded;
            if (grounded)
            {
                jumpfxstate = true;
            }
        }
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>
    /// How far the mover may lift to ride over a low ledge: its usual allowance, less under a low ceiling, where a
    /// lift into the roof would stop the walk altogether.
    /// </summary>
    private float StepLift(Vector3 horizontal)
    {
        var c = _capsule!;
        var lift = 0.9f * c.Radius;
        var pos = Transform.Position;
        var top = new Vector3(pos.X, pos.Y + (c.Height * 0.5f) - c.Radius, pos.Z);
        if (Physics.SphereCast(top, c.Radius, Vector3.UnitY, out var roof, lift + c.SkinWidth, clipMask, QueryTriggers.Ignore))
        {
            // Leaves two skin widths below the roof: a roof 0.1 away with a skin of 0.02 allows a
            // lift of 0.06. Closer roofs give zero.
            lift = MathF.Max(0f, roof.Distance - (2f * c.SkinWidth));
        }

        var length = horizontal.Length();
        if (lift > 0f && length > 1e-5f)
        {
            // An overhang ahead that the lifted head would meet but the head as it is would not.
            var dir = horizontal / length;
            var reach = length + c.Radius + c.SkinWidth;
            // Both casts are needed: if the unlifted head hits as well, it is an ordinary wall and
            // lowering the lift would gain nothing.
            if (Physics.SphereCast(top + (Vector3.UnitY * lift), c.Radius, dir, out _, reach, clipMask, QueryTriggers.Ignore)
                && !Physics.SphereCast(top, c.Radius, dir, out _, reach, clipMask, QueryTriggers.Ignore))
            {
                lift = 0f;
            }
        }

        return lift;
    }

    /// <summary>True if a capsule of <paramref name="height"/> standing where the player stands would fit.</summary>
    public bool Headroom(float height)
    {
        if (_capsule == null)
        {
            return false;
        }

        var r = capsuleCheckRadius;
        var foot = FootLevel;
        var pos = Transform.Position;
        var currentTop = pos.Y + (_capsule.Height * 0.5f);
        var wantedTop = foot + _capsule.SkinWidth + height;
        // A height no greater than the present one fits by definition, so no cast is made.
        if (wantedTop <= currentTop + 0.01f)
        {
            return true;
        }

        var from = new Vector3(pos.X, MathF.Max(currentTop - r, foot + r), pos.Z);
        // Sweeps only the missing part: rising from 1.2 to 2 on the ground checks about 0.82 above
        // the present top.
        return !Physics.SphereCast(from, r, Vector3.UnitY, out _, wantedTop - currentTop + 0.02f, clipMask, QueryTriggers.Ignore);
    }

    /// <summary>The world moved under the player: remembered heights move with it.</summary>
    public void OnWorldShifted(Vector3 offset) => fallStartLevel += offset.Y;

    private void PlayCameraClip(string name)
    {
        if (cameraAnimation == null || !cameraAnimation.HasClip(name))
        {
            return;
        }

        if (cameraAnimation[name] is { } state)
        {
            state.Speed = 1f;
        }

        cameraAnimation.Play(name, fromStart: true);
    }

    private void PlayLandAnim()
    {
        if (jumpingAnims && weaponPivot is Component pivot && pivot != null)
        {
            weaponPivot.PlayLandAnim();
        }
    }

    private void PlayAtCamera(AudioClip? clip)
    {
        if (clip is null)
        {
            return;
        }

        // Plays at the camera, where the view is, and falls back to the player's own position when
        // no camera is set.
        var at = cameraControlComponent != null ? cameraControlComponent.Transform.Position : Transform.Position;
        AudioSource.PlayClipAtPoint(clip, at, 1f);
    }

    /// <summary>The weapon if it is still alive (a destroyed component tests as empty).</summary>
    private static IWalkerWeapon? WeaponLive(IWalkerWeapon? weapon) => weapon is Component c && c == null ? null : weapon;
}
