using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using PlatformInput = Skirmish.Platform.Input.Input;

namespace Skirmish.Game.Player;

/// <summary>
/// The career player's intent for this frame, gathered in one place: every other player component reads these
/// fields instead of asking the devices. The named inputs serve keyboard, mouse, gamepad and the touch layer alike.
/// </summary>
[RunOrder(RunOrders.InputPoll)]
public sealed class InputControl : Behaviour
{
    /// <summary>
    /// Found on the same game object at start; while it is null, Poll takes the frozen branch.
    /// </summary>
    public FPSPlayer? FPSPlayerComponent;

    public bool fireHold;
    public bool firePress;
    /// <summary>
    /// Acts as a hold in spite of its name: only ReloadPrssed and ReloadReleased write it, and
    /// neither Poll nor ClearPresses touches it.
    /// </summary>
    public bool reloadPress;
    public bool fireModePress;
    public bool jumpHold;
    public bool jumpPress;
    public bool crouchHold;
    public bool proneHold;
    public bool sprintHold;
    public bool zoomHold;
    public bool zoomPress;
    public bool leanLeftHold;
    public bool leanRightHold;
    public bool useHold;
    public bool usePress;
    public bool usePressUp;
    public bool toggleCameraHold;
    public bool toggleCameraDown;
    public bool grenadeHold;
    public bool deadzonePress;
    public bool meleePress;
    public bool flashlightPress;
    public bool holsterPress;
    public bool dropPress;
    public bool bulletTimePress;
    public bool moveHold;
    public bool movePress;
    public bool throwHold;
    public bool helpPress;
    public bool menuPress;
    public bool pausePress;
    public bool selectNextPress;
    public bool selectPrevPress;
    public bool selectGrenPress;

    /// <summary>
    /// HUD holds, set on press and cleared on release; Poll ORs them with the keys so that a
    /// released key does not end a HUD hold.
    /// </summary>
    private bool _hudSprint;
    private bool _hudCrouch;
    private bool _hudZoom;
    private bool _hudGrenade;
    /// <summary>
    /// HUD taps waiting for the next poll, which reports them once and clears them.
    /// </summary>
    private bool _hudNextPending;
    private bool _hudGrenPending;
    public bool selectWeap1Press;
    public bool selectWeap2Press;
    public bool selectWeap3Press;
    public bool selectWeap4Press;
    public bool selectWeap5Press;
    public bool selectWeap6Press;
    public bool selectWeap7Press;
    public bool selectWeap8Press;
    public bool selectWeap9Press;
    public bool selectWeap0Press;
    public float mouseWheel;
    public bool leftHold;
    public bool rightHold;
    public bool forwardHold;
    public bool backHold;
    public float moveXButton;
    public float moveYButton;
    /// <summary>
    /// Share of the stick's travel that counts as rest; at 1 or more RadialDeadZone returns zero
    /// for any input.
    /// </summary>
    public float deadzone = 0.2f;
    public Vector2 moveInput;
    public Vector2 lookInput;
    public float moveX;
    public float moveY;
    public float lookX;
    public float lookY;
    public bool xboxDpadLeftHold;
    public bool xboxDpadRightHold;
    public bool xboxDpadUpHold;
    public bool xboxDpadDownHold;
    public bool xboxDpadLeftPress;
    public bool xboxDpadRightPress;
    public bool xboxDpadUpPress;
    public bool xboxDpadDownPress;
    /// <summary>
    /// D-pad latches: true while that direction stays held, so its press flag is not raised again.
    /// They outlast a restart, so a direction held throughout gives no new press afterwards.
    /// </summary>
    public bool xbdpLstate;
    public bool xbdpRstate;
    public bool xbdpUstate;
    public bool xbdpDstate;

    /// <summary>The frame last polled: each frame polls once, at its first physics step or else in its frame update.</summary>
    private long _polledFrame = -1;

