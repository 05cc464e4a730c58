namespace Skirmish.Platform.UI;

/// <summary>A pointer went down on this element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}
