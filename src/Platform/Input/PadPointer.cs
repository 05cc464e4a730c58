using System.Numerics;

namespace Skirmish.Platform.Input;

/// <summary>
/// The gamepad works every screen the mouse does: while the cursor is free, the left stick (or the pad's arrows)
/// moves the pointer, the south button clicks and the east button is Escape. Start is Escape at all times, so the
/// match's menu opens from the pad too. The pointer is the device cursor itself, moved through the source. In touch
/// mode the pad is left to play, as with the cursor locked.
/// </summary>
public static class PadPointer
{
    /// <summary>Pixels a second at a full stick.</summary>
    public const float Speed = 900f;

    /// <summary>Applies the pad to the frame just polled.</summary>
    public static void Apply(InputFrame frame, IInputSource? source, bool cursorLocked, Vector2 screen, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (!frame.GamepadConnected)
        {
            return;
        }

        frame.Keys[(int)Key.Escape] |= Pad(frame, GamepadButton.Start);
        // Locked, the pad plays; with the mouse working the on-screen controls, so does it.
        if (cursorLocked || !TouchControls.AllowsCursorLock)
        {
            return;
        }

        frame.Keys[(int)Key.Escape] |= Pad(frame, GamepadButton.East);
        frame.MouseButtons[(int)MouseButton.Left] |= Pad(frame, GamepadButton.South);
        var stick = new Vector2(frame.GamepadAxes[(int)GamepadAxis.LeftX], frame.GamepadAxes[(int)GamepadAxis.LeftY]);
        var arrows = new Vector2(
            (Pad(frame, GamepadButton.DpadRight) ? 1f : 0f) - (Pad(frame, GamepadButton.DpadLeft) ? 1f : 0f),
            (Pad(frame, GamepadButton.DpadUp) ? 1f : 0f) - (Pad(frame, GamepadButton.DpadDown) ? 1f : 0f));
        var push = MathF.Abs(stick.X) + MathF.Abs(stick.Y) > MathF.Abs(arrows.X) + MathF.Abs(arrows.Y) ? stick : arrows;
        if (push == Vector2.Zero || deltaTime <= 0f)
        {
            return;
        }

        // Up on the stick is up on the screen, whose pixels count downward.
        var step = new Vector2(push.X, -push.Y) * (Speed * Math.Min(deltaTime, 0.1f));
        var to = Vector2.Clamp(frame.MousePosition + step, Vector2.Zero, Vector2.Max(screen - Vector2.One, Vector2.Zero));
        frame.MouseDelta += to - frame.MousePosition;
        frame.MousePosition = to;
        source?.MovePointer(to);
    }

    private static bool Pad(InputFrame frame, GamepadButton button) => frame.GamepadButtons[(int)button];
}