    /// <summary>Sprint was held at a poll since the last physics step.</summary>
    private bool _sprintSinceStep;

    /// <summary>
    /// Sprint as the physics step that moves the walker sees it: held now, or at any poll since the last step, so a
    /// tap shorter than a step (a high frame rate polls several times a step) still reaches the walker.
    /// </summary>
    public bool sprintHeldForStep { get; private set; }

    protected override void OnStarted() => FPSPlayerComponent = GameObject.GetComponent<FPSPlayer>();

    /// <summary>
    /// The walker moves in the physics steps, which run before the frame updates: the first step of a frame polls
    /// (this runs ahead of the walker), so the move is made on this frame's input, not the last one's.
    /// </summary>
    protected override void OnPhysicsStep()
    {
        if (_polledFrame != Time.FrameCount)
        {
            Poll();
        }

        sprintHeldForStep = sprintHold || _sprintSinceStep;
        _sprintSinceStep = false;
    }

    /// <summary>A frame with no physics step (a high frame rate, or time stopped) polls here.</summary>
    protected override void OnFrame()
    {
        if (_polledFrame != Time.FrameCount)
        {
            Poll();
        }
    }

    /// <summary>One poll of the named inputs; the first physics step or the frame update calls it, tests may too.</summary>
    public void Poll()
    {
        _polledFrame = Time.FrameCount;
        if (FPSPlayerComponent == null || FPSPlayerComponent.restarting)
        {
            // Frozen while the map restarts. Edges are cleared too, so a press that was true when the
            // restart began is not seen again every frame by whatever reads it.
            fireHold = false;
            ClearPresses();
            return;
        }

        leftHold = PlatformInput.GetButton("Left");
        rightHold = PlatformInput.GetButton("Right");
        forwardHold = PlatformInput.GetButton("Forward");
        backHold = PlatformInput.GetButton("Back");
        moveXButton = leftHold && !rightHold ? -1f : rightHold && !leftHold ? 1f : 0f;
        moveYButton = forwardHold && !backHold ? 1f : backHold && !forwardHold ? -1f : 0f;

        moveInput = RadialDeadZone(new Vector2(PlatformInput.GetAxis("Joystick Move X"), PlatformInput.GetAxis("Joystick Move Y")), deadzone);
        var sdt = Time.SmoothDeltaTime;
        lookInput = RadialDeadZone(new Vector2(Accelerate(PlatformInput.GetAxis("Joystick Look X"), sdt), Accelerate(PlatformInput.GetAxis("Joystick Look Y"), sdt)), deadzone);

        moveX = Math.Clamp(moveXButton + moveInput.X, -1f, 1f);
        moveY = Math.Clamp(moveYButton + moveInput.Y, -1f, 1f);
        lookX = PlatformInput.GetAxisRaw("Mouse X") + lookInput.X;
        lookY = PlatformInput.GetAxisRaw("Mouse Y") + lookInput.Y;

        fireHold = PlatformInput.GetAxisRaw("Xbox R Trigger") > 0.1f || PlatformInput.GetButton("Fire");
        zoomHold = PlatformInput.GetAxisRaw("Xbox L Trigger") > 0.1f || PlatformInput.GetButton("Zoom") || _hudZoom;

        DpadAxis(PlatformInput.GetAxis("Xbox Dpad X"), ref xboxDpadRightHold, ref xboxDpadLeftHold, ref xboxDpadRightPress, ref xboxDpadLeftPress, ref xbdpRstate, ref xbdpLstate);
        DpadAxis(PlatformInput.GetAxis("Xbox Dpad Y"), ref xboxDpadUpHold, ref xboxDpadDownHold, ref xboxDpadUpPress, ref xboxDpadDownPress, ref xbdpUstate, ref xbdpDstate);

        mouseWheel = PlatformInput.GetAxis("Mouse Scroll Wheel");

        firePress = PlatformInput.GetButtonDown("Fire");
        zoomPress = PlatformInput.GetButtonDown("Zoom");
        fireModePress = PlatformInput.GetButtonDown("Fire Mode");
        jumpHold = PlatformInput.GetButton("Jump");
        jumpPress = PlatformInput.GetButtonDown("Jump");
        crouchHold = PlatformInput.GetButton("Crouch") || _hudCrouch;
        proneHold = PlatformInput.GetButton("Prone");
        sprintHold = PlatformInput.GetButton("Sprint") || _hudSprint;
        leanLeftHold = PlatformInput.GetButton("Lean Left");
        leanRightHold = PlatformInput.GetButton("Lean Right");
        useHold = PlatformInput.GetButton("Use");
        usePress = PlatformInput.GetButtonDown("Use");
        usePressUp = PlatformInput.GetButtonUp("Use");
        toggleCameraHold = PlatformInput.GetButton("Toggle Camera");
        toggleCameraDown = PlatformInput.GetButtonDown("Toggle Camera");
        grenadeHold = PlatformInput.GetButton("Throw Grenade") || _hudGrenade;
        meleePress = PlatformInput.GetButtonDown("Melee Attack");
        flashlightPress = PlatformInput.GetButtonDown("Toggle Flashlight");
        holsterPress = PlatformInput.GetButtonDown("Holster Weapon");
        dropPress = PlatformInput.GetButtonDown("Drop Weapon");
        bulletTimePress = PlatformInput.GetButtonDown("Bullet Time");
        deadzonePress = PlatformInput.GetButtonDown("Toggle Deadzone Aiming");
        helpPress = PlatformInput.GetButtonDown("Help");
        menuPress = PlatformInput.GetButtonDown("Main Menu");
        pausePress = PlatformInput.GetButtonDown("Pause");
        selectNextPress = PlatformInput.GetButtonDown("Select Next Weapon") || _hudNextPending;
        _hudNextPending = false;
        selectPrevPress = PlatformInput.GetButtonDown("Select Previous Weapon");
        selectGrenPress = PlatformInput.GetButtonDown("Select Next Grenade") || _hudGrenPending;
        _hudGrenPending = false;
        selectWeap1Press = PlatformInput.GetButtonDown("Select Weapon 1");
        selectWeap2Press = PlatformInput.GetButtonDown("Select Weapon 2");
        selectWeap3Press = PlatformInput.GetButtonDown("Select Weapon 3");
        selectWeap4Press = PlatformInput.GetButtonDown("Select Weapon 4");
        selectWeap5Press = PlatformInput.GetButtonDown("Select Weapon 5");
        selectWeap6Press = PlatformInput.GetButtonDown("Select Weapon 6");
        selectWeap7Press = PlatformInput.GetButtonDown("Select Weapon 7");
        selectWeap8Press = PlatformInput.GetButtonDown("Select Weapon 8");
        selectWeap9Press = PlatformInput.GetButtonDown("Select Weapon 9");
        selectWeap0Press = PlatformInput.GetButtonDown("Select Weapon 0");
        _sprintSinceStep |= sprintHold;
    }

