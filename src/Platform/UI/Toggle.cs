/*
 * Holds an on/off state that clicks and code both change through one private setter, which updates
 * the checkmark, lets the group turn its other toggles off, and then tells the listeners.
 */
namespace Skirmish.Platform.UI;

/// <summary>An on/off switch; <see cref="Checkmark"/> is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    public Graphic? Checkmark { get; set; }

    public ToggleGroup? Group { get; set; }

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable())
        {
            return;
        }

        if (_isOn && Group != null && !Group.AllowSwitchOff)
        {
            return;
        }

        IsOn = !_isOn;
    }

    public override void AfterCloned()
    {
        base.AfterCloned();
        OnValueChanged = OnValueChanged.Copy();
    }

    protected internal override void OnEnabled() => ShowCheckmark();

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            // Setting the same value still refreshes the checkmark, which may have been assigned
            // after the state was last set, but raises no event.
            ShowCheckmark();
            return;
        }

        _isOn = value;
        ShowCheckmark();
        if (value && Group != null)
        {
            // The group sets IsOn to false on the others, so their listeners hear of it even when
            // this toggle was set without notifying.
            Group.TurnedOn(this);
        }

        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowCheckmark()
    {
        if (Checkmark != null)
        {
            Checkmark.Enabled = _isOn;
        }
    }
}
