/*
 * Holds the bindings behind named buttons and axes, plus the mouse settings that scale movement.
 * Bind wraps device bindings in a NamedInput stored under its name, and lookups go through TryGet
 * or Contains. Advance runs after the frame's devices have been polled and passes that frame, this
 * map and the elapsed time to the stored inputs, which keep their own smoothed value.
 * NamedInput.Raw reads the sensitivity and invert settings back from the map, so a change to them
 * applies at the next read. CreateDefault fills a new map with the standard layout.
 */
namespace Skirmish.Platform.Input;

/// <summary>The table of named buttons and axes, with the player's mouse settings.</summary>
public sealed class InputMap
{
    /// <summary>
    /// Names are compared ordinally, so "fire" and "Fire" are different entries.
    /// </summary>
    private readonly Dictionary<string, NamedInput> _inputs = new(StringComparer.Ordinal);

    /// <summary>Multiplies "Mouse X" and "Mouse Y" (and any other mouse-movement binding).</summary>
    public float MouseSensitivity { get; set; } = 1f;

    /// <summary>
    /// Flips the sign in NamedInput.Raw after scaling: a movement of 4 at sensitivity 0.5 reads 2,
    /// or −2 when inverted.
    /// </summary>
    public bool InvertMouseX { get; set; }

    public bool InvertMouseY { get; set; }

    /// <summary>
    /// A live view of the table, not a copy: binding a new name while enumerating it makes the
    /// enumeration throw.
    /// </summary>
    public IEnumerable<NamedInput> Inputs => _inputs.Values;

    /// <summary>Defines (or redefines) a name with the given bindings.</summary>
    public NamedInput Bind(string name, params InputBinding[] bindings)
    {
        // The constructor throws on a null or empty name before the table is touched. Redefining a
        // name replaces the whole object, so its smoothed value and any tuning such as DeadZone
        // return to their defaults, and a reference kept from an earlier Bind no longer affects
        // the map.
        var input = new NamedInput(name, bindings);
        _inputs[name] = input;
        return input;
    }

    public bool Remove(string name) => _inputs.Remove(name);

    public void Clear() => _inputs.Clear();

    public bool TryGet(string name, out NamedInput input)
    {
        // The null test comes first because a dictionary lookup throws on a null key; here a null
        // name is simply not found.
        if (name is not null && _inputs.TryGetValue(name, out var found))
        {
            input = found;
            return true;
        }

        // The out value is null despite its non-nullable type, so callers must check the result
        // before using it.
        input = null!;
        return false;
    }

    public bool Contains(string name) => name is not null && _inputs.ContainsKey(name);

    /// <summary>Moves the smoothed axes one frame toward their targets.</summary>
    public void Advance(InputFrame frame, float dt)
    {
        // Call once per frame, since each call moves the axes by rate times dt. At the default
        // sensitivity of 3 and a dt of 0.1, a held key pair goes from 0 to 0.3 on the first call.
        foreach (var input in _inputs.Values)
        {
            input.Advance(frame, this, dt);
        }
    }

    /// <summary>
    /// Drops the smoothed values to 0 at once; a key that is still held ramps up again from there.
    /// </summary>
    public void ResetSmoothing()
    {
        foreach (var input in _inputs.Values)
        {
            input.ResetSmoothing();
        }
    }