    /// <summary>Below the dead zone nothing; beyond it the length is rescaled so it starts again from zero.</summary>
    public static Vector2 RadialDeadZone(Vector2 v, float deadzone)
    {
        var length = v.Length();
        // The second test guards the division below when the dead zone is 0 and the stick is
        // centred.
        if (length < deadzone || length <= 0f)
        {
            return Vector2.Zero;
        }

        var span = 1f - deadzone;
        // The direction is kept and only the length changes. An input longer than 1 stays longer
        // than 1: (1, 1) with a dead zone of 0.2 comes out with length about 1.52, which Poll
        // clamps for movement.
        return span <= 0f ? Vector2.Zero : v / length * ((length - deadzone) / span);
    }

    /// <summary>A squared response, scaled so the same deflection turns as far per second at any frame rate.</summary>
    public static float Accelerate(float v, float smoothedDeltaTime) => v * MathF.Abs(v) * smoothedDeltaTime * 60f;

    // ---- HUD buttons (the mission HUD calls these on pointer down and up) ----

    // HUD presses arrive with the pointer events, before the poll of the same frame. Holds are kept until the
    // release and pressed-edges until the next poll, so the poll folds them in instead of wiping them out.

    public void SprintPressed() => sprintHold = _hudSprint = true;

    /// <summary>
    /// Clears the field at once, but the next poll sets it again if the Sprint key is still down.
    /// </summary>
    public void SprintReleased() => sprintHold = _hudSprint = false;

