using Skirmish.Platform.Input;

namespace Skirmish.Platform.UI;

/// <summary>
/// Makes a UI element (a HUD button) hold a named input button while it is pressed, so the game's input poll
/// sees "Sprint" or "Crouch" held, gone down and released exactly as from a key. A control beside it that is
/// not interactable stops it too.
/// </summary>
public sealed class UiInputButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private TouchButton? _button;

    public string ButtonName { get; set; } = string.Empty;

    public bool Held => _button is not null && _button.Held;

    public void OnPointerDown(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (_button is null || string.IsNullOrEmpty(ButtonName) || (GetComponent<Selectable>() is { } s && s && !s.IsInteractable()))
        {
            return;
        }

        _button.ButtonName = ButtonName;
        _button.PressFromUi(data.PointerId);
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (_button is not null && data is not null && _button.FingerId == data.PointerId)
        {
            _button.ReleaseFromUi();
        }
    }

    protected internal override void OnEnabled()
    {
        _button = TouchControls.Add(new TouchButton(ButtonName, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero)
        {
            AcceptsTouches = false,
        });
    }

    protected internal override void OnDisabled()
    {
        if (_button is not null)
        {
            TouchControls.Remove(_button);
            _button = null;
        }
    }
}
