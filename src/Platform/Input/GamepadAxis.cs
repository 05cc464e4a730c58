namespace Skirmish.Platform.Input;

/// <summary>Sticks run -1 to 1 (up is +1 on the Y axes); triggers 0 to 1.</summary>
public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
    Count,
}
