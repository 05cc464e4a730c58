namespace Skirmish.Platform.UI;

/// <summary>
/// A push button. <see cref="OnClick"/> fires when a press is released over the button; <see cref="OnDown"/>
/// and <see cref="OnUp"/> bracket every accepted press, so hold buttons always see their release.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    public UiEvent OnDown { get; private set; } = new();

    public UiEvent OnUp { get; private set; } = new();

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    /// <summary>Clicks the button as a press and release would.</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    public override void AfterCloned()
    {
        base.AfterCloned();
        OnClick = OnClick.Copy();
        OnDown = OnDown.Copy();
        OnUp = OnUp.Copy();
    }

    protected override void PressStarted(PointerEventData data) => OnDown.Invoke();

    protected override void PressEnded(PointerEventData data) => OnUp.Invoke();
}