    /// <summary>
    /// The game's layout: WASD or arrows to move, mouse to look and fire, and a gamepad layout beside it.
    /// The touch sticks and buttons feed the same names through <see cref="TouchControls"/>.
    /// </summary>
    public static InputMap CreateDefault()
    {
        var m = new InputMap();

        // Binding order matters on a tie: NamedInput.Stronger replaces the best value only with a
        // strictly larger magnitude, so if the first key pair gives 1 and the second −1, the
        // result stays 1.
        m.Bind("Horizontal", InputBinding.OfKeys(Key.A, Key.D), InputBinding.OfKeys(Key.Left, Key.Right), InputBinding.OfPadAxis(GamepadAxis.LeftX));
        m.Bind("Vertical", InputBinding.OfKeys(Key.S, Key.W), InputBinding.OfKeys(Key.Down, Key.Up), InputBinding.OfPadAxis(GamepadAxis.LeftY));
        // These one-way names repeat the keys of the two axes above, so a layout change has to
        // touch both.
        m.Bind("Left", InputBinding.OfKey(Key.A), InputBinding.OfKey(Key.Left));
        m.Bind("Right", InputBinding.OfKey(Key.D), InputBinding.OfKey(Key.Right));
        m.Bind("Forward", InputBinding.OfKey(Key.W), InputBinding.OfKey(Key.Up));
        m.Bind("Back", InputBinding.OfKey(Key.S), InputBinding.OfKey(Key.Down));

        m.Bind("Mouse X", InputBinding.MouseX());
        m.Bind("Mouse Y", InputBinding.MouseY());
        m.Bind("Mouse Scroll Wheel", InputBinding.Scroll());

        // The gamepad's sticks stand in for the touch sticks, so every stick-driven path also works on a pad.
        m.Bind("Joystick Move X", InputBinding.OfPadAxis(GamepadAxis.LeftX));
        m.Bind("Joystick Move Y", InputBinding.OfPadAxis(GamepadAxis.LeftY));
        m.Bind("Joystick Look X", InputBinding.OfPadAxis(GamepadAxis.RightX));
        m.Bind("Joystick Look Y", InputBinding.OfPadAxis(GamepadAxis.RightY));
        // The default dead zone of 0.19 would read a light pull of 0.1 as 0; a dead zone of 0 lets
        // it through.
        m.Bind("Xbox R Trigger", InputBinding.OfPadAxis(GamepadAxis.RightTrigger)).DeadZone = 0f;
        m.Bind("Xbox L Trigger", InputBinding.OfPadAxis(GamepadAxis.LeftTrigger)).DeadZone = 0f;
        Instant(m.Bind("Xbox Dpad X", InputBinding.OfPadButtons(GamepadButton.DpadLeft, GamepadButton.DpadRight)));
        Instant(m.Bind("Xbox Dpad Y", InputBinding.OfPadButtons(GamepadButton.DpadDown, GamepadButton.DpadUp)));

        m.Bind("Fire", InputBinding.OfMouse(MouseButton.Left));
        m.Bind("Zoom", InputBinding.OfMouse(MouseButton.Right));
        m.Bind("Jump", InputBinding.OfKey(Key.Space), InputBinding.OfPad(GamepadButton.South));
        m.Bind("Crouch", InputBinding.OfKey(Key.C), InputBinding.OfKey(Key.LeftControl), InputBinding.OfPad(GamepadButton.East));
        m.Bind("Prone", InputBinding.OfKey(Key.Z));
        m.Bind("Sprint", InputBinding.OfKey(Key.LeftShift), InputBinding.OfPad(GamepadButton.LeftStick));
        m.Bind("Lean Left", InputBinding.OfKey(Key.Q));
        m.Bind("Lean Right", InputBinding.OfKey(Key.E));
        m.Bind("Reload", InputBinding.OfKey(Key.R), InputBinding.OfPad(GamepadButton.West));
        m.Bind("Use", InputBinding.OfKey(Key.F), InputBinding.OfPad(GamepadButton.LeftBumper));
        m.Bind("Throw Grenade", InputBinding.OfKey(Key.G), InputBinding.OfPad(GamepadButton.RightBumper));
        m.Bind("Select Next Grenade", InputBinding.OfKey(Key.T));
        m.Bind("Fire Mode", InputBinding.OfKey(Key.B), InputBinding.OfPad(GamepadButton.Back));
        m.Bind("Toggle Camera", InputBinding.OfKey(Key.F5));
        m.Bind("Melee Attack", InputBinding.OfKey(Key.V), InputBinding.OfPad(GamepadButton.RightStick));
        m.Bind("Toggle Flashlight", InputBinding.OfKey(Key.L));
        m.Bind("Holster Weapon", InputBinding.OfKey(Key.K));
        m.Bind("Drop Weapon", InputBinding.OfKey(Key.Backspace));
        m.Bind("Bullet Time", InputBinding.OfKey(Key.N));
        m.Bind("Toggle Deadzone Aiming", InputBinding.OfKey(Key.O));
        m.Bind("Help", InputBinding.OfKey(Key.F1));
        m.Bind("Main Menu", InputBinding.OfKey(Key.Tab));
        m.Bind("Pause", InputBinding.OfKey(Key.Escape), InputBinding.OfPad(GamepadButton.Start));
        m.Bind("Select Next Weapon", InputBinding.OfKey(Key.RightBracket), InputBinding.OfPad(GamepadButton.North));
        m.Bind("Select Previous Weapon", InputBinding.OfKey(Key.LeftBracket));
        // Gives "Select Weapon 0" to "Select Weapon 9", and relies on the digit keys being
        // consecutive in the Key enum, as key 3 is reached as Alpha0 + 3.
        for (var i = 0; i <= 9; i++)
        {
            m.Bind($"Select Weapon {i}", InputBinding.OfKey(Key.Alpha0 + i));
        }

        // Names don't exclude one another: South also drives "Jump", East "Crouch" and Escape
        // "Pause", so one press shows up under both names.
        m.Bind("Submit", InputBinding.OfKey(Key.Enter), InputBinding.OfKey(Key.KeypadEnter), InputBinding.OfPad(GamepadButton.South));
        m.Bind("Cancel", InputBinding.OfKey(Key.Escape), InputBinding.OfPad(GamepadButton.East));
        return m;
    }

    /// <summary>
    /// A rate of 0 means no smoothing rather than no movement: NamedInput.MoveToward returns the
    /// target at once when the rate is 0 or less.
    /// </summary>
    private static void Instant(NamedInput input)
    {
        input.Sensitivity = 0f;
        input.Gravity = 0f;
    }
}
