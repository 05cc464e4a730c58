using Skirmish.Platform;
using Skirmish.Platform.UI;
using PlatformInput = Skirmish.Platform.Input.Input;

namespace Skirmish.Game.Player;

/// <summary>
/// The HUD's reload button: held, it holds the reload request. Its keyboard shortcut is the "Reload" key of the
/// input map, so the desktop needs no pointer to reload.
/// </summary>
[RunOrder(RunOrders.InputPoll + 1)]
public sealed class HudReloadButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public InputControl? input;

    private bool _pointer;
    private bool _key;

    public void OnPointerDown(PointerEventData data)
    {
        _pointer = true;
        Apply();
    }

    public void OnPointerUp(PointerEventData data)
    {
        _pointer = false;
        Apply();
    }

    protected override void OnFrame()
    {
        var key = PlatformInput.Map.Contains("Reload") && PlatformInput.GetButton("Reload");
        if (key != _key)
        {
            _key = key;
            Apply();
        }
    }

    private void Apply()
    {
        if (input == null)
        {
            return;
        }

        if (_pointer || _key)
        {
            input.ReloadPrssed();
        }
        else
        {
            input.ReloadReleased();
        }
    }
}