    public void CrouchPressed() => crouchHold = _hudCrouch = true;

    public void CrouchReleased() => crouchHold = _hudCrouch = false;

    public void ZoomPressed() => zoomHold = _hudZoom = true;

    public void ZoomReleased() => zoomHold = _hudZoom = false;

    public void ReloadPrssed() => reloadPress = true;

    public void ReloadReleased() => reloadPress = false;

    /// <summary>
    /// The field shows the press at once and the pending flag carries it through the next poll,
    /// which would otherwise overwrite it.
    /// </summary>
    public void GunChangePressed() => selectNextPress = _hudNextPending = true;

    public void GunChangeReleased() => selectNextPress = false;

    /// <summary>
    /// One button does two things: it selects the next grenade as a single press and holds the
    /// throw until grenadeReleased.
    /// </summary>
    public void GrenadePrssed()
    {
        selectGrenPress = _hudGrenPending = true;
        grenadeHold = _hudGrenade = true;
    }

    /// <summary>
    /// A pending selection is left alone, so a quick tap still changes the grenade at the next
    /// poll.
    /// </summary>
    public void grenadeReleased()
    {
        grenadeHold = _hudGrenade = false;
        selectGrenPress = false;
    }

    /// <summary>
    /// Poll calls this on every frozen frame. It drops pending HUD taps too, so one made during a
    /// restart does not act afterwards; HUD holds stay, as their release may still be to come.
    /// </summary>
    private void ClearPresses()
    {
        _hudNextPending = _hudGrenPending = false;
        firePress = zoomPress = fireModePress = jumpPress = usePress = usePressUp = toggleCameraDown = false;
        meleePress = flashlightPress = holsterPress = dropPress = bulletTimePress = deadzonePress = false;
        helpPress = menuPress = pausePress = selectNextPress = selectPrevPress = selectGrenPress = false;
        selectWeap1Press = selectWeap2Press = selectWeap3Press = selectWeap4Press = selectWeap5Press = false;
        selectWeap6Press = selectWeap7Press = selectWeap8Press = selectWeap9Press = selectWeap0Press = false;
        xboxDpadLeftPress = xboxDpadRightPress = xboxDpadUpPress = xboxDpadDownPress = false;
    }

    /// <summary>One d-pad axis: held flags follow the sign, press flags are true only on the frame the latch sets.</summary>
    private static void DpadAxis(float d, ref bool posHold, ref bool negHold, ref bool posPress, ref bool negPress, ref bool posLatch, ref bool negLatch)
    {
        if (d > 0f)
        {
            posHold = true;
            negHold = false;
            // Releasing the opposite latch here lets a change straight from one side to the other
            // count as a new press, without a frame at the centre.
            negLatch = false;
            negPress = false;
            if (!posLatch)
            {
                posPress = true;
                posLatch = true;
            }
            else
            {
                posPress = false;
            }
        }
        else if (d < 0f)
        {
            negHold = true;
            posHold = false;
            posLatch = false;
            posPress = false;
            if (!negLatch)
            {
                negPress = true;
                negLatch = true;
            }
            else
            {
                negPress = false;
            }
        }
        else
        {
            // Back at the centre both latches open, so the next push in either direction is a
            // press again.
            posHold = negHold = posPress = negPress = posLatch = negLatch = false;
        }
    }
}
