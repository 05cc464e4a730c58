using System.Numerics;

namespace Skirmish.Platform.Input;

/// <summary>
/// What the devices report for one frame: the state that is down now, plus movement since the last frame.
/// A source fills it; <see cref="InputState"/> turns consecutive frames into went-down and went-up edges.
/// </summary>
public sealed class InputFrame
{
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[] MouseButtons = new bool[3];
    public readonly bool[] GamepadButtons = new bool[(int)GamepadButton.Count];
    public readonly float[] GamepadAxes = new float[(int)GamepadAxis.Count];
    public readonly List<Touch> Touches = new();

    /// <summary>Mouse position in screen pixels, origin top-left.</summary>
    public Vector2 MousePosition;

    /// <summary>Mouse movement in pixels since the last frame (right and down positive).</summary>
    public Vector2 MouseDelta;

    /// <summary>Wheel notches this frame, up positive.</summary>
    public float Scroll;

    public bool GamepadConnected;

    /// <summary>Characters typed this frame, for text fields.</summary>
    public readonly List<char> Typed = new();

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        Array.Clear(GamepadButtons);
        Array.Clear(GamepadAxes);
        Touches.Clear();
        Typed.Clear();
        MouseDelta = Vector2.Zero;
        Scroll = 0f;
    }

    public void CopyFrom(InputFrame other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Array.Copy(other.Keys, Keys, Keys.Length);
        Array.Copy(other.MouseButtons, MouseButtons, MouseButtons.Length);
        Array.Copy(other.GamepadButtons, GamepadButtons, GamepadButtons.Length);
        Array.Copy(other.GamepadAxes, GamepadAxes, GamepadAxes.Length);
        Touches.Clear();
        Touches.AddRange(other.Touches);
        Typed.Clear();
        Typed.AddRange(other.Typed);
        MousePosition = other.MousePosition;
        MouseDelta = other.MouseDelta;
        Scroll = other.Scroll;
        GamepadConnected = other.GamepadConnected;
    }
}
