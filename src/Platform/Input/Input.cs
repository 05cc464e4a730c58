using System.Numerics;

namespace Skirmish.Platform.Input;

/// <summary>
/// The game's view of the devices for the current frame. The input system polls the source once at the
/// start of each frame; everything read during the frame sees the same state.
/// </summary>
public static class Input
{
    private static bool s_cursorLocked;
    private static bool s_cursorVisible = true;

    static Input() => ProcessState.Register(Reset);

    public static InputState State { get; } = new();

    /// <summary>Where input comes from: the devices on the desktop, a script in tests, nothing by default.</summary>
    public static IInputSource? Source { get; set; }

    /// <summary>Screen size in pixels, for touch and pointer maths (the host keeps it current).</summary>
    public static Vector2 ScreenSize { get; set; } = new(1280, 720);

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

    /// <summary>Cursor lock as plain state: it works headless, and the desktop host applies it to the window.</summary>
    public static bool CursorLocked
    {
        get => s_cursorLocked;
        set
        {
            s_cursorLocked = value;
            Source?.ApplyCursor(s_cursorLocked, s_cursorVisible);
        }
    }

    public static bool CursorVisible
    {
        get => s_cursorVisible;
        set
        {
            s_cursorVisible = value;
            Source?.ApplyCursor(s_cursorLocked, s_cursorVisible);
        }
    }

    /// <summary>Called by the input system at the start of each frame.</summary>
    internal static void Poll() => State.Advance(Source);

    private static void Reset()
    {
        Source = null;
        State.Clear();
        s_cursorLocked = false;
        s_cursorVisible = true;
        ScreenSize = new Vector2(1280, 720);
    }
}
