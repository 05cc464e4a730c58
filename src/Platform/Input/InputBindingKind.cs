namespace Skirmish.Platform.Input;

public enum InputBindingKind
{
    /// <summary>One key: held, or 1 as an axis.</summary>
    Key,

    /// <summary>A negative and a positive key: −1, 0 or +1 as an axis, smoothed by <see cref="NamedInput.Sensitivity"/> and gravity.</summary>
    KeyPair,
    MouseButton,
    GamepadButton,

    /// <summary>Two gamepad buttons as a −1/0/+1 axis (the d-pad).</summary>
    GamepadButtonPair,
    GamepadAxis,

    /// <summary>Horizontal mouse movement this frame.</summary>
    MouseX,

    /// <summary>Vertical mouse movement this frame, up positive.</summary>
    MouseY,

    /// <summary>Wheel movement this frame, up positive.</summary>
    Scroll,
}
