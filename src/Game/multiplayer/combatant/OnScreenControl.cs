using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// A component that holds one of the engine's touch controls: shown and hidden with the component (a hidden
/// control lets go of its finger), and taken off the screen with it.
/// </summary>
public abstract class OnScreenControl : Behaviour
{
    protected abstract TouchControl? Control { get; }

    protected override void OnEnabled()
    {
        if (Control is { } control)
        {
            control.Enabled = true;
        }
    }

    protected override void OnDisabled()
    {
        if (Control is { } control)
        {
            control.Enabled = false;
        }
    }

    protected override void OnDestroyed()
    {
        if (Control is { } control)
        {
            TouchControls.Remove(control);
        }
    }
}
