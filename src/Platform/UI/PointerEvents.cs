namespace Skirmish.Platform.UI;

/// <summary>
/// Pointer events of any element as listener lists, for elements that are not controls (a touch blocker,
/// a drag area). The element needs a graphic that takes presses.
/// </summary>
public sealed class PointerEvents : Behaviour, ICloneAware, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
{
    public UiEvent<PointerEventData> Down { get; private set; } = new();

    public UiEvent<PointerEventData> Up { get; private set; } = new();

    public UiEvent<PointerEventData> Click { get; private set; } = new();

    public UiEvent<PointerEventData> Dragged { get; private set; } = new();

    public void OnPointerDown(PointerEventData data) => Down.Invoke(data);

    public void OnPointerUp(PointerEventData data) => Up.Invoke(data);

    public void OnPointerClick(PointerEventData data) => Click.Invoke(data);

    public void OnDrag(PointerEventData data) => Dragged.Invoke(data);

    public void AfterCloned()
    {
        Down = Down.Copy();
        Up = Up.Copy();
        Click = Click.Copy();
        Dragged = Dragged.Copy();
    }
}
