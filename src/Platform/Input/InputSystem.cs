namespace Skirmish.Platform.Input;

/// <summary>Polls the input source at the input point of each frame, before the UI, physics and updates.</summary>
public sealed class InputSystem : EngineSystem
{
    private readonly List<PointerSample> _pointers = new();

    public override int Order => -100;

    public override void Input()
    {
        Skirmish.Platform.Input.Input.Poll(Time.UnscaledDeltaTime);
        Skirmish.Platform.Input.Input.Map.Advance(Skirmish.Platform.Input.Input.State.Current, Time.UnscaledDeltaTime);
        TouchControls.BeginFrame();

        // A finger id that is no longer down is free again, whoever forgot to let go of it.
        PointerSample.Gather(_pointers);
        PointerClaims.Prune(_pointers);
    }
}
