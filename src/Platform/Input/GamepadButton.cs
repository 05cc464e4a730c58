namespace Skirmish.Platform.Input;

/// <summary>Gamepad buttons by position (south face button is A on most pads).</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftBumper, RightBumper, Back, Start,
    LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Count,
}
