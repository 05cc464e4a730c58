/*
 * Turns the local player's input into the soldier's movement, stance, view and step sounds.
 * OnUpdate runs per frame: it reads the look, jump and crouch keys, detects take-off and landing
 * and eases the crouch pose. OnPhysicsUpdate does the moving, in one of three ways tried in this
 * order: an eased move onto a ladder point, climbing, or walking and falling. Key presses are
 * latched in fields by the frame and consumed by a later physics step, since the two do not run
 * one for one. OnTriggerEnter switches climbing on and off at a ladder's ends.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Input;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// Moves the soldier the local player controls: walk, run, crouch, jump, ladders, jump pads, footsteps and the
/// view. Runs on the owner's copy only; other copies are moved by <see cref="tk_PlayerSync"/>, which streams this
/// controller's state, velocity and grounded flag. The soldier's root stands at its feet.
/// </summary>
public sealed class tk_FirstPersonController : tk_KitComponent, ITriggerEnter, IGunCarrier
{
    public const float StandHeight = 2.0f;
    public const float CrouchHeight = 1.4f;
    public const float CrouchCameraHeight = 0.9f;

    /// <summary>Horizontal speed of the one step that throws a climber off the ladder.</summary>
    public const float LadderPushOff = 30f;

    /// <summary>
    /// Chooses the speed and the allowed actions, while Crounching chooses the body's height.
    /// ToggleCrouch and ToggleClimbing change the two together.
    /// </summary>
    public PlayerState State = PlayerState.Idle;
    public float m_WalkSpeed = 5f;
    public float m_RunSpeed = 8f;
    public float m_CrouchSpeed = 3f;
    public float m_ClimbSpeed = 1f;
    public float m_JumpSpeed = 5.5f;
    /// <summary>
    /// Least number of seconds between a jump and the next one asked for by key or gamepad.
    /// </summary>
    public float JumpMinRate = 0.82f;
    public float AirControlMultiplier = 0.8f;
    public float m_StickToGroundForce = 5f;
    public float m_GravityMultiplier = 1.6f;
    public bool FallDamage = true;
    public float SafeFallDistance = 3f;
    public float DeathFallDistance = 15f;
    public MouseLook m_MouseLook = new();

    /// <summary>Degrees per pixel-per-second of a drag on the look pad.</summary>
    public float TouchLookSensitivity = 6f;
    public Transform? HeatRoot;
    public Transform? CameraRoot;
    public float FootStepVolume = 0.25f;
    public AudioClip[] m_FootstepSounds = [];
    public AudioClip[] WatertepSounds = [];
    public AudioClip[] MetalStepSounds = [];
    public AudioClip? m_JumpSound;
    public AudioClip? m_LandSound;
    public bool m_Jump;
    public Vector2 m_Input;
    /// <summary>
    /// Velocity in units per second. X and Z are rebuilt in each walking step, while Y carries over
    /// so that gravity can add up.
    /// </summary>
    public Vector3 m_MoveDir;
    public bool m_PreviouslyGrounded = true;
    public bool m_Jumping;
    public bool Crounching;
    public Vector3 Velocity;
    public float VelocityMagnitude;
    public bool Finish;
    public Vector3 defaultCameraRPosition;
    public bool isClimbing;
    /// <summary>
    /// Stays set after the soldier leaves the ladder, because the exit move still has to clear its
    /// pending point. Test isClimbing along with it.
    /// </summary>
    public tk_Ladder? m_Ladder;
    public bool MoveToStarted;
    /// <summary>
    /// The height at take-off; once the soldier is found to be rising, TrackFlight raises it to the
    /// highest point so far.
    /// </summary>
    public float PostGroundVerticalPos;
    public bool isFalling;
    /// <summary>
    /// 0 while undecided, 1 when the flight first went up, -1 when it first went down.
    /// </summary>
    public int JumpDirection;
    public float HigherPointOnJump;
    public float lastJumpTime;
    /// <summary>
    /// Taken straight off the movement speed, in the same units.
    /// </summary>
    public int WeaponWeight = 1;
    public bool hasTouchGround;
    /// <summary>
    /// Excuses one landing from fall damage; Land clears it.
    /// </summary>
    public bool JumpInmune;
    public bool hasPlatformJump;
    public float PlatformJumpForce;
    public float _speed = 5f;

    /// <summary>Set for one step by the touch jump-off-ladder button, as Space does.</summary>
    public bool LadderJumpRequested;

    private CharacterController? m_CharacterController;
    private AudioSource? m_AudioSource;
    private Vector3 m_MoveTarget;
    private float m_MoveT;
    private bool m_MoveDown;
    private bool m_ImpactRaised;
    /// <summary>
    /// Any jump press, without the time gate or crouch check that m_Jump has, so a climber can let
    /// go of a ladder at any time.
    /// </summary>
    private bool m_JumpPressed;
    private readonly Random m_Random = new(11);

    public bool isGrounded => m_CharacterController != null && m_CharacterController.IsGrounded;

    public float speed
    {
        get => _speed;
        // Setting 8 with a weapon of weight 1 gives 7. A physics step with input allowed
        // overwrites the value from the current stance.
        set => _speed = Math.Clamp(value - WeaponWeight, 2f, 10f);
    }

    public CharacterController? Mover => m_CharacterController;

    public bool IsRunning => State == PlayerState.Running;

    public bool IsCrouching => Crounching;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        tk_EventHandler.OnRoundEnd += OnRoundEnd;
        tk_EventHandler.OnChangeWeapon += OnChangeWeapon;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        tk_EventHandler.OnRoundEnd -= OnRoundEnd;
        tk_EventHandler.OnChangeWeapon -= OnChangeWeapon;
    }

    protected override void OnStarted()
    {
        m_CharacterController = GetComponent<CharacterController>();
        if (CameraRoot != null)
        {
            // The standing eye height that the camera eases back to after a crouch.
            defaultCameraRPosition = CameraRoot.LocalPosition;
        }

        m_AudioSource = GameObject.AddComponent<AudioSource>();
        // Jump and landing sounds play through this source too, so the volume applies to them as
        // well.
        m_AudioSource.Volume = FootStepVolume;
        m_MouseLook.Init(Transform, HeatRoot);
        // Counts as a jump just made, so the jump key does nothing for the first 0.82 seconds.
        lastJumpTime = Time.TimeSinceStart;
        // Playing takes the mouse; the room menu gives it back.
        Input.CursorLocked = true;
    }

    /// <summary>
    /// Stops input and the physics step, gravity included. Landing checks and the crouch pose go on
    /// in OnUpdate.
    /// </summary>
    public void OnRoundEnd() => Finish = true;

    public void OnChangeWeapon(int gunId)
    {
        // An id with no weapon keeps the previous weight.
        if (tk_GameData.Instance.GetWeapon(gunId) is { } info)
        {
            WeaponWeight = info.Weight;
        }
    }

    /// <summary>The touch jump button: no time gate, only the crouch check.</summary>
    public void OnJump()
    {
        if (!m_Jump && State != PlayerState.Crouching)
        {
            m_Jump = true;
        }
    }

    /// <summary>The touch crouch button; the C key does the same.</summary>
    public void OnCrouchClicked() => ToggleCrouch();

    public void PlatformJump(float force)
    {
        // Kept until the next physics step that finds the soldier on the ground, where this force
        // replaces the normal jump speed.
        PlatformJumpForce = force;
        hasPlatformJump = true;
        JumpInmune = true;
    }

    /// <summary>
    /// The &amp;&amp; binds first: a free cursor blocks input unless IgnoreCursor is set, while an
    /// open chat blocks it either way.
    /// </summary>
    private bool InputBlocked => !Input.CursorLocked && !IgnoreCursor || tk_GameData.Instance.isChating;

    /// <summary>Input counts whether or not the cursor is held by the game (touch-only builds).</summary>
    public bool IgnoreCursor;

    /// <summary>The on-screen move stick of the match HUD, when it has one.</summary>
    public tk_Joystick? MoveStick;

    /// <summary>The look pad of the match HUD, when it has one: a drag turns the soldier.</summary>
    public tk_TouchPad? LookPad;

    public override void OnUpdate()
    {
        if (m_CharacterController == null)
        {
            return;
        }

        Velocity = m_CharacterController.Velocity;
        VelocityMagnitude = Velocity.Length();
        if (!Finish && !InputBlocked)
        {
            // Zero when the pad is missing or off, so an earlier drag does not go on turning the
            // view.
            m_MouseLook.Touch = LookPad != null && LookPad.Enabled ? LookPad.GetInput(TouchLookSensitivity) : System.Numerics.Vector2.Zero;
            m_MouseLook.LookRotation(Transform, HeatRoot, isClimbing && m_Ladder != null && m_Ladder.InsertionPoint != null ? m_Ladder.InsertionPoint : null);
        }

        var grounded = m_CharacterController.IsGrounded;
        if (!Finish && !InputBlocked)
        {
            if (Input.GetKeyDown(Key.Space) || Input.GetGamepadButtonDown(GamepadButton.South))
            {
                m_JumpPressed = true;
                if (!m_Jump && State != PlayerState.Crouching && Time.TimeSinceStart - lastJumpTime > JumpMinRate)
                {
                    // Stays set until a grounded step uses it, so a press between physics steps is
                    // not lost.
                    m_Jump = true;
                }
            }

            if (Input.GetKeyDown(Key.C) || Input.GetGamepadButtonDown(GamepadButton.East))
            {
                ToggleCrouch();
            }
        }

        // Landing is handled before the flight is tracked, so the peak and direction gathered in
        // earlier frames are still there for the fall height.
        if (!m_PreviouslyGrounded && grounded)
        {
            Land();
        }

        if (m_PreviouslyGrounded && !grounded && !isFalling)
        {
            // The first airborne frame fixes the starting height. The direction is settled in a
            // later frame, once the height has changed.
            PostGroundVerticalPos = Transform.Position.Y;
            isFalling = true;
        }

        if (isFalling)
        {
            TrackFlight();
        }

        if (!grounded && !m_Jumping && m_PreviouslyGrounded)
        {
            // On walking off an edge this drops the downward push that held the soldier to the
            // ground, so the fall starts from zero and not from 5 units per second. A jump keeps
            // its upward speed because m_Jumping is set.
            m_MoveDir.Y = 0f;
        }

        ApplyCrouchPose();
        // Has to come last, as the take-off and landing tests above compare with the previous
        // frame.
        m_PreviouslyGrounded = grounded;
    }

    // Jumping, climbing or in the air (also after walking off an edge) a soldier cannot change his stance.
    private void ToggleCrouch()
    {
        if (State is PlayerState.Jumping or PlayerState.Climbing || !isGrounded)
        {
            return;
        }

        Crounching = !Crounching;
        State = Crounching ? PlayerState.Crouching : PlayerState.Idle;
    }

    private void Land()
    {
        isFalling = false;
        // hasTouchGround is false until a physics step starts on the ground, so a soldier who
        // spawns in the air is not charged for a drop before that.
        if (FallDamage && hasTouchGround && !JumpInmune)
        {
            // A flight that went up is measured from its peak, one that went down from the edge.
            // Jumping from 10 to a peak of 11 and landing at 4 counts as 7, which costs about 33.
            var height = (JumpDirection == 1 ? HigherPointOnJump : PostGroundVerticalPos) - Transform.Position.Y;
            var damage = FallDamageFor(height);
            if (damage > 0f && GetComponent<tk_PlayerDamageManager>() is { } pdm && pdm != null)
            {
                pdm.GetFallDamage(damage);
            }
        }

        JumpInmune = false;
        JumpDirection = 0;
        m_MoveDir.Y = 0f;
        m_Jumping = false;
        // A crouched soldier who drops off an edge lands still crouched.
        if (State != PlayerState.Crouching && State != PlayerState.Climbing)
        {
            State = PlayerState.Idle;
        }

        PlayOneShot(m_LandSound);
        tk_EventHandler.OnSmallImpactEvent();
    }

    /// <summary>Nothing up to the safe height, death from the death height, in proportion between.</summary>
    public float FallDamageFor(float height)
    {
        if (height <= SafeFallDistance)
        {
            return 0f;
        }

        if (height >= DeathFallDistance)
        {
            // Well above the 100 that the sloped part approaches, so the jump in damage at this
            // height is a large one.
            return 500f;
        }

        // With the default limits of 3 and 15, a fall of 9 gives 100 * 6 / 12 = 50.
        return 100f * (height - SafeFallDistance) / (DeathFallDistance - SafeFallDistance);
    }

    private void TrackFlight()
    {
        var y = Transform.Position.Y;
        // The small tolerance keeps rounding noise from deciding the direction, which then holds
        // until the landing.
        if (JumpDirection == 0 && MathF.Abs(y - PostGroundVerticalPos) > 1e-4f)
        {
            JumpDirection = y > PostGroundVerticalPos ? 1 : -1;
        }

        if (JumpDirection == 1)
        {
            if (y > PostGroundVerticalPos)
            {
                PostGroundVerticalPos = y;
            }
            else
            {
                // Reached once the soldier is no longer above his peak; Land reads this copy.
                HigherPointOnJump = PostGroundVerticalPos;
            }
        }
    }

    private void ApplyCrouchPose()
    {
        var mover = m_CharacterController!;
        var height = Crounching ? CrouchHeight : StandHeight;
        if (MathF.Abs(mover.Height - height) > 1e-3f)
        {
            mover.Height = height;
            // The centre sits at half the height, 1.0 standing and 0.7 crouched, so the capsule's
            // bottom stays at the feet when its height changes.
            mover.Center = new Vector3(0f, height * 0.5f, 0f);
        }

        if (CameraRoot != null)
        {
            var target = Crounching ? CrouchCameraHeight : defaultCameraRPosition.Y;
            var p = CameraRoot.LocalPosition;
            // Covers a share of the remaining distance per frame, about 13 percent at 60 frames a
            // second. The clamp keeps a frame longer than 0.125 seconds from overshooting.
            p.Y += (target - p.Y) * Math.Clamp(8f * Time.DeltaTime, 0f, 1f);
            CameraRoot.LocalPosition = p;
        }
    }

    public override void OnPhysicsUpdate()
    {
        var mover = m_CharacterController;
        if (Finish || mover == null || !mover.Enabled)
        {
            // The press is dropped on each way out of this method, so an old one cannot throw the
            // soldier off a ladder he takes later.
            m_JumpPressed = false;
            return;
        }

        var dt = Time.FixedDeltaTime;
        // Comes before the climbing test because leaving over the top has already switched
        // climbing off while the move still has to run.
        if (MoveToStarted)
        {
            StepLadderMove(dt);
            m_JumpPressed = false;
            return;
        }

        if (InputBlocked)
        {
            // Only the input goes; the step continues, so a soldier in the air still falls while
            // the player types.
            m_Input = Vector2.Zero;
        }
        else
        {
            // Also settles m_Input and State, which the rest of the step relies on.
            GetInput(out var baseSpeed);
            _speed = Math.Clamp(baseSpeed - WeaponWeight, 2f, 10f);
        }

        if (isClimbing && m_Ladder != null)
        {
            Climb(dt);
            // Cleared after Climb, which reads both jump requests.
            m_JumpPressed = false;
            LadderJumpRequested = false;
            return;
        }

        m_JumpPressed = false;
        var desired = (Transform.Forward * m_Input.Y) + (Transform.Right * m_Input.X);
        var radius = mover.Radius;
        // Looks for the ground from the middle of the body down to the feet. Hits on the soldier's
        // own colliders are ignored.
        if (Physics.SphereCast(Transform.Position + new Vector3(0f, mover.Height * 0.5f, 0f), radius * 0.5f, -Vector3.UnitY, out var hit, mover.Height * 0.5f, Physics.AllLayers, QueryTriggers.Ignore)
            && hit.Collider != null && hit.Collider.Transform.Root != Transform.Root)
        {
            // Takes out the part of the movement that points into or out of the slope. On a 30
            // degree slope a full step straight up or down it keeps 0.75 of its horizontal length.
            desired -= hit.Normal * Vector3.Dot(desired, hit.Normal);
        }

        m_MoveDir.X = desired.X * _speed;
        m_MoveDir.Z = desired.Z * _speed;
        if (mover.IsGrounded)
        {
            // A steady push down keeps the soldier in contact on slopes and small steps, where he
            // would otherwise count as airborne.
            m_MoveDir.Y = -m_StickToGroundForce;
            hasTouchGround = true;
            if (m_Jump || hasPlatformJump)
            {
                // A jump pad wins over the player's own jump, and both requests are used up
                // together.
                m_MoveDir.Y = hasPlatformJump ? PlatformJumpForce : m_JumpSpeed;
                PlayOneShot(m_JumpSound);
                m_Jump = false;
                hasPlatformJump = false;
                m_Jumping = true;
                State = PlayerState.Jumping;
                lastJumpTime = Time.TimeSinceStart;
            }
        }
        else
        {
            m_MoveDir.Y += Physics.Gravity.Y * m_GravityMultiplier * dt;
            // X and Z were set afresh above, so the factor does not build up: a speed of 7 is 5.6
            // throughout the flight.
            m_MoveDir.X *= AirControlMultiplier;
            m_MoveDir.Z *= AirControlMultiplier;
        }

        mover.Move(m_MoveDir * dt);
    }

    private void Climb(float dt)
    {
        var ladder = m_Ladder!;
        // A climber who has just got on is first carried to the ladder's pending point. Climbing
        // by input starts when that move ends and clears HasPending.
        if (ladder.HasPending && ladder.PendingPoint is { } point)
        {
            MoveTo(point.Position, down: false);
            return;
        }

        var move = ladder.Transform.Up * (m_Input.Y * m_ClimbSpeed);
        if (m_JumpPressed || LadderJumpRequested)
        {
            // Sets State to Idle, so it has to run before the Jumping state is set below.
            ToggleClimbing();
            ladder.LastTime = Time.TimeSinceStart;
            // Carries the jump into the walking branch, where the next step goes on from this
            // upward speed.
            m_MoveDir.Y = m_JumpSpeed;
            // Away from the ladder, whichever way it faces: against the facing the climber took from its trigger.
            var facing = ladder.InsertionPoint != null ? ladder.InsertionPoint.Forward : ladder.Transform.Forward;
            var away = -new Vector3(facing.X, 0f, facing.Z);
            // A facing that points straight up or down has no horizontal part, and normalizing it
            // would give invalid numbers.
            away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.Zero;
            // The push lasts this one step, because later steps rebuild X and Z from input. With a
            // step of 0.02 seconds it moves the soldier 0.6 units away.
            move = new Vector3(away.X * LadderPushOff, m_JumpSpeed, away.Z * LadderPushOff);
            lastJumpTime = Time.TimeSinceStart;
            m_Jumping = true;
            State = PlayerState.Jumping;
        }

        m_CharacterController!.Move(move * dt);
    }

    /// <summary>Starts the eased move onto a ladder point; it runs in the physics steps that follow.</summary>
    public void MoveTo(Vector3 target, bool down)
    {
        MoveToStarted = true;
        m_MoveTarget = target;
        m_MoveT = 0f;
        // Decides whether the move raises the small impact near its end. The exit over the top
        // passes true as well.
        m_MoveDown = down;
        m_ImpactRaised = false;
    }

    private void StepLadderMove(float dt)
    {
        // Progress grows by 1 in 1.5 seconds, so the move ends after about 1.05 seconds.
        if (m_MoveT >= 0.7f)
        {
            if (m_Ladder != null)
            {
                m_Ladder.HasPending = false;
            }

            MoveToStarted = false;
            return;
        }

        m_MoveT += dt / 1.5f;
        // Starts from the current position and not from where the move began, so the remaining gap
        // shrinks faster and faster and is practically closed by 0.7.
        Transform.Position = Vector3.Lerp(Transform.Position, m_MoveTarget, Math.Clamp(m_MoveT, 0f, 1f));
        // The position was written directly, past the character controller, so physics is brought
        // up to date before it is used again.
        Physics.SyncTransforms();
        // About 0.9 seconds into the move; the flag keeps the following steps from raising it
        // again.
        if (m_MoveT >= 0.6f && m_MoveDown && !m_ImpactRaised)
        {
            m_ImpactRaised = true;
            tk_EventHandler.OnSmallImpactEvent();
        }
    }

    private void GetInput(out float baseSpeed)
    {
        var x = Input.GetAxisRaw("Horizontal");
        var y = Input.GetAxisRaw("Vertical");
        if (MoveStick != null && MoveStick.Enabled)
        {
            // The on-screen stick adds to the keys, so either works in touch mode.
            x = Math.Clamp(x + MoveStick.Horizontal, -1f, 1f);
            y = Math.Clamp(y + MoveStick.Vertical, -1f, 1f);
        }
        m_Input = new Vector2(x, y);
        // Read before State can change below; a crouched soldier keeps both his state and his
        // crouch speed.
        var crouched = State == PlayerState.Crouching;
        if (State != PlayerState.Climbing)
        {
            // In the air the state stays Jumping until the landing, whatever the stick does.
            var airborne = m_Jumping || State == PlayerState.Jumping;
            if (m_Input == Vector2.Zero)
            {
                // A soldier who walks off an edge and lets go keeps his last state until he lands.
                if (isGrounded && !crouched && !airborne)
                {
                    State = PlayerState.Idle;
                }
            }
            else if (!crouched && !airborne)
            {
                var running = Input.GetKey(Key.LeftShift) || Input.GetButton("Sprint");
                // Running needs forward input. Sideways or backwards movement reports Idle but
                // still uses the walking speed.
                State = y > 0f && running ? PlayerState.Running : y > 0f ? PlayerState.Walking : PlayerState.Idle;
            }
        }

        // Has to follow the choice of State, so that a sprint takes effect in the same step.
        baseSpeed = crouched ? m_CrouchSpeed : State == PlayerState.Running ? m_RunSpeed : m_WalkSpeed;
        if (m_Input.LengthSquared() > 1f)
        {
            // Forward and sideways together have length 1.41 and would be faster than straight
            // ahead. Shorter input from a stick is left alone.
            m_Input = Vector2.Normalize(m_Input);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        // The ladder's end triggers are children of the object that carries the ladder, so a
        // collider without a parent cannot be one.
        if (other == null || other.Transform.Parent is not { } parent || parent == null)
        {
            return;
        }

        var ladder = parent.GameObject.GetComponent<tk_Ladder>();
        if (ladder == null || !ladder.CanUse)
        {
            return;
        }

        m_Ladder = ladder;
        var name = other.GameObject.Name;
        if (name == tk_Ladder.BottomColName)
        {
            if (!isClimbing)
            {
                // The trigger he came in by gives the facing used for the view and for the jump
                // off.
                ladder.InsertionPoint = other.Transform;
                ladder.SetPending(0);
                ToggleClimbing();
            }
            else
            {
                // A climber who reaches the bottom just lets go, and clearing the pending point
                // leaves no move to run.
                ToggleClimbing();
                ladder.HasPending = false;
            }
        }
        else if (name == tk_Ladder.TopColName)
        {
            if (!isClimbing)
            {
                ladder.InsertionPoint = other.Transform;
                ladder.SetPending(1);
                ToggleClimbing();
            }
            else
            {
                ladder.SetPending(2);
                ladder.LastTime = Time.TimeSinceStart;
                if (ladder.PendingPoint is { } exit)
                {
                    // The exit point is taken now and reached in the physics steps that follow,
                    // though climbing is switched off right after.
                    MoveTo(exit.Position, down: true);
                }

                ToggleClimbing();
            }
        }
    }

    public void ToggleClimbing()
    {
        isClimbing = !isClimbing;
        State = isClimbing ? PlayerState.Climbing : PlayerState.Idle;
        if (isClimbing)
        {
            // Makes a crouched soldier stand up on the ladder, since ApplyCrouchPose follows this
            // flag.
            Crounching = false;
            m_Jumping = false;
        }
    }

    /// <summary>One footstep by the surface underfoot; the same clip never twice in a row.</summary>
    public void PlayFootStepAudio(bool ignored = false)
    {
        _ = ignored;
        AudioClip[] list;
        if (isClimbing)
        {
            list = MetalStepSounds;
        }
        else if (!isGrounded)
        {
            return;
        }
        else
        {
            list = m_FootstepSounds;
            // Starts a little above the feet so that the ray does not begin inside the floor. With
            // no hit the default steps play.
            if (Physics.Raycast(Transform.Position + new Vector3(0f, 0.2f, 0f), -Vector3.UnitY, out var hit, 10f, Physics.DefaultRaycastLayers, QueryTriggers.Ignore) && hit.Collider != null)
            {
                list = hit.Collider.GameObject.Tag switch
                {
                    "Water" => WatertepSounds,
                    "Metal" => MetalStepSounds,
                    _ => m_FootstepSounds,
                };
            }
        }

        PlayStep(list);
    }

    private void PlayStep(AudioClip[] list)
    {
        if (list.Length == 0)
        {
            return;
        }

        if (list.Length == 1)
        {
            PlayOneShot(list[0]);
            return;
        }

        // Slot 0 holds the clip played last and is left out of the draw: with four clips the index
        // is 1, 2 or 3. The swap below then puts the new clip in slot 0, which reorders the
        // caller's array.
        var n = m_Random.Next(1, list.Length);
        PlayOneShot(list[n]);
        (list[n], list[0]) = (list[0], list[n]);
    }

    private void PlayOneShot(AudioClip? clip)
    {
        if (clip != null && m_AudioSource != null)
        {
            m_AudioSource.PlayOneShot(clip);
        }
    }
}
