namespace Skirmish.Platform.Input;

/// <summary>Devices, or a test script: fills the frame's input when the engine polls.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's device state into <paramref name="frame"/> (already cleared of per-frame movement).</summary>
    void Poll(InputFrame frame);

    /// <summary>The engine wants the cursor locked (captured and hidden) or released.</summary>
    void ApplyCursor(bool locked, bool visible);

    /// <summary>The engine moved the pointer (the gamepad steers it): the device cursor goes there too.</summary>
    void MovePointer(System.Numerics.Vector2 position)
    {
    }
}
