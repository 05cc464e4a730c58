using Skirmish.Game.Career;
using Skirmish.Game.Player;
using Skirmish.Platform;
using Skirmish.Platform.UI;
using PlatformInput = Skirmish.Platform.Input.Input;

namespace Skirmish.Game.Career;

/// <summary>
/// The career HUD's reload button, with the "Reload" key as its shortcut: the input poll has no reload name, so
/// without this the keyboard could not reload in a mission. Held by either, the request holds until both let go.
/// </summary>
[RunOrder(RunOrders.InputPoll + 1)]
public sealed class ReloadShortcut : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public GamePlayUi? ui;

    private bool _pointer;
    private bool _key;

    public bool Held => _pointer || _key;

    public void OnPointerDown(PointerEventData data)
    {
        if (_pointer || ui == null)
        {
            return;
        }

        var was = Held;
        _pointer = true;
        if (!was)
        {
            // The button's own press, with its click.
            ui.ReloadPrssed();
        }
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (!_pointer)
        {
            return;
        }

        _pointer = false;
        Release();
    }

    protected override void OnFrame()
    {
        var key = PlatformInput.Map.Contains("Reload") && PlatformInput.GetButton("Reload");
        if (key == _key || ui == null)
        {
            return;
        }

        var was = Held;
        _key = key;
        if (key && !was)
        {
            // A key press is no button press: no click.
            var input = ui.InputComponent;
            if (input != null)
            {
                input.ReloadPrssed();
            }
        }
        else if (!key)
        {
            Release();
        }
    }

    // Hidden under a panel it sees neither key nor pointer let go, so whatever held the request lets go now.
    protected override void OnDisabled()
    {
        var was = Held;
        _key = false;
        _pointer = false;
        if (was)
        {
            Release();
        }
    }

    private void Release()
    {
        if (!Held && ui != null)
        {
            ui.ReloadReleased();
        }
    }
}
