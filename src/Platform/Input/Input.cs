using System.Numerics;

namespace Skirmish.Platform.Input;

/// <summary>
/// The game's view of the devices for the current frame. The input system polls the source once at the
/// start of each frame; everything read during the frame sees the same state.
/// </summary>
public static class Input
{
    private static HashSet<string> s_warnedNames => S.warnedNames;

    private static CursorLockMode s_cursorMode
    {
        get => S.cursorMode;
        set => S.cursorMode = value;
    }

    private static bool s_cursorVisible
    {
        get => S.cursorVisible;
        set => S.cursorVisible = value;
    }

    public static InputState State => S.State;

    /// <summary>Where input comes from: the devices on the desktop, a script in tests, nothing by default.</summary>
    public static IInputSource? Source
    {
        get => S.Source;
        set => S.Source = value;
    }

    /// <summary>Screen size in pixels, for touch and pointer maths (the host keeps it current).</summary>
    public static Vector2 ScreenSize
    {
        get => S.ScreenSize;
        set => S.ScreenSize = value;
    }

    /// <summary>The named buttons and axes; the player's bindings and mouse settings live here.</summary>
    public static InputMap Map
    {
        get => S.Map;
        set => S.Map = value;
    }

    public static bool GetKey(Key key) => State.Key(key);

    public static bool GetKeyDown(Key key) => State.KeyDown(key);

    public static bool GetKeyUp(Key key) => State.KeyUp(key);

    public static bool GetMouseButton(MouseButton button) => State.Mouse(button);

    public static bool GetMouseButtonDown(MouseButton button) => State.MouseDown(button);

    public static bool GetMouseButtonUp(MouseButton button) => State.MouseUp(button);

    /// <summary>Pixels, origin top-left.</summary>
    public static Vector2 MousePosition => State.Current.MousePosition;

    public static Vector2 MouseDelta => State.Current.MouseDelta;

    public static float MouseScroll => State.Current.Scroll;

    public static IReadOnlyList<Touch> Touches => State.Current.Touches;

    public static int TouchCount => State.Current.Touches.Count;

    public static IReadOnlyList<char> TypedCharacters => State.Current.Typed;

    public static bool GamepadConnected => State.Current.GamepadConnected;

    public static bool GetGamepadButton(GamepadButton button) => State.Pad(button);

    public static bool GetGamepadButtonDown(GamepadButton button) => State.PadDown(button);

    public static float GetGamepadAxis(GamepadAxis axis) => State.PadAxis(axis);

    /// <summary>Any key, mouse button or gamepad button held.</summary>
    public static bool AnyKey => Any(State.Current);

    /// <summary>Something went down this frame that was not held the frame before.</summary>
    public static bool AnyKeyDown
    {
        get
        {
            var now = State.Current;
            var before = State.Previous;
            for (var i = 0; i < now.Keys.Length; i++)
            {
                if (now.Keys[i] && !before.Keys[i])
                {
                    return true;
                }
            }

            for (var i = 0; i < now.MouseButtons.Length; i++)
            {
                if (now.MouseButtons[i] && !before.MouseButtons[i])
                {
                    return true;
                }
            }

            for (var i = 0; i < now.GamepadButtons.Length; i++)
            {
                if (now.GamepadButtons[i] && !before.GamepadButtons[i])
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Held by a binding of the map or an on-screen touch control. An unknown name is not held.</summary>
    public static bool GetButton(string name) => ButtonHeld(name, previousFrame: false);

    public static bool GetButtonDown(string name) => ButtonHeld(name, false) && !ButtonHeld(name, true);

    public static bool GetButtonUp(string name) => !ButtonHeld(name, false) && ButtonHeld(name, true);

    /// <summary>The named axis: keys and d-pads move smoothly toward their target; sticks, mouse and touch controls pass through.</summary>
    public static float GetAxis(string name) => AxisValue(name, smoothed: true);

    /// <summary>The named axis with no smoothing: keys give exactly −1, 0 or +1.</summary>
    public static float GetAxisRaw(string name) => AxisValue(name, smoothed: false);

    /// <summary>Cursor lock as plain state: it works headless, and the desktop host applies it to the window.</summary>
    public static CursorLockMode CursorLockMode
    {
        get => s_cursorMode;
        set
        {
            s_cursorMode = value;
            Source?.ApplyCursor(s_cursorMode == CursorLockMode.Locked, s_cursorVisible);
        }
    }

    public static bool CursorLocked
    {
        get => s_cursorMode == CursorLockMode.Locked;
        set => CursorLockMode = value ? CursorLockMode.Locked : CursorLockMode.None;
    }

    public static bool CursorVisible
    {
        get => s_cursorVisible;
        set
        {
            s_cursorVisible = value;
            Source?.ApplyCursor(s_cursorMode == CursorLockMode.Locked, s_cursorVisible);
        }
    }

    /// <summary>Called by the input system at the start of each frame.</summary>
    internal static void Poll(float deltaTime = 0f)
    {
        State.Advance(Source);
        PadPointer.Apply(State.Current, Source, CursorLocked, ScreenSize, deltaTime);
    }

    private static bool ButtonHeld(string name, bool previousFrame)
    {
        var known = false;
        var held = false;
        if (Map.TryGet(name, out var input))
        {
            known = true;
            held = input.Held(previousFrame ? State.Previous : State.Current);
        }

        if (TouchControls.Defines(name))
        {
            known = true;
            held |= TouchControls.ButtonHeld(name, previousFrame);
        }

        if (!known)
        {
            WarnUnknown(name);
        }

        return held;
    }

    private static float AxisValue(string name, bool smoothed)
    {
        var known = false;
        var value = 0f;
        if (Map.TryGet(name, out var input))
        {
            known = true;
            var digital = smoothed ? input.Smoothed : input.Raw(State.Current, digital: true, Map);
            value = NamedInput.Stronger(digital, input.Raw(State.Current, digital: false, Map));
        }

        if (TouchControls.Defines(name))
        {
            known = true;
            value = NamedInput.Stronger(value, TouchControls.Axis(name));
        }

        if (!known)
        {
            WarnUnknown(name);
        }

        return value;
    }

    private static void WarnUnknown(string? name)
    {
        var key = name ?? string.Empty;
        if (s_warnedNames.Add(key))
        {
            Log.Warning($"Input name \"{key}\" is not defined.");
        }
    }

    private static bool Any(InputFrame f) => Array.IndexOf(f.Keys, true) >= 0 || Array.IndexOf(f.MouseButtons, true) >= 0 || Array.IndexOf(f.GamepadButtons, true) >= 0;

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public HashSet<string> warnedNames = new(StringComparer.Ordinal);

        public CursorLockMode cursorMode;

        public bool cursorVisible = true;

        public InputState State = new();

        public IInputSource? Source;

        public Vector2 ScreenSize = new(1280, 720);

        public InputMap Map = InputMap.CreateDefault();
    }
}
