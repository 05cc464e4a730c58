namespace Skirmish.Platform.UI;

/// <summary>A pointer went down and up on this element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}
