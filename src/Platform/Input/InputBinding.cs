/*
 * Reduces one key, button, stick, mouse movement or wheel to a signed number or a held flag. Kind
 * decides which of the other fields count; the factories fill those and leave the rest at their
 * defaults. Value reads a given frame, and Held builds on Value, so both can be asked about the
 * current or the previous frame without keeping state. A default(InputBinding) bypasses the
 * constructor's defaults and has Scale 0, so its value is zero.
 */
namespace Skirmish.Platform.Input;

/// <summary>One device input feeding a named button or axis. Build with the static factories.</summary>
public readonly record struct InputBinding(
    InputBindingKind Kind,
    Key Positive = Key.None,
    Key Negative = Key.None,
    MouseButton Mouse = MouseButton.Left,
    GamepadButton Pad = GamepadButton.South,
    GamepadButton PadNegative = GamepadButton.South,
    GamepadAxis Axis = GamepadAxis.LeftX,
    float Scale = 1f)
{
    /// <summary>An analogue input counts as a held button beyond this.</summary>
    public const float PressThreshold = 0.5f;

    /// <summary>Mouse pixels to axis units, before the player's sensitivity.</summary>
    public const float MouseUnitsPerPixel = 0.1f;

    /// <summary>Wheel notches to axis units.</summary>
    public const float ScrollUnitsPerNotch = 0.1f;

    public static InputBinding OfKey(Key key) => new(InputBindingKind.Key, Positive: key);

    /// <summary>
    /// The negative key comes first in the argument list; swapping the two reverses the axis.
    /// </summary>
    public static InputBinding OfKeys(Key negative, Key positive) => new(InputBindingKind.KeyPair, Positive: positive, Negative: negative);

    public static InputBinding OfMouse(MouseButton button) => new(InputBindingKind.MouseButton, Mouse: button);

    public static InputBinding OfPad(GamepadButton button) => new(InputBindingKind.GamepadButton, Pad: button);

    public static InputBinding OfPadButtons(GamepadButton negative, GamepadButton positive) => new(InputBindingKind.GamepadButtonPair, Pad: positive, PadNegative: negative);

    /// <summary>A stick or trigger; <paramref name="scale"/> −1 flips it.</summary>
    public static InputBinding OfPadAxis(GamepadAxis axis, float scale = 1f) => new(InputBindingKind.GamepadAxis, Axis: axis, Scale: scale);

    public static InputBinding MouseX(float scale = 1f) => new(InputBindingKind.MouseX, Scale: scale);

    public static InputBinding MouseY(float scale = 1f) => new(InputBindingKind.MouseY, Scale: scale);

    public static InputBinding Scroll(float scale = 1f) => new(InputBindingKind.Scroll, Scale: scale);

    /// <summary>Digital inputs are smoothed by the axis; analogue ones pass through as they are.</summary>
    public bool IsDigital => Kind is InputBindingKind.Key or InputBindingKind.KeyPair or InputBindingKind.MouseButton
        or InputBindingKind.GamepadButton or InputBindingKind.GamepadButtonPair;

    /// <summary>
    /// A pair is held when its sum is not zero, so pressing both sides cancels out to not held.
    /// Movement and wheel never count as held. The rest must exceed 0.5 after scaling, in either
    /// direction: a stick at -0.8 is held, one at exactly 0.5 is not, and 0.8 with scale 0.5 gives
    /// 0.4, also not held.
    /// </summary>
    public bool Held(InputFrame frame, float deadZone) => Kind switch
    {
        InputBindingKind.KeyPair or InputBindingKind.GamepadButtonPair => Value(frame, deadZone) != 0f,
        InputBindingKind.MouseX or InputBindingKind.MouseY or InputBindingKind.Scroll => false,
        _ => MathF.Abs(Value(frame, deadZone)) > PressThreshold,
    };

    /// <summary>This binding's value in <paramref name="frame"/>, before any smoothing or mouse settings.</summary>
    public float Value(InputFrame frame, float deadZone)
    {
        ArgumentNullException.ThrowIfNull(frame);
        switch (Kind)
        {
            case InputBindingKind.Key:
                return KeyHeld(frame, Positive) ? Scale : 0f;
            case InputBindingKind.KeyPair:
                // Positive alone gives +1, negative alone -1, both or neither 0, each times Scale.
                return ((KeyHeld(frame, Positive) ? 1f : 0f) - (KeyHeld(frame, Negative) ? 1f : 0f)) * Scale;
            case InputBindingKind.MouseButton:
                return frame.MouseButtons[(int)Mouse] ? Scale : 0f;
            case InputBindingKind.GamepadButton:
                // The connection is checked first, so button states left in the frame are ignored
                // while no gamepad is connected.
                return frame.GamepadConnected && frame.GamepadButtons[(int)Pad] ? Scale : 0f;
            case InputBindingKind.GamepadButtonPair:
                if (!frame.GamepadConnected)
                {
                    return 0f;
                }

                return ((frame.GamepadButtons[(int)Pad] ? 1f : 0f) - (frame.GamepadButtons[(int)PadNegative] ? 1f : 0f)) * Scale;
            case InputBindingKind.GamepadAxis:
                if (!frame.GamepadConnected)
                {
                    return 0f;
                }

                var v = frame.GamepadAxes[(int)Axis];
                // The dead zone is compared with the raw reading, before Scale, and the remainder
                // is not stretched. With a dead zone of 0.2, a reading of 0.2 gives 0 and 0.21
                // gives 0.21.
                return MathF.Abs(v) <= deadZone ? 0f : v * Scale;
            case InputBindingKind.MouseX:
                // Moving 30 pixels to the right at scale 1 gives 3, so mouse values are not
                // limited to the -1 to 1 range of a stick.
                return frame.MouseDelta.X * MouseUnitsPerPixel * Scale;
            case InputBindingKind.MouseY:
                // Screen y grows downward; looking up is positive.
                return -frame.MouseDelta.Y * MouseUnitsPerPixel * Scale;
            case InputBindingKind.Scroll:
                return frame.Scroll * ScrollUnitsPerNotch * Scale;
            // An unlisted kind reads as zero, and Held therefore reports it as not held.
            default:
                return 0f;
        }
    }

    /// <summary>
    /// Key.None is never held, whatever the frame's array contains, so a pair with one side left at
    /// None works in a single direction.
    /// </summary>
    private static bool KeyHeld(InputFrame frame, Key key) => key != Key.None && frame.Keys[(int)key];
}
