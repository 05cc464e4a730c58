namespace Skirmish.Platform.Input;

/// <summary>Polls the input source at the input point of each frame, before physics and updates.</summary>
public sealed class InputSystem : EngineSystem
{
    public override int Order => -100;

    public override void Input() => Skirmish.Platform.Input.Input.Poll();
}
