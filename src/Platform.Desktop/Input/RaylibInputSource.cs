/*
 * Fills the engine's input frame from raylib's keyboard, mouse and gamepad state, and carries the
 * game's cursor wishes to the window. Poll does the per-frame work: it settles the cursor, reads
 * keys, then mouse, typed text and the pad. Mouse buttons merge two sources, raylib's sampled
 * state and raw button events, which meet in one ButtonLatch per button. DesktopHost creates the
 * source before its window exists, so cursor changes, pointer moves and the opening of the raw
 * event reader wait on IsWindowReady. The key tables are built once and shared by all instances.
 */
using Raylib_cs;
using Skirmish.Platform.Input;
using EngineKey = Skirmish.Platform.Input.Key;
using PadAxis = Skirmish.Platform.Input.GamepadAxis;
using PadButton = Skirmish.Platform.Input.GamepadButton;

namespace Skirmish.Platform.Desktop.Input;

/// <summary>Keyboard, mouse and the first gamepad through raylib, into the input model; applies cursor lock to the window.</summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    /// <summary>
    /// Compared with the absolute axis value, so it applies equally in both directions.
    /// </summary>
    private const float StickDeadZone = 0.12f;

    /// <summary>
    /// Must stay above s_byRaylibKey: static initialisers run in textual order, and that dictionary
    /// is built from this array.
    /// </summary>
    private static readonly (EngineKey Key, KeyboardKey Raylib)[] s_keys = BuildKeys();

    /// <summary>
    /// Reverse lookup for raylib's key queue, which yields device key codes. ToDictionary throws on
    /// a repeated key, so mapping two engine keys to one device key would make the type fail to
    /// initialise.
    /// </summary>
    private static readonly Dictionary<int, EngineKey> s_byRaylibKey = s_keys.ToDictionary(k => (int)k.Raylib, k => k.Key);

    private static readonly (PadButton Button, Raylib_cs.GamepadButton Raylib)[] s_buttons =
    [
        (PadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (PadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (PadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (PadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1),
        (PadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (PadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (PadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (PadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (PadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (PadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    /// <summary>The keys of the input model that have a device key.</summary>
    internal static IEnumerable<EngineKey> MappedKeys => s_keys.Select(k => k.Key);

    /// <summary>The gamepad buttons of the input model that have a device button.</summary>
    internal static IEnumerable<PadButton> MappedButtons => s_buttons.Select(b => b.Button);

    /// <summary>
    /// The wanted cursor state; the _applied pair below holds what the window was last given. Both
    /// pairs start as unlocked and visible, so no cursor call is made until something else is asked
    /// for.
    /// </summary>
    private bool _locked;
    private bool _visible = true;
    private bool _appliedLocked;
    private bool _appliedVisible = true;
    /// <summary>
    /// Indexed by the input model's MouseButton value, so Left, Right and Middle have to lie within
    /// 0 to 2.
    /// </summary>
    private readonly ButtonLatch[] _mouse = [new(), new(), new()];
    private X11RawButtons? _rawButtons;
    /// <summary>
    /// Set on the first attempt whatever its result, so a failed open is not repeated each frame.
    /// </summary>
    private bool _rawButtonsTried;

    public void Poll(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        // A cursor state requested before the window was ready takes effect here.
        ApplyPendingCursor();
        foreach (var (key, rl) in s_keys)
        {
            // Overwrites the entry with the sampled state, so this loop has to run before the
            // queued taps are added; the other order would erase them.
            frame.Keys[(int)key] = Raylib.IsKeyDown(rl);
        }

        // The key state is sampled once a frame, so a tap that goes down and up between two frames would be lost.
        // Raylib queues every press; a queued key counts as down for this frame.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (s_byRaylibKey.TryGetValue(k, out var tapped))
            {
                frame.Keys[(int)tapped] = true;
            }
        }

        // The mouse has no such queue: presses and releases come from the server's own button events, kept until
        // this poll, so a click quicker than a frame still counts.
        DrainRawButtons();
        // Sample clears the latch's notes, so the raw events must be drained first. For a click
        // that starts and ends between two polls, the device reads up but the noted press gives
        // true now; the next poll, with nothing noted, gives false.
        frame.MouseButtons[(int)Skirmish.Platform.Input.MouseButton.Left] = _mouse[(int)Skirmish.Platform.Input.MouseButton.Left].Sample(Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        frame.MouseButtons[(int)Skirmish.Platform.Input.MouseButton.Right] = _mouse[(int)Skirmish.Platform.Input.MouseButton.Right].Sample(Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        frame.MouseButtons[(int)Skirmish.Platform.Input.MouseButton.Middle] = _mouse[(int)Skirmish.Platform.Input.MouseButton.Middle].Sample(Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        frame.MousePosition = Raylib.GetMousePosition();
        frame.MouseDelta = Raylib.GetMouseDelta();
        frame.Scroll = Raylib.GetMouseWheelMove();

        // Reads until the queue returns 0, so several characters typed within one frame arrive
        // together and in order.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Characters outside the basic plane would need surrogate pairs; text fields take the BMP only.
            if (c is > 0 and < 0x10000 && !char.IsSurrogate((char)c))
            {
                frame.Typed.Add((char)c);
            }
        }

        var pad = Raylib.IsGamepadAvailable(0);
        frame.GamepadConnected = pad;
        if (!pad)
        {
            // Without this, a button or stick held when the pad was unplugged would stay held in a
            // reused frame.
            Array.Clear(frame.GamepadButtons);
            Array.Clear(frame.GamepadAxes);
            return;
        }

        foreach (var (button, rl) in s_buttons)
        {
            frame.GamepadButtons[(int)button] = Raylib.IsGamepadButtonDown(0, rl);
        }

        // Sticks report down as positive; the model has up positive. Triggers rest at -1.
        frame.GamepadAxes[(int)PadAxis.LeftX] = DeadZone(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX));
        frame.GamepadAxes[(int)PadAxis.LeftY] = -DeadZone(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY));
        frame.GamepadAxes[(int)PadAxis.RightX] = DeadZone(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX));
        frame.GamepadAxes[(int)PadAxis.RightY] = -DeadZone(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY));
        frame.GamepadAxes[(int)PadAxis.LeftTrigger] = Trigger(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger));
        frame.GamepadAxes[(int)PadAxis.RightTrigger] = Trigger(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger));
    }

    private void DrainRawButtons()
    {
        // Opened on the first poll with a ready window, not in a constructor, because the source
        // exists before the window does.
        if (!_rawButtonsTried && Raylib.IsWindowReady())
        {
            _rawButtonsTried = true;
            _rawButtons = X11RawButtons.TryOpen();
        }

        _rawButtons?.Drain(NoteRawButton);
    }

    /// <summary>Raw events come from the whole screen: only those over this window (or with its cursor captured) count.</summary>
    private void NoteRawButton(int button, bool down)
    {
        // X numbers the buttons left, middle, right from 1, while the wheel arrives as 4 and up.
        // Anything outside 1 to 3 becomes -1 and is dropped.
        var index = button switch
        {
            1 => (int)Skirmish.Platform.Input.MouseButton.Left,
            2 => (int)Skirmish.Platform.Input.MouseButton.Middle,
            3 => (int)Skirmish.Platform.Input.MouseButton.Right,
            _ => -1,
        };
        // Tests the applied lock rather than the wanted one, since the window's real state decides
        // whether the cursor is captured. While captured, focus stands in for the cursor's
        // position.
        if (index >= 0 && (Raylib.IsCursorOnScreen() || (_appliedLocked && Raylib.IsWindowFocused())))
        {
            _mouse[index].Note(down);
        }
    }

    /// <summary>
    /// _rawButtonsTried stays set, so a later Poll does not reopen the reader, and a second Dispose
    /// does nothing.
    /// </summary>
    public void Dispose()
    {
        _rawButtons?.Dispose();
        _rawButtons = null;
    }

    public void MovePointer(System.Numerics.Vector2 position)
    {
        // Ignored while the cursor is locked or before the window is ready; the request is not
        // kept for later.
        if (Raylib.IsWindowReady() && !_locked)
        {
            Raylib.SetMousePosition((int)MathF.Round(position.X), (int)MathF.Round(position.Y));
        }
    }

    public void ApplyCursor(bool locked, bool visible)
    {
        // Stored before applying, so a call made too early is picked up by a later Poll.
        _locked = locked;
        _visible = visible;
        ApplyPendingCursor();
    }

    private void ApplyPendingCursor()
    {
        // Poll comes through here each frame; unchanged state returns early, without touching the
        // window.
        if (!Raylib.IsWindowReady() || (_locked == _appliedLocked && _visible == _appliedVisible))
        {
            return;
        }

        if (_locked)
        {
            Raylib.DisableCursor();
        }
        else
        {
            // EnableCursor also shows the cursor, so hiding has to come after it. Visibility
            // matters just in this branch: a change made while locked takes effect on unlock.
            Raylib.EnableCursor();
            if (_visible)
            {
                Raylib.ShowCursor();
            }
            else
            {
                Raylib.HideCursor();
            }
        }

        _appliedLocked = _locked;
        _appliedVisible = _visible;
    }

    /// <summary>
    /// Values past the threshold are not rescaled: 0.11 gives 0, while 0.12 stays 0.12.
    /// </summary>
    private static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0f : Math.Clamp(v, -1f, 1f);

    /// <summary>
    /// Maps -1..1 to 0..1: a trigger at rest (-1) gives 0, halfway (0) gives 0.5, fully pulled (1)
    /// gives 1.
    /// </summary>
    private static float Trigger(float v) => Math.Clamp((v + 1f) * 0.5f, 0f, 1f);

    private static (EngineKey, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(EngineKey, KeyboardKey)>();
        for (var k = EngineKey.A; k <= EngineKey.Z; k++)
        {
            // Relies on both enums listing the letters consecutively: C is offset 2 from A in
            // each. The digit and function key loops below need the same.
            list.Add((k, KeyboardKey.A + (k - EngineKey.A)));
        }

        for (var k = EngineKey.Alpha0; k <= EngineKey.Alpha9; k++)
        {
            // These are the digits of the main row; the keypad's digits have no mapping.
            list.Add((k, KeyboardKey.Zero + (k - EngineKey.Alpha0)));
        }

        for (var k = EngineKey.F1; k <= EngineKey.F12; k++)
        {
            list.Add((k, KeyboardKey.F1 + (k - EngineKey.F1)));
        }

        list.AddRange(
        [
            (EngineKey.Space, KeyboardKey.Space), (EngineKey.Enter, KeyboardKey.Enter), (EngineKey.KeypadEnter, KeyboardKey.KpEnter), (EngineKey.Escape, KeyboardKey.Escape),
            (EngineKey.Tab, KeyboardKey.Tab), (EngineKey.Backspace, KeyboardKey.Backspace), (EngineKey.Delete, KeyboardKey.Delete),
            (EngineKey.Insert, KeyboardKey.Insert), (EngineKey.Home, KeyboardKey.Home), (EngineKey.End, KeyboardKey.End),
            (EngineKey.PageUp, KeyboardKey.PageUp), (EngineKey.PageDown, KeyboardKey.PageDown),
            (EngineKey.Left, KeyboardKey.Left), (EngineKey.Right, KeyboardKey.Right), (EngineKey.Up, KeyboardKey.Up), (EngineKey.Down, KeyboardKey.Down),
            (EngineKey.LeftShift, KeyboardKey.LeftShift), (EngineKey.RightShift, KeyboardKey.RightShift),
            (EngineKey.LeftControl, KeyboardKey.LeftControl), (EngineKey.RightControl, KeyboardKey.RightControl),
            (EngineKey.LeftAlt, KeyboardKey.LeftAlt), (EngineKey.RightAlt, KeyboardKey.RightAlt),
            (EngineKey.Minus, KeyboardKey.Minus), (EngineKey.Equals, KeyboardKey.Equal), (EngineKey.Comma, KeyboardKey.Comma),
            (EngineKey.Period, KeyboardKey.Period), (EngineKey.Slash, KeyboardKey.Slash), (EngineKey.Semicolon, KeyboardKey.Semicolon),
            (EngineKey.Apostrophe, KeyboardKey.Apostrophe), (EngineKey.LeftBracket, KeyboardKey.LeftBracket),
            (EngineKey.RightBracket, KeyboardKey.RightBracket), (EngineKey.Backslash, KeyboardKey.Backslash), (EngineKey.Grave, KeyboardKey.Grave),
        ]);
        return list.ToArray();
    }
}
