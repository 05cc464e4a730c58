namespace Skirmish.Platform.UI;

/// <summary>The mouse came over this element.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData data);
}
